using Concentric.Desktop.Rendering;
using Concentric.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Concentric.Desktop;

/// <summary>Loads PNG textures (premultiplied, as SpriteBatch expects) and TTF/OTF fonts.</summary>
public sealed class DesktopGraphicsFactory(GraphicsDevice device) : IGraphicsFactory
{
    public ITexture LoadTexture(byte[] encoded)
    {
        using var stream = new MemoryStream(encoded);
        return new MonoTexture(Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha));
    }

    public IFontFace LoadFont(string name, byte[] fontFile) => new MonoFontFace(name, fontFile);
}
