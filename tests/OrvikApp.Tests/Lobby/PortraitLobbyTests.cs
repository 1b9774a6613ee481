/*
 * Measures where the lobby and its forms end up on screen, in pixels, for tall and wide screens.
 * The first test checks the tile grid's arithmetic alone; the others start a `LobbyHost` of a
 * given size and compare the rectangles that `ScreenRect` returns. Screen y grows downwards, so
 * "above" means a smaller y. The sizes are lower bounds rather than exact values, which leaves
 * room to adjust the design.
 */
using System.Numerics;
using Engine.Ui;
using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

/// <summary>On a tall screen the lobby uses its height: large tiles in rows, large header and PLAY.</summary>
public sealed class PortraitLobbyTests
{
    /// <summary>
    /// `inRow` is the number of tiles in the row that holds the index: five tiles make rows of
    /// three and two, four make two rows of two.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, 3)]
    [InlineData(5, 3f, 2)]
    [InlineData(4, 1f, 2)]
    [InlineData(4, 2f, 2)]
    [InlineData(2, 0f, 2)]
    [InlineData(1, 0f, 1)]
    public void Grid_rows_hold_three_and_are_centred(int count, float index, int inRow)
    {
        var at = TileGrid.PositionOf((int)index, count, 600f, 800f);
        int columns = TileGrid.ColumnsFor(count);
        int column = (int)index % columns;
        // Centring puts a row's middle at x = 0. For index 3 of five tiles, the column is 0 in a
        // row of two, so x is 600 × (0 − 0.5) = −300 and y is 800 × 1 = 800.
        Assert.Equal(600f * (column - (inRow - 1) / 2f), at.X);
        Assert.Equal(800f * ((int)index / columns), at.Y);
    }

    /// <summary>
    /// Two opposite corners are taken from the element to its layer and on to the screen, so any
    /// scaling on the way is part of the measured size. The element must be on a layer.
    /// </summary>
    private static Rect ScreenRect(LobbyHost lobby, string name)
    {
        lobby.Ui.EnsureLayout();
        var e = lobby.Find<Element>(name);
        var a = e.Layer!.LayerToScreen(e.LocalToWorld(Vector2.Zero));
        var b = e.Layer!.LayerToScreen(e.LocalToWorld(e.LocalBound.Size));
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private readonly record struct Rect(float X, float Y, float W, float H)
    {
        /// <summary>
        /// Strict comparisons let tiles touch: one ending at x = 10 does not overlap one starting
        /// there.
        /// </summary>
        public bool Overlaps(Rect o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
    }

    [Theory]
    [InlineData(1080, 1920, 0)]
    [InlineData(1920, 1080, 0)]
    // More games than the designed row or the two portrait rows hold: the tiles shrink to stay on screen.
    [InlineData(1080, 1920, 1)]
    [InlineData(1920, 1080, 1)]
    [InlineData(1080, 1920, 4)]
    [InlineData(1920, 1080, 4)]
    public void The_lobby_fills_the_screen_it_is_on(int width, int height, int extraGames)
    {
        var games = ExtraGames.Catalog(extraGames);
        using var lobby = new LobbyHost(width: width, height: height, games: games);
        lobby.ProfileReply(200, Replies.Profile());
        lobby.StartLobby("NB10000001");
        // Waits for the profile as well as the overlay, since tiles are only worth measuring once
        // the lobby is filled.
        Assert.True(lobby.Pump(() => lobby.Text("CoinsText") == "100000" && !lobby.Shown("LoadingOverlay")));
        lobby.Frames(2);

        var names = games.Modes.Select(m => m.TileName).ToArray();
        var tiles = names.Select(t => ScreenRect(lobby, t)).ToArray();
        foreach (var r in tiles)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= width && r.Y + r.H <= height, $"{r} leaves the {width}x{height} screen");
        for (int i = 0; i < tiles.Length; i++)
            for (int j = i + 1; j < tiles.Length; j++)
                Assert.False(tiles[i].Overlaps(tiles[j]), $"{names[i]} overlaps {names[j]}");
        var play = ScreenRect(lobby, "PlayButton");
        Assert.True(tiles.All(t => t.Y + t.H <= play.Y), "PLAY sits on the tiles");
        Assert.True(play.Y + play.H <= ScreenRect(lobby, "LogoutButton").Y, "PLAY sits on the bottom bar");

        float top = tiles.Min(t => t.Y), bottom = tiles.Max(t => t.Y + t.H);
        if (height > width)
        {
            Assert.True(lobby.Dash.IsPortrait);
            // Tiles in one row share the same y, so the number of distinct values is the number of
            // rows.
            Assert.Equal(TileGrid.RowsFor(tiles.Length), tiles.Select(t => t.Y).Distinct().Count());
            // On the 1080 × 1920 screen this asks for 768 px of tiles, and for a PLAY button at
            // least 432 px wide.
            Assert.True(bottom - top >= height * 0.4f, $"the tiles take {bottom - top} of {height} px");
            Assert.True(play.W >= width * 0.4f);
            // Tiles a finger can hit, while two rows hold them.
            if (TileGrid.RowsFor(tiles.Length) <= 2)
                Assert.All(tiles, t => Assert.True(t.W >= width * 0.25f, $"a tile of {t.W} px on a {width} px wide screen"));
        }
        else
        {
            Assert.False(lobby.Dash.IsPortrait);
            Assert.Single(tiles.Select(t => t.Y).Distinct());
        }
    }

    [Theory]
    [InlineData("LoginCard", "EnterButton")]
    [InlineData("RegistrationCard", "RegisterSubmitButton")]
    public void The_forms_are_sized_for_a_tall_screen(string card, string button)
    {
        using var lobby = new LobbyHost(width: 1080, height: 1920);
        lobby.StartLobby();
        // The login card is up from the start; the registration card needs its page opened first.
        if (card == "RegistrationCard") lobby.Click("RegisterButton");
        lobby.Frames(2);
        var box = ScreenRect(lobby, card);
        var submit = ScreenRect(lobby, button);
        Assert.True(box.W >= 1080 * 0.7f, $"the form is {box.W} px wide on a 1080 px screen");
        Assert.True(box.X >= 0 && box.X + box.W <= 1080 && box.Y >= 0 && box.Y + box.H <= 1920, $"{box} leaves the screen");
        Assert.True(submit.H >= 80f, $"the submit button is {submit.H} px tall");
    }
}
