/*
 * Each font file is read from disk on first use and its bytes are then shared by every UiSystem
 * that Create builds, while Create makes the UiSystem and its UiAssets anew for each call and sets
 * both default fonts before returning.
 */
using Engine.Ui;
using Engine.Ui.Text;

namespace OrvikApp.Tests.Core;

/// <summary>A UI system with the terminal's assets and fonts, as the program sets it up.</summary>
internal static class TestUi
{
    private static readonly string s_Assets = Path.Combine(AppContext.BaseDirectory, "Assets");
    private static readonly Lazy<byte[]> s_Regular = new(() => File.ReadAllBytes(Path.Combine(s_Assets, "Fonts", "DejaVuSans.ttf")));
    private static readonly Lazy<byte[]> s_Bold = new(() => File.ReadAllBytes(Path.Combine(s_Assets, "Fonts", "DejaVuSans-Bold.ttf")));

    public static UiSystem Create()
    {
        var ui = new UiSystem(new UiAssets(s_Assets));
        ui.Assets.Fonts.Default = Font.FromBytes(s_Regular.Value, "DejaVuSans.ttf");
        ui.Assets.Fonts.DefaultBold = Font.FromBytes(s_Bold.Value, "DejaVuSans-Bold.ttf");
        return ui;
    }
}
