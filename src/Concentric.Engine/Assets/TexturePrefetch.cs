using Concentric.Engine.Diagnostics;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Assets;

/// <summary>
/// An image decoded to RGBA pixels, ready to become a texture. The pixels live outside the managed
/// heap and are freed as soon as the texture is made (<see cref="Dispose"/>), so a big atlas costs its
/// memory only once, on the device, and not again in a copy waiting for a collection.
/// </summary>
public sealed unsafe class DecodedImage : IDisposable
{
    private byte* _pixels;

    // The pixels of a picture split into bands of rows (SplitRows): one block, freed with its last band.
    private sealed class SharedBlock(byte* start, int users)
    {
        public readonly byte* Start = start;
        public int Users = users;
    }

    private SharedBlock? _shared;

    public DecodedImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if ((long)width * height * 4 > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(width), "image too large");
        Width = width;
        Height = height;
        FullWidth = width;
        FullHeight = height;
        _pixels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)ByteCount);
    }

    private DecodedImage(DecodedImage from)
    {
        Width = from.Width;
        Height = from.Height;
        FullWidth = from.FullWidth;
        FullHeight = from.FullHeight;
        Reduction = from.Reduction;
        _pixels = from._pixels;
        _shared = from._shared;
    }

    // A band of rows of a split picture: its pixels lie in the block the bands share.
    private DecodedImage(SharedBlock block, byte* pixels, int width, int height, int fullWidth, int fullHeight, int reduction)
    {
        _shared = block;
        _pixels = pixels;
        Width = width;
        Height = height;
        FullWidth = fullWidth;
        FullHeight = fullHeight;
        Reduction = reduction;
    }

    /// <summary>
    /// Splits the picture into bands of its rows without copying them: each band is a picture of its own
    /// (its painted size that of the band), and the pixels are freed when the last band is disposed. The
    /// bands are given in painted rows, each starting on a whole row kept (a multiple of
    /// <see cref="Reduction"/>) and lying inside the picture; they may overlap. Takes this picture over:
    /// it is left empty.
    /// </summary>
    public DecodedImage[] SplitRows(IReadOnlyList<RowBand> bands)
    {
        if (_pixels is null) throw new ObjectDisposedException(nameof(DecodedImage));
        if (_shared is not null) throw new InvalidOperationException("a band of a picture is not split again");
        if (bands.Count == 0) throw new ArgumentException("no bands", nameof(bands));
        for (var i = 0; i < bands.Count; i++)
        {
            var band = bands[i];
            if (band.Y < 0 || band.Height <= 0 || band.Y + band.Height > FullHeight || band.Y % Reduction != 0)
                throw new ArgumentOutOfRangeException(nameof(bands), $"rows {band.Y}+{band.Height} are not a band of a picture {FullHeight} rows high kept at 1/{Reduction}");
        }
        var block = new SharedBlock(_pixels, bands.Count);
        var parts = new DecodedImage[bands.Count];
        for (var i = 0; i < bands.Count; i++)
        {
            var first = bands[i].Y / Reduction;
            var end = Math.Min(Height, (bands[i].Y + bands[i].Height + Reduction - 1) / Reduction);
            parts[i] = new DecodedImage(block, _pixels + (long)first * Width * 4, Width, end - first, FullWidth, bands[i].Height, Reduction);
        }
        _pixels = null;
        GC.SuppressFinalize(this);
        return parts;
    }

    /// <summary>
    /// Moves the pixels, without copying them, into a new image that owns them; this one is left empty
    /// (its <see cref="Dispose"/> does nothing), so a caller that disposes it after handing it over
    /// frees nothing the new owner still holds.
    /// </summary>
    public DecodedImage TakeOver()
    {
        if (_pixels is null) throw new ObjectDisposedException(nameof(DecodedImage));
        var taken = new DecodedImage(this);
        _pixels = null;
        _shared = null;
        GC.SuppressFinalize(this);
        return taken;
    }

    /// <summary>An image for the pixels of a picture kept at 1/<paramref name="reduction"/> of its size (<see cref="DecodedImageCache"/>), to be filled in.</summary>
    internal static DecodedImage Restored(int width, int height, int fullWidth, int fullHeight, int reduction) =>
        new(width, height) { FullWidth = fullWidth, FullHeight = fullHeight, Reduction = reduction };

    /// <summary>Pixels kept, across and down.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Pixels of the picture as painted per pixel kept, in each direction: 1 for the full picture,
    /// 2 for one reduced to half its width and height (<see cref="Reduce"/>).
    /// </summary>
    public int Reduction { get; private init; } = 1;

    /// <summary>The picture's size as painted: what sprite rectangles and sizes are measured in.</summary>
    public int FullWidth { get; private init; }
    public int FullHeight { get; private init; }

    /// <summary>
    /// The picture at 1/<paramref name="factor"/> of its size in each direction, each pixel the mean of
    /// the <paramref name="factor"/>² pixels it stands for (of those inside the picture, at its right and
    /// lower edges). Pixels are premultiplied, so the mean is what filtering the full picture gives.
    /// Takes <paramref name="image"/> over: returns it as it is for a factor of 1, else disposes it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static DecodedImage Reduce(DecodedImage image, int factor)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(factor);
        if (factor == 1) return image;
        var w = (image.Width + factor - 1) / factor;
        var h = (image.Height + factor - 1) / factor;
        var reduced = new DecodedImage(w, h)
        {
            Reduction = image.Reduction * factor,
            FullWidth = image.FullWidth,
            FullHeight = image.FullHeight,
        };
        try
        {
            var src = (byte*)image.Address;
            var dst = (byte*)reduced.Address;
            var stride = image.Width * 4;
            for (var y = 0; y < h; y++)
            {
                var y0 = y * factor;
                var rows = Math.Min(factor, image.Height - y0);
                for (var x = 0; x < w; x++)
                {
                    var x0 = x * factor;
                    var cols = Math.Min(factor, image.Width - x0);
                    int r = 0, g = 0, b = 0, a = 0;
                    for (var j = 0; j < rows; j++)
                    {
                        var p = src + (y0 + j) * stride + x0 * 4;
                        for (var i = 0; i < cols; i++, p += 4)
                        {
                            r += p[0];
                            g += p[1];
                            b += p[2];
                            a += p[3];
                        }
                    }
                    var n = rows * cols;
                    var half = n / 2;
                    var q = dst + (y * w + x) * 4;
                    q[0] = (byte)((r + half) / n);
                    q[1] = (byte)((g + half) / n);
                    q[2] = (byte)((b + half) / n);
                    q[3] = (byte)((a + half) / n);
                }
            }
        }
        catch
        {
            reduced.Dispose();
            throw;
        }
        image.Dispose();
        return reduced;
    }

    /// <summary>
    /// A <paramref name="width"/>×<paramref name="height"/> picture of <paramref name="image"/> drawn from
    /// its corner at <paramref name="scaleX"/>×<paramref name="scaleY"/> pixels a pixel, filtered as a
    /// graphics device filters a texture (bilinear, at pixel centres, edges clamped), so that it looks as
    /// the picture drawn so on a device does. Pixels outside the drawn picture are transparent.
    /// The painted size stays that of <paramref name="image"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static DecodedImage Scaled(DecodedImage image, int width, int height, float scaleX, float scaleY)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scaleX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scaleY);
        var scaled = new DecodedImage(width, height) { FullWidth = image.FullWidth, FullHeight = image.FullHeight };
        var sw = image.Width;
        var sh = image.Height;
        // Per column: the two source columns and the weight of the second, in 256ths (as the device's filter).
        var x0s = new int[width];
        var x1s = new int[width];
        var wxs = new int[width];
        for (var x = 0; x < width; x++)
        {
            var u = (x + 0.5f) / scaleX - 0.5f;
            var fu = MathF.Floor(u);
            wxs[x] = (int)MathF.Round((u - fu) * 256);
            x0s[x] = Math.Clamp((int)fu, 0, sw - 1);
            x1s[x] = Math.Clamp((int)fu + 1, 0, sw - 1);
        }
        var src = (byte*)image.Address;
        var dst = (byte*)scaled.Address;
        var drawnW = sw * scaleX;
        var drawnH = sh * scaleY;
        for (var y = 0; y < height; y++)
        {
            var q = dst + y * width * 4;
            if (y + 0.5f >= drawnH)
            {
                new Span<byte>(q, width * 4).Clear();
                continue;
            }
            var v = (y + 0.5f) / scaleY - 0.5f;
            var fv = MathF.Floor(v);
            var wy = (int)MathF.Round((v - fv) * 256);
            var row0 = src + Math.Clamp((int)fv, 0, sh - 1) * sw * 4;
            var row1 = src + Math.Clamp((int)fv + 1, 0, sh - 1) * sw * 4;
            for (var x = 0; x < width; x++, q += 4)
            {
                if (x + 0.5f >= drawnW)
                {
                    q[0] = q[1] = q[2] = q[3] = 0;
                    continue;
                }
                var wx = wxs[x];
                var a = row0 + x0s[x] * 4;
                var b = row0 + x1s[x] * 4;
                var c = row1 + x0s[x] * 4;
                var d = row1 + x1s[x] * 4;
                for (var i = 0; i < 4; i++)
                {
                    var top = a[i] * (256 - wx) + b[i] * wx;
                    var bottom = c[i] * (256 - wx) + d[i] * wx;
                    q[i] = (byte)((top * (256 - wy) + bottom * wy + 32768) >> 16);
                }
            }
        }
        return scaled;
    }

    /// <summary>Bytes of the pixels: four per pixel, rows top first.</summary>
    public int ByteCount => Width * Height * 4;

    /// <summary>Where the pixels start (for a decoder that writes them).</summary>
    public IntPtr Address => _pixels is null ? throw new ObjectDisposedException(nameof(DecodedImage)) : (IntPtr)_pixels;

    /// <summary>The pixels; valid until <see cref="Dispose"/>.</summary>
    public Span<byte> Pixels => new((void*)Address, ByteCount);

    public void Dispose()
    {
        if (_pixels is null) return;
        if (_shared is null) System.Runtime.InteropServices.NativeMemory.Free(_pixels);
        else if (Interlocked.Decrement(ref _shared.Users) == 0) System.Runtime.InteropServices.NativeMemory.Free(_shared.Start);
        _pixels = null;
        GC.SuppressFinalize(this);
    }

    ~DecodedImage() => Dispose();
}

