using Concentric.Desktop.Rendering;
using Concentric.Engine.Assets;
using Concentric.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Concentric.Desktop;

/// <summary>Loads PNG textures (premultiplied, as SpriteBatch expects) and TTF/OTF fonts.</summary>
public sealed class DesktopGraphicsFactory(GraphicsDevice device) : IGraphicsFactory, ITextureDecoder
{
    public ITexture LoadTexture(byte[] encoded)
    {
        using var stream = new MemoryStream(encoded);
        return new MonoTexture(Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha));
    }

    public IFontFace LoadFont(string name, byte[] fontFile) => new MonoFontFace(name, fontFile);

    public DecodedImage Decode(byte[] encoded) => DecodePng(encoded);

    /// <summary>Decodes a PNG into premultiplied RGBA on any thread (no graphics device needed).</summary>
    public static DecodedImage DecodePng(byte[] encoded)
    {
        var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        var data = image.Data;
        for (var i = 0; i < data.Length; i += 4)
        {
            var a = data[i + 3];
            if (a == 255) continue;
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }
        return new DecodedImage(image.Width, image.Height, data);
    }

    public ITexture Create(DecodedImage image)
    {
        var texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        texture.SetData(image.Rgba);
        return new MonoTexture(texture);
    }
}
