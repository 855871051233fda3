using Concentric.Desktop.Rendering;
using Concentric.Engine.Assets;
using Concentric.Engine.Rendering;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Concentric.Desktop;

/// <summary>Loads PNG textures (premultiplied, as SpriteBatch expects) and TTF/OTF fonts.</summary>
public sealed class DesktopGraphicsFactory(GraphicsDevice device) : IGraphicsFactory, ITextureDecoder
{
    public ITexture LoadTexture(byte[] encoded) => Create(DecodePng(encoded));

    public IFontFace LoadFont(string name, byte[] fontFile) => new MonoFontFace(name, fontFile);

    public DecodedImage Decode(byte[] encoded) => DecodePng(encoded);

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
        var data = GC.AllocateUninitializedArray<byte>(info.BytesSize);
        var pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, pin.AddrOfPinnedObject());
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                throw new InvalidDataException($"PNG not decoded ({result})");
        }
        finally
        {
            pin.Free();
        }
        for (var i = 0; i < data.Length; i += 4)
        {
            var a = data[i + 3];
            if (a == 255) continue;
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }
        return new DecodedImage(info.Width, info.Height, data);
    }

    public ITexture Create(DecodedImage image)
    {
        var texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        texture.SetData(image.Rgba);
        return new MonoTexture(texture);
    }
}
