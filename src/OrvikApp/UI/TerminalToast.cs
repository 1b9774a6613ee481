using Engine.Logging;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Styles;

namespace OrvikApp.UI;

/// <summary>Short messages for the player, in the terminal's look, on the shared toast layer.</summary>
public static class TerminalToast
{
    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>; the newest replaces the one on screen.</summary>
    public static Toast? Show(string text, float seconds)
    {
        Log.Info("[Toast] " + text);
        var toast = UiCanvas.System?.ShowToast(text, seconds);
        if (toast is not null) Style(toast);
        return toast;
    }

    private static void Style(Toast toast)
    {
        var label = toast.TextLabel;
        var s = label.Style;
        s.BackgroundColor = PopupLook.Navy;
        s.BorderColor = PopupLook.Gold;
        s.BorderWidth = 3f;
        s.BorderRadius = 30f;
        s.PaddingLeft = 40f;
        s.PaddingRight = 40f;
        s.PaddingTop = 18f;
        s.PaddingBottom = 18f;
        s.Color = PopupLook.Text;
        s.FontSize = 34f;
        s.TextAlign = TextAlign.Center;
        s.WhiteSpace = WhiteSpace.Normal;
        s.MaxWidth = 1400f;
    }
}
