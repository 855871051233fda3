using System.Numerics;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Diagnostics;

/// <summary>
/// Lines a component asks to see for one frame while developing (outlines of bounds, rays): kept
/// from the start of a frame to its drawing, drawn over the scene, then forgotten at the next frame.
/// </summary>
public sealed class DebugLines
{
    public readonly record struct Line(Vector2 From, Vector2 To, Color Color);

    private readonly List<Line> _lines = new();

    /// <summary>The lines of the current frame.</summary>
    public IReadOnlyList<Line> Lines => _lines;

    /// <summary>A line in world units (design units, y up) for this frame; depth is not drawn.</summary>
    public void Add(Vector3 from, Vector3 to, Color color) => _lines.Add(new Line(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), color));

    internal void Clear() => _lines.Clear();

    /// <summary>Draws each line one pixel wide.</summary>
    internal void Draw(IRenderer renderer, float pixelScale)
    {
        var width = 1 / (pixelScale > 0 ? pixelScale : 1);
        foreach (var line in _lines)
        {
            var along = line.To - line.From;
            var length = along.Length();
            if (length <= 0) continue;
            // A quad of the line's length along x, turned onto the line.
            var world = Matrix3x2.CreateRotation(MathF.Atan2(along.Y, along.X)) * Matrix3x2.CreateTranslation(line.From);
            renderer.DrawQuad(null, default, new Vector2(0, -width / 2), new Vector2(length, width), world, line.Color);
        }
    }
}
