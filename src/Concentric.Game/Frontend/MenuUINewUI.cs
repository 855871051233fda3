using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.Tweens;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Frontend;

/// <summary>
/// The home screen: a pager of the three modes, each page replaying a small clear, the selected
/// mode's best score, the coins, and the buttons to every other screen. Choosing a page stores the
/// mode; pressing the page starts a game in it.
/// </summary>
public sealed class MenuUINewUI : MenuUINewUIBase
{
    public const string NAME = "MenuUINewUI";

    private bool isFirstOpen = true;
    private bool firstTimeOpen = true;
    private CanvasGroup? fadeObj;
    private TweenPositionOffset?[]? btnTween;

    private UIButton? Btn_DailyRewardBtn, Btn_RateBtn, Btn_OnlineGiftBtn, Btn_More;
    private Image? Img_DailyReward;
    private Text? text_gifttime, text_AchievementTip;
    private SceneObject? obj_AchievementTip;
    private AwardTipAnimator? Img_jiangbeiAnimator;
    private UIExtensions_PageView? PGV_PageView;
    private ShowEliminateEffect? ClassicShowEliminateEffect, DoubleShowEliminateEffect, OneRingShowEliminateEffect;

    /// <summary>The page view of the mode pages.</summary>
    public UIExtensions_PageView? PageView => PGV_PageView;

    /// <summary>The showcase of a mode's page, or null.</summary>
    public ShowEliminateEffect? ShowcaseOf(GameMode mode) => mode switch
    {
        GameMode.Classic => ClassicShowEliminateEffect,
        GameMode.Double => DoubleShowEliminateEffect,
        GameMode.OneRing => OneRingShowEliminateEffect,
        _ => null,
    };

    /// <summary>The best score shown.</summary>
    public string ShownBestScore => Txt_RankBtn_MaxScoreTxt?.Content ?? "";

    /// <summary>The mode title shown.</summary>
    public string ShownModeTitle => Txt_GameModeText?.Content ?? "";

    /// <summary>The coin count shown.</summary>
    public string ShownGold => Utxt_GoldNum?.Content ?? "";

    private static PlayerData Data => PlayerData.Instance;

    public override List<uint>? NotificationRegister() => new() { MessageID.ACHIEVE_REWARD_COUNT_NOTIFY, MessageID.UPDATE_GAMETIME };

    public override void NotificationHandle(uint msgID, object[] content)
    {
        // The reward clocks come with their own work; their message lands here too.
        if (msgID == MessageID.ACHIEVE_REWARD_COUNT_NOTIFY) UpdateAchievementTip();
    }

    /// <summary>The achievement button's badge: what can be taken now, and the share of achievements completed.</summary>
    private void UpdateAchievementTip()
    {
        var achievements = AchieveManager.Instance;
        var claimable = achievements.CanGetRewardCount;
        obj_AchievementTip?.SetActive(claimable > 0);
        if (text_AchievementTip is not null) text_AchievementTip.Content = claimable.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var total = achievements.TotalAchieveCount;
        if (Txt_AchievementBtn_AchievementProgress is not null)
            Txt_AchievementBtn_AchievementProgress.Content = ((float)achievements.CompletedCount / Math.Max(1, total)).ToString("P0");
        if (Img_jiangbeiAnimator is { IsActiveAndEnabled: true } animator)
            animator.Play(claimable > 0 ? AwardTipAnimator.Shake : AwardTipAnimator.Idle);
    }

    // ================= creation =================

