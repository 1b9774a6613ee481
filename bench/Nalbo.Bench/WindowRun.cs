using System.Globalization;
using Engine.Raylib;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Orvik;
using Raylib_cs;

namespace Nalbo.Bench;

/// <summary>
/// The child processes of the window bench, one measurement each, printing "key=value" lines:
/// the terminal (lobby, then the wheel game mid-spin, each frame recorded for the bare loop), the
/// bare loop replaying a recorded frame, and the terminal's start up to an interactive login page.
/// </summary>
internal static unsafe class WindowRun
{
    public const int Width = 1920;
    public const int Height = 1080;
    private const int WarmUpFrames = 240;
    private const int Round = 2;
    private const long Coins = 100000;
    private const int SpinSeconds = 600;

    /// <param name="replay">A recorded wheel frame to replay in this process between blocks of the terminal's frames; null for none.</param>
    public static int Terminal(string dir, int frames, string? shots, string? replay = null)
    {
        HoldOffTrimming();
        using var window = OpenWindow();
        var batch = UseCountedBatch();
        using var terminal = new BenchTerminal(Coins, window);
        var table = new OrvikTable(terminal);
        table.SetPending(0);
        table.AcceptBids(Coins - 100);
        if (!terminal.StartLobby(Coins.ToString(CultureInfo.InvariantCulture)))
            return Fail("the lobby did not come up with the profile within 30 s");
        terminal.Sockets.Last?.SimulateConnect();
        terminal.Frames(WarmUpFrames);
        Measure("lobby", terminal, frames, dir, shots, batch);

        if (!table.Enter()) return 1;
        terminal.Frames(60);
        table.Phase(Round, "bidding", 60);
        table.NewRound(Round);
        table.Timer(Round, "bidding", 50);
        terminal.Frames(10);
        if (!terminal.Click("ov-chip-100") || !terminal.Click("ov-number-3") || !terminal.Click("ov-bet-ok"))
            return Fail("the chip, the number or BET OK could not be pressed");
        if (!terminal.WaitReal(() => table.Board.SubmittedBetData.Count == 1 && !table.Hud.LoadingShown, TimeSpan.FromSeconds(30)))
            return Fail("the bid was not accepted");
        table.Wheel._spinDuration = 0;
        table.Phase(Round, "playSpin", SpinSeconds);
        table.Timer(Round, "playSpin", 0);
        table.PlaySpin(Round, 3, SpinSeconds);
        terminal.Frames(WarmUpFrames);
        if (!table.View.IsSpinning) return Fail("the wheel did not start spinning");
        Measure("wheel", terminal, frames, dir, shots, batch);
        Print("wheel.midspin", table.View.IsSpinning ? 1 : 0);
        if (replay is not null)
            Interleave(terminal, ReplayFrame.Load(replay), frames);
        return 0;
    }

    /// <summary>
    /// The terminal's frames and replays of <paramref name="frame"/> in alternating blocks in this
    /// process: both medians come from the same minutes, so the machine's drift does not lean their ratio.
    /// </summary>
    private static void Interleave(BenchTerminal terminal, ReplayFrame frame, int frames)
    {
        const int Block = 50;
        var gpu = UploadOnly(frame);
        int blocks = Math.Max(1, frames / Block);
        var own = new long[blocks * Block];
        var bare = new long[blocks * Block];
        for (int i = 0; i < WarmUpFrames; i++)
            DrawReplay(frame, gpu);
        for (int b = 0, k = 0; b < blocks; b++, k += Block)
        {
            for (int i = 0; i < Block; i++)
            {
                long t0 = ProcessMeter.ThreadCpuNanoseconds();
                terminal.Frame();
                own[k + i] = ProcessMeter.ThreadCpuNanoseconds() - t0;
            }
            for (int i = 0; i < Block; i++)
            {
                long t0 = ProcessMeter.ThreadCpuNanoseconds();
                DrawReplay(frame, gpu);
                bare[k + i] = ProcessMeter.ThreadCpuNanoseconds() - t0;
            }
        }
        foreach (var t in gpu) Raylib.UnloadTexture(t);
        Print("interleaved.wheel.cpu_ns", Median(own));
        Print("inproc.wheel.cpu_ns", Median(bare));
        // Block by block, the machine's drift cancels within each pair.
        var ratios = new long[blocks];
        for (int b = 0; b < blocks; b++)
            ratios[b] = Median(own.AsSpan(b * Block, Block).ToArray()) * 1000 / Median(bare.AsSpan(b * Block, Block).ToArray());
        Print("interleaved.wheel.block_ratio_milli", Median(ratios));
    }

