using System.Numerics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui;

/// <summary>
/// A vertical scroll bar: a handle that slides along the bar's height. <see cref="Value"/> 1 puts the
/// handle at the top, 0 at the bottom, as a scroll view's vertical position reads; <see cref="Size"/> is
/// the handle's share of the bar. The handle should be a child of the bar whose anchors the bar sets
/// (its vertical offsets zero). Dragging the bar (it needs a graphic that takes the pointer) moves the
/// handle with the pointer. Tied to a <see cref="ScrollView"/> (its <c>VerticalScrollbar</c>), the bar
/// follows the content and moves it.
/// </summary>
public sealed class Scrollbar : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private SceneObject? _handleRect;
    private Vector2 _dragStart;
    private float _valueAtDragStart;
    private bool _dragging;

    /// <summary>The sliding handle.</summary>
    public SceneObject? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateHandle();
        }
    }

    /// <summary>The position, 0 (bottom) to 1 (top); a value that is no number counts as 0.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's share of the bar's height, 0 to 1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            var s = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (s == _size) return;
            _size = s;
            UpdateHandle();
        }
    }

    /// <summary>Whether the pointer drags the handle now.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Raised when the value changes, by code or by a drag.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Moves the handle without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
        if (v == _value) return;
        _value = v;
        UpdateHandle();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable() => UpdateHandle();

    protected override void OnDisable() => _dragging = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled) return;
        _dragging = true;
        _dragStart = ToLocal(eventData.PressPosition);
        _valueAtDragStart = _value;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        var travel = Placement.Size.Y * (1 - _size);
        if (travel <= 0) return;
        var moved = ToLocal(eventData.Position).Y - _dragStart.Y;
        Value = _valueAtDragStart + moved / travel;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    private Vector2 ToLocal(Vector2 canvasPoint) =>
        Matrix3x2.Invert(Placement.World, out var inverse) ? Vector2.Transform(canvasPoint, inverse) : canvasPoint;

    private void UpdateHandle()
    {
        if (HandleRect is not { IsDestroyed: false } handle) return;
        var p = handle.Placement;
        var bottom = (1 - _size) * _value;
        p.SetAnchors(new Vector2(p.AnchorMin.X, bottom), new Vector2(p.AnchorMax.X, bottom + _size));
    }
}
