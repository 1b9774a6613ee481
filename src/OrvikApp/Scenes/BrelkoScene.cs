using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Brelko;
using OrvikApp.Core;
using OrvikApp.BrelkoView;

namespace OrvikApp.Scenes;

/// <summary>
/// The roulette's table in the "Brelko" scene: the screen, the loading overlay, the stakes (saved to
/// "brelko-bets.json" in the data folder) and the roulette's components on a table built from the mode PLAY chose.
/// </summary>
public static class BrelkoScene
{
    public const int LoadingSortingOrder = 500;

    public static void Build(TableRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // All five pictures at once, so the book is saved and the next visit reads it from the cache.
        BrelkoArt.Prewarm();
        var (go, canvas) = SceneUi.Canvas("BrelkoStage");
        canvas.scaleMode = UiScaleMode.ConstantPixelSize;
        if (UiCanvas.System is { } ui) BrelkoStage.EnsureFonts(ui);
        var stakes = new BrelkoTableManager(new BettingConfig(), new BrelkoBetFile(Platform.Current.PersistentDataPath), null);
        var stage = go.AddComponent<BrelkoStage>();
        stage._root = canvas.Root;
        stage._table = stakes;
        go.SetActive(true);

        var loadingPage = LoadingPage();
        var setup = request.Setup(stage, loadingPage, go, SceneUi.Clip("coin_tick.wav"));
        var game = BrelkoGame.Create(setup, stage, stakes);
        stakes.UseBalance(() => game.Table.Hud.HasBalance ? game.Table.Hud.ServerTotalCoins : -1);
    }

    /// <summary>The table's loading overlay, over the screen, with its X (the table decides what leaving it does).</summary>
    public static GameObject LoadingPage() => SceneUi.LoadingPage("BrelkoLoading", LoadingSortingOrder);
}
