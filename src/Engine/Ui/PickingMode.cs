namespace Engine.Ui;

public enum PickingMode
{
    /// <summary>The element can be the target of pointer events.</summary>
    Position,
    /// <summary>Pointer input passes through this element (not through its children).</summary>
    Ignore,
}
