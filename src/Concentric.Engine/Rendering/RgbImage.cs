namespace Concentric.Engine.Rendering;

/// <summary>
/// A picture held in memory with 24-bit RGB pixels (8 bits a channel, no alpha, no mip levels).
/// Rows run from the picture's bottom edge upward, each left to right: pixel (x, y) has y up from
/// the bottom, as the drawing coordinates do. Reading the screen into it turns the read-back's
/// top-down rows over once, here.
/// </summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height)
    {
        if (width < 0 || height < 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"an image of {width}×{height} pixels cannot exist");
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 3)];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Red, green, blue of each pixel, bottom row first.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>Sets a pixel; channels are clamped to 0–1 and rounded to the nearest of 256 steps; alpha is dropped.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
    }

    /// <summary>All pixels as colours (alpha 1), in the image's order: bottom row first, each row left to right.</summary>
    public Color[] GetPixels()
    {
        var colors = new Color[Width * Height];
        var p = Pixels;
        for (int i = 0, j = 0; i < colors.Length; i++, j += 3)
            colors[i] = Color.FromBytes(p[j], p[j + 1], p[j + 2]);
        return colors;
    }

    /// <summary>
    /// Reads a rectangle of the screen (<paramref name="source"/> null) or of a render target into
    /// this image at (<paramref name="destX"/>, <paramref name="destY"/>). The rectangle's origin
    /// is the source's lower-left corner (y up, as the image's), so a full read lands the picture
    /// upright. False, with nothing changed, when there is no display or the rectangle leaves the
    /// source or the image.
    /// </summary>
    public bool ReadPixels(IDisplay? display, IRenderTarget? source, int x, int y, int width, int height, int destX, int destY)
    {
        if (display is null) return false;
        var sourceWidth = source?.Width ?? display.Width;
        var sourceHeight = source?.Height ?? display.Height;
        if (width < 0 || height < 0 || x < 0 || y < 0 || x + width > sourceWidth || y + height > sourceHeight) return false;
        if (destX < 0 || destY < 0 || destX + width > Width || destY + height > Height) return false;
        if (width == 0 || height == 0) return true;
        var rgba = new byte[width * height * 4];
        // The read-back's rectangle is measured from the top edge.
        display.ReadPixels(source, new TexelRect(x, sourceHeight - (y + height), width, height), rgba);
        for (var row = 0; row < height; row++)
        {
            // Read-back row 0 is the rectangle's top row, which is our row height - 1.
            var from = (height - 1 - row) * width * 4;
            var to = ((destY + row) * Width + destX) * 3;
            for (var col = 0; col < width; col++, from += 4, to += 3)
            {
                Pixels[to] = rgba[from];
                Pixels[to + 1] = rgba[from + 1];
                Pixels[to + 2] = rgba[from + 2];
            }
        }
        return true;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}×{Height} image");
        return (y * Width + x) * 3;
    }

    private static byte ToByte(float channel) =>
        channel >= 0 ? channel <= 1 ? (byte)MathF.Round(channel * 255) : (byte)255 : (byte)0;
}
