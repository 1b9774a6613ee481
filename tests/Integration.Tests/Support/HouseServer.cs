using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Integration.Tests.Support;

/// <summary>
/// The house server in fast mode, started by the test on a free loopback port. Without a state file
/// everything lives in memory and a restart forgets it; with one, accounts and sessions survive.
/// </summary>
public partial class HouseServer : IDisposable
{
    public const string DemoPassword = "demo1234";
    public const string AllGamesAccount = "NB10000001";
    public const string SomeGamesAccount = "NB10000002";
    public const string NoGamesAccount = "NB10000003";

    private const int OutputLines = 60;
    private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly ConcurrentQueue<string> _output = new();
    private readonly IReadOnlyList<string> _extraArgs = [];
    private Process? _process;
    private int _registered;

    public int Port { get; private set; }
    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>Where the house keeps its state, or null when it runs in memory only.</summary>
    public string? StateFile { get; }

    /// <summary>In memory, on a free port (the collection fixture).</summary>
    public HouseServer() : this(null) { }

    // A fixture type may have one public constructor only: the others are reached through Launch.
    protected HouseServer(string? stateFile, int port = 0, IReadOnlyList<string>? extraArgs = null)
    {
        StateFile = stateFile;
        _extraArgs = extraArgs ?? [];
        Start(port);
    }

    /// <summary>A house of the test's own.</summary>
    /// <param name="stateFile">Passed as --state; null runs in memory only.</param>
    /// <param name="port">0 for a free port.</param>
    public static HouseServer Launch(string? stateFile, int port = 0) => new(stateFile, port);

    /// <summary>A house of the test's own with more command-line options (an update package, say).</summary>
    public static HouseServer LaunchWith(IReadOnlyList<string> extraArgs) => new(null, 0, extraArgs);

    /// <summary>The https address of the served update package, once the house has said it.</summary>
    public string? UpdateUrl { get; private set; }

