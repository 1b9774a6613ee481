namespace Integration.Tests.Support;

/// <summary>
/// What a test needs from the machine. Call these first in a <c>[SkippableFact]</c> or
/// <c>[SkippableTheory]</c> (a plain <c>[Fact]</c> reports the skip as a failure):
/// <code>
/// Tools.RequireDisplay();
/// string xdotool = Tools.Require("xdotool");
/// Tools.Need(cups.Available, "cupsd", cups.Reason);
/// </code>
/// Where the CI variable is set a missing tool fails the test and names it; elsewhere the test is
/// reported skipped, so the tally shows it. Never return early instead.
/// </summary>
public static class Tools
{
    public static bool OnCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>The full path of <paramref name="tool"/> found on PATH, or null.</summary>
    public static string? Find(string tool)
    {
        if (tool.Contains('/')) return IsExecutable(tool) ? tool : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, tool);
            if (IsExecutable(path)) return path;
        }
        return null;
    }

    /// <summary>The path of <paramref name="tool"/> on PATH; fails on CI and skips elsewhere when it is not there.</summary>
    public static string Require(string tool)
    {
        string? path = Find(tool);
        Need(path is not null, tool, "not found on PATH (./test installs it)");
        return path!;
    }

    /// <summary>An X display: ./test runs the window tests under xvfb-run.</summary>
    public static void RequireDisplay() =>
        Need(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "DISPLAY", "no X display (./test runs this suite under xvfb-run)");

    /// <summary>
    /// File modes bind this process (root with its capabilities reads and writes anything): ./test runs
    /// these cases with every capability dropped. Tag them <c>[Trait("Category", Tools.Unprivileged)]</c>.
    /// </summary>
    public static void RequireFileModes() =>
        Need(FileModesBind(), "an unprivileged process", "file modes do not stop this process (./test runs this case with setpriv)");

    public const string Unprivileged = "Unprivileged";

    /// <summary>The general form: <paramref name="have"/> false fails on CI and skips elsewhere, naming <paramref name="what"/>.</summary>
    public static void Need(bool have, string what, string? why = null)
    {
        if (have) return;
        string message = what + " is missing" + (why is null ? "" : ": " + why);
        if (OnCi) Assert.Fail(message + " (CI is set, so this fails instead of skipping)");
        Skip.If(true, message);
    }

    private static bool IsExecutable(string path) =>
        File.Exists(path) && (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;

    private static bool FileModesBind()
    {
        string probe = Path.Combine(Path.GetTempPath(), "nalbo-modes-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "x");
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.None);
            using var _ = File.OpenRead(probe);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Delete(probe);
        }
    }
}
