using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The pointer buttons as the window's own messages carry them: the window procedure is subclassed and
/// every button-down and button-up message is kept before the window library sees it. The library only
/// keeps a button's state at each poll, so a press and release handled in one poll never shows there.
/// The messages arrive on the thread that polls the window, the same one that drains them.
/// </summary>
internal sealed unsafe class Win32WindowButtons : IRawButtons
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201, WmLButtonUp = 0x0202, WmLButtonDblClk = 0x0203;
    private const uint WmRButtonDown = 0x0204, WmRButtonUp = 0x0205, WmRButtonDblClk = 0x0206;
    private const uint WmMButtonDown = 0x0207, WmMButtonUp = 0x0208, WmMButtonDblClk = 0x0209;

    // One window per program; the procedure is a static function, so it needs no pinned delegate.
    private static readonly ConcurrentQueue<(int Index, bool Down)> _changes = new();
    private static IntPtr _previous;
    private static volatile bool _listening;

    private readonly IntPtr _window;

    private Win32WindowButtons(IntPtr window) => _window = window;

    /// <summary>Null off Windows, without a window, or when the window cannot be subclassed.</summary>
    public static Win32WindowButtons? TryOpen()
    {
        if (!OperatingSystem.IsWindows() || _previous != IntPtr.Zero) return null;
        // The window library's own window (its HWND on Windows).
        IntPtr window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return null;
        try
        {
            delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr> procedure = &WindowProcedure;
            // Set before the swap: a message may come in while it happens.
            _listening = true;
            IntPtr previous = SetWindowLongPtrW(window, GwlpWndProc, (IntPtr)procedure);
            if (previous == IntPtr.Zero)
            {
                _listening = false;
                return null;
            }
            _previous = previous;
            return new Win32WindowButtons(window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _listening = false;
            return null;
        }
    }

    public void Drain(Action<int, bool> onButton)
    {
        while (_changes.TryDequeue(out var change))
        {
            onButton(change.Index, change.Down);
        }
    }

    public void Dispose()
    {
        _listening = false;
        if (_previous != IntPtr.Zero && IsWindow(_window)) SetWindowLongPtrW(_window, GwlpWndProc, _previous);
    }

    [UnmanagedCallersOnly]
    private static IntPtr WindowProcedure(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        if (_listening)
        {
            // A double click's second press comes as its own message.
            switch (message)
            {
                case WmLButtonDown or WmLButtonDblClk: _changes.Enqueue((0, true)); break;
                case WmLButtonUp: _changes.Enqueue((0, false)); break;
                case WmRButtonDown or WmRButtonDblClk: _changes.Enqueue((1, true)); break;
                case WmRButtonUp: _changes.Enqueue((1, false)); break;
                case WmMButtonDown or WmMButtonDblClk: _changes.Enqueue((2, true)); break;
                case WmMButtonUp: _changes.Enqueue((2, false)); break;
            }
        }
        IntPtr previous = _previous;
        return previous == IntPtr.Zero ? DefWindowProcW(window, message, wParam, lParam) : CallWindowProcW(previous, window, message, wParam, lParam);
    }

    [DllImport("user32.dll", SetLastError = true)]
    private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [DllImport("user32.dll")]
    private static extern IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);

    [DllImport("user32.dll")]
    private static extern IntPtr DefWindowProcW(IntPtr window, uint message, IntPtr wParam, IntPtr lParam);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool IsWindow(IntPtr window);
}
