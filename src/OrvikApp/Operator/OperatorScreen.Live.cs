/*
 * Runs the operator screen once it is unlocked: handles its keys, repaints its status rows and
 * carries out its actions. Refresh repaints at most once per RefreshSeconds; code that wants its
 * effect seen sooner sets _refreshedAt to negative infinity. Slow work (round trip, printer state,
 * test print, update check) runs in routines that leave their outcome as text in a field, and a
 * later repaint copies it into a label. Each such job has its own flag, raised before the routine
 * starts and lowered in a finally block, so it cannot overlap itself.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Input;
using Engine.Logging;
using Engine.Net;
using Engine.Platform;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Managers;

namespace OrvikApp.Operator;

public sealed partial class OperatorScreen
{
    public const double RefreshSeconds = 0.5;
    public const double PingSeconds = 5;
    public const int LogLines = 100;
    private const int LogPage = 20;
    /// <summary>
    /// Upper bound on what one repaint reads from the log, so a long session does not make the
    /// repeated reading slower.
    /// </summary>
    private const long LogTailBytes = 64 * 1024;

    private Label? _logText;
    /// <summary>
    /// How many lines the view is scrolled back from the newest; 0 shows the end of the log.
    /// </summary>
    private int _logOffset;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the next check against the interval
    /// passes at once.
    /// </summary>
    private double _refreshedAt = double.NegativeInfinity;
    private double _pingedAt = double.NegativeInfinity;
    private bool _pinging;
    private string _roundTrip = "…";
    private string _printerState = "…";
    private string _testPrint = "—";
    private string _lastScan = "— (scan a code to test)";
    private string _updateState = "";
    private bool _checking;
    private bool _printing;

    /// <summary>The last lines of the session log (already redacted as written), oldest first.</summary>
    public static IReadOnlyList<string> SessionLogTail(string? path, int lines)
    {
        // An empty list, not an error; ShowLog turns it into "(nothing logged yet)".
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return [];
        try
        {
            // The sharing flags let the log be opened while another handle is still writing to it,
            // and leave it free to be renamed or deleted meanwhile.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // A 100,000-byte log is read from byte 34,464 on, which usually falls inside a line.
            if (stream.Length > LogTailBytes) stream.Seek(-LogTailBytes, SeekOrigin.End);
            string text;
            using (var reader = new StreamReader(stream, leaveOpen: true)) text = reader.ReadToEnd();
            var all = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A cut first line is a fragment; a whole file's first line is not.
            int skip = stream.Length > LogTailBytes && all.Length > 0 ? 1 : 0;
            // With 250 lines read and 100 wanted, 150 are skipped. With only 30 read the
            // difference is negative, so skip decides: 0 for a whole file, 1 for a cut one.
            return all.Skip(Math.Max(skip, all.Length - lines)).Select(l => l.TrimEnd('\r')).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed read becomes a log line of its own, so the repaint goes on and the operator
            // sees the reason.
            return ["(the session log cannot be read: " + e.Message + ")"];
        }
    }

    private void HandleOpenKeys(InputState input, double now)
    {
        if (Input.GetKeyDown(Key.Escape)) Leave();
        // Typed characters are fed in with their time on every open frame; a non-null result is a
        // completed code.
        if (_scanDetector.Feed(Input.inputString, now) is { } code)
        {
            _lastScan = code + "  at " + LocalNow().ToString("HH:mm:ss", CultureInfo.InvariantCulture);
            GameLog.Log("[Operator] scanner test read " + code);
            // Update calls Refresh right after this method, so the code shows in the same frame.
            _refreshedAt = double.NegativeInfinity;
        }
        if (input.MouseWheel != 0) ScrollLog(input.MouseWheel > 0 ? 3 : -3);
    }

    private void Refresh(double now)
    {
        if (_stage == Stage.Pin)
        {
            RefreshPinLock(now);
            return;
        }
        if (_stage != Stage.Open || now - _refreshedAt < RefreshSeconds) return;
        _refreshedAt = now;
        // Tested only when a repaint is due, so the real gap is PingSeconds rounded up to the next
        // repaint.
        if (now - _pingedAt >= PingSeconds)
        {
            _pingedAt = now;
            Ping();
            ReadPrinterState();
        }
        var platform = Platform.Current;
        var gs = Session;
        var desk = _desk!;
        Set("Clock", LocalNow().ToString("yyyy-MM-dd  HH:mm:ss", CultureInfo.InvariantCulture));
        Set("Version", desk.Version);
        Set("Build", desk.Build);
        Set("Device", platform.DeviceUniqueIdentifier);
        Set("Backend", _backendUrl.Length == 0 ? "none (demo)" : _backendUrl);
        // A missing or destroyed session counts as not connected.
        bool connected = gs?.IsGlobalSocketConnected == true;
        Paint(_values.GetValueOrDefault("Socket"), connected ? "socket connected" : "socket not connected", connected ? _good : _bad);
        Set("RoundTrip", _roundTrip);
        string account = gs?.LoginData.email ?? "";
        Set("Account", account.Length == 0 ? "nobody" : account);
        Set("Session", SessionClockText());
        Set("Played", PlayedText());
        Set("Screen", string.Format(CultureInfo.InvariantCulture, "{0} × {1}, {2}", platform.ScreenWidth, platform.ScreenHeight,
            platform.ScreenHeight > platform.ScreenWidth ? "portrait" : "landscape"));
        Set("FreeSpace", desk.FreeSpaceBytes is { } free ? Bytes(free) : "unknown");
        Set("ArtCache", Bytes(OrvikApp.Art.ArtCache.SizeOf()));
        Set("Update", UpdateText());
        Set("Printer", desk.PrinterChoice);
        Set("PrinterState", _printerState);
        Set("TestPrint", _testPrint);
        Set("Scanner", _lastScan);
        Set("RealityCheck", _realityMinutes == 0 ? "off" : "every " + _realityMinutes + " min of play");
        ShowLog();
    }

    /// <summary>
    /// Ignores a key that has no label, and leaves a label alone when its text is unchanged.
    /// </summary>
    private void Set(string key, string text)
    {
        if (_values.TryGetValue(key, out var label) && label.Text != text) label.Text = text;
    }

    private void ShowLog()
    {
        if (_logText is null) return;
        var lines = SessionLogTail(GameLog.LogPath, LogLines);
        int shown = _portrait ? 40 : 26;
        // Reclamped on each call because the line count changes: 100 lines with 26 shown allow
        // offsets 0 to 74.
        _logOffset = Math.Clamp(_logOffset, 0, Math.Max(0, lines.Count - shown));
        int end = lines.Count - _logOffset;
        string text = string.Join('\n', lines.Skip(Math.Max(0, end - shown)).Take(Math.Min(shown, end)));
        if (text.Length == 0) text = "(nothing logged yet)";
        if (_logText.Text != text) _logText.Text = text;
    }

    private void ScrollLog(int lines)
    {
        // Positive moves towards older lines. Only the lower bound is kept here; ShowLog applies
        // the upper one, since it knows the line count.
        _logOffset = Math.Max(0, _logOffset + lines);
        ShowLog();
    }

    private void Ping()
    {
        // While a request is under way the previous result stays on screen; without a backend
        // address the row says so and nothing is sent.
        if (_pinging || _backendUrl.Length == 0)
        {
            if (_backendUrl.Length == 0) _roundTrip = "no backend";
            return;
        }
        _pinging = true;
        // Trimming the slash first gives one separator whether or not the configured address ends
        // in one.
        string url = _backendUrl.TrimEnd('/') + "/" + UpdateManager.SettingsPath;
        StartRoutine(async ct =>
        {
            try
            {
                using var request = WebRequest.Get(url);
                // Shorter than PingSeconds, so an unanswered request should be over before the
                // next is due.
                request.Timeout = TimeSpan.FromSeconds(4);
                var watch = Stopwatch.StartNew();
                var reply = await request.SendAsync(ct);
                watch.Stop();
                // Status 0 is shown as no answer. An error status still proves a round trip, so
                // its time is kept: 83.4 ms with status 404 reads "83 ms (HTTP 404)".
                _roundTrip = reply.StatusCode == 0
                    ? "no answer"
                    : string.Format(CultureInfo.InvariantCulture, "{0:0} ms{1}", watch.Elapsed.TotalMilliseconds, reply.IsSuccess ? "" : " (HTTP " + reply.StatusCode + ")");
            }
            finally
            {
                // Also reached on cancellation or an exception; otherwise the flag would stay up
                // and block every later ping.
                _pinging = false;
            }
        });
    }

    private bool _readingPrinter;

    private void ReadPrinterState()
    {
        // A slow printer answer may outlast the interval; the next due reading is then skipped,
        // not queued.
        if (_readingPrinter) return;
        _readingPrinter = true;
        StartRoutine(async ct =>
        {
            try
            {
                _printerState = await _desk!.PrinterStateAsync(ct);
            }
            finally
            {
                _readingPrinter = false;
            }
        });
    }

    /// <summary>Prints the test receipt through the terminal's printer; the preview shows it but it does not count as printed.</summary>
    public void TestPrint()
    {
        if (_printing) return;
        if (_printer is null)
        {
            _testPrint = "no printer on this terminal";
            return;
        }
        _printing = true;
        _testPrint = "printing…";
        // Taken once, so the receipt and the result text carry the same time however long printing
        // takes.
        var now = LocalNow();
        byte[] bytes = OperatorTestReceipt.Build(Platform.Current.DeviceUniqueIdentifier, now);
        var printer = _printer;
        StartRoutine(async ct =>
        {
            try
            {
                var result = await printer.SendAsync("Printer test", bytes, ct);
                // The preview reports Ok as well, so it is told apart by its printer name before
                // anything is called printed.
                _testPrint = !result.Ok ? "not printed: " + result.Error
                    : result.Printer == OrvikApp.Tamsel.TamselReceiptPrinter.PreviewPrinter ? "shown on the screen preview only (no printer; not printed)"
                    : "printed on " + result.Printer + " at " + now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
                GameLog.Log("[Operator] test print: " + _testPrint);
            }
            finally
            {
                _printing = false;
                _refreshedAt = double.NegativeInfinity;
            }
        });
    }

    private string UpdateText()
    {
        // The order sets precedence: a running check hides the manager's state, and a working or
        // waiting updater hides the last check's result.
        if (_checking) return "checking…";
        if (Updates is not { } manager) return "no update check on this terminal";
        if (manager.IsWorking) return "installing an update";
        if (manager.IsDialogOpen) return "an update is required";
        return _updateState.Length > 0 ? _updateState : "this version (" + Platform.Current.Version + ")";
    }

    /// <summary>The update check the start runs, asked again: a required version opens the update dialog.</summary>
    private void CheckNow()
    {
        if (_checking || Updates is not { } manager) return;
        _checking = true;
        StartRoutine(async ct =>
        {
            try
            {
                bool required = await manager.CheckAsync(_backendUrl, static () => { });
                string at = LocalNow().ToString("HH:mm", CultureInfo.InvariantCulture);
                // The requirement is tested first; LastCheckAnswered then separates a real "up to
                // date" from a server that did not reply.
                _updateState = required ? "a new version is required (checked " + at + ")"
                    : UpdateManager.LastCheckAnswered ? "up to date (checked " + at + ")"
                    : "no answer from the update server (" + at + ")";
                GameLog.Log("[Operator] update check: " + _updateState);
            }
            finally
            {
                _checking = false;
                _refreshedAt = double.NegativeInfinity;
            }
        });
    }

    private void ClearArtCache()
    {
        int deleted = OrvikApp.Art.ArtCache.Clear();
        GameLog.Log("[Operator] art cache cleared (" + deleted + " files)");
        // The next repaint measures the cache again, so the new size shows without waiting out the
        // interval.
        _refreshedAt = double.NegativeInfinity;
    }

    private void Restart()
    {
        // Logged before the desk is called, so the entry does not depend on what the restart does
        // to this process.
        GameLog.Log("[Operator] restart");
        _desk!.Restart();
    }

    private void QuitToDesktop()
    {
        GameLog.Log("[Operator] quit to the desktop");
        _desk!.QuitToDesktop();
    }

    /// <summary>
    /// Uses the clock handed over by Wire, or the system clock until then.
    /// </summary>
    private DateTimeOffset LocalNow() => _clock.GetLocalNow();

    /// <summary>
    /// Units step by 1024: 1023 gives "1023 B" and 1536 gives "1.5 KB". The invariant culture keeps
    /// the decimal point the same on every terminal.
    /// </summary>
    public static string Bytes(long bytes) => bytes switch
    {
        < 1024 => bytes.ToString(CultureInfo.InvariantCulture) + " B",
        < 1024 * 1024 => (bytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        < 1024L * 1024 * 1024 => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
        _ => (bytes / 1073741824.0).ToString("0.0", CultureInfo.InvariantCulture) + " GB",
    };
}
