using System.Numerics;
using Concentric.Desktop.Rendering;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Concentric.Desktop.Tests;

/// <summary>
/// A font face's glyph pages over a long session: texts that grow and shrink meet a new pixel size in
/// nearly every frame, and each size's glyphs would stay on the pages for good.
/// </summary>
[Collection(WindowFixture.Collection)]
public class GlyphPageTests(WindowFixture window) : WindowTest(window)
{
    private const int W = 360, H = 640;

    private sealed class Drawing : IDisposable
    {
        private readonly GraphicsDevice _device;
        private readonly RenderTarget2D _target;
        public readonly MonoGameRenderer Renderer;
        public readonly MonoFontFace Face;

        public Drawing(GraphicsDevice device)
        {
            _device = device;
            _target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            Renderer = new MonoGameRenderer(device);
            Face = new MonoFontFace("glyph pages", File.ReadAllBytes(Path.Combine(AppPaths.AssetRoot, "Font/NotoSansCJKsc-Bold.otf")),
                DesktopGraphicsFactory.GlyphPageSize(2));
        }

        /// <summary>One frame of texts (text, size in design units), drawn at half scale; its pixels when asked.</summary>
        public byte[]? Frame(bool readBack, params (string Text, float Size)[] texts)
        {
            _device.SetRenderTarget(_target);
            _device.Clear(Microsoft.Xna.Framework.Color.Black);
            Renderer.Begin(0.5f, Vector2.Zero, 1280);
            var y = 1200f;
            foreach (var (text, size) in texts)
            {
                Renderer.DrawText(Face, text, size, new Vector2(20, y), Matrix3x2.Identity, new Color(1, 1, 1));
                y -= size * 1.2f;
            }
            Renderer.End();
            _device.SetRenderTarget(null);
            if (!readBack) return null;
            var pixels = new byte[W * H * 4];
            _target.GetData(pixels);
            return pixels;
        }

        public void Dispose() => _target.Dispose();
    }

    [Fact]
    public void ScorePopUpsOverManyMoves_KeepTheFacesGlyphPagesBounded_AndTheTextAtRestLooksAsBefore()
    {
        using var drawing = new Drawing(Window.Host.GraphicsDevice);
        var face = drawing.Face;
        const string score = "+1234567890";
        var before = drawing.Frame(true, (score, 120));
        // Each move's pop-up grows from nothing to twice the size and back (12 frames), at a phase that
        // differs from move to move as frames fall, so that in time every pixel size up to 120 is met;
        // then the board settles for the next move (40 frames at rest).
        var most = 0;
        for (var move = 0; move < 300; move++)
        {
            for (var frame = 0; frame < 12; frame++)
            {
                var t = (frame + move * 0.37f % 1) / 12f;
                drawing.Frame(false, (score, 120 * 2 * MathF.Sin(MathF.PI * t)));
                most = Math.Max(most, face.GlyphPages);
            }
            for (var frame = 0; frame < 40; frame++) drawing.Frame(false, (score, 120));
        }
        Assert.True(most <= MonoFontFace.PagesKept + 1, $"{most} glyph pages held at most");
        Assert.True(face.FreshStarts >= 2, $"{face.FreshStarts} fresh starts: the pop-ups met too few sizes to fill the pages");
        Assert.Equal(before, drawing.Frame(true, (score, 120)));
    }

    [Fact]
    public void AFrameWhoseTextsNeedMorePagesThanAFaceKeeps_KeepsThemAll_InsteadOfStartingAfreshEveryFrame()
    {
        using var drawing = new Drawing(Window.Host.GraphicsDevice);
        var face = drawing.Face;
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        var texts = new[] { 200f, 210, 220, 230, 240, 250 }.Select(size => (letters, size)).ToArray();
        var first = drawing.Frame(true, texts);
        var pages = new List<int>();
        for (var frame = 0; frame < 60; frame++)
        {
            Assert.Equal(first, drawing.Frame(true, texts));
            pages.Add(face.GlyphPages);
        }
        Assert.True(face.FreshStarts <= 1, $"{face.FreshStarts} fresh starts in 60 frames");
        Assert.True(pages[^1] > MonoFontFace.PagesKept, $"{pages[^1]} pages: the frame must need more than a face keeps");
        Assert.All(pages.Skip(5), p => Assert.Equal(pages[^1], p));
    }
}
