using System.Numerics;
using System.Text;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Ui;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>The fonts the game has loaded, by name; texts find theirs here.</summary>
public static class FontLibrary
{
    private static readonly Dictionary<string, IFontFace> Faces = new();

    /// <summary>Finds a font that is not registered yet (the resource layer loads it on demand).</summary>
    public static Func<string, IFontFace?>? Loader { get; set; }

    /// <summary>Used when a text names no font or an unknown one.</summary>
    public static IFontFace Default { get; set; } = new HeadlessFontFace();

    public static void Register(string name, IFontFace face)
    {
        lock (Faces) Faces[name] = face;
    }

    public static IFontFace Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Default;
        IFontFace? face;
        lock (Faces)
            if (Faces.TryGetValue(name, out face)) return face;
        face = Loader?.Invoke(name);
        if (face is not null) Register(name, face);
        return face ?? Default;
    }
}

/// <summary>A text in a rectangle: font, size, colour, alignment, wrapping, line spacing, outline and shadow.</summary>
public class Text : Graphic, ITextTarget, ITextMetrics
{
    private string _text = "";
    private readonly List<string> _lines = new();
    private string? _laidOutFor;
    private float _laidOutWidth = -1;
    private float _laidOutSize;
    private IFontFace? _laidOutFace;

    public Text() => RaycastTarget = false;

    /// <summary>The text shown; "\n" breaks lines.</summary>
    string ITextTarget.Text { get => Content; set => Content = value; }

    public string Content
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The font's registered name; empty for the default font.</summary>
    public string Font { get; set; } = "";

    public float FontSize { get; set; } = 30;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether long lines wrap at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits.</summary>
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10;

    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(0, -2);

    public IFontFace Face => FontLibrary.Get(Font);

    /// <summary>0 left, 0.5 centre, 1 right, from the alignment.</summary>
    public float HorizontalAlignment => ((int)Alignment % 3) * 0.5f;

    /// <summary>The width of the widest line, unwrapped.</summary>
    public float PreferredWidth
    {
        get
        {
            var face = Face;
            var widest = 0f;
            foreach (var line in _text.Split('\n')) widest = MathF.Max(widest, face.Measure(line, FontSize).X);
            return widest;
        }
    }

    /// <summary>Height of all lines at the rectangle's width.</summary>
    public float PreferredHeight
    {
        get
        {
            var (_, size) = Placement.LocalRect;
            var lines = Layout(Face, FontSize, size.X);
            return lines * Face.LineHeight(FontSize) * LineSpacing;
        }
    }

    public override void Draw(IRenderer renderer, float alpha)
    {
        if (_text.Length == 0) return;
        var color = Color.WithAlpha(Color.A * alpha);
        if (color.A <= 0) return;
        var face = Face;
        var (min, size) = Placement.LocalRect;
        var fontSize = FontSize;
        var count = Layout(face, fontSize, size.X);
        if (BestFit)
        {
            while (fontSize > MinFontSize && (count * face.LineHeight(fontSize) * LineSpacing > size.Y || WidestLine(face, fontSize) > size.X + 0.5f))
            {
                fontSize = MathF.Max(MinFontSize, fontSize - 1);
                count = Layout(face, fontSize, size.X);
            }
        }
        var lineHeight = face.LineHeight(fontSize) * LineSpacing;
        var blockHeight = count * lineHeight;
        var row = (int)Alignment / 3;
        var col = (int)Alignment % 3;
        var top = row switch
        {
            0 => min.Y + size.Y,
            1 => min.Y + size.Y / 2 + blockHeight / 2,
            _ => min.Y + blockHeight,
        };
        var world = Placement.World;
        for (var i = 0; i < count; i++)
        {
            var line = _lines[i];
            var width = face.Measure(line, fontSize).X;
            var x = col switch
            {
                0 => min.X,
                1 => min.X + (size.X - width) / 2,
                _ => min.X + size.X - width,
            };
            // Text runs are placed by their top-left corner with y down inside the run.
            var topLeft = new Vector2(x, top - i * lineHeight);
            if (ShadowColor.A > 0)
                renderer.DrawText(face, line, fontSize, topLeft + ShadowOffset, world, ShadowColor.WithAlpha(ShadowColor.A * alpha));
            if (OutlineColor.A > 0 && OutlineWidth > 0)
            {
                var oc = OutlineColor.WithAlpha(OutlineColor.A * alpha);
                var w = OutlineWidth;
                for (var k = 0; k < 8; k++)
                {
                    var angle = k * MathF.PI / 4;
                    renderer.DrawText(face, line, fontSize, topLeft + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * w, world, oc);
                }
            }
            renderer.DrawText(face, line, fontSize, topLeft, world, color);
        }
    }

    // Punctuation that may not begin a line (closing marks, the full stop and comma of CJK text) and
    // that may not end one (opening marks).
    private const string NoBreakBefore = "，。、；：！？）」』》〉】〕…～·,.;:!?)]}%’”";
    private const string NoBreakAfter = "（「『《〈【〔([{‘“";

    /// <summary>Where the unbreakable piece starting at <paramref name="i"/> ends: a word of Latin letters stays whole; every CJK character may break.</summary>
    private static int PieceEnd(string paragraph, int i)
    {
        var end = i + 1;
        if (paragraph[i] < 0x2E80 && paragraph[i] != ' ')
            while (end < paragraph.Length && paragraph[end] < 0x2E80 && paragraph[end] != ' ') end++;
        return end;
    }

    private float WidestLine(IFontFace face, float size)
    {
        var widest = 0f;
        foreach (var line in _lines) widest = MathF.Max(widest, face.Measure(line, size).X);
        return widest;
    }

    /// <summary>Breaks the text into lines for a width; cached until the text, width, size or font change.</summary>
    private int Layout(IFontFace face, float size, float width)
    {
        if (ReferenceEquals(_laidOutFor, _text) && _laidOutWidth == width && _laidOutSize == size && _laidOutFace == face)
            return _lines.Count;
        _lines.Clear();
        foreach (var paragraph in _text.Split('\n'))
        {
            if (!Wrap || width <= 0 || face.Measure(paragraph, size).X <= width)
            {
                _lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            var i = 0;
            while (i < paragraph.Length)
            {
                var end = PieceEnd(paragraph, i);
                // An opening mark never ends a line, a closing mark never starts one: each goes with its neighbour.
                while (end < paragraph.Length && NoBreakAfter.Contains(paragraph[end - 1]) && paragraph[end] != ' ') end = PieceEnd(paragraph, end);
                while (end < paragraph.Length && NoBreakBefore.Contains(paragraph[end])) end++;
                var piece = paragraph[i..end];
                if (line.Length > 0 && face.Measure(line + piece, size).X > width)
                {
                    _lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                    if (piece == " ") { i = end; continue; }
                }
                line.Append(piece);
                i = end;
            }
            if (line.Length > 0) _lines.Add(line.ToString());
        }
        _laidOutFor = _text;
        _laidOutWidth = width;
        _laidOutSize = size;
        _laidOutFace = face;
        return _lines.Count;
    }
}