    public static void DrawReplay(ReplayFrame frame, Texture2D[] gpu, RenderBatch* batch = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        frame.Draw(gpu, batch);
        Raylib.EndDrawing();
    }

    /// <summary>The frame's textures on the GPU, its own copies dropped, as a program that keeps only what the GPU holds.</summary>
    public static Texture2D[] UploadOnly(ReplayFrame frame)
    {
        var gpu = Upload(frame);
        frame.Textures.Clear();
        GC.Collect();
        return gpu;
    }

    /// <param name="fps">When above 0, the frames are paced at this rate (a sleep until the next is due), as the program paces its own.</param>
    public static int Bare(string framePath, int frames, int fps = 0)
    {
        HoldOffTrimming();
        using var window = OpenWindow();
        var batch = UseCountedBatch();
        var frame = ReplayFrame.Load(framePath);
        if (Environment.GetEnvironmentVariable("NALBO_BENCH_EXPLAIN") == "1")
            Console.Error.WriteLine(framePath + "\n" + BatchBreaks.Explain(frame));
        var gpu = UploadOnly(frame);
        var samples = new long[frames];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double next = 0;
        for (int i = 0; i < WarmUpFrames + frames; i++)
        {
            long t0 = ProcessMeter.ThreadCpuNanoseconds();
            DrawReplay(frame, gpu, i == 0 ? batch : null);
            long t1 = ProcessMeter.ThreadCpuNanoseconds();
            if (i == 0) Print("drawcalls", frame.DrawCalls);
            if (i >= WarmUpFrames) samples[i - WarmUpFrames] = t1 - t0;
            if (fps <= 0) continue;
            next = Math.Max(next + 1.0 / fps, clock.Elapsed.TotalSeconds);
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        Print("cpu_ns", Median(samples));
        Print("cpu_ns_mean", (long)samples.Average());
        // Read while the textures are held, as the terminal's is.
        Print("rss", ProcessMeter.ResidentBytes());
        foreach (var t in gpu) Raylib.UnloadTexture(t);
        return 0;
    }

    /// <summary>The window for a stage's draw calls, with the counted batch active.</summary>
    public static int Stage(string name, string? shots = null)
    {
        HoldOffTrimming();
        using var window = OpenWindow();
        var host = new RaylibHostWindow(window, UseCountedBatch());
        return name == "brelko" ? StageDrawCalls.Brelko(host, shots) : StageDrawCalls.Tamsel(host);
    }

    /// <summary>The recorded frame's textures on the GPU, filtered and clamped as the terminal's are.</summary>
    public static Texture2D[] Upload(ReplayFrame frame)
    {
        var gpu = new Texture2D[frame.Textures.Count];
        for (int i = 0; i < gpu.Length; i++)
        {
            var (w, h, rgba) = frame.Textures[i];
            fixed (byte* p = rgba)
            {
                var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu[i] = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(gpu[i], TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu[i], TextureWrap.Clamp);
        }
        return gpu;
    }

    public static int Start(bool warm = false)
    {
        HoldOffTrimming();
        using var window = OpenWindow();
        var batch = UseCountedBatch();
        using var terminal = new BenchTerminal(Coins, window, storedSession: false);
        OrvikApp.Scenes.SceneCatalog.Register(OrvikApp.Scenes.TerminalContext.Create(new OrvikApp.Scenes.TerminalSettings(BenchTerminal.Url)));
        OrvikApp.Scenes.SceneCatalog.LoadFirstScene();
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        bool framed = false, dash = false;
        for (int i = 0; i < 100000; i++)
        {
            terminal.Frame();
            long ms = (long)(DateTime.UtcNow - started).TotalMilliseconds;
            if (!framed) { framed = true; Print("first_frame_ms", ms); }
            if (!dash && SceneManager.ActiveSceneName == SceneNames.Dash) { dash = true; Print("lobby_scene_ms", ms); }
            if (LoginInteractive(terminal.Ui))
            {
                Print("login_ms", (long)(DateTime.UtcNow - started).TotalMilliseconds);
                terminal.Frames(30);
                Print("login.drawcalls", StageDrawCalls.Count(terminal, batch, "login page"));
                // The warm-up start leaves the wheel's art cached too, not only what the login page showed.
                if (warm) _ = Orvik.UI.OrvikArt.Textures;
                return 0;
            }
            if ((DateTime.UtcNow - started).TotalSeconds > 30) break;
        }
        return Fail("the login page did not come up within 30 s");
    }

    /// <summary>The account field is on screen and a click on it would reach it.</summary>
    private static bool LoginInteractive(UiSystem ui)
    {
        if (SceneManager.ActiveSceneName != SceneNames.Dash) return false;
        var field = ui.Find<TextField>("AccountInput");
        if (field?.Layer is not { } layer || !field.IsDisplayed || !field.IsInteractive) return false;
        var hit = ui.Pick(layer.LayerToScreen(field.LocalToWorld(field.LocalBound.Center)));
        return hit is not null && (hit == field || field.IsAncestorOf(hit));
    }

    /// <summary>As the program does, unless the bench was asked to show the default heap.</summary>
    public static void HoldOffTrimming()
    {
        if (Environment.GetEnvironmentVariable(DefaultHeapVariable) != "1") NativeHeap.HoldOffTrimming();
    }

    public const string DefaultHeapVariable = "NALBO_BENCH_DEFAULT_HEAP";

    public static RaylibHost OpenWindow(int targetFps = 0) =>
        new(new RaylibHostOptions { Title = "Nalbo bench", Width = Width, Height = Height, VSync = false, TargetFps = targetFps });

    public static RenderBatch* UseCountedBatch()
    {
        // A batch of our own, the size of rlgl's default, so its draw counter can be read.
        var batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, 8192);
        Rlgl.SetRenderBatchActive(batch);
        return batch;
    }

    private static void Measure(string name, BenchTerminal terminal, int frames, string dir, string? shots, RenderBatch* batch)
    {
        var samples = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = ProcessMeter.ThreadCpuNanoseconds();
            terminal.Frame();
            samples[i] = ProcessMeter.ThreadCpuNanoseconds() - t0;
        }
        Print(name + ".cpu_ns", Median(samples));
        Print(name + ".rss", ProcessMeter.ResidentBytes());
        Print(name + ".managed", GC.GetGCMemoryInfo().TotalCommittedBytes);
        Capture(name, terminal, dir, shots);
    }

    /// <summary>Records the terminal's next frame for the bare loop (and, when asked, a screenshot of it).</summary>
    public static void Capture(string name, BenchTerminal terminal, string dir, string? shots)
    {
        var capture = new FrameCapture(terminal.Window!.Renderer);
        terminal.Frame(r =>
        {
            terminal.Ui.Render(capture);
            capture.CollectTextures(t => terminal.Window!.Renderer.ReadBack(t));
        });
        capture.Frame.Save(Path.Combine(dir, name + ".frame"));
        Print(name + ".images", capture.ImageCount);
        Print(name + ".textures", capture.Sources.Count);
        Print(name + ".texts", capture.TextRuns);
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            terminal.Window!.ScheduleScreenshot(Path.Combine(shots, name + ".png"), 0, exitAfter: false);
            terminal.Frame();
        }
    }

    public static long Median(long[] values)
    {
        var sorted = (long[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    public static void Print(string key, long value) => Console.WriteLine(key + "=" + value.ToString(CultureInfo.InvariantCulture));

    public static int Fail(string why)
    {
        Console.Error.WriteLine("window: " + why);
        return 1;
    }
}
