using System.Numerics;
using Integration.Tests.Support;
using Integration.Tests.Window;

namespace Windows.Tests;

/// <summary>
/// Taps with no hold at all on the Windows build under Wine: the press and the release reach the window
/// between two polls, as a touch screen's taps do. Each must count once: the close button opens the
/// quit popup, NO closes it, ten times over, then close and YES end the program.
/// </summary>
[Collection(WineCollection.Name)]
public sealed class QuickTapTests(WineMachine machine) : IDisposable
{
    private const int Width = 1280, Height = 720, Rounds = 10;
    private readonly string _folder = Directory.CreateTempSubdirectory("nalbo-win-tap-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task Zero_hold_taps_on_the_close_button_and_on_NO_each_count_once()
    {
        machine.Require();
        using var house = new HouseServer();
        var (close, no, yes) = ButtonCentres(house.Url);
        using var program = machine.Start(machine.WineStart(machine.Prefix, WineMachine.InstalledExe(machine.Prefix),
            ["--backend-url", house.Url, "--data-dir", WineMachine.WinPath(Path.Combine(_folder, "data")), "--device-id", "wine-tap-0001", "--size", $"{Width}x{Height}"]));
        var window = ProgramWindow.Find(machine, program);
        // The splash hands over to the login page once the update check has answered.
        string updateLog = Path.Combine(_folder, "data", "update_log.txt");
        await SpoolerTicketTests.Until(() => WindowSteps.ReadShared(updateLog).Contains("[AppUpdate] windows", StringComparison.Ordinal), "the login page", 60, () => program.Output);
        // The screen holds the pointer and the hover of what is under it: the page is looked at with the
        // pointer where the NO tap leaves it, beside the pointer's arrow.
        window.MoveTo(no);
        await Task.Delay(2000);
        var beside = no - new Vector2(40, 0);
        int[] closed = window.Patch(beside, 8);
        bool PopupShown() => !window.Patch(beside, 8).SequenceEqual(closed);

        int opened = 0, shut = 0;
        for (int i = 0; i < Rounds; i++)
        {
            window.Tap(close);
            if (await WindowSteps.Poll(PopupShown, 5)) opened++;
            // The popup takes clicks once it has come in (as on Linux, a second and a half).
            await Task.Delay(1500);
            window.Tap(no);
            if (await WindowSteps.Poll(() => !PopupShown(), 5)) shut++;
            await Task.Delay(200);
        }
        Assert.Equal((Rounds, Rounds), (opened, shut));

        window.Tap(close);
        await WindowSteps.Poll(PopupShown, 5);
        await Task.Delay(1500);
        window.Tap(yes);
        Assert.True(await program.ExitAsync(TimeSpan.FromSeconds(30)) == 0, "close and YES did not end the program:\n" + program.Output);
    }

    /// <summary>The close button, and the quit popup's NO and YES, at this window size on the headless host.</summary>
    private static (Vector2 Close, Vector2 No, Vector2 Yes) ButtonCentres(string url)
    {
        using var rig = new TerminalRig(url, deviceId: "wine-tap-layout-01");
        rig.Platform.ScreenWidth = Width;
        rig.Platform.ScreenHeight = Height;
        rig.Start();
        rig.WaitFor(() => rig.LoginPageShown, "the login page");
        var close = WindowSteps.Centre(rig.Ui, "CloseButton");
        rig.Click("CloseButton");
        rig.WaitFor(() => rig.Shown("YesButton"), "the quit popup");
        rig.For(1);
        return (close, WindowSteps.Centre(rig.Ui, "NoButton"), WindowSteps.Centre(rig.Ui, "YesButton"));
    }
}
