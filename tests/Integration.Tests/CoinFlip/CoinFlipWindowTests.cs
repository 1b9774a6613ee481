using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Logging;
using Engine.Raylib;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Engine.Ui;
using Engine.Ui.Styles;
using Integration.Tests.Window;
using OrvikApp.Core;
using OrvikApp.Scenes;

namespace Integration.Tests.CoinFlip;

/// <summary>
/// The coin flip in a real window under Xvfb, clicked with xdotool. The program itself only knows its own
/// catalog, so the test composes the terminal as the program does (the desktop platform on a Raylib
/// window, the game loop, every scene) with the coin flip's catalog, in this process, and runs its frames
/// while xdotool clicks.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class CoinFlipWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string DeviceId = "coin-flip-window-01";
    private const string Title = "Nalbo coin flip";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-coin-window-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly ConcurrentQueue<string> _said = new();
    private readonly HouseServer _house = HouseServer.LaunchWith(["--paused", "--game", CoinFlipRoundTests.HouseModule]);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private RaylibHost? _host;
    private GameLoop? _loop;
    private EngineWorld? _world;
    private string _window = "";

    private string Data => Path.Combine(_folder, "data");
    private UiSystem Ui => _loop!.Ui;

    public void Dispose()
    {
        if (_world is not null)
        {
            using var scope = _world.Enter();
            GameLoop.NotifyQuit();
            _host?.Dispose();
        }
        _house.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [SkippableFact]
    public void A_round_clicked_in_the_window_wins_and_take_pays_what_the_house_confirms()
    {
        Tools.RequireDisplay();
        Tools.Require("xdotool");
        Directory.CreateDirectory(Data);
        var account = _house.RegisterAccount(DeviceId, "coin-window-pass");
        File.WriteAllText(Path.Combine(Data, GS.LoginFileName), "{\"email\":\"" + account.AccountNumber + "\",\"token\":\"" + account.Token + "\"}");
        long start = Coins(account.AccountNumber);
        StartTerminal();

        Until(() => Shown("LobbyPanel") && Shown("CoinFlipTile") && !Shown("LoadingOverlay") && Text("CoinsText") == OrvikApp.Dash.DashManager.ShownCoins, "the lobby");
        _window = Xdotool("search", "--sync", "--onlyvisible", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^" + Title + "$").Trim().Split('\n')[0];
        Click("CoinFlipTile");
        Until(() => Shown("CoinFlipCheckmark"), "the tile chosen");
        Click("PlayButton");
        Until(() => SceneManager.ActiveSceneName == CoinFlipCatalog.Scene && Text("cf-balance") == start.ToString(CultureInfo.InvariantCulture)
            && SessionLog().Contains("[CoinFlip] SOCKET connected", StringComparison.Ordinal), "the coin flip's table");
        _house.Control("new-round", new JsonObject { ["mode"] = CoinFlipCatalog.Mode.Number });
        Until(() => Text("cf-round") == CoinFlipController.OpenText, "the round open");

        Click("cf-heads");
        Until(() => Text("cf-call") == "HEADS", "the call");
        Click("cf-betok");
        Until(() => Text("cf-call") == "HEADS placed" && Coins(account.AccountNumber) == start - CoinFlipBoard.Stake, "the call placed");

        _house.Control("next-result", new JsonObject { ["mode"] = CoinFlipCatalog.Mode.Number, ["number"] = CoinFlipBoard.Heads });
        _house.Control("phase", new JsonObject { ["mode"] = CoinFlipCatalog.Mode.Number });
        long won = 2 * CoinFlipBoard.Stake;
        Until(() => Text("cf-round") == "HEADS: you won" && Text("cf-winnings") == won.ToString(CultureInfo.InvariantCulture)
            && Ui.Find<Button>("cf-take")!.Interactable, "the win and TAKE");
        Shoot("won");

        Click("cf-take");
        string paid = (start + CoinFlipBoard.Stake).ToString(CultureInfo.InvariantCulture);
        Until(() => Pending(account.AccountNumber) == 0 && SessionLog().Contains("CLAIM accepted " + won.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), "the claim");
        Assert.Equal(start + CoinFlipBoard.Stake, Coins(account.AccountNumber));
        Until(() => Text("cf-balance") == paid && Text("cf-winnings") == "0", "the balance the house confirmed");
        Shoot("paid");
    }

    private void StartTerminal()
    {
        var world = _world = new EngineWorld();
        world.MakeCurrent();
        Log.Sink = (level, text) => _said.Enqueue(level + ": " + text);
        GameLog.InfoSink = Log.Info;
        GameLog.WarningSink = Log.Warning;
        GameLog.Configure(Data);
        Prefs.Open(Path.Combine(Data, "prefs.json"));
        _host = new RaylibHost(new RaylibHostOptions { Title = Title, Width = Width, Height = Height, Audio = false });
        var guard = new Nalbo.ScreenSleepGuard("Nalbo", useX11: false);
        Engine.Platform.Platform.Current = new Nalbo.DesktopPlatform(Data, DeviceId, new Nalbo.RaylibWindow(_host), backendIsLocal: true, guard);
        var assets = new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets"));
        assets.UseDefaultFonts();
        _loop = new GameLoop(new EngineClock(), new UiSystem(assets), world);
        SceneCatalog.Register(TerminalContext.Create(new TerminalSettings(_house.Url), catalog: CoinFlipCatalog.Games));
        SceneCatalog.LoadFirstScene();
    }

    private void Frame()
    {
        var loop = _loop!;
        if (SynchronizationContext.Current != loop.Context) SynchronizationContext.SetSynchronizationContext(loop.Context);
        _host!.RunFrame(_ => loop.Frame(_host.Input), loop.Ui.Render, () => loop.Ui.RenderChanged);
    }

    private bool Frames(Func<bool> condition, double seconds)
    {
        double end = _clock.Elapsed.TotalSeconds + seconds;
        using var pause = new ManualResetEventSlim();
        while (_clock.Elapsed.TotalSeconds < end)
        {
            if (condition()) return true;
            Frame();
            pause.Wait(8);
        }
        return condition();
    }

    private void Until(Func<bool> condition, string what, double seconds = 20)
    {
        if (Frames(condition, seconds)) return;
        throw new Xunit.Sdk.XunitException($"timed out after {seconds} s waiting for {what}\nsession log:\n{SessionLog()}\n--\n"
            + string.Join("\n", _said.TakeLast(30)) + "\n--\nhouse:\n" + _house.RecentOutput);
    }

    private bool Shown(string name)
    {
        Ui.EnsureLayout();
        var e = Ui.Find(name);
        if (e?.Layer is not { Visible: true }) return false;
        for (var x = e; x is not null; x = x.Parent)
            if (x.ResolvedStyle.Display == DisplayStyle.None) return false;
        return true;
    }

    private string Text(string name) => Ui.Find(name) is TextElement t ? t.Text : "";

    /// <summary>A click where the window shows the element, pressed and released by xdotool while the frames run.</summary>
    private void Click(string name)
    {
        Assert.Null(Ui.WhyNotClickable(name));
        var at = WindowSteps.Centre(Ui, name);
        _said.Enqueue($"(test) click {name} at {at}");
        Xdotool("mousemove", "--window", _window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));
        Frames(() => false, 0.15);
        Xdotool("mousedown", "1", "sleep", "0.06", "mouseup", "1");
        Frames(() => false, 0.1);
    }

    private void Shoot(string name)
    {
        if (Environment.GetEnvironmentVariable("COIN_FLIP_SHOTS") is not { Length: > 0 } folder) return;
        string path = Path.Combine(folder, name + ".png");
        _host!.ScheduleScreenshot(path, 0, exitAfter: false);
        Until(() => File.Exists(path), "the screenshot " + path, 5);
    }

    /// <summary>Runs xdotool to its end, the window's frames going on meanwhile.</summary>
    private string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Until(() => p.HasExited && stdout.IsCompleted && stderr.IsCompleted, "xdotool " + string.Join(" ", args), 30);
        return stdout.GetAwaiter().GetResult();
    }

    private string SessionLog() => WindowSteps.ReadShared(Path.Combine(Data, GameLogFile.FileName));

    private long Coins(string acnumber) => (long)_house.Account(acnumber)["coins"]!;

    private long Pending(string acnumber) => (long?)_house.Account(acnumber)["pending"]?["coin/"] ?? 0;
}
