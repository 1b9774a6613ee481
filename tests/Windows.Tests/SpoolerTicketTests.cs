/*
 * Follows one ticket from a bid made in the real window to the bytes that arrive at a socket
 * listener. The test sets up two cups queues, stores a login, drives the lobby and the table with
 * mouse and keys, and reads progress from the program's logs. The ticket id comes from the house,
 * and the barcode rendered from the received bytes must give the same id. The queues live in the
 * cupsd shared by the collection, so they are removed whatever the outcome.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Integration.Tests.Printing;
using Integration.Tests.Support;
using Integration.Tests.Window;
using OrvikApp.Tamsel;
using StbImageWriteSharp;

namespace Windows.Tests;

/// <summary>
/// A Pomvex3 ticket from the installed Windows build under Wine: staked in the window with keypad keys
/// against a paused house, printed through winspool to the private cupsd, where a raw queue hands it to
/// a socket listener. The PDF queue is the default and is passed over.
/// </summary>
[Collection(WineCollection.Name)]
public sealed class SpoolerTicketTests(WineMachine machine) : IDisposable
{
    /// <summary>
    /// The headless layout and the real window must use the same size, or the computed click points
    /// would miss their buttons.
    /// </summary>
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// The login token is requested for this id and the program is started with it; the layout run
    /// uses another one.
    /// </summary>
    private const string DeviceId = "wine-ticket-0001";
    private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string _folder = Directory.CreateTempSubdirectory("nalbo-win-ticket-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_ticket_printed_through_the_spooler_reaches_the_raw_queue_byte_for_byte_and_its_barcode_reads_as_the_houses_ticket()
    {
        machine.Require();
        // Null only when the machine's setup stopped early, and Require has already failed the
        // test in that case.
        var cups = machine.Cups!;
        using var listener = new RawListener();
        cups.Tool("lpadmin", "-p", "PDF", "-E", "-v", "cups-pdf:/");
        // With PDF as the default, a program that just printed to the default queue would leave
        // the listener without a job and fail below.
        cups.Tool("lpadmin", "-d", "PDF");
        cups.Tool("lpadmin", "-p", "Counter-Receipt", "-E", "-v", listener.Uri);
        try
        {
            Directory.CreateDirectory(Data);
            using var house = HouseServer.LaunchWith(["--paused"]);
            var (tile, play) = WindowSteps.LobbyCentres(house.Url, Width, Height, "Pomvex3Tile", "wine-ticket-layout-01");
            string token = house.LoginToken(HouseServer.AllGamesAccount, HouseServer.DemoPassword, DeviceId);
            // Written before the program starts, so that it comes up in the lobby and the tile can
            // be clicked without typing a login.
            File.WriteAllText(Path.Combine(Data, "login.json"), "{\"email\":\"" + HouseServer.AllGamesAccount + "\",\"token\":\"" + token + "\"}");

            using var program = machine.Start(machine.WineStart(machine.Prefix, WineMachine.InstalledExe(machine.Prefix),
                ["--backend-url", house.Url, "--data-dir", WineMachine.WinPath(Data), "--device-id", DeviceId, "--size", $"{Width}x{Height}"]));
            // Passed on as a function, so the logs are read at the moment of a failure and not
            // when the wait begins.
            string Diagnostics() => "session log:\n" + SessionLog() + "\n--\nprogram:\n" + program.Output + "\n--\ncups:\n" + cups.ErrorLog();
            var window = ProgramWindow.Find(machine, program);
            await Until(() => WindowSteps.ReadShared(Path.Combine(Data, "update_log.txt")).Contains("[AppUpdate] windows", StringComparison.Ordinal) && SessionLog().Contains("Global socket CONNECTED", StringComparison.Ordinal), "the lobby", 60, Diagnostics);
            await Task.Delay(1500);

            // A busy machine may bring the lobby in late: again while no table opened.
            bool TableOpen() => SessionLog().Contains("[Pomvex3] SOCKET connected", StringComparison.Ordinal);
            // The log is checked before each round, so an open table is not clicked again. Running
            // out of rounds is no failure yet; the Until below decides that.
            for (int attempt = 0; attempt < 3 && !TableOpen(); attempt++)
            {
                window.Click(tile);
                await Task.Delay(1000);
                window.Click(play);
                await WindowSteps.Poll(TableOpen, 10);
            }
            await Until(TableOpen, "the ticket table", 30, Diagnostics);
            await Task.Delay(1500);
            // Repeats the keys only while no bid is logged. If all three rounds fail, TicketId
            // reports it, as no ticket turns up at the house.
            for (int attempt = 0; attempt < 3 && !SessionLog().Contains("BID sent", StringComparison.Ordinal); attempt++)
            {
                window.Key("KP_7");
                await Task.Delay(800);
                window.Key("KP_Enter");
                await WindowSteps.Poll(() => SessionLog().Contains("BID sent", StringComparison.Ordinal), 6);
            }
            string id = await TicketId(house, token, Diagnostics);
            // The id is part of the text searched for, so a line about another ticket would not
            // satisfy the wait.
            await Until(() => SessionLog().Contains("PV3 TICKET PRINTED " + id, StringComparison.Ordinal), "the ticket printed", 40, Diagnostics);

            // The program's own copy of the receipt is the reference: any byte changed or added on
            // the way through the spooler shows up in the comparison.
            byte[] sent = File.ReadAllBytes(Path.Combine(Data, "pv3-last-receipt.bin"));
            byte[]? received = await listener.NextJobAsync(TimeSpan.FromSeconds(30));
            Assert.NotNull(received);
            Assert.Equal(sent, received);
            Assert.Equal(id, Zbar(received));
            Assert.DoesNotContain(token, SessionLog(), StringComparison.Ordinal);
        }
        finally
        {
            // The program and the house are already disposed here, as they belong to the try
            // block; the listener outlives the queue that points at it.
            cups.Tool("lpadmin", "-x", "Counter-Receipt");
            cups.Tool("lpadmin", "-x", "PDF");
        }
    }

    /// <summary>The ticket as paper would show it, read by zbarimg.</summary>
    private string Zbar(byte[] escPos)
    {
        var image = EscPosRenderer.Render(escPos);
        string png = Path.Combine(_folder, "ticket.png");
        // The stream must be closed before zbarimg opens the file, hence the narrow using.
        using (var stream = File.Create(png))
            new ImageWriter().WritePng(image.ToRgba(), image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, stream);
        var (exit, output) = WineMachine.Run("zbarimg", ["-q", "--raw", png], TimeSpan.FromSeconds(30));
        Assert.True(exit == 0, "zbarimg found no code: " + output);
        // Its first line is the code; what follows is zbarimg talking about its session bus.
        return output.Split('\n')[0].Trim();
    }

    /// <summary>
    /// Asks the house until it lists a ticket and takes the first. The 20 seconds are checked
    /// between requests only, so a slow last request can run past them.
    /// </summary>
    private static async Task<string> TicketId(HouseServer house, string token, Func<string> diagnostics)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < TimeSpan.FromSeconds(20))
        {
            // A request message can be sent only once, so each round makes a new one. The path is
            // appended directly, which relies on the house's URL ending in a slash.
            using var request = new HttpRequestMessage(HttpMethod.Get, house.Url + "pv3/api/bid/tickets");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var reply = await _http.SendAsync(request);
            var tickets = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["data"]!["tickets"]!.AsArray();
            if (tickets.FirstOrDefault() is { } ticket) return (string)ticket["ticketId"]!;
            await Task.Delay(200);
        }
        throw new Xunit.Sdk.XunitException("no ticket at the house\n" + diagnostics());
    }

    private string SessionLog() => WindowSteps.ReadShared(Path.Combine(Data, "session_log.txt"));

    /// <summary>
    /// Turns a poll that ran out into a test failure naming what was awaited. The other window
    /// tests call it too, so a change here reaches them.
    /// </summary>
    internal static async Task Until(Func<bool> condition, string what, double seconds, Func<string> diagnostics)
    {
        if (!await WindowSteps.Poll(condition, seconds))
            throw new Xunit.Sdk.XunitException($"timed out after {seconds} s waiting for {what}\n{diagnostics()}");
    }
}
