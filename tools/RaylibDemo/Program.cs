/*
 * Exercises the raylib host by drawing a fixed scene of rectangles, text, triangles and images
 * while playing sounds and recording input. Text runs, the checker image, tweens and sounds are
 * prepared once. The host then calls two callbacks that share the top-level locals: the first
 * advances the game loop, samples input and steps the sound script by frame number, and the second
 * draws. When the loop ends, allocation, audio and input results go to the console.
 */
using System.Numerics;
using System.Reflection;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Raylib;
using Engine.Timing;
using Engine.Tweening;
using Engine.Ui.Rendering;
using Engine.Ui.Text;

// Draws one of everything the renderer does, optionally saves a screenshot, and reports
// allocations per steady frame and the input it saw.
//   dotnet run -- [--screenshot out.png] [--after 1.5] [--frames N]
string? shot = null;
double after = 1.0;
int maxFrames = 0;
int toggleAt = -1;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--screenshot") shot = args[i + 1];
    if (args[i] == "--after") after = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    if (args[i] == "--toggle-fullscreen-at") toggleAt = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    if (args[i] == "--frames") maxFrames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}

string fontPath = FindFont();
var font = Font.Load(fontPath);
var title = MakeRun("Raylib backend: rects, text, triangles, images", font, 32);
var small = MakeRun("Clipped text runs past the edge of its box and is cut off here ->", font, 16);
var big = MakeRun("1234567890 Ag", font, 56);
var image = Checker(64, 64);

using var host = new RaylibHost(new RaylibHostOptions { Title = "Raylib demo", Width = 1280, Height = 720, ClearColor = new Color(24, 28, 36) });
if (shot != null) host.ScheduleScreenshot(shot, after);

var loop = new GameLoop(new EngineClock());
// Tweens advance inside loop.Frame through this event; without the subscription scale and spin
// would keep their starting values.
loop.LateFrame += TweenRunner.Update;

var scale = Vector2.One;
float spin = 0f;
// Both tweens write to locals through their setter lambdas, and the draw callback reads the same
// locals for the card's transform.
Tween.Punch(() => scale, v => scale = v, new Vector2(0.25f, 0.25f), 0.6f, 8, 0.8f).SetLoops(-1);
Tween.To(() => spin, v => spin = v, 360f, 4f).SetEase(Ease.Linear).SetLoops(-1);

var clip = AudioClip.LoadWav(Path.Combine(RepoRoot(), "src", "OrvikApp", "Assets", "Sounds", "ui_click.wav"));
var source = new AudioSource();
source.PlayOneShot(clip);
var spinner = new AudioSource { clip = AudioClip.LoadWav(Path.Combine(RepoRoot(), "src", "OrvikApp", "Assets", "Sounds", "spin_loop.wav")), loop = true };
spinner.Play();

// Room for 20 triangles of three corners, allocated once and refilled on each draw so the star
// adds no array to the per-frame allocation figure.
var star = new UiVertex[3 * 20];
string audioState = "";
var typed = new System.Text.StringBuilder();
var keys = new List<string>();
// Fetched once because Enum.GetValues creates a new array on each call, which would distort the
// allocation figure.
var allKeys = Enum.GetValues<Key>();
long loopBytes = 0;
var clicks = new List<string>();
int frames = 0;
long allocStart = 0;
long allocFrames = 0;

