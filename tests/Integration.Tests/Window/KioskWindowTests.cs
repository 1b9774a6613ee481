/*
 * Drives the real terminal through its window with xdotool keys, clicks and close requests, and
 * judges it by its session log, its process state, the pictures it leaves on disk and what reaches
 * a listening printer. Each test first starts a house and stores a login, because the program's
 * start needs the house's address and the saved session. The program then runs either directly or
 * under the box's supervisor, and the process field holds whichever one was started. The session
 * log lives in the data folder and carries on across restarts, so tests count its lines to tell a
 * second start from the first.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Ui;
using Integration.Tests.Printing;
using OrvikApp.Operator;
using static Integration.Tests.Window.TicketScanWindowTests;
using static Integration.Tests.Window.WindowSteps;

namespace Integration.Tests.Window;

/// <summary>
/// The shop box in the real window (Xvfb under ./test) against the house: in a kiosk F11, F12, Alt+F4
/// and the window manager's close request change nothing and write nothing, the operator screen
/// opens only with the right PIN, prints its test receipt on a network printer, shows a scanner's
/// code, and is the one way out; a killed kiosk comes back to the lobby with its session.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class KioskWindowTests : IDisposable
{
    private const string Pin = "2468";
    private const string DeviceId = "kiosk-07";
    /// <summary>
    /// The program is given this hash through its environment, while the tests type the plain PIN
    /// above. Being static, it is worked out once for all the tests here.
    /// </summary>
    private static readonly string _pinHash = OperatorPin.Hash(Pin, 20_000);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-kiosk-window-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly ConcurrentQueue<string> _said = new();
    private HouseServer? _house;
    /// <summary>
    /// Whatever Dispose has to kill: the terminal, the supervisor above it, or the restarted
    /// terminal that a test has put in its place.
    /// </summary>
    private Process? _program;

    private string Data => Path.Combine(_folder, "data");
    /// <summary>
    /// The started process's working folder, kept apart from the data folder so that a picture
    /// written to the wrong one can be told from the right one.
    /// </summary>
    private string WorkDir => Path.Combine(_folder, "work");
    private string SessionLogFile => Path.Combine(Data, "session_log.txt");

    /// <summary>
    /// The whole tree is killed because a supervisor has the terminal as its child. The folder is
    /// removed after the processes that use it, and a folder that was never made is covered by the
    /// catch.
    /// </summary>
    public void Dispose()
    {
        if (_program is { HasExited: false }) _program.Kill(entireProcessTree: true);
        _program?.Dispose();
        _house?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [SkippableFact]
    public async Task A_kiosk_ignores_F11_F12_Alt_F4_and_the_close_request_and_only_the_operator_screen_ends_it()
    {
        Tools.RequireDisplay();
        Tools.Require("xdotool");
        using var printer = new RawListener();
        StartHouseWithStoredLogin();
        StartProgram(kiosk: true, "--printer", printer.Uri);
        string window = await Window();
        await WaitUntil(() => SessionLog().Contains("Global socket CONNECTED", StringComparison.Ordinal), "the lobby", 45);
        // Kept for two uses: a later comparison that would show a switch to full screen, and the
        // size at which the operator screen is laid out to find its buttons.
        var (width, height) = await Geometry(window);

        await Focus(window);
        // Held as a person holds them: the library's own F12 only sees a key down across two frames.
        await Keys(Held("F11").Concat(Held("F12")).Concat(Held("alt+F4")).ToArray());
        // xdotool prints the window id in decimal, and the request is sent to that same window.
        WindowCloseRequest.Send(long.Parse(window, CultureInfo.InvariantCulture));
        // The chord after them: once its line is in, the frames that saw the keys and the request have run.
        await OpenOperatorPinPad(window);
        Assert.False(_program!.HasExited, "the kiosk ended\n" + Diagnostics());
        // A working F11 would change the size, and a working F12 would leave a picture in one of
        // the two watched folders.
        Assert.Equal((width, height), await Geometry(window));
        Assert.Empty(Pictures());

        await Keys("type --delay 120 1111", "key Return");
        await WaitUntil(() => SessionLog().Contains("[Operator] wrong PIN", StringComparison.Ordinal), "the wrong PIN refused", 10);
        // Checked before the right PIN is typed; afterwards the log would contain the accepted
        // line anyway.
        Assert.DoesNotContain("PIN accepted", SessionLog(), StringComparison.Ordinal);
        await Keys("type --delay 120 " + Pin, "key Return");
        await WaitUntil(() => SessionLog().Contains("[Operator] PIN accepted", StringComparison.Ordinal), "the right PIN accepted", 10);

        // The scanner test: a burst as a scanner types it.
        await Keys("type --delay 2 TK9081726354", "key Return");
        // The code was typed with 2 ms between keys, against 120 ms for the PINs, which is what
        // makes it resemble a scanner rather than a person.
        await WaitUntil(() => SessionLog().Contains("[Operator] scanner test read TK9081726354", StringComparison.Ordinal), "the scanner test", 10);

        var centres = OperatorCentres(width, height, "OperatorTestPrint", "OperatorQuit");
        await Click(window, centres["OperatorTestPrint"]);
        // A null job means nothing arrived within 20 seconds; the assertion below turns that into
        // a report with the logs.
        byte[]? job = await printer.NextJobAsync(TimeSpan.FromSeconds(20));
        Assert.True(job is not null, "no test print reached the printer\n" + Diagnostics());
        // The receipt is checked twice: its barcode must decode to the device id, and the same id
        // must stand in the printed text.
        Assert.Equal(DeviceId, BarcodeReading.Decode(job));
        Assert.Contains("Device: " + DeviceId, System.Text.Encoding.ASCII.GetString(job), StringComparison.Ordinal);
        await WaitUntil(() => SessionLog().Contains("[Operator] test print: printed on " + printer.Uri, StringComparison.Ordinal), "the test print reported", 10);

        await Click(window, centres["OperatorQuit"]);
        Assert.True(await Poll(() => _program.HasExited, 20), "quit from the operator screen left the program running\n" + Diagnostics());
        // Exit code 0 tells an orderly quit from a crash, which would also have ended the process.
        Assert.Equal(0, _program.ExitCode);
        Assert.Empty(Pictures());
    }

    [SkippableFact]
    public async Task Outside_a_kiosk_the_close_request_ends_the_program_and_F12_pictures_go_to_the_data_folder()
    {
        Tools.RequireDisplay();
        Tools.Require("xdotool");
        StartHouseWithStoredLogin();
        StartProgram(kiosk: false);
        string window = await Window();
        await WaitUntil(() => SessionLog().Contains("Global socket CONNECTED", StringComparison.Ordinal), "the lobby", 45);
        await Focus(window);
        await Keys(Held("F12"));
        string shot = Path.Combine(Data, "screenshots", "screenshot000.png");
        await WaitUntil(() => File.Exists(shot), "the F12 picture in the data folder", 15);
        // The list must be exactly this one file. Since it covers the working folder too, a second
        // copy written there would fail the test.
        Assert.Equal([shot], Pictures());

        WindowCloseRequest.Send(long.Parse(window, CultureInfo.InvariantCulture));
        Assert.True(await Poll(() => _program!.HasExited, 20), "the close request did not end the program\n" + Diagnostics());
    }

    [SkippableFact]
    public async Task Restart_from_the_operator_screen_starts_the_terminal_again_with_its_settings()
    {
        Tools.RequireDisplay();
        Tools.Require("xdotool");
        StartHouseWithStoredLogin();
        StartProgram(kiosk: true);
        string window = await Window();
        // Exactly one connection here, so that a count of two further down can only come from the
        // restarted terminal.
        await WaitUntil(() => Count("Global socket CONNECTED") == 1, "the lobby", 45);
        var (width, height) = await Geometry(window);
        await OpenOperatorPinPad(window);
        await Keys("type --delay 120 " + Pin, "key Return");
        await WaitUntil(() => Count("[Operator] PIN accepted") == 1, "the operator screen", 10);

        await Click(window, OperatorCentres(width, height, "OperatorRestart")["OperatorRestart"]);
        // The old process must be gone before the search by name below, which could otherwise
        // return its window.
        Assert.True(await Poll(() => _program!.HasExited, 20), "the old terminal kept running\n" + Diagnostics());
        string again = (await Xdotool("search", "--sync", "--onlyvisible", "--name", "^Nalbo$")).Trim().Split('\n')[0];
        int pid = int.Parse((await Xdotool("getwindowpid", again)).Trim(), CultureInfo.InvariantCulture);
        // The restarted terminal is a process this test did not start, so it is found through its
        // window. Putting it in the field makes Dispose kill it, and the last assertion ask about
        // it.
        _program!.Dispose();
        _program = Process.GetProcessById(pid);
        // The same data folder, device and kiosk: back in the lobby with the session, and still a kiosk.
        await WaitUntil(() => Count("Global socket CONNECTED") == 2, "the lobby after the restart", 45);
        WindowCloseRequest.Send(long.Parse(again, CultureInfo.InvariantCulture));
        // The first request is still in the log, so the second must bring the count to two. Its
        // line also shows that the terminal went on working after the close request.
        await OpenOperatorPinPad(again, times: 2);
        Assert.False(_program.HasExited);
    }

    [SkippableFact]
    public async Task Under_the_box_supervisor_restart_from_the_operator_screen_keeps_one_terminal_running()
    {
        Tools.RequireDisplay();
        Tools.Require("xdotool");
        StartHouseWithStoredLogin();
        StartSupervised();
        // The window belongs to the supervisor's child, so a search by the started process's id
        // would not find it.
        string window = await AnyWindow();
        int first = await WindowPid(window);
        await WaitUntil(() => Count("Global socket CONNECTED") == 1, "the lobby", 45);
        var (width, height) = await Geometry(window);
        await OpenOperatorPinPad(window);
        await Keys("type --delay 120 " + Pin, "key Return");
        await WaitUntil(() => Count("[Operator] PIN accepted") == 1, "the operator screen", 10);

        await Click(window, OperatorCentres(width, height, "OperatorRestart")["OperatorRestart"]);
        // The supervisor starts it again; the terminal never starts a copy of itself beside it.
        await WaitUntil(() => Count("Global socket CONNECTED") == 2, "the lobby after the restart", 45);
        int second = await WindowPid(await AnyWindow());
        Assert.NotEqual(first, second);
        Assert.False(_program!.HasExited, "the supervisor ended\n" + Diagnostics());
        // The new terminal must hang directly below the supervisor; one started by the old
        // terminal would have another parent.
        Assert.Equal(_program.Id, ParentOf(second));
        // Only processes named Nalbo with this supervisor as parent are compared, so an unrelated
        // one on the machine does not disturb the check.
        Assert.Equal([second], Process.GetProcessesByName("Nalbo").Select(p => p.Id).Where(p => ParentOf(p) == _program.Id));
        Assert.False(Directory.Exists("/proc/" + first.ToString(CultureInfo.InvariantCulture)), "the first terminal still runs");
    }

    [SkippableFact]
    public async Task A_killed_kiosk_comes_back_to_the_lobby_with_its_stored_session()
    {
        Tools.RequireDisplay();
        Tools.Require("xdotool");
        StartHouseWithStoredLogin();
        StartProgram(kiosk: true);
        await Window();
        await WaitUntil(() => Count("Global socket CONNECTED") == 1, "the lobby", 45);

        _program!.Kill(entireProcessTree: true);
        // Waits until the killed process has really ended, so that the second start does not share
        // the data folder with it.
        await _program.WaitForExitAsync();
        _program.Dispose();
        // Cleared because a disposed Process throws when asked for HasExited; if the next start
        // failed, Dispose would otherwise trip over it.
        _program = null;

        StartProgram(kiosk: true);
        await Window();
        await WaitUntil(() => Count("Global socket CONNECTED") == 2, "the lobby after the restart", 45);
        // One validation for each start: the second run accepted the stored session without anyone
        // logging in again.
        Assert.Equal(2, Count("Session validation OK."));
        Assert.Contains(HouseServer.AllGamesAccount, File.ReadAllText(Path.Combine(Data, "login.json")), StringComparison.Ordinal);
    }

    /// <summary>Where the operator screen's buttons sit on a screen of this size: the same screen, laid out on the headless host.</summary>
    private static Dictionary<string, Vector2> OperatorCentres(int width, int height, params string[] names)
    {
        // The screen is built at the real window's size, opened and stepped before the layout is
        // read. Only the positions leave the method, since the host is disposed on return. A name
        // given twice would make ToDictionary throw.
        var ui = new UiSystem(new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets")));
        ui.Assets.UseDefaultFonts();
        using var host = new HeadlessHost(platform: new FakePlatform { ScreenWidth = width, ScreenHeight = height }, ui: ui);
        var screen = OperatorScreen.Create(new OperatorSettings(), new OrvikApp.Tests.Operator.NullOperatorDesk(), "", null);
        host.Step();
        screen.Open();
        host.Step(2);
        ui.EnsureLayout();
        return names.ToDictionary(n => n, n => Centre(ui, n));
    }

    private void StartHouseWithStoredLogin()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(WorkDir);
        _house = new HouseServer();
        // The token is issued for the same device id that the program is started with, and
        // login.json must be in place before the start for the terminal to come up signed in.
        string token = _house.LoginToken(HouseServer.AllGamesAccount, HouseServer.DemoPassword, DeviceId);
        File.WriteAllText(Path.Combine(Data, "login.json"), "{\"email\":\"" + HouseServer.AllGamesAccount + "\",\"token\":\"" + token + "\"}");
    }

    private void StartProgram(bool kiosk, params string[] extra)
    {
        // The program's dll comes first because dotnet takes it as the thing to run; everything
        // after it reaches the terminal as its own arguments.
        var args = new List<string> { ProgramWindowTests.ProgramDll(), "--backend-url", _house!.Url, "--data-dir", Data, "--device-id", DeviceId, "--size", "1280x720" };
        if (kiosk) args.Add("--kiosk");
        args.AddRange(extra);
        StartProcess("dotnet", args);
    }

    private void StartProcess(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file)
        {
            // F12 of the library writes into the working folder unless told otherwise: watch a folder of our own.
            WorkingDirectory = WorkDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set on the started process, so under a supervisor it is the supervisor that receives it.
        psi.Environment["NALBO_OperatorPinHash"] = _pinHash;
        _program = new Process { StartInfo = psi };
        // The handlers are attached before the start and reading begins right after it, so no line
        // is lost and no full pipe blocks the program.
        _program.OutputDataReceived += (_, e) => { if (e.Data is not null) _said.Enqueue(e.Data); };
        _program.ErrorDataReceived += (_, e) => { if (e.Data is not null) _said.Enqueue(e.Data); };
        _program.Start();
        _program.BeginOutputReadLine();
        _program.BeginErrorReadLine();
    }

    /// <summary>This checkout's build in an install root (versions/1.0.0, current), started by the box's supervisor as a kiosk.</summary>
    private void StartSupervised()
    {
        string root = Path.Combine(_folder, "root");
        string build = Path.GetDirectoryName(ProgramWindowTests.ProgramDll())!;
        foreach (string file in Directory.EnumerateFiles(build, "*", SearchOption.AllDirectories))
        {
            // The path relative to the build folder is kept, so subfolders come out the same under
            // versions/1.0.0.
            string target = Path.Combine(root, "versions", "1.0.0", Path.GetRelativePath(build, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
        // A relative link target is resolved from the link's own folder, so current leads to
        // versions/1.0.0 under this test's root.
        File.CreateSymbolicLink(Path.Combine(root, "current"), "versions/1.0.0");
        string supervisor = Path.Combine(root, "bin", "nalbo-supervisor");
        Directory.CreateDirectory(Path.GetDirectoryName(supervisor)!);
        File.Copy(Path.Combine(HouseServer.RepoRoot, "tools", "box", "nalbo-supervisor"), supervisor);
        // The three groups of bits are 7, 5 and 5: the owner may read, write and execute, others
        // may read and execute. Without the execute bits the script could not be started.
        File.SetUnixFileMode(supervisor, (UnixFileMode)0b111_101_101);
        StartProcess(supervisor, ["--backend-url", _house!.Url, "--data-dir", Data, "--device-id", DeviceId, "--size", "1280x720", "--kiosk"]);
    }

    private static async Task<string> AnyWindow() =>
        (await Xdotool("search", "--sync", "--onlyvisible", "--name", "^Nalbo$")).Trim().Split('\n')[0];

    private static async Task<int> WindowPid(string window) =>
        int.Parse((await Xdotool("getwindowpid", window)).Trim(), CultureInfo.InvariantCulture);

    private static int ParentOf(int pid)
    {
        try
        {
            string stat = File.ReadAllText("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/stat");
            // The process name stands in brackets and may itself contain spaces or brackets, so
            // the cut is made after the last one. From "4321 (Nalbo) S 4300 ..." remains "S 4300
            // ...", whose second field, 4300, is the parent.
            return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            // The process has already gone; -1 matches no real process id, so comparisons with it
            // simply fail.
            return -1;
        }
    }

    /// <summary>
    /// Filters by the started process's id, so it fits only a terminal that was started directly.
    /// </summary>
    private async Task<string> Window() =>
        (await Xdotool("search", "--sync", "--onlyvisible", "--pid", _program!.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Nalbo$"))
            .Trim().Split('\n')[0];

    private async Task OpenOperatorPinPad(string window, int times = 1)
    {
        // The parameter is the total number of requests in the log, not the number of new ones.
        // The chord is sent again only while that total is short, in case a key press was lost;
        // the wait after the loop throws if three tries were not enough.
        for (int attempt = 0; attempt < 3 && Count("[Operator] asked for") < times; attempt++)
        {
            await Focus(window);
            await Keys("key ctrl+alt+o");
            await Poll(() => Count("[Operator] asked for") >= times, 5);
        }
        await WaitUntil(() => Count("[Operator] asked for") >= times, "the operator PIN pad", 1);
    }

    /// <summary>Every picture in the working folder and under the data folder.</summary>
    private string[] Pictures() =>
        new[] { WorkDir, Data }.Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
            .Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".gif", StringComparison.OrdinalIgnoreCase))
            .ToArray();

    private static async Task<(int, int)> Geometry(string window)
    {
        string text = await Xdotool("getwindowgeometry", "--shell", window);
        // The output has one NAME=value pair to a line. For WIDTH the value starts at 5 + 1 = 6,
        // so "WIDTH=1280" gives 1280; a missing name makes First throw.
        int Field(string name) => int.Parse(text.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
        return (Field("WIDTH"), Field("HEIGHT"));
    }

    /// <summary>
    /// Counts lines, not occurrences, over the whole log, including what earlier starts in the same
    /// data folder wrote.
    /// </summary>
    private int Count(string text) => SessionLog().Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    private string SessionLog() => ReadShared(SessionLogFile);

    private string Diagnostics() =>
        "session log:\n" + SessionLog() + "\n--\nprogram:\n" + string.Join("\n", _said.TakeLast(30)) + "\n--\nhouse:\n" + _house?.RecentOutput;

    private async Task WaitUntil(Func<bool> condition, string what, double seconds)
    {
        if (!await Poll(condition, seconds))
            throw new Xunit.Sdk.XunitException($"timed out after {seconds} s waiting for {what}\n{Diagnostics()}");
    }

    /// <summary>
    /// For F11 this gives "keydown F11", "sleep 0.3", "keyup F11": three xdotool commands that keep
    /// the key down for 0.3 s, long enough to span several frames.
    /// </summary>
    private static string[] Held(string keys) => ["keydown " + keys, "sleep 0.3", "keyup " + keys];
}
