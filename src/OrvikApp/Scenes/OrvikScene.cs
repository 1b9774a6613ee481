using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Orvik;
using OrvikApp.Tamsel;
using Orvik.UI;

namespace OrvikApp.Scenes;

/// <summary>
/// The wheel game's table in the "Orvik" scene: the stage with its view, the loading overlay, and the
/// game's components on a table built from the mode PLAY chose.
/// </summary>
public static class OrvikScene
{
    /// <summary>
    /// Above the stage, which OrvikStage.Create puts at order 0 by default, so the overlay covers
    /// it.
    /// </summary>
    public const int LoadingSortingOrder = 500;

    public static void Build(TableRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var stage = OrvikStage.Create();
        var loadingPage = SceneUi.LoadingPage("OrvikLoading", LoadingSortingOrder);

        var setup = request.Setup(stage.View, loadingPage, stage.GameObject, SceneUi.Clip("coin_tick.wav"));
        var game = OrvikGame.Create(setup, stage.View, game =>
        {
            game.Hud._popupCanvas = stage.GameObject;
            game.Wheel.customSpinSound = SceneUi.Clip("spin_loop.wav");
            game.Wheel.winSound = SceneUi.Clip("win_fanfare.wav");
            game.Controller._ui = UiCanvas.System;
            game.Controller.newButtonClickSound = SceneUi.Clip("chip.wav");
            if (game.Tickets is { } tickets) tickets._clock = request.Clock;
        });
        if (game.Tickets is { } tickets)
        {
            ReceiptPreviewPanel.Create(game.Root, request.Devices.ReceiptPreview);
            TicketPrintBanner.Create(game.Root, tickets);
        }
    }
}
