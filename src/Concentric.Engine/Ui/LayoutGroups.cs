using System.Numerics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui;

/// <summary>Where a layout group puts its children when they take less room than it has.</summary>
public enum LayoutAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Something that knows the size it would like to have (a layout group from its children).</summary>
public interface IPreferredSize
{
    Vector2 PreferredSize { get; }
}

/// <summary>
/// Base of the layout groups: arranges the active children of its object inside its rectangle less the
/// padding, in the layout pass of <see cref="LayoutSystem"/> (after the late per-frame hooks, before drawing).
/// An arranged child's anchors are set to the group's upper-left corner; its pivot, scale and rotation stay.
/// </summary>
public abstract class LayoutGroup : Component, IPreferredSize
{
    private readonly List<SceneObject> _children = new();

    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.UpperLeft;

    /// <summary>The size the children need with the padding and spacing.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Places the children now (the layout pass calls it every frame).</summary>
    public abstract void Arrange();

    protected override void OnEnable() => LayoutSystem.For(Scene).Add(this);
    protected override void OnDisable() => LayoutSystem.For(Scene).Remove(this);

    /// <summary>The children that take part: active and not destroyed, in sibling order.</summary>
    protected List<SceneObject> ArrangedChildren()
    {
        _children.Clear();
        // Indexed: this runs every frame, and a foreach over the read-only list would box its enumerator.
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !children[i].IsDestroyed) _children.Add(children[i]);
        return _children;
    }

    /// <summary>The rectangle inside the padding: left edge x and top edge y measured down from the top, and its size.</summary>
    protected (float Left, float Top, Vector2 Size) Inner()
    {
        var size = Placement.Size;
        return (PaddingLeft, PaddingTop, new Vector2(MathF.Max(0, size.X - PaddingLeft - PaddingRight), MathF.Max(0, size.Y - PaddingTop - PaddingBottom)));
    }

    /// <summary>0, 0.5 or 1 across, from the alignment.</summary>
    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;

    /// <summary>0, 0.5 or 1 down, from the alignment.</summary>
    protected float AlignY => (int)ChildAlignment / 3 * 0.5f;

    /// <summary>
    /// Puts a child's rectangle with its top-left corner at (x, y) from the group's top-left corner
    /// (y measured downward) and the given size.
    /// </summary>
    protected static void Place(SceneObject child, float x, float y, Vector2 size)
    {
        var p = child.Placement;
        var corner = new Vector2(0, 1);
        // Through the properties, which leave an unchanged placement clean.
        p.AnchorMin = corner;
        p.AnchorMax = corner;
        p.SizeDelta = size;
        var pivot = p.Pivot;
        p.AnchoredPosition = new Vector2(x + pivot.X * size.X, -y - (1 - pivot.Y) * size.Y);
    }
}

