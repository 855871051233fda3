using System.Globalization;
using System.Numerics;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Data.Achievement;
using Concentric.Game.Services;

namespace Concentric.Game.Economy;

/// <summary>
/// The achievements: a list of every achievement (or only those not yet reached) with its progress and
/// the button that takes its coins, and above it the bar of completed achievements whose milestones
/// each add items a game may use. The menu opens it in its place; closing it brings the menu back.
/// </summary>
public sealed class AchievementUI : AchievementUIBase
{
    public const string NAME = "AchievementUI";

    /// <summary>The format of the progress tip and of a row's progress: done / needed.</summary>
    public const string ProgressFormat = "{0}/{1}";

    /// <summary>Seconds the bar takes to fill up to the completed count at each opening.</summary>
    public const float LightUpSeconds = 2.0f;

    /// <summary>The markers spread over the bar's 450 units, from −225 to 225.</summary>
    public const int BarWidth = 450;

    /// <summary>The close button's sound.</summary>
    public const string CloseSound = "Close_UI";

    /// <summary>Below this scroll position (1 is the top) the button back to the top shows.</summary>
    public const float ToTopShownBelow = 0.9f;

    private float _scrollValue = 1f;

    /// <summary>The list on show: one of the achievement manager's own lists, sorted in place.</summary>
    public List<AchievementInfo> AchieveList { get; private set; } = new();

    /// <summary>The milestone markers, in the order of the milestone table.</summary>
    public List<AchUI_RewardItem> RewardItemList { get; } = new();

    /// <summary>The completed count as the light-up shows it now.</summary>
    public float animCompletedCount { get; private set; }

    private ValueTween<float>? lightUpTweener;

    /// <summary>The placement of the list, which gives the ad its room.</summary>
    public Placement? Rtrans_ScrollView { get; private set; }

    private NativeAdSlot? _nativeAd;

    /// <summary>The native-ad slot below the list.</summary>
    public NativeAdSlot? NativeAd => _nativeAd;

    /// <summary>Whether this screen's ad shows now.</summary>
    public bool nativeState => _nativeAd?.nativeState ?? false;

    private static AchieveManager Manager => AchieveManager.Instance;

    public override List<uint>? NotificationRegister() => new()
    {
        MessageID.UI_ACHIEVE_REFRESH_PROGRESS_AWARD, MessageID.UI_GETAWARDUI_OPEN, MessageID.UI_GETAWARDUI_CLOSE,
    };

    public override void NotificationHandle(uint msgID, object[] content)
    {
        switch (msgID)
        {
            case MessageID.UI_ACHIEVE_REFRESH_PROGRESS_AWARD:
                RefreshRewardItem();
                break;
            case MessageID.UI_GETAWARDUI_OPEN:
            case MessageID.UI_GETAWARDUI_CLOSE:
                // The ad hides while the reward pop-up shows and comes back when the last cover closed.
                _nativeAd?.CoversChanged();
                break;
        }
    }

    // ================= creation =================

    public override void OnInitialize()
    {
        base.OnInitialize();
        BindingBtnEvent();
        InitRewardItem();
        Rtrans_ScrollView = Gobj_ScrollView?.Placement;
        _nativeAd = new NativeAdSlot(NativeAdSlots.Achievement, UIRoot!);
    }

    private void BindingBtnEvent()
    {
        Btn_Close?.OnClick.AddListener(BtnEvnt_Close);
        Btn_Close?.SetBtnSound(CloseSound, true);
        Tog_Toggle?.OnValueChanged.AddListener(ToggleChage);
        // The toggle clicks as the screen's buttons do.
        Tog_Toggle?.OnValueChanged.AddListener(_ => SoundManager.Instance?.PlayerSound(UIButton.DEFAULT_BTN_SOUND, 1, 1));
        Btn_ToTop?.OnClick.AddListener(BtnEvnt_ToTop);
        Scrb_ScrollbarVertical?.OnValueChanged.AddListener(ScrollbarVerticalValue);
    }

    /// <summary>
    /// One marker per milestone, the first being the layout's own and the others its copies, each at
    /// its share of the bar; then every marker's background goes behind every marker.
    /// </summary>
    private void InitRewardItem()
    {
        var template = Find<AchUI_RewardItem>(RewardItemTemplatePath);
        if (template is null || Gobj_ProgressReward is null)
        {
            Log.Error($"{NAME}: no milestone marker at {RewardItemTemplatePath}");
            return;
        }
        RewardItemList.Add(template);
        var total = Manager.TotalAchieveCount;
        var milestones = ConfigManager.Instance.AchieveRewardData?.GetDataList() ?? new List<AchieveRewardData>();
        for (var i = 0; i < milestones.Count; i++)
        {
            if (i >= RewardItemList.Count)
            {
                var copy = SceneCloner.Clone(template.SceneObject, Gobj_ProgressReward);
                RewardItemList.Add(copy.GetComponent<AchUI_RewardItem>()!);
            }
            var marker = RewardItemList[i];
            marker.InitItem(milestones[i]);
            marker.Placement.LocalPosition = new Vector2(MarkerX(milestones[i].CompletedCount, total), 0);
        }
        foreach (var marker in RewardItemList) marker.SetBG();
    }

