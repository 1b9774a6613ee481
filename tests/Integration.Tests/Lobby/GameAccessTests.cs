/*
 * Checks which game tiles the lobby shows for three accounts and where they stand. Each case first
 * measures the full row before a profile has hidden anything, then logs in and compares the
 * remaining tiles with positions computed from that measurement. xUnit builds a new instance per
 * case, so each one starts and disposes its own terminal.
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
    /// Left-to-right order of the row. The expected arrays must list their tiles in this order, as
    /// they are compared element by element.
    /// </summary>
    private static readonly string[] TileOrder = ["QuendalTile", "BrelkoTile", "Quendal1Tile", "TamselTile", "Pomvex3Tile"];
    private readonly TerminalRig m_Rig;

    public GameAccessTests(PersistentHouseServer house)
    {
        m_Rig = new TerminalRig(house.Url) { Diagnostics = () => "house output:\n" + house.RecentOutput };
        m_Rig.Start();
    }

    public void Dispose() => m_Rig.Dispose();

    private Vector2 Centre(string name) => m_Rig.Find<Element>(name).WorldBound.Center;

    [Theory]
    [InlineData(HouseServer.AllGamesAccount, new[] { "QuendalTile", "BrelkoTile", "Quendal1Tile", "TamselTile", "Pomvex3Tile" }, "QuendalTile")]
    [InlineData(HouseServer.SomeGamesAccount, new[] { "QuendalTile", "BrelkoTile", "Pomvex3Tile" }, "QuendalTile")]
    [InlineData(HouseServer.NoGamesAccount, new string[0], null)]
    public void Only_the_allowed_tiles_show_centred_on_the_designed_row_with_the_designed_pitch(string account, string[] shown, string? selected)
    {
        // Before any profile every tile stands where the lobby was designed.
        m_Rig.WaitFor(() => m_Rig.LoginPageShown, "the login page");
        var designed = TileOrder.Select(Centre).ToArray();
        float left = designed.Min(c => c.X), right = designed.Max(c => c.X);
        // Five tiles have four gaps, so the pitch is the outer distance divided by four.
        float centre = (left + right) / 2, pitch = (right - left) / (designed.Length - 1);
        Assert.True(pitch > 50, "the designed row has a pitch");

        m_Rig.LogIn(account, HouseServer.DemoPassword);
        m_Rig.WaitForLobby(account);

        Assert.Equal(shown, TileOrder.Where(m_Rig.Shown).ToArray());
        for (int i = 0; i < shown.Length; i++)
        {
            var at = Centre(shown[i]);
            // The shown tiles close up around the unchanged centre: three of them stand at centre
            // - pitch, centre and centre + pitch.
            Assert.Equal(centre - pitch * (shown.Length - 1) / 2 + pitch * i, at.X, 0.5f);
            Assert.Equal(designed[Array.IndexOf(TileOrder, shown[i])].Y, at.Y, 0.5f);
        }
        Assert.Equal(shown.Length == 0, m_Rig.Shown("NoGamesText"));
        var play = m_Rig.Find<Button>("PlayButton");
        Assert.Equal(shown.Length > 0, play.Interactable);
        if (selected is null)
        {
            Assert.Equal(GameModes.None, m_Rig.Dash.SelectedGame);
        }
        else
        {
            Assert.True(m_Rig.Find<Element>(selected).HasClass(DashManager.SelectedTileClass));
            // The checkmark's name is derived from the tile's: "QuendalTile" gives
            // "QuendalCheckmark".
            Assert.True(m_Rig.Shown(selected.Replace("Tile", "Checkmark", StringComparison.Ordinal)));
        }
    }
}
