using System.Numerics;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Ui;

/// <summary>A part of a texture in texture units (0..1): x and y of the lower-left corner, y up, and the size.</summary>
public record struct UvRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole texture.</summary>
    public static readonly UvRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// A texture (or a solid colour without one) stretched over the rectangle, showing the part given by a uv rect.
/// The texture repeats: a uv rect reaching past 0..1 (a scrolled background) shows the texture again from its
/// other side, drawn as one quad per repeat. A material's "_MainTex" offset moves the uv rect.
/// </summary>
public sealed class RawImage : Graphic
{
    /// <summary>The material texture whose offset moves the uv rect.</summary>
    public const string MainTexture = "_MainTex";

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
        var uv = UvRect;
        if (Material is { } material)
        {
            var offset = material.GetTextureOffset(MainTexture);
            uv = uv with { X = uv.X + offset.X, Y = uv.Y + offset.Y };
        }
        if (uv.Width <= 0 || uv.Height <= 0) return;
        if (uv.X >= 0 && uv.Y >= 0 && uv.X + uv.Width <= 1 && uv.Y + uv.Height <= 1)
        {
            var source = ToTexels(uv, texture);
            if (source.Width <= 0 || source.Height <= 0) return;
            renderer.DrawQuad(texture, source, min, size, world, color);
            return;
        }
        // Cut the rect at whole texture units; each piece is a part of one repeat of the texture.
        for (var v0 = uv.Y; v0 < uv.Y + uv.Height - 1e-6f;)
        {
            var v1 = MathF.Min(MathF.Floor(v0) + 1, uv.Y + uv.Height);
            for (var u0 = uv.X; u0 < uv.X + uv.Width - 1e-6f;)
            {
                var u1 = MathF.Min(MathF.Floor(u0) + 1, uv.X + uv.Width);
                var part = new UvRect(u0 - MathF.Floor(u0), v0 - MathF.Floor(v0), u1 - u0, v1 - v0);
                var source = ToTexels(part, texture);
                var pieceMin = min + new Vector2((u0 - uv.X) / uv.Width * size.X, (v0 - uv.Y) / uv.Height * size.Y);
                var pieceSize = new Vector2((u1 - u0) / uv.Width * size.X, (v1 - v0) / uv.Height * size.Y);
                if (source.Width > 0 && source.Height > 0) renderer.DrawQuad(texture, source, pieceMin, pieceSize, world, color);
                u0 = u1;
            }
            v0 = v1;
        }
    }
}
