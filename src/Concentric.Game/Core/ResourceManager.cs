namespace Concentric.Game.Core;

/// <summary>Loads assets by path from the resource root, one cache by path.</summary>
public sealed class ResourceManager : MonoSingleton<ResourceManager>
{
    private readonly HashSet<string> _atlases = new();

    public IReadOnlyCollection<string> LoadedAtlases => _atlases;

    public void LoadAtlas(string name) => _atlases.Add(name);
}
