using System.Text;
using OrvikApp.Managers;

namespace Nalbo;

/// <summary>
/// Runs first thing at start: when "current" was switched to a new build that started once and never
/// reached its login page, and this is that build started again, "current" goes back to the build
/// before and that one starts instead. What happened is written to the update log once the data folder is known.
/// </summary>
internal static class UpdateRecovery
{
    /// <summary>True when this process handed over to the previous build and must exit now.</summary>
    public static bool RollBackIfNeeded(InstallLayout? layout, string runningVersion, IReadOnlyList<string> arguments,
        Func<System.Diagnostics.ProcessStartInfo, bool>? start = null)
    {
        start ??= LinuxUpdateInstaller.TryStart;
        if (layout is null) return false;
        var pending = PendingUpdate.Read(layout.Pending);
        if (pending is null || pending.To != runningVersion) return false;
        if (!pending.Started)
        {
            // Its first start: it has until its login page. The mark is what tells the next start it had its chance.
            try
            {
                (pending with { Started = true }).Write(layout.Pending);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Note(layout, "[AppUpdate] cannot mark the first start of " + runningVersion + ": " + e.Message);
            }
            return false;
        }

        string previous = layout.VersionFolder(pending.From);
        if (!Directory.Exists(previous))
        {
            Note(layout, "[AppUpdate] version " + pending.To + " did not reach its login page, but " + previous + " is gone: staying on " + pending.To);
            TryDelete(layout.Pending);
            return false;
        }
        try
        {
            layout.SwitchCurrent(pending.From);
            File.Delete(layout.Pending);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note(layout, "[AppUpdate] version " + pending.To + " did not reach its login page; going back to " + pending.From + " failed: " + e.Message);
            return false;
        }
        Note(layout, "[AppUpdate] version " + pending.To + " did not reach its login page after the update: back to " + pending.From + " (" + layout.Current + " -> " + previous + ")");
        if (start(LinuxUpdateInstaller.StartInfo(previous, arguments))) return true;
        Note(layout, "[AppUpdate] " + pending.From + " did not start; start " + layout.Current + " again");
        return true;
    }

    /// <summary>Moves the notes of a roll-back into the update log (the data folder is known by now).</summary>
    public static void FlushNotes(InstallLayout? layout)
    {
        if (layout is null || !File.Exists(layout.Notes)) return;
        try
        {
            foreach (string line in File.ReadAllLines(layout.Notes))
                if (line.Length > 0) UpdateLog.Write(line);
            File.Delete(layout.Notes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            UpdateLog.Write("[AppUpdate] cannot read " + layout.Notes + ": " + e.Message);
        }
    }

    private static void Note(InstallLayout layout, string line)
    {
        try
        {
            File.AppendAllText(layout.Notes, DateTime.UtcNow.ToString("u", System.Globalization.CultureInfo.InvariantCulture) + " " + line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(line + " (" + e.Message + ")");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start tries again.
        }
    }
}
