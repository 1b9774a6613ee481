/*
 * Computes rectangles from resolved styles in a top-down walk: an element's own rect must be set
 * before LayoutChildren runs, since its children's space is cut from it. In-flow children go
 * through Flex, which finds main-axis sizes, breaks lines, settles growing and shrinking, and
 * hands each line to PlaceLine; absolute children go through PlaceAbsolute. Child rects are
 * relative to the parent's top left corner. Measure works bottom-up through MeasureChildren and
 * returns wanted sizes without setting any layout. NaN stands for a size or offset that isn't
 * known. The only shared state is a per-thread pool of item lists.
 */
using System.Numerics;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Ui.Layout;

/// <summary>
/// Layout: absolute positioning plus single- or multi-line flex rows and columns. Boxes are
/// border-box sized; percent sizes and offsets refer to the parent's content box (absolute
/// children: its padding box); percent padding and margins refer to widths.
/// </summary>
internal static class FlexLayout
{
    // Layout runs on the UI thread; tests may run several UIs on their own threads.
    [ThreadStatic] private static List<List<FlexItem>>? _pool;
    /// <summary>
    /// Number of lists now on loan from the pool, and so the index of the next one to hand out.
    /// Rent raises it and Return lowers it, so the calls must pair up in last-out, first-in order.
    /// </summary>
    [ThreadStatic] private static int _depth;

    /// <summary>
    /// The root takes the given size whatever its own style says. Its rect is set first because
    /// LayoutChildren reads it back from Layout.
    /// </summary>
    public static void LayoutRoot(Element root, float width, float height)
    {
        root.SetLayout(new RectF(0, 0, width, height));
        LayoutChildren(root);
    }

    /// <summary>Lays out the children of an element whose own layout is already set.</summary>
    public static void LayoutChildren(Element e)
    {
        if (e.ChildCount == 0)
            return;
        var s = e.ResolvedStyle;
        var box = e.Layout;
        float bw = s.BorderWidth;
        float pl = s.PaddingLeft.Resolve(box.Width), pr = s.PaddingRight.Resolve(box.Width);
        float pt = s.PaddingTop.Resolve(box.Width), pb = s.PaddingBottom.Resolve(box.Width);
        // Both rects start from zero rather than from box.X, which makes child positions local to
        // this element. With a width of 100, a border of 2 and side padding of 10, inner starts at
        // 12 and is 76 wide, while padding starts at 2 and is 96 wide. Padding larger than the box
        // gives a size of 0, not a negative one.
        var inner = new RectF(bw + pl, bw + pt, MathF.Max(0, box.Width - 2 * bw - pl - pr), MathF.Max(0, box.Height - 2 * bw - pt - pb));
        var padding = new RectF(bw, bw, MathF.Max(0, box.Width - 2 * bw), MathF.Max(0, box.Height - 2 * bw));

        var items = Rent();
        try
        {
            var children = e.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                var cs = c.ResolvedStyle;
                if (cs.Display == DisplayStyle.None)
                    continue;
                // Absolute children are placed at once and never join the items, so they take no
                // space from their siblings and don't affect line breaks.
                if (cs.Position == Position.Absolute)
                    PlaceAbsolute(c, padding, inner);
                else
                    items.Add(new FlexItem { Element = c });
            }
            if (items.Count > 0)
                Flex(s, inner, items);
        }
        finally
        {
            // Returned even when layout throws, or the depth counter would stay too high on this
            // thread. Returning before the recursion below also lets descendants reuse the same
            // list.
            Return(items);
        }

