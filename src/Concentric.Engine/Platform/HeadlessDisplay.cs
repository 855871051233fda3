using Concentric.Engine.Rendering;

namespace Concentric.Engine.Platform;

/// <summary>A picture in memory (RGBA, top row first) that tests paint; doubles as a render target without a device.</summary>
public sealed class HeadlessSurface : IRenderTarget
{
    public HeadlessSurface(int width, int height)
    {
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
        Fill(new TexelRect(0, 0, width, height), Color.Black);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Red, green, blue, alpha of each pixel, top row first.</summary>
    public byte[] Rgba { get; }

    /// <summary>Paints a rectangle (origin top-left) in one colour; parts outside the surface are cut off.</summary>
    public void Fill(TexelRect rect, Color color)
    {
        var x0 = Math.Max(0, rect.X);
        var y0 = Math.Max(0, rect.Y);
        var x1 = Math.Min(Width, rect.X + rect.Width);
        var y1 = Math.Min(Height, rect.Y + rect.Height);
        byte r = Channel(color.R), g = Channel(color.G), b = Channel(color.B), a = Channel(color.A);
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var i = (y * Width + x) * 4;
            Rgba[i] = r;
            Rgba[i + 1] = g;
            Rgba[i + 2] = b;
            Rgba[i + 3] = a;
        }
    }

    internal void Copy(TexelRect rect, Span<byte> into)
    {
        if (rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > Width || rect.Y + rect.Height > Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is outside the {Width}×{Height} surface");
        for (var row = 0; row < rect.Height; row++)
            Rgba.AsSpan(((rect.Y + row) * Width + rect.X) * 4, rect.Width * 4).CopyTo(into[(row * rect.Width * 4)..]);
    }

    private static byte Channel(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255);
}

/// <summary>
/// The screen of a headless run: a painted picture standing for what a window would have drawn,
/// since nothing is rasterised without a device. Render targets are <see cref="HeadlessSurface"/>s.
/// </summary>
public sealed class HeadlessDisplay(int width, int height) : IDisplay
{
    /// <summary>What the screen shows; tests paint it.</summary>
    public HeadlessSurface Screen { get; } = new(width, height);

    public int Width => Screen.Width;
    public int Height => Screen.Height;

    /// <summary>Number of reads so far.</summary>
    public int Reads { get; private set; }

    public void ReadPixels(IRenderTarget? source, TexelRect rect, Span<byte> rgba)
    {
        var surface = source switch
        {
            null => Screen,
            HeadlessSurface s => s,
            _ => throw new ArgumentException($"a headless display cannot read a {source.GetType().Name}", nameof(source)),
        };
        surface.Copy(rect, rgba);
        Reads++;
    }
}
