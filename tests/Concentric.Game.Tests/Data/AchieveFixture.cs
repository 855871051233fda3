using Concentric.Engine.Platform;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Data;
using Concentric.Game.Data.Achievement;

namespace Concentric.Game.Tests.Data;

/// <summary>
/// A booted game whose achievement manager runs on tables the test gives (or the real ones), with
/// recording screens in place of the completion toast and the reward pop-up.
/// </summary>
internal sealed class AchieveFixture
{
    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public RecordingScreen Tip { get; } = new(AchieveManager.TipUIName, MessageID.ACHIEVE_COMPLETED_TIP);
    public RecordingScreen Award { get; } = new("GetAwardUI");

    public AchieveFixture(MemoryPreferenceStore? store = null, AchievementData[]? rows = null, AchieveRewardData[]? milestones = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Host = DataFixture.Boot(Store, Tip, Award);
        UseTables(rows, milestones);
    }

    /// <summary>Gives the manager these tables (null keeps a table) and a fresh start on them, reading the store.</summary>
    public static void UseTables(AchievementData[]? rows, AchieveRewardData[]? milestones)
    {
        if (rows is null && milestones is null) return;
        var config = ConfigManager.Instance;
        if (rows is not null)
        {
            var table = new AchievementDataConfig();
            foreach (var row in rows) table.AddData(row);
            config.AchievementData = table;
        }
        if (milestones is not null)
        {
            var table = new AchieveRewardDataConfig();
            foreach (var row in milestones) table.AddData(row);
            config.AchieveRewardData = table;
        }
        // The manager read the real tables at start-up; a fresh one reads these.
        Singleton<AchieveManager>.ResetForTests();
        Manager.Initialize();
    }

    public static AchieveManager Manager => AchieveManager.Instance;

    public static AchievementData Row(uint id, EAchievementType type, int param, int gold = 10, int level = 1) =>
        new() { ID = id, Type = (int)type, mType = type, Param = param, RewardGold = gold, Level = level, Icon = "ach_combo" };

    public static AchieveRewardData Milestone(uint id, int completed, int reward = 1) =>
        new() { ID = id, CompletedCount = completed, RewardCount = reward, Icon = "item_magic" };

    public static AchievementInfo Info(uint id) => Manager.AchieveList.Single(i => i.ID == id);

    public static EAchievementState State(uint id) => Info(id).IsCompleted;

    /// <summary>The ids the toast was told of, in order.</summary>
    public List<uint> Announced => Tip.Messages.Select(m => ((AchievementData)m.Content[0]).ID).ToList();

    /// <summary>The analytics events the host received.</summary>
    public static IEnumerable<string> Events => GameTestScene.Host.Calls.Where(c => c.Method == "CustomEvent").Select(c => (string)c.Args[0]!);

    public static string ProgressKey(EAchievementType type) => string.Format(AchieveManager.ProgressKey, (int)type + 1000);

    public static string StateKey(uint id) => string.Format(AchieveManager.StateKey, id);
}