    /// <summary>The repository root: the first folder upwards that holds house/src/main.js.</summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "house", "src", "main.js"))) return dir.FullName;
            throw new InvalidOperationException("house/src/main.js not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The public key of the test key the house signs its update packages with.</summary>
    public static string SigningKeyFile => Path.Combine(RepoRoot, "house", "test-keys", "update-signing.pub.pem");

    /// <summary>The house's last lines of output, for failure messages.</summary>
    public string RecentOutput => string.Join("\n", _output);

    private void Start(int port)
    {
        string root = RepoRoot;
        if (!Directory.Exists(Path.Combine(root, "house", "node_modules", "socket.io")))
            throw new InvalidOperationException("The house server's packages are missing: run 'npm ci' in house/ (./run does it).");
        var psi = new ProcessStartInfo("node", ["house/src/main.js", "--port", port.ToString(CultureInfo.InvariantCulture), "--fast"])
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A state file from the caller's environment would make an in-memory house keep its sessions.
        psi.Environment.Remove("HOUSE_STATE");
        if (StateFile is not null)
        {
            psi.ArgumentList.Add("--state");
            psi.ArgumentList.Add(StateFile);
        }
        foreach (string a in _extraArgs) psi.ArgumentList.Add(a);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("node did not start");
        _process = process;
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            Remember(e.Data);
            var m = ListeningLine().Match(e.Data);
            if (m.Success) listening.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            var u = UpdateLine().Match(e.Data);
            if (u.Success) UpdateUrl = u.Groups[1].Value;
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) Remember("stderr: " + e.Data);
        };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("house exited before listening:\n" + RecentOutput));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(15))) throw new TimeoutException("house did not start listening:\n" + RecentOutput);
        Port = listening.Task.Result;
    }

    private void Remember(string line)
    {
        _output.Enqueue(line);
        while (_output.Count > OutputLines) _output.TryDequeue(out _);
    }

    /// <summary>
    /// Kills the server and starts a new one on the same port: in memory everything is lost, with a
    /// state file the house comes back as it was.
    /// </summary>
    public void Restart()
    {
        int port = Port;
        Stop();
        Start(port);
    }

    public void Stop()
    {
        var process = _process;
        _process = null;
        if (process is null) return;
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        finally
        {
            process.Dispose();
        }
    }

    public bool IsRunning => _process is { HasExited: false };

    public virtual void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>A fresh account (10000 coins, every game) and its token.</summary>
    public (string Token, string AccountNumber) Register(string deviceId)
    {
        var account = RegisterAccount(deviceId, "orvik-test-pass");
        return (account.Token, account.AccountNumber);
    }

    /// <summary>A fresh account with its own mobile number and e-mail address, and the new session's token.</summary>
    public RegisteredAccount RegisterAccount(string deviceId, string password)
    {
        var (mobile, email) = NewContact();
        var body = new JsonObject
        {
            ["mobile"] = mobile,
            ["email"] = email,
            ["password"] = password,
            ["deviceId"] = deviceId,
        };
        var reply = Post("api/users/register", body);
        var data = reply["data"] ?? throw new InvalidOperationException("register failed: " + reply.ToJsonString());
        return new RegisteredAccount((string)data["user"]!["acnumber"]!, mobile, email, (string)data["accessToken"]!);
    }

    /// <summary>A mobile number and an e-mail address no account of this house has yet.</summary>
    public (string Mobile, string Email) NewContact()
    {
        int n = Interlocked.Increment(ref _registered);
        // Distinct per process and per house, so two houses on one state file would not clash either.
        string stamp = ((Environment.ProcessId + Port) % 10000).ToString("D4", CultureInfo.InvariantCulture);
        string serial = n.ToString("D5", CultureInfo.InvariantCulture);
        return ("7" + stamp + serial, $"house.{stamp}.{serial}@test.nalbo.test");
    }

    /// <summary>A login as another terminal would send it; the reply as the house gave it.</summary>
    public JsonNode Login(string acnumber, string password, string deviceId) =>
        Post("api/users/login", new JsonObject
        {
            ["acnumber"] = acnumber,
            ["password"] = password,
            ["deviceId"] = deviceId,
            ["platform"] = "app",
        });

    /// <summary>The token of a login that must succeed.</summary>
    public string LoginToken(string acnumber, string password, string deviceId)
    {
        var reply = Login(acnumber, password, deviceId);
        return (string?)reply["data"]?["accessToken"] ?? throw new InvalidOperationException("login refused: " + reply.ToJsonString());
    }

    /// <summary>The profile as the house answers it for a token: HTTP status and body.</summary>
    public (int Status, JsonNode Body) Profile(string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, Url + "api/users/profile");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return SendWithStatus(request);
    }

    public JsonNode Control(string route, JsonObject? body = null) => Post("__house/" + route, body ?? new JsonObject());

    public JsonNode State() => Send(new HttpRequestMessage(HttpMethod.Get, Url + "__house/state"));

    public JsonNode Mode(int mode) =>
        State()["data"]!["modes"]!.AsArray().First(m => (int)m!["mode"]! == mode)!;

    public JsonNode Account(string acnumber) =>
        State()["data"]!["accounts"]!.AsArray().First(a => (string)a!["acnumber"]! == acnumber)!;

    private JsonNode Post(string path, JsonObject body) =>
        Send(new HttpRequestMessage(HttpMethod.Post, Url + path) { Content = JsonContent.Create(body) });

    private static JsonNode Send(HttpRequestMessage request) => SendWithStatus(request).Body;

    private static (int Status, JsonNode Body) SendWithStatus(HttpRequestMessage request)
    {
        using (request)
        using (var reply = _http.Send(request))
        {
            using var reader = new StreamReader(reply.Content.ReadAsStream());
            return ((int)reply.StatusCode, JsonNode.Parse(reader.ReadToEnd()) ?? new JsonObject());
        }
    }

    [GeneratedRegex(@"^house update package on (https://\S+) sha256")]
    private static partial Regex UpdateLine();

    [GeneratedRegex(@"house listening on http://127\.0\.0\.1:(\d+)/")]
    private static partial Regex ListeningLine();
}
