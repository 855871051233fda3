using System.Numerics;
using Concentric.Desktop.Rendering;
using Concentric.Engine.Assets;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Microsoft.Xna.Framework.Graphics;

namespace Concentric.Desktop.Tests;

[Collection(WindowFixture.Collection)]
public class TextureDecodeTests(WindowFixture window) : WindowTest(window)
{
    [Theory]
    [InlineData("Atlas/EffectAtlas.png")]
    [InlineData("Atlas/UIAtlas.png")]
    [InlineData("Image/bg_menu.png")]
    public void DecodingAheadOnAnyThread_GivesTheSamePixelsAsLoadingOnTheDevice(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppPaths.AssetRoot, file));
        var graphics = (DesktopGraphicsFactory)Window.Host.Graphics;
        // Decoded on another thread, as the start-up does; the device calls stay on this one.
        Engine.Assets.DecodedImage? decoded = null;
        var worker = new Thread(() => decoded = DesktopGraphicsFactory.DecodePng(bytes));
        worker.Start();
        worker.Join();
        Assert.NotNull(decoded);
        var ahead = ((MonoTexture)graphics.Create(decoded!)).Texture;
        decoded!.Dispose();
        using var stream = new MemoryStream(bytes);
        using var direct = Microsoft.Xna.Framework.Graphics.Texture2D.FromStream(Window.Host.GraphicsDevice, stream,
            Microsoft.Xna.Framework.Graphics.DefaultColorProcessors.PremultiplyAlpha);
        Assert.Equal((direct.Width, direct.Height), (ahead.Width, ahead.Height));
        var a = new byte[ahead.Width * ahead.Height * 4];
        var d = new byte[a.Length];
        ahead.GetData(a);
        direct.GetData(d);
        var worst = 0;
        for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - d[i]));
        Assert.True(worst <= 1, $"pixels differ by up to {worst}");
    }

    [Fact]
    public void TheWindowKeepsTexturesAtTheDetailItsDisplaysCanShow()
    {
        // Under the test display (1280×1024) nothing is drawn at more than a pixel a unit but a screenshot: half the painted texels.
        var expected = TextureReduction.For(SpriteAtlas.PaintedTexelsPerUnit,
            TextureReduction.MostPixelsPerUnit([.. Platform.Sdl.DisplaySizes(), (WindowFixture.Width, WindowFixture.Height)]));
        Assert.Equal(expected, Window.Host.TextureReduction);
        var texture = (MonoTexture)Window.Host.Graphics.LoadTexture(File.ReadAllBytes(Path.Combine(AppPaths.AssetRoot, "Atlas/UIAtlas.png")));
        // The painted size is what sprites are measured in, whatever is held.
        Assert.Equal((2048, expected), (texture.Width, texture.Reduction));
        Assert.Equal((texture.Width + expected - 1) / expected, texture.Texture.Width);
        texture.Texture.Dispose();
    }

    /// <summary>
    /// Sprites of the atlas the menu draws most of, a nine-slice panel stretched, a sprite mirrored, and
    /// rectangles that do not start on a whole texel of a half-size copy (a bar part filled), drawn from
    /// the full texture and from a half-size one: at the screenshot's size and at the window's.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1, 6)]       // a screenshot: the half-size texture is drawn texel for pixel
    [InlineData(0.5625f, 0.2, 15)] // the window: the full texture filtered down more than twice aliases at hard edges
    public void SpritesDrawnFromAHalfSizeTexture_LandWhereTheFullOnesDo_AndLookTheSame(float scale, double centreLimit, int meanLimitTimesTen)
    {
        var device = Window.Host.GraphicsDevice;
        var png = File.ReadAllBytes(Path.Combine(AppPaths.AssetRoot, "Atlas/UIAtlas.png"));
        var json = File.ReadAllText(Path.Combine(AppPaths.AssetRoot, "Atlas/UIAtlas.atlas.json"));
        var full = new DesktopGraphicsFactory(device, 1).LoadTexture(png);
        var half = new DesktopGraphicsFactory(device, 2).LoadTexture(png);
        var names = new[] { "btn_pill_coral", "achieve_row", "AchieveBg_1" };
        var sprites = SpriteAtlas.Parse("UIAtlas", full, json);
        var quads = new List<(TexelRect Source, Vector2 Min, Vector2 Size, Matrix3x2 World, bool Whole)>();
        var x = 10f;
        foreach (var name in names)
        {
            var r = sprites.GetSprite(name)!.Rect;
            quads.Add((r, new Vector2(x, 700), new Vector2(r.Width / 2f, r.Height / 2f), Matrix3x2.Identity, true));
            // Mirrored left to right about its own middle.
            quads.Add((r, new Vector2(-r.Width / 4f, 0), new Vector2(r.Width / 2f, r.Height / 2f),
                Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(x + r.Width / 4f, 400), true));
            // Part of it, from an odd texel, as a filled bar draws.
            var part = new TexelRect(r.X + 7, r.Y + 3, r.Width / 2 + 1, r.Height / 2 + 3);
            quads.Add((part, new Vector2(x, 100), new Vector2(part.Width / 2f, part.Height / 2f), Matrix3x2.Identity, false));
            x += r.Width / 2f + 20;
        }
        var w = (int)(720 * scale);
        var h = (int)(1280 * scale);
        byte[] Draw(ITexture texture)
        {
            using var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            device.SetRenderTarget(target);
            device.Clear(Microsoft.Xna.Framework.Color.Black);
            var renderer = new MonoGameRenderer(device);
            renderer.Begin(scale, Vector2.Zero, 1280);
            foreach (var (source, min, size, world, _) in quads) renderer.DrawQuad(texture, source, min, size, world, new Color(1, 1, 1));
            renderer.End();
            device.SetRenderTarget(null);
            var pixels = new byte[w * h * 4];
            target.GetData(pixels);
            return pixels;
        }
        var a = Draw(full);
        var b = Draw(half);
        ((MonoTexture)full).Texture.Dispose();
        ((MonoTexture)half).Texture.Dispose();
        // A whole sprite lands on the same place: the centre of its light, to a tenth or two of a pixel (laid
        // from the wrong texels it is off by half a pixel or more). A part that does not start on a whole texel of the
        // half-size copy shows its picture shifted by up to half a texel, but covers the same pixels.
        (double X, double Y) Centre(byte[] p, int x0, int x1, int y0, int y1)
        {
            double sx = 0, sy = 0, sum = 0;
            for (var y = y0; y < y1; y++)
                for (var xx = x0; xx < x1; xx++)
                {
                    var i = (y * w + xx) * 4;
                    var light = p[i] + p[i + 1] + p[i + 2];
                    sx += light * xx;
                    sy += light * y;
                    sum += light;
                }
            return (sx / sum, sy / sum);
        }
        (int, int, int, int) Bounds(byte[] p, int x0, int x1, int y0, int y1)
        {
            int l = int.MaxValue, t = int.MaxValue, r = -1, d = -1;
            for (var y = y0; y < y1; y++)
                for (var xx = x0; xx < x1; xx++)
                {
                    var i = (y * w + xx) * 4;
                    if (p[i] + p[i + 1] + p[i + 2] < 48) continue;
                    (l, t, r, d) = (Math.Min(l, xx), Math.Min(t, y), Math.Max(r, xx), Math.Max(d, y));
                }
            return (l, t, r, d);
        }
        foreach (var (source, min, size, world, whole) in quads)
        {
            var corners = new[] { min, min + size, new Vector2(min.X, min.Y + size.Y), new Vector2(min.X + size.X, min.Y) }
                .Select(c => Vector2.Transform(c, world)).ToArray();
            // The quad's pixels with a margin, in the target's rows (y down).
            var x0 = Math.Max(0, (int)(corners.Min(c => c.X) * scale) - 3);
            var x1 = Math.Min(w, (int)(corners.Max(c => c.X) * scale) + 4);
            var y0 = Math.Max(0, (int)((1280 - corners.Max(c => c.Y)) * scale) - 3);
            var y1 = Math.Min(h, (int)((1280 - corners.Min(c => c.Y)) * scale) + 4);
            if (whole)
            {
                var (fa, fb) = (Centre(a, x0, x1, y0, y1), Centre(b, x0, x1, y0, y1));
                Assert.True(Math.Abs(fa.X - fb.X) <= centreLimit && Math.Abs(fa.Y - fb.Y) <= centreLimit,
                    $"{source} at {min}: centred at {fa.X:F2}, {fa.Y:F2} from the full texture, {fb.X:F2}, {fb.Y:F2} from the half one");
            }
            else
            {
                var (fa, fb) = (Bounds(a, x0, x1, y0, y1), Bounds(b, x0, x1, y0, y1));
                Assert.True(Math.Abs(fa.Item1 - fb.Item1) <= 1 && Math.Abs(fa.Item2 - fb.Item2) <= 1 && Math.Abs(fa.Item3 - fb.Item3) <= 1 && Math.Abs(fa.Item4 - fb.Item4) <= 1,
                    $"{source} at {min}: drawn over {fa} from the full texture, {fb} from the half one");
            }
        }
        // ...and the colours match: the mean difference over the drawn pixels stays within filtering's.
        long sum = 0, count = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            if (a[i] + a[i + 1] + a[i + 2] == 0 && b[i] + b[i + 1] + b[i + 2] == 0) continue;
            for (var c = 0; c < 3; c++) sum += Math.Abs(a[i + c] - b[i + c]);
            count += 3;
        }
        var meanTimesTen = 10.0 * sum / Math.Max(1, count);
        Assert.True(meanTimesTen <= meanLimitTimesTen, $"mean difference {meanTimesTen / 10:F2} levels at scale {scale}");
    }
}
