using Engine.Ui;

namespace Orvik.UI;

public sealed partial class OrvikView
{
    /// <summary>
    /// One frame of the stage: clock, spin, collect, flashers, the winning number, glitter,
    /// twinkles. Touches have already reported through the UI's pointer dispatch.
    /// </summary>
    public void Step(float dt)
    {
        if (Root is null)
            return;
        m_Clock += dt;
        StepSpin(dt);
        StepCollect(dt);
        if (m_WinNumber >= 0)
            RefreshNumber(m_WinNumber);
        // Idle, the decorations move together a few times a second, so the frames between are not drawn.
        bool idle = Idle;
        _decorationDue += dt;
        if (idle && _decorationDue < 1f / k_IdleRate)
            return;
        float step = _decorationDue;
        _decorationDue = 0f;
        _idleTicks = idle ? _idleTicks + 1 : 0;
        Flash(m_BetOkButton, k_FlashClass, m_BetButtonBlinking, m_BetButtonBlink, idle);
        Flash(m_TakeButton, k_FlashClass, m_TakeBlinking, m_TakeBlink, idle);
        Flash(m_PointerGem, k_OnClass, m_GemBlinking, m_PointerGemBlink, idle);
        Flash(m_TimeGlow, k_OnClass, m_TimeGlowOn, m_TimeGlowBlink, idle);
        StepGlitter(idle);
        StepTwinkles(step);
    }

    /// <summary>Seconds since the view was enabled, frame time summed.</summary>
    public float Clock => m_Clock;

    private void Flash(Element? element, string cls, bool active, float halfPeriod, bool idle)
    {
        if (element is null || !active)
            return;
        // Idle, every flasher blinks with the decorations' tick: on and off in turn, all in step.
        element.EnableClass(cls, idle ? _idleTicks % 2 == 0 : StageMath.FlasherOn(m_Clock, halfPeriod));
    }

    /// <summary>The winner flashes green; every other number is green exactly when it carries a stake.</summary>
    public void RefreshNumber(int n)
    {
        n = WheelMath.Mod10(n);
        var button = m_Numbers[n];
        if (button is null)
            return;
        bool on = n == m_WinNumber
            ? StageMath.FlasherOn(m_Clock, MathF.Max(m_WinNumberBlink, StageMath.MinHalfPeriod))
            : m_HasBet[n];
        button.EnableClass(k_NumberGreenClass, on);
    }

    private void StepGlitter(bool idle)
    {
        if (Root is null)
            return;
        int frame = StageMath.GlitterFrame(m_Clock, idle ? m_GlitterInterval * k_IdleGlitterSlowdown : m_GlitterInterval, k_GlitterFrames);
        if (frame == m_GlitterFrame)
            return;
        // The picture goes in inline: it swaps in place, where a class would match all ten against the sheet again.
        var art = StageArt(_glitterArt, frame, OrvikArt.GlitterPath);
        if (art is null)
            return;
        foreach (var g in m_Glitter)
        {
            if (g is not null)
                g.Style.BackgroundImage = art;
        }
        m_GlitterFrame = frame;
    }

    /// <summary>After this long without a touch or a stake of the player's, the decorations slow down.</summary>
    public const float k_IdleAfterSeconds = 60f;

    // Idle, the flashers, glitter and twinkles change this many times a second, on the same frames, and
    // the glitter turns this many times slower: an idle box draws a few frames a second, not every one.
    private const float k_IdleRate = 4f;
    private const float k_IdleGlitterSlowdown = 8f;

    private float _decorationDue;
    private int _idleTicks;

    private bool Idle => Root?.GetSystem() is { } ui && ui.SecondsSinceActivity >= k_IdleAfterSeconds;

    private void StepTwinkles(float dt)
    {
        var group = m_Twinkles;
        if (group is null)
            return;
        for (int i = 0; i < m_TwinklePhase.Length && i < group.ChildCount; i++)
        {
            if (!m_Twinkle)
            {
                group.SetSprite(i, 0f, 1f);
                continue;
            }
            m_TwinklePhase[i] = StageMath.AdvancePhase(m_TwinklePhase[i], m_TwinkleSpeed[i], dt);
            StageMath.Twinkle(m_TwinklePhase[i], out float opacity, out float scale);
            group.SetSprite(i, opacity, scale);
        }
    }
}
