using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Integration.Tests.Printing;

/// <summary>
/// A private cupsd on a free loopback port with its own configuration and spool in a temporary folder,
/// so the tests need no system print service. <see cref="Available"/> is false (with a reason) where
/// cupsd is not installed or cannot be started; on CI that is a failure, not a skip.
/// </summary>
public sealed class CupsServer : IDisposable
{
    private readonly Process? _process;
    private readonly string _root;

    public CupsServer()
    {
        _root = Path.Combine(Path.GetTempPath(), "nalbo-cups-" + Guid.NewGuid().ToString("N")[..8]);
        string? cupsd = Tools.Find("cupsd");
        if (cupsd is null || Tools.Find("lpadmin") is null)
        {
            Reason = "cupsd or lpadmin is not on PATH (./test installs cups and puts /usr/sbin on PATH)";
            return;
        }
        Port = FreePort();
        foreach (var d in new[] { "etc", "spool", "tmp", "cache", "state", "log" }) Directory.CreateDirectory(Path.Combine(_root, d));
        File.WriteAllText(Path.Combine(_root, "etc", "cupsd.conf"), $"""
            Listen 127.0.0.1:{Port}
            LogLevel warn
            WebInterface No
            Browsing No
            DefaultAuthType None
            <Location />
              Order allow,deny
              Allow all
            </Location>
            <Policy default>
              <Limit All>
                Order deny,allow
              </Limit>
            </Policy>
            """);
        File.WriteAllText(Path.Combine(_root, "etc", "cups-files.conf"), $"""
            ServerRoot {_root}/etc
            RequestRoot {_root}/spool
            TempDir {_root}/tmp
            CacheDir {_root}/cache
            StateDir {_root}/state
            ErrorLog {_root}/log/error_log
            AccessLog {_root}/log/access_log
            PageLog {_root}/log/page_log
            ServerBin /usr/lib/cups
            DataDir /usr/share/cups
            SystemGroup root
            Sandboxing Relaxed
            """);
        // cupsd hands jobs to its backends as another user, who must reach the spool.
        foreach (var d in Directory.GetDirectories(_root).Append(_root))
            File.SetUnixFileMode(d, (UnixFileMode)0x1FF);
        var start = new ProcessStartInfo(cupsd) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-f", "-c", Path.Combine(_root, "etc", "cupsd.conf"), "-s", Path.Combine(_root, "etc", "cups-files.conf") })
            start.ArgumentList.Add(a);
        _process = Process.Start(start);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !_process!.HasExited)
        {
            if (CanConnect(Port)) return;
            System.Threading.Thread.Sleep(100);
        }
        Reason = "cupsd did not start: " + ErrorLog();
        Stop();
    }

    public int Port { get; }

    /// <summary>"127.0.0.1:PORT", what CUPS_SERVER and our client take.</summary>
    public string Address => "127.0.0.1:" + Port;

    public string? Reason { get; private set; }

    public bool Available => Reason is null;

    /// <summary>Skips the test where cupsd cannot run here; on CI that fails and says why.</summary>
    public void Require() => Tools.Need(Available, "cupsd", Reason);

    /// <summary>Runs one of the CUPS tools against this server; fails the test with its output when it fails.</summary>
    public string Tool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("-h");
        start.ArgumentList.Add(Address);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), tool + " did not finish");
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)}: {output}");
        return output;
    }

    public string ErrorLog()
    {
        try
        {
            return File.ReadAllText(Path.Combine(_root, "log", "error_log"));
        }
        catch (IOException)
        {
            return "(no log)";
        }
    }

    private void Stop()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }
        _process?.Dispose();
    }

    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static bool CanConnect(int port)
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
