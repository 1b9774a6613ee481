/*
 * Runs the Node house server as a child process and talks to it over HTTP. The constructor starts
 * it with port 0 and blocks until a line on its standard output names the port in use, which then
 * goes into Url. Restart stops the process and starts another with that same port number, so a
 * client that holds Url can reconnect. Requests end in Send, which parses the reply body whatever
 * the HTTP status, so callers read the JSON to learn the outcome.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Integration.Tests.Orvik;

/// <summary>The house server in fast mode, started by the test on a free loopback port.</summary>
public sealed partial class HouseServer : IDisposable
{
    private static readonly HttpClient s_Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private Process? m_Process;
    private int m_Registered;

    public int Port { get; private set; }
    public string Url => $"http://127.0.0.1:{Port}/";

    public HouseServer() => Start(0);

    /// <summary>The repository root: the first folder upwards that holds house/src/main.js.</summary>
    public static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries' folder; Parent is null at the file system root, which
            // ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "house", "src", "main.js"))) return dir.FullName;
            throw new InvalidOperationException("house/src/main.js not found above " + AppContext.BaseDirectory);
        }
    }

    private void Start(int port)
    {
        string root = RepoRoot;
        if (!Directory.Exists(Path.Combine(root, "house", "node_modules", "socket.io")))
            throw new InvalidOperationException("The house server's packages are missing: run 'npm ci' in house/ (./run does it).");
        var psi = new ProcessStartInfo("node", ["house/src/main.js", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fast"])
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(psi) ?? throw new InvalidOperationException("node did not start");
        m_Process = process;
        // Completed by whichever comes first, the listening line or the exit of the process; the
        // Try methods let the later one pass without an exception.
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the redirected stream.
            if (e.Data is null) return;
            var m = ListeningLine().Match(e.Data);
            if (m.Success) listening.TrySetResult(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        };
        // The text is dropped, but the stream must still be read: a full error pipe would block
        // node.
        process.ErrorDataReceived += (_, _) => { };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("house exited before listening"));
        // Exited is raised only with this set; without it an early exit would be noticed only
        // after the full 15 seconds.
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(15))) throw new TimeoutException("house did not start listening");
        Port = listening.Task.Result;
    }

    /// <summary>Stops the server and starts a new one on the same port (everything in memory is lost).</summary>
    public void Restart()
    {
        int port = Port;
        Stop();
        Start(port);
    }

    public void Stop()
    {
        // The field is cleared first, so a second Stop, or Dispose after Stop, finds null and does
        // nothing.
        var process = m_Process;
        m_Process = null;
        if (process is null) return;
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                // Kill returns before the process is gone; Restart needs the port released before
                // the next process binds it.
                process.WaitForExit(5000);
            }
        }
        finally
        {
            process.Dispose();
        }
    }

    public void Dispose() => Stop();

    /// <summary>A fresh account (10000 coins, every game) and its token.</summary>
    public (string Token, string AccountNumber) Register(string deviceId)
    {
        // The counter gives each call its own mobile number and email, even when calls run in
        // parallel.
        int n = Interlocked.Increment(ref m_Registered);
        string stamp = (Environment.ProcessId % 10000).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
        var body = new JsonObject
        {
            ["mobile"] = "7" + stamp + n.ToString("D5", System.Globalization.CultureInfo.InvariantCulture),
            ["email"] = $"orvik.{stamp}.{n}@test.nalbo.test",
            ["password"] = "orvik-test-pass",
            ["deviceId"] = deviceId,
        };
        var reply = Post("api/users/register", body);
        var data = reply["data"] ?? throw new InvalidOperationException("register failed: " + reply.ToJsonString());
        return ((string)data["accessToken"]!, (string)data["user"]!["acnumber"]!);
    }

    public JsonNode Control(string route, JsonObject? body = null) => Post("__house/" + route, body ?? new JsonObject());

    public JsonNode State() => Send(new HttpRequestMessage(HttpMethod.Get, Url + "__house/state"));

    /// <summary>
    /// Reads a new state snapshot on each call, so a kept node does not follow later changes; First
    /// throws when the mode is not listed.
    /// </summary>
    public JsonNode Mode(int mode) =>
        State()["data"]!["modes"]!.AsArray().First(m => (int)m!["mode"]! == mode)!;

    public JsonNode Account(string acnumber) =>
        State()["data"]!["accounts"]!.AsArray().First(a => (string)a!["acnumber"]! == acnumber)!;

    private JsonNode Post(string path, JsonObject body) =>
        Send(new HttpRequestMessage(HttpMethod.Post, Url + path) { Content = JsonContent.Create(body) });

    private static JsonNode Send(HttpRequestMessage request)
    {
        using (request)
        using (var reply = s_Http.Send(request))
        {
            using var reader = new StreamReader(reply.Content.ReadAsStream());
            return JsonNode.Parse(reader.ReadToEnd()) ?? new JsonObject();
        }
    }

    [GeneratedRegex(@"house listening on http://127\.0\.0\.1:(\d+)/")]
    private static partial Regex ListeningLine();
}
