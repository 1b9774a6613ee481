/*
 * Reads a TrueType file's big-endian tables once, in the constructor, into a map from code point
 * to glyph index, a list of advances and a table of kerning pairs. Measuring uses only these,
 * adding up whole font units that Scale turns into pixels. TextLayouter walks text with
 * NextCodePoint and takes bitmaps from GetAtlas, which keeps one atlas per clamped pixel size.
 * FontLibrary loads fonts and turns read failures into a missing font.
 */
using System.Buffers.Binary;
using Engine.Ui.Rendering;

namespace Engine.Ui.Text;

/// <summary>
/// A TrueType font. Metrics (advances, ascent, descent) are read from the font's own tables so that
/// measuring needs no rasterising; glyph bitmaps come from the managed rasteriser through
/// <see cref="GetAtlas"/>. Sizes are em sizes in pixels, as in style sheets.
/// </summary>
public sealed class Font
{
    private readonly Dictionary<int, GlyphAtlas> _atlases = new();
    /// <summary>
    /// Code point to glyph index. Glyph 0 is not stored by either reader, so a missing key means
    /// the font lacks the character.
    /// </summary>
    private readonly Dictionary<int, ushort> _cmap = new();
    private readonly ushort[] _advances;
    /// <summary>
    /// Keyed by glyph indices, not code points: left in the high 16 bits, right in the low. Glyphs
    /// 5 and 9 give 0x00050009.
    /// </summary>
    private readonly Dictionary<uint, short> _kerning = new();

    private Font(byte[] data, string name)
    {
        // Must be set before the first FindTable call, since the table readers work on Data.
        Data = data;
        Name = name;
        var head = FindTable("head");
        var hhea = FindTable("hhea");
        var hmtx = FindTable("hmtx");
        var cmap = FindTable("cmap");
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            throw new InvalidDataException($"{name}: not a TrueType font (missing tables)");
        UnitsPerEm = U16(head + 18);
        Ascent = S16(hhea + 4);
        Descent = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        int numberOfHMetrics = U16(hhea + 34);
        // Each hmtx record is 4 bytes, the advance first; the side bearing after it is not read.
        _advances = new ushort[numberOfHMetrics];
        for (int i = 0; i < numberOfHMetrics; i++)
            _advances[i] = U16(hmtx + i * 4);
        ReadCmap(cmap);
        var kern = FindTable("kern");
        if (kern >= 0)
            ReadKern(kern);
    }

    internal byte[] Data { get; }

    public string Name { get; }
    public int UnitsPerEm { get; }
    /// <summary>In font units; <see cref="Descent"/> is negative.</summary>
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>Glyph drawn for code points the font lacks.</summary>
    public int FallbackCodePoint { get; set; } = '?';

    public static Font Load(string path) => FromBytes(File.ReadAllBytes(path), Path.GetFileName(path));

    public static Font FromBytes(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The table directory header takes 12 bytes, and FindTable reads the table count from it
        // without a check.
        if (data.Length < 12)
            throw new InvalidDataException($"{name}: not a TrueType font");
        return new Font(data, name);
    }

    /// <summary>
    /// With 2048 units per em and size 16, an advance of 1024 units becomes 8 pixels.
    /// </summary>
    public float Scale(float emSize) => emSize / UnitsPerEm;

    /// <summary>
    /// Descent is negative, so subtracting it adds its depth: (1900 + 500 + 0) units at 16/2048
    /// give 18.75 pixels.
    /// </summary>
    public float LineHeight(float emSize) => (Ascent - Descent + LineGap) * Scale(emSize);

    public float AscentPx(float emSize) => Ascent * Scale(emSize);

    public bool HasGlyph(int codePoint) => _cmap.ContainsKey(codePoint);

    /// <summary>The code point actually drawn for <paramref name="codePoint"/>.</summary>
    public int Resolve(int codePoint) => _cmap.ContainsKey(codePoint) ? codePoint : FallbackCodePoint;

    /// <summary>Advance of one code point in font units (the fallback's when missing).</summary>
    public int AdvanceUnits(int codePoint)
    {
        // Zero width when the font has neither the character nor the fallback.
        if (!_cmap.TryGetValue(codePoint, out var glyph) && !_cmap.TryGetValue(FallbackCodePoint, out glyph))
            return 0;
        // Glyphs past the end of the list share its last advance: glyph 300 with 250 entries reads
        // entry 249.
        return _advances.Length == 0 ? 0 : _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    /// <summary>Kerning between two code points in font units (0 without a kern table).</summary>
    public int KerningUnits(int left, int right)
    {
        // Both characters must be in the font; the fallback glyph is not tried for kerning.
        if (_kerning.Count == 0 || !_cmap.TryGetValue(left, out var a) || !_cmap.TryGetValue(right, out var b))
            return 0;
        return _kerning.TryGetValue(((uint)a << 16) | b, out var k) ? k : 0;
    }

    /// <summary>Width of a single line of text at <paramref name="emSize"/>, kerning included.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float emSize)
    {
        // Units are summed as integers and scaled once at the end, so rounding does not build up
        // along the line. prev is -1 until there is a left neighbour.
        int units = 0, prev = -1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodePoint(text, ref i);
            if (prev >= 0)
                units += KerningUnits(prev, cp);
            units += AdvanceUnits(cp);
            prev = cp;
        }
        return units * Scale(emSize);
    }

