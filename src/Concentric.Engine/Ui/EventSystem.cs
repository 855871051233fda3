/*
 * Polls the pointer once per run and turns its state into handler calls on scene objects. Run
 * finds the object under the pointer with Raycast, refreshes the hover chain, then handles press,
 * drag and release in that order, so a press and a release seen in one run both take effect. One
 * PointerEventData instance is reused for every event and carries the pressed and dragged objects
 * from run to run; handlers that keep it will see it change. FindHandler picks the receiving
 * object, and ExecuteOnSelf makes the calls.
 */
using System.Buffers;
using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui;

/// <summary>
/// Turns the one pointer into events: hit-tests by draw order (the last drawn graphic on top),
/// sends enter/exit, down/up/click and begin-drag/drag/end-drag to the nearest handler at or above
/// the hit object.
/// </summary>
public sealed class EventSystem : ISceneSystem
{
    // The handler calls, made once: a lambda over the event data would be a new delegate per event.
    private static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);

    private readonly PointerEventData _data = new();
    /// <summary>
    /// The hit object and its ancestors as of the last run, innermost first. The second list is
    /// scratch space for the new chain, kept to avoid an allocation per run.
    /// </summary>
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _newHover = new();
    private bool _wasHeld;

    /// <summary>How far (canvas units) the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public FramePhase Phase => FramePhase.Pointer;

    /// <summary>Canvas position (y up) of a window position in design units (y down).</summary>
    public static Vector2 ToCanvas(Vector2 screen) => new(screen.X, Scene.DesignSize.Y - screen.Y);

    /// <summary>Installs an event system on a scene (once).</summary>
    public static EventSystem For(Scene scene)
    {
        // Get-or-create: a second call returns the installed system, so hover and press state live
        // in one place per scene.
        var existing = scene.GetSystem<EventSystem>();
        if (existing is not null) return existing;
        var system = new EventSystem();
        scene.AddSystem(system);
        return system;
    }

    public void Run(Scene scene)
    {
        var input = scene.Input;
        var position = ToCanvas(input.PointerPosition);
        var hit = Raycast(scene, position);
        // Must precede the next line, since it subtracts the position still stored from the
        // previous run.
        _data.Delta = position - _data.Position;
        _data.Position = position;
        _data.PointerCurrentRaycast = hit;
        _data.Used = false;

        UpdateHover(hit);

        // A press is also inferred when the pointer is held now but was not at the end of the last
        // run; the release test below mirrors this.
        if (input.PointerPressed || (input.PointerHeld && !_wasHeld))
        {
            _data.PressPosition = position;
            _data.PressTime = scene.Clock.RealTime;
            _data.EligibleForClick = true;
            _data.Dragging = false;
            var down = Execute(hit, PointerDown);
            // With no down handler, the nearest click handler becomes the pressed object, so
            // click-only widgets still work. A Selectable that refuses the press is still
            // recorded, as Execute returns whichever object was called.
            _data.PointerPress = down ?? FindHandler<IPointerClickHandler>(hit);
            _data.PointerDrag = FindHandler<IDragHandler>(hit);
        }

        if (input.PointerHeld && _data.PointerDrag is { IsDestroyed: false } drag)
        {
            // Measured from the press point, not per run: with a threshold of 10, a press at (100,
            // 100) becomes a drag at (106, 108). That cancels the click. Without a drag handler
            // this block is skipped, and movement alone does not cancel it.
            if (!_data.Dragging && Vector2.Distance(position, _data.PressPosition) >= DragThreshold)
            {
                _data.Dragging = true;
                _data.EligibleForClick = false;
                ExecuteOn(drag, BeginDrag);
            }
            if (_data.Dragging && _data.Delta != Vector2.Zero) ExecuteOn(drag, Drag);
        }

        if (input.PointerReleased || (!input.PointerHeld && _wasHeld))
        {
            var press = _data.PointerPress;
            if (press is { IsDestroyed: false }) ExecuteOn(press, PointerUp);
            // Looked up afresh under the release point: releasing on another child of the same
            // button still resolves to that button and clicks, while sliding off it does not. The
            // pressed object is checked again below because its up handler may have destroyed it.
            var clickTarget = FindHandler<IPointerClickHandler>(hit);
            if (press is { IsDestroyed: false } && _data.EligibleForClick && clickTarget == press)
                ExecuteOn(press, PointerClick);
            if (_data.Dragging && _data.PointerDrag is { IsDestroyed: false } dragged)
                ExecuteOn(dragged, EndDrag);
            // Cleared only after up, click and end-drag, so those handlers can still read both
            // objects.
            _data.PointerPress = null;
            _data.PointerDrag = null;
            _data.Dragging = false;
        }
        _wasHeld = input.PointerHeld;
    }

    /// <summary>The top-most object under a canvas point whose graphic takes hits, or null.</summary>
    public static SceneObject? Raycast(Scene scene, Vector2 canvasPoint)
    {
        var roots = scene.Roots;
        // Last root first, because later ones are drawn on top.
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = Raycast(roots[i], canvasPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? Raycast(SceneObject o, Vector2 p)
    {
        if (!o.ActiveInHierarchy) return null;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // One refusing filter rules out the whole subtree, so filters are tested before any
            // child.
            if (components[i] is IRaycastFilter f && components[i].IsActiveAndEnabled && (!f.BlocksRaycasts || !f.IsRaycastLocationValid(p)))
                return null;
        }
        var children = o.Children;
        // Children are tried before the object's own graphic, which they cover. They need not lie
        // inside the parent's rectangle to be hit.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Raycast(children[i], p);
            if (hit is not null) return hit;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && o.Placement.Contains(p))
                return o;
        }
        return null;
    }

    private void UpdateHover(SceneObject? hit)
    {
        _newHover.Clear();
        // Enter and exit go to every object on the chain, not just the nearest handler. Moving
        // from a button's label to its icon leaves the button in both lists, so it receives
        // neither event.
        for (var o = hit; o is not null; o = o.Parent) _newHover.Add(o);
        foreach (var old in _hovered)
            if (!_newHover.Contains(old) && !old.IsDestroyed) ExecuteOnSelf(old, PointerExit);
        foreach (var now in _newHover)
            if (!_hovered.Contains(now)) ExecuteOnSelf(now, PointerEnter);
        _hovered.Clear();
        _hovered.AddRange(_newHover);
    }

    /// <summary>The nearest object at or above <paramref name="o"/> with an enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private SceneObject? Execute<T>(SceneObject? from, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(from);
        if (target is not null) ExecuteOn(target, call);
        return target;
    }

    private void ExecuteOn<T>(SceneObject target, Action<T, PointerEventData> call) where T : class => ExecuteOnSelf(target, call);

    private void ExecuteOnSelf<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        // A handler may add or remove components: walk a copy, in a pooled array (no garbage per event).
        var components = target.Components;
        // Rent may return a longer array, so both loops and the clearing stop at this count.
        var count = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) copy[i] = components[i];
            for (var i = 0; i < count; i++)
            {
                var c = copy[i];
                // Checked at call time, so a component disabled by an earlier handler of the same
                // event is skipped.
                if (c is not T handler || !c.IsActiveAndEnabled) continue;
                try { call(handler, _data); }
                catch (Exception e) { Diagnostics.Log.Exception(e, $"{typeof(T).Name} of {c}"); }
            }
        }
        finally
        {
            // The shared pool would otherwise keep references to these components alive.
            Array.Clear(copy, 0, count);
            ArrayPool<Component>.Shared.Return(copy);
        }
    }
}
