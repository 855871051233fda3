using System.Globalization;
using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Data.Achievement;
using Concentric.Game.Services;

namespace Concentric.Game.Economy;

/// <summary>
/// One row of the achievements list: the icon with its level badge, the description, and by the
/// achievement's state its progress and lock, the button that takes its coins, or the completed mark.
/// The list reuses rows for other achievements as it scrolls.
/// </summary>
public sealed class AchievementItem : Component
{
    /// <summary>Every path the row looks up under itself, for the layout check.</summary>
    public static readonly string[] RowPaths =
    {
        "Icon", "BG", "IconLv", "Desc", "GetReward", "GetReward/RewardNum", "Uncompleted", "Completed",
        "Uncompleted/Lock", "Uncompleted/Progress", "GoldPos",
    };

    private Image? Img_Icon, Img_BG, Img_IconLv, Img_Completed, Img_Lock;
    private Text? Txt_Desc, Txt_GetReward_RewardNum, Txt_Progress;
    private UIButton? Btn_GetReward;
    private SceneObject? Gobj_Uncompleted, goldpos;
    private Sprite? _layoutBg;
    private bool _bound;
    private ValueTween<Vector2>? _btnTweener;

    /// <summary>The achievement shown.</summary>
    public AchievementInfo? Info { get; private set; }

    private AchievementUI? _ui;

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        Img_Icon = Find<Image>("Icon");
        Img_BG = Find<Image>("BG");
        Img_IconLv = Find<Image>("IconLv");
        Txt_Desc = Find<Text>("Desc");
        Btn_GetReward = Find<UIButton>("GetReward");
        Txt_GetReward_RewardNum = Find<Text>("GetReward/RewardNum");
        Gobj_Uncompleted = SceneObject.Find("Uncompleted");
        Img_Completed = Find<Image>("Completed");
        Img_Lock = Find<Image>("Uncompleted/Lock");
        Txt_Progress = Find<Text>("Uncompleted/Progress");
        goldpos = SceneObject.Find("GoldPos");
        _layoutBg = Img_BG?.Sprite;
        Btn_GetReward?.OnClick.AddListener(Click);
    }

    private T? Find<T>(string path) where T : class => SceneObject.Find(path)?.GetComponent<T>();

    /// <summary>Shows <paramref name="info"/>; a row that showed another achievement drops its pending refresh and shrink.</summary>
    public void InitItem(AchievementUI ui, AchievementInfo info)
    {
        Bind();
        Info = info;
        _ui = ui;
        Scheduler.Instance.RemoveTimer(RefreshState);
        if (_btnTweener is not null)
        {
            _btnTweener.Kill();
            if (Btn_GetReward is not null) Btn_GetReward.Placement.LocalScale = Vector2.One;
        }
        var data = info.Data;
        // A row used before for an achievement with its own background gets the layout's back.
        if (Img_BG is not null) Img_BG.Sprite = data.BGID != 0 ? Manager.GetAchievementIcon("AchieveBg_" + data.BGID) : _layoutBg;
        if (Img_Icon is not null)
        {
            Img_Icon.Sprite = Manager.GetAchievementIcon(data.Icon);
            Img_Icon.Color = AchieveManager.GetAchieveIconColor(data.IconColor);
            Img_Icon.SetNativeSize();
        }
        if (Img_IconLv is not null)
        {
            Img_IconLv.Enabled = data.Level != 0;
            if (data.Level != 0) Img_IconLv.Sprite = Manager.GetAchievementIcon("CJLV_" + data.Level);
        }
        if (Txt_Desc is not null) Txt_Desc.Content = Description(data);
        RefreshState();
    }

    private static AchieveManager Manager => AchieveManager.Instance;

    private static string Description(Core.Config.AchievementData data) => CommonFunction.CurrentLanguage switch
    {
        EAppLanguage.DE => data.Desc_DE,
        EAppLanguage.English => data.Desc_EN,
        _ => data.Desc_CN,
    };

    /// <summary>Shows the progress and lock, the button that takes the coins, or the completed mark.</summary>
    public void RefreshState()
    {
        if (Info is null) return;
        var state = Info.IsCompleted;
        Gobj_Uncompleted?.SetActive(state == EAchievementState.Uncompleted);
        if (Img_Completed is not null) Img_Completed.Enabled = state == EAchievementState.GotReward;
        Btn_GetReward?.SceneObject.SetActive(state == EAchievementState.Completed);
        var target = Info.Data.Param;
        switch (state)
        {
            case EAchievementState.Completed:
                if (Txt_GetReward_RewardNum is not null) Txt_GetReward_RewardNum.Content = Info.Data.RewardGold.ToString(CultureInfo.InvariantCulture);
                break;
            case EAchievementState.Uncompleted:
                var shown = Math.Min(Info.Progress, target);
                if (Img_Lock is not null) Img_Lock.FillAmount = 1f - (float)shown / target;
                if (Txt_Progress is not null)
                    Txt_Progress.Content = string.Format(CultureInfo.InvariantCulture, AchievementUI.ProgressFormat, shown, target);
                break;
        }
    }

    /// <summary>Takes the coins of a completed achievement: they fly to the coin bar while the button shrinks away.</summary>
    public void Click()
    {
        if (Info is not { IsCompleted: EAchievementState.Completed } info) return;
        var gold = info.Data.RewardGold;
        if (!Manager.GetAchieveReward(info, () => DelayRefreshState(gold))) return;
        if (goldpos is not null) _ui?.ShowGoldAnimaion(gold, goldpos);
        GameAnalyticsManager.Instance?.GetReward("Achieve", info.Data.ID);
    }

    private void DelayRefreshState(int gold)
    {
        var seconds = GoldFlyUI.GetAnimationTimeForGoldCount(gold);
        if (Btn_GetReward is { } button)
        {
            var p = button.Placement;
            _btnTweener = Scene.Tweens.To(() => p.LocalScale, s => p.LocalScale = s, Vector2.Zero, seconds).SetEase(Ease.InBack).SetTarget(button.SceneObject);
        }
        Scheduler.Instance.AddTimer(seconds, false, RefreshState);
    }

    protected override void OnDestroy() => Scheduler.Instance.RemoveTimer(RefreshState);
}
