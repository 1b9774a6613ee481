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

        var game = new GameObject("Orvik");
        game.SetActive(false);
        var channel = game.AddComponent<OrvikSocketManager>();
        var hud = game.AddComponent<OrvikUIManager>();
        game.AddComponent<OrvikBetManager>();
        var wheel = game.AddComponent<OrvikWheelManager>();
        game.AddComponent<OrvikApiManager>();
        var controller = game.AddComponent<OrvikManager>();

        hud._view = stage.View;
        hud._popupCanvas = stage.GameObject;
        hud._loadingPage = loadingPage;
        wheel._view = stage.View;
        wheel.customSpinSound = SceneUi.Clip("spin_loop.wav");
        wheel.winSound = SceneUi.Clip("win_fanfare.wav");
        controller._socketManager = channel;
        controller._ui = UiCanvas.System;
        controller.newButtonClickSound = SceneUi.Clip("chip.wav");
        controller.takeSound = SceneUi.Clip("coin_tick.wav");
        game.SetActive(true);
    }
}
