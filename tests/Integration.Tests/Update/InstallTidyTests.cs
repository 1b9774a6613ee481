/*
 * Covers the clearing up of old builds and of install leftovers in a scratch install root. Box
 * lays out the builds and points "current" at one of them, then a test may write a pending update
 * before it lets the installer confirm its start or calls InstallTidy directly. The result is read
 * from the folders that remain. The root is new for each test, but the update log's folder is a
 * static setting, which the last constructed test decides.
 */
using Engine.Hosting;
using Nalbo;
using OrvikApp.Managers;

namespace Integration.Tests.Update;

[Collection("Update house")]
public sealed class InstallTidyTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "nalbo-tidy-" + Guid.NewGuid().ToString("N"));
    private readonly InstallLayout _layout;

    public InstallTidyTests()
    {
        new EngineWorld().MakeCurrent();
        _layout = new InstallLayout(_root);
        UpdateLog.Folder = _root;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Ordinal order puts "1.10.0" before "1.9.0", so the expected list has to be sorted the same
    /// way before the two are compared.
    /// </summary>
    private string[] Versions() => Directory.GetDirectories(_layout.Versions).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    private void Box(string versions, string current)
    {
        // Each build holds a file with its own version as text. The folders are made first, so
        // that "current" has a target when it is switched.
        foreach (string v in versions.Split(' '))
        {
            Directory.CreateDirectory(_layout.VersionFolder(v));
            File.WriteAllText(Path.Combine(_layout.VersionFolder(v), "Nalbo.dll"), v);
        }
        _layout.SwitchCurrent(current);
    }

    // Each case: the builds on the box, the one running (and "current"), the pending switch's build before, what stays.
    [Theory]
    [InlineData("0.8.0 0.9.0 1.0.0 2.0.0", "2.0.0", null, "1.0.0 2.0.0")]
    [InlineData("0.8.0 0.9.0 1.0.0 2.0.0", "2.0.0", "0.9.0", "0.9.0 1.0.0 2.0.0")]
    [InlineData("1.0.0 2.0.0 3.0.0", "2.0.0", null, "1.0.0 2.0.0 3.0.0")]
    [InlineData("1.0.0 1.10.0 1.9.0", "1.10.0", null, "1.10.0 1.9.0")]
    [InlineData("2.0.0", "2.0.0", null, "2.0.0")]
    public void A_build_that_reached_its_login_page_keeps_itself_and_the_build_before_it(string versions, string running, string? from, string left)
    {
        Box(versions, running);
        // Started marks a switch whose new build has already come up, and the build it came from
        // is kept: with 0.9.0 recorded, 0.9.0 stays beside 1.0.0 and only 0.8.0 goes.
        if (from is not null) new PendingUpdate(from, running, Started: true).Write(_layout.Pending);

        new LinuxUpdateInstaller(_layout, running, []).ConfirmStarted();

        // "Before" means version order, not text order: for 1.10.0 the build to keep is 1.9.0, and
        // 1.0.0 goes. A newer build such as 3.0.0 beside a running 2.0.0 stays as well.
        Assert.Equal(left.Split(' ').Order(StringComparer.Ordinal), Versions());
        Assert.False(File.Exists(_layout.Pending));
        Assert.Equal(Path.Combine(_layout.Versions, running), _layout.CurrentFolder());
    }

    [Fact]
    public void A_build_still_on_trial_removes_nothing()
    {
        Box("0.9.0 1.0.0 2.0.0", "2.0.0");
        // The record names 3.0.0 while 2.0.0 is the one running, and it is not marked as started,
        // so even 0.9.0, which would otherwise go, must stay.
        new PendingUpdate("1.0.0", "3.0.0").Write(_layout.Pending);

        new LinuxUpdateInstaller(_layout, "2.0.0", []).ConfirmStarted();

        Assert.Equal(["0.9.0", "1.0.0", "2.0.0"], Versions());
    }

    [Fact]
    public void Leftovers_of_an_interrupted_install_go_at_the_next_start_and_the_builds_stay()
    {
        Box("1.0.0 2.0.0", "2.0.0");
        Directory.CreateDirectory(Path.Combine(_layout.Versions, ".incoming-0123456789ab", "Assets"));
        File.WriteAllText(Path.Combine(_layout.Versions, ".incoming-0123456789ab", "Assets", "half"), "x");
        Directory.CreateDirectory(Path.Combine(_layout.Versions, ".old-0123456789ab"));
        // A link left from a half-done switch. Removing it must not reach through to the build it
        // points at, which is why Nalbo.dll of 1.0.0 is checked at the end.
        File.CreateSymbolicLink(Path.Combine(_root, ".current.4242.new"), "versions/1.0.0");

        var removed = InstallTidy.RemoveLeftovers(_layout);

        // The incoming folder with all it contains counts as one, the old folder and the link as
        // one each.
        Assert.Equal(3, removed.Count);
        Assert.Equal(["1.0.0", "2.0.0"], Versions());
        Assert.Equal([_layout.Current, _layout.Versions], Directory.GetFileSystemEntries(_root).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(_layout.VersionFolder("1.0.0"), "Nalbo.dll")));
    }
}
