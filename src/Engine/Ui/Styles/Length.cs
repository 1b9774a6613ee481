using System.Globalization;

namespace Engine.Ui.Styles;

/// <summary>A style length: pixels, percent of a reference size, or auto.</summary>
public readonly record struct Length(float Value, LengthUnit Unit)
{
    public static readonly Length Auto = new(0, LengthUnit.Auto);
    public static readonly Length Zero = new(0, LengthUnit.Px);

    public static Length Px(float value) => new(value, LengthUnit.Px);
    public static Length Percent(float value) => new(value, LengthUnit.Percent);

    public bool IsAuto => Unit == LengthUnit.Auto;

    /// <summary>Pixels for this length against <paramref name="reference"/>; <paramref name="auto"/> when auto.</summary>
    public float Resolve(float reference, float auto = 0f) => Unit switch
    {
        LengthUnit.Px => Value,
        LengthUnit.Percent => float.IsNaN(reference) ? auto : reference * Value / 100f,
        _ => auto,
    };

    public static implicit operator Length(float px) => Px(px);

    public override string ToString() => Unit switch
    {
        LengthUnit.Px => Value.ToString(CultureInfo.InvariantCulture) + "px",
        LengthUnit.Percent => Value.ToString(CultureInfo.InvariantCulture) + "%",
        _ => "auto",
    };
}
