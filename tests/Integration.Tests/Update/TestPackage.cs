/*
 * Builds .tar.gz packages in memory for the extraction and update tests. The small factory methods
 * describe entries, and Build writes them in the order given, while WithProgram puts the real
 * Nalbo.dll in front of them. Names and links are passed on unchecked, because the tests need
 * packages that point outside their folder or repeat a name.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Integration.Tests.Update;

/// <summary>Small .tar.gz packages written entry by entry, good or hostile.</summary>
internal static class TestPackage
{
    /// <summary>
    /// Content is used for regular files and Link for the two link types; other types ignore both.
    /// The default mode is octal 644, and Dir uses 755.
    /// </summary>
    public sealed record Entry(TarEntryType Type, string Name, string Content = "", string Link = "", UnixFileMode Mode = (UnixFileMode)0b110_100_100);

    public static Entry File(string name, string content = "x", UnixFileMode mode = (UnixFileMode)0b110_100_100) => new(TarEntryType.RegularFile, name, content, Mode: mode);

    public static Entry Dir(string name) => new(TarEntryType.Directory, name, Mode: (UnixFileMode)0b111_101_101);

    public static Entry Symlink(string name, string target) => new(TarEntryType.SymbolicLink, name, Link: target);

    public static Entry HardLink(string name, string target) => new(TarEntryType.HardLink, name, Link: target);

    public static Entry Other(TarEntryType type, string name) => new(type, name);

    public static byte[] Build(params Entry[] entries)
    {
        using var bytes = new MemoryStream();
        // The tar writer closes first and adds the end of the archive, then gzip writes out its
        // remainder. Taking the bytes before both are closed would give a cut-off package.
        using (var gzip = new GZipStream(bytes, CompressionLevel.Fastest, leaveOpen: true))
        using (var writer = new TarWriter(gzip, TarEntryFormat.Pax))
        {
            foreach (var e in entries)
            {
                var entry = new PaxTarEntry(e.Type, e.Name) { Mode = e.Mode };
                // LinkName and DataStream are set only for types that have them, since PaxTarEntry
                // throws on the others.
                if (e.Type is TarEntryType.SymbolicLink or TarEntryType.HardLink) entry.LinkName = e.Link;
                if (e.Type == TarEntryType.RegularFile) entry.DataStream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(e.Content));
                writer.WriteEntry(entry);
            }
        }
        return bytes.ToArray();
    }

    /// <summary>A package of the program built from this checkout (its dll and what it needs to be read), plus the given entries.</summary>
    public static byte[] WithProgram(params Entry[] extra)
    {
        // Taken from the test's own output folder, so the package holds the build under test.
        string dll = Path.Combine(AppContext.BaseDirectory, "Nalbo.dll");
        using var bytes = new MemoryStream();
        using (var gzip = new GZipStream(bytes, CompressionLevel.Fastest, leaveOpen: true))
        using (var writer = new TarWriter(gzip, TarEntryFormat.Pax))
        {
            writer.WriteEntry(dll, "./Nalbo.dll");
            foreach (var e in extra)
            {
                // Entries are written by the same rules as in Build; a change to one belongs in
                // both.
                var entry = new PaxTarEntry(e.Type, e.Name) { Mode = e.Mode };
                if (e.Type is TarEntryType.SymbolicLink or TarEntryType.HardLink) entry.LinkName = e.Link;
                if (e.Type == TarEntryType.RegularFile) entry.DataStream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(e.Content));
                writer.WriteEntry(entry);
            }
        }
        return bytes.ToArray();
    }
}
