using System.Buffers.Binary;
using System.Text;

namespace Concentric.Engine.Text;

/// <summary>
/// The characters a font can draw, read from the Unicode subtables (formats 4 and 12) of its cmap table.
/// The renderer draws a missing character as nothing, so texts are checked against this before they ship.
/// </summary>
public sealed class FontCoverage
{
    private readonly int[] _codepoints;

    /// <summary>Reads the cmap of a single OpenType or TrueType font (not a collection).</summary>
    /// <exception cref="InvalidDataException">The bytes are not such a font or its cmap is damaged.</exception>
    public FontCoverage(ReadOnlySpan<byte> font)
    {
        var found = new HashSet<int>();
        ReadCmap(font, found);
        _codepoints = found.ToArray();
        Array.Sort(_codepoints);
    }

    /// <summary>Reads the font file at <paramref name="path"/>.</summary>
    public static FontCoverage FromFile(string path) => new(File.ReadAllBytes(path));

    /// <summary>Number of characters the font maps to a glyph.</summary>
    public int Count => _codepoints.Length;

    /// <summary>True when the font maps <paramref name="codepoint"/> to a real glyph (not the missing-glyph box).</summary>
    public bool Has(int codepoint) => Array.BinarySearch(_codepoints, codepoint) >= 0;

    /// <summary>
    /// The characters of <paramref name="text"/> the font lacks, each once, in order of first appearance.
    /// Control characters (line breaks, tabs) are layout, not glyphs, and are never reported.
    /// </summary>
    public IEnumerable<int> Missing(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var seen = new HashSet<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (Rune.IsControl(rune) || Has(cp) || !seen.Add(cp)) continue;
            yield return cp;
        }
    }

    private static void ReadCmap(ReadOnlySpan<byte> font, HashSet<int> found)
    {
        if (font.Length < 12) throw Damaged("too short for a font header");
        uint version = U32(font, 0);
        if (version == 0x74746366) throw Damaged("a font collection (.ttc); give a single font");
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw Damaged("not an OpenType or TrueType font");

        int tableCount = U16(font, 4);
        int cmap = -1, cmapLength = 0;
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + i * 16;
            Need(font, record, 16);
            if (U32(font, record) != 0x636D6170) continue; // "cmap"
            cmap = (int)U32(font, record + 8);
            cmapLength = (int)U32(font, record + 12);
        }
        if (cmap < 0) throw Damaged("no cmap table");
        Need(font, cmap, cmapLength);
        var table = font.Slice(cmap, cmapLength);

        int subtableCount = U16(table, 2);
        bool any = false;
        for (int i = 0; i < subtableCount; i++)
        {
            int record = 4 + i * 8;
            Need(table, record, 8);
            int platform = U16(table, record);
            int encoding = U16(table, record + 2);
            int offset = (int)U32(table, record + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            Need(table, offset, 2);
            switch (U16(table, offset))
            {
                case 4:
                    ReadFormat4(table, offset, found);
                    any = true;
                    break;
                case 12:
                    ReadFormat12(table, offset, found);
                    any = true;
                    break;
            }
        }
        if (!any) throw Damaged("no Unicode cmap subtable of format 4 or 12");
    }

    // Segments of 16-bit code points; a glyph comes either from the segment's delta or from the glyph array.
    private static void ReadFormat4(ReadOnlySpan<byte> table, int at, HashSet<int> found)
    {
        Need(table, at, 14);
        int length = U16(table, at + 2);
        Need(table, at, length);
        var sub = table.Slice(at, length);
        int segments = U16(sub, 6) / 2;
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        Need(sub, rangeOffsets, segments * 2);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(sub, ends + s * 2);
            int start = U16(sub, starts + s * 2);
            int delta = U16(sub, deltas + s * 2);
            int rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = U16(sub, rangeOffsetAt);
            for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (cp + delta) & 0xFFFF;
                }
                else
                {
                    int glyphAt = rangeOffsetAt + rangeOffset + (cp - start) * 2;
                    Need(sub, glyphAt, 2);
                    glyph = U16(sub, glyphAt);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) found.Add(cp);
            }
        }
    }

    // Groups of consecutive code points (any plane) mapped to consecutive glyphs.
    private static void ReadFormat12(ReadOnlySpan<byte> table, int at, HashSet<int> found)
    {
        Need(table, at, 16);
        uint groups = U32(table, at + 12);
        if (groups > (uint)(table.Length - at - 16) / 12) throw Damaged("cmap format 12 runs past its table");
        for (int g = 0; g < groups; g++)
        {
            int group = at + 16 + g * 12;
            uint start = U32(table, group), end = U32(table, group + 4), glyph = U32(table, group + 8);
            if (end < start || end > 0x10FFFF) throw Damaged("cmap format 12 group out of range");
            for (uint cp = start; cp <= end; cp++)
            {
                if (glyph + (cp - start) != 0) found.Add((int)cp);
            }
        }
    }

    private static void Need(ReadOnlySpan<byte> data, int offset, int count)
    {
        if (offset < 0 || count < 0 || offset > data.Length - count) throw Damaged("a table runs past the end of the file");
    }

    private static int U16(ReadOnlySpan<byte> data, int offset)
    {
        Need(data, offset, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(data.Slice(offset, 2));
    }

    private static uint U32(ReadOnlySpan<byte> data, int offset)
    {
        Need(data, offset, 4);
        return BinaryPrimitives.ReadUInt32BigEndian(data.Slice(offset, 4));
    }

    private static InvalidDataException Damaged(string why) => new("font: " + why);
}
