/*
 * Parses the raw bytes of a font file for the numbers that size and place text. Read walks the
 * table directory once, checks the values later used as divisors, and yields an instance only when
 * they are usable. GlyphCache calls it while loading a font, then turns an em size into a raster
 * size through LineToEm and the ascenders. MappedCodepoints decodes the character map on request
 * from the same byte array, building a new set on each call.
 */
using System.Buffers.Binary;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// The few numbers of an OpenType file the text layout needs (read from head, hhea and OS/2),
/// and its character map. Reads a single font (not a collection); returns null on anything malformed.
/// </summary>
internal sealed class FontFileInfo
{
    public int UnitsPerEm { get; private init; }
    /// <summary>hhea ascender and descender: what Raylib's rasteriser scales the pixel size to.</summary>
    public int Ascender { get; private init; }
    public int Descender { get; private init; }
    /// <summary>OS/2 typographic ascender: the top of the em box above the baseline.</summary>
    public int TypoAscender { get; private init; }

    /// <summary>
    /// Kept by reference, not copied: the character map is decoded from this array later, so its
    /// contents must stay unchanged.
    /// </summary>
    private readonly byte[] data;
    private readonly int cmapOffset, cmapLength;

    private FontFileInfo(byte[] data, int cmapOffset, int cmapLength)
    {
        this.data = data;
        this.cmapOffset = cmapOffset;
        this.cmapLength = cmapLength;
    }

    /// <summary>hhea line height over the em: Raylib's size for a glyph <c>em</c> pixels high is em * this.</summary>
    public float LineToEm => (float)(Ascender - Descender) / UnitsPerEm;

    public static FontFileInfo? Read(byte[] data)
    {
        try
        {
            var span = data.AsSpan();
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(span);
            if (tag != 0x00010000 && tag != 0x4F54544F /* OTTO */ && tag != 0x74727565 /* true */) return null;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            // -1 marks a table not seen yet, since 0 is a possible offset value.
            int head = -1, hhea = -1, os2 = -1, cmap = -1, cmapLength = 0;
            for (int i = 0; i < tables; i++)
            {
                // Directory records are 16 bytes each and follow a 12-byte header: tag, checksum,
                // offset, length.
                var record = span.Slice(12 + 16 * i, 16);
                uint t = BinaryPrimitives.ReadUInt32BigEndian(record);
                int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
                int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
                // The checked casts cap both values at int.MaxValue, so their unsigned sum cannot
                // wrap past this test.
                if ((uint)offset + (uint)length > (uint)data.Length) return null;
                switch (t)
                {
                    case 0x68656164: head = offset; break;            // head
                    case 0x68686561: hhea = offset; break;            // hhea
                    case 0x4F532F32: os2 = offset; break;             // OS/2
                    case 0x636D6170: cmap = offset; cmapLength = length; break;
                }
            }
            if (head < 0 || hhea < 0 || cmap < 0) return null;
            int upm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
            int ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
            int descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
            // OS/2 is optional; without it the hhea ascender stands in.
            int typoAscender = os2 >= 0 ? BinaryPrimitives.ReadInt16BigEndian(span[(os2 + 68)..]) : ascender;
            // The em size and the line height both serve as divisors later, so neither may be
            // zero. The descender is normally negative: 1160 and -288 over 1000 units give a
            // LineToEm of 1.448.
            if (upm <= 0 || ascender - descender <= 0 || typoAscender <= 0) return null;
            return new FontFileInfo(data, cmap, cmapLength)
            {
                UnitsPerEm = upm,
                Ascender = ascender,
                Descender = descender,
                TypoAscender = typoAscender,
            };
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            // Truncated files end up here: slicing or reading past the end throws, as does an
            // offset or length above int.MaxValue.
            return null;
        }
    }

    /// <summary>Every code point the font maps to a glyph (Unicode cmap, format 12 preferred, else 4).</summary>
    public HashSet<int> MappedCodepoints()
    {
        var result = new HashSet<int>();
        var cmap = data.AsSpan(cmapOffset, cmapLength);
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            // Other encodings number characters by their own scheme, so their codes are not code
            // points.
            if (!unicode) continue;
            if (format == 12) format12 = offset;
            else if (format == 4) format4 = offset;
        }
        // Format 12 wins because it reaches beyond U+FFFF, while format 4 holds only 16-bit codes.
        if (format12 >= 0)
        {
            var table = cmap[format12..];
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
            for (int g = 0; g < groups; g++)
            {
                var group = table.Slice(16 + 12 * g, 12);
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
                int end = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                for (int cp = start; cp <= end; cp++) result.Add(cp);
            }
        }
        else if (format4 >= 0)
        {
            var table = cmap[format4..];
            int segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
            // Four parallel arrays of 16-bit values follow a 14-byte header, with 2 bytes of
            // padding after the end codes. Three segments give offsets 14, 22, 28 and 34.
            int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(table[(ends + 2 * s)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(table[(starts + 2 * s)..]);
                int delta = BinaryPrimitives.ReadInt16BigEndian(table[(deltas + 2 * s)..]);
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(ranges + 2 * s)..]);
                // U+FFFF is left out because it belongs to the segment that closes the table.
                for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
                {
                    int glyph;
                    // Glyph numbers wrap at 65536, so a negative delta works: code 65 with delta
                    // -29 gives glyph 36.
                    if (rangeOffset == 0) glyph = (cp + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts bytes from its own slot. With ranges at 34,
                        // segment 1, offset 4 and the third code, the glyph is read at 34 + 2 + 4
                        // + 4 = 44.
                        int at = ranges + 2 * s + rangeOffset + 2 * (cp - start);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(table[at..]);
                        // Zero means no glyph and must stay zero, so the delta is added only to
                        // real entries.
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) result.Add(cp);
                }
            }
        }
        return result;
    }
}
