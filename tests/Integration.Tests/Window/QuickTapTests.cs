using System.Diagnostics;
using System.Numerics;

namespace Integration.Tests.Window;

/// <summary>
/// Taps shorter than a frame, as touch screens and fast fingers make them: xdotool clicks with no
/// hold at all, on the real program under Xvfb. Two taps (× on the login page, then YES) close it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class QuickTapTests(PersistentHouseServer house)
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>Where the two buttons are at this window size, from the same screens on the headless host.</summary>
    private (Vector2 Close, Vector2 Yes) ButtonCentres()
    {
        using var rig = new TerminalRig(house.Url);
        rig.Platform.ScreenWidth = Width;
        rig.Platform.ScreenHeight = Height;
        rig.Start();
        rig.WaitFor(() => rig.LoginPageShown, "the login page");
        var close = Centre(rig, "CloseButton");
        rig.Click("CloseButton");
        rig.WaitFor(() => rig.Shown("YesButton"), "the quit popup");
        rig.For(1);
        return (close, Centre(rig, "YesButton"));
    }

    private static Vector2 Centre(TerminalRig rig, string name)
    {
        rig.Ui.EnsureLayout();
        var element = rig.Ui.Find(name) ?? throw new InvalidOperationException("no " + name);
        return element.Layer!.LayerToScreen(element.LocalToWorld(element.LocalBound.Center));
    }

    [SkippableFact]
    public async Task Clicks_without_any_hold_reach_the_buttons()
    {
        Tools.RequireDisplay();
        Tools.Require("xdotool");
        var (close, yes) = ButtonCentres();
        string folder = Path.Combine(Path.GetTempPath(), "nalbo-tap-" + Guid.NewGuid().ToString("N")[..8]);
        string shot = Path.Combine(folder, "late.png");
        Directory.CreateDirectory(folder);
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                ProgramWindowTests.ProgramDll(), "--backend-url", house.Url, "--data-dir", Path.Combine(folder, "data"),
                "--device-id", "quick-tap-0001", "--size", $"{Width}x{Height}", "--screenshot", shot, "--after", "40",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var program = new Process { StartInfo = psi };
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        program.OutputDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
        program.ErrorDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
        program.Start();
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();
        try
        {
            // This program's own window: other tests may have theirs on the same display.
            string window = (await Xdotool("search", "--sync", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "^Nalbo$")).Trim().Split('\n')[0];
            // The splash hands over to the lobby once the update check has answered.
            var ready = Stopwatch.StartNew();
            while (!said.Any(l => l.Contains("[AppUpdate]", StringComparison.Ordinal)) && ready.Elapsed < TimeSpan.FromSeconds(30))
                await Task.Delay(100);
            await Task.Delay(TimeSpan.FromSeconds(2));
            // A busy machine may still be bringing the page in: a second pair of taps is allowed, a lost
            // tap loses both.
            for (int attempt = 0; attempt < 2 && !program.HasExited; attempt++)
            {
                await Tap(window, close);
                await Task.Delay(TimeSpan.FromSeconds(1.5));
                await Tap(window, yes);
                using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(6));
                try
                {
                    await program.WaitForExitAsync(wait.Token);
                }
                catch (OperationCanceledException)
                {
                    // Not closed yet.
                }
            }
            Assert.True(program.HasExited, "the taps did not close the program\n" + string.Join("\n", said));
            Assert.Equal(0, program.ExitCode);
            Assert.False(File.Exists(shot), "the program ran on to its screenshot: the taps were lost");
        }
        finally
        {
            if (!program.HasExited) program.Kill(entireProcessTree: true);
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static async Task Tap(string window, Vector2 at)
    {
        await Xdotool("windowraise", window);
        await Xdotool("mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString());
        await Task.Delay(200);
        // No --delay, no mousedown/mouseup pair: press and release go out back to back.
        await Xdotool("click", "1");
    }

    private static async Task<string> Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string text = await p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(limit.Token);
        return text;
    }
}
