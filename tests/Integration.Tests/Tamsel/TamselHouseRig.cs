/*
 * Runs the game client against a real house while a fake view, and a fake printer unless a factory
 * is passed, record what they are told. The constructor returns only once the channel is connected
 * and a balance above zero has arrived, so a test can act at once. AfterFrame then plays the
 * screen's part by finishing spins when their time is up.
 */
using OrvikApp.Core;
using OrvikApp.Scenes;
using OrvikApp.Tamsel;
using OrvikApp.Tests.Tamsel;

namespace Integration.Tests.Tamsel;

/// <summary>
/// The symbol game against a house server (<see cref="HouseTableRig"/>), on a screen that records what
/// it is told.
/// </summary>
public sealed class TamselHouseRig : HouseTableRig
{
    private object? _spin;
    private double _spinEnds = -1;

    public FakeTamselView View { get; } = new();
    public FakeTicketPrinter Printer { get; } = new();
    public TamselGame Game { get; }
    public TamselGameController Controller => Game.Controller;

    public TamselHouseRig(HouseServer house, string platform, string? url = null, bool printTickets = false,
        Func<string, ITamselTicketPrinter>? printer = null)
        : base(house, new HouseRigOptions("tamsel-integration", "tamsel-house") { Url = url, WaitSeconds = 25 })
    {
        TamselPlatform.SetOverride(platform);
        View.PrintEnabled = printTickets;
        var setup = new TableSetup
        {
            Route = GameCatalog.Tamsel.Modes[0].Route,
            Session = new GsTableSession(Gs),
            View = TamselGame.HudOf(View),
        };
        Game = TamselGame.Create(setup, View, printer?.Invoke(DataFolder) ?? Printer);
        Until(() => Game.Channel.IsConnected && View.Balance > 0, "the channel and the balance", 20);
    }

    // A spin ends when its time is up.
    protected override void AfterFrame(double now)
    {
        // The callback object identifies a spin: while it stays the same, the end time set on
        // first sight is kept.
        if (View.Spin is { } spin && !ReferenceEquals(spin.OnFinished, _spin))
        {
            _spin = spin.OnFinished;
            _spinEnds = now + spin.Seconds;
        }
        if (_spinEnds >= 0 && now >= _spinEnds)
        {
            // Cleared first, so one spin is finished once; a negative value means none is running.
            _spinEnds = -1;
            View.FinishSpin();
        }
    }
}
