using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Styles;

namespace OrvikApp.Dash;

/// <summary>
/// Ties a panel of the UI to its object: the panel is displayed exactly while the object is active,
/// so showing a page is SetActive and its components see OnEnable/OnDisable.
/// </summary>
public sealed class PageView : Behaviour
{
    public Element? _root;

    public Element? Root => _root;

    protected override void OnEnable() => Apply(true);

    protected override void OnDisable() => Apply(false);

    protected override void OnDestroy() => Apply(false);

    private void Apply(bool shown)
    {
        if (_root is null) return;
        _root.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
        if (!shown && _root.GetSystem() is { } ui && ui.FocusedElement is { } focused && (focused == _root || _root.IsAncestorOf(focused)))
            ui.SetFocus(null);
    }
}
