using System.Numerics;
using Concentric.Engine.Rendering;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using Point = Microsoft.Xna.Framework.Point;

namespace Concentric.Desktop.Rendering;

/// <summary>
/// A loaded MonoGame texture. It may hold its picture at 1/<see cref="Reduction"/> of the painted size;
/// <see cref="Width"/> and <see cref="Height"/> are the painted size, in which sprite rectangles are given.
/// </summary>
public sealed class MonoTexture : ITexture
{
    public MonoTexture(Texture2D texture) : this(texture, texture.Width, texture.Height, 1)
    {
    }

    public MonoTexture(Texture2D texture, int width, int height, int reduction)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(reduction);
        _texture = texture;
        Width = width;
        Height = height;
        Reduction = reduction;
    }

    /// <summary>A texture made before the graphics device existed: it holds its pixels until <see cref="Bind"/>.</summary>
    internal MonoTexture(Concentric.Engine.Assets.DecodedImage waiting)
    {
        Waiting = waiting;
        Width = waiting.FullWidth;
        Height = waiting.FullHeight;
        Reduction = waiting.Reduction;
    }

    /// <summary>A texture whose pixels are still being decoded: <see cref="Bind"/> gives it its device texture.</summary>
    internal MonoTexture(int width, int height, int reduction)
    {
        Width = width;
        Height = height;
        Reduction = reduction;
    }

    private Texture2D? _texture;

    // A single picture that need not be on the device while it is drawn from its copies at the
    // window's pixels (a background): its decoded pixels, kept until its first copy is made, and the
    // means to read them again from its file and to send them to the device.
    private Concentric.Engine.Assets.DecodedImage? _pixels;
    private Func<Concentric.Engine.Assets.DecodedImage>? _reread;
    private Func<Concentric.Engine.Assets.DecodedImage, Texture2D>? _upload;

    /// <summary>
    /// The device texture. A picture kept off the device (<see cref="KeepsPixels"/>) is sent to it here,
    /// on the device's thread, the first time a drawing needs the picture itself (read again from its
    /// file when its pixels were let go); from then on it stays.
    /// </summary>
    public Texture2D Texture
    {
        get
        {
            if (_texture is null && _later is not null) SendLater();
            if (_texture is null && _upload is not null && (_pixels is not null || _reread is not null))
            {
                DropCopyAhead();
                using var pixels = _pixels ?? _reread!();
                _pixels = null;
                _texture = _upload(pixels);
            }
            return _texture ?? throw new InvalidOperationException("the texture is drawn before the graphics device took its pixels");
        }
    }

    // A page of an atlas that reaches the device after the first frame: its pixels wait here until the
    // factory sends them (DesktopGraphicsFactory.SendLaterPage), or until a drawing needs the page first.
    private Concentric.Engine.Assets.DecodedImage? _later;
    private Func<Concentric.Engine.Assets.DecodedImage, Texture2D>? _sendLater;

    /// <summary>Holds the pixels of a page that goes to the device later; <paramref name="send"/> makes its device texture.</summary>
    internal void WaitForLater(Concentric.Engine.Assets.DecodedImage pixels, Func<Concentric.Engine.Assets.DecodedImage, Texture2D> send)
    {
        _later?.Dispose();
        _later = pixels;
        _sendLater = send;
    }

    /// <summary>Whether the page's pixels still wait to be sent to the device.</summary>
    internal bool WaitsForLater => _texture is null && _later is not null;

    /// <summary>Sends a page that waits to the device now (on the device's thread), and frees its pixels.</summary>
    internal void SendLater()
    {
        if (_later is not { } pixels) return;
        _later = null;
        using (pixels) _texture ??= _sendLater!(pixels);
    }

    /// <summary>Whether the texture's pixels can change under it (a render target drawn into).</summary>
    internal bool IsRenderTarget => _texture is RenderTarget2D;

    /// <summary>Whether the device holds the picture itself.</summary>
    internal bool IsHeld => _texture is not null;

    /// <summary>Texels held across and down (the painted size over <see cref="Reduction"/>, rounded up).</summary>
    internal int HeldWidth => (Width + Reduction - 1) / Reduction;
    internal int HeldHeight => (Height + Reduction - 1) / Reduction;

    /// <summary>
    /// Set before its pixels arrive: the texture keeps them instead of sending them to the device, so a
    /// background drawn only from its copies never costs its full size there.
    /// </summary>
    internal bool KeepsPixels { get; private set; }

    /// <summary>
    /// Lets the texture stay off the device: <paramref name="reread"/> decodes its file again,
    /// <paramref name="upload"/> makes the device texture (on the device's thread).
    /// </summary>
    internal void KeepOffTheDevice(Func<Concentric.Engine.Assets.DecodedImage> reread, Func<Concentric.Engine.Assets.DecodedImage, Texture2D> upload)
    {
        _reread = reread;
        _upload = upload;
        KeepsPixels = _texture is null;
    }

    /// <summary>Takes the decoded pixels of a texture that keeps them (instead of <see cref="Bind"/>).</summary>
    internal void Keep(Concentric.Engine.Assets.DecodedImage pixels)
    {
        if (!ReferenceEquals(Waiting, pixels)) Waiting?.Dispose();
        Waiting = null;
        DropCopyAhead();
        _pixels?.Dispose();
        // Already on the device (drawn before they came): nothing to keep them for.
        if (_texture is not null) pixels.Dispose();
        else _pixels = pixels;
    }

    /// <summary>Whether a copy can be made from the pixels, off the device (kept, or read again from the file).</summary>
    internal bool CopiesOffTheDevice => _texture is null && _upload is not null;

    /// <summary>The decoded pixels for a copy: those kept, else read again from the file (and kept until <see cref="LetPixelsGo"/>).</summary>
    internal Concentric.Engine.Assets.DecodedImage Pixels => _pixels ??= _reread!();

    /// <summary>Sends decoded pixels (a copy's) to the device, as this texture's own would be.</summary>
    internal Texture2D Upload(Concentric.Engine.Assets.DecodedImage pixels) => _upload!(pixels);

    /// <summary>Whether decoded pixels are kept for copies.</summary>
    internal bool HasPixels => _pixels is not null;

    /// <summary>Frees the decoded pixels kept for copies; they are read again from the file if another copy is needed.</summary>
    internal void LetPixelsGo()
    {
        DropCopyAhead();
        _pixels?.Dispose();
        _pixels = null;
    }

    // The copy at a target's pixels being made on a worker from the kept pixels since they came, so
    // that the first frame that draws the background takes it instead of scaling the picture then.
    private (int Width, int Height, Task<Concentric.Engine.Assets.DecodedImage> Scaled)? _copyAhead;

    /// <summary>
    /// Starts making, on a worker, the copy of the kept pixels drawn over a whole
    /// <paramref name="width"/>×<paramref name="height"/> target, if the picture has the target's shape
    /// (a background for a window of that size); on the device's thread.
    /// </summary>
    internal void CopyAhead(int width, int height)
    {
        if (_pixels is not { } pixels || _copyAhead is not null || width <= 0 || height <= 0) return;
        // Only a picture that can be drawn over the whole window without being distorted is a background.
        if (MathF.Abs((float)pixels.Width / pixels.Height - (float)width / height) > 0.01f * width / height) return;
        _copyAhead = (width, height, Task.Run(() =>
            Concentric.Engine.Assets.DecodedImage.Scaled(pixels, width, height, (float)width / pixels.Width, (float)height / pixels.Height)));
    }

    /// <summary>
    /// The copy made ahead (waiting for it to be done) when it is the one asked for: the picture drawn
    /// over exactly <paramref name="width"/>×<paramref name="height"/> pixels; otherwise null, and the copy goes.
    /// </summary>
    internal Concentric.Engine.Assets.DecodedImage? TakeCopyAhead(int width, int height, float drawnWidth, float drawnHeight)
    {
        if (_copyAhead is not { } ahead) return null;
        if (ahead.Width != width || ahead.Height != height || MathF.Abs(drawnWidth - width) > 0.01f || MathF.Abs(drawnHeight - height) > 0.01f)
        {
            DropCopyAhead();
            return null;
        }
        _copyAhead = null;
        CopyTakenAhead = true;
        return ahead.Scaled.GetAwaiter().GetResult();
    }

    /// <summary>Whether a copy is being made ahead, or waits to be taken (tests).</summary>
    internal bool HasCopyAhead => _copyAhead is not null;

    /// <summary>Whether a copy was made from the one made ahead (tests).</summary>
    internal bool CopyTakenAhead { get; private set; }

    // The worker reads the kept pixels: it is done before they are freed or replaced.
    private void DropCopyAhead()
    {
        if (_copyAhead is not { } ahead) return;
        _copyAhead = null;
        ahead.Scaled.GetAwaiter().GetResult().Dispose();
    }

    /// <summary>The renderer's frame in which the picture itself was last drawn or copied from.</summary>
    internal int LastUsed { get; set; }

    /// <summary>The pixels of a texture still waiting for the device; null once it has them.</summary>
    internal Concentric.Engine.Assets.DecodedImage? Waiting { get; private set; }

    /// <summary>Gives a waiting texture its device texture and frees the pixels it held.</summary>
    internal void Bind(Texture2D texture)
    {
        _texture = texture;
        Waiting?.Dispose();
        Waiting = null;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Painted pixels per texel held.</summary>
    public int Reduction { get; }
}

