/*
 * Opens the roulette's help at three screen sizes, one of them portrait, and checks that the text
 * is readable and stays between title and OK button. The popup gets 90 steps after the click
 * before its laid-out elements are measured.
 */
using Engine.Ui;
using Engine.Ui.Rendering;
using OrvikApp.UI;

namespace OrvikApp.Tests.Brelko;

public sealed class BrelkoHelpTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void The_help_fits_between_its_title_and_ok_and_names_only_the_roulettes_keys(int w, int h)
    {
        using var rig = new BrelkoRig(width: w, height: h);
        rig.Host.Click("brelko-info");
        rig.Host.Step(90);
        var panel = Engine.Scenes.Objects.FindFirstObjectByType<InfoPopup>() ?? throw new InvalidOperationException("no help panel");
        Assert.Contains("Keypad Enter: BET OK", panel.Text, StringComparison.Ordinal);
        Assert.Contains("Space: TAKE", panel.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("Keys 0-9", panel.Text, StringComparison.Ordinal);

        var ui = rig.Host.Ui;
        // The bounds read below are only current after a layout pass.
        ui.EnsureLayout();
        var title = Rect(ui.Find("PopupTitle")!);
        var message = (Label)ui.Find("PopupMessage")!;
        var ok = Rect(ui.Find("OkButton")!);
        var box = Rect(message);
        // Measured at the label's own width, so Y is the height the wrapped text needs.
        var text = message.MeasureText(message.LocalBound.Width);
        Assert.True(text.Y <= message.LocalBound.Height + 1, $"the help is {text.Y:0} high in a box of {message.LocalBound.Height:0} at {w}x{h}");
        Assert.True(box.Y >= title.Bottom - 0.5f && box.Bottom <= ok.Y + 0.5f, $"the help {box} runs into the title {title} or OK {ok} at {w}x{h}");
        // Without this floor, shrinking the font would be enough to pass the height check.
        Assert.True(message.ResolvedStyle.FontSize >= 16, $"the help is written at {message.ResolvedStyle.FontSize} px");
    }

    private static RectF Rect(Element e) => e.WorldBound;
}
