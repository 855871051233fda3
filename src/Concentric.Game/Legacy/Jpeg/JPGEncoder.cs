using Concentric.Engine.Diagnostics;
using Concentric.Engine.Rendering;

namespace Concentric.Game.Legacy;

/// <summary>
/// Writes a picture as a baseline JPEG file with a JFIF header: Y, Cb and Cr at full resolution
/// (one 8×8 block of each per unit), the standard's example Huffman tables and its example
/// quantisation tables scaled by a quality from 1 to 100. Build it with the picture, run
/// <see cref="doEncoding"/> once, then read the file with <see cref="GetBytes"/>.
/// </summary>
/// <remarks>
/// The arithmetic is single precision throughout and the order of every sum is fixed, because the
/// bytes depend on it: the same picture gives the same file on every machine.
/// </remarks>
public sealed class JPGEncoder
{
    /// <summary>The largest width or height the frame header can hold.</summary>
    public const int MaxSide = 65535;

    // For each coefficient in row-major order, its place in the zig-zag sequence.
    private static readonly int[] ZigZagOrder =
    {
         0,  1,  5,  6, 14, 15, 27, 28,
         2,  4,  7, 13, 16, 26, 29, 42,
         3,  8, 12, 17, 25, 30, 41, 43,
         9, 11, 18, 24, 31, 40, 44, 53,
        10, 19, 23, 32, 39, 45, 52, 54,
        20, 22, 33, 38, 46, 51, 55, 60,
        21, 34, 37, 47, 50, 56, 59, 61,
        35, 36, 48, 49, 57, 58, 62, 63,
    };

    // The example quantisation tables, row-major: luminance, then chrominance.
    private static readonly int[] LuminanceQuant =
    {
        16, 11, 10, 16,  24,  40,  51,  61,
        12, 12, 14, 19,  26,  58,  60,  55,
        14, 13, 16, 24,  40,  57,  69,  56,
        14, 17, 22, 29,  51,  87,  80,  62,
        18, 22, 37, 56,  68, 109, 103,  77,
        24, 35, 55, 64,  81, 104, 113,  92,
        49, 64, 78, 87, 103, 121, 120, 101,
        72, 92, 95, 98, 112, 100, 103,  99,
    };

    private static readonly int[] ChrominanceQuant =
    {
        17, 18, 24, 47, 99, 99, 99, 99,
        18, 21, 26, 66, 99, 99, 99, 99,
        24, 26, 56, 99, 99, 99, 99, 99,
        47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99,
    };

    // The example Huffman tables: for each, the number of codes of each length 1 to 16 (after an
    // unused 0) and the symbols in order of their codes.
    private static readonly int[] DcLuminanceCounts = { 0, 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 };
    private static readonly int[] DcLuminanceValues = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
    private static readonly int[] DcChrominanceCounts = { 0, 0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 };
    private static readonly int[] DcChrominanceValues = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    private static readonly int[] AcLuminanceCounts = { 0, 0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d };
    private static readonly int[] AcLuminanceValues =
    {
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12,
        0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08,
        0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16,
        0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39,
        0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59,
        0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79,
        0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98,
        0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6,
        0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4,
        0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea,
        0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    };

    private static readonly int[] AcChrominanceCounts = { 0, 0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77 };
    private static readonly int[] AcChrominanceValues =
    {
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21,
        0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91,
        0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34,
        0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38,
        0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48,
        0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58,
        0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68,
        0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78,
        0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96,
        0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5,
        0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4,
        0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3,
        0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2,
        0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9,
        0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    };

