using System.Diagnostics;
using System.Globalization;
using StbImageSharp;

namespace Integration.Tests.Window;

/// <summary>
/// The built program in a real window (Xvfb under ./test) against the house: it draws the screen a
/// person would see and writes it as a PNG. Without a display there is no window to test.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ProgramWindowTests
{
    private const string DeviceId = "window-smoke-0001";

    /// <summary>src/Nalbo/bin/(this build's configuration, else any)/net10.0/Nalbo.dll.</summary>
    public static string ProgramDll()
    {
        string bin = Path.Combine(HouseServer.RepoRoot, "src", "Nalbo", "bin");
        string ownConfig = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent?.Name ?? "Debug";
        foreach (var config in new[] { ownConfig, "Debug", "Release" })
        {
            string dll = Path.Combine(bin, config, "net10.0", "Nalbo.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new FileNotFoundException("Nalbo.dll is not built under " + bin + " (./test builds the solution first)");
    }

    // The lobby case waits longer: splash, profile and session check must be done by the shot, on a busy machine too.
    [SkippableTheory]
    [InlineData(false, null, 1280, 720, "3")]
    [InlineData(true, "1024x576", 1024, 576, "8")]
    public void The_program_draws_its_window_and_saves_a_screenshot(bool storedLogin, string? size, int width, int height, string after)
    {
        Tools.RequireDisplay();
        string dll = ProgramDll();
        using var house = new HouseServer();
        string folder = Path.Combine(Path.GetTempPath(), "nalbo-window-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(folder, "data");
        string shot = Path.Combine(folder, "out.png");
        Directory.CreateDirectory(data);
        // A sibling folder that happens to carry the product's old name belongs to someone else.
        string sibling = Path.Combine(folder, "Orvik");
        Directory.CreateDirectory(sibling);
        File.WriteAllText(Path.Combine(sibling, "login.json"), "{\"email\":\"other\",\"token\":\"theirs\"}");
        // As an earlier build left it: everyone may read the folder and its files.
        File.SetUnixFileMode(data, (UnixFileMode)0b111_101_101);
        string oldFile = Path.Combine(data, "receipt_preview.txt");
        File.WriteAllText(oldFile, "an earlier receipt");
        File.SetUnixFileMode(oldFile, (UnixFileMode)0b110_100_100);
        try
        {
            string token = "";
            if (storedLogin)
            {
                token = house.LoginToken(HouseServer.AllGamesAccount, HouseServer.DemoPassword, DeviceId);
                File.WriteAllText(Path.Combine(data, "login.json"), "{\"email\":\"" + HouseServer.AllGamesAccount + "\",\"token\":\"" + token + "\"}");
            }
            var args = new List<string> { dll, "--backend-url", house.Url, "--data-dir", data, "--device-id", DeviceId, "--screenshot", shot, "--after", after };
            if (size is not null) args.AddRange(["--size", size]);
            var (exit, output) = Run("dotnet", args, TimeSpan.FromSeconds(90));

            Assert.True(exit == 0, $"the program exited with {exit}:\n{output}");
            Assert.True(File.Exists(shot), "no screenshot:\n" + output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((width, height), (image.Width, image.Height));
            int colours = CountColours(image.Data, limit: 64);
            Assert.True(colours >= 64, $"the screenshot has only {colours} colour(s)");
            Assert.True(File.Exists(Path.Combine(sibling, "login.json")), "the sibling folder's login was deleted");
            Assert.False(File.Exists(Path.Combine(data, "renamed-from-orvik.txt")));
            // The data folder and everything in it, old and new, are the user's alone.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
            var written = Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories);
            Assert.All(written, e => Assert.True((File.GetUnixFileMode(e) & (UnixFileMode)0b000_111_111) == 0,
                $"{e} is {File.GetUnixFileMode(e)}"));
            if (storedLogin)
            {
                // The stored session was checked against the house by the real program.
                string logFile = Path.Combine(data, "session_log.txt");
                Assert.True(File.Exists(logFile), "no session log:\n" + output);
                string log = File.ReadAllText(logFile);
                Assert.Contains("Session validation OK.", log, StringComparison.Ordinal);
                Assert.DoesNotContain(token, output, StringComparison.Ordinal);
                Assert.DoesNotContain(token, log, StringComparison.Ordinal);
                foreach (var developerLog in Directory.GetFiles(data, "developer_log*.txt"))
                    Assert.DoesNotContain(token, File.ReadAllText(developerLog), StringComparison.Ordinal);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public void The_demo_plays_in_the_window_without_any_server()
    {
        Tools.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "nalbo-demo-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "demo.png");
        Directory.CreateDirectory(folder);
        try
        {
            StartInBettingTime(TimeSpan.FromSeconds(40));
            var (exit, output) = Run("dotnet", [ProgramDll(), "--demo", "--data-dir", folder, "--size", "1280x720", "--screenshot", shot, "--after", "10"],
                TimeSpan.FromSeconds(90));
            Assert.True(exit == 0, $"the demo exited with {exit}:\n{output}");
            Assert.DoesNotContain("Error", output, StringComparison.Ordinal);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            // The twelve cream cards and the yellow demo banner are what a person sees first.
            int cards = CountNear(image.Data, 0xff, 0xf6, 0xe2);
            int banner = CountNear(image.Data, 0xff, 0xd2, 0x3a);
            Assert.True(cards > image.Width * image.Height / 8, $"only {cards} card pixels");
            Assert.True(banner > 2000, $"only {banner} banner pixels");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    // The demo draws on a grid of the local clock, and closing bets, the spin and the result dim the cards
    // for several seconds. When the draw could come before the screenshot, start just after it instead.
    private static void StartInBettingTime(TimeSpan needed)
    {
        // This instance is asked only for its schedule. The draws follow the local clock, so the
        // answer also holds for the program started afterwards in another process.
        var demo = new global::Tamsel.TamselDemoGame();
        var now = DateTime.Now;
        var draw = demo.NextDrawTime(now);
        // With the draw 25 seconds away and 40 needed, this sleeps 26 seconds and starts one
        // second after the draw; with 40 or more left it returns at once.
        if (draw - now < needed)
            Thread.Sleep(draw - now + TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Counts pixels whose red, green and blue each lie less than 8 from the target; alpha is
    /// ignored. For a green of 0xd2 (210), values 203 to 217 match.
    /// </summary>
    private static int CountNear(byte[] rgba, int r, int g, int b)
    {
        int n = 0;
        for (int i = 0; i + 3 < rgba.Length; i += 4)
            if (Math.Abs(rgba[i] - r) < 8 && Math.Abs(rgba[i + 1] - g) < 8 && Math.Abs(rgba[i + 2] - b) < 8)
                n++;
        return n;
    }

    /// <summary>
    /// Packs the four bytes of a pixel into one int, so alpha counts as part of the colour. The
    /// scan stops once the limit is reached, which means the result is exact below the limit and
    /// never above it.
    /// </summary>
    private static int CountColours(byte[] rgba, int limit)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 3 < rgba.Length && seen.Count < limit; i += 4)
            seen.Add(BitConverter.ToInt32(rgba, i));
        return seen.Count;
    }

    /// <summary>
    /// Returns the exit code with stdout followed by stderr. A run over the limit comes back as
    /// exit code -1 with a timeout note in front of the output, so callers need just one check on
    /// the exit code.
    /// </summary>
    private static (int Exit, string Output) Run(string file, IEnumerable<string> args, TimeSpan limit)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            // The whole tree is killed so that no descendant keeps the output pipes open, since
            // the Result calls below wait for both streams to end.
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
            return (-1, "timed out after " + limit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s\n" + stdout.Result + stderr.Result);
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
