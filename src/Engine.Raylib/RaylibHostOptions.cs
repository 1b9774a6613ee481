using Engine.Ui.Rendering;

namespace Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Nalbo";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Fullscreen as a borderless window on the current monitor (keeps the desktop mode); otherwise a mode switch.</summary>
    public bool BorderlessFullscreen { get; init; } = true;

    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    public int MinWidth { get; init; } = 320;

    public int MinHeight { get; init; } = 240;

    /// <summary>The colour behind everything the UI draws.</summary>
    public Color ClearColor { get; init; } = Color.Black;

    /// <summary>Open the sound device (falls back to silence when there is none).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>A shop box: the window manager's close and the library's screenshot key do nothing; only <see cref="RaylibHost.RequestClose"/> ends the run.</summary>
    public bool Kiosk { get; init; }

    /// <summary>Where the library's own screenshot key (F12) saves its pictures; null leaves them in the working folder. Ignored in a kiosk.</summary>
    public string? ScreenshotFolder { get; init; }
}
