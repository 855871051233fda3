using Concentric.Desktop.Rendering;
using Concentric.Engine.Assets;
using Concentric.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Concentric.Desktop;

/// <summary>
/// Loads PNG textures (premultiplied, as SpriteBatch expects) and TTF/OTF fonts. Textures are kept at
/// 1/<paramref name="reduction"/> of their painted size (<see cref="TextureReduction"/>); they still
/// report their painted size, in which sprite rectangles are measured.
/// </summary>
public sealed class DesktopGraphicsFactory : IGraphicsFactory, IDeferredTextureDecoder
{
    private GraphicsDevice? _device;
    private int _deviceThread;

    // While start-up builds its first frame on a worker, textures made off the device's thread wait for
    // it; afterwards (and always for a factory made with its device) they are made where they are asked for.
    private bool _deferring;

    // Textures made before the device existed, or on another thread than the device's, holding their
    // pixels until the device's thread takes them (UploadWaiting).
    private readonly List<MonoTexture> _waiting = new();
    private readonly AutoResetEvent _textureWaits = new(false);

    // Textures handed out while their pixels still decode on a worker: one for a whole picture (no
    // bands), else one for each band of rows of an atlas's pages; the picture's painted size.
    private readonly List<Decoding> _decoding = new();

    private sealed record Decoding(MonoTexture[] Pages, IReadOnlyList<RowBand>? Bands, string File, int Width, int Height, Task<DecodedImage?> Pixels);

    // Pages of atlases after their first, holding their pixels until they are sent after the first frame.
    private readonly List<MonoTexture> _later = new();

    private readonly Task<int> _reduction;

    public DesktopGraphicsFactory(GraphicsDevice device, int reduction = 1)
    {
        _device = device;
        _deviceThread = Environment.CurrentManagedThreadId;
        _reduction = Task.FromResult(reduction);
    }

    /// <summary>
    /// A factory made before the window and its graphics device: start-up builds the first scene while
    /// they are made, and the textures it makes meanwhile keep their decoded pixels until
    /// <see cref="AttachDevice"/> uploads them. The texture detail is the window's to find: a texture
    /// made before it is known waits for it.
    /// </summary>
    public DesktopGraphicsFactory(Task<int> reduction)
    {
        _reduction = reduction;
        _deferring = true;
    }

    /// <summary>Pixels of a painted picture per texel kept.</summary>
    public int Reduction => _reduction.GetAwaiter().GetResult();

    /// <summary>Textures made so far that still wait for the device or for their pixels.</summary>
    public int WaitingTextures
    {
        get { lock (_waiting) return _waiting.Count + _decoding.Sum(d => d.Pages.Length); }
    }

    /// <summary>
    /// Gives the factory its device, on the device's thread (the main one): every texture made before it
    /// is uploaded now, later ones made on this thread at once, and those made on another thread (the
    /// worker that builds the first frame) when this thread calls <see cref="UploadWaiting"/>.
    /// </summary>
    public void AttachDevice(GraphicsDevice device)
    {
        lock (_waiting)
        {
            if (_device is not null) throw new InvalidOperationException("the factory has its device already");
            _device = device;
            _deviceThread = Environment.CurrentManagedThreadId;
        }
        UploadWaiting();
    }

    /// <summary>Set when a texture made on another thread, or the pixels of one handed out before them, wait for <see cref="UploadWaiting"/>.</summary>
    public WaitHandle TextureWaits => _textureWaits;

    /// <summary>
    /// Uploads the textures that wait and whose pixels are there (on the device's thread). Pixels that
    /// could not be decoded throw <see cref="AssetLoadException"/> naming their file.
    /// </summary>
    public void UploadWaiting()
    {
        MonoTexture[] waiting;
        List<Decoding> decoded;
        lock (_waiting)
        {
            if (_device is null || Environment.CurrentManagedThreadId != _deviceThread)
                throw new InvalidOperationException("textures are uploaded on the graphics device's thread");
            waiting = _waiting.ToArray();
            _waiting.Clear();
            // Taken once: a decoding that ends meanwhile stays for the next call.
            decoded = _decoding.Where(d => d.Pixels.IsCompleted).ToList();
            foreach (var d in decoded) _decoding.Remove(d);
        }
        // Kept pictures first: their copies at the window's pixels are made on workers while the others upload.
        foreach (var texture in waiting.Where(t => t.KeepsPixels)) Keep(texture, texture.Waiting!);
        foreach (var texture in waiting.Where(t => !t.KeepsPixels)) texture.Bind(Upload(texture.Waiting!));
        foreach (var (pages, bands, file, width, height, pixels) in decoded)
        {
            DecodedImage? image;
            try { image = pixels.GetAwaiter().GetResult(); }
            catch (Exception e) { throw new AssetLoadException(file, "the picture cannot be decoded (" + e.Message + ")", e); }
            using (image)
            {
                // The file was whole, yet its pixels do not decode: said as the load says a damaged picture.
                if (image is null) throw new AssetLoadException(file, "the picture cannot be decoded: the file is cut short or damaged");
                var texture = pages[0];
                if (image.FullWidth != width || image.FullHeight != height || image.Reduction != texture.Reduction)
                    throw new AssetLoadException(file, $"the picture decoded at {image.FullWidth}×{image.FullHeight} (1/{image.Reduction}), not at the size its header gave");
                if (bands is not null) BindPages(pages, image.TakeOver().SplitRows(bands));
                else if (texture.KeepsPixels) Keep(texture, image.TakeOver());
                else texture.Bind(Upload(image));
            }
        }
    }

