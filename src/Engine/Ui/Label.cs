/*
 * Gives TextElement the type name that type selectors match as Label.
 */
namespace Engine.Ui;

/// <summary>A text label.</summary>
public class Label : TextElement
{
    public Label() { }

    public Label(string text) : base(text) { }

    public override string TypeName => "Label";
}
