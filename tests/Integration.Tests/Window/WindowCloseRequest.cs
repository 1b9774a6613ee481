using System.Runtime.InteropServices;

namespace Integration.Tests.Window;

/// <summary>
/// What a window manager sends when its close button is pressed or Alt+F4 is keyed: a WM_PROTOCOLS
/// client message with WM_DELETE_WINDOW, sent straight to the window (Xvfb has no window manager).
/// </summary>
internal static class WindowCloseRequest
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int EventSize = 192;

    public static void Send(long window)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display to send the close request on");
        IntPtr ev = Marshal.AllocHGlobal(EventSize);
        try
        {
            for (int i = 0; i < EventSize; i += 8) Marshal.WriteInt64(ev, i, 0);
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.l[5].
            Marshal.WriteInt32(ev, 0, ClientMessage);
            Marshal.WriteInt32(ev, 16, 1);
            Marshal.WriteIntPtr(ev, 24, display);
            Marshal.WriteInt64(ev, 32, window);
            Marshal.WriteInt64(ev, 40, (long)XInternAtom(display, "WM_PROTOCOLS", false));
            Marshal.WriteInt32(ev, 48, 32);
            Marshal.WriteInt64(ev, 56, (long)XInternAtom(display, "WM_DELETE_WINDOW", false));
            if (XSendEvent(display, (nint)window, false, 0, ev) == 0) throw new InvalidOperationException("the X server refused the close request");
            XFlush(display);
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
            XCloseDisplay(display);
        }
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, nint window, bool propagate, long eventMask, IntPtr eventSend);
}
