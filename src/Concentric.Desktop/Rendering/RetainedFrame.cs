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
/// leave the picture as it is, calls that differ mark the pixels they covered and cover now (old and
/// new, with enclosing soft clips whole), and only that rectangle is cleared and drawn again, every call
/// of the frame cut to it, so it holds what a whole drawing would. A frame whose changes cannot be
/// bounded is drawn whole. The picture is then laid on the window, so every frame is presented. On a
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
    private readonly List<int> _openA = new();
    private readonly List<int> _openB = new();
    private readonly int[] _counts = new int[4];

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
        Note(FrameDrawing.Straight, XnaRect.Empty);
    }

    /// <summary>
    /// Records this frame's drawing (<paramref name="drawScenes"/> draws the scenes into the renderer
    /// it is given), brings the kept picture up to date and lays it on the window's back buffer.
    /// </summary>
    public void Draw(float scale, Vector2 offset, float designHeight, Action<IRenderer> drawScenes)
    {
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
        var damage = XnaRect.Empty;
        if (_valid && !_next.UsesLiveTexture && !_last.UsesLiveTexture && TryDamage(out damage))
        {
            damage = XnaRect.Intersect(damage, new XnaRect(0, 0, w, h));
            drawing = damage.Width <= 0 || damage.Height <= 0 ? FrameDrawing.Unchanged
                : damage.Width * (float)damage.Height >= WholeShare * w * h ? FrameDrawing.Whole
                : FrameDrawing.Damaged;
        }
        if (drawing != FrameDrawing.Unchanged)
        {
            _renderer.RestrictTo(drawing == FrameDrawing.Damaged ? damage : null);
            _next.Replay(_renderer);
        }
        _renderer.End();
        (_last, _next) = (_next, _last);
        _valid = true;
        Note(drawing, drawing == FrameDrawing.Damaged ? damage : XnaRect.Empty);

        _device.SetRenderTarget(null);
        _blit.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(_picture, XnaVector2.Zero, XnaColor.White);
        _blit.End();
    }

    /// <summary>Pixels drawn again by damaged frames since the window opened.</summary>
    public long DamagedPixels { get; private set; }

    private void Note(FrameDrawing drawing, XnaRect damage)
    {
        LastDrawing = drawing;
        LastDamage = damage;
        _counts[(int)drawing]++;
        DamagedPixels += (long)damage.Width * damage.Height;
    }

    /// <summary>
    /// The rectangle (final target pixels) where this frame's calls can differ from the last frame's;
    /// empty when they are the same. False when the difference cannot be bounded.
    /// </summary>
    private bool TryDamage(out XnaRect damage)
    {
        damage = XnaRect.Empty;
        var a = _last;
        var b = _next;
        if (a.Count == b.Count && SameKinds(a, b))
        {
            // The same calls in the same clips: each call that differs damages its old and new pixels.
            var outerSoft = -1;
            _openA.Clear();
            for (var i = 0; i < a.Count; i++)
            {
                ref readonly var x = ref a[i];
                if (x.Kind is DrawKind.Clip or DrawKind.TargetClip)
                {
                    _openA.Add(i);
                    if (outerSoft < 0 && x.IsSoftClip) outerSoft = i;
                }
                if (!x.Equals(b[i]))
                {
                    damage = Union(damage, _renderer.PixelBounds(x));
                    damage = Union(damage, _renderer.PixelBounds(b[i]));
                    // Whether a soft clip fades through a layer depends on all it holds: it is drawn again whole.
                    if (outerSoft >= 0)
                    {
                        damage = Union(damage, _renderer.PixelBounds(a[outerSoft]));
                        damage = Union(damage, _renderer.PixelBounds(b[outerSoft]));
                    }
                }
                if (x.Kind == DrawKind.PopClip && _openA.Count > 0)
                {
                    if (_openA[^1] == outerSoft) outerSoft = -1;
                    _openA.RemoveAt(_openA.Count - 1);
                }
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
        damage = Union(RunBounds(a, prefix, na - suffix, _openA), RunBounds(b, prefix, nb - suffix, _openB));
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

    /// <summary>The pixels the calls from <paramref name="from"/> to <paramref name="to"/> can touch, with the soft clips around them whole.</summary>
    private XnaRect RunBounds(DrawList list, int from, int to, List<int> scratch)
    {
        var bounds = XnaRect.Empty;
        scratch.Clear();
        var outerSoft = -1;
        for (var i = 0; i < to; i++)
        {
            ref readonly var c = ref list[i];
            if (c.Kind is DrawKind.Clip or DrawKind.TargetClip)
            {
                scratch.Add(i);
                if (outerSoft < 0 && c.IsSoftClip) outerSoft = i;
            }
            if (i >= from)
            {
                bounds = Union(bounds, _renderer.PixelBounds(c));
                if (outerSoft >= 0) bounds = Union(bounds, _renderer.PixelBounds(list[outerSoft]));
            }
            if (c.Kind == DrawKind.PopClip && scratch.Count > 0)
            {
                if (scratch[^1] == outerSoft) outerSoft = -1;
                scratch.RemoveAt(scratch.Count - 1);
            }
        }
        return bounds;
    }

    private static XnaRect Union(XnaRect a, XnaRect b)
    {
        if (b.Width <= 0 || b.Height <= 0) return a;
        if (a.Width <= 0 || a.Height <= 0) return b;
        return XnaRect.Union(a, b);
    }

    public void Dispose()
    {
        _picture?.Dispose();
        _blit.Dispose();
    }
}