    public override void OnInitialize()
    {
        base.OnInitialize();
        text_gifttime = Find<Text>("FadeObj/ControlObj/OnlineGiftBtn/Text_GiftTime");
        obj_AchievementTip = Tran_UIRoot!.Find("AchievementBtn/AchievementTip");
        text_AchievementTip = Find<Text>("AchievementBtn/AchievementTip/Text_num");
        Img_jiangbeiAnimator = Find<AwardTipAnimator>("AchievementBtn/jiangbei");
        Btn_DailyRewardBtn = Find<UIButton>("FadeObj/ControlObj/DailyRewardBtn");
        Img_DailyReward = Find<Image>("FadeObj/ControlObj/DailyRewardBtn");
        Btn_RateBtn = Find<UIButton>("FadeObj/ControlObj/RateBtn");
        Btn_OnlineGiftBtn = Find<UIButton>("FadeObj/ControlObj/OnlineGiftBtn");
        PGV_PageView = Find<UIExtensions_PageView>(PagerPath + "/PageView");
        ClassicShowEliminateEffect = Find<ShowEliminateEffect>(PagesPath + "/Classic/ShowEliminateEffect");
        DoubleShowEliminateEffect = Find<ShowEliminateEffect>(PagesPath + "/Double/ShowEliminateEffect");
        OneRingShowEliminateEffect = Find<ShowEliminateEffect>(PagesPath + "/OneRing/ShowEliminateEffect");
        Btn_More = Find<UIButton>("FadeObj/ControlObj/More");
        BindingBtnEvent();
    }

    private void BindingBtnEvent()
    {
        Btn_AchievementBtn?.OnClick.AddListener(BtnEvnt_AchievementBtn);
        Btn_RankBtn?.OnClick.AddListener(BtnEvnt_RankBtn);
        Btn_IncBtn?.OnClick.AddListener(BtnEvnt_IncBtn);
        Btn_DecBtn?.OnClick.AddListener(BtnEvnt_DecBtn);
        Btn_Classic?.OnClick.AddListener(BtnEvnt_Classic);
        Btn_Double?.OnClick.AddListener(BtnEvnt_Double);
        Btn_OneRing?.OnClick.AddListener(BtnEvnt_OneRing);
        Btn_StoreBtn?.OnClick.AddListener(BtnEvnt_StoreBtn);
        Btn_Settings?.OnClick.AddListener(BtnEvnt_Settings);
        Btn_OpenStoreBtn?.OnClick.AddListener(BtnEvnt_OpenStoreBtn);
        Btn_DailyRewardBtn?.OnClick.AddListener(BtnEvnt_DailyRewardBtn);
        Btn_RateBtn?.OnClick.AddListener(BtnEvnt_RateBtn);
        Btn_Bag?.OnClick.AddListener(BtnEvnt_Bag);
        Btn_ShareBtn?.OnClick.AddListener(BtnEvnt_ShareBtn);
        Btn_More?.OnClick.AddListener(BtnEvnt_More);
        if (PGV_PageView is not null)
        {
            PGV_PageView.OnPageChange = OnPageChanged;
            PGV_PageView.OnDrag = OnPageChangeIng;
            PGV_PageView.OnDragEnd = OnDragEnd;
        }
    }

    // ================= show and close =================

