namespace Orvik.UI;

/// <summary>How the stage meets screens of another aspect than its design.</summary>
public enum FitMode
{
    /// <summary>Always scale the design to fit, with free space around it.</summary>
    FitExact = 0,

    /// <summary>Always fill the screen.</summary>
    Spread = 1,

    /// <summary>Fit, but spread in landscape when the screen is wider than the design.</summary>
    Auto = 2,
}
