namespace Engine.Net;

/// <summary>Retry delays: exponential from the base delay, jittered, capped at the maximum.</summary>
internal static class ReconnectBackoff
{
    /// <param name="attempt">1 for the first retry.</param>
    /// <param name="jitterSample">0..1, how much of the jitter range is used.</param>
    /// <param name="signSample">0..1, below 0.5 shortens the delay, otherwise lengthens it.</param>
    public static TimeSpan Delay(int attempt, TimeSpan baseDelay, TimeSpan maxDelay, double randomization,
        double jitterSample, double signSample)
    {
        double ms = Math.Max(0, baseDelay.TotalMilliseconds) * Math.Pow(2, Math.Clamp(attempt - 1, 0, 30));
        double factor = double.IsNaN(randomization) ? 0 : Math.Clamp(randomization, 0, 1);
        if (factor > 0)
        {
            double deviation = Math.Floor(Math.Clamp(jitterSample, 0, 1) * factor * ms);
            ms = signSample < 0.5 ? ms - deviation : ms + deviation;
        }
        ms = Math.Min(ms, Math.Max(0, maxDelay.TotalMilliseconds));
        return TimeSpan.FromMilliseconds(Math.Max(0, ms));
    }

    public static TimeSpan Delay(int attempt, SocketOptions options, Random random) =>
        Delay(attempt, options.ReconnectionDelay, options.ReconnectionDelayMax, options.RandomizationFactor,
            random.NextDouble(), random.NextDouble());
}
