using System.Buffers.Binary;
using System.Text;

namespace Concentric.Engine.Text;

/// <summary>
/// Checks that font bytes hold a whole single OpenType or TrueType font before a rasteriser reads
/// them. The rasteriser trusts the font's table directory and reads past the end of a file that was
/// cut short, which takes the whole process down; a file that fails here is never handed to it.
/// </summary>
public static class FontFile
{
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>Null when the bytes look like a whole font; else what is wrong with them, in plain words.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length == 0) return "the file is empty";
        if (font.Length < 12) return "the file is cut short (it ends inside the font's header)";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version == 0x74746366) return "the file is a font collection (.ttc), not a single font";
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) return "the file is not an OpenType or TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (12L + tables * 16L > font.Length) return "the file is cut short (it ends inside the font's table directory)";
        var tags = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            var tag = Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > font.Length)
                return $"the file is cut short (its table \"{tag.TrimEnd()}\" ends at byte {offset + length}, the file at {font.Length})";
            tags.Add(tag);
        }
        foreach (var tag in Required)
            if (!tags.Contains(tag)) return $"the font has no \"{tag}\" table";
        if (!tags.Contains("CFF ") && !tags.Contains("CFF2") && !(tags.Contains("glyf") && tags.Contains("loca")))
            return "the font has no glyph outlines (no \"CFF \" nor \"glyf\" table)";
        return null;
    }
}
