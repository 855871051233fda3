using Concentric.Engine.Diagnostics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data.Achievement;
using Concentric.Game.Services;

namespace Concentric.Game.Data;

/// <summary>
/// Turns game events into achievement progress. Every achievement of the table watches the counter of
/// its type; the events of play feed those counters (<see cref="TriggerEnter"/>), an achievement whose
/// counter reaches its target is completed, announced by the completion toast and paid from the
/// achievements screen. Milestones of completed achievements raise the items a game may use.
/// Progress and states are stored as soon as they change.
/// </summary>
public sealed class AchieveManager : Singleton<AchieveManager>
{
    public const string ProgressKey = "AchievementProgress_{0}";
    public const string StateKey = "AchievementState_{0}";
    public const string CountRewardKey = "AchieveCountRewardRecord_{0}";

    /// <summary>The screen that announces a completion.</summary>
    public const string TipUIName = "AchieveTipUI";

    private List<AchStatistic> _achStatisticList = new();
    private Dictionary<int, AchStatistic> _curFightChangeDic = new();
    private int _achieveRewardCount;
    private int _achievePorgressRewardCount;
    private int _totalAchieveCount;
    private bool _raisingCompleteAll;

    /// <summary>The achievements whose counters reached their targets (also those already paid).</summary>
    public List<AchievementInfo> CompletedList { get; private set; } = new();

    /// <summary>The achievements not yet reached. The achievements screen sorts it in place.</summary>
    public List<AchievementInfo> UncompletedList { get; private set; } = new();

    /// <summary>Every achievement, in table order until the achievements screen sorts it in place.</summary>
    public List<AchievementInfo> AchieveList { get; private set; } = new();

    /// <summary>The achievements the latest completion scan completed.</summary>
    public List<AchievementInfo> CurFightShowList { get; private set; } = new();

    /// <summary>Loaded icons by sprite name.</summary>
    public Dictionary<string, Sprite> AchievementIcons { get; } = new();

    /// <summary>Claimed milestones by id, as far as they were read from the store.</summary>
    public Dictionary<uint, bool> AchieveCountRewardRecord { get; } = new();

    /// <summary>Completed achievements whose coins are not taken, plus milestones reached and not claimed.</summary>
    public int CanGetRewardCount => _achieveRewardCount + _achievePorgressRewardCount;

    /// <summary>Achievements completed, paid or not.</summary>
    public int CompletedCount => CompletedList.Count;

    /// <summary>The number of achievements in the table.</summary>
    public int TotalAchieveCount
    {
        get
        {
            if (_totalAchieveCount == 0) _totalAchieveCount = Achievements.Count;
            return _totalAchieveCount;
        }
    }

    private static List<AchievementData> Achievements => ConfigManager.Instance.AchievementData?.GetDataList() ?? new List<AchievementData>();

    private static List<AchieveRewardData> Milestones => ConfigManager.Instance.AchieveRewardData?.GetDataList() ?? new List<AchieveRewardData>();

    // ================= start-up =================

    /// <summary>Builds the counters and lists from the achievement table and the stored progress and states.</summary>
    public void Initialize()
    {
        _achieveRewardCount = 0;
        _achievePorgressRewardCount = 0;
        _achStatisticList = new List<AchStatistic>();
        _curFightChangeDic = new Dictionary<int, AchStatistic>();
        CompletedList = new List<AchievementInfo>();
        UncompletedList = new List<AchievementInfo>();
        AchieveList = new List<AchievementInfo>();
        CurFightShowList = new List<AchievementInfo>();
        foreach (var data in Achievements)
        {
            var statistic = GetOrAddAchStatistic(data.Type);
            var state = LoadAchievementState(data.ID);
            var info = new AchievementInfo(statistic, data, (EAchievementState)state);
            if (state == (int)EAchievementState.Uncompleted) UncompletedList.Add(info);
            else
            {
                // Any other stored value counts as reached; only a reached row whose coins are untaken is claimable.
                CompletedList.Add(info);
                if (state == (int)EAchievementState.Completed) _achieveRewardCount++;
            }
            AchieveList.Add(info);
        }
        CheckAchieveCountReward();
    }

    /// <summary>Stores everything once more; progress is stored after every event anyway.</summary>
    public void Uninitialize() => SaveDatas();

    private AchStatistic GetOrAddAchStatistic(int type)
    {
        foreach (var statistic in _achStatisticList)
            if (statistic.IsEqual(type)) return statistic;
        var made = new AchStatistic(type);
        made.Progress = LoadAchievementProgress(made.ID);
        _achStatisticList.Add(made);
        return made;
    }

    private static int LoadAchievementState(uint id) => Preferences.GetInt(string.Format(StateKey, id), (int)EAchievementState.Uncompleted);

