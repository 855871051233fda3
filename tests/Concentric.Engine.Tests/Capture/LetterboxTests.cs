using System.Numerics;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Tests.Capture;

public class LetterboxTests
{
    [Theory]
    // window size, then where the design area's lower-left and upper-right corners land (pixels, origin lower-left)
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(360, 640, 0, 0, 360, 640)]
    [InlineData(1000, 1280, 140, 0, 860, 1280)]   // bars left and right
    [InlineData(540, 1280, 0, 160, 540, 1120)]    // bars above and below
    public void TheDesignArea_IsScaledToFitAndCentred(int width, int height, float x0, float y0, float x1, float y1)
    {
        var box = Letterbox.Of(width, height);
        Assert.Equal(new Vector2(x0, y0), box.WorldToScreenPoint(Vector2.Zero));
        Assert.Equal(new Vector2(x1, y1), box.WorldToScreenPoint(new Vector2(720, 1280)));
        // The window's top-left pixel of the design area maps back to the design's top-left corner.
        Assert.Equal(Vector2.Zero, box.WindowToDesign(new Vector2(x0, height - y1)));
    }
}
