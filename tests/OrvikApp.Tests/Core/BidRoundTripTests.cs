using Engine.Net.Testing;
using OrvikApp.Core;
using OrvikApp.Orvik;
using OrvikApp.Tests.Brelko;
using OrvikApp.Tests.Orvik;
using OrvikApp.Tests.Tamsel;

namespace OrvikApp.Tests.Core;

/// <summary>
/// Every game's bid goes through the table's round trip: each way an answer can go, over each game.
/// A game joins with one more <see cref="BidGame"/>.
/// </summary>
public sealed class BidRoundTripTests
{
    private const long Before = 1000;
    private const long Stake = 100;

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (string game in BidGame.Names)
            foreach (string outcome in _outcomes.Keys)
                data.Add(game, outcome);
        return data;
    }

    // how the bid's answer goes: the balance the server holds afterwards, and whether the stake is the server's
    private static readonly Dictionary<string, (long BalanceAfter, bool Placed)> _outcomes = new()
    {
        ["accepted"] = (Before - Stake, true),
        ["refused"] = (Before, false),
        ["401"] = (Before, false),
        ["lost, found taken"] = (Before - Stake, true),
        ["lost, found not taken"] = (Before, false),
        ["time-out, found taken"] = (Before - Stake, true),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_outcome_of_a_bid(string gameName, string outcome)
    {
        using var game = BidGame.Open(gameName, Before);
        var (balanceAfter, placed) = _outcomes[outcome];
        switch (outcome)
        {
            case "accepted":
                game.Http.Respond("POST", game.BidUrl, 200, game.AcceptedBody);
                break;
            case "refused":
                game.Http.Respond("POST", game.BidUrl, 400, """{"success":false,"message":"Round closed"}""");
                break;
            case "401":
                game.Http.Respond("POST", game.BidUrl, 401, """{"message":"Unauthorized"}""");
                break;
            case "lost, found taken":
                game.Http.Fail("POST", game.BidUrl);
                break;
            case "lost, found not taken":
                game.Http.Respond("POST", game.BidUrl, 502, "Bad Gateway");
                break;
            case "time-out, found taken":
                game.Table.Bid.TimeLimit = TimeSpan.FromMilliseconds(200);
                game.Http.Respond("POST", game.BidUrl, async (_, ct) =>
                {
                    await Task.Delay(Timeout.InfiniteTimeSpan, ct);
                    return FakeHttpHandler.Reply(200, game.AcceptedBody);
                });
                break;
        }
        game.SetProfile(balanceAfter);
        int profileReads = game.Http.Requests.Count(r => r.Url == game.ProfileUrl);
        game.StakeAndSend(Stake);
        string? told = game.Told(outcome);
        if (told is not null) game.Until(() => game.Toasts.Contains(told), "\"" + told + "\"");
        else game.Until(() => game.SessionChecks.Contains(401), "the session check");
        game.Until(() => !game.Table.Bid.IsBusy, "the bid to end");
        game.Settle();

        Assert.Equal(placed, game.ShowsPlaced);
        Assert.Single(game.Http.Requests, r => r.Method == "POST" && r.Url == game.BidUrl);
        bool lost = outcome.StartsWith("lost", StringComparison.Ordinal) || outcome.StartsWith("time-out", StringComparison.Ordinal);
        if (lost)
        {
            Assert.Contains(game.Toasts, t => t == game.CheckingText);
            Assert.True(game.Http.Requests.Count(r => r.Url == game.ProfileUrl) > profileReads, "the balance was read");
            Assert.Equal(balanceAfter, game.Table.Hud.ServerTotalCoins);
        }
        else
        {
            Assert.DoesNotContain(game.Toasts, t => t == game.CheckingText);
        }
        if (outcome == "401") Assert.DoesNotContain(game.Toasts, t => t.Contains("Unauthorized", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1000L, 100L, 900L, BidCheck.Taken)]
    [InlineData(1000L, 100L, 1000L, BidCheck.NotTaken)]
    [InlineData(1000L, 100L, 640L, BidCheck.Unknown)]
    [InlineData(1000L, 100L, 850L, BidCheck.Unknown)] // a round lost meanwhile: less than before less the bid is no proof
    [InlineData(null, 100L, 900L, BidCheck.Unknown)]
    public void The_balance_tells_what_became_of_a_lost_bid(long? before, long total, long after, BidCheck expected)
    {
        Assert.Equal(expected, TableBid.Judge(before, total, after));
    }
}

/// <summary>One game seen by the bid tests: how it stakes and sends, and what it shows afterwards.</summary>
public abstract class BidGame : IDisposable
{
    public static readonly string[] Names = ["wheel", "roulette", "symbols"];

    public static BidGame Open(string name, long coins) => name switch
    {
        "wheel" => new WheelBidGame(coins),
        "roulette" => new RouletteBidGame(coins),
        "symbols" => new SymbolBidGame(coins),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    private readonly List<string> _hudToasts = [];

    /// <summary>What the player was told, in order.</summary>
    public virtual IReadOnlyList<string> Toasts => _hudToasts;
    public abstract TableContext Table { get; }
    public abstract FakeHttpHandler Http { get; }

    /// <summary>The statuses the session was asked to judge.</summary>
    public abstract IReadOnlyList<int> SessionChecks { get; }
    public abstract string BidUrl { get; }
    public abstract string ProfileUrl { get; }
    public abstract string AcceptedBody { get; }
    public abstract string CheckingText { get; }

    /// <summary>The stake shows as the server's.</summary>
    public abstract bool ShowsPlaced { get; }

    public abstract void SetProfile(long coins);
    public abstract void StakeAndSend(long amount);
    public abstract void Until(Func<bool> condition, string what);
    public abstract void Settle();

    /// <summary>The words the game tells the player last for <paramref name="outcome"/>; null when it says nothing.</summary>
    public abstract string? Told(string outcome);

    protected void ListenToToasts() => Table.Hud.Toasted += (text, _) => _hudToasts.Add(text);

    public abstract void Dispose();
}

internal sealed class WheelBidGame : BidGame
{
    private readonly OrvikRig _rig;

    public WheelBidGame(long coins)
    {
        _rig = new OrvikRig(coins: coins);
        ListenToToasts();
        _rig.NewRound();
    }

    public override TableContext Table => _rig.Table;
    public override FakeHttpHandler Http => _rig.Http;
    public override IReadOnlyList<int> SessionChecks => _rig.Session.ExpiredChecks;
    public override string BidUrl => _rig.GameUrl(OrvikApiManager.BidPath);
    public override string ProfileUrl => OrvikRig.BaseUrl + "api/users/profile";
    public override string AcceptedBody => """{"success":true,"message":"Bid placed","data":{"roundNumber":1}}""";
    public override string CheckingText => OrvikApiManager.BidCheckingToast;
    public override bool ShowsPlaced => _rig.Board.SubmittedBetData.Count == 1 && _rig.View.Bets[3] == 100 && _rig.Board.BetData.Count == 0;

    public override void SetProfile(long coins) => _rig.SetProfile(coins);

    public override void StakeAndSend(long amount)
    {
        _rig.Chip((int)amount);
        _rig.Tap(3);
        _rig.View.ClickBetOk();
    }

    public override string? Told(string outcome) => outcome switch
    {
        "accepted" => "Bid placed",
        "refused" => "Round closed",
        "401" => null,
        "lost, found not taken" => OrvikApiManager.BidFailedToast,
        _ => OrvikApiManager.BidConfirmedToast,
    };

    public override void Until(Func<bool> condition, string what) => _rig.Until(condition, what);

    public override void Settle() => _rig.Settle();

    public override void Dispose() => _rig.Dispose();
}

internal sealed class RouletteBidGame : BidGame
{
    private readonly BrelkoRig _rig;

    public RouletteBidGame(long coins)
    {
        _rig = new BrelkoRig(coins);
        ListenToToasts();
        _rig.NewRound(45);
        _rig.Timer(40);
    }

    public override TableContext Table => _rig.Game.Table;
    public override FakeHttpHandler Http => _rig.Http;
    public override IReadOnlyList<int> SessionChecks => _rig.Session.ExpiredChecks;
    public override string BidUrl => BrelkoRig.BetUrl;
    public override string ProfileUrl => BrelkoRig.ProfileUrl;
    public override string AcceptedBody => """{"success":true,"message":"Bets placed successfully","data":{"roundNumber":1}}""";
    public override string CheckingText => "Checking your bet with the server...";
    public override bool ShowsPlaced => _rig.Stakes.IsConfirmed("NUMBER|7");

    public override void SetProfile(long coins) => _rig.SetProfile(coins);

    public override void StakeAndSend(long amount)
    {
        _rig.Stakes.SelectChip((int)amount);
        _rig.Stakes.PlaceBet("NUMBER|7");
        _rig.Host.Click("brelko-betok");
    }

    public override string? Told(string outcome) => outcome switch
    {
        "refused" => "Round closed",
        "401" => null,
        "lost, found not taken" => global::OrvikApp.Brelko.BrelkoApiManager.NotReachedText,
        _ => "Bets placed successfully",
    };

    public override void Until(Func<bool> condition, string what) => _rig.Until(condition, what);

    public override void Settle() => _rig.Host.Step(5);

    public override void Dispose() => _rig.Dispose();
}

internal sealed class SymbolBidGame : BidGame
{
    private readonly TamselRig _rig;

    public SymbolBidGame(long coins)
    {
        _rig = new TamselRig(coins: coins);
        _rig.Timer(7, "bidding", 40);
    }

    // The symbol game tells through its own screen: toasts, and the reason its chips were not taken.
    public override IReadOnlyList<string> Toasts => [.. _rig.View.Toasts.Select(t => t.Text), .. _rig.View.Rejections.OfType<string>()];
    public override TableContext Table => _rig.Game.Table;
    public override FakeHttpHandler Http => _rig.Http;
    public override IReadOnlyList<int> SessionChecks => _rig.Session.ExpiredChecks;
    public override string BidUrl => TamselRig.BaseUrl + "api/tamsel/bid";
    public override string ProfileUrl => TamselRig.BaseUrl + "api/users/profile";
    public override string AcceptedBody => """{"success":true,"message":"Bet placed","data":{"ticketId":"123456000001","roundNumber":7,"currentBalance":900}}""";
    public override string CheckingText => "NO ANSWER - CHECKING YOUR BET...";
    public override bool ShowsPlaced => _rig.Controller.RoundStakeTotal == 100 && _rig.View.Board.PendingTotal == 0;

    public override void SetProfile(long coins) => _rig.Balance(coins, 0);

    public override void StakeAndSend(long amount)
    {
        _rig.Stake((3, (int)amount));
        _rig.View.Bet();
    }

    public override string? Told(string outcome) => outcome switch
    {
        "refused" => "ROUND CLOSED",
        "401" => null,
        "lost, found not taken" => "BET NOT PLACED - CHIPS ARE STILL ON THE BOARD",
        _ => "BET ACCEPTED 100",
    };

    public override void Until(Func<bool> condition, string what) =>
        Assert.True(_rig.Host.UntilReal(condition), "timed out waiting for " + what);

    public override void Settle() => _rig.Settle();

    public override void Dispose() => _rig.Dispose();
}
