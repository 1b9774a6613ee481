/*
 * Joins a house server to the terminal's roulette for the tests. The constructor pauses the house,
 * builds the stage and the stakes, creates the game and blocks until channel, balance and round
 * are live. Tests then steer the house with NextResult, FreshRound and Advance, and read the
 * outcome from both ends: Hud, Stakes and Controller on the terminal, HouseCoins, HousePending and
 * Round on the server. Closing sets the house running again.
 */
using System.Text.Json.Nodes;
using Engine.Scenes;
using OrvikApp.Brelko;
using OrvikApp.Core;
using OrvikApp.BrelkoView;

namespace Integration.Tests.Brelko;

/// <summary>
/// The roulette with its real screen against a house server (<see cref="HouseTableRig"/>); the house's
/// roulette is paused so each test moves the round itself.
/// </summary>
public sealed class BrelkoHouseRig : HouseTableRig
{
    public const int Mode = 2;
    public const string DeviceId = "brelko-integration";

    public BrelkoHouseRig(HouseServer house, bool pause = true, string? url = null)
        : base(house, new HouseRigOptions(DeviceId, "brelko-house") { Url = url, MaxFrameSeconds = 0.1 })
    {
        if (pause) house.Control("pause", new JsonObject { ["mode"] = Mode, ["paused"] = true });
        Gs.URLEndPoint = "api/roulette/";
        Gs.EventStartPoint = "ro-";
        BrelkoStage.EnsureFonts(Host.Ui);

        Stakes = new BrelkoTableManager(null, new BrelkoBetFile(DataFolder));
        var go = new GameObject("BrelkoStage");
        // The object stays inactive until _root and _table are assigned, so the stage is not
        // activated without them.
        go.SetActive(false);
        var canvas = go.AddComponent<UiCanvas>();
        Stage = go.AddComponent<BrelkoStage>();
        Stage._root = canvas.Root;
        Stage._table = Stakes;
        go.SetActive(true);
        var setup = new TableSetup
        {
            Route = new GameRoute(GameMode.Brelko, "Brelko", SceneNames.Brelko, "api/roulette/", "ro-"),
            Session = new GsTableSession(Gs),
            View = Stage,
        };
        Game = BrelkoGame.Create(setup, Stage, Stakes, g => g.Table.Hud.Toasted += (text, _) =>
        {
            // Toasts shares the lock of the logs, so code reading it while frames may still run
            // should hold LogGate too.
            lock (LogGate) Toasts.Add(text);
        });
        // -1 stands for a balance not read yet, which keeps it distinct from a real balance of 0.
        Stakes.UseBalance(() => Game.Table.Hud.HasBalance ? Game.Table.Hud.ServerTotalCoins : -1);
        Until(() => Game.Table.Channel.IsConnected && Game.Table.Calls.IsSynced && Controller.HasLiveState, "the channel, the balance and the round", 20);
    }

    public List<string> Toasts { get; } = [];
    public BrelkoTableManager Stakes { get; }
    public BrelkoStage Stage { get; }
    public BrelkoGame Game { get; }
    public BrelkoManager Controller => Game.Controller;
    public TableHud Hud => Game.Table.Hud;

    public long HouseCoins => (long)House.Account(AccountNumber)["coins"]!;
    /// <summary>
    /// An account with no "ro/" entry has nothing pending and reads as 0.
    /// </summary>
    public long HousePending => (long?)House.Account(AccountNumber)["pending"]!["ro/"] ?? 0;
    public JsonNode Round => House.Mode(Mode);

    /// <summary>A new round, opened now, with the terminal following it.</summary>
    public void FreshRound()
    {
        // Read before the command goes out; read afterwards, it could already include the new
        // round and the wait would never end.
        int seen = Controller.NewRoundsSeen;
        House.Control("new-round", new JsonObject { ["mode"] = Mode });
        Until(() => Controller.NewRoundsSeen > seen && Stakes.bettingInteractable, "a new round");
    }

    public void NextResult(string number) => House.Control("next-result", new JsonObject { ["mode"] = Mode, ["number"] = number });

    /// <summary>Ends the house's current phase; the terminal sees the events.</summary>
    public void Advance(string untilPhase)
    {
        for (int i = 0; i < 6 && (string?)Round["phase"] != untilPhase; i++) House.Control("phase", new JsonObject { ["mode"] = Mode });
        // For "calculating" and "hold" this wait passes without looking at the terminal's phase,
        // so callers wait for a result of their own, such as the pending winnings.
        Until(() => string.Equals(Controller.CurrentPhase, untilPhase, StringComparison.OrdinalIgnoreCase) || untilPhase is "calculating" or "hold", "phase " + untilPhase);
    }

    protected override void Closing()
    {
        // The house may already be gone when the rig closes; these two failures must not stop the
        // rest of the teardown.
        try { House.Control("pause", new JsonObject { ["mode"] = Mode, ["paused"] = false }); }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException) { }
    }
}
