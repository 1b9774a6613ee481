namespace OrvikApp.Interfaces;

/// <summary>
/// The round countdown shown by a HUD, smoothed over the server's whole-second timer packets.
/// All times are seconds of the unscaled monotonic clock.
/// </summary>
public sealed class CountdownClock
{
    /// <summary>An end time this much earlier than the estimate resets the clock.</summary>
    public const double ResetThreshold = 0.6;

    /// <summary>An end time this much later than the estimate resets the clock.</summary>
    public const double LateResetThreshold = 1.2;

    /// <summary>Number of recent end-time candidates kept.</summary>
    public const int Window = 8;

    /// <summary>Fraction of the gap to the best candidate closed per packet.</summary>
    public const double Follow = 0.1;

    /// <summary>Seconds after the last packet at which the display stops running.</summary>
    public const double SilenceStop = 2.5;

    private double _endsAt = double.NaN;
    private double _lastPacketAt = double.NegativeInfinity;
    private int _shown = -1;
    private readonly double[] _recent = new double[Window];
    private int _recentCount;
    private int _recentNext;

    /// <summary>Whole seconds to display; -1 before anything was shown.</summary>
    public int Shown => _shown;

    /// <summary>Feeds one server timer packet received at <paramref name="now"/>.</summary>
    public void OnServer(int timeLeft, double now)
    {
        double candidate = now + Math.Max(0, timeLeft);
        _lastPacketAt = now;

        _recent[_recentNext] = candidate;
        _recentNext = (_recentNext + 1) % Window;
        if (_recentCount < Window)
        {
            _recentCount++;
        }

        // Network delay only ever makes a packet late, so the earliest candidate is the best guess.
        double best = _recent[0];
        for (int i = 1; i < _recentCount; i++)
        {
            best = Math.Min(best, _recent[i]);
        }

        double gap = candidate - _endsAt;
        if (double.IsNaN(_endsAt) || gap > LateResetThreshold || gap < -ResetThreshold)
        {
            _endsAt = candidate;
            _recent[0] = candidate;
            _recentCount = 1;
            _recentNext = 1;
            return;
        }

        _endsAt += (best - _endsAt) * Follow;
    }

    /// <summary>Recomputes the display; true when <see cref="Shown"/> changed.</summary>
    public bool Advance(double now)
    {
        if (double.IsNaN(_endsAt))
        {
            return false;
        }

        // A silent server freezes the display instead of letting it run down to zero.
        double effectiveNow = Math.Min(now, _lastPacketAt + SilenceStop);
        double left = Math.Ceiling(_endsAt - effectiveNow - 0.000001);
        int s = left < 0 ? 0 : (int)Math.Min(left, int.MaxValue);

        if (s == _shown)
        {
            return false;
        }

        // Jitter guard: never step up by a single second; a new round jumps further and is shown.
        if (_shown >= 0 && s == _shown + 1)
        {
            return false;
        }

        _shown = s;
        return true;
    }

    /// <summary>Back to the state before the first packet.</summary>
    public void Reset()
    {
        _endsAt = double.NaN;
        _lastPacketAt = double.NegativeInfinity;
        _shown = -1;
        Array.Clear(_recent);
        _recentCount = 0;
        _recentNext = 0;
    }
}
