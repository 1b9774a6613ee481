/*
 * Walks an element tree from the top and recomputes the style of each element that is dirty or
 * forced by an ancestor. Run loads the global sheets into _sheets; Visit pushes an element's own
 * sheets on top, resolves the element, descends and pops them, so _sheets holds just what is in
 * effect at the current depth. MatchRules refreshes the element's rule list through the sorted
 * _matches buffer, and Resolve applies that list to its style object. The whole recursion shares
 * these buffers, so one resolver can serve only one walk at a time.
 */
using Engine.Ui.Styles;

namespace Engine.Ui;

/// <summary>
/// Resolves styles of dirty elements: defaults, then matching rules ordered by tier (type, class or
/// name, state), specificity, sheet and source order, then the inline style. The matched rules are
/// kept per element and matched again only when what selectors see changed. Reuses its buffers, so
/// a restyle allocates nothing unless custom properties are in play.
/// </summary>
internal sealed class StyleResolver
{
    /// <summary>
    /// Pairs a rule with its sheet's position in _sheets, which means something only while that
    /// MatchRules call runs; only the rule is kept on the element.
    /// </summary>
    private readonly struct Match
    {
        public Match(StyleRule rule, int sheetIndex)
        {
            Rule = rule;
            SheetIndex = sheetIndex;
        }

        public StyleRule Rule { get; }
        public int SheetIndex { get; }

        /// <summary>
        /// A negative result puts this rule earlier, so the other one overrides it. Each key counts
        /// only when those before it tie: a rule of a higher tier wins over one of a lower tier
        /// with greater specificity, and a later sheet wins only at equal tier and specificity.
        /// </summary>
        public int CompareTo(in Match o)
        {
            int c = Rule.Selector.Tier.CompareTo(o.Rule.Selector.Tier);
            if (c != 0) return c;
            c = Rule.Selector.Specificity.CompareTo(o.Rule.Selector.Specificity);
            if (c != 0) return c;
            c = SheetIndex.CompareTo(o.SheetIndex);
            return c != 0 ? c : Rule.Order.CompareTo(o.Rule.Order);
        }
    }

    private readonly List<StyleSheet> _sheets = new();
    private readonly List<Match> _matches = new();
    /// <summary>
    /// One snapshot for all depths: visiting a child overwrites it, so every comparison with it
    /// must come before the descent.
    /// </summary>
    private readonly ResolvedStyle _before = new();
    private readonly UiAssets? _assets;
    private readonly IReadOnlyList<StyleSheet> _globalSheets;

    public StyleResolver(UiAssets? assets, IReadOnlyList<StyleSheet> globalSheets)
    {
        _assets = assets;
        _globalSheets = globalSheets;
    }

    /// <summary>Resolves what is dirty under <paramref name="root"/>; true when layout is affected.</summary>
    public bool Run(Element root)
    {
        // Starts from an empty stack even if an exception ended the last walk before its sheets
        // were popped.
        _sheets.Clear();
        for (int i = 0; i < _globalSheets.Count; i++)
            _sheets.Add(_globalSheets[i]);
        return Visit(root, forced: false, rematch: false);
    }

    /// <summary>Selector matches run since the resolver was made (for benchmarks).</summary>
    public long MatchCount { get; private set; }

