using System.Numerics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui;

/// <summary>What a pointer handler is told. Positions are in canvas units (720×1280, y up).</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (the one with a down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged (the one with a drag handler), or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The top-most hit-tested object under the pointer.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>Whether a drag is under way.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Whether the press may still turn into a click (no drag began).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Real time of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>A handler may mark the event as used.</summary>
    public bool Used { get; set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>A component that decides whether its subtree takes pointer hits (canvas groups, masks, closing screens).</summary>
public interface IRaycastFilter
{
    /// <summary>False: nothing in this subtree is hit.</summary>
    bool BlocksRaycasts { get; }

    /// <summary>Whether a canvas point inside the subtree may be hit (masks answer false outside their rectangle).</summary>
    bool IsRaycastLocationValid(Vector2 canvasPoint);
}
