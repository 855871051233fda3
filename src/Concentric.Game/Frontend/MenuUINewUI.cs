using System.Collections;
using System.Globalization;
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.Tweens;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Services;

namespace Concentric.Game.Frontend;

/// <summary>
/// The home screen: a pager of the three modes, each page replaying a small clear, the selected
/// mode's best score, the coins, and the buttons to every other screen. Choosing a page stores the
/// mode; pressing the page starts a game in it. It follows the rewards over time: the online gift's
/// count-down and its pop-up, the count-down to the next-day gift, the reward buttons' badges, and
/// the opening sequence that offers the day's sign-in by itself.
/// </summary>
public sealed class MenuUINewUI : MenuUINewUIBase
{
    public const string NAME = "MenuUINewUI";

    /// <summary>Seconds of game time from the menu's creation to the showcase's sound, then to the sign-in pop-up.</summary>
    public const float OpeningSoundDelay = 2.1f, OpeningSignDelay = 1.5f;

    private bool isFirstOpen = true;
    private bool firstTimeOpen = true;

    /// <summary>Cleared by the opening sequence; while set, a show does not offer the sign-in pop-up.</summary>
    private bool isFirstOpenSign = true;

    /// <summary>Seconds left until the next-day gift's first day ends; 0 when that day is over.</summary>
    private double nextday_needSeconds;

    private AwardTipAnimator? OnlineGiftBtnAnimator, NextDayGiftAnimator, Img_jiangbeiAnimator, Img_DailyRewardAnimator, ShareBtnAnimator;
    private CanvasGroup? fadeObj;
    private TweenPositionOffset?[]? btnTween;