    private static int LoadAchievementProgress(int generalId) => Preferences.GetInt(string.Format(ProgressKey, generalId), 0);

    private static void SaveAchievementState(AchievementInfo info, EAchievementState state) =>
        Preferences.SetInt(string.Format(StateKey, info.ID), (int)state);

    private static void SaveAchievementProgress(AchStatistic statistic) =>
        Preferences.SetInt(string.Format(ProgressKey, statistic.ID), statistic.Progress);

    // ================= events =================

    /// <summary>
    /// Feeds one event of play: the counting types add 1, the others (combo and the three scores) raise
    /// their counter to the first argument. Then every changed counter may complete its achievements.
    /// </summary>
    public void TriggerEnter(EAchievementType trigger, params object[] args)
    {
        var generalId = AchievementTool.GetAchStatisticID(trigger);
        switch (trigger)
        {
            case EAchievementType.Combo:
            case EAchievementType.ClassicScore:
            case EAchievementType.DiamondScore:
            case EAchievementType.OneRingScore:
                if (args is [int value, ..]) SetAchieveProgress(generalId, value);
                else Log.Error($"TriggerEnter {trigger}: the reached value is missing");
                break;
            case EAchievementType.DoubleBreakCount:
            case EAchievementType.TripleBreakCount:
            case EAchievementType.QuadraBreakCount:
            case EAchievementType.SituBreakCount:
            case EAchievementType.SignDay:
            case EAchievementType.RecoverCount:
            case EAchievementType.UseItemCount:
            case EAchievementType.WatchADCount:
            case EAchievementType.CompleteAllAchieve:
                AddAchieveProgress(generalId, 1);
                break;
        }
        GetCurFightChangeList();
    }

    /// <summary>Adds to a counter; returns its new progress, or 0 when no achievement watches it.</summary>
    public int AddAchieveProgress(int generalId, int factor)
    {
        var statistic = Find(generalId);
        if (statistic is null)
        {
            Log.Error("AddAchieveProgress ERROR : " + generalId);
            return 0;
        }
        UpdateCurFightChangeList(statistic);
        return statistic.AddProgress(factor);
    }

    /// <summary>Raises a counter to <paramref name="value"/>; a counter already there, or none, is left alone.</summary>
    public void SetAchieveProgress(int generalId, int value)
    {
        var statistic = Find(generalId);
        if (statistic is null)
        {
            Log.Error("SetAchieveProgress ERROR : " + generalId);
            return;
        }
        if (statistic.Progress >= value) return;
        statistic.Progress = value;
        UpdateCurFightChangeList(statistic);
    }

    /// <summary>A counter's progress; 0 (and an error line) when no achievement watches it.</summary>
    public int GetAchieveProgress(int generalId)
    {
        var statistic = Find(generalId);
        if (statistic is not null) return statistic.Progress;
        Log.Error("GetAchieveProgress ERROR : " + generalId);
        return 0;
    }

    private AchStatistic? Find(int generalId)
    {
        foreach (var statistic in _achStatisticList)
            if (statistic.ID == generalId) return statistic;
        return null;
    }

    private void UpdateCurFightChangeList(AchStatistic statistic) => _curFightChangeDic.TryAdd(statistic.ID, statistic);

    /// <summary>
    /// The completion scan: every uncompleted achievement whose counter changed in this run and reached
    /// its target completes, walking the list from its end. When none is left uncompleted the
    /// all-complete counter is raised once (its own scan raises nothing more). Then everything is stored.
    /// </summary>
    public void GetCurFightChangeList()
    {
        CurFightShowList.Clear();
        for (var i = UncompletedList.Count - 1; i >= 0; i--)
        {
            var info = UncompletedList[i];
            if (!_curFightChangeDic.ContainsKey(info.GeneralID) || info.Progress < info.Data.Param) continue;
            CurFightShowList.Add(info);
            AchieveComplete(i);
        }
        RaiseCompleteAll();
        SaveDatas();
    }

    /// <summary>Completes every uncompleted achievement whose counter reached its target, changed or not. Nothing calls it.</summary>
    public void RefreshAchievementState()
    {
        for (var i = UncompletedList.Count - 1; i >= 0; i--)
        {
            var info = UncompletedList[i];
            if (GetAchieveProgress(info.GeneralID) >= info.Data.Param) AchieveComplete(i);
        }
        RaiseCompleteAll();
        SaveDatas();
    }

    /// <summary>With nothing left uncompleted, the all-complete counter gets one event; the scan of that event raises no more.</summary>
    private void RaiseCompleteAll()
    {
        if (UncompletedList.Count != 0 || _raisingCompleteAll) return;
        _raisingCompleteAll = true;
        try
        {
            TriggerEnter(EAchievementType.CompleteAllAchieve);
        }
        finally
        {
            _raisingCompleteAll = false;
        }
    }

