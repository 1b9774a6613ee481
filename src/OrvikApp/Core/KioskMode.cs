using Engine.Hosting;

namespace OrvikApp.Core;

/// <summary>Whether this run is a shop box's kiosk: players have no way out of the program, only the operator screen ends it.</summary>
public static class KioskMode
{
    private static readonly WorldLocal<bool> _on = new();

    public static bool IsOn
    {
        get => _on.Value;
        set => _on.Value = value;
    }
}
