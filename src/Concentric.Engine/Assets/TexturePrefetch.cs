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
                    catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
                    {
                        Log.Warning($"{path}: not decoded ahead ({e.Message})");
                        return null;
                    }
                });
            }
        }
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
