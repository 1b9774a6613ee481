/*
 * Checks PrivateFolder.Secure against real file modes in a temporary folder. One test builds a
 * tree with open modes, secures it twice and compares modes and the returned count of changes. The
 * other gives it a path that does not exist yet and one that cannot exist.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>The data folder of an earlier build, readable by everyone, is its user's alone after one start.</summary>
public sealed class PrivateFolderTests : IDisposable
{
    /// <summary>
    /// Each group of three bits is read, write and execute for owner, group and others, so this is
    /// rw-r--r--.
    /// </summary>
    private const UnixFileMode Open644 = (UnixFileMode)0b110_100_100;
    private const UnixFileMode Open755 = (UnixFileMode)0b111_101_101;
    private readonly string _dir = Directory.CreateTempSubdirectory("private").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Folders_become_0700_and_files_lose_group_and_other_bits_while_links_are_left_alone()
    {
        // On Windows the test fails here with a clear message, before the Unix-only mode calls.
        Assert.False(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        string data = Path.Combine(_dir, "data");
        string receipts = Path.Combine(data, "receipts");
        Directory.CreateDirectory(receipts);
        // What an earlier build left with the usual 022 mask, and one file the owner made read-only.
        var files = new Dictionary<string, (UnixFileMode Before, UnixFileMode After)>
        {
            // Only group and other bits go: 0644 becomes 0600, but the read-only 0444 below
            // becomes 0400, since the owner's missing write bit must not be added.
            [Path.Combine(data, "session_log.txt")] = (Open644, (UnixFileMode)0b110_000_000),
            [Path.Combine(data, "prefs.json")] = (Open644, (UnixFileMode)0b110_000_000),
            [Path.Combine(receipts, "ticket.png")] = (Open644, (UnixFileMode)0b110_000_000),
            [Path.Combine(data, "kept-read-only.txt")] = ((UnixFileMode)0b100_100_100, (UnixFileMode)0b100_000_000),
        };
        foreach (var (path, modes) in files)
        {
            // The content is written before the mode is set, because a file at 0444 would refuse
            // an ordinary owner's write.
            File.WriteAllText(path, "x");
            File.SetUnixFileMode(path, modes.Before);
        }
        File.SetUnixFileMode(data, Open755);
        File.SetUnixFileMode(receipts, Open755);
        // A link out of the folder: what it points at is not the folder's to change.
        string outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(outside, "y");
        File.SetUnixFileMode(outside, Open644);
        File.CreateSymbolicLink(Path.Combine(data, "link.txt"), outside);

        int changed = PrivateFolder.Secure(data);

        Assert.Equal(PrivateFolder.FolderMode, File.GetUnixFileMode(data));
        Assert.Equal(PrivateFolder.FolderMode, File.GetUnixFileMode(receipts));
        Assert.All(files, f => Assert.Equal(f.Value.After, File.GetUnixFileMode(f.Key)));
        Assert.Equal(Open644, File.GetUnixFileMode(outside));
        // Two folders and four files make 6; the link is not counted.
        Assert.Equal(2 + files.Count, changed);
        // The count covers real changes only, so a second run over a secured tree gives 0.
        Assert.Equal(0, PrivateFolder.Secure(data));
    }

    [Fact]
    public void A_missing_folder_is_made_private_and_an_unusable_one_is_reported_not_thrown()
    {
        string fresh = Path.Combine(_dir, "a", "b");
        PrivateFolder.Secure(fresh);
        Assert.Equal(PrivateFolder.FolderMode, File.GetUnixFileMode(fresh));

        string file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "");
        var warnings = new List<string>();
        // A path below a plain file can never become a folder, so this fails whatever the user's
        // rights.
        Assert.Equal(0, PrivateFolder.Secure(Path.Combine(file, "below"), warnings.Add));
        Assert.Single(warnings);
    }
}
