using System.Collections.Concurrent;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Ui;
using Engine.Ui.Styles;
using OrvikApp.Core;
using OrvikApp.Dash;
using OrvikApp.Interfaces;
using OrvikApp.Managers;
using OrvikApp.Scenes;
using OrvikApp.Splash;

namespace Integration.Tests.Support;

/// <summary>
/// The terminal as the program wires it (session log, developer log, preferences, every scene), on
/// the headless host with the real HTTP and Socket.IO clients unless a test hands in others. Frames
/// run with real pauses between them so replies from other threads arrive; the game clock is fake
/// and moves one frame per step, or as far as <see cref="AdvanceClock"/> says.
/// </summary>
public sealed class TerminalRig : IDisposable
{
    public const string DefaultDeviceId = "lobby-integration-0001";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "nalbo-terminal-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<string> _devLog = new();
    private readonly ConcurrentQueue<string> _toasts = new();

    /// <param name="backendUrl">The backend the terminal talks to.</param>
    /// <param name="dataDir">The persistent data folder; null for a fresh one (<see cref="DataDir"/>).</param>
    /// <param name="http">An HTTP transport in place of the real one.</param>
    /// <param name="sockets">A socket factory in place of the real one.</param>
    /// <param name="games">The games the scenes offer; the terminal's own when null.</param>
    public TerminalRig(string backendUrl, string? dataDir = null, string deviceId = DefaultDeviceId,
        HttpMessageHandler? http = null, ISocketClientFactory? sockets = null, UpdateSettings? update = null, GameCatalog? games = null)
    {
        Directory.CreateDirectory(_root);
        DataDir = dataDir ?? Path.Combine(_root, "data");
        if (dataDir is null) Directory.CreateDirectory(DataDir);
        Platform = new FakePlatform
        {
            PersistentDataPath = DataDir,
            TemporaryCachePath = Path.Combine(_root, "cache"),
            DeviceUniqueIdentifier = deviceId,
            ScreenWidth = 1920,
            ScreenHeight = 1080,
        };

        Ui = new UiSystem(new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets")));
        Ui.Assets.UseDefaultFonts();
        Host = new HeadlessHost(platform: Platform, ui: Ui);

        // As the program wires it, with the console replaced by a capture (RIG_TRACE=1 echoes it, time-stamped).
        bool trace = Environment.GetEnvironmentVariable("RIG_TRACE") is not null;
        Log.Sink = (level, text) =>
        {
            _devLog.Enqueue(level + ": " + text);
            if (trace) Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {level}: {text}");
            if (text.StartsWith("[Toast] ", StringComparison.Ordinal)) _toasts.Enqueue(text["[Toast] ".Length..]);
        };
        UiLog.Sink = (isError, text) => Log.Write(isError ? LogLevel.Error : LogLevel.Warning, text);
        GameLog.InfoSink = Log.Info;
        GameLog.WarningSink = Log.Warning;
        GameLog.Configure(DataDir);
        Prefs.Open(Path.Combine(DataDir, "prefs.json"));
        WebRequest.Transport = http!;
        SocketClientFactory.Current = sockets!;
        Settings = new TerminalSettings(backendUrl, Update: update);
        _games = games;
    }

    private readonly GameCatalog? _games;
    private TerminalContext? _context;

    /// <summary>The run's context, made as the program makes it when the program starts (after "login.json" was written).</summary>
    public TerminalContext Context => _context ?? throw new InvalidOperationException("the program has not started");

    public HeadlessHost Host { get; }
    public UiSystem Ui { get; }
    public FakePlatform Platform { get; }
    public TerminalSettings Settings { get; }
    public string DataDir { get; }
    public string LoginFile => Path.Combine(DataDir, GS.LoginFileName);
    public string SessionLogFile => Path.Combine(DataDir, GameLogFile.FileName);

    /// <summary>Extra text for a failure message (the house's last output, say).</summary>
    public Func<string>? Diagnostics { get; set; }

    public GS Gs => Context.Session;
    public DashManager Dash => DashManager.instance ?? throw new InvalidOperationException("no lobby");
    public string? Scene => SceneManager.ActiveSceneName;

    /// <summary>Every developer-log line so far ("Info: ...", "Warning: ...", "Error: ...").</summary>
    public IReadOnlyList<string> DevLog => [.. _devLog];

    /// <summary>Every toast text shown so far, in order.</summary>
    public IReadOnlyList<string> Toasts => [.. _toasts];

    public string SessionLog => File.Exists(SessionLogFile) ? File.ReadAllText(SessionLogFile) : "";

    /// <summary>Writes "login.json" as an earlier run would have left it.</summary>
    public void StoreLogin(string account, string token) =>
        File.WriteAllText(LoginFile, "{\"email\":\"" + account + "\",\"token\":\"" + token + "\"}");

    /// <summary>Starts the program as it does: the run's context, its scenes, then the splash.</summary>
    public void StartProgram()
    {
        if (_context is null)
        {
            _context = TerminalContext.Create(Settings, catalog: _games);
            SceneCatalog.Register(_context);
        }
        SceneCatalog.LoadFirstScene();
        Host.Step();
    }

    /// <summary>Starts the program as it does (the splash), and waits for the lobby scene.</summary>
    public void Start()
    {
        StartProgram();
        WaitFor(() => Scene == SceneNames.Dash && DashManager.instance is not null, "the lobby scene", 15);
    }

    /// <summary>Frames until the condition holds or the real-time limit passes.</summary>
    public bool Until(Func<bool> condition, double seconds = 20) => Host.UntilReal(condition, TimeSpan.FromSeconds(seconds));

    /// <summary>Frames until the condition holds; fails the test with the recent logs when it does not.</summary>
    public void WaitFor(Func<bool> condition, string what, double seconds = 20)
    {
        if (Until(condition, seconds)) return;
        throw new Xunit.Sdk.XunitException($"timed out after {seconds} s waiting for {what}\n{Tail()}");
    }

    /// <summary>Frames for a while of real time, whatever happens.</summary>
    public void For(double seconds) => Until(() => false, seconds);

    /// <summary>
    /// Moves the game clock forward by <paramref name="seconds"/> in quick quarter-second frames (the
    /// engine counts at most that much of one frame), as if the terminal had run that long meanwhile.
    /// </summary>
    public void AdvanceClock(double seconds)
    {
        float frame = Host.FrameSeconds;
        Host.FrameSeconds = 0.25f;
        try
        {
            Host.Step(Math.Max(1, (int)Math.Ceiling(seconds / 0.25)));
        }
        finally
        {
            Host.FrameSeconds = frame;
        }
    }

    public string Tail(int lines = 25)
    {
        string text = "last developer log lines:\n" + string.Join("\n", _devLog.TakeLast(lines));
        if (Diagnostics is not null) text += "\n--\n" + Diagnostics();
        return text;
    }

    public T Find<T>(string name) where T : Element =>
        Ui.Find<T>(name) ?? throw new InvalidOperationException($"no {typeof(T).Name} named '{name}' on screen");

    /// <summary>Whether a person would see the element: on a visible layer, itself and its parents displayed.</summary>
    public bool Shown(string name)
    {
        Ui.EnsureLayout();
        var e = Ui.Find(name);
        if (e?.Layer is not { Visible: true } layer || layer.System != Ui) return false;
        for (var x = e; x is not null; x = x.Parent)
            if (x.ResolvedStyle.Display == DisplayStyle.None) return false;
        return true;
    }

    public string Text(string name) => Ui.Find(name) switch
    {
        TextElement t => t.Text,
        TextField f => f.Value,
        null => throw new InvalidOperationException($"no element named '{name}'"),
        var other => throw new InvalidOperationException($"'{name}' is a {other.TypeName}"),
    };

    public bool LoginPageShown => Shown("LoginPage") && Shown("EnterButton");

    public bool LobbyShown => Shown("LobbyPanel") && !Shown("LoginPage") && !Shown("LoadingOverlay");

    /// <summary>Clicks the element by name through hit testing; fails the test when something covers it.</summary>
    public void Click(string name)
    {
        string? why = Host.WhyNotClickable(name);
        if (!Host.Click(name)) throw new Xunit.Sdk.XunitException($"'{name}' could not be clicked: {why ?? "it moved as it was clicked"}\n{Tail(10)}");
    }

    /// <summary>Clicks as soon as the element can be hit (a popup's buttons appear after its opening animation).</summary>
    public void ClickWhenReady(string name, double seconds = 10) =>
        WaitFor(() => Shown(name) && Host.Click(name), $"'{name}' to be clickable", seconds);

    /// <summary>Clicks a field (once nothing covers it any more) and types into it, as a person would.</summary>
    public void Fill(string field, string text)
    {
        ClickWhenReady(field);
        Host.Type(text);
        Host.Step();
    }

    /// <summary>The login page filled in and ENTER clicked.</summary>
    public void LogIn(string account, string password)
    {
        WaitFor(() => LoginPageShown, "the login page");
        Fill("AccountInput", account);
        Fill("PasswordInput", password);
        Click("EnterButton");
    }

    /// <summary>Waits for the lobby with this account's number and the balance typed in completely.</summary>
    public void WaitForLobby(string account, string? coins = null, double seconds = 20) =>
        WaitFor(() => LobbyShown && Text("LoggedIDText") == account &&
                      (coins is null ? Text("CoinsText").Length > 0 && Text("CoinsText") == DashManager.ShownCoins : Text("CoinsText") == coins),
            $"the lobby of {account}" + (coins is null ? "" : " with " + coins + " coins"), seconds);

    public bool DevLogged(string fragment) => _devLog.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public int DevLogCount(string fragment) => _devLog.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public bool SessionLogged(string fragment) => SessionLog.Contains(fragment, StringComparison.Ordinal);

    public int SessionLogCount(string fragment)
    {
        string log = SessionLog;
        int count = 0;
        for (int at = log.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = log.IndexOf(fragment, at + fragment.Length, StringComparison.Ordinal))
            count++;
        return count;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