host.Run(dt =>
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    loop.Frame(host.Input);
    // Here frames still holds the count before this update, so counting starts with the 121st
    // update, the same one that first raises allocFrames below. The first 120 are left out as
    // warm-up.
    if (frames >= 120) loopBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    typed.Append(Input.inputString);
    foreach (Key k in allKeys)
        if (k != Key.None && Input.GetKeyDown(k)) keys.Add(k.ToString());
    if (Input.GetMouseButtonDown(0)) clicks.Add($"down@{Input.mousePosition.X:0},{Input.mousePosition.Y:0}");
    if (Input.GetMouseButtonUp(0)) clicks.Add("up");
    // Exercise the sound device: overlapping one-shots, then the loop told to stop looping, then silence.
    if (frames % 10 == 0 && frames < 200) source.PlayOneShot(clip);
    // The loop flag is cleared at 150 and isPlaying is read at 300, which leaves 150 frames for
    // the sound to run out. A run limited to 300 frames closes before that reading, so audioState
    // stays empty.
    if (frames == 150) spinner.loop = false;
    if (frames == 300) audioState = $"spinnerPlaying={spinner.isPlaying}";
    if (frames == 310) Audio.StopAll();
    if (frames == toggleAt)
    {
        Console.WriteLine($"before: {host.Width}x{host.Height} fullscreen={host.IsFullscreen} monitor={host.MonitorWidth}x{host.MonitorHeight} dpi={host.DpiScale}");
        host.SetFullscreen(!host.IsFullscreen);
    }
    if (frames == toggleAt + 30) Console.WriteLine($"after: {host.Width}x{host.Height} fullscreen={host.IsFullscreen}");
    frames++;
    // Taken at the end of the 120th update. With --frames 300, allocFrames reaches 180, and both
    // averages printed at the end divide by it.
    if (frames == 120) allocStart = GC.GetAllocatedBytesForCurrentThread();
    if (frames > 120) allocFrames++;
    // A maxFrames of 0 means no limit, and the window stays open until it is closed some other
    // way.
    if (maxFrames > 0 && frames >= maxFrames) host.RequestClose();
}, r =>
{
    int w = host.Width, h = host.Height;
    r.SetTransform(Matrix3x2.Identity);
    r.FillRect(new RectF(0, 0, w, 70), new Color(40, 60, 110), 0, 0, default);
    r.DrawText(title, new Vector2(24.4f, 18.6f), Color.White);

    r.FillRect(new RectF(40, 110, 240, 140), new Color(220, 60, 60), 0, 0, default);
    r.FillRect(new RectF(320, 110, 240, 140), new Color(60, 180, 90), 24, 0, default);
    r.FillRect(new RectF(600, 110, 240, 140), new Color(250, 200, 40), 24, 6, Color.White);
    r.FillRect(new RectF(880, 110, 240, 140), Color.Transparent, 70, 4, new Color(120, 200, 255));

    // Opacity and a transform: a punched, rotating card.
    var centre = new Vector2(200, 420);
    // System.Numerics applies these factors left to right: the card's middle (80, 60) moves to the
    // origin, is scaled and rotated there, and then lands on centre. Another order would make the
    // card swing around a different point. spin is in degrees, hence the conversion to radians.
    r.SetTransform(Matrix3x2.CreateTranslation(-80, -60) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(spin * MathF.PI / 180f) * Matrix3x2.CreateTranslation(centre));
    r.SetOpacity(0.75f);
    r.FillRect(new RectF(0, 0, 160, 120), new Color(180, 90, 220), 16, 3, Color.White);
    // Opacity and transform are put back so that the star and what follows are drawn opaque and in
    // window coordinates.
    r.SetOpacity(1f);
    r.SetTransform(Matrix3x2.Identity);

    // A star as a triangle fan, corners in alternating winding.
    var c = new Vector2(520, 420);
    for (int i = 0; i < 20; i++)
    {
        // Each triangle spans 18 degrees, and 20 of them close the circle. Even ones run from
        // radius 110 to 50 and odd ones from 50 to 110, so neighbours meet at the same corner and
        // ten points appear.
        float a0 = i * MathF.PI / 10f, a1 = (i + 1) * MathF.PI / 10f;
        float r0 = i % 2 == 0 ? 110 : 50, r1 = i % 2 == 0 ? 50 : 110;
        var col = i % 2 == 0 ? new Color(255, 160, 30) : new Color(255, 220, 90);
        star[i * 3] = new UiVertex(c, col);
        star[i * 3 + 1] = new UiVertex(c + r0 * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), col);
        star[i * 3 + 2] = new UiVertex(c + r1 * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), col);
    }
    r.DrawTriangles(star);

    r.DrawImage(image, new RectF(0, 0, 64, 64), new RectF(700, 320, 200, 200), Color.White);
    r.DrawImage(image, new RectF(0, 0, 32, 32), new RectF(930, 320, 100, 100), new Color(255, 255, 255, 128));

    r.FillRect(new RectF(40, 580, 400, 40), new Color(50, 50, 60), 8, 0, default);
    // The clip matches the panel just drawn, so the text that starts at x 52 is cut at x 440. It
    // is popped before the large text, which lies outside it.
    r.PushClip(new RectF(40, 580, 400, 40));
    r.DrawText(small, new Vector2(52, 590), new Color(200, 255, 200));
    r.PopClip();
    r.DrawText(big, new Vector2(480, 560), Color.White);
});

