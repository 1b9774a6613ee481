/*
 * Packs finished textures into one compressed file and reads them back, so that a later start can
 * skip the drawing. FilePath gives the location, or null when there is no cache folder. TryLoad
 * returns the complete set or null, and null means the art has to be drawn and can then go to
 * Save. Both sides share one layout (magic, count, then name, width, height and pixels per
 * texture), so a change to one must be made in the other.
 */
using System.IO.Compression;
using Engine.Logging;
using Engine.Platform;
using Engine.Ui.Rendering;

namespace Orvik.UI;

/// <summary>
/// The drawn art kept in the cache folder, so only the first start of a build draws it. The file
/// name carries the build's module id: a new build draws afresh and drops the older files.
/// </summary>
internal static class ArtCache
{
    private const string FilePrefix = "orvik-art-";
    private const int Magic = 0x3141564F; // "OVA1"

    public static string? FilePath()
    {
        try
        {
            var dir = Platform.Current.TemporaryCachePath;
            if (string.IsNullOrEmpty(dir))
                return null;
            var id = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId;
            return Path.Combine(dir, FilePrefix + id.ToString("N") + ".bin");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    public static Dictionary<string, Texture>? TryLoad(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            using var file = File.OpenRead(path);
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            using var reader = new BinaryReader(zip);
            if (reader.ReadInt32() != Magic)
                return null;
            int count = reader.ReadInt32();
            var art = new Dictionary<string, Texture>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int w = reader.ReadInt32(), h = reader.ReadInt32();
                // Bounding both sides keeps w * h * 4 inside an int: the largest case, 8192 × 8192
                // × 4, is 268,435,456 bytes. One bad size rejects the whole file, not just that
                // texture.
                if (w <= 0 || h <= 0 || w > 8192 || h > 8192)
                    return null;
                var pixels = reader.ReadBytes(w * h * 4);
                // ReadBytes returns a shorter array at the end of the stream instead of throwing,
                // so a cut-off file shows only in the length.
                if (pixels.Length != w * h * 4)
                    return null;
                art[name] = Texture.FromRgba(w, h, pixels, name);
            }
            return art;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            Log.Warning("[OrvikArt] Cached art not readable, drawing it again: " + ex.Message);
            return null;
        }
    }

    public static void Save(string path, IReadOnlyDictionary<string, Texture> art)
    {
        var dir = Path.GetDirectoryName(path)!;
        // The process id keeps two running copies from writing the same temporary file; being
        // beside the target makes the later move a rename within one folder.
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            // The block must close before the move: disposing the streams writes out the last
            // compressed bytes and releases the file.
            using (var file = File.Create(temp))
            using (var zip = new GZipStream(file, CompressionLevel.Fastest))
            using (var writer = new BinaryWriter(zip))
            {
                writer.Write(Magic);
                writer.Write(art.Count);
                foreach (var (name, t) in art)
                {
                    writer.Write(name);
                    writer.Write(t.Width);
                    writer.Write(t.Height);
                    writer.Write(t.Pixels);
                }
            }
            File.Move(temp, path, overwrite: true);
            // Other builds' files go only after the new one is in place.
            foreach (var old in Directory.EnumerateFiles(dir, FilePrefix + "*.bin"))
                if (!string.Equals(old, path, StringComparison.Ordinal))
                    File.Delete(old);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[OrvikArt] Drawn art not cached: " + ex.Message);
        }
        finally
        {
            try
            {
                // After a successful move nothing is left here; after a failure this removes the
                // half-written file.
                if (File.Exists(temp))
                    File.Delete(temp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
