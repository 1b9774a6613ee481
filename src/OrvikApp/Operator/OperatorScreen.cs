using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Platform;
using Engine.Scenes;
using Engine.Timing;
using OrvikApp.Core;
using OrvikApp.Tamsel;

namespace OrvikApp.Operator;

/// <summary>
/// The operator screen over whatever scene runs: opened by Ctrl+Alt+O (a player's keypad has no such
/// keys) or by holding a finger on the screen's top-left corner, behind the operator PIN. It lives for
/// the whole run and is created before every other component, so while it is open it takes the
/// frame's keys and typed text before the scanner and the games can read them.
/// </summary>
public sealed partial class OperatorScreen : Behaviour
{
    public const int SortingOrder = 31000;
    public const double CornerHoldSeconds = 3;
    public const float CornerPixels = 96;

    private static readonly WorldLocal<OperatorScreen?> _current = new();

    private OperatorSettings _settings = OperatorSettings.Off;
    private IOperatorDesk? _desk;
    private TamselReceiptPrinter? _printer;
    private string _backendUrl = "";
    private OperatorPinGate _gate = new(null);
    private readonly BarcodeScanDetector _scanDetector = new();
    private double _cornerSince = double.NaN;
    private GS? _session;
    private OrvikApp.Managers.UpdateManager? _updates;
    private TimeProvider _clock = TimeProvider.System;

    // Gone with the run's end; what the screen shows then is "nobody" and "no update check".
    private GS? Session => _session is { IsDestroyed: false } s ? s : null;

    private OrvikApp.Managers.UpdateManager? Updates => _updates is { IsDestroyed: false } u ? u : null;

    /// <summary>The run's operator screen, or null when none was made.</summary>
    public static OperatorScreen? Current => _current.Value is { IsDestroyed: false } s ? s : null;

    /// <summary>True while the PIN pad or the screen is up: nothing below it gets keys.</summary>
    public bool IsOpen => _stage != Stage.Closed;

    public bool IsUnlocked => _stage == Stage.Open;

    public OperatorSettings Settings => _settings;

    /// <summary>
    /// Makes the run's operator screen on its own object that survives scene loads. Call before any
    /// other component is made, so it reads each frame's input first.
    /// </summary>
    public static OperatorScreen Create(OperatorSettings settings, IOperatorDesk desk, string backendUrl, TamselReceiptPrinter? printer)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(desk);
        var go = new GameObject("OperatorScreen");
        Objects.DontDestroyOnLoad(go);
        var screen = go.AddComponent<OperatorScreen>();
        screen._settings = settings;
        screen._desk = desk;
        screen._printer = printer;
        screen._backendUrl = backendUrl ?? "";
        screen._gate = new OperatorPinGate(settings.PinHash);
        screen._realityMinutes = RealityCheckMinutesStored(settings.RealityCheckMinutes);
        KioskMode.IsOn = settings.Kiosk;
        if (settings.Kiosk && !screen._gate.HasPin)
            Log.Warning("[Operator] Kiosk mode without an operator PIN: the operator screen is off, so the terminal can only be ended from outside. Set OperatorPinHash (make one with: Nalbo --hash-operator-pin).");
        return screen;
    }

    /// <summary>
    /// The run's session (account, socket, session clock), its self-updater (none: no update check) and
    /// clock. The screen is made before them, so it reads each frame's keys first, and is handed them
    /// once they exist.
    /// </summary>
    public void Wire(GS session, OrvikApp.Managers.UpdateManager? updates, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(clock);
        _session = session;
        _updates = updates;
        _clock = clock;
    }

    /// <summary>The operator screen needs a PIN; only outside a kiosk, where anybody can close the window anyway, it opens without one.</summary>
    public bool CanOpen => _gate.HasPin || !_settings.Kiosk;

    protected override void Awake()
    {
        if (Current is not null && Current != this)
        {
            Objects.Destroy(gameObject);
            return;
        }
        _current.Value = this;
    }

    protected override void OnDestroy()
    {
        if (_current.Value == this) _current.Value = null;
    }

    protected override void Update()
    {
        var input = Input.State;
        double now = Time.unscaledTime;
        WatchSession(now);
        if (!IsOpen)
        {
            if (ChordPressed(now) || CornerHeld(now)) Open();
            return;
        }
        if (_stage == Stage.Pin) HandlePinKeys(input, now);
        else HandleOpenKeys(input, now);
        Refresh(now);
        // What the operator keyed in stays here: no game, field or scanner below sees it.
        input.EndFrame();
        Input.Apply(input);
    }

    // A quick chord spreads over frames, and a modifier's release can be seen before the key it
    // modifies: a modifier down a moment ago still counts.
    private const double ChordSlackSeconds = 0.3;
    private double _ctrlAt = double.NegativeInfinity;
    private double _altAt = double.NegativeInfinity;

    private bool ChordPressed(double now)
    {
        if (Down(Key.LeftControl, Key.RightControl)) _ctrlAt = now;
        if (Down(Key.LeftAlt, Key.RightAlt)) _altAt = now;
        return Input.GetKeyDown(Key.O) && now - _ctrlAt <= ChordSlackSeconds && now - _altAt <= ChordSlackSeconds;
    }

    private static bool Down(Key left, Key right) =>
        Input.GetKey(left) || Input.GetKey(right) || Input.GetKeyDown(left) || Input.GetKeyDown(right);

    private bool CornerHeld(double now)
    {
        var p = Input.mousePosition;
        if (!Input.GetMouseButton(0) || p.X > CornerPixels || p.Y > CornerPixels)
        {
            _cornerSince = double.NaN;
            return false;
        }
        if (double.IsNaN(_cornerSince)) _cornerSince = now;
        if (now - _cornerSince < CornerHoldSeconds) return false;
        _cornerSince = double.NaN;
        return true;
    }

    /// <summary>Shows the PIN pad (or, outside a kiosk without a PIN, the screen itself).</summary>
    public void Open()
    {
        if (IsOpen) return;
        if (!CanOpen)
        {
            Log.Warning("[Operator] The operator screen was asked for, but no operator PIN is set.");
            return;
        }
        BuildLayer();
        _pin.Clear();
        UiCanvas.System?.SetFocus(null);
        if (_gate.HasPin) ShowPinPad();
        else ShowScreen();
        GameLog.Log("[Operator] asked for");
    }

    /// <summary>Back to the terminal as it was.</summary>
    public void Leave()
    {
        if (!IsOpen) return;
        _stage = Stage.Closed;
        _pin.Clear();
        _scanDetector.Reset();
        if (_canvas is not null) _canvas.gameObject.SetActive(false);
        GameLog.Log("[Operator] left");
    }
}
