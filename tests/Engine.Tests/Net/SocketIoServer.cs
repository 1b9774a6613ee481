/*
 * Runs a node socket.io server that tests can start, stop and start again on the same port.
 * Starting makes sure the npm packages are present, launches node and returns only once the server
 * prints a line beginning with "listening", so a client may connect right afterwards. The port is
 * fixed when the object is made, which lets a client find a restarted server at the same Uri.
 * Stopping kills the process and forgets it; disposing does the same.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Net;

/// <summary>The fixture's node socket.io server (tests/fixtures/socketio-server) as a child process.</summary>
public sealed class SocketIoServer : IAsyncDisposable
{
    public const string Token = "test-token";
    /// <summary>
    /// One caller at a time checks and installs. Without it, test classes running in parallel could
    /// run npm ci in the same folder at once.
    /// </summary>
    private static readonly SemaphoreSlim _install = new(1, 1);
    private static bool _installed;
    private readonly string _mode;
    private Process? _process;

    private SocketIoServer(string mode, int port)
    {
        _mode = mode;
        Port = port;
    }

    public int Port { get; }

    public Uri Uri => new($"http://127.0.0.1:{Port}/");

    /// <summary>Starts a server in the given mode on the port (a free one when 0).</summary>
    public static async Task<SocketIoServer> StartAsync(string mode, int port = 0)
    {
        var server = new SocketIoServer(mode, port == 0 ? FreePort() : port);
        await server.StartAsync();
        return server;
    }

    /// <summary>A server object for a port nothing listens on yet.</summary>
    public static SocketIoServer NotStarted(string mode) => new(mode, FreePort());

    /// <summary>
    /// Binding to port 0 makes the system choose a free port, which is read back and released.
    /// Nothing reserves it afterwards.
    /// </summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Can be called again after StopAsync, which leaves the object without a process.
    /// </summary>
    public async Task StartAsync()
    {
        string folder = await EnsureInstalledAsync();
        var info = new ProcessStartInfo("node")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "server.js", "--port", Port.ToString(), "--mode", _mode, "--token", Token })
            info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("node did not start");
        _process = process;
        // Standard error is drained in the background, because node would block once the
        // redirected pipe was full.
        _ = process.StandardError.ReadToEndAsync();
        // The 20 seconds cover the whole wait for "listening", not each line; when they run out,
        // the read throws.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (true)
        {
            string? line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            if (line is null)
                throw new InvalidOperationException($"socket.io test server ({_mode}) exited before listening");
            if (line.StartsWith("listening", StringComparison.Ordinal))
                break;
        }
        _ = process.StandardOutput.ReadToEndAsync();
    }

    public async Task StopAsync()
    {
        var process = _process;
        // Cleared before the kill, so a second stop, or a dispose after a stop, returns at once.
        _process = null;
        if (process is null)
            return;
        try
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    private static async Task<string> EnsureInstalledAsync()
    {
        string folder = FindFolder();
        await _install.WaitAsync();
        try
        {
            // An installed socket.io package on disk is enough to skip npm, also across test runs.
            if (_installed || File.Exists(Path.Combine(folder, "node_modules", "socket.io", "package.json")))
            {
                _installed = true;
                return folder;
            }
            var info = new ProcessStartInfo("npm") { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { "ci", "--no-audit", "--no-fund" })
                info.ArgumentList.Add(arg);
            using var npm = Process.Start(info) ?? throw new InvalidOperationException("npm did not start");
            // Both pipes are read while npm runs; waiting for the exit first could hang on a full
            // pipe.
            var output = npm.StandardOutput.ReadToEndAsync();
            var errors = npm.StandardError.ReadToEndAsync();
            await npm.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));
            if (npm.ExitCode != 0)
                throw new InvalidOperationException($"npm ci failed in {folder}: {await output}{await errors}");
            _installed = true;
            return folder;
        }
        finally
        {
            _install.Release();
        }
    }

    private static string FindFolder()
    {
        // Walks up from the test binaries' folder until a parent contains the fixture's server.js.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "fixtures", "socketio-server");
            if (File.Exists(Path.Combine(candidate, "server.js")))
                return candidate;
        }
        throw new DirectoryNotFoundException("tests/fixtures/socketio-server not found above " + AppContext.BaseDirectory);
    }
}
