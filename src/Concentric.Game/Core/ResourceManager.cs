using Concentric.Engine.Assets;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Rendering;

namespace Concentric.Game.Core;

/// <summary>
/// Loads assets by path from the resource root, each once: a cache by full path keeps everything
/// that exists. Sprites come from the preloaded atlases first, then from "Image/".
/// </summary>
public sealed class ResourceManager : MonoSingleton<ResourceManager>
{
    private readonly Dictionary<string, object> _loadeds = new();
    private readonly Dictionary<string, FileFailure> _failures = new();
    private readonly List<SpriteAtlas> _atlas = new();

    /// <summary>Paths the loaders were asked for (tests see what reached the resource store).</summary>
    internal int StoreReads { get; private set; }

    public IReadOnlyList<SpriteAtlas> Atlases => _atlas;

    /// <summary>The cached asset of a path, else a load from the resource store; null and an error when it is missing.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (_loadeds.TryGetValue(path, out var cached)) return cached as T;
        StoreReads++;
        T? asset = null;
        try
        {
            asset = AssetLoaders.Load<T>(path);
        }
        catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException or InvalidDataException)
        {
            // A damaged file names itself; the failure is kept for the start-up error and the screens' notices.
            var failure = FileFailure.From(e is AssetLoadException ? e : new AssetLoadException(path + ExtensionOf<T>(), e.Message, e));
            _failures[path] = failure;
            Log.Error($"{path} could not be loaded: {failure}");
            return null;
        }
        if (asset is null)
        {
            _failures[path] = new FileFailure(path + ExtensionOf<T>(), "the file is missing");
            Log.Error(path + " asset == null pls check the path");
            return null;
        }
        _failures.Remove(path);
        _loadeds[path] = asset;
        return asset;
    }

    /// <summary>Why the last load of <paramref name="path"/> found nothing (the file and the cause), or null when it loaded or was never asked for.</summary>
    public FileFailure? FailureOf(string path) => _failures.TryGetValue(path, out var failure) ? failure : null;

    /// <summary>The file extension an asset kind is read from, for naming the file in a message.</summary>
    private static string ExtensionOf<T>() => typeof(T) == typeof(SpriteAtlas) ? ".atlas.json"
        : typeof(T) == typeof(Sprite) || typeof(T) == typeof(ITexture) ? ".png"
        : typeof(T) == typeof(IFontFace) ? ".otf"
        : typeof(T) == typeof(byte[]) ? ".bytes"
        : typeof(T) == typeof(Engine.Scenes.ISceneTemplate) ? ".yaml"
        : "";

    public T? LoadUI<T>(string name) where T : class => Load<T>(GlobalConst.PATH_UI + name);
    public T? LoadEffectObj<T>(string name) where T : class => Load<T>(GlobalConst.PATH_EFFECT + name);
    public T? LoadAudioClip<T>(string name) where T : class => Load<T>(GlobalConst.PATH_SOUND + name);
    public IFontFace? LoadFont(string name) => Load<IFontFace>(GlobalConst.PATH_FONT + name);
    public SpriteAtlas? LoadAtlas(string name) => Load<SpriteAtlas>(GlobalConst.PATH_ATLAS + name);
    public ITexture? LoadTexture(string name) => Load<ITexture>(GlobalConst.PATH_IMAGE + name);
    public byte[]? LoadBytes(string name) => Load<byte[]>(GlobalConst.PATH_CONFIG + name);

    /// <summary>A sprite from the preloaded atlases, else the single image "Image/" + name.</summary>
    public Sprite? LoadSprite(string assetName) => LoadSpriteForAtlas(assetName) ?? Load<Sprite>(GlobalConst.PATH_IMAGE + assetName);

    /// <summary>The first preloaded atlas's sprite of that name, or null (no error).</summary>
    public Sprite? LoadSpriteForAtlas(string assetName)
    {
        foreach (var atlas in _atlas)
        {
            var sprite = atlas.GetSprite(assetName);
            if (sprite is not null) return sprite;
        }
        return null;
    }

    /// <summary>
    /// Loads the atlases in order; each joins the lookup list once. Every screen draws from them, so
    /// one that is missing or damaged stops the start-up: <see cref="FileFailureException"/> names its file.
    /// </summary>
    public void PreloadAtlas(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            var atlas = LoadAtlas(name)
                ?? throw new FileFailureException(FailureOf(GlobalConst.PATH_ATLAS + name) ?? new FileFailure(GlobalConst.PATH_ATLAS + name + ".atlas.json", "the file is missing"));
            if (!_atlas.Contains(atlas)) _atlas.Add(atlas);
        }
    }

    public void UnloadAsset(string path) => _loadeds.Remove(path);
}
