/*
 * Loads the real UI files and generated pictures from the test's output folder and checks them
 * without running the lobby. One test goes through the screens, looking for load warnings and for
 * the element names listed in Screens. The other inspects the pixels of the artwork. A screen's
 * entry in Screens has to follow when an element listed there is renamed.
 */
using Engine.Hosting;
using Engine.Ui;
using Engine.Ui.Documents;
using OrvikApp.Lobby.Art;

namespace OrvikApp.Tests.Lobby;

public sealed class ScreenAssetTests
{
    /// <summary>
    /// xUnit builds the class anew for each case, so each one runs in a fresh current world.
    /// </summary>
    public ScreenAssetTests() => new EngineWorld().MakeCurrent();

    private static readonly string _assetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets");

    public static TheoryData<string, string[]> Screens => new()
    {
        { "UI/Splash.xml", new[] { "LoadingBarFill" } },
        { "UI/Login.xml", new[] { "AccountInput", "PasswordInput", "AccountErrorText", "PasswordErrorText", "EnterButton", "RegisterButton", "CloseButton", "PasswordEyeButton", "PasswordEyeImage" } },
        { "UI/Registration.xml", new[] { "MobileInput", "EmailInput", "RegPasswordInput", "ConfirmPasswordInput", "MobileError", "EmailError", "PasswordError", "ConfirmPasswordError", "RegisterSubmitButton", "BackButton", "RegPasswordEyeButton", "ConfirmPasswordEyeButton" } },
        { "UI/Lobby.xml", new[] { "TileRow", "LoggedIDText", "CoinsText", "PlayButton", "LogoutButton", "DeleteAccountButton", "NoGamesText" } },
        // The tiles' names come from the catalog (checked on the lobby's screen); the template only has to load cleanly.
        { "UI/LobbyTile.xml", Array.Empty<string>() },
        { "UI/Loading.xml", new[] { "LoadingText" } },
        { "UI/GamePlaceholder.xml", new[] { "GameName", "GameEmblem", "ExitButton" } },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_loads_cleanly_with_the_elements_its_components_use(string path, string[] names)
    {
        var warnings = new List<string>();
        // The sink is static and shared, so it is set back to null in the finally block; otherwise
        // later log lines would still go into this test's list.
        UiLog.Sink = (_, line) => warnings.Add(line);
        try
        {
            var assets = new UiAssets(_assetsRoot);
            // The artwork is registered before the document loads, so its pictures are already
            // known to the assets by then.
            LobbyArtwork.RegisterAll(assets);
            var doc = UiDocument.Load(path, assets);
            Assert.Empty(doc.Warnings);
            Assert.Empty(assets.LoadStyleSheet("UI/Lobby.css").Warnings);
            foreach (var name in names)
                Assert.True(doc.Root.Q(name) is not null, $"{path} lacks '{name}'");
            // The document and the style sheet keep their own warnings; this catches whatever went
            // to the log instead.
            Assert.Empty(warnings);
        }
        finally
        {
            UiLog.Sink = null;
        }
    }

    [Fact]
    public void Every_picture_is_painted_at_its_size()
    {
        foreach (var name in LobbyArtwork.Names)
        {
            var t = LobbyArtwork.Get(name);
            Assert.True(t.Width > 16 && t.Height > 16, name);
            // Pixels hold four bytes each with alpha last, so the filter keeps indexes 3, 7, 11
            // and so on. One fully opaque pixel is enough to show that the picture is not blank.
            Assert.Contains(t.Pixels.Where((_, i) => i % 4 == 3), a => a == 255);
        }
        // Art a tile shows is square; the glow leaves the tile itself clear.
        var emblem = LobbyArtwork.Get(OrvikApp.Scenes.GameCatalog.Brelko.Modes[0].Emblem);
        Assert.Equal(emblem.Width, emblem.Height);
        var glow = LobbyArtwork.Get(LobbyArtwork.TileGlow);
        Assert.Equal(0, glow.GetPixel(glow.Width / 2, glow.Height / 2).A);
        // The middle column is clear at half height but must have some glow at row 30.
        Assert.True(glow.GetPixel(glow.Width / 2, 30).A > 0);
    }
}
