/*
 * Turns the bytes of a font file into two lookups: code point to glyph index, and glyph index to
 * advance width. Load reads the file and passes it to Parse, which locates four tables, has
 * ReadCmap fill the character map, then sizes the advance array from the highest glyph in that
 * map, so the map must come first. Once constructed, the object is only read. Malformed input
 * surfaces as InvalidDataException from the explicit checks, OverflowException from the checked
 * casts or ArgumentOutOfRangeException from slices past the end; UiFont.FromFile turns these into
 * a null font.
 */
using System.Buffers.Binary;

namespace KitchenSiege.Engine;

/// <summary>
/// The horizontal metrics of a TrueType font: em size, ascender, descender, line gap and the advance of
/// every character. Read straight from the file (head, hhea, hmtx and a format 4 or 12 cmap) so text is
/// laid out the same with or without a window.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly ushort[] _glyphOfBmp;          // glyph index per code point below 0x10000
    private readonly Dictionary<int, ushort>? _glyphOfAstral;
    private readonly ushort[] _advances;            // per glyph, font units

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descender { get; }
    public int LineGap { get; }
    /// <summary>
    /// The larger of the hhea metric count and the highest mapped glyph plus one, so it can be
    /// lower than the number of glyphs the font holds.
    /// </summary>
    public int GlyphCount => _advances.Length;

    private TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances,
        ushort[] glyphOfBmp, Dictionary<int, ushort>? astral)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _glyphOfBmp = glyphOfBmp;
        _glyphOfAstral = astral;
    }

    public int GlyphIndex(int codepoint)
    {
        // The unsigned cast makes a negative code point fail this test: -1 becomes 0xFFFFFFFF, is
        // not found in the dictionary and gives 0, the missing glyph.
        if ((uint)codepoint < 0x10000u) return _glyphOfBmp[codepoint];
        return _glyphOfAstral != null && _glyphOfAstral.TryGetValue(codepoint, out var g) ? g : 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance in font units; a missing character advances like the font's missing-glyph box.</summary>
    public int Advance(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        return g < _advances.Length ? _advances[g] : _advances[^1];
    }

    public static TrueTypeMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeMetrics Parse(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("not a TrueType font: too short");
        uint version = U32(font, 0);
        // 'OTTO' files keep their outlines in another format, but no outline is read here, so
        // their metrics parse the same way.
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */ && version != 0x4F54544F /* 'OTTO' */)
            throw new InvalidDataException($"not a TrueType font (version 0x{version:X8})");
        int tables = U16(font, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow the 12-byte header, each with its tag at byte 0 and its
            // offset from the start of the file at byte 8. Other tags are skipped; a repeated tag
            // keeps the last offset.
            int rec = 12 + i * 16;
            uint tag = U32(font, rec);
            int offset = checked((int)U32(font, rec + 8));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("font lacks head, hhea, hmtx or cmap");

        int unitsPerEm = U16(font, head + 18);
        // UiFont divides by this value to convert font units to ems.
        if (unitsPerEm == 0) throw new InvalidDataException("font has zero units per em");
        int ascender = S16(font, hhea + 4);
        int descender = S16(font, hhea + 6);
        int lineGap = S16(font, hhea + 8);
        int metricCount = U16(font, hhea + 34);
        if (metricCount == 0) throw new InvalidDataException("font has no horizontal metrics");

        var glyphOfBmp = new ushort[0x10000];
        Dictionary<int, ushort>? astral = null;
        int maxGlyph = ReadCmap(font, cmap, glyphOfBmp, ref astral);

        // hmtx stores 4 bytes per glyph for the first metricCount glyphs, and later glyphs share
        // the last advance. With 3 metrics and highest glyph 5 the array has 6 entries, and glyphs
        // 3 to 5 copy entry 2, which the ascending loop has already filled.
        int glyphCount = Math.Max(metricCount, maxGlyph + 1);
        var advances = new ushort[glyphCount];
        for (int g = 0; g < glyphCount; g++)
            advances[g] = g < metricCount ? U16(font, hmtx + g * 4) : advances[metricCount - 1];
        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances, glyphOfBmp, astral);
    }

    /// <summary>
    /// Fills the map from one Unicode subtable and returns the highest glyph index stored. The
    /// first subtable of each format is kept, and format 12 is preferred because it can reach past
    /// 0xFFFF.
    /// </summary>
    private static int ReadCmap(ReadOnlySpan<byte> font, int cmap, ushort[] bmp, ref Dictionary<int, ushort>? astral)
    {
        int count = U16(font, cmap + 2);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = cmap + checked((int)U32(font, rec + 4));
            int format = U16(font, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && format12 < 0) format12 = sub;
            if (format == 4 && format4 < 0) format4 = sub;
        }
        if (format12 >= 0) return ReadFormat12(font, format12, bmp, ref astral);
        if (format4 >= 0) return ReadFormat4(font, format4, bmp);
        throw new InvalidDataException("font has no Unicode cmap of format 4 or 12");
    }

    private static int ReadFormat4(ReadOnlySpan<byte> font, int sub, ushort[] bmp)
    {
        // The file stores twice the segment count. Four parallel arrays of 16-bit values follow,
        // with 2 padding bytes between the ends and the starts.
        int segCount = U16(font, sub + 6) / 2;
        int ends = sub + 14;
        int starts = ends + segCount * 2 + 2;
        int deltas = starts + segCount * 2;
        int rangeOffsets = deltas + segCount * 2;
        int max = 0;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = S16(font, deltas + s * 2);
            int rangeAt = rangeOffsets + s * 2;
            int range = U16(font, rangeAt);
            // Stopping before 0xFFFF leaves out the code point of the closing sentinel segment.
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int g;
                // The sum wraps modulo 65536: start 65 with delta -29 maps 'A' to glyph 36.
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file. With range 8 and
                    // the third character of the segment, the glyph is read at rangeAt + 12.
                    int at = rangeAt + range + (c - start) * 2;
                    if (at + 2 > font.Length) continue;
                    g = U16(font, at);
                    // Zero means no glyph and must stay zero, so the delta is added to other
                    // values only.
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                bmp[c] = (ushort)g;
                if (g > max) max = g;
            }
        }
        return max;
    }

    private static int ReadFormat12(ReadOnlySpan<byte> font, int sub, ushort[] bmp, ref Dictionary<int, ushort>? astral)
    {
        int groups = checked((int)U32(font, sub + 12));
        int max = 0;
        for (int i = 0; i < groups; i++)
        {
            int rec = sub + 16 + i * 12;
            uint start = U32(font, rec), end = U32(font, rec + 4), glyph = U32(font, rec + 8);
            // Characters in a group take consecutive glyphs: start 0x1F600 at glyph 100 puts
            // 0x1F602 at 102. The cap at the last Unicode code point bounds the loop whatever end
            // the file gives.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
            {
                uint g = glyph + (c - start);
                // Glyph indices are stored as ushort; the rest of the group would only be higher,
                // so it is dropped.
                if (g > 0xFFFF) break;
                if (c < 0x10000) bmp[c] = (ushort)g;
                else (astral ??= new Dictionary<int, ushort>())[(int)c] = (ushort)g;
                if (g > max) max = (int)g;
            }
        }
        return max;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    private static short S16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
