namespace Concentric.Game.Core;

/// <summary>Loads the three sprite atlases that every screen uses, once, at start-up.</summary>
public sealed class PreloadedResManager : MonoSingleton<PreloadedResManager>
{
    private readonly List<string> _AtlasName = new() { "CommonAtlas", "EffectAtlas", "UIAtlas" };

    public IReadOnlyList<string> AtlasNames => _AtlasName;

    /// <summary>The asset paths of the preloaded atlases.</summary>
    public static IEnumerable<string> AtlasPaths => new[] { "CommonAtlas", "EffectAtlas", "UIAtlas" }.Select(n => GlobalConst.PATH_ATLAS + n);

    public bool IsPreloaded { get; private set; }

    public void PreloadAtlas()
    {
        ResourceManager.Instance.PreloadAtlas(_AtlasName);
        IsPreloaded = true;
    }
}
