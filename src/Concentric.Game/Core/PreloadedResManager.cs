namespace Concentric.Game.Core;

/// <summary>Loads the three sprite atlases that every screen uses, once, at start-up.</summary>
public sealed class PreloadedResManager : MonoSingleton<PreloadedResManager>
{
    public static readonly string[] AtlasNames = { "CommonAtlas", "EffectAtlas", "UIAtlas" };

    public bool IsPreloaded { get; private set; }

    public void PreloadAtlas()
    {
        foreach (var name in AtlasNames) ResourceManager.Instance.LoadAtlas(name);
        IsPreloaded = true;
    }
}
