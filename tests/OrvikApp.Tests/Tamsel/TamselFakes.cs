/*
 * Replaces the table's session, ticket printer and barcode scanner with in-memory versions. Tests
 * set the answers beforehand through properties and afterwards read the counters and lists to see
 * what the game asked for.
 */
using Engine.Net;
using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Tamsel;

/// <summary>The table's session services with settable answers; records what the game asked of it.</summary>
public sealed class FakeTamselSession : ITableSession
{
    public string Url { get; set; } = "http://house.test/";
    public string Token { get; set; } = "tok-123";
    public long KnownCoins { get; set; } = -1;
    public int Validations;
    public int Exits;
    public List<ForceLogoutData> ForceLogouts { get; } = [];

    /// <summary>
    /// A 401 counts as an expired session only if the request carried an Authorization header. A
    /// request without a response does not count.
    /// </summary>
    public bool CheckSessionExpired(WebRequest request) =>
        request.Response?.StatusCode == 401 && request.RequestHeaders.ContainsKey("Authorization");

    public void RememberCoins(long coins) { }
    public bool IsInternetAvailable() => true;
    public void ValidateSession() => Validations++;
    public void HandleForceLogout(ForceLogoutData data) => ForceLogouts.Add(data);
    public void ShowInternetAlert(GameObject parent) { }
    public void ShowExitConfirmation(GameObject parent) => Exits++;
}

public sealed class FakeTicketPrinter : ITamselTicketPrinter
{
    public bool IsSupported { get; set; } = true;
    public TamselPrintOutcome Outcome { get; set; } = new(true, "POS-58", "");
    public List<TamselTicket> Printed { get; } = [];

    /// <summary>
    /// The ticket is recorded whatever the Outcome, so Printed also holds tickets whose print was
    /// set to fail. The returned task is already complete.
    /// </summary>
    public Task<TamselPrintOutcome> PrintAsync(TamselTicket ticket)
    {
        Printed.Add(ticket);
        return Task.FromResult(Outcome);
    }
}

public sealed class FakeScanner : IBarcodeScanner
{
    public event Action<string>? Scanned;
    public bool IsCollecting { get; set; }
    /// <summary>
    /// Raises Scanned whatever IsCollecting says.
    /// </summary>
    public void Scan(string code) => Scanned?.Invoke(code);
}

