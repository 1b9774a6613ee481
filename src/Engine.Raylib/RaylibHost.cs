using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Ui.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The desktop window. Each frame of <see cref="Run"/>: read the keyboard and mouse into <see cref="Input"/>,
/// call the frame callback (the engine's game loop), feed the audio device, draw the UI through
/// <see cref="Renderer"/>, and take a scheduled screenshot. Main thread only.
/// </summary>
public sealed partial class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly RaylibInput _input = new();
    private readonly RaylibRenderer _renderer = new();
    private readonly Color _clear;
    private IAudioDevice? _audio;
    private IAudioDevice? _previousAudio;
    private bool _quitRequested;
    private bool _disposed;
    private bool _focused = true;
    private bool _minimized;
    private string? _screenshotPath;
    private double _screenshotAt;
    private bool _exitAfterScreenshot;
    private double _startTime;

    /// <summary>Opens the window (and the sound device when asked) right away.</summary>
    public RaylibHost(RaylibHostOptions? options = null)
    {
        _options = options ?? new RaylibHostOptions();
        _clear = new Color(_options.ClearColor.R, _options.ClearColor.G, _options.ClearColor.B, _options.ClearColor.A);

        SetTraceLogLevel(TraceLogLevel.Warning);
        // No HIGHDPI flag: it breaks after a resize in this raylib; the UI scales by DpiScale instead.
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        SetConfigFlags(flags);
        InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }
        // Escape is the terminal's back key, not a way out.
        SetExitKey(KeyboardKey.Null);
        AimLibraryScreenshots(_options.Kiosk ? null : _options.ScreenshotFolder, _options.Kiosk);
        SetWindowMinSize(_options.MinWidth, _options.MinHeight);
        // The host paces its own frames (raylib's limiter spins through the end of each one).
        SetTargetFPS(0);
        _framePeriod = _options.TargetFps > 0 ? 1.0 / _options.TargetFps : 0;
        if (_options.Fullscreen)
        {
            SetFullscreen(true);
        }

        if (_options.Audio)
        {
            _audio = RaylibAudioDevice.Open();
            _previousAudio = Engine.Audio.Audio.Device;
            Engine.Audio.Audio.Device = _audio;
        }
        _startTime = GetTime();
    }

    /// <summary>This frame's input; pass it to the game loop from the frame callback.</summary>
    public InputState Input { get; } = new();

    public RaylibRenderer Renderer => _renderer;

    /// <summary>The sound device in use (silent when the machine has none), or null when audio was not asked for.</summary>
    public IAudioDevice? AudioDevice => _audio;

    /// <summary>Window size in pixels.</summary>
    public int Width => GetScreenWidth();

    public int Height => GetScreenHeight();

    /// <summary>The monitor's scale factor (1 on a 96 dpi screen); the UI multiplies its reference scale by it.</summary>
    public float DpiScale
    {
        get
        {
            Vector2 s = GetWindowScaleDPI();
            return s.X > 0f ? s.X : 1f;
        }
    }

    public int MonitorWidth => GetMonitorWidth(GetCurrentMonitor());

    public int MonitorHeight => GetMonitorHeight(GetCurrentMonitor());

    /// <summary>Physical size of the current monitor in millimetres (0 when the system does not say).</summary>
    public Vector2 MonitorPhysicalSizeMm
    {
        get
        {
            int m = GetCurrentMonitor();
            return new Vector2(GetMonitorPhysicalWidth(m), GetMonitorPhysicalHeight(m));
        }
    }

    public bool IsFullscreen => IsWindowFullscreen() || IsWindowState(ConfigFlags.BorderlessWindowMode);

    public bool IsFocused => _focused;

    /// <summary>Seconds since the window opened.</summary>
    public double Uptime => GetTime() - _startTime;

    /// <summary>Raised on the main thread when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised when the window is minimised (true) or restored (false).</summary>
    public event Action<bool>? PauseChanged;

    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen)
        {
            return;
        }
        if (_options.BorderlessFullscreen)
        {
            ToggleBorderlessWindowed();
        }
        else
        {
            if (on)
            {
                // A mode switch takes the monitor's size, not the window's.
                int m = GetCurrentMonitor();
                SetWindowSize(GetMonitorWidth(m), GetMonitorHeight(m));
            }
            ToggleFullscreen();
            if (!on)
            {
                SetWindowSize(_options.Width, _options.Height);
            }
        }
    }

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void RequestClose() => _quitRequested = true;

    /// <summary>
    /// Saves the frame drawn once <paramref name="afterSeconds"/> have passed since the window opened
    /// as a PNG at <paramref name="path"/>, then (by default) closes the window.
    /// </summary>
    public void ScheduleScreenshot(string path, double afterSeconds, bool exitAfter = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _screenshotPath = Path.GetFullPath(path);
        _screenshotAt = Math.Max(0, afterSeconds);
        _exitAfterScreenshot = exitAfter;
    }

    /// <summary>Runs frames until the window is closed or <see cref="RequestClose"/> is called.</summary>
    /// <param name="frame">The engine frame, given the last frame's length in seconds; read <see cref="Input"/> here.</param>
    /// <param name="draw">Draws the UI; called between the renderer's Begin and End.</param>
    /// <param name="changed">After the frame: whether <paramref name="draw"/> would draw other than last time; null draws every frame.</param>
    public void Run(Action<double> frame, Action<IRenderer>? draw, Func<bool>? changed = null)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // In a kiosk the window manager's close (its button, Alt+F4) is not a way out either.
        while (!_quitRequested && (!(WindowShouldClose() | _closeSeen) || _options.Kiosk))
        {
            RunFrame(frame, draw, changed);
            WaitForNextFrame();
        }
    }

    /// <summary>One frame, for callers that own the loop (and its pace).</summary>
    /// <param name="changed">Whether <paramref name="draw"/> would draw other than last time; null draws every frame.</param>
    public void RunFrame(Action<double> frame, Action<IRenderer>? draw, Func<bool>? changed = null)
    {
        PollIfSkipped();
        bool windowChanged = WatchWindowState();
        _input.Poll(Input);
        // Outside the try: a native call inside one is made through a stub instead of in place.
        double delta = FrameDelta();
        try
        {
            frame(delta);
        }
        catch (Exception e)
        {
            // The game loop guards its own components; this only catches what escapes it.
            Log.Error("[Window] Frame failed: " + e);
        }
        _audio?.Update();

        bool shoot = _screenshotPath != null && Uptime >= _screenshotAt;
        if (!shoot && !MustDraw(changed, windowChanged))
        {
            SkipDrawing();
        }
        else if (shoot)
        {
            DrawAndSave(draw, _screenshotPath!);
            _screenshotPath = null;
            if (_exitAfterScreenshot)
            {
                _quitRequested = true;
            }
        }
        else
        {
            BeginDrawing();
            ClearBackground(_clear);
            DrawUi(draw);
            EndDrawing();
            NoteDrawn();
        }
        Input.EndFrame();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_audio != null)
        {
            if (ReferenceEquals(Engine.Audio.Audio.Device, _audio))
            {
                Engine.Audio.Audio.Device = _previousAudio ?? new SilentAudioDevice();
            }
            _audio.Dispose();
            _audio = null;
        }
        _renderer.Dispose();
        _input.Dispose();
        CloseWindow();
    }

    private void DrawUi(Action<IRenderer>? draw)
    {
        _renderer.BeginFrame(GetScreenWidth(), GetScreenHeight());
        try
        {
            draw?.Invoke(_renderer);
        }
        catch (Exception e)
        {
            // A drawing fault costs a frame, never the program.
            Log.Error("[Window] Drawing failed: " + e);
        }
        finally
        {
            _renderer.EndFrame();
        }
    }

    private void DrawAndSave(Action<IRenderer>? draw, string path)
    {
        // Reading the screen back before the buffer swap only yields the clear colour, so the frame
        // is drawn into a texture, saved from there and shown on screen as well.
        int w = GetScreenWidth();
        int h = GetScreenHeight();
        RenderTexture2D target = LoadRenderTexture(w, h);
        try
        {
            BeginTextureMode(target);
            ClearBackground(_clear);
            DrawUi(draw);
            EndTextureMode();

            BeginDrawing();
            ClearBackground(_clear);
            // Render textures are stored bottom-up; a negative source height flips them.
            DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
            EndDrawing();
            NoteDrawn();

            Image image = LoadImageFromTexture(target.Texture);
            try
            {
                ImageFlipVertical(ref image);
                // The window shows the frame opaque; half-transparent draws must not leave holes in the file.
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }
                if (ExportImage(image, path))
                {
                    Log.Info("[Window] Screenshot saved: " + path);
                }
                else
                {
                    Log.Error("[Window] Screenshot could not be written: " + path);
                }
            }
            finally
            {
                UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Window] Screenshot failed: " + e.Message);
        }
        finally
        {
            UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// The library saves its F12 pictures into the folder it read as the working one when the window
    /// opened, kept in the buffer that reading the working folder refills; the key itself cannot be
    /// turned off. Reading it again from <paramref name="folder"/> sends the pictures there; a kiosk
    /// reads it from a folder that is removed straight after, so the pictures have nowhere to go.
    /// </summary>
    private static unsafe void AimLibraryScreenshots(string? folder, bool nowhere)
    {
        if (folder is null && !nowhere)
        {
            return;
        }
        string previous = Directory.GetCurrentDirectory();
        string target = nowhere ? Path.Combine(Path.GetTempPath(), "nalbo-" + Guid.NewGuid().ToString("N")) : folder!;
        try
        {
            Directory.CreateDirectory(target);
            Directory.SetCurrentDirectory(target);
            _ = GetWorkingDirectory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("[Window] Screenshot folder " + target + " cannot be used: " + e.Message);
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
            if (nowhere)
            {
                try
                {
                    Directory.Delete(target);
                }
                catch (IOException)
                {
                    // Left empty in the temporary folder; the pictures still go nowhere a player sees.
                }
            }
        }
    }

    /// <summary>Raises focus and pause notices; true when the window's state or size changed.</summary>
    private bool WatchWindowState()
    {
        bool changed = IsWindowResized();
        bool focused = IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            changed = true;
            FocusChanged?.Invoke(focused);
        }
        bool minimized = IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            changed = true;
            PauseChanged?.Invoke(minimized);
        }
        return changed;
    }
}
