namespace Concentric.Game.Core.Config;

/// <summary>The configuration tables (placeholder until the table loader lands).</summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    public bool IsLoaded { get; private set; }

    public void LoadConfig() => IsLoaded = true;
}
