/*
 * Turns the big-endian bytes of a font file into an advance table and a code point to glyph map,
 * which answer width queries without touching the file again. Load passes the bytes to Parse,
 * which wraps ParseCore to translate range errors. ParseCore finds the tables, reads the metrics
 * and calls ReadCmap for the map. The private constructor is reached only after these steps
 * succeed, so an instance is always fully populated.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>Reads the metrics of a TrueType file: 'head', 'hhea', 'hmtx' and the Unicode 'cmap'.</summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    /// <summary>
    /// Indexed by glyph number. ParseCore rejects a count of zero, so there is at least one entry
    /// and the clamp in GetAdvanceWidth never yields -1.
    /// </summary>
    private readonly ushort[] _advances;
    /// <summary>
    /// Holds only non-zero glyph numbers; a code point mapped to glyph 0 is left out, so HasGlyph
    /// reports it as missing.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOfCodePoint;

    private TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, Dictionary<int, int> cmap)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _glyphOfCodePoint = cmap;
    }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>Number of code points the character map covers.</summary>
    public int MappedCodePoints => _glyphOfCodePoint.Count;

    public bool HasGlyph(int codePoint) => _glyphOfCodePoint.ContainsKey(codePoint);

    public int GetAdvanceWidth(int codePoint)
    {
        // An unmapped code point takes glyph 0, the missing-glyph shape, and so gets that glyph's
        // advance.
        int glyph = _glyphOfCodePoint.TryGetValue(codePoint, out int g) ? g : 0;
        // Glyphs past the last long metric share its advance.
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    /// <summary>Reads a font file.</summary>
    public static TrueTypeMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Parses the bytes of a font file; throws <see cref="InvalidDataException"/> when a table is missing or cut short.</summary>
    public static TrueTypeMetrics Parse(ReadOnlySpan<byte> data)
    {
        // Slice throws ArgumentOutOfRangeException when a read runs past the data, so the readers
        // need no length checks of their own.
        try
        {
            return ParseCore(data);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            throw new InvalidDataException("The font file is cut short.", ex);
        }
    }

    private static TrueTypeMetrics ParseCore(ReadOnlySpan<byte> data)
    {
        int numTables = U16(data, 4);
        // -1 marks a table not yet found; if a tag is repeated, the last record wins.
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(data.Slice(rec, 4));
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.Slice(rec + 8, 4)));
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException("The font lacks one of the tables head, hhea, hmtx, cmap.");
        }
        int unitsPerEm = U16(data, head + 18);
        int ascender = I16(data, hhea + 4);
        int descender = I16(data, hhea + 6);
        int lineGap = I16(data, hhea + 8);
        int longMetrics = U16(data, hhea + 34);
        // Font sizes are scaled by dividing by unitsPerEm, and advance lookups need at least one
        // entry, so neither may be zero.
        if (longMetrics == 0 || unitsPerEm == 0)
        {
            throw new InvalidDataException("The font has no horizontal metrics.");
        }
        var advances = new ushort[longMetrics];
        for (int i = 0; i < longMetrics; i++)
        {
            // Each record is four bytes, the advance and then a side bearing, which is skipped.
            advances[i] = (ushort)U16(data, hmtx + 4 * i);
        }
        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances, ReadCmap(data, cmap));
    }

    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(data, rec);
            int encoding = U16(data, rec + 2);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.Slice(rec + 4, 4));
            // Windows Unicode BMP, or any Unicode platform subtable, in format 4.
            if ((platform == 3 && encoding == 1) || platform == 0)
            {
                if (U16(data, offset) == 4)
                {
                    // The first matching subtable is used and later ones are ignored.
                    best = offset;
                    break;
                }
            }
        }
        if (best < 0)
        {
            throw new InvalidDataException("The font has no Unicode character map of format 4.");
        }
        var map = new Dictionary<int, int>();
        int segX2 = U16(data, best + 6);
        int ends = best + 14;
        // The extra 2 skips a padding word after the end codes. With two segments segX2 is 4, so
        // starts, deltas and range offsets lie 20, 24 and 28 bytes into the subtable.
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(data, ends + 2 * s);
            int start = U16(data, starts + 2 * s);
            int delta = I16(data, deltas + 2 * s);
            int ro = U16(data, rangeOffsets + 2 * s);
            // 0xFFFF closes the segment list and is not a character. An int counter lets the loop
            // pass 16 bits without wrapping.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0)
                {
                    // The sum is taken modulo 65536: code 0xF020 with delta 0x0FE3 gives 0x10003,
                    // which becomes glyph 3.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // A range offset counts from the position of its own entry. With the entry at
                    // 100, ro 8 and start 65, code 67 reads at 100 + 8 + 4 = 112.
                    int at = rangeOffsets + 2 * s + ro + 2 * (c - start);
                    glyph = U16(data, at);
                    // Zero means no glyph here, so delta must not turn it into a real one.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                if (glyph != 0)
                {
                    map[c] = glyph;
                }
            }
        }
        return map;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static int I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
}