        // A second pass, because a child's own children can only be laid out once Flex or
        // PlaceAbsolute has set that child's rect.
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].ResolvedStyle.Display != DisplayStyle.None)
                LayoutChildren(kids[i]);
    }

    private static void Flex(ResolvedStyle s, in RectF inner, List<FlexItem> items)
    {
        // Main is the axis items follow one another on, cross the other one. Reversal is left to
        // PlaceLine, so sizing and line breaking ignore it.
        bool row = s.FlexDirection is FlexDirection.Row or FlexDirection.RowReverse;
        bool reverse = s.FlexDirection is FlexDirection.RowReverse or FlexDirection.ColumnReverse;
        float innerMain = row ? inner.Width : inner.Height;
        float innerCross = row ? inner.Height : inner.Width;

        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var cs = it.Element.ResolvedStyle;
            it.MarginLeft = cs.MarginLeft.Resolve(inner.Width);
            it.MarginRight = cs.MarginRight.Resolve(inner.Width);
            it.MarginTop = cs.MarginTop.Resolve(inner.Width);
            it.MarginBottom = cs.MarginBottom.Resolve(inner.Width);
            it.Grow = cs.FlexGrow;
            it.Shrink = cs.FlexShrink;
            it.AlignSelf = cs.AlignSelf == Align.Auto ? s.AlignItems : cs.AlignSelf;
            var crossLen = row ? cs.Height : cs.Width;
            // An explicit cross size wins over stretching.
            it.Stretch = it.AlignSelf == Align.Stretch && crossLen.IsAuto;
            it.MinMain = MinOf(row ? cs.MinWidth : cs.MinHeight, innerMain);
            it.MaxMain = MaxOf(row ? cs.MaxWidth : cs.MaxHeight, innerMain);
            it.MinCross = MinOf(row ? cs.MinHeight : cs.MinWidth, innerCross);
            it.MaxCross = MaxOf(row ? cs.MaxHeight : cs.MaxWidth, innerCross);

            // The starting size comes from the flex basis, then from the explicit main size, then
            // from measuring the content. A row item is measured with NaN as its available width,
            // so no limit is imposed on it here.
            var mainLen = row ? cs.Width : cs.Height;
            if (!cs.FlexBasis.IsAuto)
                it.Basis = cs.FlexBasis.Resolve(innerMain);
            else if (!mainLen.IsAuto)
                it.Basis = mainLen.Resolve(innerMain);
            else if (row)
                it.Basis = Measure(it.Element, float.NaN, inner.Width, inner.Height).X;
            else
            {
                // A column item's height can depend on its width, so the width is settled first.
                // In a 200 wide column, a stretched item with side margins of 10 is measured at a
                // forced 180; an unstretched one only gets 180 as its available width.
                float width = !crossLen.IsAuto ? crossLen.Resolve(innerCross)
                    : it.Stretch ? innerCross - it.CrossMargins(row) : float.NaN;
                float avail = float.IsNaN(width) ? innerCross - it.CrossMargins(row) : width;
                it.Basis = Measure(it.Element, avail, inner.Width, inner.Height, forcedWidth: width).Y;
            }
            // The upper bound is raised to the minimum when the two conflict, so the minimum wins:
            // min 50 with max 30 gives 50. Math.Clamp would throw on reversed bounds. The same
            // pattern recurs wherever sizes are clamped below.
            it.Hypothetical = Math.Clamp(it.Basis, it.MinMain, MathF.Max(it.MinMain, it.MaxMain));
            items[i] = it;
        }

        bool wrap = s.FlexWrap == Wrap.Wrap;
        float crossCursor = 0;
        int start = 0;
        while (start < items.Count)
        {
            // A line takes at least one item, even one wider than the container, which also
            // guarantees that the outer loop advances. With 100 available, items of 40, 40 and 30
            // break after the second, as 110 exceeds the limit; the 0.01 absorbs rounding.
            int end = start + 1;
            if (wrap)
            {
                float used = items[start].Hypothetical + items[start].MainMargins(row);
                while (end < items.Count && used + items[end].Hypothetical + items[end].MainMargins(row) <= innerMain + 0.01f)
                {
                    used += items[end].Hypothetical + items[end].MainMargins(row);
                    end++;
                }
            }
            else
                end = items.Count;

            ResolveFlexibleLengths(items, start, end, innerMain, row);
            // Without wrapping, the single line spans the whole cross size, so alignment works
            // against the container. With wrapping, a line is only as thick as its largest item,
            // and this needs the Targets set just above.
            float lineCross = wrap ? LineCross(items, start, end, row, inner) : innerCross;
            PlaceLine(s, items, start, end, inner, innerMain, lineCross, crossCursor, row, reverse);
            crossCursor += lineCross;
            start = end;
        }
    }

    /// <summary>
    /// Sets Target for the items of one line by sharing out free space in passes. An item that hits
    /// its minimum or maximum is frozen there, and the rest is shared again among the others.
    /// </summary>
    private static void ResolveFlexibleLengths(List<FlexItem> items, int start, int end, float innerMain, bool row)
    {
        float sumHypo = 0, margins = 0;
        for (int i = start; i < end; i++)
        {
            sumHypo += items[i].Hypothetical;
            margins += items[i].MainMargins(row);
        }
        // The whole line either grows or shrinks, decided once from the clamped sizes and not
        // revisited in later passes.
        bool growing = innerMain - sumHypo - margins > 0;
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            float factor = growing ? it.Grow : it.Shrink;
            // Items that cannot flex keep their clamped size from the start: those with a zero
            // factor, those already cut by their maximum in a growing line, and those already
            // raised by their minimum in a shrinking one.
            it.Frozen = factor == 0 || (growing ? it.Basis > it.Hypothetical : it.Basis < it.Hypothetical);
            it.Target = it.Hypothetical;
            items[i] = it;
        }

        // Allows one pass more than there are items, so rounding can't keep the loop running.
        for (int guard = 0; guard <= end - start; guard++)
        {
            float used = margins, factors = 0;
            for (int i = start; i < end; i++)
            {
                var it = items[i];
                // Frozen items count at their final size and the others at their basis, so each
                // pass shares the free space afresh instead of adding to the last result.
                used += it.Frozen ? it.Target : it.Basis;
                // Shrinking is weighted by basis, so larger items give up more. Bases of 100 and
                // 300 with shrink 1 in a space of 300 lose 25 and 75.
                if (!it.Frozen)
                    factors += growing ? it.Grow : it.Shrink * it.Basis;
            }
            bool anyUnfrozen = false;
            for (int i = start; i < end && !anyUnfrozen; i++)
                anyUnfrozen = !items[i].Frozen;
            if (!anyUnfrozen)
                break;
            float free = innerMain - used;
            if (growing)
            {
                float sumGrow = 0;
                for (int i = start; i < end; i++)
                    if (!items[i].Frozen)
                        sumGrow += items[i].Grow;
                // Factors summing below 1 take only that share of the free space.
                if (sumGrow < 1)
                    free *= sumGrow;
            }
            // Net amount that clamping added or removed. Three items with basis 0 and grow 1 share
            // 300; if the first has a maximum of 50, the violation is -50 and only that item
            // freezes. The next pass gives the other two 125 each.
            float violation = 0;
            for (int i = start; i < end; i++)
            {
                var it = items[i];
                if (it.Frozen)
                    continue;
                float share = factors > 0 ? (growing ? it.Grow : it.Shrink * it.Basis) / factors : 0;
                float target = it.Basis + free * share;
                float clamped = Math.Clamp(target, it.MinMain, MathF.Max(it.MinMain, it.MaxMain));
                clamped = MathF.Max(0, clamped);
                violation += clamped - target;
                it.Target = clamped;
                items[i] = it;
            }
            for (int i = start; i < end; i++)
            {
                var it = items[i];
                if (it.Frozen)
                    continue;
                // Repeats the unclamped target from the loop above, with the same free space and
                // factors, to tell which bound the item hit.
                float unclamped = it.Basis + free * (factors > 0 ? (growing ? it.Grow : it.Shrink * it.Basis) / factors : 0);
                bool minViolated = it.Target > unclamped + 0.001f;
                bool maxViolated = it.Target < unclamped - 0.001f;
                // With no net violation all remaining items are final. Otherwise only items on the
                // dominant side freeze: those at their minimum when clamping added space, those at
                // their maximum when it removed some.
                if (MathF.Abs(violation) < 0.001f || (violation > 0 && minViolated) || (violation < 0 && maxViolated))
                    it.Frozen = true;
                items[i] = it;
            }
        }
    }

    private static float LineCross(List<FlexItem> items, int start, int end, bool row, in RectF inner)
    {
        float max = 0;
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            // The line's thickness isn't known yet, so NaN is passed and stretched items report
            // their measured size instead.
            float cross = CrossSize(ref it, row, inner, float.NaN);
            max = MathF.Max(max, cross + it.CrossMargins(row));
        }
        return max;
    }

    /// <summary>
    /// Picks the explicit size, then the stretched line size, then the measured content. In a row,
    /// Target must already be resolved, because the height is measured at that final width.
    /// </summary>
    private static float CrossSize(ref FlexItem it, bool row, in RectF inner, float lineCross)
    {
        var cs = it.Element.ResolvedStyle;
        float innerCross = row ? inner.Height : inner.Width;
        var crossLen = row ? cs.Height : cs.Width;
        float cross;
        if (!crossLen.IsAuto)
            cross = crossLen.Resolve(innerCross);
        else if (it.Stretch && !float.IsNaN(lineCross))
            cross = lineCross - it.CrossMargins(row);
        else if (row)
            cross = Measure(it.Element, it.Target, inner.Width, inner.Height, forcedWidth: it.Target).Y;
        else
            cross = Measure(it.Element, innerCross - it.CrossMargins(row), inner.Width, inner.Height).X;
        return Math.Clamp(cross, it.MinCross, MathF.Max(it.MinCross, it.MaxCross));
    }

    private static void PlaceLine(ResolvedStyle s, List<FlexItem> items, int start, int end, in RectF inner, float innerMain,
        float lineCross, float crossOffset, bool row, bool reverse)
    {
        int n = end - start;
        float used = 0;
        for (int i = start; i < end; i++)
            used += items[i].Target + items[i].MainMargins(row);
        // Negative when the items overflow. FlexEnd and Center then give a negative lead and items
        // start before the content box, while the spacing modes fall back to no lead and no gap.
        float remaining = innerMain - used;
        float lead = 0, gap = 0;
        switch (s.JustifyContent)
        {
            case Justify.FlexEnd: lead = remaining; break;
            case Justify.Center: lead = remaining * 0.5f; break;
            // With 60 left and three items, SpaceBetween gives gaps of 30, SpaceAround gaps of 20
            // with a lead of 10, and SpaceEvenly gaps and a lead of 15.
            case Justify.SpaceBetween: if (n > 1 && remaining > 0) gap = remaining / (n - 1); break;
            case Justify.SpaceAround: if (remaining > 0) { gap = remaining / n; lead = gap * 0.5f; } break;
            case Justify.SpaceEvenly: if (remaining > 0) { gap = remaining / (n + 1); lead = gap; } break;
        }

        float cursor = lead;
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            float cross = CrossSize(ref it, row, inner, lineCross);
            float main = it.Target;
            float mainPos = cursor + it.MainStartMargin(row);
            cursor = mainPos + main + (row ? it.MarginRight : it.MarginBottom) + gap;
            // Mirrors the position within the line after the cursor has moved on, so the cursor
            // keeps counting forwards. In a width of 100, a 20 wide item at 0 lands at 80.
            if (reverse)
                mainPos = innerMain - mainPos - main;

            // Center centres the item together with its margins. Stretch shares the default case
            // with start alignment, since CrossSize has already enlarged the item.
            float crossPos = it.AlignSelf switch
            {
                Align.FlexEnd => lineCross - cross - (row ? it.MarginBottom : it.MarginRight),
                Align.Center => (lineCross - cross - it.CrossMargins(row)) * 0.5f + it.CrossStartMargin(row),
                _ => it.CrossStartMargin(row),
            } + crossOffset;

            var rect = row
                ? new RectF(inner.X + mainPos, inner.Y + crossPos, main, cross)
                : new RectF(inner.X + crossPos, inner.Y + mainPos, cross, main);
            it.Element.SetLayout(rect);
        }
    }

    private static void PlaceAbsolute(Element c, in RectF pb, in RectF inner)
    {
        var cs = c.ResolvedStyle;
        float left = cs.Left.Resolve(pb.Width, float.NaN), right = cs.Right.Resolve(pb.Width, float.NaN);
        float top = cs.Top.Resolve(pb.Height, float.NaN), bottom = cs.Bottom.Resolve(pb.Height, float.NaN);
        float ml = cs.MarginLeft.Resolve(pb.Width), mr = cs.MarginRight.Resolve(pb.Width);
        float mt = cs.MarginTop.Resolve(pb.Width), mb = cs.MarginBottom.Resolve(pb.Width);

        // An explicit width wins, then the span between two given offsets, then the content's own
        // width. In a box of 200, left 10 and right 20 without margins give 170.
        float width;
        if (!cs.Width.IsAuto)
            width = cs.Width.Resolve(pb.Width);
        else if (!float.IsNaN(left) && !float.IsNaN(right))
            width = pb.Width - left - right - ml - mr;
        else
            width = Measure(c, pb.Width - Or0(left) - Or0(right) - ml - mr, pb.Width, pb.Height).X;
        // MinOf never goes below zero, so overlapping offsets that yield a negative span end up as
        // 0.
        width = Math.Clamp(width, MinOf(cs.MinWidth, pb.Width), MathF.Max(MinOf(cs.MinWidth, pb.Width), MaxOf(cs.MaxWidth, pb.Width)));

        // Same order as for the width, but run after it is clamped, because content height is
        // measured at the final width.
        float height;
        if (!cs.Height.IsAuto)
            height = cs.Height.Resolve(pb.Height);
        else if (!float.IsNaN(top) && !float.IsNaN(bottom))
            height = pb.Height - top - bottom - mt - mb;
        else
            height = Measure(c, width, pb.Width, pb.Height, forcedWidth: width).Y;
        height = Math.Clamp(height, MinOf(cs.MinHeight, pb.Height), MathF.Max(MinOf(cs.MinHeight, pb.Height), MaxOf(cs.MaxHeight, pb.Height)));

        // Left wins when both offsets are given, and right only counts without it. With neither,
        // the element sits at the start of the content box, not of the padding box. The vertical
        // axis follows the same rule.
        float x = !float.IsNaN(left) ? pb.X + left + ml
            : !float.IsNaN(right) ? pb.Right - right - mr - width
            : inner.X + ml;
        float y = !float.IsNaN(top) ? pb.Y + top + mt
            : !float.IsNaN(bottom) ? pb.Bottom - bottom - mb - height
            : inner.Y + mt;
        c.SetLayout(new RectF(x, y, MathF.Max(0, width), MathF.Max(0, height)));
    }

    /// <summary>
    /// The border-box size an element wants: explicit sizes where set, else its content (text,
    /// image, or its in-flow children) plus padding and border. <paramref name="availableWidth"/>
    /// is where text wraps; <paramref name="forcedWidth"/> fixes the width when layout decided it.
    /// </summary>
    internal static Vector2 Measure(Element e, float availableWidth, float refWidth, float refHeight, float forcedWidth = float.NaN)
    {
        var s = e.ResolvedStyle;
        // A forced width overrides the style's own. NaN in either value means that the size must
        // come from the content.
        float fixedW = !float.IsNaN(forcedWidth) ? forcedWidth : s.Width.IsAuto ? float.NaN : s.Width.Resolve(refWidth, float.NaN);
        float fixedH = s.Height.IsAuto ? float.NaN : s.Height.Resolve(refHeight, float.NaN);
        float basisW = !float.IsNaN(fixedW) ? fixedW : availableWidth;
        float bw = s.BorderWidth;
        float ph = s.PaddingLeft.Resolve(basisW) + s.PaddingRight.Resolve(basisW) + 2 * bw;
        float pv = s.PaddingTop.Resolve(basisW) + s.PaddingBottom.Resolve(basisW) + 2 * bw;
        float contentW = !float.IsNaN(fixedW) ? fixedW - ph : availableWidth - ph;

        Vector2 content;
        // With both sizes fixed, neither the content nor the subtree is measured.
        if (!float.IsNaN(fixedW) && !float.IsNaN(fixedH))
            content = new Vector2(fixedW - ph, fixedH - pv);
        else if (!e.TryMeasureContent(contentW, out content))
            content = MeasureChildren(e, contentW);

        // Fixed sizes already include padding and border, so those are only added to content
        // sizes. Content of 80 by 20 with padding 5 and border 1 on each side gives 92 by 32.
        float w = !float.IsNaN(fixedW) ? fixedW : content.X + ph;
        float h = !float.IsNaN(fixedH) ? fixedH : content.Y + pv;
        float minW = MinOf(s.MinWidth, refWidth), maxW = MaxOf(s.MaxWidth, refWidth);
        float minH = MinOf(s.MinHeight, refHeight), maxH = MaxOf(s.MaxHeight, refHeight);
        return new Vector2(Math.Clamp(w, minW, MathF.Max(minW, maxW)), Math.Clamp(h, minH, MathF.Max(minH, maxH)));
    }

    /// <summary>
    /// Adds up the children along the main axis and takes the largest across it, margins included.
    /// Hidden and absolute children are skipped, as in layout.
    /// </summary>
    private static Vector2 MeasureChildren(Element e, float contentW)
    {
        var s = e.ResolvedStyle;
        bool row = s.FlexDirection is FlexDirection.Row or FlexDirection.RowReverse;
        float sumMain = 0, maxCross = 0;
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var cs = c.ResolvedStyle;
            if (cs.Display == DisplayStyle.None || cs.Position == Position.Absolute)
                continue;
            float mh = cs.MarginLeft.Resolve(contentW) + cs.MarginRight.Resolve(contentW);
            float mv = cs.MarginTop.Resolve(contentW) + cs.MarginBottom.Resolve(contentW);
            // The parent's height is still being worked out here, so children get NaN as their
            // height reference.
            var size = Measure(c, row ? float.NaN : contentW - mh, contentW, float.NaN);
            if (row)
            {
                sumMain += size.X + mh;
                maxCross = MathF.Max(maxCross, size.Y + mv);
            }
            else
            {
                sumMain += size.Y + mv;
                maxCross = MathF.Max(maxCross, size.X + mh);
            }
        }
        return row ? new Vector2(sumMain, maxCross) : new Vector2(maxCross, sumMain);
    }

    /// <summary>
    /// An auto minimum is 0 and an auto maximum below is infinite, so neither limits the clamp.
    /// </summary>
    private static float MinOf(Length l, float reference) => l.IsAuto ? 0 : MathF.Max(0, l.Resolve(reference, 0));

    private static float MaxOf(Length l, float reference) => l.IsAuto ? float.PositiveInfinity : l.Resolve(reference, float.PositiveInfinity);

    private static float Or0(float v) => float.IsNaN(v) ? 0 : v;

    private static List<FlexItem> Rent()
    {
        // Created on first use in each thread, because a ThreadStatic field's initializer would
        // run on one thread only.
        var pool = _pool ??= new List<List<FlexItem>>();
        if (_depth == pool.Count)
            pool.Add(new List<FlexItem>());
        var list = pool[_depth++];
        list.Clear();
        return list;
    }

    private static void Return(List<FlexItem> list)
    {
        // Drops the element references, so the pooled list doesn't keep removed elements alive.
        list.Clear();
        _depth--;
    }
}
