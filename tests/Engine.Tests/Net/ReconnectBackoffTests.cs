/*
 * Checks the reconnect delay with fixed random samples, so each row has one exact answer.
 */
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class ReconnectBackoffTests
{
    /// <summary>
    /// The delay doubles per attempt, then jitter is added or subtracted, then the maximum applies.
    /// Attempt 3 gives 8000, less 50% is 4000; capping first would give 2500. Randomisation 7.0
    /// acts as 1.0: 2000 + 2000 = 4000.
    /// </summary>
    [Theory]
    // attempt, jitter sample, sign sample, randomisation, expected ms (base 2000, max 5000)
    [InlineData(1, 0.0, 0.9, 0.5, 2000)]
    [InlineData(1, 1.0, 0.0, 0.5, 1000)]
    [InlineData(1, 1.0, 0.9, 0.5, 3000)]
    [InlineData(2, 0.0, 0.0, 0.5, 4000)]
    [InlineData(2, 0.5, 0.9, 0.5, 5000)]
    [InlineData(2, 1.0, 0.9, 0.5, 5000)]
    [InlineData(3, 0.0, 0.0, 0.5, 5000)]
    [InlineData(3, 1.0, 0.0, 0.5, 4000)]
    [InlineData(9999, 1.0, 0.9, 0.5, 5000)]
    [InlineData(1, 1.0, 0.9, 0.0, 2000)]
    [InlineData(1, 1.0, 0.9, 7.0, 4000)]
    public void Doubles_from_the_base_delay_with_jitter_and_stays_under_the_maximum(int attempt, double jitter, double sign, double randomization, int expectedMs)
    {
        var delay = ReconnectBackoff.Delay(attempt, TimeSpan.FromMilliseconds(2000), TimeSpan.FromMilliseconds(5000), randomization, jitter, sign);

        Assert.Equal(TimeSpan.FromMilliseconds(expectedMs), delay);
    }
}
