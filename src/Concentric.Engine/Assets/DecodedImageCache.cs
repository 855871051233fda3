using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Concentric.Engine.Diagnostics;

namespace Concentric.Engine.Assets;

/// <summary>
/// Decoded pictures kept on disk at the detail the window shows them, so that a later start reads
/// their pixels instead of decoding their PNG files again. Decoding the big atlases keeps several
/// processors busy for a tenth of a second while the window and its graphics device are being made,
/// and slows them; reading what an earlier start decoded takes a few milliseconds.
/// One file per picture, named after its asset path and overwritten when the picture changes: an entry
/// is taken only for the very PNG bytes it was made from, at the same detail, and by the same build of
/// the decoding code; anything else (a changed or damaged picture, another build, a cut or damaged
/// entry, a folder that cannot be read or written) decodes the PNG file as without the cache.
/// </summary>
public sealed class DecodedImageCache
{
    private const uint Magic = 0x5443_4E43; // "CNCT"
    private const int HeaderBytes = 48;

    /// <summary>Pictures bigger than this are decoded each time (the biggest at full detail is 32 MiB).</summary>
    private const long MaxPixelBytes = 128L << 20;

    private readonly string _folder;

    public DecodedImageCache(string folder) => _folder = folder;

    /// <summary>
    /// The picture of <paramref name="png"/> (the file of asset <paramref name="path"/>) at
    /// 1/<paramref name="reduction"/> of its size: the entry an earlier start kept, or else
    /// <paramref name="decode"/> then <see cref="DecodedImage.Reduce"/>, kept for the next start.
    /// <paramref name="reduction"/> is asked for only after the decoding, which may start before it
    /// is known (it waits for the window). Throws what <paramref name="decode"/> throws.
    /// </summary>
    public DecodedImage Decode(string path, byte[] png, Func<byte[], DecodedImage> decode, Func<int> reduction)
    {
        var file = EntryFile(path);
        var key = file is null ? default : KeyOf(png, decode);
        if (file is not null && TryOpen(file, key) is { } entry)
        {
            using (entry.Handle)
            {
                if (TryRead(entry, reduction()) is { } kept) return kept;
            }
        }
        var image = DecodedImage.Reduce(decode(png), reduction());
        if (file is not null) TryWrite(file, key, image);
        return image;
    }

    /// <summary>What an entry must have been made from: the PNG bytes and the code that decoded and reduced them.</summary>
    private readonly record struct Key(ulong Content, long Length, Guid Decoder, Guid Reducer);

    private static Key KeyOf(byte[] png, Func<byte[], DecodedImage> decode) =>
        new(ContentHash(png), png.Length, decode.Method.Module.ModuleVersionId, typeof(DecodedImage).Module.ModuleVersionId);

    /// <summary>The entry's file for an asset path, or null for a path that does not make a plain file name.</summary>
    private string? EntryFile(string path)
    {
        if (path.Length == 0 || path.Length > 200) return null;
        var name = new char[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            var c = path[i];
            if (c is '/' or '\\') c = '_';
            else if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return null;
            name[i] = c;
        }
        return Path.Combine(_folder, new string(name) + ".rgba");
    }

    private sealed record Entry(Microsoft.Win32.SafeHandles.SafeFileHandle Handle, int Reduction, int Width, int Height, int FullWidth, int FullHeight);

    /// <summary>The entry made from <paramref name="key"/>'s bytes, its pixels still unread; null when there is none.</summary>
    private static Entry? TryOpen(string file, Key key)
    {
        Microsoft.Win32.SafeHandles.SafeFileHandle? handle = null;
        try
        {
            if (!File.Exists(file)) return null;
            handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (RandomAccess.Read(handle, header, 0) != HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadUInt64LittleEndian(header[4..]) != key.Content
                || BinaryPrimitives.ReadInt64LittleEndian(header[12..]) != key.Length
                || new Guid(header.Slice(20, 16)) != Combined(key))
            {
                handle.Dispose();
                return null;
            }
            var reduction = BinaryPrimitives.ReadInt32LittleEndian(header[36..]);
            var width = BinaryPrimitives.ReadInt16LittleEndian(header[40..]);
            var height = BinaryPrimitives.ReadInt16LittleEndian(header[42..]);
            var fullWidth = BinaryPrimitives.ReadInt16LittleEndian(header[44..]);
            var fullHeight = BinaryPrimitives.ReadInt16LittleEndian(header[46..]);
            if (reduction <= 0 || width <= 0 || height <= 0 || fullWidth < width || fullHeight < height
                || RandomAccess.GetLength(handle) != HeaderBytes + (long)width * height * 4)
            {
                handle.Dispose();
                return null;
            }
            return new Entry(handle, reduction, width, height, fullWidth, fullHeight);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handle?.Dispose();
            return null;
        }
    }

