using Engine.Scenes;
using Engine.Timing;
using OrvikApp.Core;

namespace OrvikApp.Tamsel;

/// <summary>
/// A keyboard-wedge scanner: the characters typed each frame go through the scan detector, and a
/// completed burst is raised as one scanned code.
/// </summary>
public sealed class TypedBarcodeScanner : Behaviour, IBarcodeScanner
{
    private readonly BarcodeScanDetector m_Detector = new();

    public event Action<string>? Scanned;

    public bool IsCollecting => m_Detector.IsCollecting;

    protected override void Update()
    {
        // Fed every frame, also without text: the detector tells a pause from the frames it sees.
        if (m_Detector.Feed(Engine.Input.Input.inputString, Time.realtimeSinceStartup) is { } code)
            Scanned?.Invoke(code);
    }
}
