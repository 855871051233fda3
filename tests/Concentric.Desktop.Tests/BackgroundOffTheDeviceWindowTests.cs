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
/// as the picture drawn straight does. A picture kept off the device that is drawn only outside its
/// clip stays off it too.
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
            var worst = Captures.Worst(copied, straight);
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
            Assert.Equal(0, Captures.Worst(before, Window.Host.CaptureWindow().Rgba));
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
            Assert.Equal(0, Captures.Worst(plain, Window.Host.CaptureWindow().Rgba));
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

    [Fact]
    public void APictureDrawnOnlyOutsideItsClip_StaysOffTheDevice_UntilItComesIntoView_AndThenLooksAsDrawnAlways()
    {
        var factory = (DesktopGraphicsFactory)Window.Host.Graphics;
        const string picture = "Image/waikuang";
        // As start-up hands out the menu's showcase frames: kept off the device until something draws them.
        var texture = new MonoTexture(factory.Decode(AssetFiles.ReadBytes(picture, ".png")!));
        factory.MayReread(texture, picture);
        texture.Keep(texture.Waiting!);
        var holder = new SceneObject("OutsideTheClip", Window.Scene.Find("/UIRoot/TopCanvas"));
        holder.Placement.AnchorMin = holder.Placement.AnchorMax = new Vector2(0.5f, 0.5f);
        holder.Placement.SizeDelta = new Vector2(300, 300);
        // Turned a little, so its box is not its rectangle; wholly right of the design area.
        holder.Placement.LocalRotation = 20;
        holder.Placement.AnchoredPosition = new Vector2(700, 0);
        holder.AddComponent<Image>().Sprite = new Sprite("frame_test", texture, new TexelRect(0, 0, texture.Width, texture.Height));
        holder.SetAsLastSibling();
        var renderer = Window.Host.Renderer!;
        try
        {
            Window.RunFrames(2);
            Window.Host.CaptureWindow();
            Assert.False(texture.IsHeld, "a picture drawn only outside the window was sent to the device");

            // Its corner reaches into the window: it is drawn, and it is what drawing everything gives.
            holder.Placement.AnchoredPosition = new Vector2(440, 0);
            Window.RunFrames(1);
            var (w, h, leftOut) = Window.Host.CaptureWindow();
            Assert.True(texture.IsHeld);
            renderer.CullOutsideClip = false;
            var (_, _, everything) = Window.Host.CaptureWindow();
            renderer.CullOutsideClip = true;
            var worst = Captures.Worst(leftOut, everything);
            Assert.True(worst == 0, $"{w}x{h}: pixels differ by up to {worst}");
            holder.Destroy();
            Window.RunFrames(1);
            var (_, _, without) = Window.Host.CaptureWindow();
            Assert.True(Captures.Worst(leftOut, without) > 0, "the picture's corner did not show in the window");
        }
        finally
        {
            renderer.CullOutsideClip = true;
            if (!holder.IsDestroyed) holder.Destroy();
        }
    }
}
