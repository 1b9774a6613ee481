using Engine.Input;
using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Operator;
using OrvikApp.Tamsel;
using OrvikApp.Tests.Lobby;

namespace OrvikApp.Tests.Operator;

public sealed class OperatorScreenTests : IDisposable
{
    private const string Pin = "2468";
    private static readonly string s_Hash = OperatorPin.Hash(Pin, 1000);
    private readonly LobbyHost m_Lobby = new();
    private readonly FakeDesk m_Desk = new();

    public void Dispose() => m_Lobby.Dispose();

    private OperatorScreen Make(bool kiosk = true, string? hash = null, TamselReceiptPrinter? printer = null) =>
        OperatorScreen.Create(new OperatorSettings(kiosk, hash ?? s_Hash), m_Desk, LobbyHost.Url, printer);

    private void Keys(params Key[] keys) => Press(m_Lobby, keys);

    internal static void Press(LobbyHost lobby, params Key[] keys)
    {
        foreach (var k in keys) lobby.Host.Input.Press(k);
        lobby.Frames();
        foreach (var k in keys) lobby.Host.Input.Release(k);
        lobby.Frames();
    }

    private void Chord() => Keys(Key.LeftControl, Key.LeftAlt, Key.O);

    private void KeyIn(string digits)
    {
        foreach (char c in digits) Keys(Key.Alpha0 + (c - '0'));
        Keys(Key.Enter);
    }

    private string Fact(OperatorScreen screen, string key) => screen.ValueText(key) ?? throw new InvalidOperationException("no fact " + key);

    [Fact]
    public void Wrong_pins_refuse_five_lock_the_pad_for_a_minute_and_the_right_one_opens_the_screen()
    {
        var screen = Make();
        m_Lobby.StartLobby();
        Chord();
        Assert.True(m_Lobby.Shown("OperatorPinPad"));
        Assert.False(m_Lobby.Shown("OperatorPanel"));

        KeyIn("1111");
        Assert.Equal(OperatorScreen.WrongPin(4), m_Lobby.Text("OperatorPinMessage"));
        for (int i = 0; i < 4; i++) KeyIn("1111");
        m_Lobby.Host.StepSeconds(0.6f);
        Assert.StartsWith("Too many wrong tries", m_Lobby.Text("OperatorPinMessage"), StringComparison.Ordinal);
        // Locked: the right PIN is refused too, from the keys and from the pad.
        KeyIn(Pin);
        foreach (char c in Pin) m_Lobby.Click("OperatorPinKey" + c);
        m_Lobby.Click("OperatorPinOk");
        Assert.False(screen.IsUnlocked);

        m_Lobby.Host.StepSeconds((float)OperatorPinGate.LockSeconds);
        Assert.Equal(OperatorScreen.EnterPinText, m_Lobby.Text("OperatorPinMessage"));
        foreach (char c in Pin) m_Lobby.Click("OperatorPinKey" + c);
        Assert.Equal("●●●●", m_Lobby.Text("OperatorPinDots"));
        m_Lobby.Click("OperatorPinOk");
        Assert.True(screen.IsUnlocked);
        Assert.True(m_Lobby.Shown("OperatorPanel"));
        Assert.False(m_Lobby.Shown("OperatorPinPad"));
        Assert.Contains(m_Lobby.SessionLog, l => l.Contains("[Operator] PIN accepted", StringComparison.Ordinal));
        Assert.DoesNotContain(m_Lobby.SessionLog.Concat(m_Lobby.DevLog), l => l.Contains(Pin, StringComparison.Ordinal));
    }

