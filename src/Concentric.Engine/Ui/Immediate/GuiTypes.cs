using System.Numerics;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Ui.Immediate;

/// <summary>
/// A rectangle of the immediate-mode layer, in pixels of the drawn picture, origin at the top-left
/// corner of the design area, y down.
/// </summary>
public record struct GuiRect(float X, float Y, float Width, float Height)
{
    public GuiRect() : this(0, 0, 0, 0) { }

    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;

    public readonly bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    public readonly GuiRect Offset(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);

    /// <summary>The common part of two rectangles; empty (zero size) when they do not meet.</summary>
    public static GuiRect Intersect(GuiRect a, GuiRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xMax = MathF.Min(a.XMax, b.XMax);
        var yMax = MathF.Min(a.YMax, b.YMax);
        return new GuiRect(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }
}

/// <summary>How a box, label or window of the immediate-mode layer looks.</summary>
public sealed class GuiStyle
{
    public Color TextColor { get; set; } = Color.White;

    /// <summary>Fill behind the element; clear for none.</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>One-pixel outline; clear for none.</summary>
    public Color Border { get; set; } = Color.Clear;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Text size in pixels.</summary>
    public float FontSize { get; set; } = 14;

    /// <summary>Space between the rectangle's edge and the text, in pixels.</summary>
    public float Padding { get; set; } = 3;

    /// <summary>A dark copy of the text one pixel below it, so light text reads on any background.</summary>
    public bool Shadow { get; set; }

    /// <summary>An independent copy (change it without touching the skin).</summary>
    public GuiStyle Copy() => (GuiStyle)MemberwiseClone();
}

/// <summary>The styles of the immediate-mode layer: a quiet dark look that sits over any screen.</summary>
public sealed class GuiSkin
{
    public GuiStyle Box { get; } = new()
    {
        Background = new Color(0.08f, 0.09f, 0.14f, 0.72f),
        Border = new Color(1, 1, 1, 0.22f),
        Alignment = TextAnchor.UpperCenter,
    };

    public GuiStyle Label { get; } = new() { Shadow = true };

    public GuiStyle Window { get; } = new()
    {
        Background = new Color(0.08f, 0.09f, 0.14f, 0.8f),
        Border = new Color(1, 1, 1, 0.35f),
        Alignment = TextAnchor.UpperCenter,
    };

    /// <summary>Fill behind a scroll view, so its lines read over any screen.</summary>
    public Color ScrollViewBackground { get; set; } = new(0.02f, 0.03f, 0.08f, 0.5f);

    /// <summary>The thumb that shows where a scroll view is scrolled to.</summary>
    public Color ScrollThumb { get; set; } = new(1, 1, 1, 0.35f);

    /// <summary>Width of a scroll thumb, in pixels.</summary>
    public float ScrollThumbWidth { get; set; } = 4;
}

/// <summary>
/// A component that draws with the immediate-mode layer: the scene renderer calls it after the
/// scene, in scene order, in every drawing pass, while the component is active and enabled.
/// </summary>
public interface IImmediateDrawer
{
    void DrawImmediate(ImmediateGui gui);
}
