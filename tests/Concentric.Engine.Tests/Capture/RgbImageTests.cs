/*
 * Checks how RgbImage copies pixels from a display or a render target and how it stores them.
 * Surfaces here number their rows from the top, while the image and the rectangles passed to
 * ReadPixels count y from the bottom, so most expected values follow from turning the rows over.
 * Screen builds the shared picture, whose coloured spots are placed unevenly so that a missing or
 * doubled flip shows.
 */
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Tests.Capture;

public class RgbImageTests
{
    /// <summary>
    /// Components of 0 and 1 survive the conversion to bytes exactly, so colours read back can be
    /// compared for equality.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// A 6 × 4 screen, top row first as a window reads back:
    /// <code>
    /// R R . . . .
    /// R R . . . G
    /// . . . . . .
    /// B . . . . .
    /// </code>
    /// </summary>
    private static HeadlessDisplay Screen()
    {
        // Rectangles are x, y, width, height with y counted from the top. The green texel in row 1
        // therefore reads back at y = 4 - 1 - 1 = 2.
        var display = new HeadlessDisplay(6, 4);
        display.Screen.Fill(new TexelRect(0, 0, 2, 2), Red);
        display.Screen.Fill(new TexelRect(5, 1, 1, 1), Green);
        display.Screen.Fill(new TexelRect(0, 3, 1, 1), Blue);
        return display;
    }

    [Fact]
    public void ReadPixels_OfTheWholeScreen_TurnsTheRowsOverOnce_SoTheTopRowIsTheLastRow()
    {
        var display = Screen();
        var image = new RgbImage(6, 4);
        Assert.True(image.ReadPixels(display, null, 0, 0, 6, 4, 0, 0));
        // y counts up from the bottom: the red corner is at the top, rows 2 and 3.
        Assert.Equal(Red, image.GetPixel(0, 3));
        Assert.Equal(Red, image.GetPixel(1, 2));
        Assert.Equal(Green, image.GetPixel(5, 2));
        Assert.Equal(Blue, image.GetPixel(0, 0));
        Assert.Equal(Color.Black, image.GetPixel(2, 3));
        // The image's own order is bottom row first: the blue pixel leads.
        var pixels = image.GetPixels();
        // A pixel's index is y * width + x, so green at (5, 2) is element 17.
        Assert.Equal(Blue, pixels[0]);
        Assert.Equal(Red, pixels[3 * 6]);
        Assert.Equal(Green, pixels[2 * 6 + 5]);
    }

    [Fact]
    public void ReadPixels_OfARectangle_MeasuresItFromTheLowerLeftCorner_AndPlacesItAtTheDestination()
    {
        var display = Screen();
        var image = new RgbImage(3, 3);
        // The top-right 2 × 3 of the screen (x 4–5, y 1–3 up from the bottom) at (1, 0).
        Assert.True(image.ReadPixels(display, null, 4, 1, 2, 3, 1, 0));
        // Green is at (5, 2) on the screen; taking off the source origin (4, 1) and adding the
        // destination (1, 0) gives (2, 1).
        Assert.Equal(Green, image.GetPixel(2, 1));
        Assert.Equal(Color.Black, image.GetPixel(1, 2));
        Assert.Equal(Color.Black, image.GetPixel(0, 0)); // outside the rectangle: untouched
    }

    [Fact]
    public void ReadPixels_OfARenderTarget_ReadsThatTarget()
    {
        var display = Screen();
        var target = new HeadlessSurface(2, 2);
        target.Fill(new TexelRect(1, 0, 1, 1), Blue); // top-right
        var image = new RgbImage(2, 2);
        // The same area of the screen is black at (1, 1), so finding blue there proves that the
        // target was read and not the display.
        Assert.True(image.ReadPixels(display, target, 0, 0, 2, 2, 0, 0));
        Assert.Equal(Blue, image.GetPixel(1, 1));
        Assert.Equal(Color.Black, image.GetPixel(0, 1));
    }

    /// <summary>
    /// Each case breaks one bound: for example, x 5 plus width 2 reaches 7 on a screen 6 wide, and
    /// destination 1 plus width 3 reaches 4 in an image 3 wide.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int> Outside => new()
    {
        // case, x, y, width, height, destination x, y (screen 6 × 4, image 3 × 3)
        { "past the screen's right edge", 5, 0, 2, 1, 0, 0 },
        { "past the screen's top", 0, 3, 1, 2, 0, 0 },
        { "negative origin", -1, 0, 1, 1, 0, 0 },
        { "past the image", 0, 0, 3, 3, 1, 0 },
        { "negative size", 0, 0, -1, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void ReadPixels_OutsideTheSourceOrTheImage_ChangesNothing(string @case, int x, int y, int w, int h, int dx, int dy)
    {
        var display = Screen();
        var image = new RgbImage(3, 3);
        // A marker pixel shows whether a refused read wrote anything.
        image.SetPixel(0, 0, Green);
        Assert.False(image.ReadPixels(display, null, x, y, w, h, dx, dy), @case);
        // The refusal comes before the display is read at all.
        Assert.Equal(0, display.Reads);
        Assert.Equal(Green, image.GetPixel(0, 0));
        Assert.False(image.ReadPixels(null, null, 0, 0, 1, 1, 0, 0), "no display");
    }

    [Fact]
    public void Pixels_AreClampedAndRounded_AndOutsidePixelsAreRefused()
    {
        var image = new RgbImage(2, 1);
        // 0.5 * 255 is 127.5, which rounds to 128. A pixel takes three bytes, so the alpha is
        // dropped.
        image.SetPixel(0, 0, new Color(2f, -1f, 0.5f, 0.1f));
        Assert.Equal(new byte[] { 255, 0, 128 }, image.Pixels[..3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.SetPixel(0, -1, Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RgbImage(-1, 2));
    }
}