    /// <summary>
    /// A milestone marker's place along the bar: its share of the achievements, in whole units (the
    /// division truncates before the bar's half width is taken off).
    /// </summary>
    public static int MarkerX(int completedCount, int totalCount) => completedCount * BarWidth / totalCount - BarWidth / 2;

    // ================= show and close =================

    public override void OnShow(object[] args)
    {
        ToggleChage(Tog_Toggle?.IsOn ?? false);
        LightUpProgressAnim();
        UpdateGold();
        _nativeAd?.OnScreenShow();
    }

    public override void OnClose()
    {
        lightUpTweener?.Kill();
        lightUpTweener = null;
        _nativeAd?.OnScreenClose();
    }

    /// <summary>The screen's own coin number, written at each opening; claims move the coin bar above it.</summary>
    private void UpdateGold()
    {
        if (Txt_GoldNum is not null) Txt_GoldNum.Content = PlayerData.Instance.GoldNum.ToString(CultureInfo.InvariantCulture);
    }

    // ================= the list =================

    /// <summary>On: only the achievements not yet reached; off: all of them. Either way from the top.</summary>
    public void ToggleChage(bool state)
    {
        if (state) ShowUncompletedList();
        else ShowAllList();
        BtnEvnt_ToTop();
    }

    public void ShowUncompletedList() => ShowList(Manager.UncompletedList);

    public void ShowAllList() => ShowList(Manager.AchieveList);

    /// <summary>Shows one of the manager's lists, sorted in place: those whose coins can be taken first, then by id.</summary>
    private void ShowList(List<AchievementInfo> list)
    {
        AchieveList = list;
        list.Sort(AchievementTool.SortAchievement);
        if (UIDynamic_Content is null) return;
        UIDynamic_Content.UpdateItem = UpdateLevelItem;
        UIDynamic_Content.Init(list.Count);
    }

    private void UpdateLevelItem(SceneObject row, int index) => row.GetComponent<AchievementItem>()?.InitItem(this, AchieveList[index]);

    public void BtnEvnt_ToTop()
    {
        if (Scrb_ScrollbarVertical is not null) Scrb_ScrollbarVertical.Value = 1;
    }

    /// <summary>The list moved: one tick later the button back to the top shows unless the list is near its top.</summary>
    public void ScrollbarVerticalValue(float value)
    {
        _scrollValue = value;
        Scheduler.Instance.AddFrame(1, false, UpdateToTop);
    }

    private void UpdateToTop() => Btn_ToTop?.SceneObject.SetActive(_scrollValue < ToTopShownBelow);

    // ================= the milestone bar =================

    /// <summary>The bar fills from 0 to the completed count in two seconds, lighting each milestone as it passes.</summary>
    public void LightUpProgressAnim()
    {
        var completed = Manager.CompletedCount;
        var total = Manager.TotalAchieveCount;
        SetProgressTip(completed, total);
        animCompletedCount = 0;
        if (Sld_AchieveProgress is not null) Sld_AchieveProgress.Value = 0;
        lightUpTweener?.Kill();
        lightUpTweener = Tweens.To(() => animCompletedCount, v => animCompletedCount = v, completed, LightUpSeconds)
            .OnUpdate(() =>
            {
                var v = animCompletedCount;
                foreach (var marker in RewardItemList)
                    if (marker.Data is { } data && data.CompletedCount <= v) marker.Refresh();
                if (Sld_AchieveProgress is not null) Sld_AchieveProgress.Value = v / total;
            });
    }

    /// <summary>After a milestone is claimed: every marker shows its state, the bar stands at the completed count.</summary>
    public void RefreshRewardItem()
    {
        foreach (var marker in RewardItemList) marker.Refresh();
        var completed = Manager.CompletedCount;
        var total = Manager.TotalAchieveCount;
        if (Sld_AchieveProgress is not null) Sld_AchieveProgress.Value = (float)completed / total;
        SetProgressTip(completed, total);
    }

    private void SetProgressTip(int completed, int total)
    {
        if (Txt_ProgressTip is not null) Txt_ProgressTip.Content = string.Format(CultureInfo.InvariantCulture, ProgressFormat, completed, total);
    }

    // ================= rewards =================

    /// <summary>Coins fly from <paramref name="from"/> to the coin bar.</summary>
    public void ShowGoldAnimaion(int count, SceneObject from)
    {
        if (ResBarUI.GoldIconTrans is not { } icon)
        {
            Log.Warning($"{NAME}: the coin bar has not opened; no coins fly");
            return;
        }
        HintManager.Instance.ShowFlyGold(count, from, icon, ResBarUI.GoldBarTrans, ResBarUI.GoldText);
    }

    public void BtnEvnt_Close()
    {
        UIManager.Instance.CloseGameUI(NAME, null);
        UIManager.Instance.ShowGameUI(Frontend.MenuUINewUI.NAME, Array.Empty<object>());
    }
}
