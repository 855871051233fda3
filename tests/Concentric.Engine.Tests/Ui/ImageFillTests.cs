using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Ui;

public class ImageFillTests
{
    private static (List<RecordingRenderer.Quad> Quads, Vector2 Centre) DrawRadial(float amount, bool clockwise)
    {
        var ui = new UiFixture();
        var o = ui.Rect("Disc", new Vector2(300, 500), new Vector2(240, 240));
        var image = o.AddComponent<Image>();
        image.Sprite = new Sprite("disc", new FakeTexture(480, 480), new TexelRect(0, 0, 480, 480));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        var renderer = new RecordingRenderer();
        image.Draw(renderer, 1);
        return (renderer.Quads, new Vector2(300, 500));
    }

    // The angle of a point from the top of the centre, clockwise, 0..1 of a turn.
    private static float Turn(Vector2 p, Vector2 centre, bool clockwise)
    {
        var d = p - centre;
        var a = MathF.Atan2(d.X, d.Y) / MathF.Tau;
        if (a < 0) a += 1;
        return clockwise ? a : (a == 0 ? 0 : 1 - a);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.25f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0.6f, true)]
    [InlineData(0.9f, false)]
    [InlineData(0.03f, true)]
    [InlineData(0.999f, true)]
    public void ARadialFill_CoversTheSweptShareOfTheImage_FromTheTop_AndNothingPastIt(float amount, bool clockwise)
    {
        var (quads, centre) = DrawRadial(amount, clockwise);
        var area = quads.Sum(q => (q.WorldMax.X - q.WorldMin.X) * (q.WorldMax.Y - q.WorldMin.Y));
        // The swept share of a square is not the angle's share; measure it by sampling the same sweep.
        var inside = 0;
        const int n = 400;
        for (var i = 0; i < n; i++)
        for (var j = 0; j < n; j++)
        {
            var p = centre + new Vector2((i + 0.5f) / n * 240 - 120, (j + 0.5f) / n * 240 - 120);
            if (Turn(p, centre, clockwise) <= amount) inside++;
        }
        var expected = inside / (float)(n * n) * 240 * 240;
        Assert.InRange(area, expected - 240 * 240 * 0.01f, expected + 240 * 240 * 0.01f);
        // Every piece lies within the sweep, up to the smallest piece's size at the swept edge.
        foreach (var q in quads)
        {
            var mid = (q.WorldMin + q.WorldMax) / 2;
            if (Vector2.Distance(mid, centre) < 4) continue;
            var reach = MathF.Max(q.WorldMax.X - q.WorldMin.X, q.WorldMax.Y - q.WorldMin.Y) / Vector2.Distance(mid, centre) / MathF.Tau;
            Assert.True(Turn(mid, centre, clockwise) <= amount + reach + 0.002f, $"a piece at {mid} lies past the sweep");
        }
        // Each piece shows the part of the sprite under it: same share of the texture as of the rectangle.
        foreach (var q in quads)
        {
            var u = (q.WorldMin.X - (centre.X - 120)) / 240 * 480;
            var v = ((centre.Y + 120) - q.WorldMax.Y) / 240 * 480;
            Assert.InRange(q.Source.X, u - 1, u + 1);
            Assert.InRange(q.Source.Y, v - 1, v + 1);
        }
    }

    [Fact]
    public void AnEmptyRadialFill_DrawsNothing()
    {
        Assert.Empty(DrawRadial(0, true).Quads);
    }
}
