/*
 * Shows the Orvik stage in a window with a made-up round and saves a screenshot after a delay.
 * Command-line options set the size, output path, delay, state, notch and timer. The process world
 * and the fake platform are installed first, then come the UI, the art, the window and the stage.
 * Setters on the view lay down a base round, the chosen state overrides parts of it, and the
 * host's loop then updates and draws frames.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Platform;
using Engine.Raylib;
using Engine.Timing;
using Engine.Ui;
using Orvik.UI;
using OrvikApp.Scenes;

// dotnet run -- --size 1920x1080 --out shot.png [--after 1.2] [--state idle|spin|warning|prev|closed] [--notch 80] [--timer 67]
int width = 1920, height = 1080;
string output = "stage.png", state = "idle";
double after = 1.2;
float notch = 0;
int? timer = null;
// Stopping one short of the end guarantees that args[i + 1] exists, so a flag given last without a
// value is ignored.
for (int i = 0; i < args.Length - 1; i++)
{
    switch (args[i])
    {
        case "--size":
            var parts = args[i + 1].Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        case "--out": output = args[i + 1]; break;
        case "--after": after = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--state": state = args[i + 1]; break;
        case "--notch": notch = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--timer": timer = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
    }
}

// As the program does: platform, window and sound device live in the process's world.
EngineWorld.InstallForProcess(new EngineWorld());
var platform = new FakePlatform { ScreenWidth = width, ScreenHeight = height };
Platform.Current = platform;
var ui = new UiSystem(new UiAssets(Path.Combine(RepoRoot(), "src", "OrvikApp", "Assets")));
// The art is drawn before the window opens, so the screenshot's delay counts frames of the stage.
_ = OrvikArt.Textures;
using var host = new RaylibHost(new RaylibHostOptions { Title = "Orvik stage", Width = width, Height = height, MinWidth = 320, MinHeight = 320 });
host.ScheduleScreenshot(output, after);
var loop = new GameLoop(new EngineClock(), ui);
var stage = OrvikStage.Create(ui: ui);
var view = stage.View;

// A round in progress: stakes on three numbers, pending winnings, the chip of 100.
view.SetScore(12_500);
view.SetWinner(250);
view.SetTotalBet(350);
view.SetLastResults([3, 7, 1, 0, 9, 2, 5, 5, 6, 1]);
view.SetWheelNumber(1);
view.SetBet(3, 100);
view.SetBet(7, 200);
view.SetBet(0, 50);
view.ShowSelectedChip(100);
view.SetNumbersEnabled(true);
view.SetCancelEnabled(true);
view.SetTakeEnabled(true);
view.SetTakeBlink(true);
view.SetBetButton(BetButtonMode.BetOk, true);
view.SetBetButtonEnabled(true);
view.SetBettingLight(true);
view.SetTimer(42);
view.SetStatus("you can either Make a Bet or press BETOK button", true);
// "idle" has no case, so it shows the base round set above, as does an unknown name.
switch (state)
{
    case "spin":
        view.SetTimer(0);
        view.SetStatus("For Amusement Only. No Cash Value", true);
        view.SetBettingLight(false);
        view.SetNumbersEnabled(false);
        view.SetCancelEnabled(false);
        view.SetBetButtonEnabled(false);
        view.SpinTo(7, BallFace.Man, 6.7f, 6, 5, u => u, null);
        break;
    case "warning":
        view.SetTimer(12);
        view.SetTimeWarning(true);
        // Held in its lit phase for the picture.
        view.m_TimeGlowBlink = 1000f;
        view.m_PointerGemBlink = 1000f;
        break;
    case "prev":
        view.ClearBets();
        view.SetTotalBet(0);
        view.SetBetButton(BetButtonMode.PrevBet, true);
        view.SetTakeEnabled(false);
        view.SetTakeBlink(false);
        view.SetWinner(0);
        break;
    case "closed":
        view.SetTimer(7);
        view.SetStatus("Bet Time Over", false);
        view.SetBettingLight(false);
        view.SetNumbersEnabled(false);
        view.SetCancelEnabled(false);
        view.SetBetButtonEnabled(false);
        view.SetWinningNumber(3);
        break;
}
// Runs after the switch so that --timer wins over the state's own value: "--state spin --timer 67"
// ends at 67, not 0. The test is for null, so --timer 0 counts as given.
if (timer is { } seconds)
    view.SetTimer(seconds);
// A notch of 80 at 1920x1080 gives a safe area that starts at x 80 and is 1840 wide.
if (notch > 0)
    platform.SafeAreaOverride = new SafeArea(notch, 0, width - notch, height);

host.Run(_ =>
{
    // The window's current size goes to the platform before the frame runs, so a resize is visible
    // to that same frame.
    platform.ScreenWidth = host.Width;
    platform.ScreenHeight = host.Height;
    loop.Frame(host.Input);
}, r => ui.Render(r));
Console.WriteLine($"scale={stage.Layout.StageScale} layer={stage.Canvas.Layer.Scale} portrait={stage.Layout.IsPortrait} spread={stage.Layout.IsSpread}");

// Climbs from the running binary's folder until a folder holds Nalbo.sln. Above the filesystem
// root Parent is null, which ends the climb and falls back to the current directory.
static string RepoRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nalbo.sln"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
