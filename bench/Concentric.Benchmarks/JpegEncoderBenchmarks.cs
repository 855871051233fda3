using BenchmarkDotNet.Attributes;
using Concentric.Engine.Rendering;
using Concentric.Game.Legacy;

namespace Concentric.Benchmarks;

/// <summary>
/// Encoding one captured frame of the design size (720 × 1280) as a JPEG file: from the engine's
/// image, as a screenshot is, and from a colour array already in the picture's order.
/// </summary>
[MemoryDiagnoser]
public class JpegEncoderBenchmarks
{
    private const int Width = 720, Height = 1280;
    private RgbImage _frame = null!;
    private Color[] _colors = null!;

    /// <summary>20 is the screenshot tool's quality, 75 a usual one, 100 the finest (every quantiser 1).</summary>
    [Params(20, 75, 100)]
    public int Quality { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Something like a game frame: a dark gradient, rings of colour with hard edges, a band of
        // fine detail like text, and a little grain.
        _frame = new RgbImage(Width, Height);
        var random = new Random(7);
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var r = 30 + y * 40 / Height;
            var g = 30 + x * 30 / Width;
            var b = 80 + y * 60 / Height;
            var dx = x % 240 - 120;
            var dy = y % 240 - 120;
            var d = Math.Sqrt(dx * dx + dy * dy);
            if (d is > 60 and < 90) (r, g, b) = ((x / 240 * 90 + 120) % 256, (y / 240 * 70 + 60) % 256, 200);
            if (y is > 1000 and < 1060 && (x / 3 + y / 4) % 5 < 2) (r, g, b) = (240, 240, 240);
            var grain = random.Next(-3, 4);
            var i = (y * Width + x) * 3;
            _frame.Pixels[i] = (byte)Math.Clamp(r + grain, 0, 255);
            _frame.Pixels[i + 1] = (byte)Math.Clamp(g + grain, 0, 255);
            _frame.Pixels[i + 2] = (byte)Math.Clamp(b + grain, 0, 255);
        }
        _colors = _frame.GetPixels();
    }

    [Benchmark(Baseline = true)]
    public int EncodeImage()
    {
        var encoder = new JPGEncoder(_frame, Quality);
        encoder.doEncoding();
        return encoder.GetBytes().Length;
    }

    [Benchmark]
    public int EncodeColors()
    {
        var encoder = new JPGEncoder(_colors, Width, Height, Quality);
        encoder.doEncoding();
        return encoder.GetBytes().Length;
    }
}
