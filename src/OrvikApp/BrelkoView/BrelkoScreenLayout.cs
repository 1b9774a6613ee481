/*
 * Works out where every part of the roulette screen goes, as arithmetic on the screen size with no
 * stored state. Compute picks Landscape or Portrait; each asks Bar for the top row, shares out the
 * height below it, and hands its rectangles to Finish, which splits the status line and the button
 * row. Lerp blends two finished layouts, so a caller can move between the usual and the focused
 * arrangement. Margins and most shares scale with the screen, so changing one share moves
 * everything stacked after it.
 */
using Engine.Ui.Rendering;

namespace OrvikApp.BrelkoView;

/// <summary>
/// Where the roulette screen's parts go for a screen size: the top bar (exit, balance, win, TAKE,
/// history, timer), the wheel, the status line, the table, the chips and the action buttons.
/// Landscape puts the wheel beside the table, portrait above it. While the player stakes the table
/// may be focused: the wheel is hidden and the table grows into its room.
/// </summary>
public sealed record BrelkoScreenLayout(
    RectF Exit, RectF Info, RectF Balance, RectF Win, RectF Take, RectF History, RectF Timer,
    RectF Wheel, RectF Status, RectF Table, RectF Chips, RectF CancelAll, RectF CancelLast, RectF BetOk, RectF Total, RectF ZoomSwitch)
{
    /// <summary>Table width over height: 14 cells across, 4.6 rows of cells 1.2 times as tall as wide.</summary>
    public const float TableAspect = 14f / (4.6f * 1.2f);

    /// <summary>How much taller a focused portrait table may grow than its usual shape.</summary>
    public const float PortraitFocusGrowth = 1.6f;

    /// <summary>
    /// A square or nearly square screen counts as portrait, since landscape needs a width of at
    /// least 1.1 times the height: 1200 by 1000 is landscape, 1050 by 1000 is portrait.
    /// </summary>
    public static BrelkoScreenLayout Compute(float width, float height, bool focused = false)
    {
        // A side shorter than 320 is laid out as 320, so on a smaller screen the parts reach past
        // its edge instead of shrinking further.
        float w = Math.Max(320, width), h = Math.Max(320, height);
        return w >= h * 1.1f ? Landscape(w, h, focused) : Portrait(w, h, focused);
    }

    /// <summary>Every rectangle <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static BrelkoScreenLayout Lerp(BrelkoScreenLayout a, BrelkoScreenLayout b, float t)
    {
        // The ends return the given layouts themselves, so a t outside 0 to 1 never extrapolates
        // and a resting screen has no rounding from the blend.
        if (t <= 0) return a;
        if (t >= 1) return b;
        // The arguments are positional and share one type, so a swapped pair would still compile.
        // Follow the record's header, where BetOk comes before Total although Total stands to its
        // left on screen.
        return new BrelkoScreenLayout(L(a.Exit, b.Exit, t), L(a.Info, b.Info, t), L(a.Balance, b.Balance, t), L(a.Win, b.Win, t),
            L(a.Take, b.Take, t), L(a.History, b.History, t), L(a.Timer, b.Timer, t), L(a.Wheel, b.Wheel, t), L(a.Status, b.Status, t),
            L(a.Table, b.Table, t), L(a.Chips, b.Chips, t), L(a.CancelAll, b.CancelAll, t), L(a.CancelLast, b.CancelLast, t),
            L(a.BetOk, b.BetOk, t), L(a.Total, b.Total, t), L(a.ZoomSwitch, b.ZoomSwitch, t));
    }

    private static RectF L(RectF a, RectF b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Width + (b.Width - a.Width) * t, a.Height + (b.Height - a.Height) * t);

    private static BrelkoScreenLayout Landscape(float w, float h, bool focused)
    {
        float m = Math.Max(8, 0.012f * h);
        float bar = Math.Max(52, 0.095f * h);
        var (exit, info, balance, win, take, history, timer) = Bar(new RectF(m, m, w - 2 * m, bar), m, historyInBar: true);
        float top = m + bar + m, bottom = h - m;
        float contentH = bottom - top;
        // The wheel is square and takes the smaller of the free height and 36% of the width. At
        // 1920 by 1080 that is 691.2, against 938.5 of free height.
        float wheel = Math.Min(contentH, 0.36f * w);
        var wheelRect = new RectF(m, top + (contentH - wheel) / 2, wheel, wheel);

        // Focus only moves the left edge: the table may start at the margin, over the wheel's
        // place. The wheel rectangle itself stays the same, so the caller has to hide the wheel.
        float left = focused ? m : m + wheel + 2 * m, right = w - m, rw = right - left;
        float status = 0.07f * contentH, chips = 0.16f * contentH, buttons = 0.13f * contentH;
        // Width or height may be the limit, and the aspect is kept either way. At 1920 by 1080 the
        // usual table is limited by width, about 1177 by 464; focused, height limits it to about
        // 1425 by 562.
        float tableH = Math.Min(rw / TableAspect, contentH - status - chips - buttons - 3 * m);
        float tableW = tableH * TableAspect;
        float tx = left + (rw - tableW) / 2;
        float y = top + (contentH - (status + tableH + chips + buttons + 3 * m)) / 2;
        var statusRect = new RectF(tx, y, tableW, status);
        var table = new RectF(tx, y + status + m, tableW, tableH);
        var chipsRect = new RectF(tx, table.Bottom + m, tableW, chips);
        return Finish(exit, info, balance, win, take, history, timer, wheelRect, statusRect, table, chipsRect,
            new RectF(tx, chipsRect.Bottom + m, tableW, buttons), m);
    }

    private static BrelkoScreenLayout Portrait(float w, float h, bool focused)
    {
        float m = Math.Max(8, 0.012f * w);
        float bar = Math.Max(52, 0.055f * h);
        var (exit, info, balance, win, take, _, timer) = Bar(new RectF(m, m, w - 2 * m, bar), m, historyInBar: false);
        float historyH = 0.045f * h;
        var history = new RectF(m, m + bar + m, w - 2 * m, historyH);
        float top = history.Bottom + m, bottom = h - m, contentH = bottom - top;
        float tableW = w - 2 * m, tableH = tableW / TableAspect;
        float status = 0.04f * h, chips = 0.075f * h, buttons = 0.06f * h;
        // The wheel gets what the other rows leave, with five margins held back although the
        // column below has only four gaps. The fifth ends up as half a margin above and half
        // below.
        float wheel = Math.Min(w - 2 * m, contentH - status - tableH - chips - buttons - 5 * m);
        float y = top + (contentH - (wheel + status + tableH + chips + buttons + 4 * m)) / 2;
        var wheelRect = new RectF((w - wheel) / 2, y, wheel, wheel);
        float statusY = wheelRect.Bottom + m;
        if (focused)
        {
            // The wheel's room goes to the table, whose cells grow taller.
            float room = contentH - status - chips - buttons - 4 * m;
            // The wheel was placed with the usual table height, so this must come after it. At
            // 1080 by 1920 the table grows from about 416 to 665 high, well inside the room of
            // 1288.
            tableH = Math.Min(room, PortraitFocusGrowth * tableH);
            statusY = top + (contentH - (status + tableH + chips + buttons + 3 * m)) / 2;
        }
        var statusRect = new RectF(m, statusY, tableW, status);
        var table = new RectF(m, statusRect.Bottom + m, tableW, tableH);
        var chipsRect = new RectF(m, table.Bottom + m, tableW, chips);
        return Finish(exit, info, balance, win, take, history, timer, wheelRect, statusRect, table, chipsRect,
            new RectF(m, chipsRect.Bottom + m, tableW, buttons), m);
    }

    private static (RectF, RectF, RectF, RectF, RectF, RectF, RectF) Bar(RectF bar, float m, bool historyInBar)
    {
        float x = bar.X, hgt = bar.Height;
        var exit = new RectF(x, bar.Y, hgt, hgt);
        var info = new RectF(bar.Right - hgt, bar.Y, hgt, hgt);
        x += hgt + m;
        // With history in the bar, the four panels take fixed shares and history gets the rest.
        // Without it they fill the bar: their widths add up to 4.5 units, so dividing by 4.6 after
        // taking off six margins leaves a little slack before the timer.
        float unit = historyInBar ? (bar.Width - 2 * hgt) * 0.13f : (bar.Width - 2 * hgt - 6 * m) / 4.6f;
        var balance = new RectF(x, bar.Y, unit * 1.4f, hgt);
        x = balance.Right + m;
        var win = new RectF(x, bar.Y, unit * 1.1f, hgt);
        x = win.Right + m;
        var take = new RectF(x, bar.Y, unit * 0.9f, hgt);
        x = take.Right + m;
        // The timer is placed from the right, against the info button, so that history can stretch
        // between TAKE and the timer.
        var timer = new RectF(info.X - m - unit * 1.1f, bar.Y, unit * 1.1f, hgt);
        var history = historyInBar ? new RectF(x, bar.Y, timer.X - m - x, hgt) : default;
        return (exit, info, balance, win, take, history, timer);
    }

    private static BrelkoScreenLayout Finish(RectF exit, RectF info, RectF balance, RectF win, RectF take, RectF history, RectF timer,
        RectF wheel, RectF status, RectF table, RectF chips, RectF buttons, float m)
    {
        // The zoom switch takes the status line's left end; the text keeps the middle.
        float sw = Math.Min(status.Height * 2.6f, status.Width * 0.2f);
        var zoomSwitch = new RectF(status.X, status.Y, sw, status.Height);
        status = new RectF(status.X + sw + m, status.Y, status.Width - 2 * (sw + m), status.Height);
        float bw = (buttons.Width - 3 * m) / 4;
        var cancelAll = new RectF(buttons.X, buttons.Y, bw, buttons.Height);
        var cancelLast = new RectF(cancelAll.Right + m, buttons.Y, bw, buttons.Height);
        var total = new RectF(cancelLast.Right + m, buttons.Y, bw, buttons.Height);
        var betOk = new RectF(total.Right + m, buttons.Y, bw, buttons.Height);
        return new BrelkoScreenLayout(exit, info, balance, win, take, history, timer, wheel, status, table, chips, cancelAll, cancelLast, betOk, total, zoomSwitch);
    }
}
