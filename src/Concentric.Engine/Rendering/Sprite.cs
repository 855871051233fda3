namespace Concentric.Engine.Rendering;

/// <summary>A rectangle of a texture with its 9-slice insets, drawn at <see cref="PixelsPerUnit"/> texels per design unit.</summary>
public sealed class Sprite
{
    public Sprite(string name, ITexture texture, TexelRect rect, float pixelsPerUnit = 2f, Borders border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 1 : pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }
    public ITexture Texture { get; }
    public TexelRect Rect { get; }
    public float PixelsPerUnit { get; }

    /// <summary>9-slice insets in texels.</summary>
    public Borders Border { get; }

    /// <summary>Size in design units.</summary>
    public System.Numerics.Vector2 NativeSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}

/// <summary>Insets of a 9-slice sprite: left, top, right, bottom, in texels.</summary>
public readonly record struct Borders(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
