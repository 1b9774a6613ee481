/*
 * Checks which game tiles the lobby shows for accounts with all, some or no games, and where it
 * puts them. The test measures the tile centres on the login page first, logs in, and then
 * compares the visible tiles with positions computed from that first measurement. The measurement
 * must come before the login, because the profile rearranges the row.
 */
using System.Numerics;
using Engine.Ui;
using OrvikApp.Dash;

namespace Integration.Tests.Lobby;

/// <summary>The tiles the house's profile allows, laid out on the lobby's designed row.</summary>
[Collection("Lobby house")]
public sealed class GameAccessTests : IDisposable
{
    /// <summary>
    /// Expected arrays in the test data must follow this order, since the visible names are
    /// collected by filtering this list.
    /// </summary>
    private static readonly string[] _tileOrder = ["QuendalTile", "BrelkoTile", "Quendal1Tile", "TamselTile", "Pomvex3Tile"];
    private readonly TerminalRig _rig;

    public GameAccessTests(PersistentHouseServer house)
    {
        _rig = new TerminalRig(house.Url) { Diagnostics = () => "house output:\n" + house.RecentOutput };
        _rig.Start();
    }

    public void Dispose() => _rig.Dispose();

    private Vector2 Centre(string name) => _rig.Find<Element>(name).WorldBound.Center;

    [Theory]
    [InlineData(HouseServer.AllGamesAccount, new[] { "QuendalTile", "BrelkoTile", "Quendal1Tile", "TamselTile", "Pomvex3Tile" }, "QuendalTile")]
    [InlineData(HouseServer.SomeGamesAccount, new[] { "QuendalTile", "BrelkoTile", "Pomvex3Tile" }, "QuendalTile")]
    [InlineData(HouseServer.NoGamesAccount, new string[0], null)]
    public void Only_the_allowed_tiles_show_centred_on_the_designed_row_with_the_designed_pitch(string account, string[] shown, string? selected)
    {
        // Before any profile every tile stands where the lobby was designed.
        _rig.WaitFor(() => _rig.LoginPageShown, "the login page");
        var designed = _tileOrder.Select(Centre).ToArray();
        float left = designed.Min(c => c.X), right = designed.Max(c => c.X);
        // Five tiles have four gaps between them, so a row from 100 to 500 has its centre at 300
        // and a pitch of 100.
        float centre = (left + right) / 2, pitch = (right - left) / (designed.Length - 1);
        Assert.True(pitch > 50, "the designed row has a pitch");

        _rig.LogIn(account, HouseServer.DemoPassword);
        _rig.WaitForLobby(account);

        Assert.Equal(shown, _tileOrder.Where(_rig.Shown).ToArray());
        for (int i = 0; i < shown.Length; i++)
        {
            var at = Centre(shown[i]);
            // The row keeps its pitch and is centred again: with centre 300 and pitch 100, three
            // tiles belong at 200, 300 and 400. Half a unit of rounding is tolerated.
            Assert.Equal(centre - pitch * (shown.Length - 1) / 2 + pitch * i, at.X, 0.5f);
            // Height is compared with the tile's own designed place, so only the horizontal
            // position may change.
            Assert.Equal(designed[Array.IndexOf(_tileOrder, shown[i])].Y, at.Y, 0.5f);
        }
        Assert.Equal(shown.Length == 0, _rig.Shown("NoGamesText"));
        var play = _rig.Find<Button>("PlayButton");
        // With no game allowed there is nothing to play, so the button must be disabled.
        Assert.Equal(shown.Length > 0, play.Interactable);
        if (selected is null)
        {
            Assert.Equal(GameModes.None, _rig.Dash.SelectedGame);
        }
        else
        {
            Assert.True(_rig.Find<Element>(selected).HasClass(DashManager.SelectedTileClass));
            // The checkmark's name is derived from the tile's: "QuendalTile" gives
            // "QuendalCheckmark".
            Assert.True(_rig.Shown(selected.Replace("Tile", "Checkmark", StringComparison.Ordinal)));
        }
    }
}
