namespace Engine.Ui.Styles;

public enum LengthUnit : byte
{
    /// <summary>Decided by layout (for max sizes: no limit).</summary>
    Auto,
    Px,
    Percent,
}
