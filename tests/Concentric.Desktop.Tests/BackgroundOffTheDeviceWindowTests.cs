using System.Numerics;
using Concentric.Desktop.Rendering;
using Concentric.Engine.Assets;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Desktop.Tests;

/// <summary>
/// A full-window background that is drawn only from its copies at the target's pixels never sends its
/// full-size picture to the device: the copies are scaled from its decoded pixels, and they must look
/// as the picture drawn straight does.
/// </summary>
[Collection(WindowFixture.Collection)]
public class BackgroundOffTheDeviceWindowTests(WindowFixture window) : WindowTest(window)
{
    private (SceneObject Holder, Image Image, MonoTexture Texture) ShowBackground(Action<MonoTexture>? kept = null, string picture = "Image/bg_menu")
    {
        var factory = (DesktopGraphicsFactory)Window.Host.Graphics;
        var png = AssetFiles.ReadBytes(picture, ".png")!;
        // As start-up hands it out: made before its pixels are on the device, then told it may stay off it.
        var texture = new MonoTexture(factory.Decode(png));
        factory.MayReread(texture, picture);
        Assert.True(texture.KeepsPixels);
        texture.Keep(texture.Waiting!);
        kept?.Invoke(texture);
        var holder = new SceneObject("OffTheDevice", Window.Scene.Find("/UIRoot/TopCanvas"));
        holder.Placement.AnchorMin = Vector2.Zero;
        holder.Placement.AnchorMax = Vector2.One;
        holder.Placement.SizeDelta = Vector2.Zero;
        var image = holder.AddComponent<Image>();
        image.Sprite = new Sprite("bg_test", texture, new TexelRect(0, 0, texture.Width, texture.Height));
        holder.SetAsLastSibling();
        Window.RunFrames(2);
        return (holder, image, texture);
    }

    private static int Worst(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var worst = 0;
        for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        return worst;
    }

    public static TheoryData<bool, float> Cases => new()
    {
        // The window's size and a capture's (the design size); untinted and fading.
        { false, 1f }, { true, 1f }, { false, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ItsCopies_LookAsThePictureDrawnStraight_AndItStaysOffTheDevice(bool capture, float alpha)
    {
        var renderer = Window.Host.Renderer!;
        var (holder, image, texture) = ShowBackground();
        try
        {
            Func<(int, int, byte[])> take = capture ? () => Window.Host.Capture() : Window.Host.CaptureWindow;
            if (alpha < 1)
            {
                // A fade is drawn from the window's copy, not from the picture itself.
                Window.Host.CaptureWindow();
                image.Color = new Color(1, 1, 1, alpha);
                Window.RunFrames(1);
            }
            var (w, h, copied) = take();
            Assert.False(texture.IsHeld, $"{w}x{h}: the full-size picture was sent to the device");
            renderer.UseBackdropCopies = false;
            var (_, _, straight) = take();
            Assert.True(texture.IsHeld); // drawn straight, it is on the device from then on
            var worst = Worst(copied, straight);
            Assert.True(worst <= 1, $"{w}x{h}, alpha {alpha}: pixels differ by up to {worst}");
        }
        finally
        {
            renderer.UseBackdropCopies = true;
            holder.Destroy();
            Window.RunFrames(1);
        }
    }

    [Fact]
    public void ItsPixels_GoAfterItsLastCopy_AndAreReadAgainForANewSize()
    {
        var (holder, _, texture) = ShowBackground();
        try
        {
            Assert.True(texture.HasPixels); // kept a while: a resize makes copies at new sizes
            // Frames drawn whole, so the background is drawn in each whatever else the screen shows
            // (a kept picture with nothing changed draws nothing).
            Window.Host.RetainFrames = false;
            Window.RunFrames(MonoGameRenderer.FramesBeforeLettingGo + 2);
            Window.Host.RetainFrames = true;
            Assert.False(texture.HasPixels);
            var before = Window.Host.CaptureWindow().Rgba;
            // A size with no copy yet is made from the file, read again; the picture itself stays off the device.
            Window.Host.Capture(0.5f);
            Assert.True(texture.HasPixels);
            Assert.False(texture.IsHeld);
            Window.RunFrames(1);
            Assert.Equal(0, Worst(before, Window.Host.CaptureWindow().Rgba));
        }
        finally
        {
            Window.Host.RetainFrames = true;
            holder.Destroy();
            Window.RunFrames(1);
        }
    }

    public static TheoryData<string, int, bool, bool> AheadCases => new()
    {
        // Picture, per cent added to the window's size for the copy made ahead, whether one is started, whether it is taken.
        { "Image/bg_menu", 0, true, true },
        // Made for another size (the window was resized before the first draw): dropped, made again at the window's.
        { "Image/bg_menu", 20, true, false },
        // A square picture is no background for a portrait window: nothing is made ahead for it.
        { "Image/waikuang", 0, false, false },
    };

    [Theory]
    [MemberData(nameof(AheadCases))]
    public void ACopyMadeAhead_IsTakenOnlyAtItsSize_AndLooksAsOneMadeInTheFrame(string picture, int grow, bool started, bool taken)
    {
        var window = Window.Host.GraphicsDevice.PresentationParameters;
        var (plainHolder, _, _) = ShowBackground(picture: picture);
        byte[] plain;
        try
        {
            plain = Window.Host.CaptureWindow().Rgba;
        }
        finally
        {
            plainHolder.Destroy();
            Window.RunFrames(1);
        }
        var (holder, _, texture) = ShowBackground(t =>
        {
            t.CopyAhead(window.BackBufferWidth * (100 + grow) / 100, window.BackBufferHeight * (100 + grow) / 100);
            Assert.Equal(started, t.HasCopyAhead);
        }, picture);
        try
        {
            Assert.False(texture.HasCopyAhead); // taken or let go at the first draw
            Assert.Equal(taken, texture.CopyTakenAhead);
            Assert.False(texture.IsHeld);
            Assert.Equal(0, Worst(plain, Window.Host.CaptureWindow().Rgba));
        }
        finally
        {
            holder.Destroy();
            Window.RunFrames(1);
        }
    }

    [Fact]
    public void ItsPixels_LetGoOrSentToTheDevice_WaitForTheCopyBeingMadeAhead()
    {
        var window = Window.Host.GraphicsDevice.PresentationParameters;
        var factory = (DesktopGraphicsFactory)Window.Host.Graphics;
        var texture = new MonoTexture(factory.Decode(AssetFiles.ReadBytes("Image/bg_menu", ".png")!));
        factory.MayReread(texture, "Image/bg_menu");
        texture.Keep(texture.Waiting!);
        texture.CopyAhead(window.BackBufferWidth, window.BackBufferHeight);
        // Drawn straight before any copy: the pixels go to the device once the worker has read them.
        Assert.NotNull(texture.Texture);
        Assert.False(texture.HasCopyAhead);
        Assert.False(texture.HasPixels);
        var second = new MonoTexture(factory.Decode(AssetFiles.ReadBytes("Image/bg_menu", ".png")!));
        factory.MayReread(second, "Image/bg_menu");
        second.Keep(second.Waiting!);
        second.CopyAhead(window.BackBufferWidth, window.BackBufferHeight);
        second.LetPixelsGo();
        Assert.False(second.HasCopyAhead);
        Assert.False(second.HasPixels);
    }
}
