using Concentric.Engine.Diagnostics;
using LogLevel = Concentric.Engine.Diagnostics.LogLevel;
using Concentric.Engine.Rendering;
using Concentric.Game.Legacy;
using StbImageSharp;

namespace Concentric.Game.Tests.Legacy;

/// <summary>
/// The JPEG encoder against files worked out by hand from the standard, the standard's own code
/// tables, and an independent decoder. Nothing here compares the encoder with an earlier run of itself.
/// </summary>
public class JPGEncoderTests
{
    /// <summary>Bytes before the scan for every picture: SOI 2, APP0 18, DQT 134, SOF0 19, DHT 420, SOS 14.</summary>
    private const int HeaderLength = 607;

    private static byte[] Encode(Color[] colors, int width, int height, float quality = 50)
    {
        var encoder = new JPGEncoder(colors, width, height, quality);
        encoder.doEncoding();
        Assert.True(encoder.IsDone);
        return encoder.GetBytes();
    }

    private static byte[] Uniform(Color color, int width, int height, float quality = 50) =>
        Encode(Enumerable.Repeat(color, width * height).ToArray(), width, height, quality);

    private static byte[] Scan(byte[] file)
    {
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, file[^2..]);
        return file[HeaderLength..^2];
    }

    private static Color Grey(byte v) => Color.FromBytes(v, v, v);

    // ---------------------------------------------------------------- hand-worked files

    /// <summary>
    /// Scans worked out by hand at quality 50, where the quantisers are the standard's tables as
    /// printed (luminance DC 16, so the DC multiplier is 1 / (16 × 8) = 1/128 exactly).
    /// </summary>
    [Theory]
    // 0 × 5 and 5 × 0: no block at all. Nothing is pending, so the padding is eight one-bits, a
    // whole 0xFF that the bit writer stuffs with 0x00. 607 + 2 + 2 = 611 bytes.
    [InlineData(0, 5, 0, "FF 00", 611)]
    [InlineData(5, 0, 0, "FF 00", 611)]
    // 1 × 1 black: every Y sample is 0 − 128; the transform's DC is the block's sum, 64 × −128 =
    // −8192, times 1/128 = −64 exactly; Cb = Cr = 0. Y: DC diff −64 is category 7, code 11110 (K.3),
    // bits −64 + 127 = 63 = 0111111; no AC, end of block 1010 (K.5). Cb and Cr: DC 00 (K.4) and end
    // of block 00 (K.6) each. 11110 0111111 1010 00 00 00 00 = 24 bits = F3 FA 00, then a whole
    // padding byte FF 00. 607 + 5 + 2 = 614 bytes.
    [InlineData(1, 1, 0, "F3 FA 00 FF 00", 614)]
    // 1 × 1 grey 205: Y = (0.299 + 0.587 + 0.114) × 205 − 128 = 77 exactly in floats; DC = 64 × 77
    // / 128 = 38.5, a tie: halves go to the even neighbour, 38 (rounding away from zero would give
    // 39 = 100111 and other bytes). Category 6: code 1110, bits 100110; end of block 1010; chroma
    // 00 00 00 00. 22 bits, padded with two one-bits: 11101001 10101000 00000011 = E9 A8 03.
    // 607 + 3 + 2 = 612 bytes.
    [InlineData(1, 1, 205, "E9 A8 03", 612)]
    // 16 × 8 grey 205, two blocks side by side: the first as above (22 bits); in the second every
    // DC equals its predictor, so each component sends DC 00 and its end of block: Y 00 1010,
    // Cb 00 00, Cr 00 00 (14 bits). 36 bits: 11101001 10101000 00000000 10100000 0000 + 1111 =
    // E9 A8 00 A0 0F. 607 + 5 + 2 = 614 bytes.
    [InlineData(16, 8, 205, "E9 A8 00 A0 0F", 614)]
    public void HandWorkedFiles_AtQuality50(int width, int height, byte grey, string scanHex, int length)
    {
        var file = Uniform(Grey(grey), width, height);
        Assert.Equal(Convert.FromHexString(scanHex.Replace(" ", "")), Scan(file));
        Assert.Equal(length, file.Length);
    }

    [Fact]
    public void Header_IsTheSameSegmentsForEveryPicture_WithTheSizeInTheFrameHeader()
    {
        var file = Uniform(Grey(9), 300, 2);
        Assert.Equal(Convert.FromHexString("FFD8"), file[0..2]);
        // APP0: length 16, "JFIF\0", version 1.1, aspect ratio 1:1, no thumbnail.
        Assert.Equal(Convert.FromHexString("FFE000104A46494600010100000100010000"), file[2..20]);
        // DQT: length 132, table 0 then table 1, 64 bytes each.
        Assert.Equal(Convert.FromHexString("FFDB008400"), file[20..25]);
        Assert.Equal(1, file[89]);
        // SOF0: length 17, 8-bit, height 2, width 300 (0x012C), three components at 1×1 sampling,
        // Y on quantiser 0, Cb and Cr on quantiser 1.
        Assert.Equal(Convert.FromHexString("FFC00011080002012C03011100021101031101"), file[154..173]);
        // DHT: length 418, the four tables in the order DC 0, AC 0, DC 1, AC 1.
        Assert.Equal(Convert.FromHexString("FFC401A2"), file[173..177]);
        Assert.Equal(0x00, file[177]);
        Assert.Equal(0x10, file[177 + 1 + 16 + 12]);
        Assert.Equal(0x01, file[177 + 2 * (1 + 16) + 12 + 162]);
        Assert.Equal(0x11, file[177 + 3 * (1 + 16) + 2 * 12 + 162]);
        // SOS: length 12, Y with tables 0/0, Cb and Cr with 1/1, coefficients 0 to 63.
        Assert.Equal(Convert.FromHexString("FFDA000C03010002110311003F00"), file[593..607]);
    }

    // ---------------------------------------------------------------- quantisation

    // The standard's luminance and chrominance tables read along the zig-zag path, as a file holds
    // them: row 1 of the luminance table is 16 11 10 16 24 40 51 61 and column 1 is 16 12 14 14 ...,
    // so the path starts 16 (0,0), 11 (0,1), 12 (1,0), 14 (2,0), 12 (1,1), 10 (0,2), 16 (0,3) ...
    private static readonly byte[] LuminanceZigZag =
    {
        16, 11, 12, 14, 12, 10, 16, 14, 13, 14, 18, 17, 16, 19, 24, 40,
        26, 24, 22, 22, 24, 49, 35, 37, 29, 40, 58, 51, 61, 60, 57, 51,
        56, 55, 64, 72, 92, 78, 64, 68, 87, 69, 55, 56, 80, 109, 81, 87,
        95, 98, 103, 104, 103, 62, 77, 113, 121, 112, 100, 120, 92, 101, 103, 99,
    };

    private static readonly byte[] ChrominanceZigZag =
    {
        17, 18, 18, 24, 21, 24, 47, 26, 26, 47, 99, 66, 56, 66, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    };

    private static (byte[] Luminance, byte[] Chrominance) QuantTables(byte[] file) => (file[25..89], file[90..154]);

    public static TheoryData<float, int, string> Qualities => new()
    {
        // quality, scale in percent, what the tables become
        { 50, 100, "printed" },
        { 100, 0, "ones" },
        { 150, 0, "ones" },
        { 1, 5000, "255" },
        { 0.5f, 5000, "255" },
        { 0, 5000, "255" },
        { -5, 5000, "255" },
        { float.NaN, 5000, "255" },
        { float.NegativeInfinity, 5000, "255" },
        { 75, 50, "halved" },
    };

    [Theory]
    [MemberData(nameof(Qualities))]
    public void Quality_ScalesTheStandardTables_InZigZagOrder(float quality, int scale, string expected)
    {
        var encoder = new JPGEncoder(new[] { Color.Black }, 1, 1, quality);
        Assert.Equal(scale, encoder.ScaleFactorPercent);
        encoder.doEncoding();
        var (luminance, chrominance) = QuantTables(encoder.GetBytes());
        switch (expected)
        {
            case "printed":
                Assert.Equal(LuminanceZigZag, luminance);
                Assert.Equal(ChrominanceZigZag, chrominance);
                break;
            case "ones":
                Assert.All(luminance.Concat(chrominance), q => Assert.Equal(1, q));
                break;
            case "255":
                Assert.All(luminance.Concat(chrominance), q => Assert.Equal(255, q));
                break;
            case "halved":
                // floor((q × 50 + 50) / 100): 16 → 8, 11 → 6, 99 → 50.
                Assert.Equal(LuminanceZigZag.Select(q => (byte)((q * 50 + 50) / 100)), luminance);
                Assert.Equal(ChrominanceZigZag.Select(q => (byte)((q * 50 + 50) / 100)), chrominance);
                Assert.Equal(new byte[] { 8, 6, 6, 7 }, luminance[..4]);
                break;
        }
    }

    // ---------------------------------------------------------------- Huffman codes

    public static TheoryData<string> CodeTables => new() { "K.3", "K.4", "K.5", "K.6" };

    private static (string Column, Func<JPGEncoder, BitString[]> Built, int FileIndex) Table(string name) => name switch
    {
        "K.3" => (JpegStandardTables.LuminanceDc, e => e.LuminanceDcCodes, 0),
        "K.5" => (JpegStandardTables.LuminanceAc, e => e.LuminanceAcCodes, 1),
        "K.4" => (JpegStandardTables.ChrominanceDc, e => e.ChrominanceDcCodes, 2),
        _ => (JpegStandardTables.ChrominanceAc, e => e.ChrominanceAcCodes, 3),
    };

    [Theory]
    [MemberData(nameof(CodeTables))]
    public void BuiltCodes_AreTheStandardsCodeWords_SymbolBySymbol(string name)
    {
        var (column, built, _) = Table(name);
        var encoder = new JPGEncoder(new[] { Color.Black }, 1, 1, 50);
        encoder.doEncoding();
        var codes = built(encoder);
        var rows = JpegStandardTables.Rows(column).ToList();
        Assert.Equal(name is "K.3" or "K.4" ? 12 : 162, rows.Count);
        foreach (var (symbol, code) in rows)
            Assert.True(code == codes[symbol].ToString(), $"{name} symbol 0x{symbol:X2}: standard {code}, built {codes[symbol]}");
        // Symbols the table does not list have no code.
        var listed = rows.Select(r => r.Symbol).ToHashSet();
        for (var s = 0; s < 256; s++)
            if (!listed.Contains(s)) Assert.Equal(0, codes[s].len);
    }

    [Theory]
    [MemberData(nameof(CodeTables))]
    public void FileTables_GiveTheStandardsCodeWords(string name)
    {
        // A decoder builds its codes from the counts and symbols in the file: do the same here
        // (within each length the codes count up; the next length doubles) and compare.
        var (column, _, index) = Table(name);
        var file = Uniform(Grey(1), 1, 1);
        var at = 177;
        for (var t = 0; t < index; t++) at += 1 + 16 + CountSymbols(file, at);
        var counts = file[(at + 1)..(at + 17)];
        var symbols = file[(at + 17)..(at + 17 + CountSymbols(file, at))];
        var fromFile = new Dictionary<int, string>();
        int code = 0, next = 0;
        for (var length = 1; length <= 16; length++, code *= 2)
        for (var j = 0; j < counts[length - 1]; j++, code++, next++)
            fromFile[symbols[next]] = Convert.ToString(code, 2).PadLeft(length, '0');
        Assert.Equal(JpegStandardTables.Rows(column).ToDictionary(r => r.Symbol, r => r.Code), fromFile);
    }

    private static int CountSymbols(byte[] file, int tableStart) => file[(tableStart + 1)..(tableStart + 17)].Sum(b => b);

    // ---------------------------------------------------------------- edges and refusals

    [Fact]
    public void TenByTen_IsFourBlocks_WhoseRightAndBottomEdgesRepeatTheLastColumnAndRow()
    {
        // A picture with no two pixels alike, and the same picture grown to 16 × 16 by hand,
        // repeating its last column to the right and its bottom row downward: their scans must be
        // equal, and only the frame header's size differs.
        static Color At(int x, int yFromTop) => Color.FromBytes((byte)(x * 23 + yFromTop * 3), (byte)(yFromTop * 25), (byte)((x * 7 + yFromTop * 11) % 256));
        var small = new Color[100];
        for (var y = 0; y < 10; y++)
        for (var x = 0; x < 10; x++)
            small[(9 - y) * 10 + x] = At(x, y);
        var grown = new Color[256];
        for (var y = 0; y < 16; y++)
        for (var x = 0; x < 16; x++)
            grown[(15 - y) * 16 + x] = At(Math.Min(x, 9), Math.Min(y, 9));
        var a = Encode(small, 10, 10, 80);
        var b = Encode(grown, 16, 16, 80);
        Assert.Equal(Scan(b), Scan(a));
        Assert.Equal(new byte[] { 0, 10, 0, 10 }, a[159..163]);
        Assert.Equal(new byte[] { 0, 16, 0, 16 }, b[159..163]);
        // Four blocks, not one: the scan differs from that of the top-left 8 × 8 alone.
        var corner = new Color[64];
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++)
            corner[(7 - y) * 8 + x] = At(x, y);
        Assert.True(Scan(Encode(corner, 8, 8, 80)).Length < Scan(a).Length);
    }

    public static TheoryData<string, int, int, int, string> Refusals => new()
    {
        // case, colours given, width, height, the word the error names
        { "negative width", 0, -1, 4, "-1×4" },
        { "negative height", 0, 4, -8, "4×-8" },
        { "width above 65535", 65536, 65536, 1, "65536×1" },
        { "height above 65535", 65536, 1, 65536, "1×65536" },
        { "too few colours", 15, 4, 4, "16 colours" },
        { "area past int range", 1, 65535, 65535, "4294836225 colours" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Construction_RefusesImpossiblePictures_WithAClearError(string @case, int given, int width, int height, string named)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => new JPGEncoder(new Color[given], width, height, 50));
        Assert.True(e.Message.Contains(named), $"{@case}: \"{e.Message}\" does not name {named}");
    }

    [Fact]
    public void Construction_RefusesAMissingPicture_AndAnImageTooWide()
    {
        Assert.Throws<ArgumentNullException>(() => new JPGEncoder(null!, 1, 1, 50));
        Assert.Throws<ArgumentNullException>(() => new JPGEncoder((RgbImage)null!, 50));
        Assert.Throws<ArgumentOutOfRangeException>(() => new JPGEncoder(new RgbImage(65536, 1), 50));
        // The largest side there is still fits.
        var edge = new JPGEncoder(new RgbImage(65535, 1), 50);
        edge.doEncoding();
        Assert.Equal(new byte[] { 0, 1, 0xFF, 0xFF }, edge.GetBytes()[159..163]);
    }

    [Fact]
    public void Channels_OutsideZeroToOne_AndNaN_AreClampedBeforeCoding()
    {
        // Unclamped, 2.0 would ask for DC categories the tables lack and −3 for values past the
        // magnitude tables; clamped, the files equal those of the in-range colours.
        var wild = new[] { new Color(float.NaN, -3f, 2f), new Color(1.5f, float.PositiveInfinity, float.NegativeInfinity) };
        var tame = new[] { new Color(0, 0, 1), new Color(1, 1, 0) };
        Assert.Equal(Encode(tame, 2, 1), Encode(wild, 2, 1));
    }

    [Fact]
    public void GetBytes_BeforeEncoding_LogsAndAnswersOneZeroByte()
    {
        var encoder = new JPGEncoder(new[] { Color.White }, 1, 1, 50);
        using var log = new LogCapture();
        Assert.Equal(new byte[] { 0 }, encoder.GetBytes());
        Assert.False(encoder.IsDone);
        Assert.Contains((LogLevel.Error, "JPEGEncoder not complete, cannot get bytes!"), log.Lines);
    }

    [Fact]
    public void SecondEncoding_IsRefused_AndTheFirstFileStaysReadable()
    {
        var encoder = new JPGEncoder(new[] { Grey(205) }, 1, 1, 50);
        encoder.doEncoding();
        var first = encoder.GetBytes();
        using var log = new LogCapture();
        encoder.doEncoding();
        Assert.True(encoder.IsDone);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("encoded its picture already"));
        var again = encoder.GetBytes();
        Assert.Equal(first, again);
        Assert.NotSame(first, again);
        Assert.Equal(612, again.Length);
    }

    [Fact]
    public void ImageConstructor_ReadsTheImageBottomRowFirst_AsItHoldsIt()
    {
        // A 1 × 2 image, grey 205 on top of black, holds the black pixel first; the same colours
        // given in that order make the same file, and in the other order (black on top) another.
        var image = new RgbImage(1, 2);
        image.SetPixel(0, 1, Grey(205));
        image.SetPixel(0, 0, Color.Black);
        var fromImage = new JPGEncoder(image, 50);
        fromImage.doEncoding();
        var colors = new[] { Color.Black, Grey(205) };
        Assert.Equal(Encode(colors, 1, 2), fromImage.GetBytes());
        Assert.NotEqual(Encode(colors.Reverse().ToArray(), 1, 2), fromImage.GetBytes());
    }

    // ---------------------------------------------------------------- round trip through another decoder

    /// <summary>Pictures drawn top row first, as files and decoders hold them.</summary>
    public static TheoryData<string> Pictures => new() { "horizontal gradient", "diagonal gradient", "photo-like" };

    private static (int W, int H, byte[] Rgb) Draw(string picture)
    {
        const int w = 320, h = 240;
        var rgb = new byte[w * h * 3];
        var noise = new Random(31);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            double r, g, b;
            switch (picture)
            {
                case "horizontal gradient":
                    (r, g, b) = (x * 255.0 / (w - 1), 255 - x * 255.0 / (w - 1), 96);
                    break;
                case "diagonal gradient":
                    (r, g, b) = ((x + y) * 255.0 / (w + h - 2), y * 255.0 / (h - 1), 255 - (x + y) * 255.0 / (w + h - 2));
                    break;
                default:
                {
                    // Sky fading to the horizon, a soft sun, rolling hills with a hard skyline,
                    // a lighter path across them and a little grain everywhere.
                    var horizon = 150 + 18 * Math.Sin(x / 37.0) + 7 * Math.Sin(x / 11.0 + 1);
                    if (y < horizon)
                    {
                        (r, g, b) = (90 + y * 0.5, 140 + y * 0.45, 230 - y * 0.2);
                        var sun = Math.Sqrt((x - 240) * (x - 240) + (y - 60) * (y - 60));
                        var glow = Math.Clamp(1.4 - sun / 30.0, 0, 1);
                        (r, g, b) = (r + (255 - r) * glow, g + (235 - g) * glow, b + (170 - b) * glow);
                    }
                    else
                    {
                        var depth = (y - horizon) / (h - horizon);
                        (r, g, b) = (60 + 40 * depth, 120 + 50 * depth + 12 * Math.Sin(x / 5.0 + y / 7.0), 50 + 20 * depth);
                        if (Math.Abs(x - 160 - (y - 150) * 0.8) < 6 + depth * 20) (r, g, b) = (196, 170, 120);
                    }
                    var grain = noise.Next(-5, 6);
                    (r, g, b) = (r + grain, g + grain, b + grain);
                    break;
                }
            }
            var i = (y * w + x) * 3;
            rgb[i] = (byte)Math.Clamp(Math.Round(r), 0, 255);
            rgb[i + 1] = (byte)Math.Clamp(Math.Round(g), 0, 255);
            rgb[i + 2] = (byte)Math.Clamp(Math.Round(b), 0, 255);
        }
        return (w, h, rgb);
    }

    private static Color[] BottomUp(int w, int h, byte[] rgbTopDown)
    {
        var colors = new Color[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 3;
            colors[(h - 1 - y) * w + x] = Color.FromBytes(rgbTopDown[i], rgbTopDown[i + 1], rgbTopDown[i + 2]);
        }
        return colors;
    }

    internal static double Psnr(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        double sum = 0;
        for (var i = 0; i < a.Length; i++)
        {
            double d = a[i] - b[i];
            sum += d * d;
        }
        var mse = sum / a.Length;
        return mse == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / mse);
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void RoundTrip_ThroughAnotherDecoder_KeepsThePicture_AtQuality75(string picture)
    {
        var (w, h, rgb) = Draw(picture);
        var file = Encode(BottomUp(w, h, rgb), w, h, 75);
        var decoded = ImageResult.FromMemory(file, ColorComponents.RedGreenBlue);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        var psnr = Psnr(rgb, decoded.Data);
        // Seen here: horizontal gradient 47.1 dB, diagonal gradient 46.6 dB, photo-like 35.9 dB.
        Assert.True(psnr >= 30, $"{picture}: PSNR {psnr:F1} dB");
    }

    [Fact]
    public void RoundTrip_KeepsARedTopLeftCornerAtTheTopLeft()
    {
        const int w = 64, h = 48;
        var rgb = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var red = x < 16 && y < 16;
            var i = (y * w + x) * 3;
            (rgb[i], rgb[i + 1], rgb[i + 2]) = red ? ((byte)230, (byte)20, (byte)20) : ((byte)20, (byte)40, (byte)200);
        }
        var decoded = ImageResult.FromMemory(Encode(BottomUp(w, h, rgb), w, h, 75), ColorComponents.RedGreenBlue).Data;
        (int R, int G, int B) At(int x, int y) => (decoded[(y * w + x) * 3], decoded[(y * w + x) * 3 + 1], decoded[(y * w + x) * 3 + 2]);
        foreach (var (x, y) in new[] { (4, 4), (11, 3) })
            Assert.True(At(x, y).R > 180 && At(x, y).B < 80, $"({x}, {y}) from the top-left is {At(x, y)}, not red");
        foreach (var (x, y) in new[] { (w - 5, 4), (4, h - 5), (w - 5, h - 5) })
            Assert.True(At(x, y).B > 150 && At(x, y).R < 80, $"({x}, {y}) is {At(x, y)}, not blue");
    }
}
