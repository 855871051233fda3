using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Ui;

public class RawImageTests
{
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
        Assert.Equal(new Vector2(210, 565), quad.WorldMin);
        Assert.Equal(new Vector2(510, 715), quad.WorldMax);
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
}
