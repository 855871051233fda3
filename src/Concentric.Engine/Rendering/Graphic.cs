namespace Concentric.Engine.Rendering;

using Concentric.Engine.Scenes;

/// <summary>A component that draws: image, text, raw image. Drawn in scene order under its canvas.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    /// <summary>Tint and alpha.</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>How it combines with what lies below: <see cref="BlendMode.Additive"/> for glows and sparks.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Normal;

    /// <summary>Named drawing values that some graphics honour (a raw image's "_MainTex" offset); none unless set.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether pointer hit tests may stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws with the alpha that the canvas groups above it give.</summary>
    public abstract void Draw(IRenderer renderer, float alpha);
}
