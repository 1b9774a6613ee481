using Engine.Ui.Styles;

namespace Engine.Ui.Documents;

/// <summary>The element a document builds under: fills its parent, lets the pointer through its empty area.</summary>
public sealed class DocumentRoot : Element
{
    private static readonly StyleDeclaration[] _defaults = ParseDeclarations("flex-grow: 1");

    public DocumentRoot()
    {
        PickingMode = PickingMode.Ignore;
        AddClass("document-root");
    }

    public override string TypeName => "Document";

    protected internal override StyleDeclaration[]? DefaultStyle => _defaults;
}