    [Fact]
    public void The_screen_shows_the_box_the_session_and_the_log_live()
    {
        m_Desk.FreeSpace = 3L * 1024 * 1024 * 1024;
        var screen = Make();
        m_Lobby.ProfileReply(200, Replies.Profile());
        m_Lobby.StartLobby("NB10000001");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("CoinsText") == "100000"));
        Chord();
        KeyIn(Pin);
        m_Lobby.Host.StepSeconds(1f);

        Assert.Equal(m_Desk.Version, Fact(screen, "Version"));
        Assert.Equal(m_Desk.Build, Fact(screen, "Build"));
        Assert.Equal(LobbyHost.DeviceId, Fact(screen, "Device"));
        Assert.Equal(LobbyHost.Url, Fact(screen, "Backend"));
        Assert.Equal("NB10000001", Fact(screen, "Account"));
        Assert.StartsWith("00:00:", Fact(screen, "Session"), StringComparison.Ordinal);
        Assert.Equal("1920 × 1080, landscape", Fact(screen, "Screen"));
        Assert.Equal("3.0 GB", Fact(screen, "FreeSpace"));
        Assert.Equal(m_Desk.PrinterChoice, Fact(screen, "Printer"));
        Assert.True(m_Lobby.Pump(() => Fact(screen, "PrinterState") == "ready"));
        Assert.Equal("off", Fact(screen, "RealityCheck"));
        Assert.Contains("[Operator] PIN accepted", m_Lobby.Text("OperatorLog"), StringComparison.Ordinal);

        // Live: a later line of the session log shows without opening the screen again.
        GameLog.Log("a line after opening");
        m_Lobby.Host.StepSeconds(1f);
        Assert.EndsWith("a line after opening", m_Lobby.Text("OperatorLog"), StringComparison.Ordinal);
    }

    [Fact]
    public void While_it_is_open_no_key_or_typed_text_reaches_the_terminal_below_and_a_scanners_burst_shows_as_the_scanner_test()
    {
        var screen = Make();
        m_Lobby.StartLobby();
        var probe = new GameObject("Probe").AddComponent<KeyProbe>();
        Chord();
        KeyIn(Pin);
        Assert.True(screen.IsUnlocked);
        probe.Seen.Clear();

        m_Lobby.Host.Type("ABC12345\n");
        Keys(Key.Keypad7);
        Assert.StartsWith("ABC12345", Fact(screen, "Scanner"), StringComparison.Ordinal);
        Assert.Empty(probe.Seen);
        // A person typing is no scan.
        foreach (char c in "9876\n")
        {
            m_Lobby.Host.Type(c.ToString());
            m_Lobby.Host.StepSeconds(0.3f);
        }
        Assert.StartsWith("ABC12345", Fact(screen, "Scanner"), StringComparison.Ordinal);

        m_Lobby.Click("OperatorLeave");
        Assert.False(screen.IsOpen);
        Keys(Key.Keypad7);
        Assert.Contains("Keypad7", probe.Seen);
    }

    [Fact]
    public void A_kiosk_without_a_pin_has_no_operator_screen_and_says_so_at_start()
    {
        var screen = Make(hash: "");
        Assert.Contains(m_Lobby.DevLog, l => l.Contains("without an operator PIN", StringComparison.Ordinal));
        m_Lobby.StartLobby();
        Chord();
        Assert.False(screen.IsOpen);
        Assert.False(m_Lobby.Shown("OperatorPinPad"));
    }

    [Fact]
    public void Outside_a_kiosk_without_a_pin_the_chord_opens_the_screen_itself()
    {
        var screen = Make(kiosk: false, hash: "");
        m_Lobby.StartLobby();
        Chord();
        Assert.True(screen.IsUnlocked);
        Assert.True(m_Lobby.Shown("OperatorPanel"));
    }

    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(3.2f, true)]
    public void Holding_the_top_left_corner_opens_the_pin_pad(float seconds, bool opens)
    {
        var screen = Make();
        m_Lobby.StartLobby();
        m_Lobby.Host.Input.MousePosition = new System.Numerics.Vector2(20, 20);
        m_Lobby.Host.Input.PressMouse(0);
        m_Lobby.Host.StepSeconds(seconds);
        m_Lobby.Host.Input.ReleaseMouse(0);
        m_Lobby.Frames();
        Assert.Equal(opens, screen.IsOpen);
    }

    [Fact]
    public void The_actions_restart_quit_and_clear_the_art_cache()
    {
        string cache = Path.Combine(m_Lobby.Platform.PersistentDataPath, "cache");
        Directory.CreateDirectory(cache);
        m_Lobby.Platform.TemporaryCachePath = cache;
        string art = Path.Combine(cache, "art-Lobby-0123.bin");
        File.WriteAllBytes(art, new byte[2048]);
        File.WriteAllText(Path.Combine(cache, "other.txt"), "kept");
        var screen = Make();
        m_Lobby.StartLobby();
        Chord();
        KeyIn(Pin);
        m_Lobby.Host.StepSeconds(1f);

        m_Lobby.Click("OperatorClearArt");
        Assert.False(File.Exists(art));
        Assert.True(File.Exists(Path.Combine(cache, "other.txt")));
        m_Lobby.Click("OperatorRestart");
        m_Lobby.Click("OperatorQuit");
        Assert.Equal((1, 1), (m_Desk.Restarts, m_Desk.Quits));
        Assert.False(m_Lobby.Platform.QuitRequested);
    }

    [Fact]
    public void A_test_print_on_the_preview_is_shown_but_not_counted_as_printed()
    {
        string folder = m_Lobby.Platform.PersistentDataPath;
        var printer = new TamselReceiptPrinter(null, folder, new ReceiptPreview(folder), "preview");
        var screen = Make(printer: printer);
        m_Lobby.StartLobby();
        Chord();
        KeyIn(Pin);
        m_Lobby.Click("OperatorTestPrint");
        Assert.True(m_Lobby.Pump(() => Fact(screen, "TestPrint").Contains("not printed", StringComparison.Ordinal)), Fact(screen, "TestPrint") + "\n" + string.Join("\n", m_Lobby.DevLog));
        Assert.DoesNotContain("printed on", Fact(screen, "TestPrint"), StringComparison.Ordinal);
    }

    [Fact]
    public void In_a_kiosk_the_login_page_offers_no_way_out_of_the_program()
    {
        Make();
        m_Lobby.StartLobby();
        m_Lobby.Frames(2);
        Assert.False(m_Lobby.Shown("CloseButton"));
        m_Lobby.Find<Engine.Ui.Button>("CloseButton").SimulateClick();
        m_Lobby.Host.StepSeconds(1f);
        Assert.False(m_Lobby.Shown("YesButton"));
        Assert.False(m_Lobby.Platform.QuitRequested);
    }

    [Fact]
    public void The_reality_check_comes_after_the_minutes_played_at_a_table_and_leave_goes_to_the_lobby()
    {
        OperatorScreen.Create(new OperatorSettings(true, s_Hash, RealityCheckMinutes: 1), m_Desk, LobbyHost.Url, null);
        m_Lobby.ProfileReply(200, Replies.Profile());
        m_Lobby.StartLobby("NB10000001");
        Assert.True(m_Lobby.Pump(() => !m_Lobby.Shown("LoadingOverlay") && m_Lobby.Text("CoinsText") == "100000"));
        // Time in the lobby is not play.
        m_Lobby.Host.FrameSeconds = 0.25f;
        m_Lobby.Host.StepSeconds(90f);
        Assert.False(m_Lobby.Shown("ContinueButton"));

        m_Lobby.Host.FrameSeconds = 1f / 60f;
        m_Lobby.Click("TamselTile");
        m_Lobby.Click("PlayButton");
        Assert.True(m_Lobby.Host.Until(() => m_Lobby.Scene == SceneNames.Tamsel, maxFrames: 5));
        m_Lobby.Host.FrameSeconds = 0.25f;
        m_Lobby.Host.StepSeconds(50f);
        Assert.False(m_Lobby.Shown("ContinueButton"));
        m_Lobby.Host.StepSeconds(11f);
        m_Lobby.Host.FrameSeconds = 1f / 60f;
        m_Lobby.Host.StepSeconds(1f);
        Assert.True(m_Lobby.Shown("ContinueButton"));
        Assert.StartsWith("You have played for 1 min.", m_Lobby.Text("PopupMessage"), StringComparison.Ordinal);

        m_Lobby.Click("LeaveButton");
        Assert.True(m_Lobby.Host.Until(() => m_Lobby.Scene == SceneNames.Dash, maxFrames: 120));
    }

    private sealed class KeyProbe : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Keypad7)) Seen.Add("Keypad7");
            if (Input.inputString.Length > 0) Seen.Add(Input.inputString);
        }
    }

    private sealed class FakeDesk : IOperatorDesk
    {
        public long? FreeSpace { get; set; } = 1024;
        public int Restarts { get; private set; }
        public int Quits { get; private set; }
        public string Version => "9.8.7 (cafe1234)";
        public string Build => "test, 2027-01-01 00:00 UTC";
        public long? FreeSpaceBytes => FreeSpace;
        public string PrinterChoice => "socket://printer.test:9100";
        public Task<string> PrinterStateAsync(CancellationToken cancellation) => Task.FromResult("ready");
        public void Restart() => Restarts++;
        public void QuitToDesktop() => Quits++;
    }
}
