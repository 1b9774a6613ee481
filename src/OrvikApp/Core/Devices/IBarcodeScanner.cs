namespace OrvikApp.Core;

/// <summary>A ticket scanner: raises each scanned code once, on the main loop.</summary>
public interface IBarcodeScanner
{
    event Action<string>? Scanned;

    /// <summary>
    /// True while typed characters may still turn out to be a scan: hold them back from digit keys and
    /// fields until it is false again (or the code was scanned).
    /// </summary>
    bool IsCollecting { get; }
}
