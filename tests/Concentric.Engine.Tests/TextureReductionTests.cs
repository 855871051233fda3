using Concentric.Engine.Assets;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Tests;

public class TextureReductionTests
{
    [Theory]
    // Art at 2 texels a unit: half size while nothing is drawn at more than 1 pixel a unit (a screenshot is drawn at 1).
    [InlineData(2f, 0.75f, 2)]   // a 540×960 window on a 1080-pixel display
    [InlineData(2f, 1f, 2)]      // the design size: one texel to a pixel
    [InlineData(2f, 1.125f, 1)]  // a 1440-pixel-high display: the window can show more than half the texels
    [InlineData(2f, 0.2f, 2)]    // a screenshot is still made at the design size
    [InlineData(8f, 0.5f, 4)]    // never beyond the most reduction, however small the display
    [InlineData(2f, float.NaN, 1)]
    [InlineData(0f, 0.5f, 1)]
    public void TheFactor_KeepsAtLeastOneTexelForEachPixelTheGameCanBeDrawnAt(float texelsPerUnit, float mostPixelsPerUnit, int factor) =>
        Assert.Equal(factor, TextureReduction.For(texelsPerUnit, mostPixelsPerUnit));

    [Fact]
    public void TheMostPixelsPerUnit_IsThatOfTheLargestLetterbox()
    {
        // 1920×1080 shows the design area 1080/1280 high; 540×960 at 0.75; an empty size counts for nothing.
        Assert.Equal(1080f / 1280f, TextureReduction.MostPixelsPerUnit([(540, 960), (1920, 1080), (0, 0)]), 4);
        Assert.Equal(0f, TextureReduction.MostPixelsPerUnit([]));
    }

    private static DecodedImage Image(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var image = new DecodedImage(w, h);
        var p = image.Pixels;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                var i = (y * w + x) * 4;
                (p[i], p[i + 1], p[i + 2], p[i + 3]) = (r, g, b, a);
            }
        return image;
    }

    private static (byte, byte, byte, byte) At(DecodedImage image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        var p = image.Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    [Fact]
    public void AReducedPixel_IsTheRoundedMeanOfTheBlockItStandsFor_AndTheEdgesAverageWhatIsInside()
    {
        // 5×3: the blocks of the last column and row are cut by the picture's edge.
        using var reduced = DecodedImage.Reduce(Image(5, 3, (x, y) => ((byte)(x * 50), (byte)(y * 100), (byte)(x == 0 && y == 0 ? 255 : 0), (byte)(x + y * 5))), 2);
        Assert.Equal((3, 2), (reduced.Width, reduced.Height));
        Assert.Equal((5, 3, 2), (reduced.FullWidth, reduced.FullHeight, reduced.Reduction));
        // Block (0..1, 0..1): red (0+50+0+50)/4 = 25, green (0+0+100+100)/4 = 50, blue 255/4 = 63.75 → 64, alpha (0+1+5+6)/4 = 3.
        Assert.Equal(((byte)25, (byte)50, (byte)64, (byte)3), At(reduced, 0, 0));
        // Block (4, 0..1): one column only, red 200, green (0+100)/2, alpha (4+9)/2 = 6.5 → 7.
        Assert.Equal(((byte)200, (byte)50, (byte)0, (byte)7), At(reduced, 2, 0));
        // Block (2..3, 2): one row only, green 200, alpha (12+13)/2 = 12.5 → 13.
        Assert.Equal(((byte)125, (byte)200, (byte)0, (byte)13), At(reduced, 1, 1));
        // The corner block is the corner pixel itself.
        Assert.Equal(((byte)200, (byte)200, (byte)0, (byte)14), At(reduced, 2, 1));
    }

    [Fact]
    public void ReducingTwice_CountsTheFactorsTogether_AndAFactorOfOneKeepsTheImage()
    {
        var image = Image(8, 4, (x, y) => (255, 255, 255, 255));
        Assert.Same(image, DecodedImage.Reduce(image, 1));
        using var quarter = DecodedImage.Reduce(DecodedImage.Reduce(image, 2), 2);
        Assert.Equal((2, 1, 8, 4, 4), (quarter.Width, quarter.Height, quarter.FullWidth, quarter.FullHeight, quarter.Reduction));
        // The image handed over is freed.
        Assert.Throws<ObjectDisposedException>(() => image.Address);
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), At(quarter, 1, 0));
    }

    [Fact]
    public void BandsOfRows_OfAReducedPicture_AreItsOwnRows_OverlappingWhereAsked_AndBadBandsLeaveThePictureAsItWas()
    {
        // Painted 4×11, kept at half size: 2×6 texels, each texel's green its row.
        var painted = Image(4, 11, (x, y) => (0, (byte)(y / 2), 0, 255));
        var image = DecodedImage.Reduce(painted, 2);
        foreach (var bad in new RowBand[][] { [new(1, 4)], [new(0, 4), new(8, 4)], [new(0, 0)], [] })
        {
            Assert.ThrowsAny<ArgumentException>(() => image.SplitRows(bad));
            Assert.Equal(6, image.Height); // still whole, still its own
        }
        var bands = image.SplitRows([new RowBand(0, 6), new RowBand(4, 7)]);
        Assert.Throws<ObjectDisposedException>(() => image.Address);
        Assert.Equal([(2, 3, 4, 6), (2, 4, 4, 7)], bands.Select(b => (b.Width, b.Height, b.FullWidth, b.FullHeight)));
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 3).Select(y => (int)At(bands[0], 1, y).Item2));
        Assert.Equal([2, 3, 4, 5], Enumerable.Range(0, 4).Select(y => (int)At(bands[1], 0, y).Item2));
        Assert.Throws<InvalidOperationException>(() => bands[1].SplitRows([new RowBand(0, 2)]));
        // The rows stay readable through a band until the last band lets them go.
        bands[0].Dispose();
        var handed = bands[1].TakeOver();
        Assert.Equal(5, (int)At(handed, 1, 3).Item2);
        handed.Dispose();
        Assert.Throws<ObjectDisposedException>(() => handed.Address);
    }
}
