using System.Numerics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui;

/// <summary>How a scroll view keeps its content inside the viewport.</summary>
public enum ScrollMovement
{
    /// <summary>The content may leave the viewport.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past an end and springs back.</summary>
    Elastic,
    /// <summary>The content stops at the ends.</summary>
    Clamped,
}

/// <summary>
/// Moves a content rectangle inside a viewport by dragging, with clamped or elastic ends and inertia.
/// Pointer events reach it through the event system, so the viewport (or something under it) needs a
/// graphic with <c>RaycastTarget</c> on; a transparent image will do. Runs its motion in the late
/// per-frame hook on real time, so it scrolls the same while the game's time is scaled or stopped.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float Epsilon = 1e-3f;

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;      // viewport units
    private Vector2 _contentStartMin;   // viewport units
    private bool _hasPrevious;
    private RectBounds _previousView;
    private RectBounds _previousContent;
    private Scrollbar? _verticalScrollbar;
    private bool _syncingScrollbar;

    /// <summary>The moving rectangle (usually a child of the viewport).</summary>
    public SceneObject? Content { get; set; }

    /// <summary>The visible window; this object when not set.</summary>
    public SceneObject? Viewport { get; set; }

    /// <summary>Whether the content moves left and right.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;

    /// <summary>Seconds an elastic end takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag ends.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed that is left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>The content's speed in viewport units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>Whether a drag is under way.</summary>
    public bool IsDragging => _dragging;

    /// <summary>
    /// A bar that shows and moves the vertical position: the view sets its handle's size and place
    /// each frame, and a change of the bar's value (a drag, or code) scrolls the content there. A
    /// content that cannot scroll reads as at its top.
    /// </summary>
    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            if (_verticalScrollbar == value) return;
            _verticalScrollbar?.OnValueChanged.RemoveListener(OnScrollbarMoved);
            _verticalScrollbar = value;
            _verticalScrollbar?.OnValueChanged.AddListener(OnScrollbarMoved);
        }
    }

    /// <summary>Raised once in a frame in which the content moved or the rectangles changed size, with <see cref="NormalizedPosition"/>.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>The object whose rectangle is the viewport.</summary>
    public SceneObject ViewObject => Viewport is { IsDestroyed: false } v ? v : SceneObject;

    /// <summary>The viewport's rectangle in its own units.</summary>
    public RectBounds ViewBounds
    {
        get
        {
            var (min, size) = ViewObject.Placement.LocalRect;
            return new RectBounds(min, min + size);
        }
    }

    /// <summary>
    /// The content's rectangle in viewport units; a content smaller than the viewport counts as
    /// grown to the viewport's size about its pivot.
    /// </summary>
    public RectBounds ContentBounds => TryGetBounds(out _, out var content) ? content : default;

    /// <summary>Horizontal 0 is the content's left end in view, 1 its right end; vertical 0 the bottom, 1 the top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>Stops any coasting at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected override bool HasLateUpdate => true;

    protected override void OnEnable() => _hasPrevious = false;

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !TryGetBounds(out _, out var content)) return;
        _velocity = Vector2.Zero;
        _dragging = true;
        // From the press, not from where the drag threshold was crossed: the content stays under the finger.
        _pointerStart = ToViewUnits(eventData.PressPosition);
        _contentStartMin = content.Min;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !TryGetBounds(out var view, out var content)) return;
        var pointerDelta = ToViewUnits(eventData.Position) - _pointerStart;
        var move = _contentStartMin + pointerDelta - content.Min;
        var offset = CalculateOffset(view, content, move);
        move += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var viewSize = view.Size;
            if (offset.X != 0) move.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) move.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        MoveContent(move);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected override void OnLateUpdate()
    {
        if (!TryGetBounds(out var view, out var content)) return;
        var dt = Clock.RealDeltaTime;
        var offset = CalculateOffset(view, content, Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var move = Vector2.Zero;
            for (var axis = 0; axis < 2; axis++)
            {
                if (!AxisEnabled(axis))
                {
                    Set(ref _velocity, axis, 0);
                    continue;
                }
                var speed = Get(_velocity, axis);
                var axisOffset = Get(offset, axis);
                if (MovementType == ScrollMovement.Elastic && axisOffset != 0)
                {
                    var step = Tweens.Smoothing.SmoothDamp(0, axisOffset, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                        // The spring's tail creeps by fractions of a unit; settle it on the end at once.
                        if (MathF.Abs(axisOffset) < 1) step = axisOffset;
                    }
                    Set(ref move, axis, step);
                }
                else if (Inertia)
                {
                    // Frame-rate independent: after one second the speed is DecelerationRate of what it was.
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    Set(ref move, axis, speed * dt);
                }
                else speed = 0;
                Set(ref _velocity, axis, speed);
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                var clamp = CalculateOffset(view, content, move);
                move += clamp;
                // Hitting an end ends the coasting.
                if (clamp.X != 0) _velocity.X = 0;
                if (clamp.Y != 0) _velocity.Y = 0;
            }
            MoveContent(move);
            TryGetBounds(out view, out var moved);
            content = moved;
        }
        else if (_dragging && Inertia && dt > 0 && _hasPrevious)
        {
            var measured = (content.Min - _previousContent.Min) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1, dt * 10));
        }
        else if (_dragging && !Inertia) _velocity = Vector2.Zero;

        if (_hasPrevious && (!Close(view, _previousView) || !Close(content, _previousContent)))
            OnValueChanged?.Invoke(NormalizedPosition);
        _previousView = view;
        _previousContent = content;
        _hasPrevious = true;
        SyncScrollbar(view, content);
    }

    private void SyncScrollbar(RectBounds view, RectBounds content)
    {
        if (_verticalScrollbar is not { IsDestroyed: false } bar) return;
        var hidden = content.Size.Y - view.Size.Y;
        _syncingScrollbar = true;
        try
        {
            bar.Size = content.Size.Y > Epsilon ? MathF.Min(1, view.Size.Y / content.Size.Y) : 1;
            bar.Value = hidden > Epsilon ? VerticalNormalizedPosition : 1;
        }
        finally
        {
            _syncingScrollbar = false;
        }
    }

    private void OnScrollbarMoved(float value)
    {
        if (_syncingScrollbar) return;
        StopMovement();
        VerticalNormalizedPosition = value;
    }

    protected override void OnDestroy() => VerticalScrollbar = null;

    private bool AxisEnabled(int axis) => axis == 0 ? Horizontal : Vertical;

    private float GetNormalized(int axis)
    {
        if (!TryGetBounds(out var view, out var content)) return 0;
        var hidden = Get(content.Size, axis) - Get(view.Size, axis);
        var gap = Get(view.Min, axis) - Get(content.Min, axis);
        if (hidden <= Epsilon) return gap > Epsilon ? 1 : 0;
        return gap / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (!TryGetBounds(out var view, out var content)) return;
        var hidden = Get(content.Size, axis) - Get(view.Size, axis);
        var targetMin = Get(view.Min, axis) - value * MathF.Max(0, hidden);
        var move = Vector2.Zero;
        Set(ref move, axis, targetMin - Get(content.Min, axis));
        MoveContent(move);
    }

    /// <summary>The move that brings the content, shifted by <paramref name="move"/>, back inside the viewport.</summary>
    private Vector2 CalculateOffset(RectBounds view, RectBounds content, Vector2 move)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = content.Min + move;
        var max = content.Max + move;
        if (Horizontal)
        {
            if (min.X > view.Min.X + Epsilon) offset.X = view.Min.X - min.X;
            else if (max.X < view.Max.X - Epsilon) offset.X = view.Max.X - max.X;
        }
        if (Vertical)
        {
            if (min.Y > view.Min.Y + Epsilon) offset.Y = view.Min.Y - min.Y;
            else if (max.Y < view.Max.Y - Epsilon) offset.Y = view.Max.Y - max.Y;
        }
        return offset;
    }

    /// <summary>Shifts the content by a move in viewport units, on the enabled axes only.</summary>
    private void MoveContent(Vector2 move)
    {
        if (!Horizontal) move.X = 0;
        if (!Vertical) move.Y = 0;
        if (move == Vector2.Zero || Content is not { IsDestroyed: false } content) return;
        var world = Vector2.TransformNormal(move, ViewObject.Placement.World);
        var parent = content.Parent;
        var local = world;
        if (parent is not null)
        {
            if (!Matrix3x2.Invert(parent.Placement.World, out var inverse)) return;
            local = Vector2.TransformNormal(world, inverse);
        }
        content.Placement.AnchoredPosition += local;
    }

    private Vector2 ToViewUnits(Vector2 canvasPoint) =>
        Matrix3x2.Invert(ViewObject.Placement.World, out var inverse) ? Vector2.Transform(canvasPoint, inverse) : canvasPoint;

    private bool TryGetBounds(out RectBounds view, out RectBounds content)
    {
        view = default;
        content = default;
        if (Content is not { IsDestroyed: false } target || SceneObject is null) return false;
        var viewPlacement = ViewObject.Placement;
        if (!Matrix3x2.Invert(viewPlacement.World, out var inverse)) return false;
        var (viewMin, viewSize) = viewPlacement.LocalRect;
        view = new RectBounds(viewMin, viewMin + viewSize);

        Span<Vector2> corners = stackalloc Vector2[4];
        target.Placement.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector2.Transform(corner, inverse);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // A content smaller than the viewport behaves as if it filled it, placed by its pivot.
        var excess = viewSize - (max - min);
        var pivot = target.Placement.Pivot;
        if (excess.X > 0)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1 - pivot.X);
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1 - pivot.Y);
        }
        content = new RectBounds(min, max);
        return true;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private static bool Close(RectBounds a, RectBounds b) =>
        Vector2.DistanceSquared(a.Min, b.Min) < Epsilon * Epsilon && Vector2.DistanceSquared(a.Max, b.Max) < Epsilon * Epsilon;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}

/// <summary>An axis-aligned rectangle by its lower-left and upper-right corners.</summary>
public readonly record struct RectBounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) / 2;
}
