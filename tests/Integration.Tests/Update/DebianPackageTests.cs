/*
 * Checks the box's package in two ways: Debian's own tools inspect the file and its systemd unit,
 * and dpkg installs it into a scratch root whose layout is then read through InstallLayout.
 * BoxPackage builds the package on first use and shares it between the tests, while each test has
 * a root of its own that Dispose removes.
 */
using Nalbo;

namespace Integration.Tests.Update;

/// <summary>The box's .deb: what Debian's own tools say of it, and what dpkg leaves in a root.</summary>
public sealed class DebianPackageTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "nalbo-deb-root-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Lintian_finds_no_error_and_systemd_accepts_the_unit()
    {
        var (exit, output) = BoxPackage.Run("lintian", ["--tag-display-limit", "0", BoxPackage.Deb]);
        // Exit 1 is let through because the findings are judged by the next line: one starting
        // with "E: " fails the test, a warning does not.
        Assert.True(exit is 0 or 1, "lintian did not run:\n" + output);
        Assert.DoesNotContain(output.Split('\n'), line => line.StartsWith("E: ", StringComparison.Ordinal));

        Directory.CreateDirectory(_root);
        // This only unpacks the files; no maintainer script runs and no dpkg database is needed.
        Assert.Equal(0, BoxPackage.Run("dpkg-deb", ["-x", BoxPackage.Deb, _root]).Exit);
        string unit = Path.Combine(_root, "lib", "systemd", "system", "nalbo.service");
        var (verified, said) = BoxPackage.Run("systemd-analyze", ["verify", unit]);
        // The exit code alone is not enough, since a complaint may be printed with exit 0; any
        // output that names the unit fails too.
        Assert.True(verified == 0 && !said.Contains(unit, StringComparison.Ordinal), "systemd-analyze verify:\n" + said);
        Assert.Contains("nalbo-supervisor --kiosk", File.ReadAllText(unit), StringComparison.Ordinal);
    }

    [Fact]
    public void Dpkg_lays_out_the_box_and_a_reinstall_keeps_a_newer_build_the_box_updated_itself_to()
    {
        BoxPackage.InstallInto(_root);
        var layout = new InstallLayout(Path.Combine(_root, "opt", "nalbo"));
        Assert.Equal(layout.VersionFolder(BoxPackage.Version), layout.CurrentFolder());
        Assert.True(File.Exists(Path.Combine(layout.VersionFolder(BoxPackage.Version), "libcoreclr.so")), "the build brings its runtime");
        var supervisor = Path.Combine(layout.Root, "bin", "nalbo-supervisor");
        Assert.True((File.GetUnixFileMode(supervisor) & UnixFileMode.UserExecute) != 0);
        Assert.True(File.Exists(Path.Combine(_root, "usr", "share", "applications", "nalbo.desktop")));
        // Only the two write bits are masked out: mode 755 gives 0 and passes, 775 leaves the
        // group's bit and fails.
        Assert.Equal(0, (int)(File.GetUnixFileMode(layout.VersionFolder(BoxPackage.Version)) & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)));

        // The terminal updated itself past the package: installing the package again does not undo that.
        Directory.CreateDirectory(layout.VersionFolder("9.9.9"));
        layout.SwitchCurrent("9.9.9");
        BoxPackage.Install(_root);
        Assert.Equal(layout.VersionFolder("9.9.9"), layout.CurrentFolder());
    }
}
