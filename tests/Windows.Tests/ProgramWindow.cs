using System.Globalization;
using System.Numerics;

namespace Windows.Tests;

/// <summary>The terminal's window on the Wine machine's display, driven through XTEST with xdotool.</summary>
public sealed class ProgramWindow
{
    private readonly WineMachine _machine;

    private ProgramWindow(WineMachine machine, string id, int x, int y)
    {
        _machine = machine;
        Id = id;
        X = x;
        Y = y;
    }

    public string Id { get; }

    /// <summary>The window's top left corner on the screen.</summary>
    public int X { get; }
    public int Y { get; }

    /// <summary>Waits for the (only) "Nalbo" window to be mapped.</summary>
    public static ProgramWindow Find(WineMachine machine, RunningProgram program)
    {
        var (exit, ids) = machine.RunOnDisplay("xdotool", ["search", "--sync", "--onlyvisible", "--name", "^Nalbo$"], TimeSpan.FromSeconds(90));
        Assert.False(program.Process.HasExited, "the program ended before its window showed:\n" + program.Output);
        Assert.True(exit == 0, "no Nalbo window: " + ids + "\n" + program.Output);
        string id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        var (_, geometry) = machine.RunOnDisplay("xdotool", ["getwindowgeometry", "--shell", id], TimeSpan.FromSeconds(10));
        int Value(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return new ProgramWindow(machine, id, Value("X"), Value("Y"));
    }

    public void MoveTo(Vector2 at) => Xdotool("mousemove", "--window", Id, Coordinate(at.X), Coordinate(at.Y));

    /// <summary>Press and release back to back, no hold at all: the tap a touch screen makes.</summary>
    public void Tap(Vector2 at)
    {
        Xdotool("mousemove", "--window", Id, Coordinate(at.X), Coordinate(at.Y));
        Xdotool("click", "1");
    }

    /// <summary>A click a person makes, held for a moment.</summary>
    public void Click(Vector2 at)
    {
        Xdotool("mousemove", "--window", Id, Coordinate(at.X), Coordinate(at.Y));
        Xdotool("mousedown", "1", "sleep", "0.08", "mouseup", "1");
    }

    public void Key(string key)
    {
        Xdotool("windowfocus", Id);
        Xdotool("key", key);
    }

    /// <summary>The screen pixels around a point of the window.</summary>
    public int[] Patch(Vector2 at, int half = 12) => _machine.Screen().Patch(X + (int)at.X, Y + (int)at.Y, half);

    private void Xdotool(params string[] args)
    {
        var (exit, output) = _machine.RunOnDisplay("xdotool", args, TimeSpan.FromSeconds(30));
        Assert.True(exit == 0, "xdotool " + string.Join(' ', args) + ": " + output);
    }

    private static string Coordinate(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);
}
