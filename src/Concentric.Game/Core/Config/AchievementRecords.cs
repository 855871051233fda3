namespace Concentric.Game.Core.Config;

/// <summary>One achievement: the statistic it watches, its target and its coin reward.</summary>
[Serializable]
public class AchievementData : ConfigDataBase
{
    public uint ID;
    public string Name_CN = string.Empty;
    public string Desc_CN = string.Empty;
    public string Name_EN = string.Empty;
    public string Desc_EN = string.Empty;
    public string Name_DE = string.Empty;
    public string Desc_DE = string.Empty;
    /// <summary>Sprite name of the icon.</summary>
    public string Icon = string.Empty;
    /// <summary>The watched statistic, an <see cref="EAchievementType"/> value.</summary>
    public int Type;
    /// <summary>Icon tint: 1 to 4 pick a fixed colour, anything else is white.</summary>
    public int IconColor;
    /// <summary>When not 0, the row background is "AchieveBg_{BGID}".</summary>
    public int BGID;
    /// <summary>When not 0, the badge "CJLV_{Level}" is shown beside the icon.</summary>
    public int Level;
    [NonSerialized]
    public EAchievementType mType;
    /// <summary>The target the statistic must reach.</summary>
    public int Param;
    /// <summary>Coins paid when the completed achievement is claimed.</summary>
    public int RewardGold;

    public override uint Key() => ID;

    /// <summary>What is wrong with the target, or null: the achievements screen divides by it, so it must be above 0.</summary>
    public string? TargetProblem() => Param > 0 ? null : $"AchievementData {ID}: the target (Param) is {Param}; it must be above 0";
}

/// <summary>One milestone of completed achievements, paying extra items per game.</summary>
[Serializable]
public class AchieveRewardData : ConfigDataBase
{
    public uint ID;
    /// <summary>Completed achievements that unlock the milestone.</summary>
    public int CompletedCount;
    /// <summary>Added to the player's per-game item allowance when claimed.</summary>
    public int RewardCount;
    public string Icon = string.Empty;
    public string Desc_CN = string.Empty;
    public string Desc_EN = string.Empty;
    public string Desc_DE = string.Empty;

    public override uint Key() => ID;
}

[Serializable]
public class AchievementDataConfig : ConfigBase<AchievementData>
{
    /// <summary>The first achievement whose target the screen cannot divide by, or null.</summary>
    public override string? ContentProblem()
    {
        foreach (var row in GetDataList())
            if (row.TargetProblem() is { } problem) return problem;
        return null;
    }
}

[Serializable]
public class AchieveRewardDataConfig : ConfigBase<AchieveRewardData>
{
}
