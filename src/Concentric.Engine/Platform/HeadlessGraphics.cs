using System.Buffers.Binary;
using System.Numerics;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Platform;

/// <summary>Textures and fonts without a graphics device: sizes are read from the files, text is measured approximately.</summary>
public sealed class HeadlessGraphics : IGraphicsFactory
{
    public sealed record HeadlessTexture(int Width, int Height) : ITexture;

    public ITexture LoadTexture(byte[] encoded)
    {
        // PNG: the IHDR chunk holds width and height right after the signature.
        if (encoded.Length >= 24 && encoded[1] == (byte)'P' && encoded[2] == (byte)'N' && encoded[3] == (byte)'G')
            return new HeadlessTexture(BinaryPrimitives.ReadInt32BigEndian(encoded.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(encoded.AsSpan(20)));
        return new HeadlessTexture(1, 1);
    }

    public IFontFace LoadFont(string name, byte[] fontFile) => new HeadlessFontFace(name);
}

/// <summary>A font face that measures text by character class: wide for CJK, narrower for Latin.</summary>
public sealed class HeadlessFontFace(string name = "headless") : IFontFace
{
    public string Name { get; } = name;

    public Vector2 Measure(string text, float size)
    {
        var width = 0f;
        foreach (var ch in text) width += ch >= 0x2E80 ? size : ch == ' ' ? size * 0.3f : size * 0.55f;
        return new Vector2(width, LineHeight(size));
    }

    public float LineHeight(float size) => size * 1.3f;
}
