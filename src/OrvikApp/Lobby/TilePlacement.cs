using Engine.Ui;
using Engine.Ui.Styles;

namespace OrvikApp.Dash;

/// <summary>
/// A tile's horizontal anchored position: its offset from the row's centre, held as the tile's
/// horizontal translation (the style sheet anchors every tile at the row's centre).
/// </summary>
public static class TilePlacement
{
    public static float GetX(Element tile) => tile.Style.TranslateX?.Value ?? 0f;

    public static void SetX(Element tile, float x) => tile.Style.TranslateX = Length.Px(x);
}