/// <summary>A font face rasterised on demand by FontStashSharp.</summary>
public sealed class MonoFontFace : IFontFace
{
    private readonly FontSystem _system;

    /// <param name="glyphPageSize">
    /// Texels across and down a page of glyphs: glyphs are packed into pages, a new page when one is
    /// full. It must hold the biggest glyph drawn; beyond that a small page only saves memory.
    /// </param>
    public MonoFontFace(string name, byte[] fontFile, int glyphPageSize = 1024)
    {
        Name = name;
        _system = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = 1, KernelWidth = 1, KernelHeight = 1, TextureWidth = glyphPageSize, TextureHeight = glyphPageSize,
        });
        _system.AddFont(fontFile);
    }

    public string Name { get; }

    /// <summary>Pages of glyphs held now.</summary>
    public int GlyphPages => _system.Atlases.Count();

    /// <summary>
    /// Glyph pages a face fills before it lets all its glyphs go and starts again. Each pixel size a
    /// text is drawn at has glyphs of its own, kept on the pages for good, and a text that grows and
    /// shrinks (a scoring move's pop-up) meets new sizes in nearly every frame of its motion: in a long
    /// session new pages would keep coming, a megabyte each, for glyphs that are not drawn again.
    /// </summary>
    internal const int PagesKept = 3;

    /// <summary>
    /// Frames at least between two fresh starts (a second at 60 frames a second). A face that fills its
    /// pages again sooner needs them for what the screen shows, and keeps twice as many from then on
    /// rather than rasterising the same glyphs again and again.
    /// </summary>
    internal const int FramesBetweenFreshStarts = 60;

    private int _pagesKept = PagesKept;
    private int _freshStartFrame = -FramesBetweenFreshStarts;

    /// <summary>Times the face let its glyphs go.</summary>
    public int FreshStarts { get; private set; }

    internal bool HoldsTooManyPages => _system.Atlases.Count > _pagesKept;

    /// <summary>
    /// Lets every glyph and page go when the face holds more pages than it keeps; the glyphs drawn next
    /// are rasterised again, the same as before. Only between frames: a drawing not yet sent to the
    /// device may still read a page.
    /// </summary>
    internal void StartAfreshIfFull(int frame)
    {
        if (!HoldsTooManyPages) return;
        if (frame - _freshStartFrame < FramesBetweenFreshStarts)
        {
            _pagesKept *= 2;
            return;
        }
        var pages = _system.Atlases.Select(a => a.Texture).ToList();
        _system.Reset();
        foreach (var page in pages) page?.Dispose();
        _freshStartFrame = frame;
        FreshStarts++;
    }

    internal DynamicSpriteFont At(float pixelSize) => _system.GetFont(MathF.Max(1, MathF.Round(pixelSize)));

    public Vector2 Measure(string text, float size)
    {
        var m = At(size).MeasureString(text);
        return new Vector2(m.X, MathF.Max(m.Y, LineHeight(size)));
    }

    public float LineHeight(float size) => At(size).LineHeight;
}

