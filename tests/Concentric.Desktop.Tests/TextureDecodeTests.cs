using Concentric.Desktop.Rendering;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;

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
}
