/*
 * Runs the installed Windows build and then the Linux build against one house server with the same
 * device id, window size and delay, and compares their screenshots pixel by pixel. A third run
 * starts the Windows build from a stored login, and its session log shows whether the session was
 * accepted and the global socket connected. The order matters: the first run must find no login,
 * and it leaves behind the data folder into which login.json is written. The Wine machine is
 * shared through the collection, while the pictures live in this instance's temporary folder.
 */
using System.Diagnostics;
using Integration.Tests.Support;
using StbImageSharp;

namespace Windows.Tests;

/// <summary>The installed Windows build under Wine: the login page as the Linux build draws it, and a stored login in the lobby.</summary>
[Collection(WineCollection.Name)]
public sealed class LoginPageTests(WineMachine machine) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nalbo-win-login-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task The_login_page_at_1920x1080_is_the_linux_builds_picture_and_a_stored_login_reaches_the_lobby()
    {
        // Has to come first: when the machine's setup stopped early, its paths are empty or null,
        // and this reports the reason instead.
        machine.Require();
        using var house = new HouseServer();
        string windowsShot = Path.Combine(_folder, "windows.png"), linuxShot = Path.Combine(_folder, "linux.png");
        // The data folder is the default one: the user's local application data.
        string data = Path.Combine(WineMachine.LocalAppData(machine.Prefix), "Nalbo");
        string[] common = ["--backend-url", house.Url, "--device-id", "wine-login-0001", "--size", "1920x1080", "--after", "5"];

        // The program needs a Windows path, so /tmp/a/windows.png is passed as
        // Z:\tmp\a\windows.png, while the checks below use the Linux path of the same file.
        using var windows = machine.Start(machine.WineStart(machine.Prefix, WineMachine.InstalledExe(machine.Prefix), [.. common, "--screenshot", WineMachine.WinPath(windowsShot)]));
        // ExitAsync gives -1 when the limit passes, so a hanging program fails here as well.
        Assert.True(await windows.ExitAsync(TimeSpan.FromMinutes(2)) == 0, "the Windows build failed:\n" + windows.Output);
        Assert.True(File.Exists(windowsShot), "no screenshot from the Windows build:\n" + windows.Output);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "no prefs.json in %LOCALAPPDATA%\\Nalbo:\n" + windows.Output);

        var linux = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Integration.Tests.Window.ProgramWindowTests.ProgramDll(), "--data-dir", Path.Combine(_folder, "linux-data") }.Concat(common).Append("--screenshot").Append(linuxShot))
            linux.ArgumentList.Add(a);
        linux.Environment["DISPLAY"] = machine.Display;
        using var linuxRun = machine.Start(linux);
        Assert.True(await linuxRun.ExitAsync(TimeSpan.FromMinutes(2)) == 0, "the Linux build failed:\n" + linuxRun.Output);

        var a1 = ImageResult.FromMemory(File.ReadAllBytes(windowsShot), ColorComponents.RedGreenBlueAlpha);
        var a2 = ImageResult.FromMemory(File.ReadAllBytes(linuxShot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1920, 1080), (a1.Width, a1.Height));
        Assert.Equal((a2.Width, a2.Height), (a1.Width, a1.Height));
        // The text caret blinks and the logo's sparkle twinkles on the clock: the pictures may differ in a
        // few small spots, never across the page (a font, a texture or a colour drawn differently would).
        const int cell = 64;
        var cells = new HashSet<(int, int)>();
        int differing = 0;
        // Four bytes make a pixel; the fourth, alpha, is left out of the comparison.
        for (int i = 0; i < a1.Data.Length; i += 4)
        {
            if (a1.Data[i] == a2.Data[i] && a1.Data[i + 1] == a2.Data[i + 1] && a1.Data[i + 2] == a2.Data[i + 2]) continue;
            differing++;
            // i / 4 is the pixel's index. Index 134530 at width 1920 is x 130, y 70, which falls
            // in cell (2,1) and is reported as (128,64).
            cells.Add((i / 4 % a1.Width / cell, i / 4 / a1.Width / cell));
        }
        // Both limits are needed: four full cells alone would let 16384 pixels differ, and the
        // pixel count alone would accept specks all over the page.
        Assert.True(cells.Count <= 4 && differing <= 1000,
            $"{differing} pixels in {cells.Count} spots of the Windows build's login page differ from the Linux build's: " + string.Join(" ", cells.Select(c => $"({c.Item1 * cell},{c.Item2 * cell})")));

        // Signed in before: the stored session is checked against the house and the lobby's socket comes up.
        string token = house.LoginToken(HouseServer.AllGamesAccount, HouseServer.DemoPassword, "wine-login-0001");
        // The values go into the JSON unescaped, so neither may hold a quote or a backslash. The
        // token was issued for the device id that the next run passes.
        File.WriteAllText(Path.Combine(data, "login.json"), "{\"email\":\"" + HouseServer.AllGamesAccount + "\",\"token\":\"" + token + "\"}");
        string lobbyShot = Path.Combine(_folder, "lobby.png");
        using var lobby = machine.Start(machine.WineStart(machine.Prefix, WineMachine.InstalledExe(machine.Prefix),
            ["--backend-url", house.Url, "--device-id", "wine-login-0001", "--size", "1280x720", "--after", "12", "--screenshot", WineMachine.WinPath(lobbyShot)]));
        Assert.True(await lobby.ExitAsync(TimeSpan.FromMinutes(2)) == 0, "the Windows build failed:\n" + lobby.Output);
        string log = File.ReadAllText(Path.Combine(data, "session_log.txt"));
        Assert.Contains("Session validation OK.", log, StringComparison.Ordinal);
        Assert.Contains("Global socket CONNECTED", log, StringComparison.Ordinal);
        Assert.DoesNotContain(token, log, StringComparison.Ordinal);
        Assert.DoesNotContain(token, lobby.Output, StringComparison.Ordinal);
        Assert.True((int)house.Account(HouseServer.AllGamesAccount)["sockets"]! >= 0);
    }
}
