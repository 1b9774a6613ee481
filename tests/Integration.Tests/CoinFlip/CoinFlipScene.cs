using OrvikApp.Scenes;

namespace Integration.Tests.CoinFlip;

/// <summary>The coin flip's scene builder: its screen, then the game on a table from the mode PLAY chose.</summary>
public static class CoinFlipScene
{
    public static void Build(TableRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var (go, canvas) = SceneUi.Canvas("CoinFlipScreen");
        var view = CoinFlipView.Create(canvas.Root);
        go.SetActive(true);
        CoinFlipGame.Create(request.Setup(view, popupParent: go), view);
    }
}