    private readonly int[] ZigZag = ZigZagOrder;
    private readonly int[] YTable = new int[64];
    private readonly int[] UVTable = new int[64];
    private readonly float[] fdtbl_Y = new float[64];
    private readonly float[] fdtbl_UV = new float[64];
    private BitString[] YDC_HT = new BitString[256];
    private BitString[] UVDC_HT = new BitString[256];
    private BitString[] YAC_HT = new BitString[256];
    private BitString[] UVAC_HT = new BitString[256];
    private readonly int[] std_dc_luminance_nrcodes = DcLuminanceCounts;
    private readonly int[] std_dc_luminance_values = DcLuminanceValues;
    private readonly int[] std_ac_luminance_nrcodes = AcLuminanceCounts;
    private readonly int[] std_ac_luminance_values = AcLuminanceValues;
    private readonly int[] std_dc_chrominance_nrcodes = DcChrominanceCounts;
    private readonly int[] std_dc_chrominance_values = DcChrominanceValues;
    private readonly int[] std_ac_chrominance_nrcodes = AcChrominanceCounts;
    private readonly int[] std_ac_chrominance_values = AcChrominanceValues;
    private readonly BitString[] bitcode = new BitString[65535];
    private readonly int[] category = new int[65535];
    private int bytenew;
    private int bytepos = 7;
    private ByteArrayTool byteout = new();
    private readonly int[] DU = new int[64];
    private readonly float[] YDU = new float[64];
    private readonly float[] UDU = new float[64];
    private readonly float[] VDU = new float[64];
    private bool isDone;
    private BitmapData? image;
    private readonly int sf;

