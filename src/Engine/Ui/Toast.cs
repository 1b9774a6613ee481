/*
 * Shows a label for a set time by driving its own opacity from a scheduled callback. Show stores
 * the start time and duration, makes the element visible and starts or resumes the ticker; Tick
 * then works out the opacity from the elapsed time and calls Hide at the end, which pauses the
 * ticker until the next Show.
 */
using Engine.Ui.Styles;

namespace Engine.Ui;

/// <summary>
/// A short message on screen for a number of seconds, fading in and out. One at a time: a new
/// message replaces the one showing at once. Classes "toast" and "toast__text" for style sheets.
/// </summary>
public class Toast : Element
{
    private const float FadeIn = 0.15f;
    private static readonly StyleDeclaration[] _defaults = ParseDeclarations(
        "position: absolute; left: 0; right: 0; bottom: 12%; align-items: center; display: none");

    private readonly Label _label = new ToastText();
    private ScheduledItem? _ticker;
    private double _shownAt;
    private float _duration;

    public Toast()
    {
        Name = "toast";
        AddClass("toast");
        PickingMode = PickingMode.Ignore;
        _label.Name = "toast-text";
        _label.AddClass("toast__text");
        // Picking tests children separately from their parent, so the label must ignore the
        // pointer as well.
        _label.PickingMode = PickingMode.Ignore;
        HierarchyInsert(0, _label);
    }

    public override string TypeName => "Toast";

    protected internal override StyleDeclaration[]? DefaultStyle => _defaults;

    public Label TextLabel => _label;

    public string Text => _label.Text;

    public bool IsShowing { get; private set; }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>, replacing any message on screen.</summary>
    public void Show(string text, float seconds)
    {
        _label.Text = text ?? string.Empty;
        // NaN and infinite durations become 0.1 s, as does anything shorter.
        _duration = MathF.Max(0.1f, float.IsFinite(seconds) ? seconds : 0.1f);
        _shownAt = GetSystem()?.TimeSeconds ?? 0;
        IsShowing = true;
        Style.Display = DisplayStyle.Flex;
        // Starts transparent, so a replacement message fades in from nothing too.
        Style.Opacity = 0f;
        // Reuses an active ticker, so repeated calls do not pile up callbacks.
        if (_ticker is null || !_ticker.IsActive)
            _ticker = Schedule.Execute(Tick).Every(0);
        else
            _ticker.Resume();
    }

    public void Hide()
    {
        IsShowing = false;
        Style.Display = DisplayStyle.None;
        _ticker?.Pause();
    }

    private void Tick()
    {
        var system = GetSystem();
        if (system is null || !IsShowing)
            return;
        float t = (float)(system.TimeSeconds - _shownAt);
        if (t >= _duration)
        {
            Hide();
            return;
        }
        float fadeOut = MathF.Min(0.5f, _duration / 3f);
        // For 3 s, fadeOut is 0.5: opacity is 0.5 at 0.075 s, 1 in the middle and 0.5 again at
        // 2.75 s. The division by three shortens the fade of messages under 1.5 s.
        float alpha = t < FadeIn ? t / FadeIn : t > _duration - fadeOut ? (_duration - t) / fadeOut : 1f;
        Style.Opacity = Math.Clamp(alpha, 0f, 1f);
    }

    private sealed class ToastText : Label
    {
        private static readonly StyleDeclaration[] _text = ParseDeclarations(
            "background-color: rgba(20, 20, 20, 0.85); color: #ffffff; font-size: 28px; padding: 14px 28px; border-radius: 14px; max-width: 80%; text-align: center");

        protected internal override StyleDeclaration[]? DefaultStyle => _text;
    }
}