// Covers what this thread allocated since the 120th update, drawing and input recording included,
// while loopBytes holds the game loop's share. A run of 120 frames or fewer has no steady frames
// and reports -1.
long perFrame = allocFrames > 0 ? (GC.GetAllocatedBytesForCurrentThread() - allocStart) / allocFrames : -1;
Console.WriteLine($"frames={frames} bytesPerSteadyFrame={perFrame} ofWhichGameLoop={(allocFrames > 0 ? loopBytes / allocFrames : -1)} textures={host.Renderer.UploadedTextureCount} audible={host.AudioDevice?.IsAudible}");
Console.WriteLine($"audio: {audioState} oneShotsAfterStopAll={source.isPlayingOneShot}");
Console.WriteLine($"typed={Escape(typed.ToString())} keys={string.Join(",", keys)} mouse={string.Join(",", clicks)}");
GameLoop.NotifyQuit();
return;

// Keeps typed backspaces and newlines visible and the report on one line.
static string Escape(string s) => s.Replace("\b", "\\b").Replace("\n", "\\n");

// Places glyphs along one baseline and fills the run through non-public methods found by name.
// Renaming Reset, Add or SetSize in TextRun would still compile but fail here at run time.
static TextRun MakeRun(string text, Font font, int size)
{
    // The UI's own layouter is internal to the engine; a demo lays out one line by hand.
    var run = new TextRun();
    var atlas = font.GetAtlas(size);
    var flags = BindingFlags.Instance | BindingFlags.NonPublic;
    typeof(TextRun).GetMethod("Reset", flags)!.Invoke(run, [text, atlas]);
    var add = typeof(TextRun).GetMethod("Add", flags)!;
    float pen = 0, baseline = font.AscentPx(size);
    foreach (char ch in text)
    {
        var g = atlas.GetGlyph(ch);
        // A glyph with no pixels gets no quad, but its advance below still moves the pen and
        // leaves the gap.
        if (!g.Source.IsEmpty)
        {
            // Only the drawn position is rounded; pen keeps its fraction so errors do not add up.
            // Advances of 7.4 put glyphs at 0, 7 and 15, where rounding the pen itself would give
            // 0, 7 and 14.
            var dest = new RectF(MathF.Round(pen) + g.OffsetX, MathF.Round(baseline) + g.OffsetY, g.Source.Width, g.Source.Height);
            add.Invoke(run, [new GlyphQuad(dest, g.Source)]);
        }
        pen += g.Advance;
    }
    typeof(TextRun).GetMethod("SetSize", flags)!.Invoke(run, [pen, font.LineHeight(size)]);
    return run;
}

static Texture Checker(int w, int h)
{
    var t = Texture.FromRgba(w, h, new byte[w * h * 4], "checker");
    for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Squares are 8 pixels wide: pixel (0, 0) sums to 0 and is dark, (8, 0) sums to 1 and
            // is light, (8, 8) sums to 2 and is dark again.
            bool dark = ((x / 8) + (y / 8)) % 2 == 0;
            // At 64 pixels x * 4 peaks at 252 and fits a byte; a larger texture would wrap to 0
            // and break the gradient.
            t.SetPixel(x, y, dark ? new Color((byte)(x * 4), 40, (byte)(y * 4)) : new Color(240, 240, 240, 255));
        }
    t.MarkChanged();
    return t;
}

static string RepoRoot()
{
    // Starts at the binary's folder and climbs to the one holding Nalbo.sln, or settles for the
    // current directory when no parent has it.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nalbo.sln"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}

static string FindFont()
{
    // Prefers the font in the repository; otherwise returns a system path without checking that it
    // exists, leaving that to Font.Load.
    string shipped = Path.Combine(RepoRoot(), "src", "OrvikApp", "Assets", "Fonts", "DejaVuSans.ttf");
    return File.Exists(shipped) ? shipped : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
}
