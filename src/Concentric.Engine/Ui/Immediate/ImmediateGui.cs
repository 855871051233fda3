using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui.Immediate;

/// <summary>
/// Immediate-mode drawing for development overlays: boxes, labels, scroll views and draggable
/// windows, drawn anew in every pass over everything else. Positions are pixels of the drawn
/// picture (origin at the design area's top-left corner, y down), so the overlays keep their size
/// on screen whatever the window's size; text is drawn with the default (CJK) font at that pixel
/// size. One instance lives with a scene renderer and keeps what must outlast a pass: where each
/// window is dragged from, what each scroll view measured, and the pointer of the last pass.
/// Labels given no rectangle are laid out one under the other, in the screen or in the scroll
/// view they are drawn in.
/// </summary>
public sealed class ImmediateGui
{
    private readonly struct ControlKey(object owner, int kind, int id) : IEquatable<ControlKey>
    {
        public readonly object Owner = owner;
        public readonly int Kind = kind; // 0 scroll view, 1 window
        public readonly int Id = id;
        public bool Equals(ControlKey other) => ReferenceEquals(Owner, other.Owner) && Kind == other.Kind && Id == other.Id;
        public override bool Equals(object? obj) => obj is ControlKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Owner), Kind, Id);
    }

    private sealed class ScrollState
    {
        public GuiRect View;
        public Vector2 Content;
        public int SeenInPass;
    }

    /// <summary>An area that lays out labels given no rectangle: the screen, a scroll view or a window.</summary>
    private struct Area
    {
        public Vector2 Origin;     // where the next element goes, before scrolling
        public Vector2 Scroll;
        public float CursorY;
        public float Widest;
        public GuiRect Available;  // the part of the screen the area may take
        public float? FixedWidth, FixedHeight;
        public ControlKey Key;
        public bool IsScroll;
    }

    private readonly Dictionary<ControlKey, ScrollState> _scrolls = new();
    private readonly List<ControlKey> _stale = new();
    private readonly Stack<Area> _areas = new();
    private readonly Stack<GuiRect> _windows = new();
    private IRenderer? _renderer;
    private object _owner = new();
    private int _scrollOrdinal;
    private int _pass;
    private Vector2 _pointer, _lastPointer;
    private bool _held, _wasHeld;
    private ControlKey? _active;
    private ControlKey? _pressCandidate; // the last control drawn under a press: the one on top
    private ControlKey _currentWindow;
    private int _clipDepth;

    /// <summary>The look of boxes, labels, windows and scroll views.</summary>
    public GuiSkin Skin { get; } = new();

    /// <summary>Tints everything drawn (backgrounds and text); white by default, reset for every drawer.</summary>
    public Color DrawColor { get; set; } = Color.White;

    /// <summary>Tints text only; white by default, reset for every drawer.</summary>
    public Color ContentColor { get; set; } = Color.White;

    /// <summary>Pixels of the drawn picture per design unit.</summary>
    public float PixelScale { get; private set; } = 1;

    /// <summary>Width of the screen in pixels.</summary>
    public float ScreenWidth => Scene.DesignSize.X * PixelScale;

    /// <summary>Height of the screen in pixels.</summary>
    public float ScreenHeight => Scene.DesignSize.Y * PixelScale;

    /// <summary>The pointer in pixels, as this pass sees it.</summary>
    public Vector2 Pointer => _pointer;

    private IFontFace Font => FontLibrary.Default;

    /// <summary>Starts a drawing pass: reads the pointer of the scene's input.</summary>
    public void BeginPass(Scene scene, IRenderer renderer, float pixelScale)
    {
        _renderer = renderer;
        PixelScale = pixelScale > 0 ? pixelScale : 1;
        _pass++;
        _pointer = scene.Input.PointerPosition * PixelScale;
        _held = scene.Input.PointerHeld;
        // A release ends whatever drag was going on.
        if (!_held) _active = null;
    }

    /// <summary>Ends the pass: closes what a drawer left open and forgets scroll views no longer drawn.</summary>
    public void EndPass()
    {
        while (_clipDepth > 0) PopClip();
        // A press goes to what is drawn on top where it landed: the last control that saw it.
        if (_pressCandidate is not null) _active = _pressCandidate;
        _pressCandidate = null;
        _areas.Clear();
        _windows.Clear();
        _stale.Clear();
        foreach (var (key, state) in _scrolls)
            if (state.SeenInPass < _pass - 1) _stale.Add(key);
        foreach (var key in _stale) _scrolls.Remove(key);
        _lastPointer = _pointer;
        _wasHeld = _held;
        _renderer = null;
    }

    /// <summary>Runs one drawer with the colours reset and the whole screen as its layout area.</summary>
    public void Draw(IImmediateDrawer drawer)
    {
        _owner = drawer;
        _scrollOrdinal = 0;
        DrawColor = Color.White;
        ContentColor = Color.White;
        _areas.Clear();
        _areas.Push(new Area { Available = new GuiRect(0, 0, ScreenWidth, ScreenHeight) });
        var clips = _clipDepth;
        try
        {
            drawer.DrawImmediate(this);
        }
        finally
        {
            while (_clipDepth > clips) PopClip();
            _windows.Clear();
        }
    }

    private bool Pressed => _held && !_wasHeld;
    private Vector2 Delta => _pointer - _lastPointer;

    /// <summary>Marks a press inside a rectangle as taken by nothing beneath it (a window's own background).</summary>
    private void Cover(GuiRect rect)
    {
        if (Pressed && _active is null && rect.Contains(_pointer)) _pressCandidate = null;
    }

    /// <summary>Where rectangles given by a drawer start: the screen, or the window being drawn.</summary>
    private Vector2 Origin => _windows.Count > 0 ? new Vector2(_windows.Peek().X, _windows.Peek().Y) : Vector2.Zero;

    // ---- boxes and labels ----

    /// <summary>A box (the skin's box style) with its text at the top.</summary>
    public void Box(GuiRect rect, string text) => DrawElement(rect.Offset(Origin), text, Skin.Box);

    /// <summary>A label in a rectangle, in the skin's label style or the one given.</summary>
    public void Label(GuiRect rect, string text, GuiStyle? style = null) => DrawElement(rect.Offset(Origin), text, style ?? Skin.Label);

    /// <summary>A label laid out under the previous element of the current area, as large as its text.</summary>
    public void Label(string text, GuiStyle? style = null)
    {
        style ??= Skin.Label;
        var size = Measure(text, style);
        var area = _areas.Pop();
        var at = area.Origin - area.Scroll + new Vector2(0, area.CursorY);
        area.CursorY += size.Y;
        area.Widest = MathF.Max(area.Widest, size.X);
        _areas.Push(area);
        DrawElement(new GuiRect(at.X, at.Y, size.X, size.Y), text, style);
    }

    /// <summary>Width and height a text takes in a style, padding included.</summary>
    public Vector2 Measure(string text, GuiStyle style)
    {
        var size = style.FontSize / PixelScale;
        var widest = 0f;
        var lines = 0;
        foreach (var line in Lines(text))
        {
            widest = MathF.Max(widest, Font.Measure(line, size).X);
            lines++;
        }
        return new Vector2(widest * PixelScale + 2 * style.Padding, lines * Font.LineHeight(size) * PixelScale + 2 * style.Padding);
    }

    private void DrawElement(GuiRect rect, string text, GuiStyle style)
    {
        if (style.Background.A > 0) Fill(rect, style.Background * DrawColor);
        if (style.Border.A > 0) Outline(rect, style.Border * DrawColor);
        if (string.IsNullOrEmpty(text)) return;
        var color = style.TextColor * ContentColor * DrawColor;
        if (color.A <= 0) return;
        var size = style.FontSize / PixelScale;
        var lineHeight = Font.LineHeight(size) * PixelScale;
        var count = 0;
        foreach (var _ in Lines(text)) count++;
        var inner = new GuiRect(rect.X + style.Padding, rect.Y + style.Padding, rect.Width - 2 * style.Padding, rect.Height - 2 * style.Padding);
        var row = (int)style.Alignment / 3;
        var column = (int)style.Alignment % 3;
        var top = row switch
        {
            0 => inner.Y,
            1 => inner.Y + (inner.Height - count * lineHeight) / 2,
            _ => inner.YMax - count * lineHeight,
        };
        var i = 0;
        foreach (var line in Lines(text))
        {
            var width = Font.Measure(line, size).X * PixelScale;
            var x = column switch
            {
                0 => inner.X,
                1 => inner.X + (inner.Width - width) / 2,
                _ => inner.XMax - width,
            };
            var y = top + i * lineHeight;
            if (style.Shadow) DrawTextAt(line, size, new Vector2(x, y + 1), new Color(0, 0, 0, 0.7f * color.A));
            DrawTextAt(line, size, new Vector2(x, y), color);
            i++;
        }
    }

    /// <summary>The lines of a text: split at line feeds, a carriage return before one dropped.</summary>
    private static IEnumerable<string> Lines(string text)
    {
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var stop = end < 0 ? text.Length : end;
            var length = stop - start;
            if (length > 0 && text[stop - 1] == '\r') length--;
            yield return text.Substring(start, length);
            if (end < 0) yield break;
            start = end + 1;
        }
    }

    // ---- scroll views ----

    /// <summary>
    /// Opens a scroll view under the previous element of the current area, scrolled to
    /// <paramref name="scroll"/> (pixels), and returns the offset after this pass's dragging. Without
    /// a width or height it takes its content's size, up to what is left of the area. Dragging inside
    /// it scrolls it. Close it with <see cref="EndScrollView"/>.
    /// </summary>
    public Vector2 BeginScrollView(Vector2 scroll, float? width = null, float? height = null)
    {
        var key = new ControlKey(_owner, 0, _scrollOrdinal++);
        if (!_scrolls.TryGetValue(key, out var state)) _scrolls[key] = state = new ScrollState();
        state.SeenInPass = _pass;
        var parent = _areas.Peek();
        var at = parent.Origin - parent.Scroll + new Vector2(0, parent.CursorY);
        var available = new GuiRect(at.X, at.Y,
            width ?? MathF.Max(0, parent.Available.XMax - at.X),
            height ?? MathF.Max(0, parent.Available.YMax - at.Y));

        // Dragging is measured against the rectangle the view had in the last pass.
        var view = state.View.Width > 0 ? state.View with { X = at.X, Y = at.Y } : available;
        if (Pressed && _active is null && view.Contains(_pointer)) _pressCandidate = key;
        if (_held && _active is { } a && a.Equals(key)) scroll -= Delta;
        var maxX = MathF.Max(0, state.Content.X - view.Width);
        var maxY = MathF.Max(0, state.Content.Y - view.Height);
        scroll = new Vector2(Math.Clamp(scroll.X, 0, maxX), Math.Clamp(scroll.Y, 0, maxY));

        // The backdrop takes the size the view had in the last pass (a view sized by its content
        // learns that size only as it closes).
        var backdrop = width is not null && height is not null ? available : view;
        if (state.View.Width > 0 || (width is not null && height is not null))
            Fill(GuiRect.Intersect(backdrop, available), Skin.ScrollViewBackground * DrawColor);
        PushClip(available);
        _areas.Push(new Area
        {
            Origin = at,
            Scroll = scroll,
            Available = available,
            FixedWidth = width,
            FixedHeight = height,
            Key = key,
            IsScroll = true,
        });
        return scroll;
    }

    /// <summary>Closes the scroll view opened last.</summary>
    public void EndScrollView()
    {
        if (_areas.Count < 2 || !_areas.Peek().IsScroll) throw new InvalidOperationException("EndScrollView without BeginScrollView");
        var area = _areas.Pop();
        var content = new Vector2(area.Widest, area.CursorY);
        var view = new GuiRect(area.Origin.X, area.Origin.Y,
            area.FixedWidth ?? MathF.Min(content.X, area.Available.Width),
            area.FixedHeight ?? MathF.Min(content.Y, area.Available.Height));
        var state = _scrolls[area.Key];
        state.View = view;
        state.Content = content;
        DrawThumbs(view, content, area.Scroll);
        PopClip();
        var parent = _areas.Pop();
        parent.CursorY += view.Height;
        parent.Widest = MathF.Max(parent.Widest, view.Width);
        _areas.Push(parent);
    }

    private void DrawThumbs(GuiRect view, Vector2 content, Vector2 scroll)
    {
        var w = Skin.ScrollThumbWidth;
        var color = Skin.ScrollThumb * DrawColor;
        if (content.Y > view.Height + 0.5f && view.Height > 0)
        {
            var length = view.Height * view.Height / content.Y;
            var y = view.Y + (view.Height - length) * (scroll.Y / (content.Y - view.Height));
            Fill(new GuiRect(view.XMax - w, y, w, length), color);
        }
        if (content.X > view.Width + 0.5f && view.Width > 0)
        {
            var length = view.Width * view.Width / content.X;
            var x = view.X + (view.Width - length) * (scroll.X / (content.X - view.Width));
            Fill(new GuiRect(x, view.YMax - w, length, w), color);
        }
    }

    // ---- windows ----

    /// <summary>
    /// A window at <paramref name="rect"/> whose body draws with rectangles relative to the window's
    /// corner. Returns the rectangle for the next pass: moved by the pointer while the window is
    /// being dragged (see <see cref="DragWindow"/>).
    /// </summary>
    public GuiRect Window(int id, GuiRect rect, Action<int> body, string title)
    {
        var key = new ControlKey(_owner, 1, id);
        if (_held && _active is { } a && a.Equals(key)) rect = rect.Offset(Delta);
        var screenRect = rect.Offset(Origin);
        // A press on the window is the window's, not that of what lies under it.
        Cover(screenRect);
        DrawElement(screenRect, title, Skin.Window);
        var outer = _currentWindow;
        _currentWindow = key;
        _windows.Push(screenRect);
        PushClip(screenRect);
        var parent = _areas.Count;
        _areas.Push(new Area { Origin = new Vector2(screenRect.X, screenRect.Y), Available = screenRect });
        try
        {
            body(id);
        }
        finally
        {
            while (_areas.Count > parent) _areas.Pop();
            PopClip();
            _windows.Pop();
            _currentWindow = outer;
        }
        return rect;
    }

    /// <summary>Inside a window's body: a press in <paramref name="area"/> (window coordinates, cut to the window) starts dragging the window.</summary>
    public void DragWindow(GuiRect area)
    {
        if (_windows.Count == 0) throw new InvalidOperationException("DragWindow outside a window");
        var handle = GuiRect.Intersect(area.Offset(Origin), _windows.Peek());
        if (Pressed && _active is null && handle.Contains(_pointer)) _pressCandidate = _currentWindow;
    }

    /// <summary>Whether the window of that drawer with that id is being dragged.</summary>
    public bool IsDragging(object owner, int windowId) => _active is { } a && a.Equals(new ControlKey(owner, 1, windowId));

    // ---- drawing ----

    private void Fill(GuiRect rect, Color color)
    {
        if (_renderer is null || color.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var s = 1 / PixelScale;
        var min = new Vector2(rect.X * s, Scene.DesignSize.Y - rect.YMax * s);
        _renderer.DrawQuad(null, default, min, new Vector2(rect.Width * s, rect.Height * s), Matrix3x2.Identity, color);
    }

    private void Outline(GuiRect rect, Color color)
    {
        Fill(rect with { Height = 1 }, color);
        Fill(rect with { Y = rect.YMax - 1, Height = 1 }, color);
        Fill(new GuiRect(rect.X, rect.Y + 1, 1, rect.Height - 2), color);
        Fill(new GuiRect(rect.XMax - 1, rect.Y + 1, 1, rect.Height - 2), color);
    }

    private void DrawTextAt(string text, float designSize, Vector2 topLeftPixels, Color color)
    {
        if (_renderer is null || text.Length == 0) return;
        var s = 1 / PixelScale;
        _renderer.DrawText(Font, text, designSize, new Vector2(topLeftPixels.X * s, Scene.DesignSize.Y - topLeftPixels.Y * s), Matrix3x2.Identity, color);
    }

    private void PushClip(GuiRect rect)
    {
        if (_renderer is null) return;
        var s = 1 / PixelScale;
        _renderer.PushClip(new Vector2(rect.X * s, Scene.DesignSize.Y - rect.YMax * s), new Vector2(rect.XMax * s, Scene.DesignSize.Y - rect.Y * s));
        _clipDepth++;
    }

    private void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        _renderer?.PopClip();
    }
}
