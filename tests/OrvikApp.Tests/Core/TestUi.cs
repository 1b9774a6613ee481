/*
 * Builds a fresh UI system per call from the assets beside the test binaries, setting the default
 * regular and bold fonts.
 */
using Engine.Ui;
using Engine.Ui.Text;

namespace OrvikApp.Tests.Core;

/// <summary>A UI system with the terminal's assets and fonts, as the program sets it up.</summary>
internal static class TestUi
{
    private static readonly string _assets = Path.Combine(AppContext.BaseDirectory, "Assets");
    /// <summary>
    /// The font bytes are read on first use and then shared by all hosts in the test run; each call
    /// still makes its own Font objects.
    /// </summary>
    private static readonly Lazy<byte[]> _regular = new(() => File.ReadAllBytes(Path.Combine(_assets, "Fonts", "DejaVuSans.ttf")));
    private static readonly Lazy<byte[]> _bold = new(() => File.ReadAllBytes(Path.Combine(_assets, "Fonts", "DejaVuSans-Bold.ttf")));

    public static UiSystem Create()
    {
        var ui = new UiSystem(new UiAssets(_assets));
        ui.Assets.Fonts.Default = Font.FromBytes(_regular.Value, "DejaVuSans.ttf");
        ui.Assets.Fonts.DefaultBold = Font.FromBytes(_bold.Value, "DejaVuSans-Bold.ttf");
        return ui;
    }
}