/// <summary>
/// Draws the scene with a SpriteBatch. World units (design, y up) are mapped by <see cref="View"/>
/// (flip to y down, then the letterbox scale and offset) onto the current target. Drawing is
/// clipped to the design area, except inside <see cref="PushTargetClip"/>. A clip with soft edges
/// draws its subtree into an off-screen layer, fades the layer's edges and lays it over the target.
/// A screen effect has the whole frame drawn into a layer of the design area first (<see cref="BeginLayer"/>).
/// </summary>
public sealed class MonoGameRenderer : IRenderer
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly Texture2D _rampX;
    private readonly Texture2D _rampY;
    private readonly Stack<Clip> _clips = new();
    private readonly List<RenderTarget2D?> _layers = new();
    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    // Multiplies what is drawn (premultiplied) by the source's alpha: the fade of a soft edge.
    private static readonly BlendState MultiplyByAlpha = new()
    {
        ColorSourceBlend = Blend.Zero,
        ColorDestinationBlend = Blend.SourceAlpha,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.SourceAlpha,
    };

    private bool _begun;
    private XnaRect _batchClip;
    private BackdropCache? _backdrop;
    private XnaRect _viewport;
    private XnaRect _target;

    // Pixel offset of the surface being drawn into, in the coordinates of the final target (a soft clip's layer starts at its clip's corner).
    private Point _origin;
    private Matrix3x2 _finalView = Matrix3x2.Identity;

    // The screen effect's picture of the design area, kept between frames, and the target it stands in for.
    private MonoTexture? _screenLayer;
    private bool _inScreenLayer;
    private readonly RenderTargetBinding[] _belowScreen = new RenderTargetBinding[4];
    private int _belowScreenCount;
    private Point _belowScreenOrigin;

    private readonly record struct Clip(XnaRect Rect, XnaRect Full, Vector2 Softness, RenderTargetBinding[]? Below, Point BelowOrigin, RenderTarget2D? Layer);

    public MonoGameRenderer(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { XnaColor.White });
        _rampX = Ramp(device, 256, 1);
        _rampY = Ramp(device, 1, 256);
    }

    // Alpha from 0 to 1 along the texture (smoothstep, premultiplied white), for soft edges.
    private static Texture2D Ramp(GraphicsDevice device, int w, int h)
    {
        var n = Math.Max(w, h);
        var data = new XnaColor[n];
        for (var i = 0; i < n; i++)
        {
            var t = (i + 0.5f) / n;
            var a = t * t * (3 - 2 * t);
            data[i] = new XnaColor(a, a, a, a);
        }
        var texture = new Texture2D(device, w, h);
        texture.SetData(data);
        return texture;
    }

    /// <summary>World (y up, design units) to target pixels.</summary>
    public Matrix3x2 View { get; private set; } = Matrix3x2.Identity;

    /// <summary>Target pixels per design unit (text is rasterised at this size so it stays crisp).</summary>
    public float PixelScale { get; private set; } = 1;

    public (Vector2 Min, Vector2 Max) TargetBounds
    {
        get
        {
            Matrix3x2.Invert(_finalView, out var toWorld);
            var a = Vector2.Transform(new Vector2(_target.Left, _target.Top), toWorld);
            var b = Vector2.Transform(new Vector2(_target.Right, _target.Bottom), toWorld);
            return (Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public void Begin(float scale, Vector2 offset, float designHeight)
    {
        _frames++;
        PixelScale = scale;
        _finalView = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(0, designHeight) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
        View = _finalView;
        _origin = Point.Zero;
        _target = _device.Viewport.Bounds;
        _viewport = new XnaRect((int)offset.X, (int)offset.Y, (int)MathF.Ceiling(720 * scale), (int)MathF.Ceiling(designHeight * scale));
        _clips.Clear();
        _damage = null;
        _softLayerChoices = 0;
        _softClipsClosed = 0;
        StartBatch(_viewport);
    }

    public void End()
    {
        if (_begun) _batch.End();
        _begun = false;
        // A clip left open by a fault still puts its layer back.
        while (_clips.Count > 0) PopClip();
        if (_begun) _batch.End();
        _begun = false;
        _damage = null;
        foreach (var face in _facesOverfull) face.StartAfreshIfFull(_frames);
        _facesOverfull.Clear();
    }

    private XnaRect CurrentClip => _clips.Count > 0 ? _clips.Peek().Rect : _viewport;

    // Clip rectangles are kept in final-target pixels; the scissor is in the pixels of the surface drawn into.
    private void StartBatch(XnaRect clip, SamplerState? sampler = null)
    {
        if (_begun) _batch.End();
        _batchClip = clip;
        var local = new XnaRect(clip.X - _origin.X, clip.Y - _origin.Y, clip.Width, clip.Height);
        var scissor = XnaRect.Intersect(local, _device.Viewport.Bounds);
        // Only the damaged part of a retained picture is drawn again.
        if (_damage is { } d) scissor = XnaRect.Intersect(scissor, new XnaRect(d.X - _origin.X, d.Y - _origin.Y, d.Width, d.Height));
        _device.ScissorRectangle = scissor;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampler ?? SamplerState.LinearClamp, DepthStencilState.None, _scissor);
        _begun = true;
    }

    /// <summary>
    /// A whole texture stretched, unrotated and untinted, over exactly the design area (a screen's
    /// background) is drawn from a copy scaled once to the target's pixels, texel for pixel: the same
    /// picture, without filtering a texture several times larger than the window in every frame,
    /// which is most of a frame's cost under a software renderer.
    /// </summary>
    private bool TryDrawBackdrop(MonoTexture mono, XnaRect src, XnaVector2 topLeft, float sx, float sy, float rotation, SpriteEffects effects, Color color)
    {
        // Straight onto the target only: a soft clip's layer has its own origin.
        if (!UseBackdropCopies || _origin != Point.Zero || _clips.Count > 0) return false;
        if (rotation != 0 || effects != SpriteEffects.None || color.R < 1 || color.G < 1 || color.B < 1 || color.A < 1) return false;
        if (!IsWhole(mono, src) || mono.IsRenderTarget) return false;
        var w = src.Width * sx;
        var h = src.Height * sy;
        if (MathF.Abs(topLeft.X - _viewport.X) > 0.01f || MathF.Abs(topLeft.Y - _viewport.Y) > 0.01f) return false;
        if (MathF.Abs(w - _viewport.Width) > 0.5f || MathF.Abs(h - _viewport.Height) > 0.5f) return false;
        _backdrop ??= new BackdropCache(_device);
        // Looked up first: the batch's callbacks are made only when a copy is (no garbage in an idle frame).
        var copy = _backdrop.CopyOf(mono, _viewport.Width, _viewport.Height)
            ?? _backdrop.Make(mono, _viewport.Width, _viewport.Height, w, h, SuspendBatch, ResumeBatch, _frames);
        // The pixels a copy was made from go once no copy has been made for a while (a resize makes several).
        if (mono.HasPixels && _frames - mono.LastUsed > FramesBeforeLettingGo) mono.LetPixelsGo();
        var clip = _batchClip;
        StartBatch(clip, SamplerState.PointClamp);
        _batch.Draw(copy, new XnaVector2(_viewport.X, _viewport.Y), XnaColor.White);
        StartBatch(clip);
        return true;
    }

    private static bool IsWhole(MonoTexture mono, XnaRect src) => src.X == 0 && src.Y == 0 && src.Width == mono.HeldWidth && src.Height == mono.HeldHeight;

    /// <summary>
    /// Frames a background's decoded pixels stay after its last copy was made (two seconds at 60 frames
    /// a second), so that resizing the window reads its file once, not in every frame.
    /// </summary>
    internal const int FramesBeforeLettingGo = 120;

    // Frames begun, to tell when a background's pixels were last used.
    private int _frames;

    /// <summary>Whether backgrounds are drawn from their scaled copies (tests compare both ways).</summary>
    internal bool UseBackdropCopies { get; set; } = true;

    private void SuspendBatch()
    {
        if (_begun) _batch.End();
        _begun = false;
    }

    private void ResumeBatch() => StartBatch(_batchClip);

    private static XnaColor ToXna(Color c, BlendMode blend = BlendMode.Normal)
    {
        // SpriteBatch expects premultiplied colour. Additive light is premultiplied colour with no
        // alpha: under the premultiplied blend it adds to what lies below and covers nothing.
        var a = Math.Clamp(c.A, 0, 1);
        return new XnaColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, blend == BlendMode.Additive ? 0 : a);
    }

    public void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color) =>
        DrawQuad(texture, source, min, size, world, color, BlendMode.Normal);

    public void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color, BlendMode blend)
    {
        if (size.X == 0 || size.Y == 0 || color.A <= 0) return;
        var mono = texture as MonoTexture;
        var src = texture is null ? new XnaRect(0, 0, 1, 1) : new XnaRect(source.X, source.Y, source.Width, source.Height);
        if (src.Width <= 0 || src.Height <= 0) return;
        var box = QuadBounds(min, size, world * _finalView);
        if (IsCulled(box)) return;
        if (mono is not null) TexelsDrawn?.Add((mono, source));
        if (SoftClipPending) OpenSoftClipFor(box);
        var m = world * View;
        // The texture's top-left corner sits at the rectangle's upper-left corner.
        var topLeft = Vector2.Transform(new Vector2(min.X, min.Y + size.Y), m);
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22); // local up, in target pixels (points up on screen)
        var rotation = MathF.Atan2(axisX.Y, axisX.X);
        var effects = SpriteEffects.None;
        var sx = axisX.Length() * size.X / src.Width;
        var sy = axisY.Length() * size.Y / src.Height;
        // With y flipped, a right-handed local frame has a negative determinant on screen; anything else is mirrored.
        var det = m.M11 * m.M22 - m.M12 * m.M21;
        if (det > 0)
        {
            effects = SpriteEffects.FlipVertically;
            topLeft = Vector2.Transform(min, m);
        }
        if (mono is { Reduction: > 1 }) src = ToHeldTexels(src, mono.Reduction, ref sx, ref sy);
        if (mono is not null && blend == BlendMode.Normal && TryDrawBackdrop(mono, src, new XnaVector2(topLeft.X, topLeft.Y), sx, sy, rotation, effects, color)) return;
        Texture2D tex;
        if (mono is null) tex = _white;
        else if (UseBackdropCopies && !mono.IsHeld && IsWhole(mono, src) && _backdrop?.CopyOf(mono, _viewport.Width, _viewport.Height) is { } copy)
        {
            // A background kept off the device, drawn faded or moving: drawn from its copy at the
            // window's pixels, which holds what the window shows of it.
            sx *= (float)src.Width / copy.Width;
            sy *= (float)src.Height / copy.Height;
            src = copy.Bounds;
            tex = copy;
        }
        else tex = mono.Texture;
        _batch.Draw(tex, new XnaVector2(topLeft.X, topLeft.Y), src, ToXna(color, blend), rotation, XnaVector2.Zero, new XnaVector2(sx, sy), effects, 0);
    }

    /// <summary>
    /// A rectangle of painted texels in the texels of a texture held at 1/<paramref name="k"/> of that size,
    /// and the scale that lays it over the same pixels. The atlases place every sprite and slice on whole
    /// texels of the smaller copy; a rectangle that is not (part of a filled bar) takes the nearest whole
    /// texels, still covering exactly its own quad, so neighbouring quads never overlap or part.
    /// </summary>
    private static XnaRect ToHeldTexels(XnaRect src, int k, ref float sx, ref float sy)
    {
        var x0 = (src.X * 2 + k) / (2 * k);
        var y0 = (src.Y * 2 + k) / (2 * k);
        var x1 = Math.Max(x0 + 1, (src.Right * 2 + k) / (2 * k));
        var y1 = Math.Max(y0 + 1, (src.Bottom * 2 + k) / (2 * k));
        sx *= src.Width / (float)(x1 - x0);
        sy *= src.Height / (float)(y1 - y0);
        return new XnaRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Whether a drawing whose pixel box (final target) lies wholly outside the clip it is drawn in is
    /// left out: it would cover no pixel. The menu's pager draws its pages beside the window, and a
    /// page's pictures then reach the device, and its texts' glyphs are rasterised, only when it slides
    /// into view. A soft clip's layer opens only for drawing inside the clip, so it opens alike.
    /// </summary>
    internal bool CullOutsideClip { get; set; } = true;

    /// <summary>
    /// While set, every texture and painted texel rectangle a drawn quad takes its pixels from (after the
    /// cull): what tells which sprites a frame really draws (the start-up probe's list of the first frame's).
    /// </summary>
    internal ISet<(ITexture Texture, TexelRect Texels)>? TexelsDrawn { get; set; }

    /// <summary>Drawings left out so far because they lay outside their clip (tests).</summary>
    internal int Culled { get; private set; }

    private bool IsCulled((Vector2 Min, Vector2 Max) box)
    {
        var r = _batchClip;
        // A box that is not a number fails every test and is drawn, as before.
        if (!CullOutsideClip || !(box.Max.X < r.Left - 1 || box.Min.X > r.Right + 1 || box.Max.Y < r.Top - 1 || box.Min.Y > r.Bottom + 1)) return false;
        Culled++;
        return true;
    }

    /// <summary>Pixels a glyph may reach past the box its text measures.</summary>
    private const float TextMargin = 3;

    public void DrawText(IFontFace font, string text, float size, Vector2 topLeft, in Matrix3x2 world, Color color)
    {
        if (font is not MonoFontFace face || string.IsNullOrEmpty(text) || color.A <= 0) return;
        var m = world * View;
        var axisX = new Vector2(m.M11, m.M12);
        var scale = axisX.Length();
        if (scale <= 0) return;
        // Glyphs are rasterised for the size in target pixels and drawn one texel to one pixel.
        var spriteFont = face.At(size * scale);
        // The margin is the one a recorded text's pixels are bounded by: accents and overhanging glyphs.
        if (IsCulled(TextBox(spriteFont, text, topLeft, world, TextMargin + 0.25f * size * scale))) return;
        if (SoftClipPending)
        {
            OpenSoftClipFor(TextBox(spriteFont, text, topLeft, world, TextMargin));
            m = world * View;
        }
        var p = Vector2.Transform(topLeft, m);
        var rotation = MathF.Atan2(axisX.Y, axisX.X);
        // Upright text starts on a whole pixel, so every glyph's texels land on pixels instead of
        // being smeared over two by the linear filter. Halves round up, so the text lands on the same
        // pixel whether it is drawn straight onto the window or into a layer that starts elsewhere
        // (rounding halves to even would move it by one pixel with the layer's corner).
        if (MathF.Abs(axisX.Y) < 1e-3f * scale)
        {
            rotation = 0;
            p = new Vector2(MathF.Floor(p.X + 0.5f), MathF.Floor(p.Y + 0.5f));
        }
        var c = Math.Clamp(color.A, 0, 1);
        var xc = new XnaColor(color.R, color.G, color.B) * c;
        spriteFont.DrawText(_batch, text, new XnaVector2(p.X, p.Y), xc, rotation, XnaVector2.Zero, XnaVector2.One);
        if (face.HoldsTooManyPages && !_facesOverfull.Contains(face)) _facesOverfull.Add(face);
    }

    // Faces that made more glyph pages than they keep, started afresh once the frame is sent.
    private readonly List<MonoFontFace> _facesOverfull = new();

    /// <summary>
    /// A text's box in final pixels, with a margin for glyphs that reach past their advance; turned
    /// text counts as its whole circle.
    /// </summary>
    private (Vector2 Min, Vector2 Max) TextBox(DynamicSpriteFont spriteFont, string text, Vector2 topLeft, in Matrix3x2 world, float margin)
    {
        var m = world * _finalView;
        var axisX = new Vector2(m.M11, m.M12);
        var at = Vector2.Transform(topLeft, m);
        var extent = spriteFont.MeasureString(text);
        var upright = MathF.Abs(axisX.Y) < 1e-3f * axisX.Length();
        var reach = upright ? new Vector2(extent.X, extent.Y) : new Vector2(extent.X + extent.Y);
        var back = upright ? Vector2.Zero : reach;
        return (at - back - new Vector2(margin), at + reach + new Vector2(margin));
    }

    /// <summary>
    /// The pixels of the final target that a recorded call can change, or may change how later calls
    /// land (a clip), rounded outwards with a margin for filtering; empty for a call that draws nothing.
    /// </summary>
    internal XnaRect PixelBounds(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Quad:
            {
                if (c.Color.A <= 0 || c.B.X == 0 || c.B.Y == 0) return XnaRect.Empty;
                var (min, max) = QuadBounds(c.A, c.B, c.World * _finalView);
                return Outwards(min, max, 2);
            }
            case DrawKind.Text:
            {
                if (c.Source is not MonoFontFace face || string.IsNullOrEmpty(c.Text) || c.Color.A <= 0) return XnaRect.Empty;
                var m = c.World * _finalView;
                var scale = new Vector2(m.M11, m.M12).Length();
                if (scale <= 0) return XnaRect.Empty;
                var pixelSize = c.B.X * scale;
                // Accents, descenders and overhanging glyphs may reach past the measured line.
                var (min, max) = TextBox(face.At(pixelSize), c.Text, c.A, c.World, TextMargin + 0.25f * pixelSize);
                return Outwards(min, max, 1);
            }
            case DrawKind.Clip:
            {
                var r = ToPixels(c.A, c.B);
                r.Inflate(1, 1);
                return r;
            }
            case DrawKind.TargetClip:
                return _target;
            default:
                return XnaRect.Empty;
        }
    }

    private static XnaRect Outwards(Vector2 min, Vector2 max, int margin)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
            return new XnaRect(-100000, -100000, 200000, 200000);
        var x0 = (int)MathF.Floor(Math.Clamp(min.X, -100000, 100000)) - margin;
        var y0 = (int)MathF.Floor(Math.Clamp(min.Y, -100000, 100000)) - margin;
        var x1 = (int)MathF.Ceiling(Math.Clamp(max.X, -100000, 100000)) + margin;
        var y1 = (int)MathF.Ceiling(Math.Clamp(max.Y, -100000, 100000)) + margin;
        return new XnaRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Limits this frame's drawing to a rectangle of the final target (null: the whole target) and
    /// clears that rectangle to black first, as a whole frame starts. Called after <see cref="Begin"/>;
    /// <see cref="End"/> lifts the limit.
    /// </summary>
    internal void RestrictTo(XnaRect? damage)
    {
        if (_begun) _batch.End();
        _begun = false;
        _damage = damage;
        if (damage is not { } d)
        {
            _device.Clear(XnaColor.Black);
        }
        else
        {
            _device.ScissorRectangle = XnaRect.Intersect(d, _device.Viewport.Bounds);
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, _scissor);
            _batch.Draw(_white, d, XnaColor.Black);
            _batch.End();
        }
        StartBatch(CurrentClip);
    }

    private XnaRect? _damage;

    private XnaRect ToPixels(Vector2 worldMin, Vector2 worldMax)
    {
        var a = Vector2.Transform(worldMin, _finalView);
        var b = Vector2.Transform(worldMax, _finalView);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var x0 = (int)MathF.Floor(min.X);
        var y0 = (int)MathF.Floor(min.Y);
        return new XnaRect(x0, y0, (int)MathF.Ceiling(max.X) - x0, (int)MathF.Ceiling(max.Y) - y0);
    }

    public void PushClip(Vector2 worldMin, Vector2 worldMax) => PushClip(worldMin, worldMax, Vector2.Zero);

    public void PushClip(Vector2 worldMin, Vector2 worldMax, Vector2 softness)
    {
        var full = ToPixels(worldMin, worldMax);
        var rect = XnaRect.Intersect(full, CurrentClip);
        var fade = softness * PixelScale;
        // A clip inside a soft one that waits for its layer: what it lets through must not reach the outer fade.
        if (SoftClipPending) OpenSoftClipFor((new Vector2(rect.Left, rect.Top), new Vector2(rect.Right, rect.Bottom)));
        if ((fade.X < 0.5f && fade.Y < 0.5f) || rect.Width <= 0 || rect.Height <= 0)
        {
            _clips.Push(new Clip(rect, full, Vector2.Zero, null, _origin, null));
            StartBatch(rect);
            return;
        }
        // The layer opens at the first drawing that reaches the fading edges; until then (a pager at
        // rest, a list whose items all sit inside it) the drawing goes straight onto the target, cut
        // at the clip, which is the same picture at the cost of none of the layer's passes.
        _clips.Push(new Clip(rect, full, fade, null, _origin, null));
        StartBatch(rect);
        if (!DeferSoftClipLayers) OpenSoftClipFor((new Vector2(rect.Left, rect.Top), new Vector2(rect.Right, rect.Bottom)));
    }

    /// <summary>Whether a soft clip waits for drawing that reaches its fading edges before it opens its layer (tests compare both ways).</summary>
    internal bool DeferSoftClipLayers { get; set; } = true;

    /// <summary>Whether the innermost clip is a soft one whose layer has not been needed yet.</summary>
    private bool SoftClipPending => _clips.Count > 0 && _clips.Peek() is { Layer: null, Softness: var s } && s != Vector2.Zero;

    /// <summary>Soft clip layers opened since the renderer was made (tests read it).</summary>
    internal int SoftLayersOpened { get; private set; }

    /// <summary>The pixel box (final target) of a quad under a world-to-final transform.</summary>
    private static (Vector2 Min, Vector2 Max) QuadBounds(Vector2 min, Vector2 size, in Matrix3x2 toFinal)
    {
        var a = Vector2.Transform(min, toFinal);
        var b = Vector2.Transform(min + size, toFinal);
        var c = Vector2.Transform(new Vector2(min.X, min.Y + size.Y), toFinal);
        var d = Vector2.Transform(new Vector2(min.X + size.X, min.Y), toFinal);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>
    /// Opens the waiting soft clip's layer when a drawing of this pixel box (final target) would show
    /// where the clip's edges fade; a box wholly inside the unfaded part, or wholly outside the clip,
    /// leaves it waiting.
    /// </summary>
    private void OpenSoftClipFor((Vector2 Min, Vector2 Max) box)
    {
        var clip = _clips.Peek();
        var r = clip.Rect;
        if (box.Max.X <= r.Left || box.Min.X >= r.Right || box.Max.Y <= r.Top || box.Min.Y >= r.Bottom) return;
        var f = clip.Full;
        var fx = (int)MathF.Round(clip.Softness.X);
        var fy = (int)MathF.Round(clip.Softness.Y);
        if (box.Min.X >= f.Left + fx && box.Max.X <= f.Right - fx && box.Min.Y >= f.Top + fy && box.Max.Y <= f.Bottom - fy) return;
        _clips.Pop();
        if (_begun) _batch.End();
        _begun = false;
        // The layer covers what shows of the clip; the fade is measured from the clip's own edges.
        // What was drawn before lies where nothing fades, beneath what the layer will hold: the same picture.
        var layer = Layer(_clips.Count(c => c.Layer is not null), r.Width, r.Height);
        _clips.Push(clip with { Below = _device.GetRenderTargets(), Layer = layer });
        SoftLayersOpened++;
        _device.SetRenderTarget(layer);
        _device.Clear(XnaColor.Transparent);
        SetOrigin(r.Location);
        StartBatch(r);
    }

    public void PushTargetClip()
    {
        // Drawing over the whole target from inside a soft clip still goes through its layer, as it always did.
        if (SoftClipPending) OpenSoftClipFor((new Vector2(_target.Left, _target.Top), new Vector2(_target.Right, _target.Bottom)));
        _clips.Push(new Clip(_target, _target, Vector2.Zero, null, _origin, null));
        StartBatch(_target);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        var clip = _clips.Pop();
        if (clip.Softness != Vector2.Zero)
        {
            if (_softClipsClosed < 64 && clip.Layer is not null) _softLayerChoices |= 1UL << _softClipsClosed;
            _softClipsClosed++;
        }
        if (clip.Layer is { } layer)
        {
            if (_begun) _batch.End();
            _begun = false;
            FadeEdges(clip);
            _device.SetRenderTargets(clip.Below);
            SetOrigin(clip.BelowOrigin);
            StartBatch(CurrentClip);
            // The layer holds premultiplied colour, so it is laid over the target like any sprite.
            _batch.Draw(layer, new XnaVector2(clip.Rect.X - _origin.X, clip.Rect.Y - _origin.Y), XnaColor.White);
            return;
        }
        StartBatch(CurrentClip);
    }

    private ulong _softLayerChoices;
    private int _softClipsClosed;

    /// <summary>
    /// Which soft clips of the frame drew through their layer (one bit each, in the order they closed,
    /// the first 64) and how many closed: two drawings with the same choices fade alike.
    /// </summary>
    internal (ulong Layers, int Closed) SoftLayerChoices => (_softLayerChoices, _softClipsClosed);

    private void SetOrigin(Point origin)
    {
        _origin = origin;
        View = _finalView * Matrix3x2.CreateTranslation(-origin.X, -origin.Y);
    }

    // Multiplies the layer by ramps along the soft edges: 0 at the clip's edge, 1 a fade's width inside.
    private void FadeEdges(in Clip clip)
    {
        var f = clip.Full;
        var x = f.X - clip.Rect.X;
        var y = f.Y - clip.Rect.Y;
        var fx = (int)MathF.Round(clip.Softness.X);
        var fy = (int)MathF.Round(clip.Softness.Y);
        _device.ScissorRectangle = _device.Viewport.Bounds;
        _batch.Begin(SpriteSortMode.Deferred, MultiplyByAlpha, SamplerState.LinearClamp, DepthStencilState.None, _scissor);
        if (fx > 0)
        {
            _batch.Draw(_rampX, new XnaRect(x, y, fx, f.Height), XnaColor.White);
            _batch.Draw(_rampX, new XnaRect(x + f.Width - fx, y, fx, f.Height), null, XnaColor.White, 0, XnaVector2.Zero, SpriteEffects.FlipHorizontally, 0);
        }
        if (fy > 0)
        {
            _batch.Draw(_rampY, new XnaRect(x, y, f.Width, fy), XnaColor.White);
            _batch.Draw(_rampY, new XnaRect(x, y + f.Height - fy, f.Width, fy), null, XnaColor.White, 0, XnaVector2.Zero, SpriteEffects.FlipVertically, 0);
        }
        _batch.End();
    }

    /// <summary>From now on everything is drawn into a picture of the design area, at the target's pixel size.</summary>
    public bool BeginLayer()
    {
        if (_inScreenLayer || _clips.Count > 0 || _viewport.Width <= 0 || _viewport.Height <= 0) return false;
        if (_begun) _batch.End();
        _begun = false;
        if (_screenLayer is null || _screenLayer.Width != _viewport.Width || _screenLayer.Height != _viewport.Height)
        {
            _screenLayer?.Texture.Dispose();
            _screenLayer = new MonoTexture(new RenderTarget2D(_device, _viewport.Width, _viewport.Height, false, SurfaceFormat.Color,
                DepthFormat.None, 0, RenderTargetUsage.PreserveContents));
        }
        _belowScreenCount = _device.RenderTargetCount;
        if (_belowScreenCount > 0) _device.GetRenderTargets(_belowScreen);
        _belowScreenOrigin = _origin;
        _device.SetRenderTarget((RenderTarget2D)_screenLayer.Texture);
        _device.Clear(XnaColor.Black);
        SetOrigin(_viewport.Location);
        _inScreenLayer = true;
        StartBatch(_viewport);
        return true;
    }

    /// <summary>Back to the target; the picture stays valid until the next layer.</summary>
    public ITexture? EndLayer()
    {
        if (!_inScreenLayer) return null;
        if (_begun) _batch.End();
        _begun = false;
        switch (_belowScreenCount)
        {
            case 0: _device.SetRenderTarget(null); break;
            case 1: _device.SetRenderTarget((RenderTarget2D)_belowScreen[0].RenderTarget); break;
            default: _device.SetRenderTargets(_belowScreen[.._belowScreenCount]); break;
        }
        SetOrigin(_belowScreenOrigin);
        _inScreenLayer = false;
        StartBatch(CurrentClip);
        return _screenLayer;
    }

    // One off-screen layer per depth of nested soft clips, remade when its size changes.
    private RenderTarget2D Layer(int depth, int width, int height)
    {
        while (_layers.Count <= depth) _layers.Add(null);
        var layer = _layers[depth];
        if (layer is null || layer.Width != width || layer.Height != height)
        {
            layer?.Dispose();
            // Kept when another target is set, so a nested layer does not wipe it.
            layer = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _layers[depth] = layer;
        }
        return layer;
    }
}

