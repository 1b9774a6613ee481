using Engine.Net;
using OrvikApp.Core;
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Tamsel;

public sealed class FakeTamselSession : ITamselSession
{
    public string Url { get; set; } = "http://house.test/";
    public string Token { get; set; } = "tok-123";
    public int Validations;
    public int Exits;
    public List<ForceLogoutData> ForceLogouts { get; } = [];

    public bool CheckSessionExpired(WebRequest request) =>
        request.Response?.StatusCode == 401 && request.RequestHeaders.ContainsKey("Authorization");

    public void ValidateSession() => Validations++;
    public void HandleForceLogout(ForceLogoutData data) => ForceLogouts.Add(data);
    public void Exit() => Exits++;
}

public sealed class FakeTicketPrinter : ITamselTicketPrinter
{
    public bool IsSupported { get; set; } = true;
    public TamselPrintOutcome Outcome { get; set; } = new(true, "POS-58", "");
    public List<TamselTicket> Printed { get; } = [];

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
    public void Scan(string code) => Scanned?.Invoke(code);
}

