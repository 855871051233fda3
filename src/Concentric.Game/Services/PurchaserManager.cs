using Concentric.Game.Core;

namespace Concentric.Game.Services;

/// <summary>The purchase service; start-up initialises it, purchases come with the host bridge.</summary>
public sealed class PurchaserManager : Singleton<PurchaserManager>
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;
}
