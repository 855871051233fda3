using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>Colour arithmetic shared by the painters.</summary>
internal static class Tone
{
    /// <summary>Mixes a colour toward white by <paramref name="k"/> (0..1).</summary>
    public static SKColor Lighten(SKColor c, float k) => Mix(c, SKColors.White, k);

    /// <summary>Mixes a colour toward black by <paramref name="k"/> (0..1).</summary>
    public static SKColor Darken(SKColor c, float k) => Mix(c, SKColors.Black, k);

    public static SKColor Mix(SKColor a, SKColor b, float k)
    {
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(L(a.Red, b.Red, k), L(a.Green, b.Green, k), L(a.Blue, b.Blue, k), L(a.Alpha, b.Alpha, k));
    }

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255), 0, 255));

    /// <summary>Perceived lightness 0..1.</summary>
    public static float Luma(SKColor c) => (0.2126f * c.Red + 0.7152f * c.Green + 0.0722f * c.Blue) / 255f;

    /// <summary>The same hue and saturation with its brightness raised to at least <paramref name="minValue"/>.</summary>
    public static SKColor Brighten(SKColor c, float minValue)
    {
        c.ToHsv(out var h, out var s, out var v);
        return SKColor.FromHsv(h, s, Math.Max(v, minValue * 100f), c.Alpha);
    }
}
