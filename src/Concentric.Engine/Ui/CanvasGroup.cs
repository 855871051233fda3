using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui;

/// <summary>Fades a subtree, and can make it ignore the pointer or refuse interaction.</summary>
public sealed class CanvasGroup : Component, IDrawModifier, IRaycastFilter
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    public bool Clips => false;

    public bool IsRaycastLocationValid(Vector2 canvasPoint) => true;

    /// <summary>Whether every canvas group at or above an object lets it be interacted with.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g is not null && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }
}

/// <summary>
/// Clips the drawing and the pointer hits of its subtree to its rectangle, or to the rectangle of
/// <see cref="Area"/>: a strip that slides under a fixed window carries the mask and names the window.
/// </summary>
public class RectMask : Component, IDrawModifier, IRaycastFilter
{
    public float Alpha => 1f;
    public bool Clips => true;

    /// <summary>The object whose rectangle clips; none: this object's own.</summary>
    public SceneObject? Area { get; set; }

    public SceneObject? ClipArea => Area;

    /// <summary>
    /// Widths in its own units over which the drawing fades out towards the edges (x: left and right,
    /// y: top and bottom) instead of being cut; zero cuts. Hits are still clipped at the rectangle.
    /// </summary>
    public Vector2 Softness { get; set; }

    public Vector2 ClipSoftness => Softness;
    public bool BlocksRaycasts => true;
    public bool IsRaycastLocationValid(Vector2 canvasPoint) => (Area is { IsAlive: true } area ? area.Placement : Placement).Contains(canvasPoint);
}
