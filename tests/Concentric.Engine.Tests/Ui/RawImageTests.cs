/*
 * Checks what a raw image hands to the renderer: which texels of its texture, over which world
 * rectangle and in what colour. Each test builds a UiFixture, places one image, steps the host
 * once and reads the recorded quads. The case tables hold expected texel rectangles for a 200×100
 * texture, first for uv rects inside the texture, then for ones that run past its edge and are
 * split into pieces.
 */
using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Ui;

public class RawImageTests
{
    /// <summary>
    /// The texel top is height · (1 − y − h), because the two y axes run in opposite directions.
    /// For the last case that is 100 · (1 − 0.1 − 0.3) = 60, with a height of 0.3 · 100 = 30.
    /// </summary>
    public static TheoryData<UvRect, TexelRect> UvCases => new()
    {
        // a 200×100 texture; uv y runs up from the bottom, texels down from the top
        { UvRect.Full, new TexelRect(0, 0, 200, 100) },
        { new UvRect(0.25f, 0.5f, 0.5f, 0.5f), new TexelRect(50, 0, 100, 50) },
        { new UvRect(0, 0, 1, 0.25f), new TexelRect(0, 75, 200, 25) },
        { new UvRect(0.5f, 0.1f, 0.5f, 0.3f), new TexelRect(100, 60, 100, 30) },
    };

    [Theory]
    [MemberData(nameof(UvCases))]
    public void Draws_the_uv_rect_of_its_texture_over_its_rectangle(UvRect uv, TexelRect texels)
    {
        var ui = new UiFixture();
        var texture = new FakeTexture(200, 100);
        var o = ui.Rect("Photo", new Vector2(360, 640), new Vector2(300, 150));
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var raw = o.AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = uv;
        raw.Color = new Color(1, 0, 0, 0.8f);
        ui.Host.Step();

        var quad = Assert.Single(ui.Host.Renderer.Quads);
        Assert.Same(texture, quad.Texture);
        Assert.Equal(texels, quad.Source);
        // The rectangle is centred on (360, 640), so its corners lie half of 300×150 away: 360 −
        // 150 = 210 and 640 − 75 = 565.
        Assert.Equal(new Vector2(210, 565), quad.WorldMin);
        Assert.Equal(new Vector2(510, 715), quad.WorldMax);
        // The group's alpha multiplies the image's own: 0.5 · 0.8 = 0.4.
        Assert.Equal(0.4f, quad.Color.A, 4);
        Assert.Equal(0f, quad.Color.G);
    }

    [Fact]
    public void Without_a_texture_it_draws_its_colour()
    {
        var ui = new UiFixture();
        ui.Rect("Flat", new Vector2(100, 100), new Vector2(20, 20)).AddComponent<RawImage>().Color = Color.Black;
        ui.Host.Step();
        var quad = Assert.Single(ui.Host.Renderer.Quads);
        Assert.Null(quad.Texture);
        Assert.Equal(Color.Black, quad.Color);
    }

    /// <summary>
    /// One texel is 1.5 units wide here. With offset 0.25 the image shows u 0.25..1.25: 150 texels
    /// up to the edge fill 225 units, then the first 50 fill the rest. An offset of −0.5 wraps to
    /// 0.5. A whole offset such as 3 changes nothing and must give one quad, with no empty second
    /// piece.
    /// </summary>
    public static TheoryData<UvRect, Vector2, TexelRect[], float[]> WrapCases => new()
    {
        // uv rect, material offset; the texel rects drawn and where each piece starts across the 300-wide rectangle
        { UvRect.Full, new Vector2(0.25f, 0), new[] { new TexelRect(50, 0, 150, 100), new TexelRect(0, 0, 50, 100) }, new[] { 0f, 225f } },
        { new UvRect(0.75f, 0, 1, 1), Vector2.Zero, new[] { new TexelRect(150, 0, 50, 100), new TexelRect(0, 0, 150, 100) }, new[] { 0f, 75f } },
        { UvRect.Full, new Vector2(-0.5f, 0), new[] { new TexelRect(100, 0, 100, 100), new TexelRect(0, 0, 100, 100) }, new[] { 0f, 150f } },
        { UvRect.Full, new Vector2(3, 0), new[] { new TexelRect(0, 0, 200, 100) }, new[] { 0f } },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void A_uv_rect_past_the_edge_repeats_the_texture_in_pieces(UvRect uv, Vector2 offset, TexelRect[] texels, float[] starts)
    {
        var ui = new UiFixture();
        var o = ui.Rect("Sky", new Vector2(360, 640), new Vector2(300, 150));
        var raw = o.AddComponent<RawImage>();
        raw.Texture = new FakeTexture(200, 100);
        raw.UvRect = uv;
        // Cases without an offset leave the material unset, so they also cover an image that has
        // none.
        if (offset != Vector2.Zero)
        {
            raw.Material = new Rendering.Material();
            raw.Material.SetTextureOffset(RawImage.MainTexture, offset);
        }
        ui.Host.Step();

        var quads = ui.Host.Renderer.Quads;
        Assert.Equal(texels, quads.Select(q => q.Source));
        // 210 is the rectangle's left edge. The comparison is ordered, so the pieces must be drawn
        // from left to right.
        Assert.Equal(starts, quads.Select(q => q.WorldMin.X - 210));
        // The pieces cover the rectangle exactly, side by side.
        Assert.Equal(300f, quads.Sum(q => q.WorldMax.X - q.WorldMin.X), 3);
    }
}
