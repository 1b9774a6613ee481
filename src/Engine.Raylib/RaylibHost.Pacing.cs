using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

// Frames are read every frame's time but drawn only when the picture changed; between frames the
// thread sleeps in the kernel instead of spinning as raylib's limiter does.
public sealed partial class RaylibHost
{
    // Even an unchanged picture is drawn this often, so a damaged window does not stay damaged.
    private const double LongestUndrawn = 1.0;

    private readonly double _framePeriod;
    private double _nextFrameAt = double.NaN;
    private double _lastFrameAt = double.NaN;
    private double _lastDrawnAt = double.NaN;
    // EndDrawing polls the window's events; a frame that draws nothing polls them itself.
    private bool _pollPending;

    /// <summary>Frames drawn to the window since it opened (frames whose picture did not change are not drawn).</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Frames run since the window opened, drawn or not.</summary>
    public long Frames { get; private set; }

    private void PollIfSkipped()
    {
        if (_pollPending)
        {
            _pollPending = false;
            PollInputEvents();
            // Each poll overwrites the library's close flag with what came since the last one: a close that
            // arrived here would be gone after the poll that ends a drawn frame, so it is kept.
            _closeSeen |= WindowShouldClose();
            // The library looks for its F12 only in the poll that ends a drawn frame; this poll took the
            // press, so the picture is taken here, where the library would have put it.
            if (IsKeyPressed(Raylib_cs.KeyboardKey.F12) && !_options.Kiosk && _options.ScreenshotFolder is { } folder && _screenshotPath is null)
            {
                ScheduleScreenshot(Path.Combine(folder, $"screenshot{_libraryShots++:000}.png"), 0, exitAfter: false);
            }
        }
    }

    private int _libraryShots;
    private bool _closeSeen;

    private double FrameDelta()
    {
        double now = GetTime();
        double delta = double.IsNaN(_lastFrameAt) ? 0 : now - _lastFrameAt;
        _lastFrameAt = now;
        Frames++;
        return delta;
    }

    private bool MustDraw(Func<bool>? changed, bool windowChanged)
    {
        if (changed is null || windowChanged || double.IsNaN(_lastDrawnAt) || GetTime() - _lastDrawnAt >= LongestUndrawn)
        {
            return true;
        }
        try
        {
            return changed();
        }
        catch (Exception e)
        {
            Logging.Log.Error("[Window] Change check failed: " + e);
            return true;
        }
    }

    private void SkipDrawing() => _pollPending = true;

    private void NoteDrawn()
    {
        _lastDrawnAt = GetTime();
        DrawnFrames++;
    }

    /// <summary>Sleeps until the next frame is due (at the target rate; not at all without one); <see cref="Run"/> does this after each frame.</summary>
    public void WaitForNextFrame()
    {
        if (_framePeriod <= 0)
        {
            return;
        }
        double now = GetTime();
        // Deadlines keep the rate exact; a frame late by more than a period starts the count again.
        _nextFrameAt = double.IsNaN(_nextFrameAt) || now - _nextFrameAt > _framePeriod ? now + _framePeriod : _nextFrameAt + _framePeriod;
        double wait = _nextFrameAt - now;
        if (wait > 0)
        {
            SleepFor(wait);
        }
    }

    private static void SleepFor(double seconds)
    {
        if (OperatingSystem.IsLinux())
        {
            var t = new TimeSpec { Seconds = (long)seconds, Nanoseconds = (long)((seconds - Math.Floor(seconds)) * 1e9) };
            // Interrupted by a signal: the next frame is merely early.
            _ = NanoSleep(in t, IntPtr.Zero);
            return;
        }
        _never.WaitOne(TimeSpan.FromSeconds(seconds));
    }

    private static readonly ManualResetEvent _never = new(false);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, IntPtr remaining);
}
