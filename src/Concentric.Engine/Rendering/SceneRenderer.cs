using Concentric.Engine.Scenes;

namespace Concentric.Engine.Rendering;

/// <summary>Something that changes how its subtree is drawn: canvas groups fade it, masks clip it.</summary>
public interface IDrawModifier
{
    /// <summary>Multiplies the alpha of the subtree.</summary>
    float Alpha { get; }

    /// <summary>Whether the subtree is clipped to this object's rectangle.</summary>
    bool Clips { get; }
}

/// <summary>Walks the scene in draw order and draws every enabled graphic.</summary>
public sealed class SceneRenderer
{
    /// <summary>Number of graphics drawn by the last call (for tests and the frame harness).</summary>
    public int LastDrawCount { get; private set; }

    public void Draw(Scene scene, IRenderer renderer)
    {
        LastDrawCount = 0;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], renderer, 1f);
    }

    private void Visit(SceneObject o, IRenderer renderer, float alpha)
    {
        if (!o.ActiveInHierarchy) return;
        var clip = false;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawModifier m && components[i].IsActiveAndEnabled)
            {
                alpha *= m.Alpha;
                if (m.Clips && !clip)
                {
                    clip = true;
                    PushClip(o, renderer);
                }
            }
        }
        if (alpha > 0.001f)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.IsActiveAndEnabled)
                {
                    g.Draw(renderer, alpha);
                    LastDrawCount++;
                }
            }
            var children = o.Children;
            for (var i = 0; i < children.Count; i++) Visit(children[i], renderer, alpha);
        }
        if (clip) renderer.PopClip();
    }

    private static void PushClip(SceneObject o, IRenderer renderer)
    {
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        o.Placement.GetWorldCorners(corners);
        var min = System.Numerics.Vector2.Min(System.Numerics.Vector2.Min(corners[0], corners[1]), System.Numerics.Vector2.Min(corners[2], corners[3]));
        var max = System.Numerics.Vector2.Max(System.Numerics.Vector2.Max(corners[0], corners[1]), System.Numerics.Vector2.Max(corners[2], corners[3]));
        renderer.PushClip(min, max);
    }
}
