namespace Concentric.Engine.Layouts;

/// <summary>
/// Reads layout files from the asset root and keeps each parsed layout by its path, so a file is
/// parsed once and instantiated from memory afterwards.
/// </summary>
public sealed class LayoutLibrary
{
    /// <summary>The extension of layout files.</summary>
    public const string Extension = ".yaml";

    private readonly string _root;
    private readonly Dictionary<string, LayoutAsset> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<LayoutAsset?>> _pending = new(StringComparer.Ordinal);

    public LayoutLibrary(string assetRoot, LayoutContext context)
    {
        _root = assetRoot;
        Context = context;
    }

    public LayoutContext Context { get; }

    /// <summary>
    /// The layout at an asset path such as "Prefabs/UI/StoreUI" (the extension may be left out);
    /// null when there is no such file. A broken file throws <see cref="LayoutException"/> on every call.
    /// </summary>
    public LayoutAsset? Load(string path)
    {
        var file = path.EndsWith(Extension, StringComparison.Ordinal) ? path : path + Extension;
        Task<LayoutAsset?>? pending;
        lock (_cache)
        {
            if (_cache.TryGetValue(file, out var cached)) return cached;
            _pending.Remove(file, out pending);
        }
        // A layout parsed ahead is taken as it is; a broken one throws here, as it would have.
        var asset = pending is not null ? pending.GetAwaiter().GetResult() : Parse(file);
        if (asset is null) return null;
        lock (_cache) _cache[file] = asset;
        return asset;
    }

    /// <summary>Starts parsing layouts on worker threads, so that their first <see cref="Load"/> finds them ready.</summary>
    public void Prefetch(IEnumerable<string> paths)
    {
        lock (_cache)
        {
            foreach (var path in paths)
            {
                var file = path.EndsWith(Extension, StringComparison.Ordinal) ? path : path + Extension;
                if (_cache.ContainsKey(file) || _pending.ContainsKey(file)) continue;
                _pending[file] = Task.Run(() => Parse(file));
            }
        }
    }

    private LayoutAsset? Parse(string file)
    {
        var full = Path.Combine(_root, file);
        if (!File.Exists(full)) return null;
        return LayoutAsset.Parse(file, File.ReadAllText(full), Context);
    }

    /// <summary>The asset paths (without extension) of the layouts in a folder such as "Prefabs/UI/", sorted.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var dir = Path.Combine(_root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*" + Extension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/'))
            .Select(f => f[..^Extension.Length])
            .Order(StringComparer.Ordinal)
            .ToArray();
    }
}