    private bool Visit(Element e, bool forced, bool rematch)
    {
        bool layout = false;
        int sheetMark = _sheets.Count;
        var own = e.OwnStyleSheets;
        if (own is not null)
            for (int i = 0; i < own.Count; i++)
                _sheets.Add(own[i]);

        bool childrenForced = forced;
        // Read here because the flag is cleared below, before the children are visited.
        bool childrenRematch = rematch || e.MatchSubtreeDirty;
        if (forced || e.StyleDirty)
        {
            // Resolve rewrites the same style object in place, so the old values must be copied
            // first.
            _before.CopyFrom(e.ResolvedStyle);
            // Null means the element was never matched; otherwise the kept rules are reused when
            // only values changed.
            if (rematch || e.MatchDirty || e.MatchedRules is null)
                MatchRules(e);
            Resolve(e);
            // A change of transform alone does not report layout; it is queued on the layer, if
            // the element is in one.
            if (!e.ResolvedStyle.LayoutEquals(_before))
                layout = true;
            else if (!e.ResolvedStyle.TransformEquals(_before))
                e.Layer?.QueueWorld(e);
            // Children start from this element's resolved style, so a changed inherited value
            // makes theirs stale. Once forced, the flag is handed down through the whole subtree.
            childrenForced |= e.StyleSubtreeDirty || InheritedChanged(e.ResolvedStyle, _before);
            // Cleared before the callbacks, so a flag that a handler sets is not wiped here.
            e.StyleDirty = false;
            e.StyleSubtreeDirty = false;
            e.MatchDirty = false;
            e.MatchSubtreeDirty = false;
            e.OnStyleResolved();
            // A handler's exception is logged and goes no further, since it would otherwise end
            // the walk with the remaining elements unresolved.
            try
            {
                e.RaiseCustomStyleResolved();
            }
            catch (Exception ex)
            {
                UiLog.Error($"style handler of {e} failed: {ex}");
            }
        }
        if (childrenForced || e.ChildStyleDirty)
        {
            e.ChildStyleDirty = false;
            var children = e.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (childrenForced || c.StyleDirty || c.ChildStyleDirty)
                    layout |= Visit(c, childrenForced, childrenRematch);
            }
        }
        // Drops this element's own sheets, so its siblings are not matched against them.
        _sheets.RemoveRange(sheetMark, _sheets.Count - sheetMark);
        return layout;
    }

    private void Resolve(Element e)
    {
        var style = e.ResolvedStyle;
        // Needs the parent resolved first, which the top-down walk provides; an element without a
        // parent passes null.
        style.Reset(e.Parent?.ResolvedStyle);
        var defaults = e.DefaultStyle;
        if (defaults is not null)
            for (int i = 0; i < defaults.Length; i++)
                style.Apply(defaults[i]);

        var matched = e.MatchedRules!;
        bool anyCustom = e.Style.CustomProperties is { Count: > 0 };
        for (int m = 0; m < matched.Count; m++)
        {
            var rule = matched[m];
            var decls = rule.Declarations;
            for (int d = 0; d < decls.Count; d++)
                style.Apply(decls[d]);
            anyCustom |= rule.CustomProperties.Count > 0;
        }
        // Applied after the rules, because a later value replaces an earlier one.
        e.Style.ApplyTo(style);

        if (anyCustom)
        {
            // Built anew on each resolve, so InheritedChanged, which compares by reference, then
            // reports a change and the children are resolved too.
            var custom = new Dictionary<string, string>(style.Custom, StringComparer.Ordinal);
            for (int m = 0; m < matched.Count; m++)
            {
                var cp = matched[m].CustomProperties;
                for (int i = 0; i < cp.Count; i++)
                    custom[cp[i].Key] = cp[i].Value;
            }
            if (e.Style.CustomProperties is { } inline)
                foreach (var kv in inline)
                    custom[kv.Key] = kv.Value;
            style.Custom = custom;
        }

        // A texture given directly comes first; a path is loaded only when there are assets, and
        // otherwise the picture is null.
        style.BackgroundImage = style.PendingTexture
            ?? (style.BackgroundImagePath is { } path && _assets is not null ? _assets.LoadTexture(path) : null);
    }

    /// <summary>The rules of the sheets in effect that match <paramref name="e"/>, in the order they apply.</summary>
    private void MatchRules(Element e)
    {
        MatchCount++;
        _matches.Clear();
        var classes = e.Classes;
        for (int s = 0; s < _sheets.Count; s++)
        {
            // Each rule sits in one bucket, so no rule is tried twice.
            var index = _sheets[s].Index;
            TryRules(index.Universal, e, s);
            TryRules(index.ForName(e.Name), e, s);
            TryRules(index.ForType(e.TypeName), e, s);
            for (int c = 0; c < classes.Count; c++)
                TryRules(index.ForClass(classes[c]), e, s);
        }
        var matched = e.MatchedRules ??= new List<StyleRule>(_matches.Count);
        matched.Clear();
        for (int m = 0; m < _matches.Count; m++)
            matched.Add(_matches[m].Rule);
    }

    private void TryRules(StyleRule[] rules, Element e, int sheetIndex)
    {
        // The buckets only narrow the candidates; the full selector still has to match.
        for (int r = 0; r < rules.Length; r++)
            if (rules[r].Selector.Matches(e))
                InsertSorted(new Match(rules[r], sheetIndex));
    }

    /// <summary>
    /// Insertion from the end: with A and C in the list, adding B moves C up one place and puts B
    /// between them. Equal matches keep the order they were added in.
    /// </summary>
    private void InsertSorted(in Match m)
    {
        int i = _matches.Count;
        _matches.Add(m);
        while (i > 0 && _matches[i - 1].CompareTo(m) > 0)
        {
            _matches[i] = _matches[i - 1];
            i--;
        }
        _matches[i] = m;
    }

    /// <summary>
    /// Lists the values whose change must reach the children. An inherited property left out here
    /// would not make unmarked children resolve again.
    /// </summary>
    private static bool InheritedChanged(ResolvedStyle a, ResolvedStyle b) =>
        a.Color != b.Color || a.FontSize != b.FontSize || a.FontPath != b.FontPath || a.FontWeight != b.FontWeight
        || a.TextAlign != b.TextAlign || a.VerticalAlign != b.VerticalAlign || a.WhiteSpace != b.WhiteSpace
        || a.Visibility != b.Visibility || !ReferenceEquals(a.Custom, b.Custom);
}
