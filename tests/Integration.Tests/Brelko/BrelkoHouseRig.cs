using System.Diagnostics;
using System.Text.Json.Nodes;
using Brelko.UI;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using OrvikApp.Brelko;
using OrvikApp.Core;

namespace Integration.Tests.Brelko;

/// <summary>
/// The roulette with its real screen, the real WebRequest and SocketClient against a house server.
/// Frames run on real time; the house's roulette is paused so each test moves the round itself.
/// </summary>
public sealed class BrelkoHouseRig : IDisposable
{
    public const int Mode = 2;
    public const string DeviceId = "brelko-integration";
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brelko-house-" + Guid.NewGuid().ToString("N"));
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly object gate = new();
    private readonly HouseServer house;
    private double lastFrame;

    public BrelkoHouseRig(HouseServer house, bool pause = true, string? url = null)
    {
        this.house = house;
        Directory.CreateDirectory(dir);
        Host = new HeadlessHost(platform: new FakePlatform { PersistentDataPath = dir, DeviceUniqueIdentifier = DeviceId });
        Prefs.Open(Path.Combine(dir, "prefs.json"));
        var (token, acnumber) = house.Register(DeviceId);
        AccountNumber = acnumber;
        SceneManager.Register(SceneNames.Dash, () => { });
        WebRequest.Transport = null!;
        SocketClientFactory.Current = null!;
        Log.Sink = (level, text) =>
        {
            lock (gate) Logs.Add(level + ": " + text);
        };
        if (pause) house.Control("pause", new JsonObject { ["mode"] = Mode, ["paused"] = true });

        Gs = new GameObject("GS").AddComponent<GS>();
        Gs.Configure(url ?? house.Url);
        Gs.SaveLoginData(acnumber, token);
        Gs.URLEndPoint = "api/roulette/";
        Gs.EventStartPoint = "ro-";
        BrelkoStage.EnsureFonts(Host.Ui);

        Stakes = new BrelkoTableManager(null, new BrelkoBetFile(dir));
        var go = new GameObject("BrelkoStage");
        go.SetActive(false);
        var canvas = go.AddComponent<UiCanvas>();
        Stage = go.AddComponent<BrelkoStage>();
        Stage._root = canvas.Root;
        Stage._table = Stakes;
        go.SetActive(true);
        var setup = new TableSetup
        {
            Route = new GameRoute(GameMode.Brelko, "Brelko", SceneNames.Brelko, "api/roulette/", "ro-"),
            Session = GsTableSession.Shared,
            View = Stage,
        };
        Game = BrelkoGame.Create(setup, Stage, Stakes, g => g.Table.Hud.Toasted += (text, _) =>
        {
            lock (gate) Toasts.Add(text);
        });
        Stakes.UseBalance(() => Game.Table.Hud.HasBalance ? Game.Table.Hud.ServerTotalCoins : -1);
        Until(() => Game.Table.Channel.IsConnected && Game.Table.Calls.IsSynced && Controller.HasLiveState, "the channel, the balance and the round", 20);
    }

    public HeadlessHost Host { get; }
    public GS Gs { get; }
    public string AccountNumber { get; }
    public List<string> Logs { get; } = [];
    public List<string> Toasts { get; } = [];
    public BrelkoTableManager Stakes { get; }
    public BrelkoStage Stage { get; }
    public BrelkoGame Game { get; }
    public BrelkoManager Controller => Game.Controller;
    public TableHud Hud => Game.Table.Hud;

    public long HouseCoins => (long)house.Account(AccountNumber)["coins"]!;
    public long HousePending => (long?)house.Account(AccountNumber)["pending"]!["ro/"] ?? 0;
    public JsonNode Round => house.Mode(Mode);

    /// <summary>A new round, opened now, with the terminal following it.</summary>
    public void FreshRound()
    {
        int seen = Controller.NewRoundsSeen;
        house.Control("new-round", new JsonObject { ["mode"] = Mode });
        Until(() => Controller.NewRoundsSeen > seen && Stakes.bettingInteractable, "a new round");
    }

    public void NextResult(string number) => house.Control("next-result", new JsonObject { ["mode"] = Mode, ["number"] = number });

    /// <summary>Ends the house's current phase; the terminal sees the events.</summary>
    public void Advance(string untilPhase)
    {
        for (int i = 0; i < 6 && (string?)Round["phase"] != untilPhase; i++) house.Control("phase", new JsonObject { ["mode"] = Mode });
        Until(() => string.Equals(Controller.CurrentPhase, untilPhase, StringComparison.OrdinalIgnoreCase) || untilPhase is "calculating" or "hold", "phase " + untilPhase);
    }

    public void Frame()
    {
        double now = clock.Elapsed.TotalSeconds;
        Host.FrameSeconds = (float)Math.Clamp(now - lastFrame, 0.001, 0.1);
        lastFrame = now;
        Host.Step();
    }

    public void Until(Func<bool> condition, string what, double seconds = 15)
    {
        var deadline = clock.Elapsed.TotalSeconds + seconds;
        using var pause = new ManualResetEventSlim();
        while (clock.Elapsed.TotalSeconds < deadline)
        {
            if (condition()) return;
            Frame();
            pause.Wait(5);
        }
        if (condition()) return;
        string tail;
        lock (gate) tail = string.Join("\n", Logs.TakeLast(20));
        throw new Xunit.Sdk.XunitException($"timed out waiting for {what}\nlast log lines:\n{tail}\nhouse:\n{house.RecentOutput}");
    }

    public void For(double seconds)
    {
        var end = clock.Elapsed.TotalSeconds + seconds;
        using var pause = new ManualResetEventSlim();
        while (clock.Elapsed.TotalSeconds < end)
        {
            Frame();
            pause.Wait(5);
        }
    }

    public bool Logged(string fragment)
    {
        lock (gate) return Logs.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try { house.Control("pause", new JsonObject { ["mode"] = Mode, ["paused"] = false }); }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException) { }
        Host.Dispose();
        Log.Sink = null!;
        Prefs.Open(null);
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
