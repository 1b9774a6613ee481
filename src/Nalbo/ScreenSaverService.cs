using OrvikApp.Core;

namespace Nalbo;

/// <summary>The screen guard as the tables' device service.</summary>
internal sealed class ScreenSaverService(ScreenSleepGuard guard) : IScreenSaverInhibitor
{
    public bool IsInhibited => guard.HeldBy is not null;

    public bool Inhibit(string reason)
    {
        _ = guard.Hold();
        return true;
    }

    public void Release() => _ = guard.Release();
}
