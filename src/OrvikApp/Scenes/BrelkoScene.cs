using Brelko.UI;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Brelko;

namespace OrvikApp.Scenes;

/// <summary>The "Brelko" scene: the roulette screen, its table of stakes and the round controller.</summary>
public static class BrelkoScene
{
    public static void Build()
    {
        var (go, canvas) = SceneUi.Canvas("BrelkoStage");
        canvas.scaleMode = UiScaleMode.ConstantPixelSize;
        if (UiCanvas.System is { } ui) BrelkoStage.EnsureFonts(ui);
        var table = new BrelkoTableManager(null, new BrelkoBetFile(Platform.Current.PersistentDataPath));
        var stage = go.AddComponent<BrelkoStage>();
        stage._root = canvas.Root;
        stage._table = table;
        var api = go.AddComponent<BrelkoApiManager>();
        var controller = go.AddComponent<BrelkoManager>();
        controller._table = table;
        controller._stage = stage;
        controller._api = api;
        go.SetActive(true);
    }
}
