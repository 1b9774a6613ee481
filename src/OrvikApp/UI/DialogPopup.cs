using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.Ui;
using Engine.Ui.Styles;

namespace OrvikApp.UI;

/// <summary>
/// What the terminal's dialogs share: a dimmer that fades, a panel that bounces in, buttons that grow
/// after it, press feedback, and the hide animation. UI animations run on unscaled time, so a game
/// that stopped its clock still gets working dialogs.
/// </summary>
public abstract class DialogPopup : Behaviour
{
    public float _fadeDuration = 0.35f;
    public float _popupBounce = 1.2f;
    public float _popupBounceDuration = 0.35f;
    public float _buttonAppearDelay = 0.15f;
    public float _buttonAppearDuration = 0.25f;
    public float _punchScale = 0.25f;

    public Element? _backgroundDimmer;

    private bool _hiding;

    /// <summary>The dialog's panel.</summary>
    protected abstract Element? PanelElement { get; }

    /// <summary>The dialog's buttons, in the order they appear.</summary>
    protected abstract IEnumerable<Button?> ButtonElements { get; }

    /// <summary>True when the buttons start growing after the pause that follows the panel, not at its start.</summary>
    protected virtual bool ButtonsAfterPause => false;

    /// <summary>False for a dialog that stays (invisible) after hiding, to be shown again.</summary>
    protected virtual bool DestroyAfterHide => true;

    /// <summary>True from <see cref="Hide"/> until the dialog is shown again: its buttons no longer react.</summary>
    public bool IsHiding => _hiding;

    protected override void Start()
    {
        if (_backgroundDimmer is not null) _backgroundDimmer.Style.Opacity = 0f;
        SetScale(PanelElement, 0f);
        foreach (var b in ButtonElements) SetScale(b, 0f);
        WireButtons();
        Show();
    }

    protected override void OnDestroy() => Tween.Kill(this);

    /// <summary>Subscribes the buttons; runs on the first frame.</summary>
    protected abstract void WireButtons();

    public void Show()
    {
        _hiding = false;
        var canvas = gameObject.GetComponent<UiCanvas>();
        if (canvas is not null) canvas.Layer.Visible = true;
        Tween.Kill(this);
        Fade(1f);

        var panel = PanelElement;
        SetScale(panel, 0f);
        foreach (var b in ButtonElements) SetScale(b, 0f);

        var sequence = Tween.Sequence().SetTarget(this).SetUpdate(true);
        if (panel is not null)
        {
            sequence.Append(ScaleTo(panel, _popupBounce, _popupBounceDuration).SetEase(Ease.OutBack));
            sequence.Append(ScaleTo(panel, 1f, 0.15f).SetEase(Ease.OutQuart));
        }
        float pauseStart = sequence.Duration;
        sequence.AppendInterval(_buttonAppearDelay);
        float buttonsAt = ButtonsAfterPause ? pauseStart + _buttonAppearDelay : pauseStart;
        foreach (var b in ButtonElements)
            if (b is not null) sequence.Insert(buttonsAt, ScaleTo(b, 1f, _buttonAppearDuration).SetEase(Ease.OutBack));
    }

    public void Hide()
    {
        _hiding = true;
        Tween.Kill(this);
        Fade(0f);
        if (PanelElement is { } panel) ScaleTo(panel, 0f, 0.22f).SetEase(Ease.InBack).SetTarget(this).SetUpdate(true);
        foreach (var b in ButtonElements)
            if (b is not null) ScaleTo(b, 0f, 0.18f).SetEase(Ease.InBack).SetTarget(this).SetUpdate(true);
        InvokeUnscaled(AfterHide, 0.25f);
    }

    private void AfterHide()
    {
        if (!_hiding) return;
        if (DestroyAfterHide)
        {
            Objects.Destroy(gameObject);
            return;
        }
        // An invisible dialog must not swallow the clicks meant for the screen under it.
        var canvas = gameObject.GetComponent<UiCanvas>();
        if (canvas is not null) canvas.Layer.Visible = false;
    }

    /// <summary>Press feedback: the button swings around its size and settles at 1.</summary>
    protected Tween? Punch(Button? button, Action? whenDone = null)
    {
        if (button is null)
        {
            whenDone?.Invoke();
            return null;
        }
        var tween = Tween.Punch(() => button.Style.Scale ?? Vector2.One, v => button.Style.Scale = v,
                new Vector2(_punchScale, _punchScale), 0.25f, vibrato: 8, elasticity: 0.8f)
            .SetTarget(this).SetUpdate(true);
        if (whenDone is not null) tween.OnComplete(whenDone);
        return tween;
    }

    /// <summary>The button stops reacting and goes back to its normal size before its feedback.</summary>
    protected static void Freeze(Button? button)
    {
        if (button is null) return;
        button.Interactable = false;
        SetScale(button, 1f);
    }

    protected static void SetScale(Element? e, float scale)
    {
        if (e is not null) e.Style.Scale = new Vector2(scale, scale);
    }

    private void Fade(float to)
    {
        if (_backgroundDimmer is not { } dimmer) return;
        Tween.To(() => dimmer.Style.Opacity ?? 0f, v => dimmer.Style.Opacity = v, to, _fadeDuration).SetTarget(this).SetUpdate(true);
    }

    private static Tweener<Vector2> ScaleTo(Element e, float to, float duration) =>
        Tween.To(() => e.Style.Scale ?? Vector2.One, v => e.Style.Scale = v, new Vector2(to, to), duration);
}
