namespace OrvikApp.Brelko;

/// <summary>
/// The double-zero wheel's geometry and the ball's run. Angles are degrees clockwise from the top;
/// the ring's rotation is counter-clockwise positive, so a pocket at angle a sits at orbit angle
/// a + offset - ring.
/// </summary>
public static class BrelkoWheelMath
{
    /// <summary>The pockets clockwise from the top of the unturned ring.</summary>
    public static readonly string[] DisplayedWheelOrder =
    {
        "6", "21", "33", "16", "4", "23", "35", "14", "2", "0", "28", "9", "26", "30", "11", "7", "20", "32", "17",
        "5", "22", "34", "15", "3", "24", "36", "13", "1", "00", "27", "10", "25", "29", "12", "8", "19", "31", "18",
    };

    public const double PocketDegrees = 360.0 / 38;
    public const double FastShare = 0.78;

    /// <summary>"doublezero", "00", "38", "39" are the double zero; "37" is the zero.</summary>
    public static string NormalizeWinningNumber(string? number)
    {
        string t = (number ?? "").Trim();
        if (t.Equals("doublezero", StringComparison.OrdinalIgnoreCase) || t == "00" || t == "38" || t == "39") return "00";
        if (t == "37") return "0";
        return BrelkoSpots.NormalizeNumber(t);
    }

    /// <summary>A last-winners entry as shown: trimmed, and "doublezero" (with any "_" or blanks) as "00".</summary>
    public static string NormalizeHistory(string? value)
    {
        string t = (value ?? "").Trim();
        return string.Equals(t.Replace("_", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal), "doublezero", StringComparison.OrdinalIgnoreCase) ? "00" : t;
    }

    /// <summary>Index of the number's pocket, or -1.</summary>
    public static int PocketIndex(string? number) => Array.IndexOf(DisplayedWheelOrder, NormalizeWinningNumber(number));

    /// <summary>Centre angle of the number's pocket on the unturned ring, or null when it has none.</summary>
    public static double? PocketAngle(string? number)
    {
        int i = PocketIndex(number);
        return i < 0 ? null : PocketDegrees * i + PocketDegrees / 2;
    }

    public static double Normalize(double degrees)
    {
        double r = degrees % 360;
        return r < 0 ? r + 360 : r;
    }

    /// <summary>Fast and linear for the fast share of the time (78% of the path), then easing out.</summary>
    public static double SpinProgress(double t, double fastSpinPortion = 0.55)
    {
        double s = fastSpinPortion is > 0 and < 1 ? fastSpinPortion : 0.55;
        t = Math.Clamp(t, 0, 1);
        if (t <= s) return FastShare * t / s;
        double u = (t - s) / Math.Max(1 - s, 0.0001);
        return Math.Clamp(FastShare + (1 - FastShare) * (1 - Math.Pow(1 - u, 4)), FastShare, 1);
    }

    /// <summary>
    /// Where the ring must end so the pocket stops under the ball at <paramref name="stopAngle"/>: the first
    /// angle congruent to target - stop that is at least three turns past the start.
    /// </summary>
    public static double EndRingAngle(double startRing, double pocketAngle, double stopAngle, double offset = 0)
    {
        double target = Normalize(pocketAngle + offset);
        double wanted = Normalize(target - stopAngle);
        double min = startRing + 3 * 360;
        double k = Math.Ceiling((min - wanted) / 360);
        return wanted + k * 360;
    }

    /// <summary>The orbit angle a pocket shows at with the ring turned by <paramref name="ring"/>.</summary>
    public static double OrbitAngleOf(double pocketAngle, double ring, double offset = 0) =>
        Normalize(Normalize(pocketAngle + offset) - ring);

    /// <summary>Point on the orbit: x to the right, y up (screen code flips y).</summary>
    public static (double X, double Y) OrbitPoint(double degrees, double radiusX, double radiusY)
    {
        double r = degrees * Math.PI / 180;
        return (radiusX * Math.Sin(r), radiusY * Math.Cos(r));
    }
}
