using System.Diagnostics;
using System.Numerics;
using Engine.Ui;

namespace Integration.Tests.Window;

/// <summary>What the tests that drive the real program's window share: waiting, tools, shared files, where things are.</summary>
internal static class WindowSteps
{
    public static async Task<bool> Poll(Func<bool> condition, double seconds)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (condition()) return true;
            await Task.Delay(100);
        }
        return condition();
    }

    /// <summary>A file the program is still writing (its session log); empty while it does not exist.</summary>
    public static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>A lobby tile and PLAY in a window of this size, from the same lobby on the headless host.</summary>
    public static (Vector2 Tile, Vector2 Play) LobbyCentres(string url, int width, int height, string tile, string deviceId)
    {
        using var rig = new TerminalRig(url, deviceId: deviceId);
        rig.Platform.ScreenWidth = width;
        rig.Platform.ScreenHeight = height;
        rig.Start();
        rig.WaitFor(() => rig.LoginPageShown, "the login page");
        rig.LogIn(HouseServer.AllGamesAccount, HouseServer.DemoPassword);
        rig.WaitForLobby(HouseServer.AllGamesAccount);
        return (Centre(rig.Ui, tile), Centre(rig.Ui, "PlayButton"));
    }

    /// <summary>Starts the built program with these arguments; every line it writes goes to <paramref name="said"/>.</summary>
    public static Process StartProgram(IEnumerable<string> args, System.Collections.Concurrent.ConcurrentQueue<string> said, string? display = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramWindowTests.ProgramDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        var program = new Process { StartInfo = psi };
        program.OutputDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
        program.ErrorDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
        program.Start();
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();
        return program;
    }

    public static Vector2 Centre(UiSystem ui, string name)
    {
        ui.EnsureLayout();
        var element = ui.Find(name) ?? throw new InvalidOperationException("no " + name);
        return element.Layer!.LayerToScreen(element.LocalToWorld(element.LocalBound.Center));
    }
}