    /// <summary>The atlas for one pixel size, created on first use; glyphs are baked as they are asked for.</summary>
    public GlyphAtlas GetAtlas(int pixelSize)
    {
        // Sizes outside the range share the atlas at its edge, so 600 gets the one for 512.
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        if (!_atlases.TryGetValue(pixelSize, out var atlas))
        {
            atlas = new GlyphAtlas(this, pixelSize);
            _atlases.Add(pixelSize, atlas);
        }
        return atlas;
    }

    internal static int NextCodePoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        // For a surrogate pair, i is left on the second half so that the caller's own i++ moves to
        // the next character. A lone surrogate is returned as its own value.
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    private int FindTable(string tag)
    {
        // Returns the table's offset from the start of the file, or -1. Records are 16 bytes with
        // the offset at byte 8.
        int numTables = U16(4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            // A directory cut short ends the search instead of reading past the data.
            if (rec + 16 > Data.Length)
                break;
            if (Data[rec] == tag[0] && Data[rec + 1] == tag[1] && Data[rec + 2] == tag[2] && Data[rec + 3] == tag[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(rec + 8));
        }
        return -1;
    }

    private void ReadCmap(int cmap)
    {
        int numTables = U16(cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(rec + 4));
            int format = U16(sub);
            // Prefers format 12, which can reach beyond 0xFFFF, over format 4, and the Windows
            // platform (3) over Unicode (0) within each format. On a tie the first subtable stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }
        if (best < 0)
            throw new InvalidDataException($"{Name}: no Unicode character map");
        if (U16(best) == 12)
            ReadCmap12(best);
        else
            ReadCmap4(best);
    }

    private void ReadCmap4(int t)
    {
        int segCount = U16(t + 6) / 2;
        // Four parallel arrays follow the header; the extra 2 skips a padding word after the ends.
        // With 3 segments they begin at t + 14, 22, 28 and 34.
        int ends = t + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2);
            short delta = S16(deltas + s * 2);
            int rangeOffsetPos = ranges + s * 2;
            int rangeOffset = U16(rangeOffsetPos);
            // Skips the closing segment that marks the end of the table.
            if (start == 0xFFFF)
                continue;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                // Without a range offset the glyph is the code plus delta, modulo 65536: code 65
                // with delta -29 gives glyph 36.
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from its own position in the table, not from the table's
                    // start.
                    int p = rangeOffsetPos + rangeOffset + (c - start) * 2;
                    glyph = p + 1 < Data.Length ? U16(p) : 0;
                    // Zero means missing and must be tested before delta is added, or it would
                    // turn into a real glyph index.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    _cmap[c] = (ushort)glyph;
            }
        }
    }

    private void ReadCmap12(int t)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(t + 12));
        for (uint g = 0; g < groups; g++)
        {
            int rec = t + 16 + (int)g * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(rec));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(rec + 4));
            // Glyph of the first code; the loop raises both together, so a group from 65 with
            // glyph 36 maps 66 to 37.
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(rec + 8));
            // Only the planes a terminal UI can show; keeps the map small for big fonts.
            for (uint c = start; c <= end && c < 0x20000; c++, glyph++)
                if (glyph != 0 && glyph <= ushort.MaxValue)
                    _cmap[(int)c] = (ushort)glyph;
        }
    }

    private void ReadKern(int t)
    {
        int nTables = U16(t + 2);
        int sub = t + 4;
        // The 14 bytes cover the subtable header and the pair-search fields before the first pair.
        for (int i = 0; i < nTables && sub + 14 <= Data.Length; i++)
        {
            int length = U16(sub + 2);
            int coverage = U16(sub + 4);
            // Format 0, horizontal, not cross-stream.
            if ((coverage >> 8) == 0 && (coverage & 1) == 1 && (coverage & 4) == 0)
            {
                int nPairs = U16(sub + 6);
                for (int p = 0; p < nPairs; p++)
                {
                    // Pairs are 6 bytes: left glyph, right glyph, signed value. A pair repeated in
                    // a later subtable replaces the earlier one.
                    int rec = sub + 14 + p * 6;
                    if (rec + 6 > Data.Length)
                        break;
                    uint key = ((uint)U16(rec) << 16) | U16(rec + 2);
                    _kerning[key] = S16(rec + 4);
                }
            }
            sub += length;
        }
    }

    /// <summary>
    /// Reading past the end throws an ArgumentOutOfRangeException, which FontLibrary.Load catches
    /// as an ArgumentException.
    /// </summary>
    private ushort U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(offset));
    private short S16(int offset) => BinaryPrimitives.ReadInt16BigEndian(Data.AsSpan(offset));
}
