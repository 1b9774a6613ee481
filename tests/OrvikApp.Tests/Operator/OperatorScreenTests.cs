/*
 * Runs the operator screen on top of a whole lobby: keys, pointer and clicks go in through the
 * host, and the tests look at what is shown, the facts on the screen and the logs. Each test
 * creates the screen before it starts the lobby, then opens it with the key chord or by holding
 * the corner, and enters the PIN where one is needed. FakeDesk stands in for the machine, so
 * restart and quit are only counted. Time passes only as frames are stepped, which lets the tests
 * run through the lock and the reality check quickly.
 */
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
    private static readonly string _hash = OperatorPin.Hash(Pin, 1000);
    private readonly LobbyHost _lobby = new();
    private readonly FakeDesk _desk = new();

    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// A null hash means the usual test PIN. An empty string is kept as it is and stands for a box
    /// without a PIN, since ?? replaces only null.
    /// </summary>
    private OperatorScreen Make(bool kiosk = true, string? hash = null, TamselReceiptPrinter? printer = null) =>
        OperatorScreen.Create(new OperatorSettings(kiosk, hash ?? _hash), _desk, LobbyHost.Url, printer);

    private void Keys(params Key[] keys) => Press(_lobby, keys);

    /// <summary>
    /// All keys go down together and come up together, so a chord is complete in one frame. The
    /// frames after each half let the screen see the press and then the release.
    /// </summary>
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
        // Counts on from Alpha0, so '7' gives Alpha7. This works only for the characters 0 to 9.
        foreach (char c in digits) Keys(Key.Alpha0 + (c - '0'));
        Keys(Key.Enter);
    }

    /// <summary>
    /// Throws with the name of the fact when it is missing, which tells more than a failed
    /// comparison with null.
    /// </summary>
    private string Fact(OperatorScreen screen, string key) => screen.ValueText(key) ?? throw new InvalidOperationException("no fact " + key);

    [Fact]
    public void Wrong_pins_refuse_five_lock_the_pad_for_a_minute_and_the_right_one_opens_the_screen()
    {
        var screen = Make();
        _lobby.StartLobby();
        Chord();
        Assert.True(_lobby.Shown("OperatorPinPad"));
        Assert.False(_lobby.Shown("OperatorPanel"));

        KeyIn("1111");
        // One wrong try of five leaves four.
        Assert.Equal(OperatorScreen.WrongPin(4), _lobby.Text("OperatorPinMessage"));
        // These four bring the count to five and lock the pad.
        for (int i = 0; i < 4; i++) KeyIn("1111");
        _lobby.Host.StepSeconds(0.6f);
        Assert.StartsWith("Too many wrong tries", _lobby.Text("OperatorPinMessage"), StringComparison.Ordinal);
        // Locked: the right PIN is refused too, from the keys and from the pad.
        KeyIn(Pin);
        foreach (char c in Pin) _lobby.Click("OperatorPinKey" + c);
        _lobby.Click("OperatorPinOk");
        Assert.False(screen.IsUnlocked);

        // The whole lock time is added to the 0.6 s and the frames already spent, so the lock is
        // over for certain.
        _lobby.Host.StepSeconds((float)OperatorPinGate.LockSeconds);
        Assert.Equal(OperatorScreen.EnterPinText, _lobby.Text("OperatorPinMessage"));
        foreach (char c in Pin) _lobby.Click("OperatorPinKey" + c);
        // One dot for each digit: the pad shows how many were entered but not which.
        Assert.Equal("●●●●", _lobby.Text("OperatorPinDots"));
        _lobby.Click("OperatorPinOk");
        Assert.True(screen.IsUnlocked);
        Assert.True(_lobby.Shown("OperatorPanel"));
        Assert.False(_lobby.Shown("OperatorPinPad"));
        Assert.Contains(_lobby.SessionLog, l => l.Contains("[Operator] PIN accepted", StringComparison.Ordinal));
        // Neither log may contain the PIN, although a successful entry is logged.
        Assert.DoesNotContain(_lobby.SessionLog.Concat(_lobby.DevLog), l => l.Contains(Pin, StringComparison.Ordinal));
    }

    [Fact]
    public void The_screen_shows_the_box_the_session_and_the_log_live()
    {
        // 3221225472 bytes. The expected "3.0 GB" therefore counts 1024 to the step; with 1000 it
        // would read 3.2.
        _desk.FreeSpace = 3L * 1024 * 1024 * 1024;
        var screen = Make();
        _lobby.ProfileReply(200, Replies.Profile());
        _lobby.StartLobby("NB10000001");
        // Waits for the profile, so that the account is known before the screen is opened.
        Assert.True(_lobby.Pump(() => _lobby.Text("CoinsText") == "100000"));
        Chord();
        KeyIn(Pin);
        _lobby.Host.StepSeconds(1f);

        Assert.Equal(_desk.Version, Fact(screen, "Version"));
        Assert.Equal(_desk.Build, Fact(screen, "Build"));
        Assert.Equal(LobbyHost.DeviceId, Fact(screen, "Device"));
        Assert.Equal(LobbyHost.Url, Fact(screen, "Backend"));
        Assert.Equal("NB10000001", Fact(screen, "Account"));
        // Only hours and minutes are compared, because the seconds depend on how many frames have
        // run.
        Assert.StartsWith("00:00:", Fact(screen, "Session"), StringComparison.Ordinal);
        Assert.Equal("1920 × 1080, landscape", Fact(screen, "Screen"));
        Assert.Equal("3.0 GB", Fact(screen, "FreeSpace"));
        Assert.Equal(_desk.PrinterChoice, Fact(screen, "Printer"));
        // The printer's state comes from a task, so it may appear some frames after the other
        // facts.
        Assert.True(_lobby.Pump(() => Fact(screen, "PrinterState") == "ready"));
        Assert.Equal("off", Fact(screen, "RealityCheck"));
        Assert.Contains("[Operator] PIN accepted", _lobby.Text("OperatorLog"), StringComparison.Ordinal);

        // Live: a later line of the session log shows without opening the screen again.
        GameLog.Log("a line after opening");
        _lobby.Host.StepSeconds(1f);
        Assert.EndsWith("a line after opening", _lobby.Text("OperatorLog"), StringComparison.Ordinal);
    }

    [Fact]
    public void While_it_is_open_no_key_or_typed_text_reaches_the_terminal_below_and_a_scanners_burst_shows_as_the_scanner_test()
    {
        var screen = Make();
        _lobby.StartLobby();
        var probe = new GameObject("Probe").AddComponent<KeyProbe>();
        Chord();
        KeyIn(Pin);
        Assert.True(screen.IsUnlocked);
        // Forgets what the probe saw while the screen was being opened, so that only input after
        // the unlock counts.
        probe.Seen.Clear();

        // The whole code and its line end arrive in one go, which marks them as a scan.
        _lobby.Host.Type("ABC12345\n");
        Keys(Key.Keypad7);
        Assert.StartsWith("ABC12345", Fact(screen, "Scanner"), StringComparison.Ordinal);
        Assert.Empty(probe.Seen);
        // A person typing is no scan.
        foreach (char c in "9876\n")
        {
            _lobby.Host.Type(c.ToString());
            // At 0.3 s a character the text is too slow for a scanner, so the fact must keep the
            // earlier code.
            _lobby.Host.StepSeconds(0.3f);
        }
        Assert.StartsWith("ABC12345", Fact(screen, "Scanner"), StringComparison.Ordinal);

        _lobby.Click("OperatorLeave");
        Assert.False(screen.IsOpen);
        Keys(Key.Keypad7);
        // The same key gets through once the screen is closed, which shows that the probe works
        // and that it was the screen that held the input back.
        Assert.Contains("Keypad7", probe.Seen);
    }

    [Fact]
    public void A_kiosk_without_a_pin_has_no_operator_screen_and_says_so_at_start()
    {
        var screen = Make(hash: "");
        // Checked before the lobby starts, so the warning has to come from creating the screen.
        Assert.Contains(_lobby.DevLog, l => l.Contains("without an operator PIN", StringComparison.Ordinal));
        _lobby.StartLobby();
        Chord();
        Assert.False(screen.IsOpen);
        Assert.False(_lobby.Shown("OperatorPinPad"));
    }

    [Fact]
    public void Outside_a_kiosk_without_a_pin_the_chord_opens_the_screen_itself()
    {
        var screen = Make(kiosk: false, hash: "");
        _lobby.StartLobby();
        Chord();
        // No PIN was entered: the chord alone unlocks the screen here, while a kiosk with the same
        // empty hash does not open it at all.
        Assert.True(screen.IsUnlocked);
        Assert.True(_lobby.Shown("OperatorPanel"));
    }

    /// <summary>
    /// The hold needed lies between the two times: 2.0 s is too short and 3.2 s is enough.
    /// </summary>
    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(3.2f, true)]
    public void Holding_the_top_left_corner_opens_the_pin_pad(float seconds, bool opens)
    {
        var screen = Make();
        _lobby.StartLobby();
        _lobby.Host.Input.MousePosition = new System.Numerics.Vector2(20, 20);
        _lobby.Host.Input.PressMouse(0);
        _lobby.Host.StepSeconds(seconds);
        _lobby.Host.Input.ReleaseMouse(0);
        _lobby.Frames();
        Assert.Equal(opens, screen.IsOpen);
    }

    [Fact]
    public void The_actions_restart_quit_and_clear_the_art_cache()
    {
        string cache = Path.Combine(_lobby.Platform.PersistentDataPath, "cache");
        Directory.CreateDirectory(cache);
        // Points the platform at a folder of this test, so that clearing the art works on the two
        // files placed there.
        _lobby.Platform.TemporaryCachePath = cache;
        string art = Path.Combine(cache, "art-Lobby-0123.bin");
        File.WriteAllBytes(art, new byte[2048]);
        File.WriteAllText(Path.Combine(cache, "other.txt"), "kept");
        var screen = Make();
        _lobby.StartLobby();
        Chord();
        KeyIn(Pin);
        _lobby.Host.StepSeconds(1f);

        _lobby.Click("OperatorClearArt");
        Assert.False(File.Exists(art));
        // Only the art file may go. A file with another kind of name in the same folder stays.
        Assert.True(File.Exists(Path.Combine(cache, "other.txt")));
        _lobby.Click("OperatorRestart");
        _lobby.Click("OperatorQuit");
        Assert.Equal((1, 1), (_desk.Restarts, _desk.Quits));
        // Both actions went to the desk. The platform itself was not asked to quit.
        Assert.False(_lobby.Platform.QuitRequested);
    }

    [Fact]
    public void A_test_print_on_the_preview_is_shown_but_not_counted_as_printed()
    {
        string folder = _lobby.Platform.PersistentDataPath;
        // A printer that has only the preview behind it, so a test print succeeds on screen while
        // no paper comes out. The fact has to say so.
        var printer = new TamselReceiptPrinter(null, folder, new ReceiptPreview(folder), "preview");
        var screen = Make(printer: printer);
        _lobby.StartLobby();
        Chord();
        KeyIn(Pin);
        _lobby.Click("OperatorTestPrint");
        Assert.True(_lobby.Pump(() => Fact(screen, "TestPrint").Contains("not printed", StringComparison.Ordinal)), Fact(screen, "TestPrint") + "\n" + string.Join("\n", _lobby.DevLog));
        Assert.DoesNotContain("printed on", Fact(screen, "TestPrint"), StringComparison.Ordinal);
    }

    [Fact]
    public void In_a_kiosk_the_login_page_offers_no_way_out_of_the_program()
    {
        Make();
        _lobby.StartLobby();
        _lobby.Frames(2);
        Assert.False(_lobby.Shown("CloseButton"));
        // SimulateClick reaches the button although it is hidden. Hiding is not enough: its action
        // must not open the question or quit either.
        _lobby.Find<Engine.Ui.Button>("CloseButton").SimulateClick();
        _lobby.Host.StepSeconds(1f);
        Assert.False(_lobby.Shown("YesButton"));
        Assert.False(_lobby.Platform.QuitRequested);
    }

    [Fact]
    public void The_reality_check_comes_after_the_minutes_played_at_a_table_and_leave_goes_to_the_lobby()
    {
        // Created directly, because Make has no parameter for the minutes of the reality check.
        OperatorScreen.Create(new OperatorSettings(true, _hash, RealityCheckMinutes: 1), _desk, LobbyHost.Url, null);
        _lobby.ProfileReply(200, Replies.Profile());
        _lobby.StartLobby("NB10000001");
        Assert.True(_lobby.Pump(() => !_lobby.Shown("LoadingOverlay") && _lobby.Text("CoinsText") == "100000"));
        // Time in the lobby is not play.
        _lobby.Host.FrameSeconds = 0.25f;
        // 90 s is longer than the one minute set, so the reminder would be up by now if time in
        // the lobby counted. At 0.25 s a frame this takes 360 frames instead of 5400.
        _lobby.Host.StepSeconds(90f);
        Assert.False(_lobby.Shown("ContinueButton"));

        // Back to normal frames for the clicks and the change of scene, which are not meant to run
        // in quarter-second jumps.
        _lobby.Host.FrameSeconds = 1f / 60f;
        _lobby.Click("TamselTile");
        _lobby.Click("PlayButton");
        Assert.True(_lobby.Host.Until(() => _lobby.Scene == SceneNames.Tamsel, maxFrames: 5));
        _lobby.Host.FrameSeconds = 0.25f;
        // 50 s at the table is still short of the minute. The 11 s that follow make 61 and pass
        // it.
        _lobby.Host.StepSeconds(50f);
        Assert.False(_lobby.Shown("ContinueButton"));
        _lobby.Host.StepSeconds(11f);
        _lobby.Host.FrameSeconds = 1f / 60f;
        // Gives the reminder a second of normal frames to appear.
        _lobby.Host.StepSeconds(1f);
        Assert.True(_lobby.Shown("ContinueButton"));
        Assert.StartsWith("You have played for 1 min.", _lobby.Text("PopupMessage"), StringComparison.Ordinal);

        _lobby.Click("LeaveButton");
        // Allows up to 120 frames, two seconds at this rate, for the way back to the lobby.
        Assert.True(_lobby.Host.Until(() => _lobby.Scene == SceneNames.Dash, maxFrames: 120));
    }

    private sealed class KeyProbe : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            // Key presses and typed text are read separately, so input that leaks through only one
            // of the two is still seen.
            if (Input.GetKeyDown(Key.Keypad7)) Seen.Add("Keypad7");
            if (Input.inputString.Length > 0) Seen.Add(Input.inputString);
        }
    }

    /// <summary>
    /// Gives fixed, recognisable facts that the screen must show unchanged, and counts restarts and
    /// quits instead of carrying them out.
    /// </summary>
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
