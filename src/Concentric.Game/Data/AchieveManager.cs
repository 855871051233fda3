using Concentric.Game.Core;

namespace Concentric.Game.Data;

/// <summary>The achievement system. Start-up initialises it; the achievements themselves come with their own work.</summary>
public sealed class AchieveManager : Singleton<AchieveManager>
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Uninitialize() => IsInitialized = false;
}
