using System.IO.Compression;
using Engine.Logging;
using Engine.Platform;
using Engine.Ui.Rendering;

namespace OrvikApp.Art;

/// <summary>
/// Keeps the drawn pictures of each <see cref="ArtBook"/> between runs, so only the first start of
/// a build draws them: one file per book in the cache folder, named with the module id (the same
/// code gives the same id). Builds side by side keep their own files; a file no run has read for
/// two weeks is dropped; an unreadable file is drawn again.
/// </summary>
internal static class ArtCache
{
    private const string FilePrefix = "art-";
    private const int Magic = 0x3241564F; // "OVA2"
    private const int MaxSide = 8192, MaxPictures = 4096;
    private static readonly TimeSpan s_unusedFor = TimeSpan.FromDays(14);
    private static readonly TimeSpan s_abandonedWrite = TimeSpan.FromHours(1);

    /// <summary>The cache file of a book in <paramref name="folder"/> (the platform's cache folder when null), or null when there is none.</summary>
    public static string? FileOf(string? folder, string book)
    {
        try
        {
            var dir = folder ?? Platform.Current.TemporaryCachePath;
            if (string.IsNullOrEmpty(dir))
                return null;
            var id = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId;
            return Path.Combine(dir, FilePrefix + Safe(book) + "-" + id.ToString("N") + ".bin");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The pictures stored for a book by this build, by picture name; null when none are.</summary>
    public static Dictionary<string, Texture>? TryLoad(string? folder, string book)
    {
        var path = FileOf(folder, book);
        if (path is null || !File.Exists(path))
            return null;
        try
        {
            using var file = File.OpenRead(path);
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            using var reader = new BinaryReader(zip);
            if (reader.ReadInt32() != Magic)
                return null;
            int count = reader.ReadInt32();
            if (count < 0 || count > MaxPictures)
                return null;
            var art = new Dictionary<string, Texture>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int w = reader.ReadInt32(), h = reader.ReadInt32();
                if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
                    return null;
                var pixels = reader.ReadBytes(w * h * 4);
                if (pixels.Length != w * h * 4)
                    return null;
                art[name] = Texture.FromRgba(w, h, pixels, book + "/" + name + ".png");
            }
            Touch(path);
            return art;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            Log.Warning($"[Art] Cached pictures of '{book}' not readable, drawing them again: {ex.Message}");
            return null;
        }
    }

    public static void Save(string? folder, string book, IReadOnlyDictionary<string, Texture> pictures)
    {
        var path = FileOf(folder, book);
        if (path is null)
            return;
        var dir = Path.GetDirectoryName(path)!;
        // A temporary file of this process's own: two terminals starting at once each write a whole
        // file and the renames replace one complete file with another.
        var temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        bool writing = false;
        try
        {
            Directory.CreateDirectory(dir);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var zip = new GZipStream(file, CompressionLevel.Fastest))
            using (var writer = new BinaryWriter(zip))
            {
                writing = true;
                writer.Write(Magic);
                writer.Write(pictures.Count);
                foreach (var (name, t) in pictures)
                {
                    writer.Write(name);
                    writer.Write(t.Width);
                    writer.Write(t.Height);
                    writer.Write(t.Pixels);
                }
            }
            File.Move(temp, path, overwrite: true);
            var now = DateTime.UtcNow;
            foreach (var old in Directory.EnumerateFiles(dir, FilePrefix + Safe(book) + "-*"))
            {
                if (string.Equals(old, path, StringComparison.Ordinal))
                    continue;
                var age = now - File.GetLastWriteTimeUtc(old);
                if (age > (old.EndsWith(".tmp", StringComparison.Ordinal) ? s_abandonedWrite : s_unusedFor))
                    File.Delete(old);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Art] Pictures of '{book}' not cached: {ex.Message}");
            try
            {
                if (writing)
                    File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    // A file read is in use: its age counts from its last reading.
    private static void Touch(string path)
    {
        try
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    // Book names become part of a file name.
    private static string Safe(string book) => string.Concat(book.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_'));
}
