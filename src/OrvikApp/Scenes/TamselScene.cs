using Engine.Hosting;
using Engine.Audio;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Tamsel;
using OrvikApp.Tamsel.UI;
using Tamsel;
using Tamsel.UI;

namespace OrvikApp.Scenes;

/// <summary>
/// The "Tamsel" scene: the symbol game's screen, and either the live game against the server or,
/// when the demo was asked for, the demo on its own local balance.
/// </summary>
public static class TamselScene
{
    public const string DocumentPath = "Tamsel/TamselGame.uxml";
    public const int LoadingSortingOrder = 500;

    private static readonly WorldLocal<bool> _demoRequested = new();

    /// <summary>Opens the demo: no account, no server.</summary>
    public static void OpenDemo()
    {
        _demoRequested.Value = true;
        SceneManager.LoadScene(SceneNames.Tamsel);
    }

    public static void Build(TableRequest request)
    {
        var demo = _demoRequested.Value;
        _demoRequested.Value = false;
        var screen = CreateScreen();
        if (demo)
        {
            // A demo opened before the splash ran (--demo) goes back through it, and its update check, to the login page.
            var session = request.Context.Session;
            TamselGame.CreateDemo(screen.View, d => d.exit = () => SceneManager.LoadScene(session.SplashSecondUsed ? SceneNames.Dash : SceneNames.Splash));
            return;
        }
        var printer = request.Context.Settings.ReceiptPrinter;
        if (printer?.Preview is { } preview)
            ReceiptPreviewPanel.Create(screen.Root, preview);
        var loadingPage = SceneUi.LoadingPage("TamselLoading", LoadingSortingOrder);
        var setup = request.Setup(TamselGame.HudOf(screen.View), loadingPage, screen.Root);
        TamselGame.Create(setup, screen.View, printer is null ? null : new TamselTicketOutput(printer));
    }

    /// <summary>The screen on its own layer: document, view, layout and sounds.</summary>
    public static (GameObject Root, TamselGameView View) CreateScreen(UiSystem? ui = null)
    {
        ui ??= UiCanvas.System;
        // A UI without an assets folder (the headless host) reads the program's own.
        var assets = ui?.Assets.Root is not null ? ui.Assets : new UiAssets(Path.Combine(AppContext.BaseDirectory, "Assets"));
        TamselElements.Register();
        TamselArt.Prewarm();
        TamselArt.RegisterInto(ui?.Assets ?? assets);
        var (go, canvas) = SceneUi.Canvas(SceneNames.Tamsel);
        canvas.scaleMode = UiScaleMode.ScaleWithScreenSize;
        canvas.referenceResolution = new System.Numerics.Vector2(1920, 1080);
        var document = SceneUi.LoadDocument(DocumentPath, assets);
        canvas.Root.Add(document);
        var view = go.AddComponent<TamselGameView>();
        view._document = document;
        var scaler = go.AddComponent<ResponsivePanelScaler>();
        scaler._canvas = canvas;
        scaler._document = document;
        var layout = go.AddComponent<TamselResponsiveRoot>();
        layout._document = document;
        var audio = go.AddComponent<TamselAudio>();
        audio.view = view;
        audio.source = new AudioSource { name = "TamselAudio" };
        audio.clips[TamselSound.Chip] = SceneUi.Clip("chip.wav");
        audio.clips[TamselSound.Button] = SceneUi.Clip("ui_click.wav");
        audio.clips[TamselSound.Tick] = SceneUi.Clip("countdown_beep.wav");
        audio.clips[TamselSound.BetsClosed] = SceneUi.Clip("bet_placed.wav");
        audio.clips[TamselSound.SpinStep] = SceneUi.Clip("coin_tick.wav");
        audio.clips[TamselSound.Win] = SceneUi.Clip("win_fanfare.wav");
        audio.clips[TamselSound.Result] = SceneUi.Clip("ball_stop.wav");
        audio.clips[TamselSound.Error] = SceneUi.Clip("error_buzz.wav");
        go.SetActive(true);
        return (go, view);
    }
}
