using SkiaSharp;

namespace Concentric.Game.Tests.Art;

/// <summary>The rings are drawn in the display colours and nest inside one cell without touching.</summary>
public class RingArtTests
{
    private static readonly ArtAssets.Atlas Common = ArtAssets.ReadAtlas("CommonAtlas");

    /// <summary>Display colours of the ring colours the palette reaches.</summary>
    public static TheoryData<int, byte, byte, byte> DisplayColours() => new()
    {
        { 1, 187, 20, 23 }, { 2, 3, 207, 4 }, { 3, 199, 183, 35 }, { 4, 52, 188, 191 }, { 5, 78, 23, 5 },
        { 6, 254, 151, 186 }, { 7, 120, 24, 207 }, { 8, 25, 42, 208 }, { 9, 184, 93, 27 }, { 12, 197, 198, 202 },
    };

    private static ArtAssets.Sprite Get(string name) => Common.Sprites.Single(s => s.Name == name);

    [Theory]
    [MemberData(nameof(DisplayColours))]
    public void Tube_middle_shows_the_display_colour(int ringColor, byte r, byte g, byte b)
    {
        using var page = ArtAssets.DecodeAtlas("CommonAtlas");
        for (var slot = 0; slot < 3; slot++)
        {
            var s = Get($"color_{ringColor}_{slot}");
            var (cx, cy, inner, outer) = Radii(page, s);
            var mid = (inner + outer) / 2;
            // Away from the light and the shade (lower left); the best of a few angles, past any motif mark.
            var best = int.MaxValue;
            for (var deg = 120; deg <= 150; deg += 2)
            {
                var a = deg * MathF.PI / 180;
                var px = page.GetPixel((int)MathF.Round(cx + mid * MathF.Cos(a)), (int)MathF.Round(cy + mid * MathF.Sin(a)));
                best = Math.Min(best, Math.Max(Math.Abs(px.Red - r), Math.Max(Math.Abs(px.Green - g), Math.Abs(px.Blue - b))));
            }
            Assert.True(best <= 8, $"color_{ringColor}_{slot} is {best} levels off its display colour");
        }
    }

    [Theory]
    [MemberData(nameof(DisplayColours))]
    public void Three_sizes_nest_in_one_cell_with_a_gap(int ringColor, byte r, byte g, byte b)
    {
        _ = (r, g, b);
        using var page = ArtAssets.DecodeAtlas("CommonAtlas");
        var radii = Enumerable.Range(0, 3).Select(slot => Radii(page, Get($"color_{ringColor}_{slot}"))).ToList();
        for (var slot = 0; slot < 2; slot++)
        {
            var gap = (radii[slot + 1].Inner - radii[slot].Outer) / Common.Scale;
            Assert.True(gap >= 5, $"color_{ringColor}: rings {slot} and {slot + 1} are {gap:0.0} units apart");
        }
        // The big ring fits a classic cell of 200 units.
        Assert.InRange(radii[2].Outer * 2 / Common.Scale, 160, 190);
    }

    [Fact]
    public void Bomb_pieces_fit_the_ring_they_replace()
    {
        foreach (var (bomb, ring) in new[] { ("color_100_1", "color_1_1"), ("color_100_2", "color_1_2") })
        {
            Assert.True(Get(bomb).W <= Get(ring).W && Get(bomb).H <= Get(ring).H, bomb);
        }
    }

    /// <summary>Centre and the inner and outer edge (alpha over half) of the tube along the row through the centre, in pixels.</summary>
    private static (float Cx, float Cy, float Inner, float Outer) Radii(SKBitmap page, ArtAssets.Sprite s)
    {
        var cx = s.X + s.W / 2f;
        var cy = s.Y + s.H / 2f;
        var y = (int)cy;
        float? outer = null, inner = null;
        for (var x = s.X + s.W - 1; x >= (int)cx; x--)
        {
            var opaque = page.GetPixel(x, y).Alpha > 128;
            if (opaque && outer is null) outer = x + 0.5f - cx;
            if (!opaque && outer is not null) { inner = x + 0.5f - cx; break; }
        }
        Assert.True(outer is not null && inner is not null, $"{s.Name} has no tube on its middle row");
        return (cx, cy, inner!.Value, outer!.Value);
    }
}
