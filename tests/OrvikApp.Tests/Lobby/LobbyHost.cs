using System.Collections.Concurrent;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Net.Testing;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Dash;
using OrvikApp.Managers;
using OrvikApp.Scenes;
using OrvikApp.Splash;
using OrvikApp.Tests.Core;

namespace OrvikApp.Tests.Lobby;

/// <summary>
/// The terminal's scenes on the headless host: a fake platform and data folder, HTTP through a fake
/// handler, sockets through fakes, the real documents and style sheets, and captured logs.
/// </summary>
internal sealed class LobbyHost : IDisposable
{
    public const string Url = "https://backend.test/";
    public const string LoginUrl = Url + "api/users/login";
    public const string RegisterUrl = Url + "api/users/register";
    public const string ProfileUrl = Url + "api/users/profile";
    public const string DeleteUrl = Url + "api/users/me";
    public const string DeviceId = "device-lobby-0001";
    public const string Token = "tok-abc.def";

    private readonly TempFolder _folder = new();
    private readonly DeviceServices? _devices;
    private readonly GameCatalog? _games;
    private TerminalContext? _context;

    public LobbyHost(TerminalSettings? settings = null, int width = 1920, int height = 1080, GameCatalog? games = null,
        DeviceServices? devices = null)
    {
        Platform = new FakePlatform
        {
            PersistentDataPath = _folder.File("data"),
            DeviceUniqueIdentifier = DeviceId,
            ScreenWidth = width,
            ScreenHeight = height,
        };
        Directory.CreateDirectory(Platform.PersistentDataPath);
        Ui = new UiSystem(new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets")));
        Ui.Assets.UseDefaultFonts();
        Host = new HeadlessHost(platform: Platform, ui: Ui);
        Log.Sink = (level, line) => DevLog.Enqueue(level + ": " + line);
        GameLog.InfoSink = line => SessionLog.Enqueue(line);
        GameLog.Configure(Platform.PersistentDataPath);
        WebRequest.Transport = Http;
        SocketClientFactory.Current = Sockets;
        Prefs.Open(_folder.File("prefs.json"));
        Settings = settings ?? new TerminalSettings(Url);
        _devices = devices;
        _games = games;
    }

    /// <summary>The gate the splash asks, set before the start; the self-updater of <see cref="Settings"/> when null.</summary>
    public IUpdateGate? UpdateGate { get; set; }

    /// <summary>
    /// The run's context, made as the program makes it on the first start (so a test can still write
    /// "login.json" or change the platform before the session reads them).
    /// </summary>
    public TerminalContext Context => _context ?? throw new InvalidOperationException("the program has not started");

    private void EnsureProgram()
    {
        if (_context is not null) return;
        _context = TerminalContext.Create(Settings, _devices, _games, updateGate: UpdateGate);
        OrvikApp.Operator.OperatorScreen.Current?.Wire(_context.Session, _context.Updates, _context.Clock);
        SceneCatalog.Register(_context);
    }

    public HeadlessHost Host { get; }
    public UiSystem Ui { get; }
    public FakePlatform Platform { get; }
    public TerminalSettings Settings { get; }
    public FakeHttpHandler Http { get; } = new();
    public FakeSocketClientFactory Sockets { get; } = new();
    public ConcurrentQueue<string> DevLog { get; } = new();
    public ConcurrentQueue<string> SessionLog { get; } = new();
    public string LoginFile => Path.Combine(Platform.PersistentDataPath, "login.json");
    public string? Scene => SceneManager.ActiveSceneName;
    public GS Gs => Context.Session;
    public DashManager Dash => DashManager.instance ?? throw new InvalidOperationException("no lobby");

    /// <summary>Starts the program as it does: registered scenes, then "Splash".</summary>
    public void StartProgram()
    {
        EnsureProgram();
        SceneCatalog.LoadFirstScene();
        Host.Step();
    }

    /// <summary>The lobby as it comes up after the splash, with or without a stored login.</summary>
    public void StartLobby(string? storedAccount = null, string token = Token)
    {
        if (storedAccount is not null)
            File.WriteAllText(LoginFile, "{\"email\":\"" + storedAccount + "\",\"token\":\"" + token + "\"}");
        EnsureProgram();
        SceneManager.LoadScene(SceneNames.Splash);
        Host.Step();
        SceneManager.LoadScene(SceneNames.Dash);
        Host.Step(2);
    }

    public void LoginReply(int status, string body) => Http.Respond("POST", LoginUrl, status, body);

    public void ProfileReply(int status, string body) => Http.Respond("GET", ProfileUrl, status, body);

    /// <summary>Frames until the condition holds; real time passes too, for replies from other threads.</summary>
    public bool Pump(Func<bool> condition, double? seconds = null) =>
        Host.UntilReal(condition, seconds is null ? null : TimeSpan.FromSeconds(seconds.Value));

    public void Frames(int n = 1) => Host.Step(n);

    public T Find<T>(string name) where T : Element =>
        Ui.Find<T>(name) ?? throw new InvalidOperationException($"no {typeof(T).Name} named '{name}' on screen");

    /// <summary>
    /// A missing element, one without a visible layer, or one with any ancestor set to display none
    /// is not shown. Only these are checked: an element that is covered or lies off screen still
    /// counts as shown.
    /// </summary>
    public bool Shown(string name)
    {
        Ui.EnsureLayout();
        var e = Ui.Find(name);
        if (e is null || e.Layer is null || !e.Layer.Visible) return false;
        for (var x = e; x is not null; x = x.Parent)
            if (x.ResolvedStyle.Display == Engine.Ui.Styles.DisplayStyle.None) return false;
        return true;
    }

    /// <summary>
    /// Reads labels and fields alike; a field gives its real value, not the masked text. Other
    /// element types throw, so a wrong name cannot pass as empty text.
    /// </summary>
    public string Text(string name) => Ui.Find(name) switch
    {
        TextElement t => t.Text,
        TextField f => f.Value,
        null => throw new InvalidOperationException($"no element named '{name}'"),
        var other => throw new InvalidOperationException($"'{name}' is a {other.TypeName}"),
    };

    /// <summary>Clicks the element by name through hit testing; fails the test when something covers it.</summary>
    public void Click(string name)
    {
        Assert.True(Ui.Click(name), $"'{name}' could not be clicked");
        Host.Step();
    }

    /// <summary>Clicks a field and types into it, as a person would.</summary>
    public void Fill(string field, string text)
    {
        // Clicking first moves the focus, which is where the typed text goes. It adds to what the
        // field already holds.
        Click(field);
        Ui.Type(text);
    }

    public void PressKeypadEnter()
    {
        Host.PressKey(Engine.Input.Key.KeypadEnter);
        Host.Step();
    }

    /// <summary>
    /// A snapshot of the requests with exactly this URL; ask again to see later ones.
    /// </summary>
    public IReadOnlyList<FakeHttpRequest> Requests(string url) => Http.Requests.Where(r => r.Url == url).ToList();

    public bool DevLogged(string fragment) => DevLog.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Joins both captured logs with the session log file, if there is one, so a test that a secret
    /// is not logged covers the disk as well.
    /// </summary>
    public string AllLogs => string.Join("\n", DevLog) + "\n" + string.Join("\n", SessionLog) +
        (File.Exists(Path.Combine(Platform.PersistentDataPath, "session_log.txt"))
            ? File.ReadAllText(Path.Combine(Platform.PersistentDataPath, "session_log.txt"))
            : "");

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
