using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Ui;

public partial class Element
{
    private List<StyleSheet>? _styleSheets;
    private bool _enabledSelf = true;
    private bool _interactable = true;
    private PseudoStates _states;

    internal bool StyleDirty = true;
    internal bool StyleSubtreeDirty = true;
    internal bool ChildStyleDirty;

    // Rules that matched at the last selector match; valid until classes, name, states, sheets or
    // the element's place in the tree change (for it or an ancestor).
    internal bool MatchDirty = true;
    internal bool MatchSubtreeDirty = true;
    internal List<StyleRule>? MatchedRules;

    /// <summary>Values set from code or the style attribute; they win over every rule.</summary>
    public InlineStyle Style { get; }

    /// <summary>The values in effect after the last style pass.</summary>
    public ResolvedStyle ResolvedStyle { get; } = new();

    /// <summary>Raised after every style resolution of this element (custom properties may have changed).</summary>
    public event Action<Element>? CustomStyleResolved;

    public IReadOnlyList<StyleSheet> StyleSheets => (IReadOnlyList<StyleSheet>?)_styleSheets ?? [];

    /// <summary>Applies a sheet to this element and its descendants.</summary>
    public void AddStyleSheet(StyleSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        _styleSheets ??= new List<StyleSheet>();
        if (_styleSheets.Contains(sheet))
            return;
        _styleSheets.Add(sheet);
        MarkStyleDirty(subtree: true);
    }

    public void RemoveStyleSheet(StyleSheet sheet)
    {
        if (_styleSheets is not null && _styleSheets.Remove(sheet))
            MarkStyleDirty(subtree: true);
    }

    internal List<StyleSheet>? OwnStyleSheets => _styleSheets;

    // ---- enabled, interactable, states ----

    public bool EnabledSelf => _enabledSelf;

    /// <summary>False when this element or an ancestor is disabled; disabled elements get no pointer events.</summary>
    public bool EnabledInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
                if (!e._enabledSelf)
                    return false;
            return true;
        }
    }

    /// <summary>Enables or disables the element and its subtree (matched by :disabled while off).</summary>
    public void SetEnabled(bool enabled)
    {
        if (_enabledSelf == enabled)
            return;
        _enabledSelf = enabled;
        MarkStyleDirty(subtree: true);
        if (!enabled)
            GetSystem()?.OnElementDisabled(this);
    }

    /// <summary>
    /// Group and control flag: when false, buttons and text fields in this subtree ignore input
    /// and match :disabled; plain pointer events still arrive.
    /// </summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            MarkStyleDirty(subtree: true);
            if (!value)
                GetSystem()?.OnElementDisabled(this);
        }
    }

    public bool InteractableInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
                if (!e._interactable)
                    return false;
            return true;
        }
    }

    /// <summary>Enabled, interactable and not hidden: a control may react to input.</summary>
    public bool IsInteractive => EnabledInHierarchy && InteractableInHierarchy;

    /// <summary>When false, this element and its subtree are invisible to hit testing (clicks pass below).</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value)
                return;
            _blocksRaycasts = value;
            if (Layer is not null)
                Layer.PickDirty = true;
        }
    }

    private bool _blocksRaycasts = true;

    public PseudoStates PseudoStates =>
        IsInteractive ? _states : _states | PseudoStates.Disabled;

    internal void SetState(PseudoStates state, bool on)
    {
        var next = on ? _states | state : _states & ~state;
        if (next == _states)
            return;
        _states = next;
        MarkStyleDirty(subtree: true);
    }

    internal bool HasState(PseudoStates s) => (_states & s) != 0;

    /// <summary>Whether the :checked state is set (for toggles built from plain elements).</summary>
    public bool Checked
    {
        get => HasState(PseudoStates.Checked);
        set => SetState(PseudoStates.Checked, value);
    }

    // ---- custom properties ----

    public bool TryGetCustomProperty(string name, out string value) => ResolvedStyle.TryGetCustomProperty(name, out value);

    public bool TryGetCustomProperty(string name, out float value)
    {
        value = 0;
        return ResolvedStyle.TryGetCustomProperty(name, out var s) && StyleDeclarationParser.TryParseNumber(Unquote(s), out value);
    }

    public bool TryGetCustomProperty(string name, out Color value)
    {
        value = default;
        return ResolvedStyle.TryGetCustomProperty(name, out var s) && ColorParser.TryParse(Unquote(s), out value);
    }

    private static string Unquote(string s) =>
        s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    // ---- dirtiness ----

    /// <summary>What selectors see changed: the rules are matched again (for the subtree when asked).</summary>
    internal void MarkStyleDirty(bool subtree)
    {
        MatchDirty = true;
        if (subtree)
            MatchSubtreeDirty = true;
        MarkResolveDirty(subtree);
    }

    /// <summary>Only values changed (inline, custom properties): resolved again from the rules already matched.</summary>
    internal void MarkResolveDirty(bool subtree)
    {
        StyleDirty = true;
        if (subtree)
            StyleSubtreeDirty = true;
        for (var p = Parent; p is not null && !p.ChildStyleDirty; p = p.Parent)
            p.ChildStyleDirty = true;
        if (Layer is not null)
            Layer.StyleDirty = true;
    }

    internal void OnInlineStyleChanged(StyleProperty property) =>
        MarkResolveDirty(subtree: StylePropertyInfo.IsInherited(property));

    /// <summary>
    /// An inline value was set. Inline values win over every rule, so one that only repaints and is
    /// not inherited goes straight into the resolved style: animating opacity or a transform costs
    /// no style pass.
    /// </summary>
    internal void OnInlineStyleSet(StyleProperty property, StyleValue value)
    {
        // A picture given as a texture needs no loading and sizes nothing: it swaps in place as well.
        bool picture = property == StyleProperty.BackgroundImage && value.Texture is not null;
        if (StyleDirty || !(picture || StylePropertyInfo.IsPatchable(property)))
        {
            OnInlineStyleChanged(property);
            return;
        }
        ResolvedStyle.Apply(new StyleDeclaration(property, value));
        if (picture)
            ResolvedStyle.BackgroundImage = value.Texture;
        if (StylePropertyInfo.IsTransform(property))
            Layer?.QueueWorld(this);
        else if (property == StyleProperty.Opacity && _paint is null)
            Layer?.QueueRedraw(this, moveOnly: true);
        else
            OnStyleResolved();
    }

    /// <summary>Asks for a new layout pass (content size changed).</summary>
    protected internal void MarkLayoutDirty()
    {
        if (Layer is not null)
            Layer.LayoutDirty = true;
    }

    /// <summary>Per-type defaults, applied below every style rule (build with <see cref="ParseDeclarations"/>).</summary>
    protected internal virtual StyleDeclaration[]? DefaultStyle => null;

    /// <summary>Declarations from CSS text, for <see cref="DefaultStyle"/>; throws on anything it cannot read.</summary>
    protected static StyleDeclaration[] ParseDeclarations(string css)
    {
        var decls = new List<StyleDeclaration>();
        var warnings = new List<string>();
        StyleSheet.ParseDeclarations(css, decls, new List<KeyValuePair<string, string>>(), warnings);
        if (warnings.Count > 0)
            throw new ArgumentException(string.Join("; ", warnings), nameof(css));
        return decls.ToArray();
    }

    internal void RaiseCustomStyleResolved()
    {
        OnCustomStyleResolved();
        CustomStyleResolved?.Invoke(this);
    }

    protected virtual void OnCustomStyleResolved() { }
}
