using System.Numerics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Physics;

/// <summary>
/// A box that ray casts find: <see cref="Size"/> and <see cref="Offset"/> in the object's local units,
/// centred on its pivot, placed in the world by its placement (position, scale and rotation).
/// </summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Shift of the box's centre from the object's pivot.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Whether a world (canvas) point lies inside the box; edges count as inside.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(Placement.World, out var inverse)) return false;
        var p = Vector2.Transform(worldPoint, inverse) - Offset;
        var half = Vector2.Abs(Size) / 2;
        return MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y;
    }

    /// <summary>The box's four world corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var half = Size / 2;
        var w = Placement.World;
        corners[0] = Vector2.Transform(Offset + new Vector2(-half.X, -half.Y), w);
        corners[1] = Vector2.Transform(Offset + new Vector2(-half.X, half.Y), w);
        corners[2] = Vector2.Transform(Offset + new Vector2(half.X, half.Y), w);
        corners[3] = Vector2.Transform(Offset + new Vector2(half.X, -half.Y), w);
    }
}
