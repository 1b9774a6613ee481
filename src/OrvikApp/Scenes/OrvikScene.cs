using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Dash;
using OrvikApp.Orvik;

namespace OrvikApp.Scenes;

/// <summary>
/// The "Orvik" scene: the stage with its view, and the game's channel, board, server calls, HUD and
/// controller wired to it. The mode comes from the routing the lobby wrote into the session.
/// </summary>
public static class OrvikScene
{
    public const int LoadingSortingOrder = 500;

    public static void Build(GameModeConfig? gameModeConfig = null)
    {
        // Printed tickets are not built yet: their mode keeps the stand-in screen.
        if (GS.instance?.EventStartPoint == "pv3-")
        {
            GameScene.Build(SceneNames.Orvik, gameModeConfig);
            return;
        }

        var stage = OrvikStage.Create();
        var assets = SceneUi.Assets();
        var (loadingRoot, loadingCanvas) = SceneUi.Canvas("OrvikLoading", LoadingSortingOrder);
        var loadingUi = SceneUi.LoadDocument("UI/Loading.xml", assets);
        loadingCanvas.Root.Add(loadingUi);
        var loadingPage = SceneUi.Page("LoadingPage", loadingRoot, loadingUi, active: false);
        loadingPage.AddComponent<UI.LoadingManager>()._loadingText = SceneUi.Find<Label>(loadingUi, "LoadingText");
        loadingRoot.SetActive(true);

        OrvikGame.Create(stage.View, game =>
        {
            game.Hud._popupCanvas = stage.GameObject;
            game.Hud._loadingPage = loadingPage;
            game.Wheel.customSpinSound = SceneUi.Clip("spin_loop.wav");
            game.Wheel.winSound = SceneUi.Clip("win_fanfare.wav");
            game.Controller._ui = UiCanvas.System;
            game.Controller.newButtonClickSound = SceneUi.Clip("chip.wav");
            game.Controller.takeSound = SceneUi.Clip("coin_tick.wav");
        });
    }
}
