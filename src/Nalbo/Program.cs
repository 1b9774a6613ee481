using Engine.Hosting;
using Engine.Logging;
using Engine.Raylib;
using Engine.Storage;
using Engine.Timing;
using Engine.Ui;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Nalbo.Printing;
using OrvikApp.Core;
using OrvikApp.Managers;
using OrvikApp.Scenes;
using OrvikApp.Tamsel;

using OrvikApp.Printing;
namespace Nalbo;

internal static class Program
{
    private static int Main(string[] args)
    {
        // The program runs one world; every thread that was not handed another sees it.
        Engine.Hosting.EngineWorld.InstallForProcess(new Engine.Hosting.EngineWorld());
        // Run by the packaging tools on the published build, before the owner-only mask: the package's art.
        if (args is ["--paint-art", var artFolder])
            return PackagedArt.PaintInto(artFolder) ? 0 : 1;
        // Before the first file is written: nothing this program writes is for other local users.
        FileCreationMask.MakeOwnerOnly();
        // Before anything that a broken build could fail at: go back to the previous build when this
        // one was installed by an update and never reached its login page.
        var layout = OperatingSystem.IsLinux() ? InstallLayout.Of(AppContext.BaseDirectory) : null;
        bool supervised = Supervisor.Present;
        if (UpdateRecovery.RollBackIfNeeded(layout, DesktopPlatform.BuildVersion, args, supervised ? _ => true : null))
            return supervised ? Supervisor.StartCurrentExit : 0;
        if (layout is not null) InstallTidy.RemoveLeftovers(layout);

        if (args is [OperatorPinCommand.Switch]) return OperatorPinCommand.Run();
        var (options, error) = TerminalOptions.Load(args, AppContext.BaseDirectory);
        if (options is null)
        {
            bool help = error == TerminalOptions.Usage;
            (help ? Console.Out : Console.Error).WriteLine(error);
            return help ? 0 : 2;
        }
        bool serverless = options.Demo && string.IsNullOrWhiteSpace(options.BackendUrl);
        if (!serverless && BackendUrlPolicy.Check(options.BackendUrl, options.AllowInsecureBackend) is { } refusal)
        {
            Console.Error.WriteLine(refusal + "\nTo accept it anyway, pass --allow-insecure-backend (or set AllowInsecureBackend).");
            return 2;
        }

        var defaultFolder = DesktopPaths.DefaultDataFolder();
        var dataFolder = PrepareDataFolder(options.DataDir ?? defaultFolder);
        using var developerLog = OpenDeveloperLog(dataFolder);
        var update = UpdateSetup(options, layout, args, supervised, dataFolder);
        if (update is null) return 2;
        StartSessionLog(dataFolder, migrate: DesktopPaths.SameFolder(dataFolder, defaultFolder));
        Prefs.Open(Path.Combine(dataFolder, "prefs.json"));

        NativeHeap.HoldOffTrimming();
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Title = "Nalbo",
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen || options.Kiosk,
            Kiosk = options.Kiosk,
            ScreenshotFolder = Path.Combine(dataFolder, "screenshots"),
        });
        if (options.ScreenshotPath is { } shot) host.ScheduleScreenshot(shot, options.ScreenshotAfter);

        var deviceId = options.DeviceId ?? MachineId.Get(dataFolder);
        using var screenGuard = new ScreenSleepGuard("Nalbo");
        Engine.Platform.Platform.Current = new DesktopPlatform(dataFolder, deviceId, new RaylibWindow(host), IsLoopback(options.BackendUrl), screenGuard)
        {
            Kiosk = options.Kiosk,
        };
        UpdateRecovery.FlushNotes(layout);

        var assets = new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets"));
        assets.UseDefaultFonts();
        UiLog.Sink = (isError, text) => Log.Write(isError ? LogLevel.Error : LogLevel.Warning, text);
        var loop = new GameLoop(new EngineClock(startedSecondsAgo: SecondsSinceStart()), new UiSystem(assets));
        HeapTidy.Attach(loop, native: NativeHeap.Trim);
        host.FocusChanged += GameLoop.NotifyFocus;
        host.PauseChanged += GameLoop.NotifyPause;

        bool startAgain = false;
        using var printers = new DesktopRawPrinter();
        // Windows prints through its spooler; a printer's raw port still goes out directly.
        IRawPrinter spooler = OperatingSystem.IsWindows() ? new Windows.WindowsRawPrinter(printers) : printers;
        var preview = new ReceiptPreview(dataFolder);
        var receiptPrinter = new TamselReceiptPrinter(spooler, dataFolder, preview, options.Printer) { Kiosk = options.Kiosk };
        // First of all components: while it is open it takes the keys before the scanner and the games.
        var operatorScreen = OrvikApp.Operator.OperatorScreen.Create(new OrvikApp.Operator.OperatorSettings(options.Kiosk, options.OperatorPinHash, options.RealityCheckMinutes),
            new DesktopOperatorDesk(dataFolder, options.Printer, spooler, receiptPrinter, host.RequestClose,
                supervised ? () => { startAgain = true; host.RequestClose(); } : null), options.BackendUrl, receiptPrinter);
        var devices = new OrvikApp.Core.DeviceServices
        {
            ScreenSaver = new ScreenSaverService(screenGuard),
            Printer = receiptPrinter,
            ReceiptPreview = preview,
            Scanner = KeyboardWedgeScanner.Create(),
        };
        // The one place the run's services are made; every scene is handed them from here.
        var context = TerminalContext.Create(new TerminalSettings(options.BackendUrl, options.DemoEmail, options.PlaceholderAccount, options.AllowInsecureBackend, update)
        {
            ReceiptPrinter = receiptPrinter,
        }, devices);
        operatorScreen.Wire(context.Session, context.Updates, context.Clock);
        SceneCatalog.Register(context);
        if (options.Demo) OrvikApp.Scenes.TamselScene.OpenDemo();
        else SceneCatalog.LoadFirstScene();

        // An unchanged picture is not drawn again: the window keeps showing it.
        host.Run(_ => loop.Frame(host.Input), loop.Ui.Render, () => loop.Ui.RenderChanged);
        Log.Info($"[Window] {host.DrawnFrames} of {host.Frames} frames drawn");
        GameLoop.NotifyQuit();
        Prefs.Save();
        return startAgain || update.Installer is LinuxUpdateInstaller { HandedOver: true } ? Supervisor.StartCurrentExit : 0;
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
            return folder;
        }
        // Earlier builds left it and its files readable by everyone.
        PrivateFolder.Secure(folder, Log.Warning);
        return folder;
    }

    /// <summary>Sends the developer log to a file in the data folder too; null (console only) when it cannot be opened.</summary>
    private static DeveloperLogFile? OpenDeveloperLog(string dataFolder)
    {
        try
        {
            var file = DeveloperLogFile.Open(dataFolder);
            Log.Sink = file.Around(Log.Sink);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"The developer log file cannot be opened in {dataFolder}: {e.Message}");
            return null;
        }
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

    /// <summary>The self-update's settings; null (after telling why) when the trusted certificate file is unusable.</summary>
    private static UpdateSettings? UpdateSetup(TerminalOptions options, InstallLayout? layout, string[] args, bool supervised, string dataFolder)
    {
        X509Certificate2Collection? roots = null;
        if (options.UpdateCaFile is { } caFile)
        {
            try
            {
                roots = new X509Certificate2Collection();
                roots.ImportFromPemFile(caFile);
                if (roots.Count == 0) throw new CryptographicException("no certificate in the file");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
            {
                Console.Error.WriteLine($"UpdateCaFile {caFile} cannot be used: {e.Message}");
                return null;
            }
        }
        // The Windows build hands a checked setup program to Windows; the release keys sign the Linux packages.
        if (OperatingSystem.IsWindows())
            return new UpdateSettings(options.ProductDomain, options.UpdateHosts, new WindowsSetupStarter(dataFolder, DesktopPlatform.BuildVersion), roots, options.UpdateStallSeconds);
        IReadOnlyList<ECDsa> signingKeys;
        try
        {
            signingKeys = UpdateSigningKeys.Load(options.UpdateKeyFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            Console.Error.WriteLine($"UpdateKeyFile {options.UpdateKeyFile} cannot be used: {e.Message}");
            return null;
        }
        IUpdateInstaller? installer = layout is null ? null : new LinuxUpdateInstaller(layout, DesktopPlatform.BuildVersion, args, supervised, signingKeys);
        return new UpdateSettings(options.ProductDomain, options.UpdateHosts, installer, roots, options.UpdateStallSeconds);
    }

    private static double SecondsSinceStart()
    {
        // Lets the engine clock count from the start of the process, not from the moment the loop
        // is built. Both times are taken as UTC, so the local time zone cancels out.
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
    }

    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.IsLoopback || uri.Host == "localhost");
}
