namespace Orvik.UI;

/// <summary>The deck, backdrop, photo slices and side panels of a widened landscape stage.</summary>
public readonly record struct WideningPlan
{
    public float DeckWidth { get; init; }
    public float DeckMarginLeft { get; init; }
    public float BackdropWidth { get; init; }
    public float BackdropMarginLeft { get; init; }
    public float Middle { get; init; }
    public float Side { get; init; }
    public float Stretch { get; init; }
    public SliceBox LeftSlice { get; init; }
    public SliceBox MiddleSlice { get; init; }
    public SliceBox RightSlice { get; init; }

    /// <summary>How far each side panel moves outwards.</summary>
    public float HudOffset { get; init; }
}
