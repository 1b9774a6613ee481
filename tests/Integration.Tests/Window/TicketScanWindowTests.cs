using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Numerics;
using System.Text.Json.Nodes;
using static Integration.Tests.Window.WindowSteps;

namespace Integration.Tests.Window;

/// <summary>
/// A printed ticket of the ticket mode, end to end in the real window (Xvfb under ./test) against a
/// paused house: staked with keypad keys, read back from the preview PNG by zbarimg, then typed in by
/// xdotool, once at a person's pace (not a scan: nothing is paid) and then at a scanner's pace (paid
/// once; a second scan pays nothing).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TicketScanWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Mode = 4;
    private const int Number = 7;
    private const string DeviceId = "ticket-scan-window-01";
    private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-scan-window-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Filled by the process's output callbacks on other threads while the test enumerates it,
    /// hence a concurrent queue. Lines stay in it, so a search sees the whole history of the run.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _said = new();
    private HouseServer? _house;
    private Process? _program;

    /// <summary>
    /// Handed to the program as its data folder: login.json goes in, session_log.txt and
    /// receipt-preview.png come out.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");
    private string SessionLogFile => Path.Combine(Data, "session_log.txt");

    /// <summary>
    /// The program is ended before its folder is deleted, so it cannot write there meanwhile. A
    /// skipped test never created the folder; the resulting DirectoryNotFoundException is an
    /// IOException and is swallowed too.
    /// </summary>
    public void Dispose()
    {
        if (_program is { HasExited: false }) _program.Kill(entireProcessTree: true);
        _program?.Dispose();
        _house?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [SkippableFact]
    public async Task A_ticket_typed_at_a_persons_pace_pays_nothing_and_scanned_pays_its_reward_once()
    {
        Tools.RequireDisplay();
        Tools.Require("xdotool");
        Tools.Require("zbarimg");
        Directory.CreateDirectory(Data);
        // Paused: the round stays open for the bid and stays settled for the scans, however slow the machine.
        _house = HouseServer.LaunchWith(["--paused"]);
        var house = _house;
        var (tile, play) = LobbyCentres(house.Url);
        string token = house.LoginToken(HouseServer.AllGamesAccount, HouseServer.DemoPassword, DeviceId);
        File.WriteAllText(Path.Combine(Data, "login.json"), "{\"email\":\"" + HouseServer.AllGamesAccount + "\",\"token\":\"" + token + "\"}");

        StartProgram(house.Url);
        string window = (await Xdotool("search", "--sync", "--onlyvisible", "--pid", _program!.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Nalbo$"))
            .Trim().Split('\n')[0];
        // The lobby takes clicks once the update check has answered and the profile is in.
        await WaitUntil(() => UpdateChecked(Data)
            && SessionLog().Contains("Global socket CONNECTED", StringComparison.Ordinal), "the lobby", 45);
        await Task.Delay(1500);

        // Pomvex3, then PLAY; again while nothing opened (a busy machine may bring the lobby in late).
        _said.Enqueue($"(test) Pomvex3 at {tile}, PLAY at {play}");
        for (int attempt = 0; attempt < 3 && !AnyTableOpen(); attempt++)
        {
            await Click(window, tile);
            await Task.Delay(1000);
            await Click(window, play);
            await Poll(AnyTableOpen, 8);
        }
        await WaitUntil(() => TableOpen() && Sockets(house) >= 2, "the ticket table", 15);
        await WaitUntil(() => SessionLog().Contains("[Pomvex3] SOCKET connected", StringComparison.Ordinal), "the ticket table's channel", 15);
        long start = Coins(house);

        // A keypad digit stakes the chip on that number; keypad Enter is BET OK. Again only while no bid went out.
        for (int attempt = 0; attempt < 3 && !SessionLog().Contains("BID sent", StringComparison.Ordinal); attempt++)
        {
            await Focus(window);
            await Xdotool("key", "KP_" + Number);
            await Task.Delay(800);
            await Xdotool("key", "KP_Enter");
            await Poll(() => SessionLog().Contains("BID sent", StringComparison.Ordinal), 5);
        }
        JsonNode ticket = await WaitForTicket(house, token, t => true, "the bid's ticket");
        string id = (string)ticket["ticketId"]!;
        long stake = (long)ticket["amount"]!;
        Assert.True(stake > 0, ticket.ToJsonString());
        // The preview was asked for: the log names it, and it never counts as printed.
        await WaitUntil(() => SessionLog().Contains("PV3 TICKET PREVIEWED " + id + " on Preview (no paper)", StringComparison.Ordinal), "the ticket previewed", 20);
        Assert.DoesNotContain("PV3 TICKET PRINTED " + id, SessionLog(), StringComparison.Ordinal);
        var (decoded, zbar, zbarErrors) = await Run("zbarimg", ["-q", "--raw", Path.Combine(Data, "receipt-preview.png")]);
        Assert.True(decoded == 0, "zbarimg: " + zbar + zbarErrors);
        Assert.Equal(id, zbar.Trim());
        Assert.Equal(start - stake, Coins(house));

        // A scanner's burst while betting is open, as a wedge scanner types it: the digit keys 2 ms
        // apart, then Return. It is a scan, never stakes: the automatic submission on the way to the
        // result sends nothing more.
        int bids = BidLines();
        foreach (string unknown in new[] { "609956450179", "609956450186", "609956450193", "609956450209" })
        {
            await Focus(window);
            await Keys("key --delay 2 " + string.Join(' ', unknown.ToCharArray()) + " Return");
            await WaitUntil(() => ScanLines(unknown) == 1, "the scanner's burst asked about", 20);
            // The pace of a person presenting tickets one after another.
            await Task.Delay(1000);
        }
        house.Control("phase", new JsonObject { ["mode"] = Mode });
        Assert.Equal("autosubmit", (string)house.Mode(Mode)["phase"]!);
        await Poll(() => BidLines() > bids, 3);

        house.Control("next-result", new JsonObject { ["mode"] = Mode, ["number"] = Number });
        for (int i = 0; i < 8 && (string)house.Mode(Mode)["phase"]! != "hold"; i++)
            house.Control("phase", new JsonObject { ["mode"] = Mode });
        ticket = await WaitForTicket(house, token, t => (bool)t["settled"]! && (string)t["ticketId"]! == id, "the ticket settled");
        Assert.True(BidLines() == bids, "the scan's digits were bet\n" + Diagnostics());
        Assert.Equal(start - stake, Coins(house));
        Assert.Single(await Tickets(house, token));
        long reward = (long)ticket["reward"]!;
        Assert.Equal(9 * stake, reward);
        long before = Coins(house);

        // A person keying the number in: the gaps are far wider than a scanner's, so nothing is asked.
        await Focus(window);
        await Keys("type --delay 150 " + id, "sleep 0.15", "key Return");
        await Poll(() => ScanLines(id) > 0, 4);
        Assert.Equal(0, ScanLines(id));
        Assert.Equal(before, Coins(house));
        Assert.Contains(await Tickets(house, token), t => (string)t!["ticketId"]! == id);

        // The scanner's burst: paid by the house, once.
        await Focus(window);
        await Keys(Scanner(id));
        await WaitUntil(() => ScanLines(id) == 1, "the scan", 20);
        await WaitUntil(() => Coins(house) == before + reward, "the reward paid", 10);
        Assert.DoesNotContain(await Tickets(house, token), t => (string)t!["ticketId"]! == id);

        // Scanned again once the terminal's repeat guard has passed: asked, refused, nothing more paid.
        for (int attempt = 0; attempt < 3 && ScanLines(id) < 2; attempt++)
        {
            await Task.Delay(3500);
            await Focus(window);
            await Keys(Scanner(id));
            await Poll(() => ScanLines(id) >= 2, 8);
        }
        Assert.True(ScanLines(id) >= 2, "the second scan never reached the house\n" + Diagnostics());
        Assert.Contains("\"alreadyScanned\":true", SessionLog().Split('\n').Last(l => l.Contains("PV3 TICKET SCAN " + id, StringComparison.Ordinal)), StringComparison.Ordinal);
        await Task.Delay(500);
        Assert.Equal(before + reward, Coins(house));
    }

    /// <summary>The Pomvex3 tile and PLAY in a window of this size, from the same lobby on the headless host.</summary>
    private static (Vector2 Tile, Vector2 Play) LobbyCentres(string url) =>
        WindowSteps.LobbyCentres(url, Width, Height, "Pomvex3Tile", "ticket-scan-layout-01");

    private void StartProgram(string url) =>
        _program = WindowSteps.StartProgram(
            ["--backend-url", url, "--data-dir", Data, "--device-id", DeviceId, "--size", $"{Width}x{Height}", "--printer", "preview"], _said);

    // A Release build prints warnings only, so the session log's table channel counts as well.
    private bool AnyTableOpen() =>
        _said.Any(l => l.StartsWith("Playing ", StringComparison.Ordinal)) || SessionLog().Contains("] SOCKET connected", StringComparison.Ordinal);

    private bool TableOpen() =>
        _said.Any(l => l.Contains("Playing Pomvex3", StringComparison.Ordinal)) || SessionLog().Contains("[Pomvex3] SOCKET connected", StringComparison.Ordinal);

    private static int Sockets(HouseServer house) => (int)house.Account(HouseServer.AllGamesAccount)["sockets"]!;

    private static long Coins(HouseServer house) => (long)house.Account(HouseServer.AllGamesAccount)["coins"]!;

    private int BidLines() => SessionLog().Split('\n').Count(l => l.Contains("BID sent", StringComparison.Ordinal));

    private int ScanLines(string id) =>
        SessionLog().Split('\n').Count(l => l.Contains("PV3 TICKET SCAN " + id, StringComparison.Ordinal));

    /// <summary>
    /// Asks the house every 200 ms for up to 20 seconds and returns the first ticket that matches,
    /// or fails with the diagnostics.
    /// </summary>
    private async Task<JsonNode> WaitForTicket(HouseServer house, string token, Func<JsonNode, bool> match, string what)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < TimeSpan.FromSeconds(20))
        {
            var found = (await Tickets(house, token)).FirstOrDefault(t => t is not null && match(t));
            if (found is not null) return found;
            await Task.Delay(200);
        }
        throw new Xunit.Sdk.XunitException("timed out waiting for " + what + "\n" + Diagnostics());
    }

    private static async Task<JsonArray> Tickets(HouseServer house, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, house.Url + "pv3/api/bid/tickets");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await _http.SendAsync(request);
        var body = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        return body["data"]!["tickets"]!.AsArray();
    }

    private string SessionLog() => ReadShared(SessionLogFile);

    private string Diagnostics() =>
        "session log:\n" + SessionLog() + "\n--\nprogram:\n" + string.Join("\n", _said.TakeLast(30)) + "\n--\nhouse:\n" + _house?.RecentOutput;

    private async Task WaitUntil(Func<bool> condition, string what, double seconds)
    {
        if (!await Poll(condition, seconds))
            throw new Xunit.Sdk.XunitException($"timed out after {seconds} s waiting for {what}\n{Diagnostics()}");
    }

    internal static async Task Focus(string window)
    {
        await Xdotool("windowraise", window);
        await Xdotool("windowfocus", "--sync", window);
    }

    internal static async Task Click(string window, Vector2 at)
    {
        await Focus(window);
        await Xdotool("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));
        await Task.Delay(150);
        await Xdotool("mousedown", "1", "sleep", "0.06", "mouseup", "1");
    }

    /// <summary>A scanner's burst: the digits 2 ms apart and its Enter straight after, from one xdotool.</summary>
    private static string[] Scanner(string code) => ["type --delay 2 " + code, "key Return"];

    /// <summary>
    /// xdotool commands run as one script, so no process start falls between them ("type" would take a
    /// chained "key" as text, and a typed "\n" is Linefeed, not the Return key).
    /// </summary>
    internal static async Task Keys(params string[] commands)
    {
        string script = Path.Combine(Path.GetTempPath(), "nalbo-keys-" + Guid.NewGuid().ToString("N")[..8] + ".xdo");
        await File.WriteAllLinesAsync(script, commands);
        try
        {
            var (exit, output, errors) = await Run("xdotool", [script]);
            Assert.True(exit == 0, "xdotool: " + output + errors);
        }
        finally
        {
            File.Delete(script);
        }
    }

    internal static async Task<string> Xdotool(params string[] args) => (await Run("xdotool", args)).Output;

    internal static async Task<(int Exit, string Output, string Errors)> Run(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(limit.Token);
        return (p.ExitCode, await stdout, await stderr);
    }
}
