/*
 * Checks which characters a font file covers, in two ways. The committed fonts are read from the
 * repository and must hold the game's text while lacking rare characters. A tiny font built byte
 * by byte then pins down how the two cmap formats are read, and damaged copies of it must be
 * refused. Its offsets and lengths depend on each other, so a change to one table must be carried
 * through to the headers.
 */
using System.Buffers.Binary;
using Concentric.Engine.Text;

namespace Concentric.Engine.Tests.Text;

public class FontCoverageTests
{
    private static string FontPath(string file)
    {
        // Tests run from the build output folder, so this climbs until the folder holding the
        // solution file is found. Past the drive's root dir becomes null and the assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Concentric.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "assets", "Font", file);
    }

    public static TheoryData<string> Faces() => new("NotoSansCJKsc-Regular.otf", "NotoSansCJKsc-Bold.otf");

    [Theory]
    [MemberData(nameof(Faces))]
    public void CommittedFont_HoldsTheGamesCharacters(string face)
    {
        var font = FontCoverage.FromFile(FontPath(face));
        // Range takes a start and a count: 0x5F characters from 0x20 end at 0x7E, leaving out the
        // control characters.
        string ascii = new(Enumerable.Range(0x20, 0x5F).Select(c => (char)c).ToArray());
        const string chinese = "你好世界游戏开始金币商店成就每日奖励设置关于确定取消分数连击";
        const string latin = "äöüÄÖÜßéÉ";
        const string punctuation = "，。！？、：；（）【】《》“”…—·×¥©%０１２";

        Assert.Empty(font.Missing(ascii + chinese + latin + punctuation));
        // Bounds the set on both sides, so swapping in a much fuller or poorer font fails too.
        Assert.InRange(font.Count, 4000, 4500);
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void CommittedFont_LacksRareCharacters(string face)
    {
        var font = FontCoverage.FromFile(FontPath(face));

        Assert.False(font.Has(0x9F98));  // 龘, outside the common set
        Assert.False(font.Has(0x1F600)); // an emoji
        // Missing lists each code point once, in order of first appearance. The emoji's surrogate
        // pair counts as one code point, and the line break and tab are not reported.
        Assert.Equal(new[] { 0x9F98, 0x1F600 }, font.Missing("龘 得分\n😀\t龘 😀"));
    }

    // A font with only a cmap: format 4 maps A..C by delta and a..c through the glyph array (b to no glyph);
    // format 12 maps U+1F600..U+1F602 and sends U+20000 to the missing glyph.
    private static byte[] SyntheticFont()
    {
        var f4 = new List<byte>();
        // Font files are big-endian, so the high byte goes first.
        void U16(List<byte> to, int v) { to.Add((byte)(v >> 8)); to.Add((byte)v); }
        void U32(List<byte> to, uint v) { U16(to, (int)(v >> 16)); U16(to, (int)(v & 0xFFFF)); }
        // Glyph = code + delta, modulo 65536: A gives 10 and C gives 12. The closing segment
        // 0xFFFF is required by the format, and its delta of 1 wraps to glyph 0, the missing
        // glyph.
        int[] ends = { 0x43, 0x63, 0xFFFF }, starts = { 0x41, 0x61, 0xFFFF }, deltas = { 10 - 0x41, 0, 1 };
        int[] rangeOffsets = { 0, 4, 0 }; // segment 1 reads glyphIds[0..2], which sit 4 bytes past its own entry
        int[] glyphIds = { 20, 0, 22 };
        // Length is 16 + 24 + 6 = 46 bytes. The 6 is twice the segment count, and 4, 1 and 2 are
        // the search values that follow from three segments.
        U16(f4, 4); U16(f4, 16 + 8 * 3 + 2 * glyphIds.Length); U16(f4, 0); U16(f4, 6); U16(f4, 4); U16(f4, 1); U16(f4, 2);
        foreach (int v in ends) U16(f4, v);
        U16(f4, 0);
        foreach (int v in starts) U16(f4, v);
        foreach (int v in deltas) U16(f4, v & 0xFFFF);
        foreach (int v in rangeOffsets) U16(f4, v);
        foreach (int v in glyphIds) U16(f4, v);

        var f12 = new List<byte>();
        // A 16-byte header and two groups of 12 bytes, each a first code, a last code and the
        // first code's glyph.
        U16(f12, 12); U16(f12, 0); U32(f12, 16 + 24); U32(f12, 0); U32(f12, 2);
        U32(f12, 0x1F600); U32(f12, 0x1F602); U32(f12, 30);
        U32(f12, 0x20000); U32(f12, 0x20000); U32(f12, 0);

        var cmap = new List<byte>();
        U16(cmap, 0); U16(cmap, 2);
        // The first subtable starts at 20, after a 4-byte header and two 8-byte records; the
        // second follows the 46 bytes of format 4, at 66.
        U16(cmap, 3); U16(cmap, 1); U32(cmap, 20);
        U16(cmap, 3); U16(cmap, 10); U32(cmap, (uint)(20 + f4.Count));
        cmap.AddRange(f4);
        cmap.AddRange(f12);

        var font = new List<byte>();
        U32(font, 0x4F54544F); U16(font, 1); U16(font, 16); U16(font, 0); U16(font, 0);
        // The table starts at 28, after the 12-byte file header and this single 16-byte entry.
        U32(font, 0x636D6170); U32(font, 0); U32(font, 28); U32(font, (uint)cmap.Count);
        font.AddRange(cmap);
        return font.ToArray();
    }

    [Theory]
    [InlineData(0x41, true)]
    [InlineData(0x43, true)]
    [InlineData(0x44, false)]
    [InlineData(0x61, true)]
    [InlineData(0x62, false)]
    [InlineData(0x63, true)]
    [InlineData(0x1F600, true)]
    [InlineData(0x1F602, true)]
    [InlineData(0x1F603, false)]
    [InlineData(0x20000, false)]
    public void Has_ReadsFormat4AndFormat12(int codepoint, bool expected)
    {
        Assert.Equal(expected, new FontCoverage(SyntheticFont()).Has(codepoint));
    }

    [Fact]
    public void DamagedOrUnsupportedFiles_AreRefusedWithAReason()
    {
        var font = SyntheticFont();
        var collection = (byte[])font.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(collection, 0x74746366); // "ttcf"
        var noCmap = (byte[])font.Clone();
        // Byte 12 is the first letter of the only table's tag, so the font no longer lists a cmap.
        noCmap[12] = (byte)'x';

        Assert.Contains("collection", Assert.Throws<InvalidDataException>(() => new FontCoverage(collection)).Message);
        Assert.Contains("no cmap", Assert.Throws<InvalidDataException>(() => new FontCoverage(noCmap)).Message);
        // The directory still claims all 106 bytes of the cmap, but the file now ends inside the
        // header of format 12.
        Assert.Throws<InvalidDataException>(() => new FontCoverage(font.AsSpan(0, font.Length - 30)));
        Assert.Throws<InvalidDataException>(() => new FontCoverage(new byte[5]));
    }
}
