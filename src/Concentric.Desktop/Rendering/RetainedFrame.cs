using System.Numerics;
using Concentric.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Concentric.Desktop.Rendering;

/// <summary>How a frame's picture was made.</summary>
internal enum FrameDrawing
{
    /// <summary>Its calls were those of the frame before: the kept picture was shown again.</summary>
    Unchanged,

    /// <summary>Only the rectangle where its calls differ from the frame before was drawn again.</summary>
    Damaged,

    /// <summary>The whole picture was drawn again (the first frame, a new size, changes that cannot be bounded).</summary>
    Whole,

    /// <summary>Drawn straight onto the window, the kept picture set aside (a screen effect, a frame read back).</summary>
    Straight,
}

/// <summary>
/// Keeps the window's picture between frames and draws again only what changed. Each frame the scene's
/// drawing calls are recorded (<see cref="DrawList"/>) and compared with the last frame's: equal lists
/// leave the picture as it is, calls that differ mark the pixels they covered and cover now, and only
/// that rectangle is cleared and drawn again, every call of the frame cut to it, so it holds what a
/// whole drawing would. A frame whose changes cannot be bounded is drawn whole, and so is one where a
/// soft clip chose its layer differently from the frame before. The picture is then laid on the window, so every frame is presented. On a
/// software renderer, where filling pixels is most of a frame's cost, an idle screen then costs little.
/// </summary>
internal sealed class RetainedFrame : IDisposable
{
    /// <summary>Above this share of the picture, a damaged frame is drawn whole (it costs the same, without the clear).</summary>
    private const float WholeShare = 0.6f;

    private readonly GraphicsDevice _device;
    private readonly MonoGameRenderer _renderer;
    private readonly SpriteBatch _blit;
    private DrawList _last;
    private DrawList _next;
    private RenderTarget2D? _picture;
    private bool _valid;
    private float _scale;
    private Vector2 _offset;
    private readonly DamageSet _damage = new();
    private readonly List<int> _openA = new();
    private readonly List<int> _openB = new();
    private readonly int[] _counts = new int[4];
    private (ulong, int) _softLayerChoices;
    private bool _shownOnce;

    public RetainedFrame(GraphicsDevice device, MonoGameRenderer renderer)
    {
        _device = device;
        _renderer = renderer;
        _blit = new SpriteBatch(device);
        _last = new DrawList(renderer);
        _next = new DrawList(renderer);
    }

    /// <summary>How the last frame was made, and the rectangle drawn again when it was damaged (tests, the probe).</summary>
    public FrameDrawing LastDrawing { get; private set; } = FrameDrawing.Whole;

    public XnaRect LastDamage { get; private set; }

    /// <summary>How many rectangles the last damaged frame drew again.</summary>
    public int LastDamageRectangles { get; private set; }

    /// <summary>Frames made each way since the window opened.</summary>
    public int Count(FrameDrawing drawing) => _counts[(int)drawing];

    /// <summary>The kept picture (tests read what the window shows from it).</summary>
    public RenderTarget2D? Picture => _picture;

    /// <summary>The next frame is drawn whole: the picture no longer holds the last frame.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>A frame drawn without the kept picture.</summary>
    public void DrewStraight()
    {
        _valid = false;
        Note(FrameDrawing.Straight, null);
    }

