using System.Numerics;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Ui;

/// <summary>A part of a texture in texture units (0..1): x and y of the lower-left corner, y up, and the size.</summary>
public record struct UvRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole texture.</summary>
    public static readonly UvRect Full = new(0, 0, 1, 1);
}

/// <summary>A texture (or a solid colour without one) stretched over the rectangle, showing the part given by a uv rect.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture drawn; null draws the colour alone.</summary>
    public ITexture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 with y up (0 is the texture's bottom).</summary>
    public UvRect UvRect { get; set; } = UvRect.Full;

    /// <summary>The texel rectangle (origin top-left) that the uv rect names on a texture.</summary>
    public static TexelRect ToTexels(UvRect uv, ITexture texture)
    {
        int w = texture.Width, h = texture.Height;
        var x0 = (int)MathF.Round(uv.X * w);
        var x1 = (int)MathF.Round((uv.X + uv.Width) * w);
        // uv y is measured up from the bottom; texels run down from the top.
        var y0 = (int)MathF.Round((1 - uv.Y - uv.Height) * h);
        var y1 = (int)MathF.Round((1 - uv.Y) * h);
        return new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public override void Draw(IRenderer renderer, float alpha)
    {
        var color = Color.WithAlpha(Color.A * alpha);
        if (color.A <= 0) return;
        var (min, size) = Placement.LocalRect;
        var world = Placement.World;
        var texture = Texture;
        if (texture is null)
        {
            renderer.DrawQuad(null, default, min, size, world, color);
            return;
        }
        var source = ToTexels(UvRect, texture);
        if (source.Width <= 0 || source.Height <= 0) return;
        renderer.DrawQuad(texture, source, min, size, world, color);
    }
}