/// <summary>What a backend offers to split texture loading: decoding on any thread, creating on the main one.</summary>
public interface ITextureDecoder
{
    /// <summary>Decodes PNG bytes; may run on any thread.</summary>
    DecodedImage Decode(byte[] encoded);

    /// <summary>
    /// Makes the texture of decoded pixels: on the main thread, or on the one thread that builds the
    /// first scene before the graphics device exists (the texture then waits for it). The image may be
    /// disposed afterwards.
    /// </summary>
    ITexture Create(DecodedImage image);

    /// <summary>
    /// Says where a single picture's texture came from, so that the backend may let the texture go
    /// while it draws the picture otherwise (a background from its copy at the window's pixels) and
    /// make it again from "<paramref name="path"/>.png" when it is needed.
    /// </summary>
    void MayReread(ITexture texture, string path) { }

    /// <summary>
    /// Makes a texture of each band of rows of decoded pixels (an atlas's pages; <see cref="DecodedImage.SplitRows"/>),
    /// where <see cref="Create"/> would make one of the whole. A backend may send the pages after the
    /// first to the device later (<see cref="CreateLater"/>), never after a drawing needs them. Takes <paramref name="image"/> over.
    /// </summary>
    IReadOnlyList<ITexture> CreatePages(DecodedImage image, IReadOnlyList<RowBand> pages)
    {
        DecodedImage[] parts;
        try
        {
            parts = image.SplitRows(pages);
        }
        catch
        {
            image.Dispose();
            throw;
        }
        try
        {
            var textures = new ITexture[parts.Length];
            textures[0] = Create(parts[0]);
            for (var i = 1; i < parts.Length; i++) textures[i] = CreateLater(parts[i]);
            return textures;
        }
        finally
        {
            foreach (var part in parts) part.Dispose();
        }
    }

