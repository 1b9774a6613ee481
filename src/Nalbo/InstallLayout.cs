using System.Runtime.InteropServices;

namespace Nalbo;

/// <summary>
/// An installed box: builds side by side in "versions/&lt;version&gt;/" under the install root, the
/// link "current" naming the one that starts, and "update-pending.json" while a new build has not yet
/// reached its login page.
/// </summary>
internal sealed partial class InstallLayout
{
    public const string VersionsFolder = "versions";
    public const string CurrentLink = "current";
    public const string PendingFile = "update-pending.json";
    public const string RollbackNotes = "update-rollback.txt";

    public InstallLayout(string root) => Root = Path.GetFullPath(root).TrimEnd('/');

    public string Root { get; }

    public string Versions => Path.Combine(Root, VersionsFolder);

    public string Current => Path.Combine(Root, CurrentLink);

    public string Pending => Path.Combine(Root, PendingFile);

    public string Notes => Path.Combine(Root, RollbackNotes);

    public string VersionFolder(string version) => Path.Combine(Versions, version);

    /// <summary>The layout this program runs from (its folder is "versions/&lt;v&gt;" of a root), else null.</summary>
    public static InstallLayout? Of(string programFolder)
    {
        var dir = new DirectoryInfo(Path.GetFullPath(programFolder).TrimEnd('/'));
        if (dir.Parent is not { Name: VersionsFolder } versions || versions.Parent is null) return null;
        return new InstallLayout(versions.Parent.FullName);
    }

    /// <summary>The folder "current" names, resolved; null without the link.</summary>
    public string? CurrentFolder()
    {
        var info = new FileInfo(Current);
        if (info.LinkTarget is not { } target) return null;
        return Path.GetFullPath(Path.Combine(Root, target));
    }

    /// <summary>Points "current" at versions/&lt;version&gt; in one step: a new link renamed over the old one.</summary>
    public void SwitchCurrent(string version)
    {
        string temp = Path.Combine(Root, "." + CurrentLink + "." + Environment.ProcessId + ".new");
        if (File.Exists(temp) || new FileInfo(temp).LinkTarget is not null) File.Delete(temp);
        File.CreateSymbolicLink(temp, VersionsFolder + "/" + version);
        if (Rename(temp, Current) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            File.Delete(temp);
            throw new IOException("cannot switch " + Current + " (error " + error + ")");
        }
        DiskSync.Folder(Root);
    }

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Rename(string from, string to);
}