    public override void DoShowAnimation()
    {
        if (firstTimeOpen)
        {
            // The first show is the layout's own start.
            firstTimeOpen = false;
            return;
        }
        var group = fadeObj ??= Tran_UIRoot?.Find("FadeObj")?.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            Tweens.Kill(group);
            group.Alpha = 0;
            Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.3f).SetDelay(0.1f).SetTarget(group);
        }
        if (btnTween is null) return;
        foreach (var tween in btnTween) tween?.ResetToPlay();
    }

    public override void OnShow(object[] args)
    {
        UpdateRate();
        Initialize();
        // Whether the host offers more games depends on the channel; the desktop host has none.
        Btn_More?.SceneObject.SetActive(ChannelName == "oppo");
    }

    /// <summary>The host's channel name, until the host bridge answers it.</summary>
    private static string ChannelName => "";

    private void Initialize()
    {
        Data.ChangeGoldNumEvent -= UpdateGold;
        Data.ChangeGoldNumEvent += UpdateGold;
        PGV_PageView?.InitCom();
        SetCurrentPage();
        SetCurrentGlod();
        UpdateAchievementTip();
        UpdateGold();
        SetHighestScore(GetHigestScoreByGameMode(Data.GameMode));
        UpdateStoreFreeIcon();
    }

    public override void OnClose()
    {
        Data.ChangeGoldNumEvent -= UpdateGold;
    }

    public override void DoCloseAnimation(Action done)
    {
        if (btnTween is null)
        {
            fadeObj ??= Tran_UIRoot?.Find("FadeObj")?.GetComponent<CanvasGroup>();
            btnTween = new[]
            {
                Tran_UIRoot?.Find("AchievementBtn")?.GetComponent<TweenPositionOffset>(),
                Tran_UIRoot?.Find("RankBtn")?.GetComponent<TweenPositionOffset>(),
            };
            foreach (var tween in btnTween)
                if (tween is not null) tween.Delay = 0;
        }
        foreach (var tween in btnTween) tween?.PlayInverse();
        var group = fadeObj;
        if (group is null)
        {
            base.DoCloseAnimation(done);
            return;
        }
        Tweens.Kill(group);
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.3f).SetTarget(group).OnComplete(() => base.DoCloseAnimation(done));
    }

    // ================= pager =================

    /// <summary>The page of a stored mode: one-ring 0, classic 1, double 2; any other mode the one-ring page.</summary>
    public static int GetPageIndexByGameMode(GameMode mode) => mode switch
    {
        GameMode.Classic => 1,
        GameMode.Double => 2,
        _ => 0,
    };

    /// <summary>The mode of a page; any index outside the three pages is one-ring.</summary>
    public static GameMode GetGameModeByPageIndex(int page) => page switch
    {
        1 => GameMode.Classic,
        2 => GameMode.Double,
        _ => GameMode.OneRing,
    };

    private void SetCurrentPage() => PGV_PageView?.GoToPageBySmooting(GetPageIndexByGameMode(Data.GameMode));

    private void OnPageChanged(int page)
    {
        Data.GameMode = GetGameModeByPageIndex(page);
        SetGameModleInfo();
    }

    private void SetGameModleInfo()
    {
        SetIncAndDecBtnState();
        SetCurrentPageHander();
        SetHighestScore(GetHigestScoreByGameMode(Data.GameMode));
    }

    private void SetIncAndDecBtnState()
    {
        if (Btn_IncBtn is not null) Btn_IncBtn.Interactable = Data.GameMode != GameMode.OneRing;
        if (Btn_DecBtn is not null) Btn_DecBtn.Interactable = Data.GameMode != GameMode.Double;
    }

    private void SetCurrentPageHander()
    {
        var (marker, textId, frame) = Data.GameMode switch
        {
            GameMode.OneRing => (new Vector2(-50, 0), 16u, GlobalConst.UI_MENUUI_GAMEMODEFG_ONERING),
            GameMode.Classic => (new Vector2(0, 0), 14u, GlobalConst.UI_MENUUI_GAMEMODEFG_CLASSIC),
            GameMode.Double => (new Vector2(50, 0), 15u, GlobalConst.UI_MENUUI_GAMEMODEFG_DOUBLE),
            _ => (Vector2.Zero, 0u, ""),
        };
        if (textId == 0) return;
        if (Img_PageHanderFG is not null) Img_PageHanderFG.Placement.AnchoredPosition = marker;
        if (Txt_GameModeText is not null) Txt_GameModeText.Content = CommonFunction.GetConstString(textId);
        SetGameModeFG(frame);
    }

    private void SetGameModeFG(string spriteName)
    {
        var sprite = ResourceManager.Instance.LoadSprite(spriteName);
        foreach (var image in new[] { Img_GameModeFG, Img_GameModeFG1, Img_GameModeFG2 })
        {
            if (image is null) continue;
            image.Sprite = sprite;
            image.SetNativeSize();
        }
    }

    /// <summary>The best score of a mode; the time trial keeps none here.</summary>
    public static int GetHigestScoreByGameMode(GameMode mode) => mode switch
    {
        GameMode.Classic => Data.ClassicMaxScore,
        GameMode.Double => Data.DoubleMaxScore,
        GameMode.Time => 0,
        _ => Data.OneMaxScore,
    };

    private void SetHighestScore(int score)
    {
        if (Txt_RankBtn_MaxScoreTxt is not null) Txt_RankBtn_MaxScoreTxt.Content = score.ToString();
    }

    private void OnPageChangeIng()
    {
        Gobj_GameModeFGObj?.SetActive(false);
        SetEliminateEffectState();
    }

    private void SetEliminateEffectState()
    {
        foreach (var showcase in new[] { ClassicShowEliminateEffect, DoubleShowEliminateEffect, OneRingShowEliminateEffect })
            showcase?.SceneObject.SetActive(false);
    }

    private void OnDragEnd()
    {
        Gobj_GameModeFGObj?.SetActive(true);
        if (isFirstOpen)
        {
            isFirstOpen = false;
            return;
        }
        PlayShowEliminateEffect();
    }

    private void PlayShowEliminateEffect()
    {
        var showcase = ShowcaseOf(Data.GameMode);
        if (showcase is null) return;
        if (showcase.SceneObject.ActiveSelf) showcase.StartAni();
        else showcase.SceneObject.SetActive(true);
    }

    // ================= coins, rate, store badge =================

    private void SetCurrentGlod() => UpdateGold();

    private void UpdateGold()
    {
        if (Utxt_GoldNum is not null) Utxt_GoldNum.Content = Data.GoldNum.ToString();
    }

    private void UpdateRate() => Btn_RateBtn?.SceneObject.SetActive(Data.GetGotoMarket());

    private void UpdateStoreFreeIcon() =>
        // The reward-ad wait and the ad switch come with the ad service; until then no free video is offered.
        Gobj_FreeIcon?.SetActive(false);

    // ================= buttons =================

    public void BtnEvnt_AchievementBtn() => OpenFullScreen("AchievementUI", Array.Empty<object>());

    public void BtnEvnt_RankBtn() { }

    public void BtnEvnt_IncBtn()
    {
        if (PGV_PageView is not null) PGV_PageView.GoToPageBySmooting(PGV_PageView.CurrentPage - 1);
    }

    public void BtnEvnt_DecBtn()
    {
        if (PGV_PageView is not null) PGV_PageView.GoToPageBySmooting(PGV_PageView.CurrentPage + 1);
    }

    public void BtnEvnt_Classic() => StartGame();
    public void BtnEvnt_Double() => StartGame();
    public void BtnEvnt_OneRing() => StartGame();

    /// <summary>Starts a game in the mode the pager stored last.</summary>
    private static void StartGame() => Main.Instance.ChangeState(GameState.StateName);

    public void BtnEvnt_StoreBtn() => OpenFullScreen("StoreUI", new object[] { StoreType.ITEM });

    public void BtnEvnt_Settings() => OpenFullScreen("SettingUI", Array.Empty<object>());

    public void BtnEvnt_OpenStoreBtn() => OpenFullScreen("StoreUI", new object[] { StoreType.GOLD });

    public void BtnEvnt_DailyRewardBtn() => UIManager.Instance.ShowGameUI("SignUI", new object[] { false, OpenPackageUIEnum.Home });

    public void BtnEvnt_RateBtn() => UIManager.Instance.ShowGameUI("EvaluationUI", new object[] { false, OpenPackageUIEnum.Home });

    public void BtnEvnt_Bag() => UIManager.Instance.ShowGameUI("BagUI", Array.Empty<object>());

    public void BtnEvnt_ShareBtn() => UIManager.Instance.ShowGameUI("ShareUI", new object[] { false, OpenPackageUIEnum.Home });

    /// <summary>The host's more-games page; the button shows only on the one channel that has it.</summary>
    public void BtnEvnt_More() { }

    /// <summary>
    /// The full screens take the menu's place: the menu closes, then the screen opens. A screen that
    /// the game does not have yet leaves the menu open (the screen manager logs the missing name).
    /// </summary>
    private void OpenFullScreen(string name, object[] args)
    {
        if (new UIManager_GetUIClass().Knows(name)) UIManager.Instance.CloseGameUI(NAME, null);
        UIManager.Instance.ShowGameUI(name, args);
    }
}
