using Engine.Net.Testing;
using OrvikApp.Tests.Brelko;
using OrvikApp.Tests.Orvik;
using OrvikApp.Tests.Tamsel;

namespace OrvikApp.Tests.Core;

/// <summary>One bid at a time, on every game's table: while a bid's answer is out, a second BET OK or the round's automatic submit sends nothing.</summary>
public sealed class BidGuardTests
{
    /// <summary>A game's table whose bid answer is held back until <see cref="Answer"/>.</summary>
    public interface IBidTable : IDisposable
    {
        /// <summary>Stakes something and presses the game's BET OK.</summary>
        void StakeAndSubmit();

        /// <summary>Presses BET OK again and lets the round's automatic submit come due.</summary>
        void SubmitAgain();

        int BidsSent { get; }
        bool IsInFlight { get; }
        bool Placed { get; }
        void Answer();
        void Until(Func<bool> condition, string what);
    }

    public static TheoryData<string> Games => new() { "wheel", "roulette", "symbols" };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_second_submit_while_a_bid_is_on_its_way_sends_nothing(string game)
    {
        using var table = Open(game);
        table.StakeAndSubmit();
        table.Until(() => table.BidsSent == 1, "the first bid");
        Assert.True(table.IsInFlight);

        table.SubmitAgain();
        Assert.Equal(1, table.BidsSent);
        Assert.False(table.Placed, "nothing looks placed before the server said so");

        table.Answer();
        table.Until(() => table.Placed && !table.IsInFlight, "the answer");
        Assert.Equal(1, table.BidsSent);
    }

    private static IBidTable Open(string game) => game switch
    {
        "wheel" => new WheelTable(),
        "roulette" => new RouletteTable(),
        "symbols" => new SymbolTable(),
        _ => throw new ArgumentOutOfRangeException(nameof(game)),
    };

    private static TaskCompletionSource<HttpResponseMessage> Held() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private sealed class WheelTable : IBidTable
    {
        private readonly OrvikRig _rig = new();
        private readonly TaskCompletionSource<HttpResponseMessage> _answer = Held();

        public WheelTable() => _rig.Http.Respond("POST", _rig.GameUrl("api/bid"), (_, _) => _answer.Task);

        public void StakeAndSubmit()
        {
            _rig.NewRound();
            _rig.Tap(5);
            _rig.View.ClickBetOk();
        }

        public void SubmitAgain()
        {
            _rig.View.ClickBetOk();
            _rig.Phase("autosubmit");
            _rig.Settle();
        }

        public int BidsSent => _rig.RequestsTo(_rig.GameUrl("api/bid")).Count;
        public bool IsInFlight => _rig.Table.Calls.Bids.IsInFlight;
        public bool Placed => _rig.Board.SubmittedBetData.Count == 1;
        public void Answer() => _answer.SetResult(FakeHttpHandler.Reply(200, """{"message":"Bid placed"}"""));
        public void Until(Func<bool> condition, string what) => _rig.Until(condition, what);
        public void Dispose() => _rig.Dispose();
    }

    private sealed class RouletteTable : IBidTable
    {
        private readonly BrelkoRig _rig = new();

        public RouletteTable()
        {
            _rig.NewRound(45);
            _rig.Timer(40);
            _rig.HoldBets();
        }

        public void StakeAndSubmit()
        {
            _rig.Stakes.SelectChip(10);
            _rig.Stakes.PlaceBet("NUMBER|17");
            _rig.Host.Click("brelko-betok");
        }

        public void SubmitAgain()
        {
            _rig.Host.Click("brelko-betok");
            _rig.Timer(11);
            _rig.Timer(10);
            _rig.Host.Step(5);
        }

        public int BidsSent => _rig.RequestsTo(BrelkoRig.BetUrl).Count;
        public bool IsInFlight => _rig.Game.Table.Calls.Bids.IsInFlight;
        public bool Placed => _rig.Stakes.IsConfirmed("NUMBER|17");
        public void Answer() => _rig.ReleaseBet();
        public void Until(Func<bool> condition, string what) => _rig.Until(condition, what);
        public void Dispose() => _rig.Dispose();
    }

    private sealed class SymbolTable : IBidTable
    {
        private const string BidPath = "api/tamsel/bid";
        private readonly TamselRig _rig = new();
        private readonly TaskCompletionSource<HttpResponseMessage> _answer = Held();

        public SymbolTable()
        {
            _rig.Http.Respond("POST", TamselRig.BaseUrl + BidPath, (_, _) => _answer.Task);
            _rig.Timer(7, "bidding", 40);
        }

        public void StakeAndSubmit()
        {
            _rig.Stake((3, 10));
            _rig.View.Bet();
        }

        public void SubmitAgain()
        {
            _rig.View.Bet();
            _rig.Timer(7, "autosubmit", 9);
            _rig.Settle();
        }

        public int BidsSent => _rig.To(BidPath).Count;
        public bool IsInFlight => _rig.Controller.BetInFlight;
        public bool Placed => _rig.Controller.RoundStakeTotal == 10;

        public void Answer() => _answer.SetResult(FakeHttpHandler.Reply(200,
            """{"success":true,"message":"Bet placed","data":{"ticketId":"123456000001","roundNumber":7,"currentBalance":990}}"""));

        public void Until(Func<bool> condition, string what)
        {
            if (!_rig.Host.UntilReal(condition)) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
        }

        public void Dispose() => _rig.Dispose();
    }
}
