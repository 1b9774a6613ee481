/*
 * Checks the stored form of the operator PIN and the gate that counts wrong tries. Hash makes a
 * text that Verify can check by itself, and OperatorPinGate wraps such a text and adds the limit
 * on tries. The gate is given the time in seconds with each call, so the tests cover a minute's
 * lock without waiting.
 */
using OrvikApp.Operator;

namespace OrvikApp.Tests.Operator;

public sealed class OperatorPinTests
{
    // Few rounds keep the suite quick; the stored form carries its own count.
    private const int Rounds = 1000;
    private static readonly string _hash = OperatorPin.Hash("2468", Rounds);

    [Theory]
    [InlineData("2468", true)]
    [InlineData("2469", false)]
    [InlineData("24680", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_try_opens_only_with_the_pin_that_was_hashed(string? pin, bool opens) =>
        Assert.Equal(opens, OperatorPin.Verify(pin, _hash));

    [Fact]
    public void The_stored_form_keeps_no_pin_and_a_new_salt_each_time()
    {
        string again = OperatorPin.Hash("2468", Rounds);
        Assert.DoesNotContain("2468", _hash, StringComparison.Ordinal);
        Assert.NotEqual(_hash, again);
        // The salt makes the two texts differ, yet the same PIN must pass against either.
        Assert.True(OperatorPin.Verify("2468", again));
        // The scheme and the number of rounds stand in the text itself, so Verify needs only the
        // PIN and this text.
        Assert.StartsWith("pbkdf2-sha256$1000$", _hash, StringComparison.Ordinal);
    }

    /// <summary>
    /// Settings that are missing, empty, a bare PIN, of another scheme, with 10 or 99999999 rounds,
    /// with a salt that is not base64, or without the last part.
    /// </summary>
    public static TheoryData<string?> Unusable => new()
    {
        null,
        "",
        "2468",
        "sha1$1000$c2FsdHNhbHQ=$aGFzaGhhc2hoYXNoaGFzaA==",
        "pbkdf2-sha256$10$c2FsdHNhbHQ=$aGFzaGhhc2hoYXNoaGFzaA==",
        "pbkdf2-sha256$99999999$c2FsdHNhbHQ=$aGFzaGhhc2hoYXNoaGFzaA==",
        "pbkdf2-sha256$1000$not base64!$aGFzaGhhc2hoYXNoaGFzaA==",
        "pbkdf2-sha256$1000$c2FsdHNhbHQ=",
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_malformed_setting_opens_nothing_and_counts_as_no_pin(string? stored)
    {
        Assert.False(OperatorPin.Verify("2468", stored));
        Assert.False(new OperatorPinGate(stored).HasPin);
        // The answer is NoPin and not Wrong, so a caller can tell an unusable setting from a
        // mistyped PIN.
        Assert.Equal(OperatorPinResult.NoPin, new OperatorPinGate(stored).Try("2468", 0));
    }

    /// <summary>
    /// Three digits, thirteen digits, a letter, and four digits of another script, which
    /// char.IsDigit would accept.
    /// </summary>
    [Theory]
    [InlineData("123")]
    [InlineData("1234567890123")]
    [InlineData("12a4")]
    [InlineData("١٢٣٤")]
    public void Only_four_to_twelve_plain_digits_make_a_pin(string pin) =>
        Assert.Throws<ArgumentException>(() => OperatorPin.Hash(pin, Rounds));

    [Fact]
    public void Five_wrong_tries_lock_every_try_for_a_minute_then_the_right_one_opens()
    {
        var gate = new OperatorPinGate(_hash);
        for (int i = 1; i < OperatorPinGate.MaxTries; i++)
        {
            Assert.Equal(OperatorPinResult.Wrong, gate.Try("0000", i));
            Assert.Equal(OperatorPinGate.MaxTries - i, gate.TriesLeft);
        }
        // The fifth wrong try, at 10 s, locks until 70 s. The refused tries at 20 and 69.9 do not
        // extend the lock, so the right PIN opens at exactly 70.
        Assert.Equal(OperatorPinResult.Locked, gate.Try("0000", 10));
        Assert.Equal(OperatorPinResult.Locked, gate.Try("2468", 20));
        Assert.Equal(60, gate.SecondsLocked(10));
        Assert.Equal(OperatorPinResult.Locked, gate.Try("2468", 69.9));
        Assert.Equal(OperatorPinResult.Open, gate.Try("2468", 70));
    }

    [Fact]
    public void The_right_pin_starts_the_count_of_wrong_tries_afresh()
    {
        var gate = new OperatorPinGate(_hash);
        for (int i = 0; i < OperatorPinGate.MaxTries - 1; i++) gate.Try("0000", i);
        Assert.Equal(OperatorPinResult.Open, gate.Try("2468", 5));
        // Four more wrong tries. Had the count not started again, the first of them would be the
        // fifth and would lock.
        for (int i = 0; i < OperatorPinGate.MaxTries - 1; i++)
            Assert.Equal(OperatorPinResult.Wrong, gate.Try("0000", 6 + i));
    }
}
