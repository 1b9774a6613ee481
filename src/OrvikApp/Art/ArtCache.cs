using System.IO.Compression;
using Engine.Logging;
using Engine.Platform;
using Engine.Ui.Rendering;

namespace OrvikApp.Art;

/// <summary>
/// Keeps the drawn pictures of each <see cref="ArtBook"/> between runs, so only the first start of
/// a build draws them: one file per book in the cache folder, named with the module id (the same
/// code gives the same id). Builds side by side keep their own files; a file no run has read for
/// two weeks is dropped; an unreadable file is drawn again. The pictures are stored packed into
/// pages (atlases), so a run reads them back as regions of a few textures that draw in one batch.
/// </summary>
internal static class ArtCache
{
    private const string FilePrefix = "art-";
    private const int Magic = 0x3341564F; // "OVA3"
    private const int MaxSide = 8192, MaxPictures = 4096;
    private static readonly TimeSpan _unusedFor = TimeSpan.FromDays(14);
    private static readonly TimeSpan _abandonedWrite = TimeSpan.FromHours(1);

    /// <summary>Where a package carries its pictures painted (files named as in the cache, so only this build reads them).</summary>
    public static string ReadyFolder { get; } = Path.Combine(AppContext.BaseDirectory, "art");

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

    /// <summary>
    /// Room on every page for the glyphs of the scene's text, which the window copies there: two
    /// 512-pixel glyph atlases side by side, five rows of the usual 64-pixel ones (a stage uses
    /// six to eight); texts past that draw from their own atlas.
    /// </summary>
    public static readonly (int Width, int Height) GlyphBand = (1040, 330);

    /// <summary>
    /// Twenty rows: for a scene that writes in many sizes (the roulette's table uses about fourteen atlases,
    /// and staked ones grow into new slots; with ten the staked table drew in a hundred calls).
    /// </summary>
    public static readonly (int Width, int Height) TallGlyphBand = (1040, 1310);

    /// <summary>The pictures stored for a book by this build, by picture name, as regions of their pages; null when none are.</summary>
    /// <param name="touch">Marks the file as in use; off for a package's files, which the box does not tidy.</param>
    public static Dictionary<string, Texture>? TryLoad(string? folder, string book, bool touch = true)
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
            int pageCount = reader.ReadInt32();
            if (pageCount <= 0 || pageCount > MaxPictures)
                return null;
            var pages = new Texture[pageCount];
            for (int i = 0; i < pageCount; i++)
            {
                int w = reader.ReadInt32(), h = reader.ReadInt32();
                var white = ReadRect(reader);
                var band = ReadRect(reader);
                if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
                    return null;
                var pixels = reader.ReadBytes(w * h * 4);
                if (pixels.Length != w * h * 4)
                    return null;
                pages[i] = Texture.FromRgba(w, h, pixels, $"{book}/page-{i}");
                pages[i].WhiteCell = Inside(white, w, h);
                pages[i].SpareBand = Inside(band, w, h);
            }
            int count = reader.ReadInt32();
            if (count < 0 || count > MaxPictures)
                return null;
            var art = new Dictionary<string, Texture>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int page = reader.ReadInt32(), x = reader.ReadInt32(), y = reader.ReadInt32(), w = reader.ReadInt32(), h = reader.ReadInt32();
                if (page < 0 || page >= pageCount || w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > pages[page].Width || y + h > pages[page].Height)
                    return null;
                art[name] = Texture.Region(pages[page], x, y, w, h, book + "/" + name + ".png");
            }
            if (touch)
                Touch(path);
            return art;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            Log.Warning($"[Art] Cached pictures of '{book}' not readable, drawing them again: {ex.Message}");
            return null;
        }
    }

    public static void Save(string? folder, string book, IReadOnlyDictionary<string, Texture> pictures, (int Width, int Height)? glyphBand = null) =>
        Save(folder, book, TexturePacker.Pack(pictures.Select(p => (p.Key, p.Value)).ToList(), glyphBand ?? GlyphBand));

    /// <summary>Writes pictures already packed into pages.</summary>
    public static void Save(string? folder, string book, TexturePacker.Result packed)
    {
        var path = FileOf(folder, book);
        if (path is null)
            return;
        var dir = Path.GetDirectoryName(path)!;
        // A temporary file of this writer's own: two terminals (or two hosts of one process) starting at
        // once each write a whole file and the renames replace one complete file with another.
        var temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp";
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
                var index = new Dictionary<Texture, int>(ReferenceEqualityComparer.Instance);
                writer.Write(packed.Pages.Count);
                foreach (var page in packed.Pages)
                {
                    index[page] = index.Count;
                    writer.Write(page.Width);
                    writer.Write(page.Height);
                    WriteRect(writer, page.WhiteCell);
                    WriteRect(writer, page.SpareBand);
                    writer.Write(page.Pixels);
                }
                writer.Write(packed.Regions.Count);
                foreach (var (name, region) in packed.Regions)
                {
                    writer.Write(name);
                    writer.Write(index[region.Page!]);
                    writer.Write(region.PageX);
                    writer.Write(region.PageY);
                    writer.Write(region.Width);
                    writer.Write(region.Height);
                }
            }
            File.Move(temp, path, overwrite: true);
            var now = DateTime.UtcNow;
            foreach (var old in Directory.EnumerateFiles(dir, FilePrefix + Safe(book) + "-*"))
            {
                if (string.Equals(old, path, StringComparison.Ordinal))
                    continue;
                var age = now - File.GetLastWriteTimeUtc(old);
                if (age > (old.EndsWith(".tmp", StringComparison.Ordinal) ? _abandonedWrite : _unusedFor))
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

    /// <summary>Bytes of every build's stored pictures in <paramref name="folder"/> (the platform's cache folder when null).</summary>
    public static long SizeOf(string? folder = null)
    {
        long total = 0;
        foreach (var file in Files(folder))
        {
            try
            {
                total += new FileInfo(file).Length;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Gone or unreadable between the listing and the look: not counted.
            }
        }
        return total;
    }

    /// <summary>Deletes every build's stored pictures; the next start draws them again. Files in use stay.</summary>
    public static int Clear(string? folder = null)
    {
        int deleted = 0;
        foreach (var file in Files(folder))
        {
            try
            {
                File.Delete(file);
                deleted++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[Art] " + Path.GetFileName(file) + " not deleted: " + ex.Message);
            }
        }
        return deleted;
    }

    private static string[] Files(string? folder)
    {
        try
        {
            var dir = folder ?? Platform.Current.TemporaryCachePath;
            return string.IsNullOrEmpty(dir) || !Directory.Exists(dir) ? [] : Directory.GetFiles(dir, FilePrefix + "*");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [];
        }
    }

    private static void WriteRect(BinaryWriter writer, RectF r)
    {
        writer.Write((int)r.X);
        writer.Write((int)r.Y);
        writer.Write((int)r.Width);
        writer.Write((int)r.Height);
    }

    private static RectF ReadRect(BinaryReader reader) => new(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());

    // A damaged file must not point a backend outside its page.
    private static RectF Inside(RectF r, int w, int h) =>
        r.X >= 0 && r.Y >= 0 && r.Width > 0 && r.Height > 0 && r.Right <= w && r.Bottom <= h ? r : RectF.Empty;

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
