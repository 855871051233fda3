using Concentric.Engine.Assets;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Tests;

/// <summary>
/// Pictures decoded ahead wait in memory until taken: a path must be decoded ahead at most once, and
/// not at all once it was loaded, or its picture would wait for good.
/// </summary>
[Collection(ProcessWideState.Name)] // the prefetch is shared by the whole process
public sealed class TexturePrefetchTests : IDisposable
{
    private const string Path = "Image/bg_game";
    private int _decoded;

    public TexturePrefetchTests() => TexturePrefetch.Reset();

    public void Dispose() => TexturePrefetch.Reset();

    private DecodedImage Decode(string path, byte[] png)
    {
        Interlocked.Increment(ref _decoded);
        return new DecodedImage(3, 2);
    }

    private sealed class Texture(int width, int height) : ITexture
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
    }

    private sealed class Decoder : ITextureDecoder
    {
        public List<DecodedImage> Created { get; } = new();
        public DecodedImage Decode(byte[] encoded) => throw new InvalidOperationException("a taken picture is not decoded again");

        public ITexture Create(DecodedImage image)
        {
            Created.Add(image);
            return new Texture(image.Width, image.Height);
        }
    }

    [Fact]
    public void APathDecodedAhead_IsTakenOnce_AndNeverDecodedAheadAgain()
    {
        TexturePrefetch.Start([Path], Decode);
        Assert.True(TexturePrefetch.IsPending(Path));
        var decoder = new Decoder();
        var texture = TexturePrefetch.Take(Path, decoder);
        Assert.Equal((3, 2), (texture!.Width, texture.Height));
        // The picture is freed once its texture is made.
        Assert.Throws<ObjectDisposedException>(() => Assert.Single(decoder.Created).Address);

        // A screen opening again asks again: nothing is decoded, nothing waits.
        TexturePrefetch.Start([Path]);
        Assert.False(TexturePrefetch.IsPending(Path));
        Assert.Null(TexturePrefetch.Take(Path, decoder));
        Assert.Equal(1, _decoded);
    }

    [Fact]
    public void APathLoadedWithoutDecodingAhead_IsNotDecodedAheadLater()
    {
        TexturePrefetch.Start([], Decode);
        Assert.Null(TexturePrefetch.Take(Path, new Decoder())); // the load found nothing waiting and loaded it itself
        TexturePrefetch.Start([Path, "Image/bg_menu"]);
        Assert.False(TexturePrefetch.IsPending(Path));
        Assert.True(TexturePrefetch.IsPending("Image/bg_menu"));
    }

    [Fact]
    public void WithoutADecoder_NothingIsDecodedAhead()
    {
        // No window (headless tests, tools): the textures load when first asked for.
        TexturePrefetch.Start([Path]);
        Assert.False(TexturePrefetch.IsPending(Path));
    }
}
