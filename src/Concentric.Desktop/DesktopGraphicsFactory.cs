using Concentric.Desktop.Rendering;
using Concentric.Engine.Assets;
using Concentric.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Concentric.Desktop;

/// <summary>
/// Loads PNG textures (premultiplied, as SpriteBatch expects) and TTF/OTF fonts. Textures are kept at
/// 1/<paramref name="reduction"/> of their painted size (<see cref="TextureReduction"/>); they still
/// report their painted size, in which sprite rectangles are measured.
/// </summary>
public sealed class DesktopGraphicsFactory(GraphicsDevice device, int reduction = 1) : IGraphicsFactory, ITextureDecoder
{
    /// <summary>Pixels of a painted picture per texel kept.</summary>
    public int Reduction { get; } = reduction;

    public ITexture LoadTexture(byte[] encoded)
    {
        using var image = Decode(encoded);
        return Create(image);
    }

    public IFontFace LoadFont(string name, byte[] fontFile) => new MonoFontFace(name, fontFile, GlyphPageSize(Reduction));

    /// <summary>
    /// The side of a page of glyphs. While textures are reduced no display shows more than a pixel a
    /// design unit, so the biggest text (112 units) has glyphs of about 112 texels, and the menu's texts
    /// fill part of one page of 512²: a page of 1024² would keep 3 MiB more of empty texels (the
    /// software renderer holds a copy of every texture). A display with more detail keeps 1024².
    /// </summary>
    internal static int GlyphPageSize(int reduction) => reduction > 1 ? 512 : 1024;

    public DecodedImage Decode(byte[] encoded) => DecodedImage.Reduce(DecodePng(encoded), Reduction);

    /// <summary>
    /// Decodes a PNG into premultiplied RGBA on any thread (no graphics device needed), with the
    /// native decoder of the 2D library: about three times quicker than a managed one on the big
    /// atlases, which is most of what start-up waits for.
    /// </summary>
    public static DecodedImage DecodePng(byte[] encoded)
    {
        using var stream = new SKMemoryStream(encoded);
        using var codec = SKCodec.Create(stream) ?? throw new InvalidDataException("not a readable PNG");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var image = new DecodedImage(info.Width, info.Height);
        try
        {
            // A file cut short decodes to a picture with its lower part blank: that is a damaged file, not a picture.
            var result = codec.GetPixels(info, image.Address);
            if (result != SKCodecResult.Success)
                throw new InvalidDataException(result == SKCodecResult.IncompleteInput ? "the file ends before the picture does" : $"the decoder gave {result}");
            Premultiply(image.Pixels);
            return image;
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }

    /// <summary>Colour times alpha, rounded, as the sprite batch's blending expects.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(Span<byte> data)
    {
        for (var i = 0; i < data.Length; i += 4)
        {
            var a = data[i + 3];
            if (a == 255) continue;
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>Rows copied to the device at a time: a small managed buffer rather than a copy of the whole image.</summary>
    private const int StripBytes = 256 * 1024;

    private byte[]? _strip;

    public ITexture Create(DecodedImage image)
    {
        var texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        var rowBytes = image.Width * 4;
        var rows = Math.Max(1, StripBytes / rowBytes);
        _strip ??= new byte[Math.Max(StripBytes, rowBytes)];
        var pixels = image.Pixels;
        for (var y = 0; y < image.Height; y += rows)
        {
            var count = Math.Min(rows, image.Height - y);
            pixels.Slice(y * rowBytes, count * rowBytes).CopyTo(_strip);
            texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, image.Width, count), _strip, 0, count * rowBytes);
        }
        return new MonoTexture(texture, image.FullWidth, image.FullHeight, image.Reduction);
    }
}