    /// <summary>The entry's pixels when it was kept at <paramref name="reduction"/>; null otherwise or when it cannot be read whole.</summary>
    private static DecodedImage? TryRead(Entry entry, int reduction)
    {
        if (entry.Reduction != reduction) return null;
        var image = DecodedImage.Restored(entry.Width, entry.Height, entry.FullWidth, entry.FullHeight, entry.Reduction);
        try
        {
            var pixels = image.Pixels;
            long at = HeaderBytes;
            while (pixels.Length > 0)
            {
                var read = RandomAccess.Read(entry.Handle, pixels, at);
                if (read <= 0) throw new EndOfStreamException();
                pixels = pixels[read..];
                at += read;
            }
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            image.Dispose();
            return null;
        }
    }

    /// <summary>Keeps <paramref name="image"/> for the next start; a folder that cannot be written keeps nothing.</summary>
    private static void TryWrite(string file, Key key, DecodedImage image)
    {
        if (image.ByteCount > MaxPixelBytes || image.FullWidth > short.MaxValue || image.FullHeight > short.MaxValue) return;
        var temporary = $"{file}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var handle = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None, HeaderBytes + image.ByteCount))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteUInt64LittleEndian(header[4..], key.Content);
                BinaryPrimitives.WriteInt64LittleEndian(header[12..], key.Length);
                Combined(key).TryWriteBytes(header.Slice(20, 16));
                BinaryPrimitives.WriteInt32LittleEndian(header[36..], image.Reduction);
                BinaryPrimitives.WriteInt16LittleEndian(header[40..], (short)image.Width);
                BinaryPrimitives.WriteInt16LittleEndian(header[42..], (short)image.Height);
                BinaryPrimitives.WriteInt16LittleEndian(header[44..], (short)image.FullWidth);
                BinaryPrimitives.WriteInt16LittleEndian(header[46..], (short)image.FullHeight);
                RandomAccess.Write(handle, header, 0);
                RandomAccess.Write(handle, image.Pixels, HeaderBytes);
            }
            // Whole or not at all: a start that reads the entry meanwhile sees the old one or none.
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"decoded picture not kept in {file}: {e.Message}");
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { /* nothing was written */ }
        }
    }

    /// <summary>The two builds of the code in one value (they go in one field of the header).</summary>
    private static Guid Combined(Key key)
    {
        Span<byte> a = stackalloc byte[16];
        Span<byte> b = stackalloc byte[16];
        key.Decoder.TryWriteBytes(a);
        key.Reducer.TryWriteBytes(b);
        for (var i = 0; i < 16; i++) a[i] ^= (byte)(b[(i + 5) % 16] + i);
        return new Guid(a);
    }

    /// <summary>
    /// A 64-bit hash of the bytes, quick enough to run over a PNG file at each start (a few gigabytes a
    /// second): four lanes of multiply-rotate rounds, then the tail, then a final mix.
    /// </summary>
    internal static ulong ContentHash(ReadOnlySpan<byte> data)
    {
        const ulong P1 = 11400714785074694791UL, P2 = 14029467366897019727UL, P3 = 1609587929392839161UL, P4 = 9650029242287828579UL, P5 = 2870177450012600261UL;
        static ulong Round(ulong acc, ulong input) => BitOperations.RotateLeft(acc + input * P2, 31) * P1;
        static ulong Merge(ulong acc, ulong lane) => (acc ^ Round(0, lane)) * P1 + P4;

        var words = MemoryMarshal.Cast<byte, ulong>(data);
        ulong hash;
        var i = 0;
        if (words.Length >= 4)
        {
            ulong v1 = unchecked(P1 + P2), v2 = P2, v3 = 0, v4 = unchecked(0UL - P1);
            for (; i + 4 <= words.Length; i += 4)
            {
                v1 = Round(v1, words[i]);
                v2 = Round(v2, words[i + 1]);
                v3 = Round(v3, words[i + 2]);
                v4 = Round(v4, words[i + 3]);
            }
            hash = BitOperations.RotateLeft(v1, 1) + BitOperations.RotateLeft(v2, 7) + BitOperations.RotateLeft(v3, 12) + BitOperations.RotateLeft(v4, 18);
            hash = Merge(Merge(Merge(Merge(hash, v1), v2), v3), v4);
        }
        else
        {
            hash = P5;
        }
        hash += (ulong)data.Length;
        for (; i < words.Length; i++) hash = BitOperations.RotateLeft(hash ^ Round(0, words[i]), 27) * P1 + P4;
        for (var at = words.Length * 8; at < data.Length; at++) hash = BitOperations.RotateLeft(hash ^ (data[at] * P5), 11) * P1;
        hash ^= hash >> 33;
        hash *= P2;
        hash ^= hash >> 29;
        hash *= P3;
        return hash ^ (hash >> 32);
    }
}