    /// <summary>
    /// The texture of an atlas's page after its first, made as <see cref="Create"/> makes one; a backend
    /// may keep the pixels (taking the image over) and send them to the device after the first frame.
    /// </summary>
    ITexture CreateLater(DecodedImage image) => Create(image);
}

/// <summary>Rows of a picture, in painted pixels: the first and how many.</summary>
public readonly record struct RowBand(int Y, int Height);

/// <summary>
/// A texture decoder that can hand out a texture before its pixels are decoded: start-up builds the
/// first scene on a worker while the big pictures decode, and the textures take their pixels when the
/// decoding ends, before anything is drawn.
/// </summary>
public interface IDeferredTextureDecoder : ITextureDecoder
{
    /// <summary>
    /// A texture of the painted size given whose pixels come from <paramref name="pixels"/> (null there
    /// when they could not be decoded, which is then reported naming <paramref name="file"/>); null
    /// when this decoder makes its textures at once on the calling thread.
    /// </summary>
    ITexture? CreateWhenDecoded(string file, int width, int height, Task<DecodedImage?> pixels);

    /// <summary>As <see cref="CreateWhenDecoded"/>, a texture for each band of rows (<see cref="ITextureDecoder.CreatePages"/>).</summary>
    IReadOnlyList<ITexture>? CreatePagesWhenDecoded(string file, int width, int height, IReadOnlyList<RowBand> pages, Task<DecodedImage?> pixels) => null;
}

