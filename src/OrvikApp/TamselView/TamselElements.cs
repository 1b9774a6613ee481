using Engine.Ui.Documents;

namespace Tamsel.UI;

/// <summary>Makes the symbol game's custom layout elements known to documents by their tags.</summary>
public static class TamselElements
{
    public static void Register()
    {
        ElementFactory.Register(FitBox.TagName, FitBox.FromAttributes);
        ElementFactory.Register("Tamsel.UI." + FitBox.TagName, FitBox.FromAttributes);
        ElementFactory.Register(SafeArea.TagName, SafeArea.FromAttributes);
        ElementFactory.Register("Tamsel.UI." + SafeArea.TagName, SafeArea.FromAttributes);
    }
}
