using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Game.Core.Effects;

/// <summary>One corner of what a graphic draws: where it is (world units) and its colour.</summary>
public struct UIVertex
{
    public Vector2 position;
    public Color color;
}

/// <summary>
/// A vertical two-colour gradient over the graphic on its object (an image or a text): its lowest point
/// takes <see cref="bottomColor"/>, its highest <see cref="topColor"/>, in place of the graphic's colour.
/// The graphic draws as usual into a list of quads; the gradient colours their corners and draws each
/// quad again in thin horizontal bands (clip rectangles) of the blended colour. Meant for unturned graphics.
/// </summary>
public sealed class Gradient : Component, IGraphicEffect
{
    public Color topColor { get; set; } = Color.White;
    public Color bottomColor { get; set; } = Color.Black;

    /// <summary>Height of a band, in world units; a quad gets at least one and at most <see cref="MaxBands"/>.</summary>
    public const float BandHeight = 4;
    public const int MaxBands = 32;

    private readonly Capture _capture = new();
    private readonly List<UIVertex> _vertices = new();

    public void Draw(Graphic graphic, IRenderer renderer, float alpha)
    {
        _capture.Reset();
        graphic.Draw(_capture, alpha);
        _vertices.Clear();
        foreach (var p in _capture.Parts) AddCorners(p);
        ModifyMesh(_vertices);
        for (var i = 0; i < _capture.Parts.Count; i++)
        {
            var p = _capture.Parts[i];
            var bottom = _vertices[4 * i].color;
            var top = _vertices[4 * i + 2].color;
            DrawInBands(renderer, p, bottom, top, alpha);
        }
    }

    /// <summary>Recolours the vertices when the effect is on (an empty list stays as it is).</summary>
    public void ModifyMesh(List<UIVertex> vertices)
    {
        if (!IsActiveAndEnabled || vertices.Count == 0) return;
        ApplyGradient(vertices, 0, vertices.Count);
    }

    /// <summary>
    /// Each vertex in [start, end) takes the colour between bottom and top by its height between the lowest
    /// and the highest vertex. A flat list (all at one height) takes the bottom colour; an empty one is left alone.
    /// </summary>
    public void ApplyGradient(List<UIVertex> vertexList, int start, int end)
    {
        if (vertexList.Count == 0) return;
        var lowest = vertexList[0].position.Y;
        var highest = lowest;
        foreach (var v in vertexList)
        {
            lowest = MathF.Min(lowest, v.position.Y);
            highest = MathF.Max(highest, v.position.Y);
        }
        var height = highest - lowest;
        end = Math.Min(end, vertexList.Count);
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var v = vertexList[i];
            v.color = height > 0 ? Color.Lerp(bottomColor, topColor, (v.position.Y - lowest) / height) : bottomColor;
            vertexList[i] = v;
        }
    }

    // Lower-left, lower-right, upper-right, upper-left, in world units.
    private void AddCorners(Capture.Part p)
    {
        var (min, max) = p.WorldBounds;
        _vertices.Add(new UIVertex { position = min, color = p.Color });
        _vertices.Add(new UIVertex { position = new Vector2(max.X, min.Y), color = p.Color });
        _vertices.Add(new UIVertex { position = max, color = p.Color });
        _vertices.Add(new UIVertex { position = new Vector2(min.X, max.Y), color = p.Color });
    }

    private static void DrawInBands(IRenderer renderer, in Capture.Part p, Color bottom, Color top, float alpha)
    {
        var (min, max) = p.WorldBounds;
        var height = max.Y - min.Y;
        var bands = Math.Clamp((int)MathF.Ceiling(height / BandHeight), 1, MaxBands);
        for (var k = 0; k < bands; k++)
        {
            var y0 = min.Y + height * k / bands;
            var y1 = min.Y + height * (k + 1) / bands;
            var c = Color.Lerp(bottom, top, (k + 0.5f) / bands);
            c = c.WithAlpha(c.A * alpha);
            renderer.PushClip(new Vector2(min.X, y0), new Vector2(max.X, y1));
            p.DrawWith(renderer, c);
            renderer.PopClip();
        }
    }

    /// <summary>Keeps what a graphic draws instead of drawing it.</summary>
    private sealed class Capture : IRenderer
    {
        public readonly struct Part
        {
            public readonly ITexture? Texture;
            public readonly TexelRect Source;
            public readonly Vector2 Min, Size;
            public readonly Matrix3x2 World;
            public readonly Color Color;
            public readonly IFontFace? Font;
            public readonly string? Text;
            public readonly float FontSize;
            public readonly BlendMode Blend;

            public Part(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, Matrix3x2 world, Color color,
                BlendMode blend = BlendMode.Normal, IFontFace? font = null, string? text = null, float fontSize = 0)
            {
                Texture = texture; Source = source; Min = min; Size = size; World = world; Color = color;
                Blend = blend; Font = font; Text = text; FontSize = fontSize;
            }

            public (Vector2 Min, Vector2 Max) WorldBounds
            {
                get
                {
                    // A text's box runs down from its top-left corner.
                    var lo = Text is null ? Min : Min - new Vector2(0, Size.Y);
                    var a = Vector2.Transform(lo, World);
                    var b = Vector2.Transform(lo + Size, World);
                    return (Vector2.Min(a, b), Vector2.Max(a, b));
                }
            }

            public void DrawWith(IRenderer renderer, Color color)
            {
                if (Text is not null) renderer.DrawText(Font!, Text, FontSize, Min, World, color);
                else renderer.DrawQuad(Texture, Source, Min, Size, World, color, Blend);
            }
        }

        public readonly List<Part> Parts = new();

        public void Reset() => Parts.Clear();

        public void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color) =>
            Parts.Add(new Part(texture, source, min, size, world, color));

        public void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color, BlendMode blend) =>
            Parts.Add(new Part(texture, source, min, size, world, color, blend));

        public void DrawText(IFontFace font, string text, float size, Vector2 topLeft, in Matrix3x2 world, Color color)
        {
            if (string.IsNullOrEmpty(text)) return;
            var box = font.Measure(text, size);
            Parts.Add(new Part(null, default, topLeft, box, world, color, BlendMode.Normal, font, text, size));
        }

        public void PushClip(Vector2 worldMin, Vector2 worldMax) { }
        public void PopClip() { }
    }
}
