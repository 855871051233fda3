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
            Log.Exception(e, path);
        }
        if (asset is null)
        {
            Log.Error(path + " asset == null pls check the path");
            return null;
        }
        _loadeds[path] = asset;
        return asset;
    }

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

    /// <summary>Loads the atlases in order; each that exists joins the lookup list once.</summary>
    public void PreloadAtlas(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            var atlas = LoadAtlas(name);
            if (atlas is not null && !_atlas.Contains(atlas)) _atlas.Add(atlas);
        }
    }

    public void UnloadAsset(string path) => _loadeds.Remove(path);
}
