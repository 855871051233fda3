using Concentric.Desktop.Rendering;
using Concentric.Engine.Assets;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;

namespace Concentric.Desktop.Tests;

/// <summary>Textures made before the device exists, on another thread than its, or before their pixels are decoded.</summary>
[Collection(WindowFixture.Collection)]
public class WaitingTextureTests(WindowFixture window) : WindowTest(window)
{
    private static byte[] Png(string file) => File.ReadAllBytes(Path.Combine(AppPaths.AssetRoot, file));

    private static byte[] PixelsOf(ITexture texture)
    {
        var t = ((MonoTexture)texture).Texture;
        var pixels = new byte[t.Width * t.Height * 4];
        t.GetData(pixels);
        return pixels;
    }

    [Fact]
    public void TexturesMadeBeforeTheDeviceOrOnAWorker_WaitForTheDevicesThread_AndGetTheSamePixels()
    {
        var png = Png("Image/waikuang.png");
        var expected = PixelsOf(new DesktopGraphicsFactory(Window.Host.GraphicsDevice, 2).LoadTexture(png));
        var detail = new TaskCompletionSource<int>();
        var factory = new DesktopGraphicsFactory(detail.Task);
        ITexture? OnWorker(Action? meanwhile = null)
        {
            ITexture? made = null;
            var worker = new Thread(() => made = factory.LoadTexture(png));
            worker.Start();
            meanwhile?.Invoke();
            Assert.True(worker.Join(TimeSpan.FromSeconds(60)), "the worker did not end");
            return made;
        }
        // Made before the window found its detail (it comes while the worker decodes), and before the device.
        var before = OnWorker(() => detail.SetResult(2))!;
        Assert.Throws<InvalidOperationException>(() => ((MonoTexture)before).Texture);
        Assert.Equal(1, factory.WaitingTextures);
        factory.AttachDevice(Window.Host.GraphicsDevice);
        Assert.Equal(expected, PixelsOf(before));
        // Made on a worker once the device is there: it waits for the device's thread to take it.
        var later = OnWorker()!;
        Assert.Equal(1, factory.WaitingTextures);
        Assert.True(factory.TextureWaits.WaitOne(0), "the device's thread was not told");
        Assert.False(factory.TryEndDeferring());
        factory.UploadWaiting();
        Assert.Equal(expected, PixelsOf(later));
        // Made on the device's thread: at once.
        Assert.Equal(expected, PixelsOf(factory.LoadTexture(png)));
        Assert.Equal(0, factory.WaitingTextures);
        // Start-up's deferring ends only once nothing waits (later textures are made where they are asked for).
        Assert.True(factory.TryEndDeferring());
    }

    [Fact]
    public void ATextureHandedOutWhileItDecodes_TakesItsPixelsOnTheDevicesThread_OrNamesItsFile()
    {
        var factory = new DesktopGraphicsFactory(Task.FromResult(1));
        factory.AttachDevice(Window.Host.GraphicsDevice);
        var png = Png("Image/waikuang.png");
        var decoded = new TaskCompletionSource<DecodedImage?>();
        var broken = new TaskCompletionSource<DecodedImage?>();
        ITexture? good = null, bad = null;
        var worker = new Thread(() =>
        {
            good = factory.CreateWhenDecoded("Image/waikuang.png", 99, 99, decoded.Task);
            bad = factory.CreateWhenDecoded("Atlas/UIAtlas.png", 2048, 4024, broken.Task);
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(60)));
        // On the device's thread nothing waits: the texture is made there when its pixels are.
        Assert.Null(factory.CreateWhenDecoded("Image/other.png", 1, 1, decoded.Task));
        factory.UploadWaiting();
        Assert.Equal(2, factory.WaitingTextures); // nothing decoded yet
        var image = DesktopGraphicsFactory.DecodePng(png);
        Assert.Equal((99, 99), (good!.Width, good.Height)); // the size the file's header gave, before any pixel
        decoded.SetResult(image);
        var wrongSize = Assert.Throws<AssetLoadException>(factory.UploadWaiting);
        Assert.Equal("Image/waikuang.png", wrongSize.File);
        broken.SetResult(null);
        var failure = Assert.Throws<AssetLoadException>(factory.UploadWaiting);
        Assert.Equal("Atlas/UIAtlas.png", failure.File);
        Assert.Contains("cannot be decoded", failure.Message);
        Assert.Equal(0, factory.WaitingTextures);
        _ = bad;
    }

    [Fact]
    public void ABackgroundWaitingForTheDevice_StaysOffIt_AndStartsItsCopyAtTheWindowsSize_WhenTheDeviceComes()
    {
        var factory = new DesktopGraphicsFactory(Task.FromResult(2));
        MonoTexture? background = null, frame = null;
        var worker = new Thread(() =>
        {
            frame = (MonoTexture)factory.LoadTexture(Png("Image/waikuang.png"));
            background = (MonoTexture)factory.LoadTexture(Png("Image/bg_menu.png"));
            factory.MayReread(background, "Image/bg_menu");
            factory.MayReread(frame, "Image/waikuang");
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(60)), "the worker did not end");
        factory.AttachDevice(Window.Host.GraphicsDevice);
        Assert.Equal(0, factory.WaitingTextures);
        Assert.False(background!.IsHeld);
        Assert.True(background.HasCopyAhead);
        // The square frame is no background for the portrait window: kept as well, with no copy made for it.
        Assert.False(frame!.HasCopyAhead);
        var window = Window.Host.GraphicsDevice.PresentationParameters;
        using var copy = background.TakeCopyAhead(window.BackBufferWidth, window.BackBufferHeight, window.BackBufferWidth, window.BackBufferHeight);
        Assert.Equal((window.BackBufferWidth, window.BackBufferHeight), (copy!.Width, copy.Height));
    }
}
