/*
 * Pushes balance events at two game rigs and checks what reaches the screen. Both theories share
 * one table of raw amounts. A readable amount must arrive exactly, while an unreadable one must
 * leave the old balance standing and cause a fresh read over HTTP. Each test counts the balance
 * requests before the push, so the later comparison sees reads made after it.
 */
using OrvikApp.Tests.Brelko;
using OrvikApp.Tests.Tamsel;

namespace OrvikApp.Tests.Rules;

/// <summary>
/// Balances pushed over the roulette's and the symbol game's channels: a 64-bit amount is shown to the
/// last digit; a negative or unreadable one is never shown, and the server's balance is read instead.
/// </summary>
public sealed class SocketBalanceTests
{
    /// <summary>
    /// The first value is pasted into the JSON as it stands, so the entries with inner quotes
    /// arrive as strings and the others as numbers. A null second value means the amount must not
    /// be shown. 9223372036854775807 is the largest long, so the entry one above it overflows and
    /// counts as unreadable.
    /// </summary>
    public static TheoryData<string, string> Amounts => new()
    {
        // 2^53 + 1: through a double it would show ...992.
        { "9007199254740993", "9007199254740993" },
        { "\"9007199254740993\"", "9007199254740993" },
        { "9223372036854775807", "9223372036854775807" },
        { "-500", null! },
        { "\"-500\"", null! },
        { "-9223372036854775808", null! },
        { "9223372036854775808", null! },
        { "\"lots\"", null! },
        { "12.5", null! },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Roulette_balance_update(string coins, string? shown)
    {
        using var rig = new BrelkoRig(coins: 100_000);
        rig.NewRound(45);
        rig.Timer(40);
        int profileReads = rig.RequestsTo(BrelkoRig.ProfileUrl).Count;

        // The same amount fills both fields, so a bad value also tests that no pending winnings
        // appear and no claim is sent.
        rig.Push("balanceUpdate", "{\"success\":true,\"data\":{\"coins\":" + coins + ",\"pendingWinningCoins\":" + coins + ",\"type\":\"round_won\"}}");
        rig.Host.UntilRepliesLanded(TimeSpan.FromSeconds(5), () => rig.Http.Unanswered);
        rig.Host.Step(2);

        var hud = rig.Game.Table.Hud;
        if (shown is not null)
        {
            Assert.Equal(long.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), hud.ServerTotalCoins);
            Assert.Equal(shown + ".00", rig.Stage.ScoreText);
            return;
        }
        // 100000 is the rig's starting balance, so seeing it again shows that the push changed
        // nothing.
        Assert.Equal(100_000, hud.ServerTotalCoins);
        Assert.Equal("100000.00", rig.Stage.ScoreText);
        Assert.Equal(0, hud.PendingWinningCoins);
        Assert.False(rig.Stage.IsTakeShown);
        Assert.Empty(rig.RequestsTo(BrelkoRig.ClaimUrl));
        Assert.True(rig.RequestsTo(BrelkoRig.ProfileUrl).Count > profileReads, "the profile was not read instead");
    }

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Symbol_game_balance_update_and_welcome(string coins, string? shown)
    {
        foreach (var (name, payload) in new[]
                 {
                     ("qz-balanceUpdate", $$"""{"type":"update","balance":{{coins}},"platform":"app"}"""),
                     ("qz-welcome", $$"""{"socketId":"s","authenticated":true,"balance":{{coins}}}"""),
                 })
        {
            // A new rig for each event keeps the balance or the reads of the first from satisfying
            // the checks on the second.
            using var rig = new TamselRig(coins: 1000);
            rig.Timer(7, "bidding", 40);
            int reads = rig.To("api/tamsel/users/winning-balance").Count;

            rig.Push(name, payload, prefixed: false);
            rig.Settle();

            if (shown is not null)
            {
                Assert.Equal(long.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), rig.View.Balance);
                continue;
            }
            Assert.Equal(1000, rig.View.Balance);
            // A bad amount must not cost the player the round, so betting stays open while the
            // balance is read again.
            Assert.True(rig.View.BettingOpen, name + " " + coins + " closed betting");
            Assert.True(rig.To("api/tamsel/users/winning-balance").Count > reads, name + " " + coins + ": the balance was not read instead");
        }
    }
}
