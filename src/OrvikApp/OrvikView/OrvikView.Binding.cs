/*
 * Connects the view to a stage document and disconnects it again. Bind looks up the elements under
 * the root, stores them in the fields that the other methods draw through, and turns clicks and
 * presses into the view's events. Each subscription goes through Hook or HookPointer, which record
 * it so that Unbind can take it off. Enabling, disabling and BindTo drive this, and Root being
 * null marks the view as unbound, which stops Step.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Timing;
using Engine.Ui;
using OrvikApp.Managers;

namespace Orvik.UI;

public sealed partial class OrvikView
{
    /// <summary>
    /// The delegate is kept with its button because removal needs that same delegate; a lambda
    /// written again would not match.
    /// </summary>
    private readonly List<(Button Button, Action Handler)> _hooks = new();
    private readonly List<(Element Element, Action<PointerEvent> Handler, bool Down)> _pointerHooks = new();

    /// <summary>Binds to <paramref name="document"/> (or rebinds to the same), as enabling does.</summary>
    public void BindTo(Element? document)
    {
        // Done even while disabled, so the old document keeps no handlers; a disabled view then
        // binds in OnEnable.
        Unbind();
        _document = document;
        if (isActiveAndEnabled)
            Bind();
    }

    private void Bind()
    {
        // Without this, binding twice would subscribe twice and raise each event twice per click.
        Unbind();
        var root = _document?.Q(className: k_RootClass);
        if (root is null)
        {
            Log.Warning("[OrvikView] The stage document is missing: no element with the class \"" + k_RootClass + "\".");
            return;
        }
        // Set before the first Hook and StageArt call, since both search through Root.
        Root = root;
        m_Clock = 0f;
        m_Score = root.Q<TextElement>("ov-score");
        m_Winner = root.Q<TextElement>("ov-winner");
        m_LastTen = root.Q<TextElement>("ov-last-ten");
        m_Status = root.Q<TextElement>("ov-status");
        m_TotalBet = root.Q<TextElement>("ov-total-bet");
        m_Time = root.Q<SevenSegmentDisplay>("ov-time");
        m_WheelNumbers = root.Q("ov-wheel-numbers");
        m_WheelInner = root.Q("ov-wheel-inner");
        m_WheelCenter = root.Q("ov-wheel-center");
        m_Ball = root.Q("ov-wheel-hub");
        m_PointerGem = root.Q("ov-pointer-gem");
        m_TimeGlow = root.Q("ov-time-glow");
        m_BetOkButton = Hook("ov-bet-ok", () => BetOkClicked?.Invoke());
        m_TakeButton = Hook("ov-take", () => TakeClicked?.Invoke());
        // The game answers a stake and TAKE with their own sounds (chip, coin) instead of the click.
        m_TakeButton?.AddClass(UIClickSound.OwnSoundClass);
        m_CancelButton = Hook("ov-cancel-bet", () => CancelBetClicked?.Invoke());
        m_CancelSpecificButton = Hook("ov-cancel-specific", () => CancelSpecificBetClicked?.Invoke());
        Hook("ov-info", () => InfoClicked?.Invoke());
        Hook("ov-exit", () => ExitClicked?.Invoke());

        m_Chips.Clear();
        foreach (int value in ChipValues)
        {
            int v = value;
            var chip = Hook("ov-chip-" + v.ToString(CultureInfo.InvariantCulture), () => SelectChip(v));
            if (chip is null)
                continue;
            m_Chips[v] = chip;
            // Takes over the document's own selection without raising ChipSelected. If several
            // chips carry the class, the last in ChipValues wins; if none does, SelectedChip keeps
            // its value.
            if (chip.HasClass(k_ChipSelectedClass))
                SelectedChip = v;
        }

        for (int n = 0; n < 10; n++)
        {
            // The loop has a single n shared by the lambdas, which would be 10 by the time a
            // handler runs, past the end of the arrays.
            int number = n;
            string suffix = n.ToString(CultureInfo.InvariantCulture);
            var button = root.Q<Button>("ov-number-" + suffix);
            // Stored even when null, so a rebind leaves no button of an earlier document here.
            m_Numbers[n] = button;
            m_Glitter[n] = button?.Q(className: k_GlitterClass);
            m_BetAmounts[n] = root.Q<TextElement>("ov-bet-amount-" + suffix);
            if (button is null)
                continue;
            button.AddClass(UIClickSound.OwnSoundClass);
            HookPointer(button, e => OnNumberPointerDown(number, e), down: true);
            HookPointer(button, e => OnNumberClick(number, e), down: false);
        }

        m_Twinkles = root.Q(k_TwinklesName) as SpriteGroup;
        int twinkles = m_Twinkles?.ChildCount ?? 0;
        m_TwinklePhase = new float[twinkles];
        m_TwinkleSpeed = new float[twinkles];
        for (int i = 0; i < twinkles; i++)
        {
            // Random start phases and speeds keep the sprites from twinkling in step.
            m_TwinklePhase[i] = m_Random.NextSingle();
            m_TwinkleSpeed[i] = StageMath.TwinkleSpeed(m_Random.NextSingle(), m_TwinklePeriod.X, m_TwinklePeriod.Y);
        }

        // Emptied so that ShowBallRest below adds the rest class to this hub; with the old value
        // ShowBallClass would return early.
        m_BallClass = string.Empty;
        _ballFrame = -1;
        // StageArt keeps what it finds, so pictures loaded through an earlier root must go first.
        Array.Clear(_ballArt);
        Array.Clear(_glitterArt);
        // Looked up now, so the first spin's frames cost no look-up (nor a path string) each.
        for (int f = 0; f < _ballArt.Length; f++)
            StageArt(_ballArt, f, OrvikArt.BallFramePath);
        for (int f = 0; f < _glitterArt.Length; f++)
            StageArt(_glitterArt, f, OrvikArt.GlitterPath);
        // A hub bound before, mid-spin, may still carry a rolling frame.
        if (m_Ball is not null)
            m_Ball.Style.BackgroundImage = null;
        // Matches no real frame, so the next StepGlitter sets a picture.
        m_GlitterFrame = -1;
        ShowBallRest(Face);
        ApplyRotation();
        // Stakes and the winning number outlive an unbind, so the green class is restored from
        // them.
        for (int n = 0; n < 10; n++)
            RefreshNumber(n);
    }

    private void Unbind()
    {
        foreach (var (button, handler) in _hooks)
            button.Clicked -= handler;
        _hooks.Clear();
        foreach (var (element, handler, down) in _pointerHooks)
        {
            if (down)
                element.PointerDown -= handler;
            else
                element.Click -= handler;
        }
        _pointerHooks.Clear();
        // Drops a running spin or collect along with its onComplete, which is not called.
        m_Spin = default;
        m_Collect = default;
        Root = null;
    }

    private Button? Hook(string name, Action handler)
    {
        var button = Root?.Q<Button>(name);
        if (button is null)
            return null;
        button.Clicked += handler;
        _hooks.Add((button, handler));
        return button;
    }

    private void HookPointer(Element element, Action<PointerEvent> handler, bool down)
    {
        if (down)
            element.PointerDown += handler;
        else
            element.Click += handler;
        _pointerHooks.Add((element, handler, down));
    }

    // A touch reports the number on the press, at once; the click that ends the same touch is then dropped.
    private void OnNumberPointerDown(int n, PointerEvent e)
    {
        if (e.PointerType != PointerType.Touch || e.Button != 0)
            return;
        var button = m_Numbers[n];
        if (button is null || !button.EnabledInHierarchy)
            return;
        m_TouchedAt[n] = (float)Time.unscaledTime;
        NumberClicked?.Invoke(n);
    }

    private void OnNumberClick(int n, PointerEvent e)
    {
        var button = m_Numbers[n];
        if (e.Button != 0 || button is null || !button.IsInteractive)
            return;
        // A press at 20.0 s drops a touch click at 20.2 s. The start value of -9 keeps a first
        // click at time 0 from counting as an echo.
        if (e.PointerType == PointerType.Touch && (float)Time.unscaledTime - m_TouchedAt[n] < TouchEchoSeconds)
            return;
        NumberClicked?.Invoke(n);
    }
}
