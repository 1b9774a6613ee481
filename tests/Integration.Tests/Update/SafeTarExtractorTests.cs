/*
 * Checks the unpacking of .tar.gz packages against archives built in memory by TestPackage.
 * Hostile packages must be refused with a message and leave nothing outside the target folder,
 * while a good one must keep its content, inner links and permitted modes. The reading of entry
 * names is also tested by itself, without an archive. Each test works in a temporary folder of its
 * own, which Dispose deletes.
 */
using System.Formats.Tar;
using Nalbo;
using static Integration.Tests.Update.TestPackage;

namespace Integration.Tests.Update;

public sealed class SafeTarExtractorTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "nalbo-untar-" + Guid.NewGuid().ToString("N"));

    public SafeTarExtractorTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Lies one level below _root and is not created here, so an entry such as "../owned" would
    /// land in _root, where the test looks for strays.
    /// </summary>
    private string Into => Path.Combine(_root, "into");

    // The hostile packages: each is refused, and nothing lands beside the folder it was unpacked into.
    public static TheoryData<string, byte[]> Hostile => new()
    {
        { "absolute name", Build(File("/tmp/nalbo-owned")) },
        { "dot-dot name", Build(File("../owned")) },
        { "dot-dot inside a name", Build(Dir("a"), File("a/../../owned")) },
        { "link to an absolute path", Build(Symlink("etc", "/etc")) },
        { "link upwards", Build(Dir("lib"), Symlink("lib/up", "../../")) },
        { "links that escape only when followed", Build(Dir("s"), Symlink("t", "."), Symlink("s/L", "../t"), Symlink("s/A", "L/../..")) },
        { "links in a circle", Build(Symlink("a", "b"), Symlink("b", "a")) },
        { "a file under a link", Build(Dir("real"), Symlink("via", "real"), File("via/x")) },
        { "a link over a folder", Build(File("d/x"), Symlink("d", ".")) },
        { "a hard link outside", Build(HardLink("passwd", "/etc/passwd")) },
        { "a hard link to nothing", Build(HardLink("copy", "missing")) },
        { "a device", Build(Other(TarEntryType.CharacterDevice, "zero")) },
        { "a pipe", Build(Other(TarEntryType.Fifo, "pipe")) },
        { "a name twice", Build(File("x"), File("./x")) },
        { "not gzip", "just some text, not a package"u8.ToArray() },
        { "gzip of no tar", GzipOf("plain text inside a gzip stream, long enough to be read as a header? no."u8.ToArray()) },
    };

    /// <summary>
    /// The least obvious case is s/A, which points to "L/../..". Read as text from inside s, that
    /// ends at the target folder itself. Followed for real, s/L leads to t and t to the folder, so
    /// the two steps up end outside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_package_is_refused(string what, byte[] package)
    {
        var e = Assert.Throws<PackageRefusedException>(() => SafeTarExtractor.Extract(new MemoryStream(package), Into));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
        // An exact list: even after a refusal the target folder is there, and it is alone.
        Assert.Equal(["into"], Directory.GetFileSystemEntries(_root).Select(Path.GetFileName));
        // An absolute name would miss _root altogether, so it gets its own check. System.IO.File
        // is written out because File here is the TestPackage method.
        Assert.False(System.IO.File.Exists("/tmp/nalbo-owned"));
    }

    [Fact]
    public void A_good_package_keeps_its_folders_modes_and_inner_links()
    {
        // The link "latest" has a dot-dot in its target but stays inside the folder, so it must be
        // accepted.
        var package = Build(Dir("./"), File("./Nalbo", "#!", (UnixFileMode)0b111_101_101), Dir("./Assets"), File("./Assets/a.txt", "A"),
            Symlink("./Assets/b.txt", "a.txt"), Symlink("latest", "Assets/../Assets"), HardLink("copy.txt", "Assets/a.txt"),
            File("setuid", "s", (UnixFileMode)0b1111_111_111));
        SafeTarExtractor.Extract(new MemoryStream(package), Into);

        Assert.Equal("A", System.IO.File.ReadAllText(Path.Combine(Into, "Assets", "b.txt")));
        Assert.Equal("A", System.IO.File.ReadAllText(Path.Combine(Into, "latest", "a.txt")));
        Assert.Equal("A", System.IO.File.ReadAllText(Path.Combine(Into, "copy.txt")));
        Assert.True((System.IO.File.GetUnixFileMode(Path.Combine(Into, "Nalbo")) & UnixFileMode.UserExecute) != 0);
        // No set-id bits and no writing for others, whatever the archive says.
        Assert.Equal((UnixFileMode)0b111_101_101, System.IO.File.GetUnixFileMode(Path.Combine(Into, "setuid")));
    }

    /// <summary>
    /// Null means refused, while an empty result means the folder itself, so "./" and "" differ. A
    /// dot-dot is refused rather than resolved, even in "a/../b", which would stay inside.
    /// </summary>
    [Theory]
    [InlineData("a/./b", "a/b")]
    [InlineData("./x", "x")]
    [InlineData("./", "")]
    [InlineData("a//b/", "a/b")]
    [InlineData("../x", null)]
    [InlineData("a/../b", null)]
    [InlineData("/x", null)]
    [InlineData("a\\..\\b", null)]
    [InlineData("", null)]
    public void Names_are_read_relative_to_the_folder(string name, string? expected)
    {
        Assert.Equal(expected, SafeTarExtractor.Normalise(name));
    }

    private static byte[] GzipOf(byte[] data)
    {
        using var bytes = new MemoryStream();
        using (var gzip = new System.IO.Compression.GZipStream(bytes, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(data);
        // Read after the gzip stream is closed, because closing writes the last of the data.
        return bytes.ToArray();
    }
}
