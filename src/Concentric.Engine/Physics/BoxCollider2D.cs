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

    /// <summary>
    /// Where a world ray (origin, unit direction) enters the box, as the distance along it (0 when the origin
    /// is inside), if that is within <paramref name="maxDistance"/>.
    /// </summary>
    public bool IntersectRay(Vector2 origin, Vector2 unitDirection, float maxDistance, out float distance)
    {
        distance = 0;
        if (!Matrix3x2.Invert(Placement.World, out var inverse)) return false;
        // An affine map keeps the ray's parameter, so distances found in the box's frame are world distances.
        var o = Vector2.Transform(origin, inverse) - Offset;
        var d = Vector2.TransformNormal(unitDirection, inverse);
        var half = Vector2.Abs(Size) / 2;
        float enter = 0f, leave = maxDistance;
        if (!Slab(o.X, d.X, half.X, ref enter, ref leave) || !Slab(o.Y, d.Y, half.Y, ref enter, ref leave)) return false;
        distance = enter;
        return true;
    }

    private static bool Slab(float o, float d, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= -half && o <= half;
        var t0 = (-half - o) / d;
        var t1 = (half - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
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
