using System.Numerics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Physics;

/// <summary>What a ray cast found: the collider (null when nothing), the point hit (or tested) and how far along the ray it lies.</summary>
public readonly record struct RayHit2D(BoxCollider2D? Collider, Vector2 Point, float Distance = 0)
{
    /// <summary>Whether something was hit.</summary>
    public bool Hit => Collider is not null;

    /// <summary>The object of the collider hit, or null.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;
}

/// <summary>
/// Point queries against the enabled 2D box colliders of active objects. "Top-most" is draw order
/// backwards: later roots and later siblings first, children before their parent, as the pointer sees them.
/// </summary>
public static class Physics2D
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>
    /// A ray of no length at a world point: the top-most collider containing it on a layer of the mask.
    /// (The game casts with no direction, so a ray cast is a point test.)
    /// </summary>
    public static RayHit2D Raycast(Scene scene, Vector2 point, int layerMask = AllLayers) =>
        new(OverlapPoint(scene, point, layerMask), point);

    /// <summary>
    /// A ray from <paramref name="origin"/> along <paramref name="direction"/> (any length; only its way counts),
    /// up to <paramref name="distance"/> world units: the nearest collider on a layer of the mask that it meets,
    /// with the world point where it enters the box. A ray that starts inside a box hits it at the origin.
    /// </summary>
    public static RayHit2D Raycast(Scene scene, Vector2 origin, Vector2 direction, float distance, int layerMask = AllLayers)
    {
        var length = direction.Length();
        if (length <= 0f || float.IsNaN(length)) return new RayHit2D(OverlapPoint(scene, origin, layerMask), origin);
        var unit = direction / length;
        var best = new RayHit2D(null, origin, float.PositiveInfinity);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Nearest(roots[i], origin, unit, distance, layerMask, ref best);
        return best.Hit ? best : new RayHit2D(null, origin, 0);
    }

    private static void Nearest(SceneObject o, Vector2 origin, Vector2 unit, float distance, int mask, ref RayHit2D best)
    {
        if (!o.ActiveInHierarchy) return;
        if (OnMask(o, mask))
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not BoxCollider2D box || !box.IsActiveAndEnabled) continue;
                if (box.IntersectRay(origin, unit, distance, out var t) && t < best.Distance)
                    best = new RayHit2D(box, origin + unit * t, t);
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Nearest(children[i], origin, unit, distance, mask, ref best);
    }

    /// <summary>The top-most collider containing a world point on a layer of the mask, or null.</summary>
    public static BoxCollider2D? OverlapPoint(Scene scene, Vector2 point, int layerMask = AllLayers)
    {
        var roots = scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = First(roots[i], point, layerMask);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every collider containing a world point on a layer of the mask, top-most first; returns how many were added.</summary>
    public static int RaycastAll(Scene scene, Vector2 point, int layerMask, List<BoxCollider2D> results)
    {
        var before = results.Count;
        var roots = scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--) All(roots[i], point, layerMask, results);
        return results.Count - before;
    }

    private static BoxCollider2D? First(SceneObject o, Vector2 point, int mask)
    {
        if (!o.ActiveInHierarchy) return null;
        var children = o.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = First(children[i], point, mask);
            if (hit is not null) return hit;
        }
        return OwnHit(o, point, mask);
    }

    private static void All(SceneObject o, Vector2 point, int mask, List<BoxCollider2D> results)
    {
        if (!o.ActiveInHierarchy) return;
        var children = o.Children;
        for (var i = children.Count - 1; i >= 0; i--) All(children[i], point, mask, results);
        var components = o.Components;
        if (!OnMask(o, mask)) return;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is BoxCollider2D box && box.IsActiveAndEnabled && box.OverlapPoint(point)) results.Add(box);
    }

    private static BoxCollider2D? OwnHit(SceneObject o, Vector2 point, int mask)
    {
        if (!OnMask(o, mask)) return null;
        var components = o.Components;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is BoxCollider2D box && box.IsActiveAndEnabled && box.OverlapPoint(point)) return box;
        return null;
    }

    private static bool OnMask(SceneObject o, int mask) => o.Layer is >= 0 and < 32 && (mask & (1 << o.Layer)) != 0;
}
