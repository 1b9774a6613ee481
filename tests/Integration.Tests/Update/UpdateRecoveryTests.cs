/*
 * Drives UpdateRecovery.RollBackIfNeeded against a throwaway install folder that has builds 1.0.0
 * and 2.0.0, with 2.0.0 current, and checks what is left on disk. Start plays the launch of a
 * build: its callback records the ProcessStartInfo and reports success, so no process runs. Parse
 * turns the short strings of the cases into PendingUpdate values, both to write the pending file
 * and to state what should remain of it.
 */
using Engine.Hosting;
using System.Diagnostics;
using Nalbo;
using OrvikApp.Managers;

namespace Integration.Tests.Update;

[Collection("Update house")]
public sealed class UpdateRecoveryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "nalbo-recovery-" + Guid.NewGuid().ToString("N"));
    private readonly InstallLayout _layout;
    private readonly List<ProcessStartInfo> _started = [];

    public UpdateRecoveryTests()
    {
        new EngineWorld().MakeCurrent();
        _layout = new InstallLayout(_root);
        // Just these two builds have a folder. The case that names 0.5.0 as the old build
        // therefore has nothing to go back to, and expects no hand over and no pending file.
        foreach (string v in new[] { "1.0.0", "2.0.0" }) Directory.CreateDirectory(_layout.VersionFolder(v));
        _layout.SwitchCurrent("2.0.0");
    }

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
    }

    private bool Start(string version) =>
        UpdateRecovery.RollBackIfNeeded(_layout, version, ["--backend-url", "http://127.0.0.1:1/"], s => { _started.Add(s); return true; });

    // Each case: the pending file (null: none), the build that starts, then: hands over, "current", pending file after.
    [Theory]
    [InlineData(null, "2.0.0", false, "2.0.0", null)]
    [InlineData("1.0.0>2.0.0", "3.0.0", false, "2.0.0", "1.0.0>2.0.0")]
    [InlineData("1.0.0>2.0.0", "2.0.0", false, "2.0.0", "1.0.0>2.0.0 started")]
    [InlineData("1.0.0>2.0.0 started", "2.0.0", true, "1.0.0", null)]
    [InlineData("0.5.0>2.0.0 started", "2.0.0", false, "2.0.0", null)]
    public void A_new_build_gets_one_start_to_reach_its_login_page(string? pending, string running, bool handsOver, string current, string? after)
    {
        if (pending is not null) Parse(pending).Write(_layout.Pending);

        Assert.Equal(handsOver, Start(running));

        Assert.Equal(Path.Combine(_layout.Versions, current), _layout.CurrentFolder());
        var left = PendingUpdate.Read(_layout.Pending);
        Assert.Equal(after is null ? null : Parse(after), left);
        Assert.Equal(handsOver ? 1 : 0, _started.Count);
        if (handsOver)
        {
            Assert.Equal(_layout.VersionFolder("1.0.0"), _started[0].WorkingDirectory);
            Assert.Contains("--backend-url", _started[0].ArgumentList);
            Assert.False(_started[0].UseShellExecute);
        }
    }

    [Fact]
    public void The_reason_for_a_roll_back_reaches_the_update_log_of_the_build_that_comes_back()
    {
        new PendingUpdate("1.0.0", "2.0.0", Started: true).Write(_layout.Pending);
        Assert.True(Start("2.0.0"));
        // The log folder is static state, so it has to point at this test's root before FlushNotes
        // moves the notes into the log.
        UpdateLog.Folder = _root;
        UpdateRecovery.FlushNotes(_layout);

        string log = File.ReadAllText(Path.Combine(_root, UpdateLog.FileName));
        Assert.Contains("[AppUpdate] version 2.0.0 did not reach its login page after the update: back to 1.0.0", log, StringComparison.Ordinal);
        Assert.False(File.Exists(_layout.Notes));
    }

    /// <summary>
    /// "1.0.0&gt;2.0.0 started" is cut at the first space, then at '&gt;', giving 1.0.0, 2.0.0 and
    /// Started true; without the suffix Started is false.
    /// </summary>
    private static PendingUpdate Parse(string text)
    {
        string[] parts = text.Split(' ')[0].Split('>');
        return new PendingUpdate(parts[0], parts[1], text.EndsWith(" started", StringComparison.Ordinal));
    }
}