    // The first page goes to the device now, the others after the first frame.
    private void BindPages(MonoTexture[] pages, DecodedImage[] parts)
    {
        using (parts[0]) pages[0].Bind(Upload(parts[0]));
        for (var i = 1; i < parts.Length; i++) SendLater(pages[i], parts[i]);
    }

    private void SendLater(MonoTexture page, DecodedImage pixels)
    {
        page.WaitForLater(pixels, Upload);
        lock (_waiting) _later.Add(page);
    }

    /// <summary>Pages of atlases whose pixels still wait to be sent to the device.</summary>
    public int LaterPages
    {
        get { lock (_waiting) return _later.Count(p => p.WaitsForLater); }
    }

    /// <summary>
    /// Sends one atlas page that waits for after the first frame to the device (on the device's thread,
    /// once a frame from the second on, so that no frame takes them all); false when none waits. A page
    /// that a drawing needs before its turn is sent then.
    /// </summary>
    public bool SendLaterPage()
    {
        MonoTexture page;
        lock (_waiting)
        {
            if (_device is null || Environment.CurrentManagedThreadId != _deviceThread) return false;
            _later.RemoveAll(p => !p.WaitsForLater);
            if (_later.Count == 0) return false;
            page = _later[0];
            _later.RemoveAt(0);
        }
        page.SendLater();
        return true;
    }

    /// <summary>
    /// An atlas's page after its first (<see cref="ITextureDecoder.CreatePages"/>): it keeps its pixels
    /// until <see cref="SendLaterPage"/> or a drawing that needs it.
    /// </summary>
    public ITexture CreateLater(DecodedImage image)
    {
        var page = new MonoTexture(image.FullWidth, image.FullHeight, image.Reduction);
        SendLater(page, image.TakeOver());
        return page;
    }

