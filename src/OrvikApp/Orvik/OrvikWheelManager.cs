using Engine.Hosting;
using Engine.Audio;
using Engine.Logging;
using Engine.Scenes;
using Orvik.UI;
using OrvikApp.Core;
using OrvikApp.Interfaces;

namespace OrvikApp.Orvik;

/// <summary>Turns the server's result into a spin of the stage's wheel and settles the round when it lands.</summary>
public sealed class OrvikWheelManager : Behaviour
{
    public const int BallLoops = 5;
    public const float SoundSpinUp = 0.1275f;
    public const float SoundFastEnd = 0.7154f;
    public const float SoundSlowStart = 0.7321f;
    public const float SoundSlowRatio = 0.6045f;
    public const float FallbackSpinSeconds = 4f;

    // The profile in double precision; the float constants above name the same points.
    private const double SpinUp = 0.1275;
    private const double FastEnd = 0.7154;
    private const double SlowStart = 0.7321;
    private const double SlowRatio = 0.6045;
    private const double BrakeSpan = SlowStart - FastEnd;
    private const double CoastSpan = 1.0 - SlowStart;

    // Travel at the end of each part, in units of full speed times the whole duration.
    private const double RampTravel = SpinUp / 2;
    private const double FastEndTravel = FastEnd - SpinUp + RampTravel;
    private const double BrakeTravel = FastEndTravel + BrakeSpan * (1 + SlowRatio) / 2;
    private const double CoastScale = SlowRatio * CoastSpan;
    private const double WholeTravel = BrakeTravel + CoastScale / 2;

    /// <summary>Scene settings.</summary>
    public float _spinDuration = 6.7f;
    public int _spinTurns = 6;
    public AudioClip? customSpinSound;
    public AudioClip? winSound;

    private IOrvikStageView? _view;
    private OrvikUIManager? _hud;
    private OrvikBetManager? _board;
    private OrvikManager? _controller;
    private TableSounds _sounds = TableSounds.Silent;
    private int _wheelResultVal = -1;
    private bool _isJokerRound;
    public bool isSpinning;

    /// <summary>The server's spin time, used only when the scene sets no spin duration.</summary>
    public float ServerSpinTime { get; set; }

    /// <summary>The pending result, -1 when none.</summary>
    public int WheelResultVal
    {
        get => _wheelResultVal;
        set => _wheelResultVal = value;
    }

    public bool IsJokerRound
    {
        get => _isJokerRound;
        set => _isJokerRound = value;
    }

    internal void Wire(IOrvikStageView view, OrvikUIManager hud, OrvikBetManager board, OrvikManager controller, TableSounds sounds)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
        _board = board ?? throw new ArgumentNullException(nameof(board));
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _sounds = sounds ?? throw new ArgumentNullException(nameof(sounds));
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The scene's wheel, for outside code (tests, benchmarks).</summary>
    private static readonly WorldLocal<OrvikWheelManager?> _instanceSlot = new();

    public static OrvikWheelManager? instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    /// <summary>Spins to the pending result; nothing while a spin runs (the result then waits for the next preview).</summary>
    public void Spin()
    {
        if (_wheelResultVal < 0 || isSpinning) return;
        int n = _wheelResultVal;
        _wheelResultVal = -1;
        if (n > 9)
        {
            Log.Error("Index must be 0-9!");
            return;
        }

        float duration = _spinDuration > 0 ? _spinDuration : ServerSpinTime > 0 ? ServerSpinTime : FallbackSpinSeconds;
        ServerSpinTime = 0;
        isSpinning = true;
        if (_controller is not null) _controller.isWheelSpinning = true;
        // Spin clips are short: the clip repeats until the wheel stops.
        if (customSpinSound is not null) _sounds.CustomSpinner(customSpinSound, loop: true);
        else _sounds.Spinner();

        if (_view is null)
        {
            // Nothing to animate: settle the round at once.
            OnSpinLanded(n);
            return;
        }
        var face = _isJokerRound ? BallFace.Man : BallFace.SilverChest;
        _view.SpinTo(n, face, duration, _spinTurns, BallLoops, SpinProfile, () => OnSpinLanded(n));
    }

    /// <summary>Duration the next spin takes with the current settings.</summary>
    public float NextSpinDuration =>
        _spinDuration > 0 ? _spinDuration : ServerSpinTime > 0 ? ServerSpinTime : FallbackSpinSeconds;

    public void OnSpinLanded(int wheelNumber)
    {
        if (customSpinSound is not null) _sounds.StopCustomSpinner(customSpinSound);
        else _sounds.StopSpinner();
        isSpinning = false;
        Log.Info("Wheel Result = " + wheelNumber);

        _hud?.RememberLanded(wheelNumber);
        var board = _board;
        board?.StartWinningButtonBlink(wheelNumber);
        _controller?.SpinCompleted();

        int slot = WheelNumberMap.ToUiIndex(wheelNumber);
        bool won = board is not null && board.SubmittedBetData.Exists(b => b.bidNumber == slot && b.amount > 0);
        board?.RecordRoundOutcome(won);

        if (!won) _sounds.RoundOverWithoutWin();
        else if (winSound is not null) _sounds.Play(winSound);
        else _sounds.RoundOverWithWin();
    }

    /// <summary>
    /// The wheel's travelled fraction (0-1) after the elapsed fraction u of the spin, following the
    /// spinner sound: a half-cosine spin-up, full speed, a short brake and a half-cosine coast to rest.
    /// </summary>
    public static float SpinProfile(float u)
    {
        if (!(u > 0)) return 0f;
        if (u >= 1) return 1f;
        double x = u;
        double travelled;
        if (x <= SpinUp)
        {
            double p = x / SpinUp;
            travelled = SpinUp * (p / 2 - Math.Sin(Math.PI * p) / (2 * Math.PI));
        }
        else if (x <= FastEnd)
        {
            travelled = x - SpinUp + RampTravel;
        }
        else if (x <= SlowStart)
        {
            double w = x - FastEnd;
            travelled = FastEndTravel + w * (1 - (1 - SlowRatio) * w / (2 * BrakeSpan));
        }
        else
        {
            double a = (x - SlowStart) / CoastSpan;
            travelled = BrakeTravel + CoastScale * (a / 2 + Math.Sin(Math.PI * a) / (2 * Math.PI));
        }
        return (float)Math.Clamp(travelled / WholeTravel, 0, 1);
    }
}
