using Engine.Ui;

namespace OrvikApp.Scenes;

/// <summary>Builds the stand-in table of a game not built yet: its name, what it is, its emblem and the exit.</summary>
public static class StandInScene
{
    public static void Build(TableRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var assets = SceneUi.Assets();
        var (go, canvas) = SceneUi.Canvas(request.Route.Scene);
        var screen = SceneUi.LoadDocument("UI/GamePlaceholder.xml", assets);
        canvas.Root.Add(screen);
        var game = go.AddComponent<GamePlaceholder>();
        game.Wire(request.Context.Session, request.Context.Sound);
        game._entry = request.Entry;
        game._displayName = request.Route.Name;
        game._nameText = SceneUi.Find<Label>(screen, "GameName");
        game._kindText = SceneUi.Find<Label>(screen, "GameKind");
        game._emblem = SceneUi.Find<Image>(screen, "GameEmblem");
        game._exitButton = SceneUi.Find<Button>(screen, "ExitButton");
        go.SetActive(true);
    }
}