/// <summary>
/// Decodes big textures on worker threads ahead of their first use: those of start-up while the window
/// opens, so that the first frame does not wait for PNG decoding on the main thread, and later those
/// of a screen about to open. A decoded picture waits in memory until it is taken, so only what will
/// be shown soon is decoded; a path is decoded ahead at most once, and never once it was loaded.
/// </summary>
public static class TexturePrefetch
{
    // Per path: the file's painted size once it is read and found whole (null when it is not: the load
    // that takes it decodes it there and says what is wrong), and the decoded pixels.
    private sealed record Entry(Task<(int Width, int Height)?> Whole, Task<DecodedImage?> Pixels);

    private static readonly Dictionary<string, Entry> Pending = new();
    private static readonly HashSet<string> Loaded = new();
    private static Func<string, byte[], DecodedImage>? _decode;

    /// <summary>
    /// Starts decoding "path.png" for each asset path under the resource root, with <paramref name="decode"/>
    /// (given the path and the file's bytes); later calls of <see cref="Start(IEnumerable{string})"/> decode with it too.
    /// </summary>
    public static void Start(IEnumerable<string> paths, Func<string, byte[], DecodedImage> decode)
    {
        lock (Pending) _decode = decode;
        Start(paths);
    }

    /// <summary>
    /// Starts decoding, with the decoder start-up gave, each path that is neither loaded nor waiting;
    /// without a decoder (no window) it does nothing, and the textures load when first asked for.
    /// </summary>
    public static void Start(IEnumerable<string> paths)
    {
        lock (Pending)
        {
            var decode = _decode;
            if (decode is null) return;
            foreach (var path in paths)
            {
                if (Pending.ContainsKey(path) || Loaded.Contains(path) || !AssetFiles.IsSafe(path)) continue;
                var whole = new TaskCompletionSource<(int, int)?>(TaskCreationOptions.RunContinuationsAsynchronously);
                var pixels = Task.Run(() =>
                {
                    try
                    {
                        var bytes = AssetFiles.ReadBytes(path, ".png");
                        whole.TrySetResult(bytes is null ? null : WholePngSize(bytes));
                        return bytes is null ? null : decode(path, bytes);
                    }
                    catch (IOException e)
                    {
                        Log.Warning($"{path}.png: not decoded ahead ({e.Message})");
                        return null;
                    }
                    catch (Exception e) when (IsDecodeFailure(e))
                    {
                        // The main thread's own load says it again and stops there.
                        Log.Warning($"{path}.png: not decoded ahead ({Describe(AssetFiles.ReadBytes(path, ".png") ?? [], e)})");
                        return null;
                    }
                    finally
                    {
                        whole.TrySetResult(null);
                    }
                });
                Pending[path] = new Entry(whole.Task, pixels);
            }
        }
    }
    /// <summary>
    /// The painted size of a PNG file whose chunks are all there, up to its end chunk; null for one that
    /// is not a PNG, is cut short or has a chunk that runs past its end (reading the chunks' lengths
    /// only, not their contents).
    /// </summary>
    internal static (int Width, int Height)? WholePngSize(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 33 || !png[..8].SequenceEqual(signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4));
        var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4));
        if (width <= 0 || height <= 0) return null;
        for (long at = 8; at + 12 <= png.Length;)
        {
            var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.Slice((int)at, 4));
            var end = at + 12 + length;
            if (end > png.Length) return null;
            if (png.Slice((int)at + 4, 4).SequenceEqual("IEND"u8)) return (width, height);
            at = end;
        }
        return null;
    }


    /// <summary>Whether a decoded picture of <paramref name="path"/> waits to be taken (or is being decoded).</summary>
    public static bool IsPending(string path)
    {
        lock (Pending) return Pending.ContainsKey(path);
    }

    /// <summary>Forgets every decoder, waiting picture and loaded path (tests).</summary>
    public static void Reset()
    {
        List<Task<DecodedImage?>> waiting;
        lock (Pending)
        {
            waiting = Pending.Values.Select(e => e.Pixels).ToList();
            Pending.Clear();
            Loaded.Clear();
            _decode = null;
        }
        foreach (var task in waiting)
            task.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
    }

    /// <summary>Whether an exception of a picture decoder means the bytes are not a picture it can read.</summary>
    internal static bool IsDecodeFailure(Exception e) =>
        e is InvalidDataException or InvalidOperationException or ArgumentException or NotSupportedException or IndexOutOfRangeException;

    /// <summary>What is wrong with a PNG file that did not decode, in plain words (the decoder's own message is often blank).</summary>
    internal static string Describe(byte[] png, Exception e)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length == 0) return "the file is empty";
        if (png.Length < signature.Length || !png.AsSpan(0, signature.Length).SequenceEqual(signature)) return "the file is not a PNG picture";
        // The decoder's message is sometimes a run of blanks or control characters: say nothing of it then.
        var detail = e.Message.Trim();
        return !detail.Any(char.IsLetter) || detail == "This image format is not supported"
            ? "the picture cannot be decoded: the file is cut short or damaged"
            : "the picture cannot be decoded: the file is cut short or damaged (" + detail + ")";
    }

    /// <summary>
    /// The texture of a prefetched path (waiting for its decoding), or null when it was not prefetched.
    /// Called at every load of the path, so that it is not decoded ahead again once loaded.
    /// </summary>
    public static ITexture? Take(string path, ITextureDecoder decoder)
    {
        if (TakeEntry(path) is not { } entry) return null;
        // While the pixels still decode, a decoder that can wait for them hands out the texture now, if
        // the file is whole (one that is not is decoded and reported below, as without a prefetch).
        if (decoder is IDeferredTextureDecoder deferred && !entry.Pixels.IsCompleted
            && entry.Whole.GetAwaiter().GetResult() is { } size
            && deferred.CreateWhenDecoded(path + ".png", size.Width, size.Height, entry.Pixels) is { } later)
            return later;
        using var image = entry.Pixels.GetAwaiter().GetResult();
        return image is null ? null : decoder.Create(image);
    }

    /// <summary>As <see cref="Take"/>, a texture for each band of rows of the picture (an atlas's pages).</summary>
    public static IReadOnlyList<ITexture>? TakePages(string path, ITextureDecoder decoder, IReadOnlyList<RowBand> pages)
    {
        if (TakeEntry(path) is not { } entry) return null;
        if (decoder is IDeferredTextureDecoder deferred && !entry.Pixels.IsCompleted
            && entry.Whole.GetAwaiter().GetResult() is { } size
            && deferred.CreatePagesWhenDecoded(path + ".png", size.Width, size.Height, pages, entry.Pixels) is { } later)
            return later;
        var image = entry.Pixels.GetAwaiter().GetResult();
        return image is null ? null : decoder.CreatePages(image, pages);
    }

    // Called at every load of the path, so that it is not decoded ahead again once loaded.
    private static Entry? TakeEntry(string path)
    {
        lock (Pending)
        {
            Loaded.Add(path);
            return Pending.Remove(path, out var entry) ? entry : null;
        }
    }
}
