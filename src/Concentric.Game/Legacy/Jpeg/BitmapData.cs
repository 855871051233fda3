using Concentric.Engine.Rendering;

namespace Concentric.Game.Legacy;

/// <summary>
/// The picture the encoder reads: width × height colours, rows from the bottom edge upward, each
/// row left to right, so pixel (x, y) is at y × width + x.
/// </summary>
public sealed class BitmapData
{
    public int height;
    public int width;
    public Color[] pixels;

    /// <summary>Wraps the colours as they are (not copied).</summary>
    public BitmapData(Color[] colors, int width, int height)
    {
        pixels = colors;
        this.width = width;
        this.height = height;
    }

    /// <summary>Takes all pixels of an image in its own order (bottom row first).</summary>
    public BitmapData(RgbImage image)
        : this(image.GetPixels(), image.Width, image.Height)
    {
    }

    /// <summary>The colour at (x, y), with both clamped into the picture so edge blocks repeat the last column and row.</summary>
    public Color getPixelColor(int x, int y)
    {
        if (x < 0) x = 0;
        else if (x >= width) x = width - 1;
        if (y < 0) y = 0;
        else if (y >= height) y = height - 1;
        return pixels[y * width + x];
    }
}
