using Engine.Hosting;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Styles;

namespace Nalbo.Bench;

/// <summary>
/// Finds what allocates in a steady frame by taking parts away: each element subtree is hidden in
/// turn (render bytes) and each component disabled in turn (update bytes); what the frame saves is
/// what that part allocates.
/// </summary>
internal static class AllocationProbe
{
    private const int Frames = 10;
    // A second of frames, so work repeated on a timer (every 0.2 s, every 0.5 s) is caught too.
    private const int UpdateFrames = 60;

    /// <param name="label">Names the phase in the heading when a benchmark probes more than one.</param>
    public static void Report(HeadlessHost host, string? label = null)
    {
        Console.WriteLine();
        string what = label is null ? "" : label + ", ";
        Console.WriteLine($"where ({what}bytes per frame): render {RenderBytes(host)}, update {UpdateBytes(host)}");
        foreach (var layer in host.Ui.Layers)
            Walk(host, layer.Root, layer.Name);
        foreach (var b in Objects.FindObjectsByType<Behaviour>())
        {
            if (!b.enabled) continue;
            long with = UpdateBytes(host);
            b.enabled = false;
            long without = UpdateBytes(host);
            b.enabled = true;
            if (with > without) Console.WriteLine($"  update: {b.GetType().Name} on '{b.gameObject.name}': {with - without}");
        }
    }

    private static void Walk(HeadlessHost host, Element parent, string path)
    {
        foreach (var child in parent.Children.ToArray())
        {
            var display = child.Style.Display;
            long with = RenderBytes(host);
            child.Style.Display = DisplayStyle.None;
            long without = RenderBytes(host);
            child.Style.Display = display;
            if (with <= without) continue;
            string name = path + "/" + (child.Name.Length > 0 ? child.Name : "[" + child.TypeName + "]");
            // Only the leaves say where; the containers just add their children up.
            if (child.ChildCount == 0) Console.WriteLine($"  render: {name}: {with - without}");
            Walk(host, child, name);
        }
    }

    private static long RenderBytes(HeadlessHost host)
    {
        host.Step();
        host.Render();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) host.Render();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
    }

    private static long UpdateBytes(HeadlessHost host)
    {
        // Long enough for what enabling or disabling a part set off (a relayout, a rebind) to pass.
        host.Step(30);
        // The least of a few windows: a one-off (a first call, a late reply) is not any part's steady cost.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(UpdateFrames);
            least = Math.Min(least, (GC.GetAllocatedBytesForCurrentThread() - before) / UpdateFrames);
        }
        return least;
    }
}
