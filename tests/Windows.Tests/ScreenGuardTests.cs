namespace Windows.Tests;

/// <summary>
/// The terminal's screen guard in a Windows program under Wine, with no session bus and no X server to
/// ask: it holds the screen through SetThreadExecutionState and lets go again.
/// </summary>
[Collection(WineCollection.Name)]
public sealed class ScreenGuardTests(WineMachine machine)
{
    [Fact]
    public async Task The_screen_guard_holds_through_the_execution_state_and_releases_it()
    {
        machine.Require();
        using var probe = machine.Start(machine.WineStart(machine.Prefix, Path.Combine(machine.ProbeFolder, "Windows.Probe.exe"), ["screen"]));
        Assert.True(await probe.ExitAsync(TimeSpan.FromMinutes(1)) == 0, "the probe failed:\n" + probe.Output);
        Assert.True(probe.Said("held by: windows"), probe.Output);
        Assert.True(probe.Said("after release: (nothing)"), probe.Output);
    }
}
