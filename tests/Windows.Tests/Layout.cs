using System.Numerics;
using Integration.Tests.Support;

namespace Windows.Tests;

/// <summary>Where the terminal draws its elements, asked of the same screens on the headless host.</summary>
public static class Layout
{
    public static Vector2 Centre(TerminalRig rig, string name)
    {
        rig.Ui.EnsureLayout();
        var element = rig.Ui.Find(name) ?? throw new InvalidOperationException("no " + name);
        return element.Layer!.LayerToScreen(element.LocalToWorld(element.LocalBound.Center));
    }
}