    private UIButton? Btn_DailyRewardBtn, Btn_RateBtn, Btn_OnlineGiftBtn, Btn_More;
    private Image? Img_DailyReward;
    private Text? text_gifttime, text_AchievementTip;
    private SceneObject? obj_AchievementTip;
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
        if (msgID == MessageID.UPDATE_GAMETIME) UpdateOnlineGiftTime();
        else if (msgID == MessageID.ACHIEVE_REWARD_COUNT_NOTIFY) UpdateAchievementTip();
    }

    /// <summary>The online gift's count-down on its button.</summary>
    public string ShownGiftTime => text_gifttime?.Content ?? "";

    /// <summary>The next-day count-down on its button.</summary>
    public string ShownNextDayTime => Txt_NextDayGiftBtn_Text_NextDayGiftTime?.Content ?? "";

    // ================= creation =================

    public override void OnInitialize()
    {
        base.OnInitialize();
        text_gifttime = Find<Text>("FadeObj/ControlObj/OnlineGiftBtn/Text_GiftTime");
        obj_AchievementTip = Tran_UIRoot!.Find("AchievementBtn/AchievementTip");
        text_AchievementTip = Find<Text>("AchievementBtn/AchievementTip/Text_num");
        Btn_DailyRewardBtn = Find<UIButton>("FadeObj/ControlObj/DailyRewardBtn");
        Img_DailyReward = Find<Image>("FadeObj/ControlObj/DailyRewardBtn");
        Btn_RateBtn = Find<UIButton>("FadeObj/ControlObj/RateBtn");
        Btn_OnlineGiftBtn = Find<UIButton>("FadeObj/ControlObj/OnlineGiftBtn");
        PGV_PageView = Find<UIExtensions_PageView>(PagerPath + "/PageView");
        ClassicShowEliminateEffect = Find<ShowEliminateEffect>(PagesPath + "/Classic/ShowEliminateEffect");
        DoubleShowEliminateEffect = Find<ShowEliminateEffect>(PagesPath + "/Double/ShowEliminateEffect");
        OneRingShowEliminateEffect = Find<ShowEliminateEffect>(PagesPath + "/OneRing/ShowEliminateEffect");
        Btn_More = Find<UIButton>("FadeObj/ControlObj/More");
        OnlineGiftBtnAnimator = Btn_OnlineGiftBtn?.SceneObject.GetComponent<AwardTipAnimator>();
        NextDayGiftAnimator = Btn_NextDayGiftBtn?.SceneObject.GetComponent<AwardTipAnimator>();
        Img_jiangbeiAnimator = Find<AwardTipAnimator>("AchievementBtn/jiangbei");
        Img_DailyRewardAnimator = Img_DailyReward?.SceneObject.GetComponent<AwardTipAnimator>();
        ShareBtnAnimator = Btn_ShareBtn?.SceneObject.GetComponent<AwardTipAnimator>();
        BindingBtnEvent();
        // Once, when the menu is first made: the showcase's sound, then the day's sign-in.
        Main.Instance.StartRoutine(PlayGameSound());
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
        Btn_OnlineGiftBtn?.OnClick.AddListener(BtnEvnt_OnlineGiftBtn);
        Btn_NextDayGiftBtn?.OnClick.AddListener(BtnEvnt_NextDayGift);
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
        PlayerData.eventUpdateRate += UpdateRate;
        PlayerData.eventUpdateNextDayState += PlayerData_UpdateNextDayState;
        PlayerData.eventUpdateShareCount += UpdateShareState;
        UpdateNextDay();
        UpdateShareState();
        // Whether the host offers more games depends on the channel; the desktop host has none.
        Btn_More?.SceneObject.SetActive(ChannelName == "oppo");
    }

    /// <summary>The host's channel name, until the host bridge answers it.</summary>
    private static string ChannelName => "";

    private void Initialize()
    {
        Data.ChangeGoldNumEvent -= UpdateGold;
        Data.ChangeGoldNumEvent += UpdateGold;
        Data.ChangeDailyRewardEvent -= UpdataSign;
        Data.ChangeDailyRewardEvent += UpdataSign;
        PGV_PageView?.InitCom();
        SetCurrentPage();
        SetCurrentGlod();
        UpdataSign();
        UpdateAchievementTip();
        UpdateGold();
        SetHighestScore(GetHigestScoreByGameMode(Data.GameMode));
        UpdateOnlineGiftTime();
        UpdateStoreFreeIcon();
        if (!isFirstOpenSign) InitSignUI();
        Btn_ShareBtn?.SceneObject.SetActive(DovaroSdkTools.instance.ShowState("share"));
    }

    public override void OnClose()
    {
        Data.ChangeGoldNumEvent -= UpdateGold;
        Data.ChangeDailyRewardEvent -= UpdataSign;
        PlayerData.eventUpdateRate -= UpdateRate;
        PlayerData.eventUpdateNextDayState -= PlayerData_UpdateNextDayState;
        PlayerData.eventUpdateShareCount -= UpdateShareState;
        // Both count-downs rest while the menu is closed (its next show starts them again): a hidden
        // count-down would format texts and messages every second of a game for nothing.
        Scheduler.Instance.RemoveTimer(UpdateNextDayTime);
        Scheduler.Instance.RemoveTimer(UpdateGameTime);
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

    /// <summary>The store's free coins are on offer: no wait left and the host has ads.</summary>
    private void UpdateStoreFreeIcon() =>
        Gobj_FreeIcon?.SetActive(GameADManager.Instance.AwardADWaitTime() <= 0 && GameADManager.Instance.IncludeAD());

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

    // ================= online gift =================

    /// <summary>Shows the online gift's count-down, ticking once a second while the gift is not yet due.</summary>
    public void UpdateOnlineGiftTime()
    {
        if (Data.GetNeedOnlineGiftTime() > 0) Scheduler.Instance.AddTimer(1.0f, true, UpdateGameTime);
        UpdateGameTime();
    }

    /// <summary>
    /// Each second of the count-down: the time left on the button, its badge, and the gift pop-up told
    /// its description and whether the gift is due. The timer stops once the gift is due or none is left.
    /// </summary>
    public void UpdateGameTime()
    {
        if (OnlineGiftOffer.ShowCountDown(text_gifttime, OnlineGiftBtnAnimator) <= 0) Scheduler.Instance.RemoveTimer(UpdateGameTime);
    }

    /// <summary>The gift pop-up's description: none left today, the time still to play, or ready.</summary>
    public string GiftDes() => OnlineGiftOffer.GiftDes();

    /// <summary>Opens the gift pop-up on today's next gift; with none left, a toast says so.</summary>
    public void BtnEvnt_OnlineGiftBtn() => OnlineGiftOffer.Open(OpenPackageUIEnum.Home, CallBack_GetOnlineGift, DoubleCallBack_GetOnlineGift);

    public bool CallBack_GetOnlineGift() => Data.GetOnlineGift(1);

    public bool DoubleCallBack_GetOnlineGift() => Data.GetOnlineGift(2);

    // ================= next-day gift =================

    /// <summary>The next-day button while the gift is there, counting down on the day of the first start.</summary>
    public void UpdateNextDay()
    {
        Btn_NextDayGiftBtn?.SceneObject.SetActive(Data.HasNextDayGift());
        nextday_needSeconds = Data.GetNextDayGiftNeedSeconds();
        if (nextday_needSeconds > 0) Scheduler.Instance.AddTimer(1.0f, true, UpdateNextDayTime);
        UpdateNextDayDes();
        PlayBadge(NextDayGiftAnimator, nextday_needSeconds <= 0);
    }

    /// <summary>The hours, minutes and seconds left, or nothing once the gift is due.</summary>
    public void UpdateNextDayDes()
    {
        if (Txt_NextDayGiftBtn_Text_NextDayGiftTime is null) return;
        var s = nextday_needSeconds;
        if (s <= 0)
        {
            Txt_NextDayGiftBtn_Text_NextDayGiftTime.Content = "";
            return;
        }
        var m = (int)(s / 60);
        Txt_NextDayGiftBtn_Text_NextDayGiftTime.Content =
            string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", m / 60, m % 60, (int)(s % 60));
    }

    /// <summary>
    /// Each second of the count-down. The time left is read from the clock each time, so a pause (the
    /// game in the background) does not leave the count-down behind the day.
    /// </summary>
    public void UpdateNextDayTime()
    {
        nextday_needSeconds = Data.GetNextDayGiftNeedSeconds();
        UpdateNextDayDes();
        if (nextday_needSeconds > 0) return;
        Scheduler.Instance.RemoveTimer(UpdateNextDayTime);
        PlayBadge(NextDayGiftAnimator, true);
    }

    /// <summary>The gift was taken (or not): the button follows it.</summary>
    public void PlayerData_UpdateNextDayState()
    {
        Btn_NextDayGiftBtn?.SceneObject.SetActive(Data.HasNextDayGift());
        UpdateNextDay();
        if (!Data.HasNextDayGift()) Scheduler.Instance.RemoveTimer(UpdateNextDayTime);
    }

    public void BtnEvnt_NextDayGift()
    {
        if (!Data.HasNextDayGift())
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(62, EAppLanguage.English));
            return;
        }
        UIManager.Instance.ShowGameUI(NextDayGiftUI.NAME, new object[] { false, OpenPackageUIEnum.Home });
    }

    // ================= badges and the sign-in =================

    /// <summary>The achievement button: rewards waiting, and the share of achievements completed.</summary>
    public void UpdateAchievementTip()
    {
        var achievements = AchieveManager.Instance;
        var k = achievements.CanGetRewardCount;
        obj_AchievementTip?.SetActive(k > 0);
        if (text_AchievementTip is not null) text_AchievementTip.Content = k.ToString(CultureInfo.InvariantCulture);
        var total = achievements.TotalAchieveCount;
        if (Txt_AchievementBtn_AchievementProgress is not null)
            Txt_AchievementBtn_AchievementProgress.Content = string.Format(CultureInfo.CurrentCulture, "{0:P0}",
                total > 0 ? (float)achievements.CompletedCount / total : 0f);
        PlayBadge(Img_jiangbeiAnimator, k > 0);
    }

    /// <summary>The sign-in button: the bright calendar while the day's sign-in can be claimed, else the grey one.</summary>
    public void UpdataSign()
    {
        var can = Data.CanGetSign();
        if (Img_DailyReward is null) return;
        Img_DailyReward.Sprite = ResourceManager.Instance.LoadSprite(can ? "weiqian" : "yiqian");
        PlayBadge(Img_DailyRewardAnimator, can);
        Img_DailyReward.SetNativeSize();
    }

    public void UpdateShareState() => PlayBadge(ShareBtnAnimator, Data.CanGetShareGift());

    /// <summary>Offers the sign-in pop-up by itself while the day's sign-in can be claimed.</summary>
    public void InitSignUI()
    {
        if (Data.CanGetSign()) UIManager.Instance.ShowGameUI(SignUI.NAME, new object[] { true, OpenPackageUIEnum.Home });
    }

    /// <summary>A reward button's badge, when it has one that is active and enabled.</summary>
    private static void PlayBadge(AwardTipAnimator? badge, bool shake)
    {
        if (badge is null || !badge.IsActiveAndEnabled) return;
        badge.Play(shake ? AwardTipAnimator.Shake : AwardTipAnimator.Idle);
    }

    /// <summary>
    /// Once, when the menu is first made: the showcase plays with its sound, then the day's sign-in is
    /// offered. Either step is left out when a game took the menu's place meanwhile; the sign-in is then
    /// offered at the menu's next show.
    /// </summary>
    private IEnumerator PlayGameSound()
    {
        yield return new Concentric.Engine.Timing.WaitSeconds(OpeningSoundDelay);
        if (IsShowingNow)
        {
            SoundManager.Instance.PlayerSound(GlobalConst.SOUND_GAME_MERGERINGS, 1f, 1f);
            PlayShowEliminateEffect();
        }
        yield return new Concentric.Engine.Timing.WaitSeconds(OpeningSignDelay);
        isFirstOpenSign = false;
        if (IsShowingNow) InitSignUI();
    }

    private static bool IsShowingNow => UIManager.Instance.IsTheUIShowing(NAME);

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
