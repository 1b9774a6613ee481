using System.Globalization;
using System.Text;

namespace OrvikApp.Core;

/// <summary>
/// Carries saved files over from the data folder of the product's old name ("Orvik") to the
/// current one, once per installation.
/// </summary>
public static class ProductRenameMigration
{
    /// <summary>The product's earlier name, which names the old data folder.</summary>
    public const string OldProductName = "Orvik";

    /// <summary>The stored login, removed from the old folder after the migration.</summary>
    public const string LoginFile = "login.json";

    /// <summary>Written in the new folder once the migration has run.</summary>
    public const string DoneMarker = "renamed-from-orvik.txt";

    /// <summary>A file whose presence shows the new folder is already in use.</summary>
    public const string UsedMarker = "session_log.txt";

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The sibling folder named after the old product, or null when there is none or the current
    /// folder already is it.
    /// </summary>
    public static string? OldFolder(string? currentFolder, string? oldProductName)
    {
        if (string.IsNullOrEmpty(currentFolder) || string.IsNullOrEmpty(oldProductName))
        {
            return null;
        }

        string trimmed = TrimSeparators(currentFolder);
        if (trimmed.Length == 0)
        {
            return null;
        }

        string? parent = Path.GetDirectoryName(trimmed);
        if (string.IsNullOrEmpty(parent))
        {
            return null;
        }

        string candidate = Path.Combine(parent, oldProductName);
        bool same = string.Equals(
            TrimSeparators(Path.GetFullPath(candidate)),
            TrimSeparators(Path.GetFullPath(currentFolder)),
            StringComparison.OrdinalIgnoreCase);
        return same ? null : candidate;
    }

    /// <summary>
    /// Runs the migration from <paramref name="oldDir"/> into <paramref name="newDir"/> unless it ran
    /// before. Returns a note for the session log, or null when there is nothing to report.
    /// File errors are thrown to the caller; a failed run leaves no marker and is tried again.
    /// </summary>
    public static string? Run(string? newDir, string? oldDir, TimeProvider? clock = null)
    {
        if (string.IsNullOrEmpty(newDir))
        {
            return null;
        }

        string marker = Path.Combine(newDir, DoneMarker);
        if (File.Exists(marker))
        {
            return null;
        }

        bool inUse = File.Exists(Path.Combine(newDir, UsedMarker)) || File.Exists(Path.Combine(newDir, LoginFile));
        bool oldExists = oldDir is not null && Directory.Exists(oldDir);
        Directory.CreateDirectory(newDir);

        int copied = 0;
        if (oldExists)
        {
            if (!inUse)
            {
                copied = CopyFiles(oldDir!, newDir);
            }

            string oldLogin = Path.Combine(oldDir!, LoginFile);
            if (File.Exists(oldLogin))
            {
                File.Delete(oldLogin);
            }
        }

        DateTimeOffset now = (clock ?? TimeProvider.System).GetLocalNow();
        string outcome = copied > 0
            ? " (" + copied.ToString(CultureInfo.InvariantCulture) + " copied)."
            : " (nothing copied: " + (oldExists ? "this folder was already in use" : "no old folder") + ").";
        File.WriteAllText(marker,
            "Saved files of \"" + OldProductName + "\" were handled on "
            + now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + outcome,
            _utf8);

        if (!oldExists)
        {
            return null;
        }

        return copied == 0
            ? "old folder left as it was; its login removed"
            : string.Format(CultureInfo.InvariantCulture, "copied {0} saved file(s) of \"{1}\" to {2}", copied, OldProductName, newDir);
    }

    /// <summary>
    /// The desktop entry point, run once before the first scene: migrates into the persistent data
    /// folder and writes the note to the session log. Never throws; returns the note.
    /// </summary>
    public static string? CopyFilesFromOldName(string? persistentDataFolder, TimeProvider? clock = null)
    {
        try
        {
            string? note = Run(persistentDataFolder, OldFolder(persistentDataFolder, OldProductName), clock);
            if (note is not null)
            {
                GameLog.Log(note);
            }

            return note;
        }
        catch (Exception e)
        {
            GameLog.Log("saved files of \"" + OldProductName + "\" not carried over: " + e.Message);
            return null;
        }
    }

    private static int CopyFiles(string oldDir, string newDir)
    {
        // The login goes first: once anything else has arrived the new folder counts as in use,
        // and a retry after a failure would then delete the old login without copying it.
        string[] files = Directory.GetFiles(oldDir);
        Array.Sort(files, (a, b) =>
        {
            bool aLogin = Path.GetFileName(a) == LoginFile;
            bool bLogin = Path.GetFileName(b) == LoginFile;
            return aLogin != bLogin ? (aLogin ? -1 : 1) : string.CompareOrdinal(a, b);
        });

        int copied = 0;
        foreach (string source in files)
        {
            string target = Path.Combine(newDir, Path.GetFileName(source));
            if (File.Exists(target))
            {
                continue;
            }

            CopyWhole(source, target);
            copied++;
        }

        return copied;
    }

    // Through a temporary name, so a failed copy never leaves a truncated file under the real name.
    private static void CopyWhole(string source, string target)
    {
        string temporary = target + ".part";
        try
        {
            File.Copy(source, temporary, overwrite: true);
            File.Move(temporary, target, overwrite: false);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception)
            {
                // Leftover temporary file; the original error is the one that matters.
            }

            throw;
        }
    }

    private static string TrimSeparators(string path) => path.TrimEnd('/', '\\');
}
