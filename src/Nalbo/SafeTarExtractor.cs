/*
 * Unpacks a gzip-compressed tar while checking names, entry types, entry count and total size.
 * Extract makes one pass in which folders, files and hard links are written at once, whereas
 * symbolic links are only noted in a dictionary. After the pass Resolve follows each noted link
 * through the others, and the links are created only when none of them was refused. A refusal
 * surfaces as PackageRefusedException and leaves on disk what was unpacked up to then, so the
 * caller has to clear the folder.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Nalbo;

/// <summary>
/// Unpacks a .tar.gz into an empty folder and refuses, before anything lands outside it, entries that
/// would escape: absolute names, "..", links whose target (followed through the archive's other links)
/// leaves the folder, devices and pipes. Links are made last, so no file is ever written through one.
/// </summary>
internal static class SafeTarExtractor
{
    /// <summary>
    /// 2 GiB, or 2147483648 bytes. The L matters: as an int the shift would overflow to a negative
    /// number.
    /// </summary>
    public const long DefaultMaxBytes = 2L << 30;
    private const int MaxEntries = 200000;
    /// <summary>
    /// Links that one Resolve call may follow, nested ones included. A circle such as a -&gt; b, b
    /// -&gt; a uses this up and counts as escaping.
    /// </summary>
    private const int MaxLinkDepth = 40;
    /// <summary>
    /// rwxr-xr-x. Masking with it drops write access for group and others, and the setuid, setgid
    /// and sticky bits.
    /// </summary>
    private const UnixFileMode Permitted = (UnixFileMode)0b111_101_101;

    /// <summary>Throws <see cref="PackageRefusedException"/> for anything that is not a safe .tar.gz.</summary>
    public static void Extract(Stream package, string folder, long maxBytes = DefaultMaxBytes)
    {
        string root = Path.GetFullPath(folder).TrimEnd('/');
        Directory.CreateDirectory(root);
        var links = new Dictionary<string, string>(StringComparer.Ordinal);
        // Keyed by normalised name, as links is. Each file variant and each hard link is stored as
        // RegularFile. Parent folders that were made only to hold an entry are not recorded here.
        var kinds = new Dictionary<string, TarEntryType>(StringComparer.Ordinal);
        long total = 0;
        int count = 0;
        try
        {
            // The caller keeps ownership of the package stream, which stays open after a refusal
            // too.
            using var gzip = new GZipStream(package, CompressionMode.Decompress, leaveOpen: true);
            using var reader = new TarReader(gzip);
            while (reader.GetNextEntry() is { } entry)
            {
                if (++count > MaxEntries) throw new PackageRefusedException("the package has too many entries");
                if (entry.EntryType is TarEntryType.GlobalExtendedAttributes or TarEntryType.ExtendedAttributes) continue;
                string? name = Normalise(entry.Name);
                if (name is null) throw new PackageRefusedException("the entry \"" + entry.Name + "\" points outside its folder");
                // An entry such as "./" stands for the folder itself, which already exists.
                if (name.Length == 0) continue;
                // Catches an entry that comes after the link it lies under. The reverse order,
                // link after entry, is caught in the symbolic link case.
                if (ParentIsLink(name, links)) throw new PackageRefusedException("the entry \"" + entry.Name + "\" lies under a link");
                string target = root + "/" + name;
                switch (entry.EntryType)
                {
                    case TarEntryType.Directory:
                        // A folder may be listed twice, but not under the name of an earlier file
                        // or link.
                        if (kinds.TryGetValue(name, out var was) && was != TarEntryType.Directory) throw Duplicate(entry);
                        Directory.CreateDirectory(target);
                        kinds[name] = TarEntryType.Directory;
                        break;
                    case TarEntryType.RegularFile or TarEntryType.V7RegularFile or TarEntryType.ContiguousFile:
                        if (kinds.ContainsKey(name)) throw Duplicate(entry);
                        // The length from the header is added before writing, so the file that
                        // would cross the limit is not created.
                        total += entry.Length;
                        if (total > maxBytes) throw new PackageRefusedException("the package unpacks to more than " + maxBytes + " bytes");
                        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                        WriteFile(entry, target);
                        kinds[name] = TarEntryType.RegularFile;
                        break;
                    case TarEntryType.SymbolicLink:
                        // Folders may exist without an entry of their own, so the names are
                        // searched by prefix as well: after "a/b", a link named "a" is refused.
                        if (kinds.ContainsKey(name) || kinds.Keys.Any(k => k.StartsWith(name + "/", StringComparison.Ordinal))) throw Duplicate(entry);
                        links[name] = entry.LinkName;
                        kinds[name] = TarEntryType.SymbolicLink;
                        break;
                    case TarEntryType.HardLink:
                        if (kinds.ContainsKey(name)) throw Duplicate(entry);
                        // A hard link names its source from the archive's root, not from its own
                        // folder, and the source must already have been unpacked. An earlier hard
                        // link qualifies, as it is recorded as a file.
                        string? source = Normalise(entry.LinkName);
                        if (source is null || !kinds.TryGetValue(source, out var kind) || kind != TarEntryType.RegularFile)
                            throw new PackageRefusedException("the hard link \"" + entry.Name + "\" does not point at a file of the package");
                        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                        // Makes a separate copy, so a later change to one path does not show up in
                        // the other.
                        File.Copy(root + "/" + source, target);
                        kinds[name] = TarEntryType.RegularFile;
                        break;
                    default:
                        throw new PackageRefusedException("the entry \"" + entry.Name + "\" is a " + entry.EntryType + ", which a package never holds");
                }
            }
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or EndOfStreamException)
        {
            throw new PackageRefusedException("the file is not a .tar.gz package (" + e.Message + ")");
        }

        if (count == 0) throw new PackageRefusedException("the package is empty");
        // All links are checked before the first is created, because a link's destination can
        // depend on links listed after it.
        foreach (var (name, linkTarget) in links)
        {
            if (Resolve(name, links) is null)
                throw new PackageRefusedException("the link \"" + name + "\" -> \"" + linkTarget + "\" points outside its folder");
        }
        foreach (var (name, linkTarget) in links)
        {
            string path = root + "/" + name;
            // The link may be the only thing in its folder. Its target need not exist, since
            // Resolve judges only where the path leads.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.CreateSymbolicLink(path, linkTarget);
        }
    }

    /// <summary>The entry's name relative to the folder without "." pieces; "" for the folder itself; null when it escapes.</summary>
    public static string? Normalise(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0', StringComparison.Ordinal)) return null;
        // A backslash is refused because Windows would treat it as a separator.
        if (name.StartsWith('/') || name.Contains('\\', StringComparison.Ordinal)) return null;
        var pieces = new List<string>();
        // "./a//b/" becomes "a/b". "a/../b" gives null although it would stay inside, as no ".."
        // is accepted in a name.
        foreach (string piece in name.Split('/'))
        {
            if (piece.Length == 0 || piece == ".") continue;
            if (piece == "..") return null;
            pieces.Add(piece);
        }
        return string.Join('/', pieces);
    }

    /// <summary>
    /// Where a link ends up when every link on the way is followed; null when the way leaves the folder
    /// (or goes round in circles).
    /// </summary>
    public static string? Resolve(string linkName, IReadOnlyDictionary<string, string> links)
    {
        int budget = MaxLinkDepth;
        return Follow(linkName, links, ref budget);
    }

    /// <summary>
    /// Walks the target piece by piece from the link's own folder. For "bin/tool" -&gt;
    /// "../lib/tool" the path goes from "bin" to empty to "lib/tool"; one more ".." at the start
    /// would give null.
    /// </summary>
    private static string? Follow(string linkName, IReadOnlyDictionary<string, string> links, ref int budget)
    {
        if (--budget < 0) return null;
        string target = links[linkName];
        if (target.Length == 0 || target.StartsWith('/') || target.Contains('\0', StringComparison.Ordinal)) return null;
        var path = new List<string>(linkName.Split('/'));
        path.RemoveAt(path.Count - 1);
        foreach (string piece in target.Split('/'))
        {
            if (piece.Length == 0 || piece == ".") continue;
            if (piece == "..")
            {
                if (path.Count == 0) return null;
                path.RemoveAt(path.Count - 1);
                continue;
            }
            path.Add(piece);
            string sofar = string.Join('/', path);
            // Checked after each piece, because a link midway changes what a later ".." means:
            // with "cur" -> "v1/lib", the target "cur/.." leads to "v1", not to the root.
            if (links.ContainsKey(sofar))
            {
                string? resolved = Follow(sofar, links, ref budget);
                if (resolved is null) return null;
                // Splitting "" would give one empty piece, and a following ".." could then remove
                // it and go unnoticed, so the root becomes an empty list.
                path = resolved.Length == 0 ? [] : new List<string>(resolved.Split('/'));
            }
        }
        return string.Join('/', path);
    }

    private static bool ParentIsLink(string name, Dictionary<string, string> links)
    {
        // For "a/b/c" this tests "a" and "a/b" but not the name itself.
        for (int i = name.IndexOf('/', StringComparison.Ordinal); i > 0; i = name.IndexOf('/', i + 1))
            if (links.ContainsKey(name[..i])) return true;
        return false;
    }

    private static void WriteFile(TarEntry entry, string target)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // The owner can always read and write: mode 0444 becomes 0644, and 0777 becomes 0755.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = (entry.Mode & Permitted) | UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var file = new FileStream(target, options);
        // An entry without data has no stream and leaves an empty file.
        entry.DataStream?.CopyTo(file);
    }

    private static PackageRefusedException Duplicate(TarEntry entry) => new("the entry \"" + entry.Name + "\" appears twice");
}
