using Nalbo;

// Run under Wine by Windows.Tests: the terminal's screen guard against the real Windows calls.
// Holds the screen awake and lets it go again; prints who held it.
if (!OperatingSystem.IsWindows())
{
    Console.Error.WriteLine("the probe runs on Windows (or Wine) only");
    return 2;
}
if (args is not ["screen"])
{
    Console.Error.WriteLine("usage: Windows.Probe screen");
    return 2;
}
using var guard = new ScreenSleepGuard("Nalbo");
await guard.Hold();
Console.WriteLine("held by: " + (guard.HeldBy ?? "(nothing)"));
await guard.Release();
Console.WriteLine("after release: " + (guard.HeldBy ?? "(nothing)"));
return guard.HeldBy is null ? 0 : 1;