    private void AchieveComplete(int index)
    {
        var info = UncompletedList[index];
        CompletedList.Add(info);
        info.IsCompleted = EAchievementState.Completed;
        ShowCompletedTip(info.Data);
        UncompletedList.RemoveAt(index);
        CheckAchieveCountReward();
        ChangeCanGetRewardCount(1, 0);
    }

    /// <summary>Opens the completion toast and hands it the achievement.</summary>
    public void ShowCompletedTip(AchievementData data)
    {
        UIManager.Instance.ShowGameUI(TipUIName, Array.Empty<object>());
        MessageCenter.Instance.SendNotification(MessageID.ACHIEVE_COMPLETED_TIP, new object[] { data });
    }

    /// <summary>Stores every counter and every achievement's state.</summary>
    public void SaveDatas()
    {
        foreach (var statistic in _achStatisticList) SaveAchievementProgress(statistic);
        foreach (var info in CompletedList) SaveAchievementState(info, info.IsCompleted);
        foreach (var info in UncompletedList) SaveAchievementState(info, EAchievementState.Uncompleted);
    }

    // ================= rewards =================

    /// <summary>
    /// Pays a completed achievement's coins (the coin bar counts up at the next flight) and runs
    /// <paramref name="callback"/>. Only an achievement in state Completed pays, and its paid state is
    /// stored before the coins, so a second press, or a start after a crash, never pays it again.
    /// Returns whether it paid.
    /// </summary>
    public bool GetAchieveReward(AchievementInfo info, Action? callback)
    {
        if (info.IsCompleted != EAchievementState.Completed) return false;
        info.IsCompleted = EAchievementState.GotReward;
        SaveAchievementState(info, EAchievementState.GotReward);
        PlayerData.Instance.ChangeGold(info.Data.RewardGold, true);
        callback?.Invoke();
        ChangeCanGetRewardCount(-1, 0);
        return true;
    }

    /// <summary>
    /// Claims a milestone once enough achievements are completed: raises the items a game may use
    /// (which opens the reward pop-up), stores the claim and tells the achievements screen. A milestone
    /// not reached or already claimed is ignored.
    /// </summary>
    public void GetAchieveCountReward(AchieveRewardData data)
    {
        if (CompletedCount < data.CompletedCount || IsGotAchieveCountReward(data.ID)) return;
        PlayerData.Instance.ChangeCanUseItemCount(data.RewardCount);
        SetGotAchieveCountReward(data.ID);
        ChangeCanGetRewardCount(0, -1);
        GameAnalyticsManager.Instance?.GetReward("AchieveReward", data.ID);
        MessageCenter.Instance.SendNotification(MessageID.UI_ACHIEVE_REFRESH_PROGRESS_AWARD, Array.Empty<object>());
    }

    public bool IsGotAchieveCountReward(uint id)
    {
        if (AchieveCountRewardRecord.TryGetValue(id, out var got)) return got;
        got = Preferences.GetInt(string.Format(CountRewardKey, id), 0) == 1;
        AchieveCountRewardRecord[id] = got;
        return got;
    }

    public void SetGotAchieveCountReward(uint id)
    {
        AchieveCountRewardRecord[id] = true;
        Preferences.SetInt(string.Format(CountRewardKey, id), 1);
    }

    private void CheckAchieveCountReward()
    {
        var reached = 0;
        foreach (var milestone in Milestones)
            if (milestone.CompletedCount <= CompletedCount && !IsGotAchieveCountReward(milestone.ID)) reached++;
        _achievePorgressRewardCount = reached;
    }

    private void ChangeCanGetRewardCount(int completed, int milestones)
    {
        _achieveRewardCount = Math.Max(0, _achieveRewardCount + completed);
        _achievePorgressRewardCount = Math.Max(0, _achievePorgressRewardCount + milestones);
        MessageCenter.Instance.SendNotification(MessageID.ACHIEVE_REWARD_COUNT_NOTIFY, Array.Empty<object>());
    }

    // ================= looks =================

    /// <summary>An achievement icon by sprite name, loaded on first use and kept; null when it cannot be loaded.</summary>
    public Sprite? GetAchievementIcon(string name)
    {
        if (AchievementIcons.TryGetValue(name, out var sprite)) return sprite;
        sprite = ResourceManager.Instance?.LoadSprite(name);
        if (sprite is not null) AchievementIcons[name] = sprite;
        return sprite;
    }

    /// <summary>The tint of an achievement icon by its colour number; any number but 1 to 4 is white.</summary>
    public static Color GetAchieveIconColor(int colorNum) => colorNum switch
    {
        1 => Color.FromBytes(180, 255, 180),
        2 => Color.FromBytes(182, 208, 255),
        3 => Color.FromBytes(211, 187, 255),
        4 => Color.FromBytes(255, 173, 112),
        _ => Color.White,
    };
}