    /// <summary>
    /// An encoder for width × height colours, bottom row first. Refuses (with an exception that
    /// says why) a negative size, a side above <see cref="MaxSide"/> and too few colours.
    /// </summary>
    public JPGEncoder(Color[] colors, int width, int height, float quality)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckSize(width, height);
        if (colors.Length < (long)width * height)
            throw new ArgumentException($"a {width}×{height} picture needs {(long)width * height} colours, {colors.Length} were given", nameof(colors));
        image = new BitmapData(colors, width, height);
        sf = ScaleFactor(quality);
    }

    /// <summary>An encoder for an image of the engine, taken in its own row order (bottom row first).</summary>
    public JPGEncoder(RgbImage texture, float quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        CheckSize(texture.Width, texture.Height);
        image = new BitmapData(texture);
        sf = ScaleFactor(quality);
    }

    /// <summary>Whether the file is complete; <see cref="GetBytes"/> answers a single 0 byte until it is.</summary>
    public bool IsDone => isDone;

    /// <summary>The scale of the quantisers in percent of the example tables.</summary>
    internal int ScaleFactorPercent => sf;

    internal BitString[] LuminanceDcCodes => YDC_HT;
    internal BitString[] ChrominanceDcCodes => UVDC_HT;
    internal BitString[] LuminanceAcCodes => YAC_HT;
    internal BitString[] ChrominanceAcCodes => UVAC_HT;

    private static void CheckSize(int width, int height)
    {
        if (width < 0 || height < 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"a JPEG picture is 0 to {MaxSide} pixels a side, not {width}×{height}");
    }

    private static int ScaleFactor(float quality)
    {
        // Below 1 (NaN included) the quantisers are all at their coarsest already, and tiny
        // qualities would overflow the scale; above 100 they cannot get finer.
        if (!(quality >= 1f)) quality = 1f;
        if (quality > 100f) quality = 100f;
        return quality < 50f ? (int)(5000f / quality) : (int)(200f - quality * 2f);
    }

    /// <summary>Builds the tables and encodes the picture; on return the file is complete. An encoder encodes once.</summary>
    public void doEncoding()
    {
        if (image is null)
        {
            // The picture was let go after the first encoding; its file stays readable.
            Log.Error("JPEGEncoder has encoded its picture already; make a new encoder for another");
            return;
        }
        isDone = false;
        initHuffmanTbl();
        initCategoryfloat();
        initQuantTables(sf);
        encode();
        isDone = true;
        image = null;
    }

    /// <summary>The whole file as a new array; before the encoding is complete, an error in the log and a single 0 byte.</summary>
    public byte[] GetBytes()
    {
        if (!isDone)
        {
            Log.Error("JPEGEncoder not complete, cannot get bytes!");
            return new byte[1];
        }
        return byteout.GetAllBytes();
    }

    private void initQuantTables(int scale)
    {
        for (var i = 0; i < 64; i++)
        {
            YTable[ZigZag[i]] = Quantiser(LuminanceQuant[i], scale);
            UVTable[ZigZag[i]] = Quantiser(ChrominanceQuant[i], scale);
        }
        // The forward transform leaves each coefficient scaled by 8 and by the factors below;
        // one multiplier per coefficient undoes that and divides by its quantiser.
        Span<float> aan = stackalloc float[8];
        aan[0] = 1f;
        for (var k = 1; k < 8; k++) aan[k] = MathF.Cos(k * MathF.PI / 16f) * MathF.Sqrt(2f);
        var i2 = 0;
        for (var row = 0; row < 8; row++)
        for (var col = 0; col < 8; col++, i2++)
        {
            fdtbl_Y[i2] = 1f / (YTable[ZigZag[i2]] * aan[row] * aan[col] * 8f);
            fdtbl_UV[i2] = 1f / (UVTable[ZigZag[i2]] * aan[row] * aan[col] * 8f);
        }
    }

    private static int Quantiser(int value, int scale)
    {
        var t = (int)MathF.Floor((value * scale + 50f) / 100f);
        return t < 1 ? 1 : t > 255 ? 255 : t;
    }

    private void initHuffmanTbl()
    {
        YDC_HT = computeHuffmanTbl(std_dc_luminance_nrcodes, std_dc_luminance_values);
        UVDC_HT = computeHuffmanTbl(std_dc_chrominance_nrcodes, std_dc_chrominance_values);
        YAC_HT = computeHuffmanTbl(std_ac_luminance_nrcodes, std_ac_luminance_values);
        UVAC_HT = computeHuffmanTbl(std_ac_chrominance_nrcodes, std_ac_chrominance_values);
    }

    /// <summary>Canonical codes: within each length the codes count up in the symbols' order; the next length doubles the code.</summary>
    private static BitString[] computeHuffmanTbl(int[] nrcodes, int[] values)
    {
        var table = new BitString[256];
        int code = 0, position = 0;
        for (var length = 1; length <= 16; length++)
        {
            for (var j = 0; j < nrcodes[length]; j++)
            {
                table[values[position]] = new BitString(length, code);
                position++;
                code++;
            }
            code *= 2;
        }
        return table;
    }

    /// <summary>For every value from −32767 to 32767 (but 0), its bit count and the bits that send it.</summary>
    private void initCategoryfloat()
    {
        int low = 1, high = 2;
        for (var cat = 1; cat <= 15; cat++)
        {
            for (var v = low; v < high; v++)
            {
                category[32767 + v] = cat;
                bitcode[32767 + v] = new BitString(cat, v);
            }
            for (var v = -(high - 1); v <= -low; v++)
            {
                category[32767 + v] = cat;
                bitcode[32767 + v] = new BitString(cat, v + high - 1);
            }
            low <<= 1;
            high <<= 1;
        }
    }

    private void encode()
    {
        var picture = image!;
        byteout = new ByteArrayTool();
        bytenew = 0;
        bytepos = 7;
        writeWord(0xFFD8);
        writeAPP0();
        writeDQT();
        writeSOF0(picture.width, picture.height);
        writeDHT();
        writeSOS();

        bytenew = 0;
        bytepos = 7;
        int dcY = 0, dcU = 0, dcV = 0;
        for (var ypos = 0; ypos < picture.height; ypos += 8)
        for (var xpos = 0; xpos < picture.width; xpos += 8)
        {
            RGB2YUV(picture, xpos, ypos);
            dcY = processDU(YDU, fdtbl_Y, dcY, YDC_HT, YAC_HT);
            dcU = processDU(UDU, fdtbl_UV, dcU, UVDC_HT, UVAC_HT);
            dcV = processDU(VDU, fdtbl_UV, dcV, UVDC_HT, UVAC_HT);
        }

        // Fill the last byte with one-bits; with no bit pending that is a whole 0xFF byte, stuffed.
        writeBits(new BitString(bytepos + 1, (1 << (bytepos + 1)) - 1));
        writeWord(0xFFD9);
        isDone = true;
    }

    /// <summary>Fills the three sample blocks from the 8×8 pixels whose top-left corner is (xpos, ypos) counted from the picture's top.</summary>
    private void RGB2YUV(BitmapData picture, int xpos, int ypos)
    {
        var k = 0;
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++, k++)
        {
            // Rows are held bottom-up; blocks run top-down.
            var c = picture.getPixelColor(xpos + x, picture.height - 1 - (ypos + y));
            var r = Channel(c.R) * 255f;
            var g = Channel(c.G) * 255f;
            var b = Channel(c.B) * 255f;
            YDU[k] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
            UDU[k] = -0.16874f * r - 0.33126f * g + 0.5f * b;
            VDU[k] = 0.5f * r - 0.41869f * g - 0.08131f * b;
        }
    }

    // Out-of-range channels would ask for codes the tables do not have; NaN counts as 0.
    private static float Channel(float c) => c >= 0f ? c <= 1f ? c : 1f : 0f;

    /// <summary>The scaled forward DCT of a block in place, rows then columns, then each coefficient quantised (halves to even).</summary>
    private static void fDCTQuant(float[] data, float[] fdtbl)
    {
        for (var p = 0; p < 64; p += 8) Transform(data, p, 1);
        for (var p = 0; p < 8; p++) Transform(data, p, 8);
        for (var i = 0; i < 64; i++) data[i] = MathF.Round(data[i] * fdtbl[i]);
    }

    // One eight-point pass of the scaled transform over data[start], data[start + step], ...
    private static void Transform(float[] data, int start, int step)
    {
        int i0 = start, i1 = start + step, i2 = start + 2 * step, i3 = start + 3 * step;
        int i4 = start + 4 * step, i5 = start + 5 * step, i6 = start + 6 * step, i7 = start + 7 * step;
        var tmp0 = data[i0] + data[i7];
        var tmp7 = data[i0] - data[i7];
        var tmp1 = data[i1] + data[i6];
        var tmp6 = data[i1] - data[i6];
        var tmp2 = data[i2] + data[i5];
        var tmp5 = data[i2] - data[i5];
        var tmp3 = data[i3] + data[i4];
        var tmp4 = data[i3] - data[i4];

        // Even half.
        var tmp10 = tmp0 + tmp3;
        var tmp13 = tmp0 - tmp3;
        var tmp11 = tmp1 + tmp2;
        var tmp12 = tmp1 - tmp2;
        data[i0] = tmp10 + tmp11;
        data[i4] = tmp10 - tmp11;
        var z1 = (tmp12 + tmp13) * 0.707106781f;
        data[i2] = tmp13 + z1;
        data[i6] = tmp13 - z1;

        // Odd half.
        tmp10 = tmp4 + tmp5;
        tmp11 = tmp5 + tmp6;
        tmp12 = tmp6 + tmp7;
        var z5 = (tmp10 - tmp12) * 0.382683433f;
        var z2 = 0.541196100f * tmp10 + z5;
        var z4 = 1.306562965f * tmp12 + z5;
        var z3 = tmp11 * 0.707106781f;
        var z11 = tmp7 + z3;
        var z13 = tmp7 - z3;
        data[i5] = z13 + z2;
        data[i3] = z13 - z2;
        data[i1] = z11 + z4;
        data[i7] = z11 - z4;
    }

    /// <summary>Transforms, quantises and codes one block; answers its DC value, the next block's predictor.</summary>
    private int processDU(float[] block, float[] fdtbl, int dc, BitString[] dcTable, BitString[] acTable)
    {
        fDCTQuant(block, fdtbl);
        for (var k = 0; k < 64; k++) DU[ZigZag[k]] = (int)block[k];

        var diff = DU[0] - dc;
        if (diff == 0)
        {
            writeBits(dcTable[0]);
        }
        else
        {
            writeBits(dcTable[category[32767 + diff]]);
            writeBits(bitcode[32767 + diff]);
        }

        var last = 63;
        while (last > 0 && DU[last] == 0) last--;
        if (last == 0)
        {
            writeBits(acTable[0x00]);
            return DU[0];
        }
        var i = 1;
        while (i <= last)
        {
            var start = i;
            while (DU[i] == 0) i++;
            var zeros = i - start;
            if (zeros >= 16)
            {
                for (var n = 0; n < zeros / 16; n++) writeBits(acTable[0xF0]);
                zeros &= 15;
            }
            var value = DU[i];
            writeBits(acTable[zeros * 16 + category[32767 + value]]);
            writeBits(bitcode[32767 + value]);
            i++;
        }
        if (last != 63) writeBits(acTable[0x00]);
        return DU[0];
    }

    private void writeBits(BitString bits)
    {
        for (var bit = bits.len - 1; bit >= 0; bit--)
        {
            if ((bits.val & (1 << bit)) != 0) bytenew |= 1 << bytepos;
            bytepos--;
            if (bytepos < 0)
            {
                // A 0xFF inside the scan would read as a marker: follow it with a 0.
                writeByte((byte)bytenew);
                if (bytenew == 0xFF) writeByte(0);
                bytenew = 0;
                bytepos = 7;
            }
        }
    }

    private void writeByte(byte value) => byteout.writeByte(value);

    private void writeWord(int value)
    {
        writeByte((byte)((value >> 8) & 0xFF));
        writeByte((byte)(value & 0xFF));
    }

    private void writeAPP0()
    {
        writeWord(0xFFE0);
        writeWord(16);
        writeByte(0x4A); // "JFIF" and its terminating 0
        writeByte(0x46);
        writeByte(0x49);
        writeByte(0x46);
        writeByte(0);
        writeByte(1); // version 1.1
        writeByte(1);
        writeByte(0); // density units: aspect ratio only
        writeWord(1);
        writeWord(1);
        writeByte(0); // no thumbnail
        writeByte(0);
    }

    private void writeDQT()
    {
        writeWord(0xFFDB);
        writeWord(132);
        writeByte(0);
        for (var i = 0; i < 64; i++) writeByte((byte)YTable[i]);
        writeByte(1);
        for (var i = 0; i < 64; i++) writeByte((byte)UVTable[i]);
    }

    private void writeSOF0(int width, int height)
    {
        writeWord(0xFFC0);
        writeWord(17);
        writeByte(8);
        writeWord(height);
        writeWord(width);
        writeByte(3);
        writeByte(1); // Y: full resolution, quantiser 0
        writeByte(0x11);
        writeByte(0);
        writeByte(2); // Cb: full resolution, quantiser 1
        writeByte(0x11);
        writeByte(1);
        writeByte(3); // Cr: the same
        writeByte(0x11);
        writeByte(1);
    }

    private void writeDHT()
    {
        writeWord(0xFFC4);
        writeWord(0x01A2);
        WriteHuffmanTable(0x00, std_dc_luminance_nrcodes, std_dc_luminance_values);
        WriteHuffmanTable(0x10, std_ac_luminance_nrcodes, std_ac_luminance_values);
        WriteHuffmanTable(0x01, std_dc_chrominance_nrcodes, std_dc_chrominance_values);
        WriteHuffmanTable(0x11, std_ac_chrominance_nrcodes, std_ac_chrominance_values);
    }

    private void WriteHuffmanTable(int classAndId, int[] nrcodes, int[] values)
    {
        writeByte((byte)classAndId);
        for (var i = 1; i <= 16; i++) writeByte((byte)nrcodes[i]);
        foreach (var v in values) writeByte((byte)v);
    }

    private void writeSOS()
    {
        writeWord(0xFFDA);
        writeWord(12);
        writeByte(3);
        writeByte(1); // Y with DC table 0, AC table 0
        writeByte(0);
        writeByte(2); // Cb and Cr with DC table 1, AC table 1
        writeByte(0x11);
        writeByte(3);
        writeByte(0x11);
        writeByte(0); // spectral selection 0..63, no successive approximation
        writeByte(0x3F);
        writeByte(0);
    }
}