    /// <summary>
    /// Records this frame's drawing (<paramref name="drawScenes"/> draws the scenes into the renderer
    /// it is given), brings the kept picture up to date and lays it on the window's back buffer.
    /// </summary>
    public void Draw(float scale, Vector2 offset, float designHeight, Action<IRenderer> drawScenes)
    {
        if (!_shownOnce)
        {
            // The window's first picture is drawn straight onto it, as soon as it can be: its kept copy,
            // a window-sized target made and laid over the window, would be of a frame shown once. The
            // next frame makes it, drawing whole.
            _shownOnce = true;
            _device.Clear(XnaColor.Black);
            _renderer.Begin(scale, offset, designHeight);
            drawScenes(_renderer);
            _renderer.End();
            DrewStraight();
            return;
        }
        var pp = _device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (_picture is null || _picture.Width != w || _picture.Height != h)
        {
            _picture?.Dispose();
            _picture = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _valid = false;
        }
        if (scale != _scale || offset != _offset) _valid = false;
        _scale = scale;
        _offset = offset;

        _device.SetRenderTarget(_picture);
        _renderer.Begin(scale, offset, designHeight);
        _next.Reset();
        drawScenes(_next);
        var drawing = FrameDrawing.Whole;
        _damage.Clear();
        if (_valid && !_next.UsesLiveTexture && !_last.UsesLiveTexture && TryDamage(new XnaRect(0, 0, w, h)))
        {
            drawing = _damage.Count == 0 ? FrameDrawing.Unchanged
                : _damage.Area >= WholeShare * w * h ? FrameDrawing.Whole
                : FrameDrawing.Damaged;
        }
        if (drawing == FrameDrawing.Whole)
        {
            _renderer.RestrictTo(null);
            _next.Replay(_renderer);
        }
        else if (drawing == FrameDrawing.Damaged)
        {
            // Each rectangle is cleared and drawn again with every call of the frame cut to it.
            for (var i = 0; i < _damage.Count; i++)
            {
                if (i > 0) _renderer.Begin(scale, offset, designHeight);
                _renderer.RestrictTo(_damage[i]);
                _next.Replay(_renderer);
                if (i < _damage.Count - 1) _renderer.End();
            }
        }
        _renderer.End();
        if (drawing == FrameDrawing.Damaged && _renderer.SoftLayerChoices != _softLayerChoices)
        {
            // A soft clip drew through its layer where it did not (or the other way): the same picture,
            // but what it holds outside the damage may be a level off by rounding. Drawn whole.
            _renderer.Begin(scale, offset, designHeight);
            _renderer.RestrictTo(null);
            _next.Replay(_renderer);
            _renderer.End();
            drawing = FrameDrawing.Whole;
        }
        if (drawing != FrameDrawing.Unchanged) _softLayerChoices = _renderer.SoftLayerChoices;
        (_last, _next) = (_next, _last);
        _valid = true;
        Note(drawing, drawing == FrameDrawing.Damaged ? _damage : null);

        _device.SetRenderTarget(null);
        _blit.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(_picture, XnaVector2.Zero, XnaColor.White);
        _blit.End();
    }

    /// <summary>Pixels drawn again by damaged frames since the window opened.</summary>
    public long DamagedPixels { get; private set; }

    private void Note(FrameDrawing drawing, DamageSet? damage)
    {
        LastDrawing = drawing;
        LastDamage = damage?.Bounds ?? XnaRect.Empty;
        LastDamageRectangles = damage?.Count ?? 0;
        _counts[(int)drawing]++;
        DamagedPixels += (long)(damage?.Area ?? 0);
    }

    /// <summary>
    /// Gathers in <see cref="_damage"/> the rectangles (final target pixels, cut to <paramref name="target"/>)
    /// where this frame's calls can differ from the last frame's; none when they are the same. False when
    /// the difference cannot be bounded.
    /// </summary>
    private bool TryDamage(XnaRect target)
    {
        var a = _last;
        var b = _next;
        if (a.Count == b.Count && SameKinds(a, b))
        {
            // The same calls in the same clips: each call that differs damages its old and new pixels.
            for (var i = 0; i < a.Count; i++)
            {
                if (a[i].Equals(b[i])) continue;
                _damage.Add(XnaRect.Intersect(_renderer.PixelBounds(a[i]), target));
                _damage.Add(XnaRect.Intersect(_renderer.PixelBounds(b[i]), target));
            }
            return true;
        }

        // Calls came or went: the run between the equal start and the equal end of both lists is damaged.
        int na = a.Count, nb = b.Count, prefix = 0, suffix = 0;
        while (prefix < na && prefix < nb && a[prefix].Equals(b[prefix])) prefix++;
        while (suffix < na - prefix && suffix < nb - prefix && a[na - 1 - suffix].Equals(b[nb - 1 - suffix])) suffix++;
        // The equal end must be drawn under the same clips in both frames, or it may land elsewhere.
        OpenClips(a, na - suffix, _openA);
        OpenClips(b, nb - suffix, _openB);
        if (_openA.Count != _openB.Count) return false;
        for (var i = 0; i < _openA.Count; i++)
            if (!a[_openA[i]].Equals(b[_openB[i]])) return false;
        for (var i = prefix; i < na - suffix; i++) _damage.Add(XnaRect.Intersect(_renderer.PixelBounds(a[i]), target));
        for (var i = prefix; i < nb - suffix; i++) _damage.Add(XnaRect.Intersect(_renderer.PixelBounds(b[i]), target));
        return true;
    }

