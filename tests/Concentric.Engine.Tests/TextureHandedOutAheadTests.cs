using Concentric.Engine.Assets;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Tests;

/// <summary>
/// A picture still decoding is handed out at once to a decoder that can wait for its pixels (start-up's
/// worker builds the menu meanwhile), but only when its file is whole.
/// </summary>
[Collection(ProcessWideState.Name)] // the prefetch is shared by the whole process
public sealed class TextureHandedOutAheadTests : IDisposable
{
    public TextureHandedOutAheadTests() => TexturePrefetch.Reset();

    public void Dispose() => TexturePrefetch.Reset();

    private static byte[] Png(string name) => File.ReadAllBytes(Path.Combine(AppPaths.AssetRoot, "Image", name + ".png"));

    public static TheoryData<string, int> Damages => new()
    {
        { "whole", -1 },
        { "cut short in its pictures' data", 0 },
        { "cut short before its end chunk", 1 },
        { "not a PNG", 2 },
        { "a chunk's length running past the end", 3 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void APictureIsHandedOutBeforeItDecodes_OnlyWhenItsFileIsWhole(string what, int damage)
    {
        var png = Png("waikuang");
        var bytes = damage switch
        {
            0 => png[..(png.Length / 2)],
            1 => png[..^12], // the end chunk is the last 12 bytes
            2 => [.. "GIF89a"u8, .. png[6..]],
            3 => Grown(png),
            _ => png,
        };
        var size = TexturePrefetch.WholePngSize(bytes);
        if (damage < 0)
            Assert.Equal((System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))), size);
        else
            Assert.True(size is null, what);
    }

    // The first chunk after the header claims more bytes than the file has.
    private static byte[] Grown(byte[] png)
    {
        var copy = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(33), (uint)png.Length);
        return copy;
    }

    [Fact]
    public async Task ATextureTakenWhileItsPictureDecodes_IsHandedOutAtOnce_AndItsPixelsFollow()
    {
        // The start-up's worker builds the menu while the big atlas still decodes: it gets the texture at once.
        const string path = "Image/demondlight";
        using var release = new ManualResetEventSlim();
        TexturePrefetch.Start([path], (_, _) =>
        {
            Assert.True(release.Wait(TimeSpan.FromSeconds(60)), "the test never let the decoding end");
            return new DecodedImage(3, 2);
        });
        var decoder = new WaitingDecoder();
        var texture = TexturePrefetch.Take(path, decoder);
        Assert.Same(decoder.Made, texture);
        var png = Png("demondlight");
        Assert.Equal((path + ".png", System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16))), (decoder.File, decoder.Width));
        Assert.False(decoder.Pixels!.IsCompleted);
        release.Set();
        using var image = await decoder.Pixels.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal((3, 2), (image!.Width, image.Height));
        // Taken once: the path is no longer waiting.
        Assert.Null(TexturePrefetch.Take(path, decoder));
    }

    private sealed class WaitingDecoder : IDeferredTextureDecoder
    {
        public ITexture? Made;
        public string? File;
        public int Width;
        public Task<DecodedImage?>? Pixels;

        public ITexture? CreateWhenDecoded(string file, int width, int height, Task<DecodedImage?> pixels)
        {
            (File, Width, Pixels) = (file, width, pixels);
            return Made = new Texture(width, height);
        }

        public DecodedImage Decode(byte[] encoded) => throw new InvalidOperationException("decoded on the worker");
        public ITexture Create(DecodedImage image) => throw new InvalidOperationException("made when the pixels are there");
    }

    private sealed record Texture(int Width, int Height) : ITexture;

    [Fact]
    public void TakingOverAnImage_MovesItsPixels_AndLeavesNothingToFree()
    {
        var image = new DecodedImage(2, 1);
        image.Pixels.Fill(7);
        var taken = image.TakeOver();
        image.Dispose(); // what a caller that handed it over does: it must not free the new owner's pixels
        Assert.Equal([7, 7, 7, 7, 7, 7, 7, 7], taken.Pixels.ToArray());
        Assert.Throws<ObjectDisposedException>(() => image.Address);
        Assert.Throws<ObjectDisposedException>(() => image.TakeOver());
        taken.Dispose();
    }
}
