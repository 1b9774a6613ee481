using Engine.Ui.Documents;

namespace Orvik.UI;

/// <summary>Makes the stage's custom elements known to documents by their tags.</summary>
public static class OrvikElements
{
    public static void Register()
    {
        ElementFactory.Register(SevenSegmentDisplay.TagName, SevenSegmentDisplay.FromAttributes);
        ElementFactory.Register("Orvik.UI." + SevenSegmentDisplay.TagName, SevenSegmentDisplay.FromAttributes);
        ElementFactory.Register(HitButton.TagName, HitButton.FromAttributes);
        ElementFactory.Register("Orvik.UI." + HitButton.TagName, HitButton.FromAttributes);
    }
}
