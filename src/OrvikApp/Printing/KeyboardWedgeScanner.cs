using Engine.Input;
using Engine.Scenes;
using Engine.Timing;
using OrvikApp.Core;
using OrvikApp.Tamsel;

namespace OrvikApp.Printing;

/// <summary>
/// The keyboard-wedge ticket scanner: watches every frame's typed text for a scanner's burst and
/// raises the code. Lives for the whole run, ahead of every scene's components, so a game sees the
/// scan state before it reads this frame's digit keys. The program registers it as the tables'
/// scanner device.
/// </summary>
public sealed class KeyboardWedgeScanner : Behaviour, IBarcodeScanner
{
    private readonly BarcodeScanDetector _detector = new();

    public event Action<string>? Scanned;

    public bool IsCollecting => _detector.IsCollecting;

    /// <summary>A scanner on its own object that survives scene loads.</summary>
    public static KeyboardWedgeScanner Create()
    {
        var go = new GameObject("TicketScanner");
        Objects.DontDestroyOnLoad(go);
        return go.AddComponent<KeyboardWedgeScanner>();
    }

    protected override void Update()
    {
        // Fed every frame, also without text: the detector tells a pause from the frames it sees.
        if (_detector.Feed(Input.inputString, Time.unscaledTime) is { } code) Scanned?.Invoke(code);
    }
}
