using System.Numerics;

namespace Concentric.Engine.Scenes;

/// <summary>
/// Where an object sits: a rectangle anchored in its parent's rectangle, plus scale and rotation.
/// Units are design units; y points up; a parent's local origin is its pivot.
/// </summary>
public sealed class Placement
{
    private readonly SceneObject _owner;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _scale = Vector2.One;
    private float _rotation;
    private float _depth;

    private int _version = 1;
    private int _worldVersion;
    private int _parentVersionSeen = -1;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private Matrix3x2 _local = Matrix3x2.Identity;
    private Vector2 _size;

    internal Placement(SceneObject owner) => _owner = owner;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>The size beyond what the anchors span (equals the size when both anchors are one point).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    public Vector2 LocalScale { get => _scale; set => Set(ref _scale, value); }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => _rotation; set => Set(ref _rotation, value); }

    /// <summary>A z offset, kept only for layouts that carry one; drawing order is sibling order.</summary>
    public float Depth { get => _depth; set => _depth = value; }

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        MarkDirty();
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>The rectangle's size in local units.</summary>
    public Vector2 Size
    {
        get { Refresh(); return _size; }
        set
        {
            var parentSize = ParentSize();
            _sizeDelta = value - parentSize * (_anchorMax - _anchorMin);
            MarkDirty();
        }
    }

    /// <summary>
    /// The lower-left corner's offset from the lower-left anchor. Setting it moves that corner only:
    /// the upper-right corner stays where it is.
    /// </summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>
    /// The upper-right corner's offset from the upper-right anchor. Setting it moves that corner only:
    /// the lower-left corner stays where it is.
    /// </summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot: (x, y) is its lower-left corner.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get { Refresh(); return (-_pivot * _size, _size); }
    }

    /// <summary>The pivot's position in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get { Refresh(); return _local.Translation; }
        set
        {
            Refresh();
            AnchoredPosition += value - _local.Translation;
        }
    }

    /// <summary>The pivot's position in world (canvas) units.</summary>
    public Vector2 Position
    {
        get => World.Translation;
        set
        {
            var parent = _owner.Parent;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(parent.Placement.World, out var inverse);
            LocalPosition = Vector2.Transform(value, inverse);
        }
    }

    /// <summary>Local to world transform.</summary>
    public Matrix3x2 World
    {
        get { Refresh(); return _world; }
    }

    /// <summary>Product of the scales up the tree (for sizing effects that ignore rotation).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var w = World;
            return new Vector2(new Vector2(w.M11, w.M12).Length(), new Vector2(w.M21, w.M22).Length());
        }
    }

    /// <summary>The four world corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var (min, size) = LocalRect;
        var w = World;
        corners[0] = Vector2.Transform(min, w);
        corners[1] = Vector2.Transform(min + new Vector2(0, size.Y), w);
        corners[2] = Vector2.Transform(min + size, w);
        corners[3] = Vector2.Transform(min + new Vector2(size.X, 0), w);
    }

    /// <summary>Whether a world point lies inside the rectangle.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(World, out var inverse)) return false;
        var p = Vector2.Transform(worldPoint, inverse);
        var (min, size) = LocalRect;
        return p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;
    }

    /// <summary>Changes whenever this placement or one above it changed.</summary>
    internal int Version { get { Refresh(); return _worldVersion; } }

    internal void MarkDirty() => _version++;

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        MarkDirty();
    }

    private Vector2 ParentSize()
    {
        var parent = _owner.Parent;
        return parent is null ? Vector2.Zero : parent.Placement.Size;
    }

    private int _versionSeen;

    private void Refresh()
    {
        var parent = _owner.Parent;
        var parentVersion = parent is null ? 0 : parent.Placement.Version;
        if (_versionSeen == _version && _parentVersionSeen == parentVersion && _worldVersion != 0) return;

        Vector2 anchorRefMin, anchorSpan;
        if (parent is null)
        {
            anchorRefMin = Vector2.Zero;
            anchorSpan = Vector2.Zero;
        }
        else
        {
            var (pMin, pSize) = parent.Placement.LocalRect;
            anchorRefMin = pMin + pSize * _anchorMin;
            anchorSpan = pSize * (_anchorMax - _anchorMin);
        }
        _size = anchorSpan + _sizeDelta;
        var localPos = anchorRefMin + anchorSpan * _pivot + _anchoredPosition;
        _local = Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(localPos);
        _world = parent is null ? _local : _local * parent.Placement.World;
        _versionSeen = _version;
        _parentVersionSeen = parentVersion;
        _worldVersion++;
    }
}
