using System.Runtime.InteropServices;
using Engine.Logging;
using Tmds.DBus.Protocol;

namespace Nalbo;

/// <summary>
/// Keeps the screen awake while held: the desktop's screen saver service on the session bus
/// (org.freedesktop.ScreenSaver Inhibit), else the X server's screen saver suspension, else the
/// Windows execution state. Released on <see cref="Release"/> or dispose; the bus and the X server
/// also drop the inhibition by themselves when the process dies.
/// </summary>
internal sealed class ScreenSleepGuard : IDisposable
{
    public const string ServiceName = "org.freedesktop.ScreenSaver";
    public const string ObjectPath = "/org/freedesktop/ScreenSaver";
    public const string InterfaceName = "org.freedesktop.ScreenSaver";
    public const string Reason = "Player terminal in use";

    private static readonly TimeSpan _callLimit = TimeSpan.FromSeconds(8);

    private readonly string? _busAddress;
    private readonly string _applicationName;
    private readonly bool _useX11;
    private readonly object _gate = new();
    private Task _last = Task.CompletedTask;
    private DBusConnection? _bus;
    private uint _cookie;
    private IntPtr _display;
    private bool _windows;

    /// <param name="busAddress">The session bus to use; null for the desktop's own.</param>
    /// <param name="useX11">Whether the X server may be asked when the bus cannot help.</param>
    public ScreenSleepGuard(string applicationName, string? busAddress = null, bool useX11 = true)
    {
        _applicationName = applicationName;
        _busAddress = busAddress;
        _useX11 = useX11;
    }

    /// <summary>What holds the screen awake now: "dbus", "x11", "windows", or null for nothing.</summary>
    public string? HeldBy { get; private set; }

    /// <summary>Asks for the screen to stay on; returns at once, the work finishes on a worker thread.</summary>
    public Task Hold() => Enqueue(HoldNowAsync);

    /// <summary>Lets the screen sleep again.</summary>
    public Task Release() => Enqueue(ReleaseNowAsync);

    public void Dispose()
    {
        try
        {
            // Bounded: a stuck bus must not keep the program from ending.
            Release().WaitAsync(_callLimit).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
            Log.Warning("[Screen] releasing the screen saver took too long; closing the bus connection releases it");
        }
        lock (_gate)
        {
            _bus?.Dispose();
            _bus = null;
        }
    }

    private Task Enqueue(Func<Task> step)
    {
        lock (_gate)
        {
            _last = _last.ContinueWith(_ => step(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            return _last;
        }
    }

    private async Task HoldNowAsync()
    {
        if (HeldBy is not null) return;
        try
        {
            if (await InhibitOverBusAsync().ConfigureAwait(false))
            {
                HeldBy = "dbus";
                Log.Info("[Screen] screen saver inhibited through " + ServiceName);
                return;
            }
        }
        catch (Exception e)
        {
            // No bus, no service, an error reply or a stuck peer: all mean "try the next way".
            Log.Info("[Screen] no screen saver service on the session bus: " + e.Message);
            DropBus();
        }
        if (_useX11 && SuspendX11ScreenSaver())
        {
            HeldBy = "x11";
            Log.Info("[Screen] X screen saver suspended");
            return;
        }
        if (OperatingSystem.IsWindows() && SetThreadExecutionState(EsContinuous | EsDisplayRequired | EsSystemRequired) != 0)
        {
            _windows = true;
            HeldBy = "windows";
            return;
        }
        Log.Warning("[Screen] nothing to keep the screen awake with; the desktop's own settings apply");
    }

    private async Task<bool> InhibitOverBusAsync()
    {
        var address = _busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) return false;
        var bus = new DBusConnection(address);
        _bus = bus;
        using var limit = new CancellationTokenSource(_callLimit);
        await bus.ConnectAsync().AsTask().WaitAsync(limit.Token).ConfigureAwait(false);
        var message = InhibitCall(bus);
        _cookie = await bus.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadUInt32(), null)
            .WaitAsync(limit.Token).ConfigureAwait(false);
        return true;
    }

    private async Task ReleaseNowAsync()
    {
        switch (HeldBy)
        {
            case "dbus" when _bus is { } bus:
                try
                {
                    using var limit = new CancellationTokenSource(_callLimit);
                    uint cookie = _cookie;
                    await bus.CallMethodAsync(UnInhibitCall(bus, cookie)).WaitAsync(limit.Token).ConfigureAwait(false);
                    Log.Info("[Screen] screen saver allowed again");
                }
                catch (Exception e)
                {
                    // Closing the connection releases the inhibition as well.
                    Log.Info("[Screen] UnInhibit failed (" + e.Message + "); closing the bus connection instead");
                }
                DropBus();
                break;
            case "x11":
                ResumeX11ScreenSaver();
                break;
            case "windows" when _windows:
                SetThreadExecutionState(EsContinuous);
                _windows = false;
                break;
        }
        HeldBy = null;
    }

    // The writer is a struct: it is filled here, in one place, never handed on by value.
    private MessageBuffer InhibitCall(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: InterfaceName, member: "Inhibit", signature: "ss");
        writer.WriteString(_applicationName);
        writer.WriteString(Reason);
        return writer.CreateMessage();
    }

    private static MessageBuffer UnInhibitCall(DBusConnection bus, uint cookie)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: InterfaceName, member: "UnInhibit", signature: "u");
        writer.WriteUInt32(cookie);
        return writer.CreateMessage();
    }

    private void DropBus()
    {
        _bus?.Dispose();
        _bus = null;
    }

    private bool SuspendX11ScreenSaver()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            if (!XScreenSaverQueryExtension(display, out _, out _))
            {
                XCloseDisplay(display);
                return false;
            }
            XScreenSaverSuspend(display, true);
            XFlush(display);
            _display = display;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private void ResumeX11ScreenSaver()
    {
        if (_display == IntPtr.Zero) return;
        XScreenSaverSuspend(_display, false);
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    private const uint EsSystemRequired = 0x00000001;
    private const uint EsDisplayRequired = 0x00000002;
    private const uint EsContinuous = 0x80000000;

    [DllImport("kernel32.dll")]
    private static extern uint SetThreadExecutionState(uint flags);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXss.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [DllImport("libXss.so.1")]
    private static extern void XScreenSaverSuspend(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool suspend);
}
