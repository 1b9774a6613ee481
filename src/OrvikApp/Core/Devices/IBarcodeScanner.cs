namespace OrvikApp.Core;

/// <summary>A ticket scanner: raises each scanned code once, on the main loop.</summary>
public interface IBarcodeScanner
{
    event Action<string>? Scanned;
}
