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

    public static void Report(HeadlessHost host)
    {
        Console.WriteLine();
        Console.WriteLine($"where (bytes per frame): render {RenderBytes(host)}, update {UpdateBytes(host)}");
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
        host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
    }
}
