using System.Globalization;
namespace Orvik.UI;

public sealed partial class OrvikView
{
    /// <summary>Spins to a number with the default duration and turns.</summary>
    public void SpinTo(int number, BallFace face, Action? onComplete) =>
        SpinTo(number, face, m_SpinDuration, m_SpinTurns, onComplete);

    /// <summary>Spins to a number with the default ease-out; the ball turns at <see cref="m_BallFps"/>.</summary>
    public void SpinTo(int number, BallFace face, float duration, int turns, Action? onComplete) =>
        m_Spin = SpinState.Begin(m_WheelAngle, number, Face, face, duration, turns, onComplete);

    /// <summary>
    /// Spins with a caller's ease (elapsed fraction to travelled fraction); the ball runs through
    /// whole loops and ends on the end face. A later spin replaces this one without completing it.
    /// </summary>
    public void SpinTo(int number, BallFace face, float duration, int turns, int ballLoops, Func<float, float>? ease, Action? onComplete)
    {
        var spin = SpinState.Begin(m_WheelAngle, number, Face, face, duration, turns, onComplete);
        spin.ease = ease;
        spin.ballFrames = WheelMath.BallFrameCount(spin.startFace, face, ballLoops);
        m_Spin = spin;
    }

    /// <summary>Stops any spin without completing it and rests the wheel on the number.</summary>
    public void SetWheelNumber(int n)
    {
        m_Spin = default;
        m_WheelAngle = WheelMath.RestAngle(n);
        ShowBallRest(Face);
        ApplyRotation();
    }

    public void SetBallFace(BallFace face)
    {
        Face = face;
        if (!m_Spin.active)
            ShowBallRest(face);
    }

    /// <summary>Counts the winnings into the balance over the collect steps, then calls onComplete once.</summary>
    public void CollectWinnings(long amount, double scoreBefore, Action? onComplete)
    {
        if (amount <= 0)
        {
            onComplete?.Invoke();
            return;
        }
        m_Collect = CollectState.Begin(amount, scoreBefore, onComplete);
        // The count-up's texts are made now, on the TAKE frame, so its steps allocate nothing.
        int steps = Math.Max(1, m_CollectSteps);
        if (_collectWinnerTexts.Length != steps + 1)
        {
            _collectWinnerTexts = new string[steps + 1];
            _collectScoreTexts = new string[steps + 1];
        }
        for (int step = 0; step <= steps; step++)
        {
            long moved = CollectState.Moved(amount, step, steps);
            _collectWinnerTexts[step] = (amount - moved).ToString(CultureInfo.InvariantCulture);
            _collectScoreTexts[step] = (scoreBefore + moved).ToString(m_ScoreFormat, CultureInfo.InvariantCulture);
        }
    }

    private string[] _collectWinnerTexts = [];
    private string[] _collectScoreTexts = [];

    void OrvikApp.Core.ITableHudView.CollectWinnings(long amount, double scoreBefore, Action onComplete) =>
        CollectWinnings(amount, scoreBefore, onComplete);

    void OrvikApp.Orvik.IOrvikStageView.SpinTo(int wheelNumber, BallFace face, float duration, int turns, int ballLoops, Func<float, float> ease, Action onComplete) =>
        SpinTo(wheelNumber, face, duration, turns, ballLoops, ease, onComplete);

    private void StepSpin(float dt)
    {
        if (!m_Spin.active)
            return;
        m_Spin.Advance(dt, m_SpinEasePower, m_BallFps, out float angle, out int frame, out bool finished);
        m_WheelAngle = angle;
        if (finished)
        {
            m_Spin.active = false;
            Face = m_Spin.endFace;
            ShowBallRest(Face);
            ApplyRotation();
            var done = m_Spin.onComplete;
            m_Spin.onComplete = null;
            done?.Invoke();
            return;
        }
        ShowBallFrame(frame);
        ApplyRotation();
    }

    private void StepCollect(float dt)
    {
        if (!m_Collect.active)
            return;
        if (!m_Collect.Advance(dt, m_CollectStepSeconds, m_CollectSteps, out long moved, out bool finished))
            return;
        int shown = Math.Min(m_Collect.step, _collectWinnerTexts.Length - 1);
        if (shown >= 0 && CollectState.Moved(m_Collect.amount, shown, _collectWinnerTexts.Length - 1) == moved)
        {
            SetWinnerText(_collectWinnerTexts[shown]);
            SetScoreText(_collectScoreTexts[shown]);
        }
        else
        {
            SetWinner(m_Collect.amount - moved);
            SetScore(m_Collect.scoreBefore + moved);
        }
        if (!finished)
            return;
        m_Collect.active = false;
        var done = m_Collect.onComplete;
        m_Collect.onComplete = null;
        done?.Invoke();
    }

    private void ApplyRotation()
    {
        if (m_WheelNumbers is not null)
            m_WheelNumbers.Style.Rotate = m_WheelAngle;
        if (m_WheelInner is not null)
            m_WheelInner.Style.Rotate = m_WheelAngle * m_InnerRingRatio;
        if (m_WheelCenter is not null)
            m_WheelCenter.Style.Rotate = m_WheelAngle * m_CenterRingRatio;
    }

    // A rolling frame goes in as an inline picture: it swaps in place 24 times a second, where a class
    // would match the hub against the sheet again each time. The rest faces stay classes.
    private void ShowBallFrame(int frame)
    {
        if (frame == _ballFrame || m_Ball is null || Root is null)
            return;
        var art = StageArt(_ballArt, frame, OrvikArt.BallFramePath);
        if (art is null)
            return;
        m_Ball.Style.BackgroundImage = art;
        _ballFrame = frame;
    }

    /// <summary>Picture <paramref name="frame"/> of an animation, kept once found (the stage may be bound before its UI is).</summary>
    private Engine.Ui.Rendering.Texture? StageArt(Engine.Ui.Rendering.Texture?[] cache, int frame, Func<int, string> pathOf) =>
        cache[frame] ??= Root?.GetSystem()?.Assets.LoadTexture(pathOf(frame));

    private void ShowBallRest(BallFace face)
    {
        if (_ballFrame >= 0)
        {
            if (m_Ball is not null)
                m_Ball.Style.BackgroundImage = null;
            _ballFrame = -1;
        }
        ShowBallClass(_ballRestClasses[(int)face]);
    }

    private void ShowBallClass(string cls)
    {
        if (ReferenceEquals(cls, m_BallClass))
            return;
        if (m_Ball is not null)
        {
            if (m_BallClass.Length > 0)
                m_Ball.RemoveClass(m_BallClass);
            m_Ball.AddClass(cls);
        }
        m_BallClass = cls;
    }
}