    private static bool SameKinds(DrawList a, DrawList b)
    {
        for (var i = 0; i < a.Count; i++)
            if (a[i].Kind != b[i].Kind) return false;
        return true;
    }

    /// <summary>The clips still open before call <paramref name="end"/> (indices of their calls, outermost first).</summary>
    private static void OpenClips(DrawList list, int end, List<int> open)
    {
        open.Clear();
        for (var i = 0; i < end; i++)
        {
            var kind = list[i].Kind;
            if (kind is DrawKind.Clip or DrawKind.TargetClip) open.Add(i);
            else if (kind == DrawKind.PopClip && open.Count > 0) open.RemoveAt(open.Count - 1);
        }
    }

    public void Dispose()
    {
        _picture?.Dispose();
        _blit.Dispose();
    }
}

/// <summary>
/// A few rectangles that together cover the damage of a frame: a rectangle near or over another joins
/// it, and beyond <see cref="Most"/> the two whose union grows least are joined, so changes far apart
/// (a count-down at the top, a glow at the bottom) are drawn again apart.
/// </summary>
internal sealed class DamageSet
{
    public const int Most = 4;

    /// <summary>Pixels between two rectangles below which they are drawn as one.</summary>
    private const int Near = 16;

    private readonly XnaRect[] _rects = new XnaRect[Most + 1];

    public int Count { get; private set; }

    public XnaRect this[int index] => _rects[index];

    /// <summary>Pixels covered, counting overlaps twice.</summary>
    public long Area
    {
        get
        {
            long area = 0;
            for (var i = 0; i < Count; i++) area += (long)_rects[i].Width * _rects[i].Height;
            return area;
        }
    }

    /// <summary>The one rectangle around them all.</summary>
    public XnaRect Bounds
    {
        get
        {
            if (Count == 0) return XnaRect.Empty;
            var b = _rects[0];
            for (var i = 1; i < Count; i++) b = XnaRect.Union(b, _rects[i]);
            return b;
        }
    }

    public void Clear() => Count = 0;

    public void Add(XnaRect r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        for (var i = 0; i < Count; i++)
        {
            var grown = _rects[i];
            grown.Inflate(Near, Near);
            if (!grown.Intersects(r)) continue;
            // Joined, the rectangle may now reach others: it is added again in their place.
            r = XnaRect.Union(_rects[i], r);
            RemoveAt(i);
            Add(r);
            return;
        }
        _rects[Count++] = r;
        if (Count <= Most) return;
        // One too many: join the pair whose union adds the fewest pixels.
        int bestA = 0, bestB = 1;
        var bestGrowth = long.MaxValue;
        for (var i = 0; i < Count; i++)
        for (var j = i + 1; j < Count; j++)
        {
            var u = XnaRect.Union(_rects[i], _rects[j]);
            var growth = (long)u.Width * u.Height - (long)_rects[i].Width * _rects[i].Height - (long)_rects[j].Width * _rects[j].Height;
            if (growth < bestGrowth) (bestGrowth, bestA, bestB) = (growth, i, j);
        }
        var joined = XnaRect.Union(_rects[bestA], _rects[bestB]);
        RemoveAt(bestB);
        RemoveAt(bestA);
        Add(joined);
    }

    private void RemoveAt(int index)
    {
        for (var i = index; i < Count - 1; i++) _rects[i] = _rects[i + 1];
        Count--;
    }
}
