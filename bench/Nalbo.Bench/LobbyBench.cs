using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Net.Testing;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Dash;
using OrvikApp.Scenes;

namespace Nalbo.Bench;

/// <summary>
/// The lobby scene with a stored session and the profile answered by a fake transport (no server):
/// warm-up until the balance is typed in and the artwork painted, then frames drawn into the
/// recording renderer, each measured for time and for bytes allocated on the main thread.
/// </summary>
internal static class LobbyBench
{
    private const string Url = "https://backend.bench/";
    private const string DeviceId = "bench-device-0001";
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 600;

    private static int s_LogLines;

    /// <param name="args">"--where": after the table, list the elements and components that allocate.</param>
    public static int Run(string[] args)
    {
        bool where = args.Contains("--where");
        string folder = Path.Combine(Path.GetTempPath(), "nalbo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return Measure(folder, where);
        }
        finally
        {
            Log.Sink = null!;
            Prefs.Open(null);
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int Measure(string folder, bool where)
    {
        var platform = new FakePlatform { PersistentDataPath = folder, DeviceUniqueIdentifier = DeviceId, ScreenWidth = 1920, ScreenHeight = 1080 };
        var ui = new UiSystem(new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets")));
        ui.Assets.UseDefaultFonts();
        using var host = new HeadlessHost(platform: platform, ui: ui);

        // Lines are counted, not printed: a console write would be the bench's own allocation.
        Log.Sink = (_, _) => Interlocked.Increment(ref s_LogLines);
        GameLog.Configure(folder);
        Prefs.Open(Path.Combine(folder, "prefs.json"));
        var http = new FakeHttpHandler();
        http.Respond("GET", Url + GS.ProfilePath, 200,
            "{\"statusCode\":200,\"status\":1,\"message\":\"Profile fetched\",\"data\":{\"user\":{\"_id\":\"u1\",\"acnumber\":\"NB10000001\"," +
            "\"mobile\":\"9000000001\",\"coins\":100000,\"deviceId\":\"" + DeviceId + "\"}}}");
        WebRequest.Transport = http;
        var sockets = new FakeSocketClientFactory();
        SocketClientFactory.Current = sockets;
        File.WriteAllText(Path.Combine(folder, GS.LoginFileName), "{\"email\":\"NB10000001\",\"token\":\"bench-token-0123456789\"}");

        SceneCatalog.Register(new TerminalSettings(Url));
        SceneCatalog.LoadFirstScene();
        var ready = Stopwatch.StartNew();
        while (!(SceneManager.ActiveSceneName == SceneNames.Dash && DashManager.ShownCoins == "100000" &&
                 ui.Find<Label>("CoinsText")?.Text == "100000"))
        {
            if (ready.Elapsed > TimeSpan.FromSeconds(30))
            {
                Console.Error.WriteLine("lobby: the lobby did not come up with the profile within 30 s");
                return 1;
            }
            host.Step();
            host.Render();
            Thread.Sleep(1);
        }
        sockets.Last?.SimulateConnect();
        for (int i = 0; i < WarmUpFrames; i++)
        {
            host.Step();
            host.Render();
        }

        var update = new FrameStats(MeasuredFrames);
        var render = new FrameStats(MeasuredFrames);
        var frame = new FrameStats(MeasuredFrames);
        int logBefore = Volatile.Read(ref s_LogLines);
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            long t1 = Stopwatch.GetTimestamp();
            host.Render();
            long t2 = Stopwatch.GetTimestamp();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            update.Add(t1 - t0, b1 - b0);
            render.Add(t2 - t1, b2 - b1);
            frame.Add(t2 - t0, b2 - b0);
        }
        int logLines = Volatile.Read(ref s_LogLines) - logBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;

        Print(update, render, frame, host.Renderer.Commands.Count, logLines, gcs);
        if (where) AllocationProbe.Report(host);
        return frame.TotalBytes == 0 ? 0 : 1;
    }

    private static void Print(FrameStats update, FrameStats render, FrameStats frame, int drawCommands, int logLines, int gcs)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"lobby: {frame.Count} frames after {WarmUpFrames} warm-up, 1920x1080, {drawCommands} draw commands per frame");
        Console.WriteLine();
        Console.WriteLine("                    median      p95      max");
        Row("frame  (us)", frame.Micros(0.5), frame.Micros(0.95), frame.Micros(1));
        Row("  update (us)", update.Micros(0.5), update.Micros(0.95), update.Micros(1));
        Row("  render (us)", render.Micros(0.5), render.Micros(0.95), render.Micros(1));
        Row("alloc  (B/frame)", frame.BytesAt(0.5), frame.BytesAt(0.95), frame.BytesAt(1));
        Row("  update (B)", update.BytesAt(0.5), update.BytesAt(0.95), update.BytesAt(1));
        Row("  render (B)", render.BytesAt(0.5), render.BytesAt(0.95), render.BytesAt(1));
        Console.WriteLine();
        Console.WriteLine(string.Format(inv, "allocated in total: {0} B over {1} frames ({2} frames allocated); gen-0 collections: {3}; log lines: {4}",
            frame.TotalBytes, frame.Count, frame.FramesAllocating, gcs, logLines));
        Console.WriteLine(frame.TotalBytes == 0 ? "steady state: 0 bytes per frame" : "steady state: ALLOCATES (run with --where to see where)");

        static void Row(string name, double median, double p95, double max) =>
            Console.WriteLine($"{name,-18}{FrameStats.F(median),8} {FrameStats.F(p95),8} {FrameStats.F(max),8}");
    }
}
