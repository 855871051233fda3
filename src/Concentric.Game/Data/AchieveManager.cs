using Concentric.Game.Core;
using Concentric.Game.Core.Config;

namespace Concentric.Game.Data;

/// <summary>
/// The achievement system. Start-up initialises it and the play screens feed it statistics; the
/// achievements' progress, rewards and screens come with their own work, so for now it only keeps
/// the events it was fed.
/// </summary>
public sealed class AchieveManager : Singleton<AchieveManager>
{
    public bool IsInitialized { get; private set; }

    private readonly Dictionary<EAchievementType, (int Count, object[] LastArgs)> _fed = new();

    /// <summary>How often a statistic was fed, and its last arguments.</summary>
    public (int Count, object[] LastArgs) FedOf(EAchievementType trigger) =>
        _fed.TryGetValue(trigger, out var f) ? f : (0, Array.Empty<object>());

    /// <summary>Rows of the achievement table.</summary>
    public int TotalAchieveCount => ConfigManager.Instance.AchievementData?.Count ?? 0;

    /// <summary>Achievements completed, their reward taken or not; none until the achievements keep their progress.</summary>
    public int CompletedCount => 0;

    /// <summary>Rewards waiting to be taken (completed achievements and milestones reached); none until the achievements keep their progress.</summary>
    public int CanGetRewardCount => 0;

    public void Initialize() => IsInitialized = true;

    public void Uninitialize() => IsInitialized = false;

    /// <summary>Feeds one statistic event.</summary>
    public void TriggerEnter(EAchievementType trigger, params object[] args) =>
        _fed[trigger] = (FedOf(trigger).Count + 1, args);
}
