using Concentric.Engine.Diagnostics;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Assets;

/// <summary>An image decoded to straight RGBA pixels, ready to become a texture.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>What a backend offers to split texture loading: decoding on any thread, creating on the main one.</summary>
public interface ITextureDecoder
{
    /// <summary>Decodes PNG bytes; may run on any thread.</summary>
    DecodedImage Decode(byte[] encoded);

    /// <summary>Makes the texture of decoded pixels; main thread only.</summary>
    ITexture Create(DecodedImage image);
}

/// <summary>
/// Decodes the big textures of start-up on worker threads while the window opens, so that the first
/// frame does not wait for PNG decoding on the main thread.
/// </summary>
public static class TexturePrefetch
{
    private static readonly Dictionary<string, Task<DecodedImage?>> Pending = new();

    /// <summary>Starts decoding "path.png" for each asset path under the resource root.</summary>
    public static void Start(IEnumerable<string> paths, Func<byte[], DecodedImage> decode)
    {
        lock (Pending)
        {
            foreach (var path in paths)
            {
                if (Pending.ContainsKey(path) || !AssetFiles.IsSafe(path)) continue;
                Pending[path] = Task.Run(() =>
                {
                    try
                    {
                        var bytes = AssetFiles.ReadBytes(path, ".png");
                        return bytes is null ? null : decode(bytes);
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
                });
            }
        }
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

    /// <summary>The texture of a prefetched path (waiting for its decoding), or null when it was not prefetched.</summary>
    public static ITexture? Take(string path, ITextureDecoder decoder)
    {
        Task<DecodedImage?>? task;
        lock (Pending)
        {
            if (!Pending.Remove(path, out task)) return null;
        }
        var image = task.GetAwaiter().GetResult();
        return image is null ? null : decoder.Create(image);
    }
}
