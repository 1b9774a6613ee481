namespace OrvikApp.Operator;

/// <summary>
/// Counts wrong PIN tries: after <see cref="MaxTries"/> in a row the gate refuses every try, right
/// or wrong, for <see cref="LockSeconds"/>. Times are the caller's unscaled clock in seconds.
/// </summary>
public sealed class OperatorPinGate(string? storedHash)
{
    public const int MaxTries = 5;
    public const double LockSeconds = 60;

    private int _wrong;
    private double _lockedUntil = double.NegativeInfinity;

    /// <summary>False when no usable PIN hash is set: there is then no way in.</summary>
    public bool HasPin { get; } = OperatorPin.IsUsable(storedHash);

    public int TriesLeft => MaxTries - _wrong;

    public bool IsLocked(double now) => now < _lockedUntil;

    /// <summary>Whole seconds until tries are taken again; 0 when open.</summary>
    public int SecondsLocked(double now) => IsLocked(now) ? (int)Math.Ceiling(_lockedUntil - now) : 0;

    public OperatorPinResult Try(string? pin, double now)
    {
        if (!HasPin) return OperatorPinResult.NoPin;
        if (IsLocked(now)) return OperatorPinResult.Locked;
        if (OperatorPin.Verify(pin, storedHash))
        {
            _wrong = 0;
            return OperatorPinResult.Open;
        }
        if (++_wrong < MaxTries) return OperatorPinResult.Wrong;
        _wrong = 0;
        _lockedUntil = now + LockSeconds;
        return OperatorPinResult.Locked;
    }
}
