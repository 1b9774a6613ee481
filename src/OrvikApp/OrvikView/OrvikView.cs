using Engine.Scenes;
using Engine.Timing;
using Engine.Ui;
using OrvikApp.Orvik;

namespace Orvik.UI;

/// <summary>
/// The wheel game's stage: binds to the scene's UI document by element names and classes and
/// animates it. It knows nothing of rounds or money; the HUD, board and wheel drive it and listen
/// to its events. Missing elements are skipped everywhere.
/// </summary>
public sealed partial class OrvikView : Behaviour, IOrvikStageView
{
    public static readonly int[] ChipValues = [1, 5, 10, 50, 100, 500, 1000, 5000];
    public const string k_RootClass = "ov-root";
    public const string k_ChipSelectedClass = "ov-chip--selected";
    public const string k_NumberGreenClass = "ov-number--green";
    public const string k_FlashClass = "ov-btn--flash";
    public const string k_PrevClass = "ov-btn--prev";
    public const string k_OnClass = "ov-on";
    public const string k_StatusRegularClass = "ov-status__text--regular";
    public const string k_GlitterClass = "ov-number__glitter";
    public const string k_TwinklesName = "ov-twinkles";
    public const int k_MaxResults = 10;
    public const int k_BallLoopFrames = WheelMath.BallLoopFrames;
    public const int k_GlitterFrames = 4;
    public const int k_ArtTopNumber = WheelMath.ArtTopNumber;
    private const float TouchEchoSeconds = 1f;

    private static readonly string[] _ballRestClasses = MakeClasses("ov-ball--rest-", 4);

    /// <summary>The scene's UI document (any element above the "ov-root" element). Scene setting.</summary>
    public Element? _document;

    // Scene settings, with the defaults the component is created with.
    public string m_ScoreFormat = "0.00";
    public float m_SpinDuration = 5f;
    public int m_SpinTurns = 3;
    public float m_SpinEasePower = 1.7f;
    public float m_InnerRingRatio = 1f;
    public float m_CenterRingRatio = 1f;
    public float m_BallFps = 24f;
    public float m_BetButtonBlink = 0.133f;
    public float m_TakeBlink = 0.167f;
    public float m_WinNumberBlink = 0.183f;
    public float m_PointerGemBlink = 0.25f;
    public float m_TimeGlowBlink = 0.133f;
    public float m_GlitterInterval = 0.1f;
    public int m_CollectSteps = 10;
    public float m_CollectStepSeconds = 0.083f;
    public bool m_Twinkle = true;
    /// <summary>Shortest and longest twinkle period, seconds.</summary>
    public System.Numerics.Vector2 m_TwinklePeriod = new(0.6f, 1.4f);

    public event Action? TakeClicked;
    public event Action? CancelBetClicked;
    public event Action? CancelSpecificBetClicked;
    public event Action? BetOkClicked;
    public event Action? InfoClicked;
    public event Action? ExitClicked;
    public event Action<int>? NumberClicked;
    public event Action<int>? ChipSelected;

    /// <summary>The bound root element; null while unbound.</summary>
    public Element? Root { get; private set; }
    public int SelectedChip { get; private set; } = 1;
    public BetButtonMode BetButton { get; private set; } = BetButtonMode.BetOk;
    public BallFace Face { get; private set; } = BallFace.SilverChest;
    public bool IsSpinning => m_Spin.active;
    public bool IsCollecting => m_Collect.active;
    public int NumberUnderPointer => WheelMath.NumberUnderPointer(m_WheelAngle);
    public IReadOnlyList<int> LastResults => m_Results;

    /// <summary>The wheel's rotation in degrees.</summary>
    public float WheelAngle => m_WheelAngle;

    /// <summary>The class the ball shows now (a spin frame or a rest face).</summary>
    public string BallClass => m_BallClass;

    /// <summary>The number that flashes as the winner, -1 for none.</summary>
    public int WinningNumber => m_WinNumber;

    private TextElement? m_Score, m_Winner, m_LastTen, m_Status, m_TotalBet;
    private SevenSegmentDisplay? m_Time;
    private Element? m_WheelNumbers, m_WheelInner, m_WheelCenter, m_Ball, m_PointerGem, m_TimeGlow;
    private Button? m_BetOkButton, m_TakeButton, m_CancelButton, m_CancelSpecificButton;
    private readonly Dictionary<int, Button> m_Chips = new();
    private readonly HashSet<int> _hiddenChips = [];
    private readonly Button?[] m_Numbers = new Button?[10];
    private readonly Element?[] m_Glitter = new Element?[10];
    private readonly float[] m_TouchedAt = [-9f, -9f, -9f, -9f, -9f, -9f, -9f, -9f, -9f, -9f];
    private readonly TextElement?[] m_BetAmounts = new TextElement?[10];
    private readonly bool[] m_HasBet = new bool[10];
    private readonly List<int> m_Results = new(k_MaxResults + 1);
    // The twinkles are the sprites of one group: animating them restyles nothing.
    private SpriteGroup? m_Twinkles;
    private float[] m_TwinklePhase = [];
    private float[] m_TwinkleSpeed = [];
    private readonly Random m_Random = new();
    private float m_WheelAngle;
    private string m_BallClass = string.Empty;
    private bool m_BetButtonBlinking, m_TakeBlinking, m_GemBlinking, m_TimeGlowOn;
    private int m_WinNumber = -1;
    private int m_GlitterFrame = -1;
    private int _ballFrame = -1;
    private readonly Engine.Ui.Rendering.Texture?[] _ballArt = new Engine.Ui.Rendering.Texture?[k_BallLoopFrames];
    private readonly Engine.Ui.Rendering.Texture?[] _glitterArt = new Engine.Ui.Rendering.Texture?[k_GlitterFrames];
    private float m_Clock;
    private SpinState m_Spin;
    private CollectState m_Collect;
    private int _shownSeconds = int.MinValue;

    protected override void OnEnable() => Bind();

    protected override void OnDisable() => Unbind();

    protected override void Update()
    {
        if (Root is null)
            return;
        Step(Time.deltaTime);
    }

    private static string[] MakeClasses(string prefix, int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++)
            names[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