    public IReadOnlyList<ITexture>? CreatePagesWhenDecoded(string file, int width, int height, IReadOnlyList<RowBand> pages, Task<DecodedImage?> pixels)
    {
        MonoTexture[] textures;
        lock (_waiting)
        {
            if (!_deferring || (_device is not null && Environment.CurrentManagedThreadId == _deviceThread)) return null;
            if (pages.Count == 0) throw new ArgumentOutOfRangeException(nameof(pages), "no pages");
            textures = new MonoTexture[pages.Count];
            for (var i = 0; i < pages.Count; i++)
            {
                var p = pages[i];
                if (p.Y < 0 || p.Height <= 0 || p.Y + p.Height > height || p.Y % Reduction != 0)
                    throw new ArgumentOutOfRangeException(nameof(pages), $"the pages are not bands of a picture {height} rows high");
                textures[i] = new MonoTexture(width, p.Height, Reduction);
            }
            _decoding.Add(new Decoding(textures, pages, file, width, height, pixels));
        }
        pixels.ContinueWith(_ => _textureWaits.Set(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return textures;
    }

    // A kept picture that can be drawn over the whole window starts its copy at the window's pixels.
    private void Keep(MonoTexture texture, DecodedImage pixels)
    {
        texture.Keep(pixels);
        var window = _device!.PresentationParameters;
        texture.CopyAhead(window.BackBufferWidth, window.BackBufferHeight);
    }

    /// <summary>
    /// Ends start-up's deferring when no texture waits (on the device's thread): later textures are made
    /// where they are asked for, as by a factory made with its device. False while some still wait.
    /// </summary>
    public bool TryEndDeferring()
    {
        lock (_waiting)
        {
            if (_waiting.Count + _decoding.Count > 0) return false;
            _deferring = false;
            return true;
        }
    }

    public ITexture? CreateWhenDecoded(string file, int width, int height, Task<DecodedImage?> pixels)
    {
        MonoTexture texture;
        lock (_waiting)
        {
            // On the device's thread the texture is made at once, when its pixels are there.
            if (!_deferring || (_device is not null && Environment.CurrentManagedThreadId == _deviceThread)) return null;
            texture = new MonoTexture(width, height, Reduction);
            _decoding.Add(new Decoding([texture], null, file, width, height, pixels));
        }
        pixels.ContinueWith(_ => _textureWaits.Set(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return texture;
    }

    /// <summary>
    /// A single picture that has not reached the device yet keeps its decoded pixels instead: drawn as
    /// a full-window background it is drawn from copies scaled to the window, made from those pixels,
    /// and its full-size picture goes to the device only if something draws the picture itself.
    /// </summary>
    public void MayReread(ITexture texture, string path)
    {
        if (texture is not MonoTexture mono) return;
        lock (_waiting)
        {
            mono.KeepOffTheDevice(() =>
            {
                var png = AssetFiles.ReadBytes(path, ".png") ?? throw new AssetLoadException(path + ".png", "the file is missing (it was read when the game started)");
                try
                {
                    return Decode(png);
                }
                catch (InvalidDataException e)
                {
                    throw new AssetLoadException(path + ".png", "the picture cannot be decoded (" + e.Message + ")", e);
                }
            }, Upload);
        }
    }

    public ITexture LoadTexture(byte[] encoded)
    {
        using var image = Decode(encoded);
        return Create(image);
    }

    public IFontFace LoadFont(string name, byte[] fontFile) => new MonoFontFace(name, fontFile, GlyphPageSize(Reduction));

    /// <summary>
    /// The side of a page of glyphs. While textures are reduced no display shows more than a pixel a
    /// design unit, so the biggest text (112 units) has glyphs of about 112 texels, and the menu's texts
    /// fill part of one page of 512²: a page of 1024² would keep 3 MiB more of empty texels (the
    /// software renderer holds a copy of every texture). A display with more detail keeps 1024².
    /// </summary>
    internal static int GlyphPageSize(int reduction) => reduction > 1 ? 512 : 1024;

    public DecodedImage Decode(byte[] encoded) => DecodedImage.Reduce(DecodePng(encoded), Reduction);

    /// <summary>
    /// Decodes a PNG into premultiplied RGBA on any thread (no graphics device needed), with the
    /// native decoder of the 2D library: about three times quicker than a managed one on the big
    /// atlases, which is most of what start-up waits for.
    /// </summary>
    public static DecodedImage DecodePng(byte[] encoded)
    {
        using var stream = new SKMemoryStream(encoded);
        using var codec = SKCodec.Create(stream) ?? throw new InvalidDataException("not a readable PNG");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var image = new DecodedImage(info.Width, info.Height);
        try
        {
            // A file cut short decodes to a picture with its lower part blank: that is a damaged file, not a picture.
            var result = codec.GetPixels(info, image.Address);
            if (result != SKCodecResult.Success)
                throw new InvalidDataException(result == SKCodecResult.IncompleteInput ? "the file ends before the picture does" : $"the decoder gave {result}");
            Premultiply(image.Pixels);
            return image;
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }

    /// <summary>Colour times alpha, rounded, as the sprite batch's blending expects.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(Span<byte> data)
    {
        for (var i = 0; i < data.Length; i += 4)
        {
            var a = data[i + 3];
            if (a == 255) continue;
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>Rows copied to the device at a time: a small managed buffer rather than a copy of the whole image.</summary>
    private const int StripBytes = 256 * 1024;

    private byte[]? _strip;

    public ITexture Create(DecodedImage image)
    {
        lock (_waiting)
        {
            if (_device is null || (_deferring && Environment.CurrentManagedThreadId != _deviceThread))
            {
                // No device yet, or not its thread during start-up: the texture takes the pixels over and waits.
                var waiting = new MonoTexture(image.TakeOver());
                _waiting.Add(waiting);
                _textureWaits.Set();
                return waiting;
            }
        }
        return new MonoTexture(Upload(image), image.FullWidth, image.FullHeight, image.Reduction);
    }

    private Texture2D Upload(DecodedImage image)
    {
        var texture = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
        var rowBytes = image.Width * 4;
        var rows = Math.Max(1, StripBytes / rowBytes);
        _strip ??= new byte[Math.Max(StripBytes, rowBytes)];
        var pixels = image.Pixels;
        for (var y = 0; y < image.Height; y += rows)
        {
            var count = Math.Min(rows, image.Height - y);
            pixels.Slice(y * rowBytes, count * rowBytes).CopyTo(_strip);
            texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, image.Width, count), _strip, 0, count * rowBytes);
        }
        return texture;
    }
}
