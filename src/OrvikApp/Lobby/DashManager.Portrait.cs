using Engine.Platform;
using Engine.Ui;
using Engine.Ui.Styles;

namespace OrvikApp.Dash;

public sealed partial class DashManager
{
    /// <summary>On the lobby's layer while the screen is taller than wide; the style sheet lays lobby and forms out for it.</summary>
    public const string PortraitClass = "lobby--portrait";

    // The portrait tiles' pitch, in layer units (the style sheet sizes the tiles to match).
    public const float PortraitPitchX = 600f;
    public const float PortraitPitchY = 790f;
    public const float PortraitTileHeight = 700f;

    // The landscape row's pitch and room, in layer units (the style sheet's .tile-row and .tile).
    // Portrait rows of three grow downwards; the tall layer has room for three rows.
    public const float LandscapePitchX = 340f;
    public const float LandscapeRowWidth = 1720f;
    public const float LandscapeRowHeight = 470f;
    public const float LandscapeTileWidth = 300f;

    /// <summary>Where the <paramref name="index"/>-th of <paramref name="count"/> tiles sits in the landscape row, from its centre.</summary>
    public static float LandscapeX(int index, int count) => LandscapePitchX * (index - (count - 1) / 2f);

    private readonly List<Button> _shownTiles = new(5);
    private bool? _portrait;

    public bool IsPortrait => _portrait == true;

    /// <summary>Follows the screen's orientation; cheap when nothing changed.</summary>
    private void FollowOrientation()
    {
        var platform = Platform.Current;
        bool portrait = platform.ScreenHeight > platform.ScreenWidth;
        if (_portrait == portrait) return;
        _portrait = portrait;
        LobbyRoot()?.EnableClass(PortraitClass, portrait);
        PlaceTiles();
    }

    protected override void Update() => FollowOrientation();

    // The lobby layer's root: the lobby, its forms and its overlay all follow the orientation.
    private Element? LobbyRoot()
    {
        Element? top = _playButton ?? (Element?)_loggedIDText;
        while (top?.Parent is { } up) top = up;
        return top;
    }

    private void PlaceTiles(List<Button> shown)
    {
        _shownTiles.Clear();
        _shownTiles.AddRange(shown);
        PlaceTiles();
    }

    private void PlaceTiles()
    {
        int n = _shownTiles.Count;
        var area = n > 0 ? _shownTiles[0].Parent : null;
        if (IsPortrait)
        {
            for (int i = 0; i < n; i++)
            {
                var at = TileGrid.PositionOf(i, n, PortraitPitchX, PortraitPitchY);
                TilePlacement.SetX(_shownTiles[i], at.X);
                _shownTiles[i].Style.TranslateY = Length.Px(at.Y);
            }
            if (area is not null)
            {
                area.Style.Scale = null;
                area.Style.Height = Length.Px(Math.Max(1, TileGrid.RowsFor(n)) * PortraitPitchY - (PortraitPitchY - PortraitTileHeight) + 40f);
            }
            return;
        }
        if (_tileRow.IsCaptured)
            for (int i = 0; i < n; i++)
            {
                TilePlacement.SetX(_shownTiles[i], _tileRow.PositionOf(i, n));
                _shownTiles[i].Style.TranslateY = null;
            }
        if (area is not null) FitRow(area, LandscapeRowWidth / (_tileRow.SpacingX * (n - 1) + LandscapeTileWidth));
    }

    // More tiles than the designed row holds shrink as one, from the row's top centre, so they stay on
    // screen and PLAY stays below them; tiles that fit keep the designed size.
    private static void FitRow(Element area, float fit)
    {
        if (fit >= 1f)
        {
            area.Style.Height = null;
            area.Style.Scale = null;
            return;
        }
        area.Style.Height = Length.Px(LandscapeRowHeight * fit);
        area.Style.Scale = new System.Numerics.Vector2(fit, fit);
        area.Style.SetTransformOrigin(Length.Percent(50), Length.Px(0));
    }
}
