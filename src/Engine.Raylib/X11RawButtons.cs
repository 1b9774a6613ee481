using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The pointer buttons as the X server saw them, press by press, through XInput2 raw events on the
/// root window of an own connection. The window library only keeps a button's state at each poll,
/// so a press and release that both land between two polls never shows there; here it does.
/// Raw events take nothing from the window library: they do not change event delivery or grabs.
/// The connection is read on a thread of its own, so a frame never waits on its socket and asks
/// nothing of the kernel when no button changed.
/// </summary>
internal sealed class X11RawButtons : IRawButtons
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int EventSize = 192;
    private const short PollIn = 1;
    // How long the reader sleeps between looks at whether it was told to stop.
    private const int WakeMilliseconds = 100;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);
    private readonly ConcurrentQueue<(int Index, bool Down)> _changes = new();
    private volatile bool _disposed;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        // From here on only the reader touches the connection; it closes it when told to stop.
        new Thread(Read) { IsBackground = true, Name = "X raw buttons" }.Start();
    }

    /// <summary>Null when there is no X server or it lacks XInput 2.1 (then the window library's view is all there is).</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 1;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) ||
                XIQueryVersion(display, ref major, ref minor) != 0 || (major, minor).CompareTo((2, 1)) < 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = new byte[3];
            mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            mask[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var selection = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref selection, 1);
            }
            finally
            {
                handle.Free();
            }
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Hands every button change received since the last call to <paramref name="onButton"/>, in order.</summary>
    /// <param name="onButton">Engine button index (0 left, 1 right, 2 middle) and whether it went down.</param>
    public void Drain(Action<int, bool> onButton)
    {
        while (_changes.TryDequeue(out var change))
        {
            onButton(change.Index, change.Down);
        }
    }

    public void Dispose() => _disposed = true;

    private void Read()
    {
        try
        {
            var fd = new PollFd { Fd = XConnectionNumber(_display), Events = PollIn };
            while (!_disposed)
            {
                if (XPending(_display) == 0)
                {
                    fd.Revents = 0;
                    poll(ref fd, 1, WakeMilliseconds);
                    continue;
                }
                XNextEvent(_display, _event);
                if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
                if (!XGetEventData(_display, _event)) continue;
                try
                {
                    int type = Marshal.ReadInt32(_event, 36);
                    IntPtr data = Marshal.ReadIntPtr(_event, 48);
                    if ((type == XiRawButtonPress || type == XiRawButtonRelease) && data != IntPtr.Zero)
                    {
                        int index = Marshal.ReadInt32(data, 56) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                        if (index >= 0) _changes.Enqueue((index, type == XiRawButtonPress));
                    }
                }
                finally
                {
                    XFreeEventData(_display, _event);
                }
            }
        }
        finally
        {
            XCloseDisplay(_display);
            Marshal.FreeHGlobal(_event);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr eventReturn);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XConnectionNumber(IntPtr display);
    [DllImport("libc", SetLastError = true)] private static extern int poll(ref PollFd fds, nuint count, int timeout);

    [DllImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
