using Engine.Hosting;
using Engine.Logging;
using Engine.Raylib;
using Engine.Storage;
using Engine.Timing;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Scenes;

namespace Nalbo;

internal static class Program
{
    private static int Main(string[] args)
    {
        var (options, error) = TerminalOptions.Load(args, AppContext.BaseDirectory);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return error == TerminalOptions.Usage ? 0 : 2;
        }
        if (BackendUrlPolicy.Check(options.BackendUrl, options.AllowInsecureBackend) is { } refusal)
        {
            Console.Error.WriteLine(refusal + "\nTo accept it anyway, pass --allow-insecure-backend (or set AllowInsecureBackend).");
            return 2;
        }

        var defaultFolder = DesktopPaths.DefaultDataFolder();
        var dataFolder = PrepareDataFolder(options.DataDir ?? defaultFolder);
        StartSessionLog(dataFolder, migrate: DesktopPaths.SameFolder(dataFolder, defaultFolder));
        Prefs.Open(Path.Combine(dataFolder, "prefs.json"));

        using var host = new RaylibHost(new RaylibHostOptions
        {
            Title = "Nalbo",
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
        });
        if (options.ScreenshotPath is { } shot) host.ScheduleScreenshot(shot, options.ScreenshotAfter);

        var deviceId = options.DeviceId ?? MachineId.Get(dataFolder);
        Engine.Platform.Platform.Current = new DesktopPlatform(dataFolder, deviceId, new RaylibWindow(host), IsLoopback(options.BackendUrl));

        var assets = new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets"));
        assets.UseDefaultFonts();
        UiLog.Sink = (isError, text) => Log.Write(isError ? LogLevel.Error : LogLevel.Warning, text);
        var loop = new GameLoop(new EngineClock(), new UiSystem(assets));
        host.FocusChanged += GameLoop.NotifyFocus;
        host.PauseChanged += GameLoop.NotifyPause;

        SceneCatalog.Register(new TerminalSettings(options.BackendUrl, options.DemoEmail, options.PlaceholderAccount, options.AllowInsecureBackend));
        SceneCatalog.LoadFirstScene();

        host.Run(_ => loop.Frame(host.Input), loop.Ui.Render);
        GameLoop.NotifyQuit();
        Prefs.Save();
        return 0;
    }

    /// <summary>Creates the data folder; when that fails the terminal still runs, it just cannot remember anything.</summary>
    private static string PrepareDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Data folder {folder} cannot be created ({e.Message}); nothing will be saved this run.");
        }
        return folder;
    }

    // Only the default folder is named after the product; a chosen folder's sibling called like the old
    // product is somebody else's, and the migration would delete its login.
    private static void StartSessionLog(string dataFolder, bool migrate)
    {
        GameLog.InfoSink = Log.Info;
        GameLog.WarningSink = Log.Warning;
        GameLog.Configure(dataFolder);
        GameLog.QuietReleaseBuilds(() => Log.MinimumLevel = LogLevel.Warning);
        if (migrate) ProductRenameMigration.CopyFilesFromOldName(dataFolder);
    }

    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.IsLoopback || uri.Host == "localhost");
}
