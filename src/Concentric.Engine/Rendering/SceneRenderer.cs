using Concentric.Engine.Scenes;
using Concentric.Engine.Ui.Immediate;

namespace Concentric.Engine.Rendering;

/// <summary>Something that changes how its subtree is drawn: canvas groups fade it, masks clip it.</summary>
public interface IDrawModifier
{
    /// <summary>Multiplies the alpha of the subtree.</summary>
    float Alpha { get; }

    /// <summary>Whether the subtree is clipped to this object's rectangle.</summary>
    bool Clips { get; }

    /// <summary>Widths in the object's own units over which a clip fades out at its edges (x: left and right, y: top and bottom); zero cuts.</summary>
    System.Numerics.Vector2 ClipSoftness => System.Numerics.Vector2.Zero;

    /// <summary>The object whose rectangle clips, when it is not this modifier's own object.</summary>
    SceneObject? ClipArea => null;
}

/// <summary>
/// Walks the scene in draw order and draws every enabled graphic; then the frame's debug lines;
/// then, over everything, the immediate-mode drawers (<see cref="IImmediateDrawer"/>) in scene order.
/// </summary>
public sealed class SceneRenderer
{
    private readonly List<IImmediateDrawer> _drawers = new();

    /// <summary>Number of graphics drawn by the last call (for tests and the frame harness).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>The immediate-mode layer of this renderer's passes.</summary>
    public ImmediateGui Gui { get; } = new();

    /// <param name="pixelScale">Pixels of the target per design unit (the immediate-mode layer works in pixels).</param>
    public void Draw(Scene scene, IRenderer renderer, float pixelScale = 1)
    {
        LastDrawCount = 0;
        _drawers.Clear();
        // A screen effect gets the whole frame drawn off-screen first, overlays included, and puts it back.
        var effects = scene.ScreenEffects;
        var effect = effects.Count > 0 ? effects[^1] : null;
        var layered = effect is not null && renderer.BeginLayer();
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], renderer, 1f);
        if (scene.DebugLines.Lines.Count > 0) scene.DebugLines.Draw(renderer, pixelScale);
        if (_drawers.Count > 0) DrawOverlays(scene, renderer, pixelScale);
        if (!layered) return;
        var frame = renderer.EndLayer();
        if (frame is not null) effect!.Compose(renderer, frame);
    }

    private void DrawOverlays(Scene scene, IRenderer renderer, float pixelScale)
    {
        Gui.BeginPass(scene, renderer, pixelScale);
        try
        {
            for (var i = 0; i < _drawers.Count; i++)
            {
                try { Gui.Draw(_drawers[i]); }
                catch (Exception e) { Diagnostics.Log.Exception(e, $"immediate drawing of {_drawers[i]}"); }
            }
        }
        finally
        {
            Gui.EndPass();
            _drawers.Clear();
        }
    }

    private void Visit(SceneObject o, IRenderer renderer, float alpha)
    {
        if (!o.ActiveInHierarchy) return;
        var clip = false;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Overlays are not faded or clipped by the widgets around them.
            if (components[i] is IImmediateDrawer d && components[i].IsActiveAndEnabled) _drawers.Add(d);
            if (components[i] is IDrawModifier m && components[i].IsActiveAndEnabled)
            {
                alpha *= m.Alpha;
                if (m.Clips && !clip)
                {
                    clip = true;
                    PushClip(m.ClipArea is { IsAlive: true } area ? area : o, m.ClipSoftness, renderer);
                }
            }
        }
        if (alpha > 0.001f)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.IsActiveAndEnabled)
                {
                    var effect = GraphicEffect(components);
                    if (effect is null) g.Draw(renderer, alpha);
                    else effect.Draw(g, renderer, alpha);
                    LastDrawCount++;
                }
            }
            var children = o.Children;
            for (var i = 0; i < children.Count; i++) Visit(children[i], renderer, alpha);
        }
        else
        {
            var children = o.Children;
            for (var i = 0; i < children.Count; i++) CollectDrawers(children[i]);
        }
        if (clip) renderer.PopClip();
    }

    /// <summary>Finds the immediate-mode drawers of a subtree that draws nothing itself (faded out).</summary>
    private void CollectDrawers(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IImmediateDrawer d && components[i].IsActiveAndEnabled) _drawers.Add(d);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) CollectDrawers(children[i]);
    }

    private static IGraphicEffect? GraphicEffect(IReadOnlyList<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IGraphicEffect e && components[i].IsActiveAndEnabled) return e;
        return null;
    }

    private static void PushClip(SceneObject o, System.Numerics.Vector2 softness, IRenderer renderer)
    {
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        o.Placement.GetWorldCorners(corners);
        var min = System.Numerics.Vector2.Min(System.Numerics.Vector2.Min(corners[0], corners[1]), System.Numerics.Vector2.Min(corners[2], corners[3]));
        var max = System.Numerics.Vector2.Max(System.Numerics.Vector2.Max(corners[0], corners[1]), System.Numerics.Vector2.Max(corners[2], corners[3]));
        if (softness == System.Numerics.Vector2.Zero) renderer.PushClip(min, max);
        else renderer.PushClip(min, max, softness * System.Numerics.Vector2.Abs(o.Placement.LossyScale));
    }
}
