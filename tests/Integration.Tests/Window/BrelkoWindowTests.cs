/*
 * Plays one bet from lobby to payout in the real program and checks it from three sides: the
 * house's account, the program's session log and its console output. A headless copy of the same
 * screens first yields the click positions, since a real window offers no way to look up an
 * element by name. The program then starts on its own X display, and each xdotool call needs the
 * display number and key file which that start leaves in the test's folder. Every step waits for
 * evidence of the one before it, and a wait that runs out throws with the logs attached.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Scenes;
using OrvikApp.BrelkoView;

namespace Integration.Tests.Window;

/// <summary>
/// A roulette round in the real program, played with xdotool clicks against a paused house: a chip, a
/// straight up on 17 and the split 14-17, BET OK, 17 forced, then TAKE. The program runs on an X display
/// of its own, large enough for both window shapes.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BrelkoWindowTests : IDisposable
{
    /// <summary>
    /// The mode is passed to the house with every control call, so that new-round, next-result and
    /// phase all act on the same table.
    /// </summary>
    private const int Mode = 2;
    private const int Chip = 10;
    /// <summary>
    /// The login token is issued for this id and the program is started with it, so the two uses
    /// must stay equal. The measuring session uses an id of its own.
    /// </summary>
    private const string DeviceId = "brelko-window-01";
    // Straight up 35:1 and split 17:1, stake included.
    private const long Returns = 36 * Chip + 18 * Chip;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-brelko-window-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Filled from the process's output callbacks, which run on other threads while the test
    /// searches it, hence a concurrent queue.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _said = new();
    private HouseServer? _house;
    private Process? _program;
    /// <summary>
    /// Empty until the program's display file has been read; an xdotool call made before that would
    /// be given no display.
    /// </summary>
    private string _display = "";

    private string Data => Path.Combine(_folder, "data");
    private string SessionLogFile => Path.Combine(Data, "session_log.txt");

    /// <summary>
    /// The started process is xvfb-run, with the X server and the program below it, so the whole
    /// tree is killed. The folder goes last, after the processes that write into it. A test that
    /// ended before making the folder lands in the same catch, because a missing directory is also
    /// an IOException.
    /// </summary>
    public void Dispose()
    {
        if (_program is { HasExited: false }) _program.Kill(entireProcessTree: true);
        _program?.Dispose();
        _house?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private sealed record Spots(Vector2 Tile, Vector2 Play, Vector2 Chip, Vector2 Straight, Vector2 Split, Vector2 BetOk, Vector2 Take);

    [SkippableTheory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public async Task A_round_bet_by_clicks_wins_the_double_zero_return_and_take_pays_exactly_that(int width, int height)
    {
        Tools.Require("xvfb-run");
        Tools.Require("xdotool");
        Directory.CreateDirectory(Data);
        _house = HouseServer.LaunchWith(["--paused"]);
        var house = _house;
        house.Control("new-round", new JsonObject { ["mode"] = Mode });
        var spots = Measure(house.Url, width, height);
        string token = house.LoginToken(HouseServer.AllGamesAccount, HouseServer.DemoPassword, DeviceId);
        File.WriteAllText(Path.Combine(Data, "login.json"), "{\"email\":\"" + HouseServer.AllGamesAccount + "\",\"token\":\"" + token + "\"}");
        // The measuring session has opened this table on the same account and put chips down, so
        // the round is started afresh before the program arrives.
        house.Control("new-round", new JsonObject { ["mode"] = Mode });
        // Read after measuring and before the program starts; later balances are compared relative
        // to it, so the account may hold any amount.
        long start = Coins(house);

        // Taken before the start, so that a winnings read made by the measuring session is not
        // mistaken for the program's own.
        string started = HouseMark();
        StartProgram(house.Url, width, height);
        // The shell creates the file before echo has written to it, so existence alone is not
        // enough; the text must be there too.
        await WaitUntil(() => File.Exists(DisplayFile) && File.ReadAllText(DisplayFile).Trim().Length > 0, "the display", 30);
        _display = File.ReadAllText(DisplayFile).Trim();
        string window = (await Xdotool("search", "--sync", "--onlyvisible", "--name", "^Nalbo$")).Trim().Split('\n')[0];
        await WaitUntil(() => WindowSteps.UpdateChecked(Data) && SessionLog().Contains("Global socket CONNECTED", StringComparison.Ordinal), "the lobby", 45);
        await Task.Delay(1500);

        // TableOpen is asked before each attempt, so no lobby click lands on a table that has
        // already opened. After three failed attempts the wait below reports the failure.
        for (int attempt = 0; attempt < 3 && !TableOpen(); attempt++)
        {
            await Click(window, spots.Tile);
            await Task.Delay(1000);
            await Click(window, spots.Play);
            await Poll(TableOpen, 8);
        }
        await WaitUntil(() => SessionLog().Contains("[Brelko] SOCKET connected", StringComparison.Ordinal) && HouseSaidSince(started, WinningsCall)
            && (!Verbose || Said("EVENT <= lastTenWinners")), "the roulette's channel and money", 20);
        await Task.Delay(1000);

        await Click(window, spots.Chip);
        await Task.Delay(400);
        await Click(window, spots.Straight);
        // The table opens out for the player's first stake.
        await Task.Delay(1200);
        await Click(window, spots.Split);
        await Task.Delay(400);
        await Click(window, spots.BetOk);
        // Two stakes of 10 leave the account: a start of 1000 must read 980.
        await WaitUntil(() => Coins(house) == start - 2 * Chip, "the bet taken by the house", 15);

        // The terminal also reads its winnings on entering the table; a mark taken here lets only
        // reads made after this point count.
        string settled = HouseMark();
        house.Control("next-result", new JsonObject { ["mode"] = Mode, ["number"] = "17" });
        // The house is paused, so the phases move only when told to. Six pushes at most; a missing
        // phase counts as not there yet and is pushed on as well.
        for (int i = 0; i < 6 && (string?)house.Mode(Mode)["phase"] is not ("calculating" or "hold"); i++)
        {
            house.Control("phase", new JsonObject { ["mode"] = Mode });
            await Task.Delay(300);
        }
        // 36 × 10 for the straight up plus 18 × 10 for the split makes 540, held as pending until
        // TAKE.
        await WaitUntil(() => Pending(house) == Returns, "the house to settle the round", 15);
        // WIN shows what the terminal read after the round: the round's return.
        await WaitUntil(() => HouseSaidSince(settled, WinningsCall) || Said("\"pendingWinningCoins\":" + Returns.ToString(CultureInfo.InvariantCulture)), "the winnings read", 20);
        if (Verbose)
        {
            await WaitUntil(() => _said.Any(l => l.Contains("WINNING BALANCE SUCCESS", StringComparison.Ordinal)
                && l.Contains("\"pendingWinningCoins\":" + Returns.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)), "the winnings on the terminal", 20);
            // TAKE once the ball has stopped on 17.
            await WaitUntil(() => Said("Highlight winner number on table: 17"), "the ball on 17", 20);
        }
        await Task.Delay(1000);

        // Clicks again only while the house still holds winnings, so a payout that was merely slow
        // is not followed by a needless click.
        for (int attempt = 0; attempt < 2 && Pending(house) > 0; attempt++)
        {
            await Click(window, spots.Take);
            await Poll(() => Pending(house) == 0, 8);
        }
        // Both halves matter: nothing left pending, and the balance up by exactly the return. From
        // 1000 that is 1000 - 20 + 540 = 1520.
        await WaitUntil(() => Pending(house) == 0 && Coins(house) == start - 2 * Chip + Returns, "TAKE paid", 15);
        await WaitUntil(() => SessionLog().Contains("CLAIM accepted " + Returns.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), "the claim's answer", 10);
    }

    private string DisplayFile => Path.Combine(_folder, "display");

    /// <summary>
    /// xvfb-run writes the display's key here, and xdotool is pointed at the same file through
    /// XAUTHORITY.
    /// </summary>
    private string AuthFile => Path.Combine(_folder, "xauth");

    /// <summary>Where the lobby's and the table's spots are in a window of this size, from the same screens on the headless host.</summary>
    private static Spots Measure(string url, int width, int height)
    {
        using var rig = new TerminalRig(url, deviceId: "brelko-window-layout");
        rig.Platform.ScreenWidth = width;
        rig.Platform.ScreenHeight = height;
        rig.Start();
        rig.WaitFor(() => rig.LoginPageShown, "the login page");
        rig.LogIn(HouseServer.AllGamesAccount, HouseServer.DemoPassword);
        rig.WaitForLobby(HouseServer.AllGamesAccount);
        var tile = Centre(rig, "BrelkoTile");
        var play = Centre(rig, "PlayButton");
        rig.Click("BrelkoTile");
        rig.Host.Step(2);
        rig.Click("PlayButton");
        // Finding the button is not enough: the manager must have live state and unlocked bets, or
        // the clicks below would place nothing and the table would keep its first shape.
        rig.WaitFor(() => rig.Scene == OrvikApp.Core.SceneNames.Brelko && rig.Ui.Find("brelko-betok") is not null && rig.Ui.Find("brelko-cell-17")!.IsDisplayed
            && Objects.FindFirstObjectByType<OrvikApp.Brelko.BrelkoManager>() is { HasLiveState: true, BetsLocked: false }, "the roulette open for bets", 20);
        rig.For(0.5);
        // The order follows the real clicks. Chip and straight are measured before any stake,
        // split and BET OK after the first one, because the table changes shape in between;
        // measuring all four at once would put some of the clicks in the wrong place.
        var chip = Centre(rig, "brelko-chip-" + Chip.ToString(CultureInfo.InvariantCulture));
        var straight = Centre(rig, "brelko-cell-17");
        rig.Click("brelko-chip-" + Chip.ToString(CultureInfo.InvariantCulture));
        rig.Click("brelko-cell-17");
        rig.For(1);
        var split = Centre(rig, "brelko-zone-SPLIT_14_17");
        var betOk = Centre(rig, "brelko-betok");
        var stage = Objects.FindFirstObjectByType<BrelkoStage>() ?? throw new InvalidOperationException("no roulette screen");
        // TAKE is taken from the stage's layout as a rectangle, so its centre is worked out by
        // hand: X 100 with width 40 gives 120.
        var take = stage.CurrentLayout!.Take;
        return new Spots(tile, play, chip, straight, split, betOk, new Vector2(take.X + take.Width / 2, take.Y + take.Height / 2));
    }

    private static Vector2 Centre(TerminalRig rig, string name)
    {
        // Bounds are only current after a layout pass, so that comes first; the centre then goes
        // from element to world to screen coordinates.
        rig.Ui.EnsureLayout();
        var element = rig.Ui.Find(name) ?? throw new InvalidOperationException("no " + name);
        return element.Layer!.LayerToScreen(element.LocalToWorld(element.LocalBound.Center));
    }

    private void StartProgram(string url, int width, int height)
    {
        // One display per run, tall and wide enough for either window; its number and key are kept for xdotool.
        string command = "echo \"$DISPLAY\" > \"$1\"; shift; exec \"$@\"";
        // In the argument list the second bash becomes $0 and the display file $1. The script
        // writes $DISPLAY there, shift drops that argument, and exec runs the rest, from dotnet
        // onwards, in place of the shell.
        var psi = new ProcessStartInfo("xvfb-run")
        {
            ArgumentList =
            {
                "-a", "-f", AuthFile, "-s", "-screen 0 1920x1920x24", "bash", "-c", command, "bash", DisplayFile,
                "dotnet", ProgramWindowTests.ProgramDll(), "--backend-url", url, "--data-dir", Data, "--device-id", DeviceId,
                "--size", $"{width}x{height}",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _program = new Process { StartInfo = psi };
        // A null line marks the end of the stream and is skipped. Both streams are read all the
        // time, since a full pipe would block the program.
        _program.OutputDataReceived += (_, e) => { if (e.Data is not null) _said.Enqueue(e.Data); };
        _program.ErrorDataReceived += (_, e) => { if (e.Data is not null) _said.Enqueue(e.Data); };
        _program.Start();
        _program.BeginOutputReadLine();
        _program.BeginErrorReadLine();
    }

    private bool Said(string fragment) => _said.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    // A release build prints warnings only: the program's own lines are checked where it prints them.
    private static bool Verbose => ProgramWindowTests.ProgramDll().Contains(Path.DirectorySeparatorChar + "Debug" + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// The status is part of the text, so only a winnings read that the house answered with 200
    /// matches.
    /// </summary>
    private const string WinningsCall = "GET /api/ro/users/winning-balance 200";

    /// <summary>The house's last output line now (its lines carry a time stamp), to look for what comes after it.</summary>
    private string HouseMark() => (_house?.RecentOutput ?? "").Split('\n')[^1];

    /// <summary>Whether the house printed <paramref name="fragment"/> after <paramref name="mark"/> (or the mark has scrolled out).</summary>
    private bool HouseSaidSince(string mark, string fragment)
    {
        // The search starts on the line after the mark: with the mark at index 1 it starts at 2. A
        // mark that is not found gives -1 + 1 = 0, so all the kept output is searched.
        var lines = (_house?.RecentOutput ?? "").Split('\n');
        int from = Array.LastIndexOf(lines, mark) + 1;
        return lines.Skip(from).Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    private bool TableOpen() => Said("Playing Brelko") || SessionLog().Contains("[Brelko] SOCKET connected", StringComparison.Ordinal);

    private static long Coins(HouseServer house) => (long)house.Account(HouseServer.AllGamesAccount)["coins"]!;

    /// <summary>
    /// An account without a pending entry for this game counts as 0.
    /// </summary>
    private static long Pending(HouseServer house) => (long?)house.Account(HouseServer.AllGamesAccount)["pending"]?["ro/"] ?? 0;

    private string SessionLog() => WindowSteps.ReadShared(SessionLogFile);

    private string Diagnostics() =>
        "session log:\n" + SessionLog() + "\n--\nprogram:\n" + string.Join("\n", _said.TakeLast(40)) + "\n--\nhouse:\n" + _house?.RecentOutput;

    private static Task<bool> Poll(Func<bool> condition, double seconds) => WindowSteps.Poll(condition, seconds);

    private async Task WaitUntil(Func<bool> condition, string what, double seconds)
    {
        if (!await Poll(condition, seconds))
            throw new Xunit.Sdk.XunitException($"timed out after {seconds} s waiting for {what}\n{Diagnostics()}");
    }

    private async Task Click(string window, Vector2 at)
    {
        // Clicks go into the same queue as the program's lines, so a failure report shows them in
        // order with what the program said.
        _said.Enqueue($"(test) click at {at}");
        await Xdotool("windowraise", window);
        await Xdotool("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));
        await Task.Delay(150);
        // Press, pause and release travel in one xdotool call, which keeps the button down for
        // about 60 ms whatever it costs to start a process.
        await Xdotool("mousedown", "1", "sleep", "0.06", "mouseup", "1");
    }

    private async Task<string> Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = _display;
        psi.Environment["XAUTHORITY"] = AuthFile;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while waiting for the exit, so a long output cannot stall
        // xdotool. The limit also ends a search --sync whose window never appears, by a
        // cancellation exception.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(limit.Token);
        await stderr;
        return await stdout;
    }

}
