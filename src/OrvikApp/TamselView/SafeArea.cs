using Engine.Platform;
using Engine.Ui;
using Engine.Ui.Documents;
using Engine.Ui.Rendering;

namespace Tamsel.UI;

/// <summary>
/// A document element that pads its content out of the screen's notches and system bars. It follows the
/// screen's safe area while it is on screen (checked four times a second and on every geometry change).
/// </summary>
public sealed class SafeArea : Element
{
    public const string TagName = "SafeArea";
    public const int PollMilliseconds = 250;

    private Engine.Platform.SafeArea? _last;
    private (int W, int H) _lastScreen;
    private ScheduledItem? _poll;

    public SafeArea()
    {
        PickingMode = PickingMode.Ignore;
        Style.FlexGrow = 1;
    }

    public bool applyLeft { get; set; } = true;
    public bool applyRight { get; set; } = true;
    public bool applyTop { get; set; } = true;
    public bool applyBottom { get; set; } = true;

    public static SafeArea FromAttributes(ElementAttributes a) => new()
    {
        applyLeft = a.GetBool("apply-left", true),
        applyRight = a.GetBool("apply-right", true),
        applyTop = a.GetBool("apply-top", true),
        applyBottom = a.GetBool("apply-bottom", true),
    };

    protected override void OnAttached()
    {
        _poll = Schedule.Execute(() => Apply(force: false)).Every(PollMilliseconds);
        Apply(force: true);
    }

    protected override void OnDetached()
    {
        _poll?.Cancel();
        _poll = null;
    }

    protected override void OnGeometryChanged(RectF oldRect, RectF newRect, bool first) => Apply(force: false);

    /// <summary>Pads each side by the screen's inset there, in this layer's units.</summary>
    public void Apply(bool force)
    {
        var platform = Platform.Current;
        var area = platform.SafeArea;
        var screen = (platform.ScreenWidth, platform.ScreenHeight);
        if (!force && _last == area && _lastScreen == screen)
            return;
        _last = area;
        _lastScreen = screen;
        float scale = Layer?.Scale is > 0 and var s ? s : 1f;
        // The insets in screen pixels (the area is measured from the top-left).
        float left = area.X, top = area.Y, right = screen.ScreenWidth - (area.X + area.Width), bottom = screen.ScreenHeight - (area.Y + area.Height);
        Style.PaddingLeft = Side(applyLeft, left / scale);
        Style.PaddingTop = Side(applyTop, top / scale);
        Style.PaddingRight = Side(applyRight, right / scale);
        Style.PaddingBottom = Side(applyBottom, bottom / scale);
    }

    private static float Side(bool apply, float inset) => apply && float.IsFinite(inset) && inset > 0 ? inset : 0;
}
