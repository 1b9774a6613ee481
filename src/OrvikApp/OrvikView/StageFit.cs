namespace Orvik.UI;

/// <summary>Where the stage goes on one screen: orientation, uniform scale, box and paddings (design units).</summary>
public readonly record struct StageFit
{
    /// <summary>False when the root has no usable size or the design has none: leave the stage alone.</summary>
    public bool Valid { get; init; }
    public bool IsPortrait { get; init; }
    public float Scale { get; init; }

    /// <summary>True when fitted (design size, centred); false when spread over the whole root.</summary>
    public bool Fit { get; init; }
    public float Left { get; init; }
    public float Top { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public float PaddingLeft { get; init; }
    public float PaddingTop { get; init; }
    public float PaddingRight { get; init; }
    public float PaddingBottom { get; init; }

    /// <summary>Width the backdrop and deck are widened to; 0 for none.</summary>
    public float Extra { get; init; }
}
