/*
 * Spreads flex children along the main axis; ResolvedStyle starts from FlexStart.
 */
namespace Engine.Ui.Styles;

public enum Justify
{
    FlexStart,
    FlexEnd,
    Center,
    SpaceBetween,
    SpaceAround,
    SpaceEvenly,
}
