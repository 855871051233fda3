using Concentric.Game.Core.Config;

namespace Concentric.Game.Data.Achievement;

/// <summary>Where an achievement stands: reached with its coins still to take, not reached, or paid.</summary>
public enum EAchievementState
{
    Completed = 1,
    Uncompleted = 2,
    GotReward = 3,
}

/// <summary>
/// The counter that every achievement of one type shares. Its general id (the type + 1000) names its
/// stored key.
/// </summary>
public sealed class AchStatistic
{
    private static int allocID;

    private int _id;

    public AchStatistic(int achieveType)
    {
        AchieveType = achieveType;
        EAchieveType = (EAchievementType)achieveType;
        UID = ++allocID;
    }

    public int AchieveType { get; }

    public EAchievementType EAchieveType { get; }

    /// <summary>A serial number, one per statistic made in this run.</summary>
    public int UID { get; }

    public int Progress { get; set; }

    /// <summary>The general id, the type + 1000.</summary>
    public int ID
    {
        get
        {
            if (_id <= 0) _id = AchievementTool.GetAchStatisticID(AchieveType);
            return _id;
        }
    }

    public void SetProgress(int progress) => Progress = progress;

    /// <summary>Adds <paramref name="factor"/> and returns the new progress.</summary>
    public int AddProgress(int factor) => Progress += factor;

    public bool IsEqual(int type) => type == AchieveType;

    public bool ConditionSatisfy(EAchievementType type) => type == EAchieveType;
}

/// <summary>One achievement of the table at run time: its row, its state and its type's shared counter.</summary>
public sealed class AchievementInfo
{
    private readonly AchStatistic _statistic;

    public AchievementInfo(AchStatistic statistic, AchievementData data, EAchievementState state)
    {
        _statistic = statistic;
        Data = data;
        IsCompleted = state;
    }

    public AchievementData Data { get; }

    public EAchievementState IsCompleted { get; set; }

    /// <summary>The general id of the statistic the achievement watches.</summary>
    public int GeneralID => _statistic.ID;

    public uint ID => Data.ID;

    public int Progress => _statistic.Progress;

    internal AchStatistic Statistic => _statistic;
}

public static class AchievementTool
{
    /// <summary>The general id of a statistic type.</summary>
    public static int GetAchStatisticID(int type) => type + 1000;

    public static int GetAchStatisticID(EAchievementType type) => GetAchStatisticID((int)type);

    /// <summary>
    /// The order of the achievements screen: achievements whose coins can be taken first, every other
    /// pair by id. Ids are unique, so the order is total and a sort gives one result.
    /// </summary>
    public static int SortAchievement(AchievementInfo a, AchievementInfo b)
    {
        var aFirst = a.IsCompleted == EAchievementState.Completed;
        var bFirst = b.IsCompleted == EAchievementState.Completed;
        if (aFirst != bFirst) return aFirst ? -1 : 1;
        return a.Data.ID.CompareTo(b.Data.ID);
    }
}
