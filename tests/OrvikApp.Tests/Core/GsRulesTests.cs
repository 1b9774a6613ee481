/*
 * Tables for three static helpers of GS that need no host: whether a remembered coin count belongs
 * to the current token, whether two device ids differ, and how an id is shortened.
 */
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class GsRulesTests
{
    /// <summary>
    /// -1 means "not known", while 0 is a real count. Two empty or two null tokens are equal but
    /// still give -1.
    /// </summary>
    [Theory]
    [InlineData("tok", "tok", 0L, 0L)]
    [InlineData("tok", "tok", 1250L, 1250L)]
    [InlineData("tok", "other", 50L, -1L)]
    [InlineData("", "", 50L, -1L)]
    [InlineData(null, null, 50L, -1L)]
    [InlineData("tok", "tok", -1L, -1L)]
    [InlineData("tok", null, 10L, -1L)]
    [InlineData("tok", "TOK", 10L, -1L)]
    public void KnownCoinsFor(string? current, string? remembered, long coins, long expected) =>
        Assert.Equal(expected, GS.KnownCoinsFor(current, remembered, coins));

    /// <summary>
    /// A missing id on either side counts as the same device, so an incomplete reply is no ground
    /// for a logout.
    /// </summary>
    [Theory]
    [InlineData("abc-123", "ABC-123", false)]
    [InlineData("  abc-123 ", "abc-123", false)]
    [InlineData("", "abc", false)]
    [InlineData("abc", "", false)]
    [InlineData(null, "abc", false)]
    [InlineData("abc", null, false)]
    [InlineData("abc", "abd", true)]
    [InlineData("device-new-0002", "device-this-0001", true)]
    public void IsOtherDevice(string? server, string? self, bool expected) =>
        Assert.Equal(expected, GS.IsOtherDevice(server, self));

    /// <summary>
    /// Eight characters stay whole; the ninth brings the cut and the dots.
    /// </summary>
    [Theory]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e", "0f8fad5b...")]
    [InlineData("abcde", "abcde")]
    [InlineData("12345678", "12345678")]
    [InlineData("123456789", "12345678...")]
    [InlineData("", "-")]
    [InlineData(null, "-")]
    public void Short(string? id, string expected) => Assert.Equal(expected, GS.Short(id));
}
