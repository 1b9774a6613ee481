/*
 * Lays the receipt preview over the real game screen and clicks the controls beneath it, in
 * landscape and portrait. A small receipt source raises Changed to open the panel. The panel must
 * then let clicks through, close after its set time, open again on the next print and close by its
 * own button.
 */
using Engine.Hosting;
using Engine.Platform;
using Engine.Ui.Rendering;
using OrvikApp.Core;
using OrvikApp.Scenes;
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Tamsel;

/// <summary>The on-screen receipt over the symbol game: it never keeps the player from the controls beneath it.</summary>
public sealed class ReceiptPreviewPanelTests
{
    private sealed class Receipts : IReceiptPreview
    {
        public Texture? Latest { get; private set; }
        public event Action? Changed;
        public void Print()
        {
            // Latest is set before Changed is raised, so a handler finds the new picture. The 16
            // bytes are 2 x 2 pixels at 4 bytes each.
            Latest = Texture.FromRgba(2, 2, new byte[16], "receipt");
            Changed?.Invoke();
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void The_receipt_leaves_the_controls_in_reach_and_closes_by_itself(int w, int h)
    {
        using var host = new HeadlessHost(platform: new FakePlatform { ScreenWidth = w, ScreenHeight = h });
        var (root, view) = TamselScene.CreateScreen(host.Ui);
        var receipts = new Receipts();
        var panel = ReceiptPreviewPanel.Create(root, receipts);
        var exits = 0;
        view.BackClicked += () => exits++;
        host.Step(3);

        receipts.Print();
        host.Step();
        Assert.True(panel.IsOpen);
        foreach (var name in new[] { "back-btn", "tools-btn", "ticket-input", "claim-btn", "card-6", "btn-bet" })
            Assert.True(host.Click(name), name + " is covered by the receipt at " + w + "x" + h);
        // Proves that the click reached the game's own button, and only once.
        Assert.Equal(1, exits);

        // Half a second past the limit, so the check does not hang on the exact closing frame.
        host.StepSeconds(ReceiptPreviewPanel.OpenSeconds + 0.5f);
        Assert.False(panel.IsOpen);
        receipts.Print();
        host.Step();
        Assert.True(panel.IsOpen);
        Assert.True(host.Click("ReceiptPreviewClose"));
        Assert.False(panel.IsOpen);
    }
}
