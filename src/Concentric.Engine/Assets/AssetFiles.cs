using Concentric.Engine.Platform;

namespace Concentric.Engine.Assets;

/// <summary>
/// Files of the resource root. Asset names come from tables and layouts, so every name is checked:
/// a rooted path, a ".." step, a backslash or an empty step is refused.
/// </summary>
public static class AssetFiles
{
    /// <summary>Whether a relative asset path is safe to look up under the resource root.</summary>
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (path.Contains('\\') || path.Contains('\0') || path.Contains(':')) return false;
        if (path.StartsWith('/') || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    /// <summary>The full file of an asset path with the first extension that exists, or null (also for an unsafe path).</summary>
    public static string? Find(string path, params string[] extensions)
    {
        if (!IsSafe(path)) return null;
        var root = AppPaths.AssetRoot;
        foreach (var ext in extensions)
        {
            var full = Path.Combine(root, path + ext);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public static byte[]? ReadBytes(string path, params string[] extensions)
    {
        var file = Find(path, extensions.Length == 0 ? new[] { "" } : extensions);
        return file is null ? null : File.ReadAllBytes(file);
    }

    public static string? ReadText(string path, params string[] extensions)
    {
        var file = Find(path, extensions.Length == 0 ? new[] { "" } : extensions);
        return file is null ? null : File.ReadAllText(file);
    }
}

/// <summary>
/// Loaders of asset kinds by type, so the game's resource cache can load anything the engine and
/// its backends know how to read. A loader takes an asset path without extension and returns null
/// when the asset does not exist.
/// </summary>
public static class AssetLoaders
{
    private static readonly Dictionary<Type, Func<string, object?>> Loaders = new();

    public static void Register<T>(Func<string, T?> loader) where T : class
    {
        lock (Loaders) Loaders[typeof(T)] = loader;
    }

    public static bool Has<T>()
    {
        lock (Loaders) return Loaders.ContainsKey(typeof(T));
    }

    public static T? Load<T>(string path) where T : class
    {
        if (!AssetFiles.IsSafe(path)) return null;
        Func<string, object?>? loader;
        lock (Loaders) Loaders.TryGetValue(typeof(T), out loader);
        return loader?.Invoke(path) as T;
    }
}
