/*
 * Checks that a ScreenSleepGuard keeps the screen awake, both when called directly and inside the
 * built program. Before each test a dbus-daemon is started on a socket in a temporary folder, and
 * afterwards it is killed and the folder removed. A test first calls RequireBus, then
 * OfferScreenSaver if it wants a screen saver service on that bus. The fake service logs each
 * request as a line of text, and the tests compare that log with the expected Inhibit and
 * UnInhibit pair.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Nalbo;
using Tmds.DBus.Protocol;

namespace Integration.Tests.Window;

/// <summary>
/// The screen stays awake while the terminal runs: a private session bus (dbus-daemon) with a
/// screen saver service that records what it is asked.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ScreenSleepTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share a bus or a call log. The
    /// name stays short because a Unix socket path may only be about a hundred bytes long.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-dbus-" + Guid.NewGuid().ToString("N")[..8]);
    private Process? _daemon;
    private DBusConnection? _serviceBus;
    private readonly FakeScreenSaver _screenSaver = new();

    private string Address => "unix:path=" + Path.Combine(_folder, "bus");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        var psi = new ProcessStartInfo("dbus-daemon")
        {
            ArgumentList = { "--session", "--nofork", "--nopidfile", "--address=" + Address },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        try
        {
            _daemon = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the executable can't be started. _daemon stays null,
            // and RequireBus deals with that inside the test.
            return;
        }
        // The socket file appears at bind, before the daemon listens: wait until it takes a connection.
        for (int i = 0; i < 200 && !Accepts(); i++)
            await Task.Delay(50);
    }

    /// <summary>
    /// A missing socket file and a refused connection both surface as SocketException, so both
    /// count as "not yet". InitializeAsync asks up to 200 times, 50 ms apart, and gives up after
    /// about 10 seconds without throwing; RequireBus asks once more.
    /// </summary>
    private bool Accepts()
    {
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        try
        {
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(_folder, "bus")));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    public async Task DisposeAsync()
    {
        // The service leaves the bus before the daemon is killed, and the folder goes last because
        // the daemon's socket lies in it. This also runs when the daemon never started, hence the
        // null checks.
        _serviceBus?.Dispose();
        if (_daemon is { HasExited: false })
        {
            _daemon.Kill();
            await _daemon.WaitForExitAsync();
        }
        _daemon?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private void RequireBus()
    {
        Tools.Require("dbus-daemon");
        Assert.True(_daemon is not null && Accepts(), "dbus-daemon did not take connections at " + Address);
    }

    private async Task OfferScreenSaver()
    {
        _serviceBus = new DBusConnection(Address);
        await _serviceBus.ConnectAsync();
        // The handler is in place before the name is requested, so a caller that finds the name
        // also finds something to answer it.
        _serviceBus.AddMethodHandler(_screenSaver);
        await _serviceBus.RequestNameAsync(ScreenSleepGuard.ServiceName, RequestNameOptions.Default);
    }

    [SkippableFact]
    public async Task Holding_inhibits_through_the_session_bus_and_releasing_uninhibits_the_same_cookie()
    {
        RequireBus();
        await OfferScreenSaver();
        using var guard = new ScreenSleepGuard("Nalbo", Address, useX11: false);

        await guard.Hold();
        Assert.Equal("dbus", guard.HeldBy);
        var inhibit = Assert.Single(_screenSaver.Calls);
        Assert.Equal("Inhibit Nalbo|" + ScreenSleepGuard.Reason, inhibit);

        // Holding twice must not inhibit twice: the log still has one entry.
        await guard.Hold();
        Assert.Single(_screenSaver.Calls);

        await guard.Release();
        Assert.Null(guard.HeldBy);
        Assert.Equal(["Inhibit Nalbo|" + ScreenSleepGuard.Reason, "UnInhibit " + FakeScreenSaver.Cookie], _screenSaver.Calls);
    }

    [SkippableFact]
    public async Task Without_a_screen_saver_service_it_falls_back_to_the_x_server()
    {
        RequireBus();
        Tools.RequireDisplay();
        // The bus is up but OfferScreenSaver was not called, so nobody owns the service name and
        // only the X server is left.
        using var guard = new ScreenSleepGuard("Nalbo", Address);
        await guard.Hold();
        Assert.Equal("x11", guard.HeldBy);
        await guard.Release();
        Assert.Null(guard.HeldBy);
    }

    [SkippableFact]
    public async Task The_running_program_keeps_the_screen_awake_and_lets_it_sleep_when_it_ends()
    {
        RequireBus();
        Tools.RequireDisplay();
        await OfferScreenSaver();
        using var house = new HouseServer();
        string data = System.IO.Path.Combine(_folder, "data");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                ProgramWindowTests.ProgramDll(), "--backend-url", house.Url, "--data-dir", data, "--device-id", "screen-sleep-0001",
                "--screenshot", System.IO.Path.Combine(_folder, "shot.png"), "--after", "6",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child inherits this test's environment; without this line it would look for the
        // desktop's own session bus and the fake would record nothing.
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        using var program = Process.Start(psi)!;
        // Both pipes are drained while the program runs, since a full pipe would block it and it
        // would never exit.
        var output = program.StandardOutput.ReadToEndAsync();
        var errors = program.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await program.WaitForExitAsync(limit.Token);

        string said = await output + await errors;
        Assert.True(program.ExitCode == 0, said);
        // The count is checked first so that a failure shows the program's output, which the
        // comparison below would not.
        Assert.True(_screenSaver.Calls.Length == 2, said);
        Assert.Equal(["Inhibit Nalbo|" + ScreenSleepGuard.Reason, "UnInhibit " + FakeScreenSaver.Cookie], _screenSaver.Calls);
    }

    /// <summary>What a desktop's screen saver service answers: a cookie per inhibition.</summary>
    private sealed class FakeScreenSaver : IPathMethodHandler
    {
        public const uint Cookie = 4242;
        /// <summary>
        /// Bus calls may be handled on another thread than the one where the test reads the log;
        /// Calls hands out a snapshot.
        /// </summary>
        private readonly ConcurrentQueue<string> _calls = new();

        public string[] Calls => _calls.ToArray();
        public string Path => ScreenSleepGuard.ObjectPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != ScreenSleepGuard.InterfaceName)
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Inhibit":
                {
                    string app = reader.ReadString();
                    string reason = reader.ReadString();
                    // Logged before the reply goes out, so a caller that has its answer can rely
                    // on the entry being there.
                    _calls.Enqueue("Inhibit " + app + "|" + reason);
                    // "u" is the D-Bus signature for one unsigned 32-bit integer and must match
                    // what is written next.
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(Cookie);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "UnInhibit":
                {
                    // The cookie is logged as received, so "UnInhibit 4242" shows that the caller
                    // returned the one it was given.
                    _calls.Enqueue("UnInhibit " + reader.ReadUInt32());
                    // No signature means an empty reply, which still tells the caller that the
                    // call succeeded.
                    using var writer = context.CreateReplyWriter(null!);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }
    }
}