/// <summary>
/// Copies of full-window backgrounds at a target's pixels. A background kept off the device
/// (<see cref="MonoTexture.KeepsPixels"/>) is scaled from its decoded pixels here, filtered as the device
/// filters, so its full-size picture is never sent to the device (a software renderer keeps a texture
/// drawn into a target after it is deleted, so one sent there and let go would not be given back);
/// one on the device is copied there.
/// </summary>
internal sealed class BackdropCache(GraphicsDevice device)
{
    /// <summary>Sizes kept per background: the window's and a capture's, so neither makes its copy again each time.</summary>
    private const int SizesKept = 2;

    private readonly List<(MonoTexture Source, Texture2D Copy)> _copies = new();
    private SpriteBatch? _batch;

    /// <summary>The copy of a background at a size, when one was made.</summary>
    public Texture2D? CopyOf(MonoTexture source, int width, int height)
    {
        foreach (var (s, c) in _copies)
            if (s == source && c.Width == width && c.Height == height) return c;
        return null;
    }

    /// <summary>Makes the copy of a background at a target's size, the background drawn over <paramref name="drawnWidth"/>×<paramref name="drawnHeight"/> pixels from its corner.</summary>
    public Texture2D Make(MonoTexture source, int width, int height, float drawnWidth, float drawnHeight, Action suspend, Action resume, int frame)
    {
        // A new size (the window was resized): the oldest copy of this background goes.
        if (_copies.Count(e => e.Source == source) >= SizesKept)
        {
            var oldest = _copies.FindIndex(e => e.Source == source);
            _copies[oldest].Copy.Dispose();
            _copies.RemoveAt(oldest);
        }
        source.LastUsed = frame;
        Texture2D made;
        if (source.CopiesOffTheDevice)
        {
            using var scaled = source.TakeCopyAhead(width, height, drawnWidth, drawnHeight) ?? Scaled(source.Pixels);
            Concentric.Engine.Assets.DecodedImage Scaled(Concentric.Engine.Assets.DecodedImage pixels) =>
                Concentric.Engine.Assets.DecodedImage.Scaled(pixels, width, height, drawnWidth / pixels.Width, drawnHeight / pixels.Height);
            made = source.Upload(scaled);
        }
        else made = CopyOnTheDevice(source.Texture, width, height, drawnWidth, drawnHeight, suspend, resume);
        _copies.Add((source, made));
        return made;
    }

    private RenderTarget2D CopyOnTheDevice(Texture2D source, int width, int height, float drawnWidth, float drawnHeight, Action suspend, Action resume)
    {
        suspend();
        var targets = device.GetRenderTargets();
        var viewport = device.Viewport;
        var scissor = device.ScissorRectangle;
        var copy = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        device.SetRenderTarget(copy);
        device.Clear(XnaColor.Transparent);
        _batch ??= new SpriteBatch(device);
        // The same filtering, at the same pixel centres, as drawing the texture straight onto the target.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(source, XnaVector2.Zero, null, XnaColor.White, 0, XnaVector2.Zero,
            new XnaVector2(drawnWidth / source.Width, drawnHeight / source.Height), SpriteEffects.None, 0);
        _batch.End();
        device.SetRenderTargets(targets);
        device.Viewport = viewport;
        device.ScissorRectangle = scissor;
        resume();
        return copy;
    }
}
