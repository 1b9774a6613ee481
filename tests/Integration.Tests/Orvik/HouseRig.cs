using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Orvik;
using OrvikApp.Tests.Orvik;

namespace Integration.Tests.Orvik;

/// <summary>
/// The wheel scene against a house server (<see cref="HouseTableRig"/>); the stage's spins and
/// count-ups take as long as they were asked to.
/// </summary>
public sealed class HouseRig : HouseTableRig
{
    private double _spinStarted = -1;
    private int _spinsSeen;

    public const string DeviceId = "orvik-integration";

    public FakeStageView View { get; } = new();
    public int Mode { get; }
    public OrvikUIManager Hud { get; }
    public OrvikBetManager Board { get; }
    public OrvikWheelManager Wheel { get; }
    public OrvikApiManager Api { get; }
    public OrvikSocketManager Channel { get; }
    public OrvikManager Controller { get; }
    public GameObject Root { get; }
    public OrvikGame Game { get; }

    public HouseRig(HouseServer house, string? url = null, int mode = 1, DeviceServices? devices = null)
        : base(house, new HouseRigOptions(DeviceId, "orvik-house") { Url = url })
    {
        // The session as the lobby leaves it when PLAY is pressed on Quendal (mode 0) or Quendal1 (mode 1).
        Mode = mode;
        Gs.URLEndPoint = mode switch { 0 => "", 4 => "pv3/", _ => "pv1/" };
        Gs.EventStartPoint = mode switch { 0 => "", 4 => "pv3-", _ => "pv1-" };

        var setup = new TableSetup
        {
            Route = mode switch
            {
                0 => new GameRoute(GameMode.Quendal, "Quendal", SceneNames.Orvik, "", ""),
                4 => new GameRoute(GameMode.Pomvex3, "Pomvex3", SceneNames.Orvik, "pv3/", "pv3-"),
                _ => new GameRoute(GameMode.Quendal1, "Quendal1", SceneNames.Orvik, "pv1/", "pv1-"),
            },
            Devices = devices ?? DeviceServices.None,
            Session = new GsTableSession(Gs),
            View = View,
            Input = OrvikApp.Managers.InputManager.Instance,
        };
        // The fast house spins for 2 s: the wheel follows the server's spin time.
        var game = OrvikGame.Create(setup, View, g =>
        {
            g.Wheel._spinDuration = 0;
            g.Table.Hud.Toasted += View.RecordToast;
        });
        Game = game;
        (Root, Channel, Hud, Board, Wheel, Api, Controller) = (game.Root, game.Channel, game.Hud, game.Board, game.Wheel, game.Api, game.Controller);
        Until(() => Channel.IsConnected && Hud.HasBalance, "the channel and the balance", 20);
    }

    // The stage lands spins and finishes count-ups when they are due.
    protected override void AfterFrame(double now)
    {
        if (View.Spins.Count > _spinsSeen)
        {
            _spinsSeen = View.Spins.Count;
            _spinStarted = now;
        }
        if (View.IsSpinning && _spinStarted >= 0 && now - _spinStarted >= View.Spins[^1].Duration) View.FinishSpin();
        if (View.IsCollecting) View.FinishCollect();
    }
}