/// <summary>Base of the one-line layouts: children one after another along an axis.</summary>
public abstract class LineLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbouring children.</summary>
    public float Spacing { get; set; }

    /// <summary>Whether the group sets its children's widths (shares along a row, the full width across a column).</summary>
    public bool ChildControlWidth { get; set; }

    /// <summary>Whether the group sets its children's heights (shares along a column, the full height across a row).</summary>
    public bool ChildControlHeight { get; set; }

    /// <summary>0 for a row (left to right), 1 for a column (top to bottom).</summary>
    protected abstract int Axis { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = ArrangedChildren();
            float along = 0, across = 0;
            foreach (var child in children)
            {
                var s = child.Placement.Size;
                along += Axis == 0 ? s.X : s.Y;
                across = MathF.Max(across, Axis == 0 ? s.Y : s.X);
            }
            if (children.Count > 1) along += Spacing * (children.Count - 1);
            var padX = PaddingLeft + PaddingRight;
            var padY = PaddingTop + PaddingBottom;
            return Axis == 0 ? new Vector2(along + padX, across + padY) : new Vector2(across + padX, along + padY);
        }
    }

    public override void Arrange()
    {
        var children = ArrangedChildren();
        if (children.Count == 0) return;
        var (left, top, inner) = Inner();
        var innerAlong = Axis == 0 ? inner.X : inner.Y;
        var innerAcross = Axis == 0 ? inner.Y : inner.X;
        var controlAlong = Axis == 0 ? ChildControlWidth : ChildControlHeight;
        var controlAcross = Axis == 0 ? ChildControlHeight : ChildControlWidth;
        var share = MathF.Max(0, (innerAlong - Spacing * (children.Count - 1)) / children.Count);

        float total = 0;
        foreach (var child in children)
        {
            var s = child.Placement.Size;
            total += controlAlong ? share : Axis == 0 ? s.X : s.Y;
        }
        total += Spacing * (children.Count - 1);

        var alignAlong = Axis == 0 ? AlignX : AlignY;
        var alignAcross = Axis == 0 ? AlignY : AlignX;
        var cursor = (innerAlong - total) * alignAlong;
        foreach (var child in children)
        {
            var s = child.Placement.Size;
            var along = controlAlong ? share : Axis == 0 ? s.X : s.Y;
            var across = controlAcross ? innerAcross : Axis == 0 ? s.Y : s.X;
            var acrossAt = (innerAcross - across) * alignAcross;
            if (Axis == 0) Place(child, left + cursor, top + acrossAt, new Vector2(along, across));
            else Place(child, left + acrossAt, top + cursor, new Vector2(across, along));
            cursor += along + Spacing;
        }
    }
}

/// <summary>Lays its active children out in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LineLayoutGroup
{
    protected override int Axis => 0;
}

/// <summary>Lays its active children out in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LineLayoutGroup
{
    protected override int Axis => 1;
}

/// <summary>How a grid decides how many columns it has.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Which way a grid fills: along rows first or down columns first.</summary>
public enum GridAxis
{
    Horizontal,
    Vertical,
}

/// <summary>Lays its active children out in cells of one size, from the upper-left corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns (fixed column count) or rows (fixed row count).</summary>
    public int ConstraintCount { get; set; } = 2;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public override Vector2 PreferredSize
    {
        get
        {
            var (columns, rows) = Shape(ArrangedChildren().Count);
            return new Vector2(PaddingLeft + PaddingRight + Extent(columns, CellSize.X, Spacing.X),
                PaddingTop + PaddingBottom + Extent(rows, CellSize.Y, Spacing.Y));
        }
    }

    public override void Arrange()
    {
        var children = ArrangedChildren();
        if (children.Count == 0) return;
        var (columns, rows) = Shape(children.Count);
        var (left, top, inner) = Inner();
        var block = new Vector2(Extent(columns, CellSize.X, Spacing.X), Extent(rows, CellSize.Y, Spacing.Y));
        var startX = left + (inner.X - block.X) * AlignX;
        var startY = top + (inner.Y - block.Y) * AlignY;
        for (var i = 0; i < children.Count; i++)
        {
            int column, row;
            if (StartAxis == GridAxis.Horizontal) { column = i % columns; row = i / columns; }
            else { row = i % rows; column = i / rows; }
            Place(children[i], startX + column * (CellSize.X + Spacing.X), startY + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }

    /// <summary>Columns and rows for n cells.</summary>
    public (int Columns, int Rows) Shape(int count)
    {
        if (count <= 0) return (0, 0);
        var fixedCount = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
            {
                var columns = Math.Min(fixedCount, count);
                return (columns, (count + fixedCount - 1) / fixedCount);
            }
            case GridConstraint.FixedRowCount:
            {
                var rows = Math.Min(fixedCount, count);
                return ((count + fixedCount - 1) / fixedCount, rows);
            }
            default:
            {
                var width = Placement.Size.X - PaddingLeft - PaddingRight;
                var step = CellSize.X + Spacing.X;
                var fit = step <= 0 ? count : (int)MathF.Floor((width + Spacing.X + 1e-3f) / step);
                var columns = Math.Clamp(fit, 1, count);
                return (columns, (count + columns - 1) / columns);
            }
        }
    }

    private static float Extent(int n, float cell, float gap) => n <= 0 ? 0 : n * cell + (n - 1) * gap;
}
