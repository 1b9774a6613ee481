using OrvikApp.Brelko;

namespace OrvikApp.BrelkoView;

/// <summary>
/// One run of the ring and the ball to a pocket: the ring turns counter-clockwise at least three
/// times, the ball runs four turns clockwise to the stop angle, both on the same progress curve.
/// </summary>
public sealed class BrelkoSpin
{
    public const double DefaultStopAngle = 350;

    private double _startRing, _endRing, _stopAngle, duration, _fastShare;

    public bool Active { get; private set; }
    public double Elapsed { get; private set; }
    public double Ring { get; private set; }
    public double Ball { get; private set; }

    public void Start(double currentRing, double pocketAngle, double seconds, double stop = DefaultStopAngle, double fastSpinPortion = 0.55, double offset = 0)
    {
        _startRing = currentRing;
        _stopAngle = stop;
        duration = Math.Max(0.1, seconds);
        _fastShare = fastSpinPortion;
        _endRing = BrelkoWheelMath.EndRingAngle(currentRing, pocketAngle, stop, offset);
        Elapsed = 0;
        Active = true;
        Sample();
    }

    /// <summary>Advances by a frame; true on the frame the spin ends.</summary>
    public bool Advance(double deltaSeconds)
    {
        if (!Active) return false;
        Elapsed = Math.Min(duration, Elapsed + Math.Max(0, deltaSeconds));
        Sample();
        if (Elapsed < duration) return false;
        Active = false;
        return true;
    }

    public void Cancel() => Active = false;

    private void Sample()
    {
        double p = BrelkoWheelMath.SpinProgress(Elapsed / duration, _fastShare);
        Ring = _startRing + p * (_endRing - _startRing);
        Ball = BrelkoWheelMath.Normalize(_stopAngle - 1440 + 1440 * p);
    }
}
