using System.Numerics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Rendering;

/// <summary>
/// How the design area (720×1280) sits in a window of another size: scaled by the same factor on
/// both axes to the largest size that fits, and centred, leaving bars on two sides.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset)
{
    /// <summary>The letterbox of a surface of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Letterbox Of(int width, int height)
    {
        var design = Scene.DesignSize;
        var scale = MathF.Min(width / design.X, height / design.Y);
        var offset = new Vector2((width - design.X * scale) / 2, (height - design.Y * scale) / 2);
        return new Letterbox(scale, offset);
    }

    /// <summary>A point of the window in pixels (origin top-left) in design units (origin top-left).</summary>
    public Vector2 WindowToDesign(Vector2 pixel) => (pixel - Offset) / Scale;

    /// <summary>
    /// A world point of the scene (design units, y up, origin at the design area's lower-left corner)
    /// in pixels of the window with the origin at its lower-left corner, as screen points are given.
    /// </summary>
    public Vector2 WorldToScreenPoint(Vector2 world) => Offset + world * Scale;
}
