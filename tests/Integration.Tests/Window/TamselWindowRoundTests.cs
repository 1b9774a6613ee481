/*
 * Plays a round by driving the started program with xdotool and checking each step from two sides:
 * the program's session log and the house's account data. The private X server comes up first,
 * then the paused house, then the control positions are measured on a headless host, and last the
 * program starts with a saved login. From there the test alternates between clicks in the window
 * and control calls that move the house on. The X display name, the data folder and the queue of
 * program output are shared by the helpers, and Dispose releases what a run started.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Platform;
using OrvikApp.Scenes;
using static Integration.Tests.Window.WindowSteps;

namespace Integration.Tests.Window;

/// <summary>
/// One symbol-game round in the real program's window, landscape and portrait, against a paused house:
/// the game is opened from the lobby, a chip is staked with the mouse and BET, the house draws the forced
/// symbol, the WIN is the stake times the multiplier, and CLAIM pays exactly that, once. The window runs
/// on an X server of its own, large enough for a 1920-pixel side.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TamselWindowRoundTests : IDisposable
{
    private const string DeviceId = "tamsel-window-round-01";
    /// <summary>
    /// Symbol and Chip feed the control names (card-4, chip-100), the forced draw and the expected
    /// log lines, so a new value must exist on the game's screen too.
    /// </summary>
    private const int Symbol = 4;
    private const int Chip = 100;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-tamsel-window-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _said = new();
    private HouseServer? _house;
    private Process? _display, _program;
    private string _displayName = "";

    private string Data => Path.Combine(_folder, "data");

    public void Dispose()
    {
        // The program goes before its X server, and either is null when the test stopped before
        // starting it.
        foreach (var p in new[] { _program, _display })
        {
            if (p is { HasExited: false }) p.Kill(entireProcessTree: true);
            p?.Dispose();
        }
        _house?.Dispose();
        // A test skipped before the folder was made lands here too: a missing directory is an
        // IOException.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public async Task A_staked_round_wins_the_multiplier_and_claim_pays_it_once(int width, int height)
    {
        Tools.Require("Xvfb");
        Tools.Require("xdotool");
        Directory.CreateDirectory(Data);
        // Must come before the program and any xdotool call, since both take _displayName, which
        // is empty until this returns.
        await StartDisplay();
        _house = HouseServer.LaunchWith(["--paused"]);
        var house = _house;
        // The layout lobby signs in under a device id of its own, apart from the one the window
        // uses.
        var (tile, play) = LobbyCentres(house.Url, width, height, "TamselTile", "tamsel-window-layout-01");
        var spots = TamselCentres(width, height);
        string token = house.LoginToken(HouseServer.AllGamesAccount, HouseServer.DemoPassword, DeviceId);
        // Written before the start so that the program goes to the lobby with no typing. The token
        // was issued for the same DeviceId the program is given.
        File.WriteAllText(Path.Combine(Data, "login.json"), "{\"email\":\"" + HouseServer.AllGamesAccount + "\",\"token\":\"" + token + "\"}");
        house.Control("tamsel/new-round", new JsonObject { ["platform"] = "app" });

        StartProgram(house.Url, width, height);
        // With --sync xdotool waits for a match; if it lists several windows, the first is used.
        string window = (await Xdotool("search", "--sync", "--onlyvisible", "--pid", _program!.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Nalbo$"))
            .Trim().Split('\n')[0];
        await WaitUntil(() => _said.Any(l => l.Contains("[AppUpdate]", StringComparison.Ordinal))
            && SessionLog().Contains("Global socket CONNECTED", StringComparison.Ordinal), "the lobby", 45);
        await Task.Delay(1500);
        // A click that came too early is repeated, and the Opened check stops further clicks once
        // the game is up.
        for (int attempt = 0; attempt < 3 && !Opened(); attempt++)
        {
            await Click(window, tile);
            await Task.Delay(1000);
            await Click(window, play);
            await Poll(Opened, 8);
        }
        await WaitUntil(() => SessionLog().Contains("Tamsel[app] round", StringComparison.Ordinal), "the symbol game's round", 20);
        await Task.Delay(1500);
        // Later balances are compared with this one, so the account's earlier history does not
        // matter.
        long start = Coins(house);
        house.Control("tamsel/next-symbol", new JsonObject { ["platform"] = "app", ["symbol"] = Symbol });

        // AUTO CLAIM off, so the win waits for the player's CLAIM; then the chip, the card and BET.
        await Click(window, spots["toggle-autoclaim"]);
        await Click(window, spots["chip-" + Chip]);
        // The toggle stays outside this loop because a second click would turn AUTO CLAIM back on.
        // The log check keeps a bet already noted from being placed again, which would break the
        // exact balance below.
        for (int attempt = 0; attempt < 3 && !SessionLog().Contains("bet " + Chip + " on round", StringComparison.Ordinal); attempt++)
        {
            await Click(window, spots["card-" + Symbol]);
            await Task.Delay(600);
            await Click(window, spots["btn-bet"]);
            await Poll(() => SessionLog().Contains("bet " + Chip + " on round", StringComparison.Ordinal), 5);
        }
        await WaitUntil(() => SessionLog().Contains("(manual) -> 200 accepted", StringComparison.Ordinal), "the accepted bet", 10);
        Assert.Equal(start - Chip, Coins(house));

        // The house is paused, so the phases are pushed by hand, at most six times, until the win
        // is logged.
        for (int i = 0; i < 6 && !SessionLog().Contains("-> WIN ", StringComparison.Ordinal); i++)
        {
            house.Control("tamsel/phase", new JsonObject { ["platform"] = "app" });
            await Poll(() => SessionLog().Contains("-> WIN ", StringComparison.Ordinal), 4);
        }
        await WaitUntil(() => SessionLog().Contains("-> WIN ", StringComparison.Ordinal), "the round's win", 15);
        string winLine = SessionLog().Split('\n').Last(l => l.Contains("-> WIN ", StringComparison.Ordinal));
        // Matching the end of the line pins the whole amount: "WIN 1000" passes, "WIN 10000" does
        // not.
        Assert.EndsWith("x10 -> WIN " + (10 * Chip), winLine.Trim(), StringComparison.Ordinal);
        // Until CLAIM the win is held as pending: with 5000 coins at the start the balance is 4900
        // and 1000 is pending.
        Assert.Equal(10 * Chip, (long)house.Account(HouseServer.AllGamesAccount)["tamselPending"]!);

        await Click(window, spots["claim-btn"]);
        await WaitUntil(() => Coins(house) == start - Chip + 10 * Chip, "the claimed win", 15);
        // Leaves time for a second payment to show up; the balance must still be the start plus
        // 900.
        await Task.Delay(1500);
        Assert.Equal(start - Chip + 10 * Chip, Coins(house));
        Assert.Equal(0, (long)house.Account(HouseServer.AllGamesAccount)["tamselPending"]!);
        Assert.Single(SessionLog().Split('\n'), l => l.Contains("Tamsel claim-winnings -> " + (10 * Chip), StringComparison.Ordinal));
    }

    private bool Opened() => _said.Any(l => l.Contains("Playing Tamsel", StringComparison.Ordinal))
        || SessionLog().Contains("Tamsel[app] round", StringComparison.Ordinal);

    /// <summary>Where the game's controls are in a window of this size, from its screen on the headless host.</summary>
    private static Dictionary<string, Vector2> TamselCentres(int width, int height)
    {
        using var host = new HeadlessHost(platform: new FakePlatform { ScreenWidth = width, ScreenHeight = height });
        TamselScene.CreateScreen(host.Ui);
        // The screen needs these steps before the centres are read.
        host.Step(3);
        return new[] { "toggle-autoclaim", "chip-" + Chip, "card-" + Symbol, "btn-bet", "claim-btn" }.ToDictionary(n => n, n => Centre(host.Ui, n));
    }

    // An X server of its own: the shared one is smaller than a 1920-pixel window.
    private async Task StartDisplay()
    {
        // Starts at a random number from 150 to 749 and counts up until a server stays alive.
        for (int n = 150 + Random.Shared.Next(600); ; n++)
        {
            if (File.Exists("/tmp/.X" + n + "-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "2000x2000x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            _display = Process.Start(psi)!;
            // Both pipes are drained so that Xvfb cannot block on a full one.
            _display.BeginErrorReadLine();
            _display.BeginOutputReadLine();
            _displayName = ":" + n;
            // Poll also ends when Xvfb exits, for instance because another server took the number
            // after the lock check; the second test tells that from success.
            if (await Poll(() => File.Exists("/tmp/.X11-unix/X" + n) || _display.HasExited, 10) && !_display.HasExited) return;
            _display.Dispose();
            _display = null;
        }
    }

    private void StartProgram(string url, int width, int height) =>
        _program = WindowSteps.StartProgram(
            ["--backend-url", url, "--data-dir", Data, "--device-id", DeviceId, "--size", $"{width}x{height}", "--printer", "preview"], _said, _displayName);

    private static long Coins(HouseServer house) => (long)house.Account(HouseServer.AllGamesAccount)["coins"]!;

    /// <summary>
    /// Reads the log from its beginning at each call, so a search also finds lines from earlier
    /// steps.
    /// </summary>
    private string SessionLog() => ReadShared(Path.Combine(Data, "session_log.txt"));

    private string Diagnostics() =>
        "session log:\n" + SessionLog() + "\n--\nprogram:\n" + string.Join("\n", _said.TakeLast(30)) + "\n--\nhouse:\n" + _house?.RecentOutput;

    private async Task WaitUntil(Func<bool> condition, string what, double seconds)
    {
        if (!await Poll(condition, seconds))
            throw new Xunit.Sdk.XunitException($"timed out after {seconds} s waiting for {what}\n{Diagnostics()}");
    }

    private async Task Click(string window, Vector2 at)
    {
        await Xdotool("windowfocus", "--sync", window);
        // Coordinates are relative to the window, which is why centres from the headless host fit;
        // fractions are cut off.
        await Xdotool("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));
        await Task.Delay(150);
        await Xdotool("mousedown", "1", "sleep", "0.06", "mouseup", "1");
        await Task.Delay(250);
    }

    private async Task<string> Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _displayName;
        using var p = Process.Start(psi)!;
        // Reading starts before the wait so that a full pipe cannot stall xdotool; after 30
        // seconds the wait is cancelled and throws.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(limit.Token);
        await stderr;
        return await stdout;
    }
}
