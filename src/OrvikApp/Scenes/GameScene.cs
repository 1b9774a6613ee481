using OrvikApp.Dash;
using OrvikApp.Dash.Art;
using Engine.Ui;

namespace OrvikApp.Scenes;

/// <summary>Builds a game scene ("Orvik", "Brelko", "Tamsel") as its stand-in screen.</summary>
public static class GameScene
{
    public static void Build(string sceneName, GameModeConfig? gameModeConfig = null)
    {
        var assets = SceneUi.Assets();
        var (go, canvas) = SceneUi.Canvas(sceneName);
        var screen = SceneUi.LoadDocument("UI/GamePlaceholder.xml", assets);
        canvas.Root.Add(screen);
        var game = go.AddComponent<GamePlaceholder>();
        game._sceneName = sceneName;
        game._nameText = SceneUi.Find<Label>(screen, "GameName");
        game._kindText = SceneUi.Find<Label>(screen, "GameKind");
        game._emblem = SceneUi.Find<Image>(screen, "GameEmblem");
        game._exitButton = SceneUi.Find<Button>(screen, "ExitButton");
        game._gameModeConfig = gameModeConfig;
        // Activation comes last because GamePlaceholder.Start reads the fields set above; one
        // still null then is skipped.
        go.SetActive(true);
    }
}
