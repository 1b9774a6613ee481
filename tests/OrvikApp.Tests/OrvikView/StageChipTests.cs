/*
 * Plays a real game against the stage with faked HTTP and sockets, and presses each visible chip
 * to see that it sets its own stake. Setup opens a preferences file in a temporary directory and
 * swaps the static web transport; both are shared by the process, so the finally block puts them
 * back. The game must be connected, have a round and know its balance before chips are pressed.
 */
using Engine.Net;
using Engine.Net.Testing;
using Engine.Storage;
using Engine.Ui;
using Engine.Ui.Styles;
using OrvikApp.Core;
using OrvikApp.Orvik;
using OrvikApp.Tests.Orvik;

namespace OrvikApp.Tests.OrvikView;

public sealed class StageChipTests
{
    [Fact]
    public void Every_chip_the_stage_offers_stakes_its_own_value_and_no_other_chip_shows()
    {
        using var rig = new StageRig();
        string dir = Path.Combine(Path.GetTempPath(), "stage-chips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Prefs.Open(Path.Combine(dir, "prefs.json"));
        var http = new FakeHttpHandler();
        WebRequest.Transport = http;
        try
        {
            // Replies are registered before the game is created, so that its requests find them;
            // the balance they carry is part of the wait below.
            http.Respond("GET", "http://house.test/api/users/profile", 200, """{"data":{"user":{"coins":100000}}}""");
            http.Respond("GET", "http://house.test/pv1/api/users/winning-balance", 200, """{"data":{"pendingWinningCoins":0}}""");
            var sockets = new FakeSocketClientFactory();
            var game = OrvikGame.Create(new TableSetup
            {
                Route = OrvikRig.Route(1),
                Session = new FakeOrvikSession(),
                View = rig.View,
                Sockets = sockets,
                SessionLog = _ => { },
            }, rig.View);
            // The game needs these steps to open its socket, as Last is used straight after.
            // Connecting comes before the round message, which then opens betting.
            rig.Host.Step(2);
            sockets.Last!.SimulateConnect();
            sockets.Last.Push("pv1-newRound", """{"roundNumber":1,"lastTenWinners":[],"isCheckLastBid":false}""");
            rig.Host.Until(() => game.Board.IsCanBet && game.Hud.HasBalance);

            var shown = new List<int>();
            // The global prefix is needed because Orvik alone would resolve to the
            // OrvikApp.Tests.Orvik namespace from here.
            foreach (int value in global::Orvik.UI.OrvikView.ChipValues)
            {
                var chip = rig.Find("ov-chip-" + value);
                if (chip.ResolvedStyle.Display == DisplayStyle.None) continue;
                shown.Add(value);
                Assert.True(rig.Host.Click(chip.Name!), "chip " + value + " could not be pressed");
                rig.Host.Step();
                Assert.Equal(value, game.Board.CurrentBetAmount);
                Assert.True(chip.HasClass("ov-chip--selected"));
            }
            // Compares order as well as content: a chip hidden by mistake would be skipped by the
            // loop and is only caught here.
            Assert.Equal(game.Board._betAmounts, shown);
        }
        finally
        {
            WebRequest.Transport = null!;
            // Preferences leave the file before its directory is deleted.
            Prefs.Open(null);
            Directory.Delete(dir, recursive: true);
        }
    }
}
