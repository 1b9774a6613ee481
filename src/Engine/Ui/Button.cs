using Engine.Ui.Styles;

namespace Engine.Ui;

/// <summary>
/// A clickable control with a text and/or children. <see cref="Clicked"/> fires for a primary
/// click while the button is enabled and interactable (its own flag and every ancestor group's).
/// </summary>
public class Button : TextElement
{
    private static readonly StyleDeclaration[] _defaults = ParseDeclarations("text-align: middle-center; white-space: nowrap");

    public Button() { }

    public Button(string text) : base(text) { }

    public Button(string text, Action onClick) : base(text) => Clicked += onClick;

    public override string TypeName => "Button";

    public event Action? Clicked;

    protected internal override StyleDeclaration[]? DefaultStyle => _defaults;

    protected override void OnPointerEvent(PointerEvent e)
    {
        if (e.Type == PointerEventType.Click && e.Button == 0 && IsInteractive)
            Clicked?.Invoke();
    }

    /// <summary>Raises <see cref="Clicked"/> as a click would (respecting interactable), without hit testing.</summary>
    public void SimulateClick()
    {
        if (IsInteractive)
            Clicked?.Invoke();
    }
}
