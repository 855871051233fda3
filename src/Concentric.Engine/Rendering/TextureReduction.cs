namespace Concentric.Engine.Rendering;

/// <summary>
/// How much smaller than painted a texture can be kept without showing less: the art is painted at
/// more texels per design unit than most windows have pixels, and filling every pixel from a texture
/// several times larger than what shows of it is most of a frame's cost under a software renderer,
/// and its copy most of the memory. A texture is kept at 1/factor of its size, the factor the largest
/// power of two that still leaves at least one texel for each pixel of the largest picture the game
/// can be drawn at (the largest window the displays allow, or a screenshot at the design size).
/// </summary>
public static class TextureReduction
{
    /// <summary>Pixels per design unit of a screenshot (made at the design size).</summary>
    public const float CapturePixelsPerUnit = 1f;

    /// <summary>The most a texture is reduced by: beyond that, small sprites lose their shape.</summary>
    public const int MostFactor = 4;

    /// <summary>
    /// The factor for art painted at <paramref name="texelsPerUnit"/> texels per design unit when the
    /// game is drawn at no more than <paramref name="mostPixelsPerUnit"/> pixels per unit.
    /// </summary>
    public static int For(float texelsPerUnit, float mostPixelsPerUnit)
    {
        var most = MathF.Max(mostPixelsPerUnit, CapturePixelsPerUnit);
        if (!float.IsFinite(most) || !float.IsFinite(texelsPerUnit) || texelsPerUnit <= 0) return 1;
        var factor = 1;
        while (factor < MostFactor && texelsPerUnit / (factor * 2) >= most) factor *= 2;
        return factor;
    }

    /// <summary>The most pixels per design unit any of these surfaces (width × height) shows the design area at.</summary>
    public static float MostPixelsPerUnit(ReadOnlySpan<(int Width, int Height)> surfaces)
    {
        var most = 0f;
        foreach (var (w, h) in surfaces)
            if (w > 0 && h > 0) most = MathF.Max(most, Letterbox.Of(w, h).Scale);
        return most;
    }
}
