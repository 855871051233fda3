using System.Collections;
using System.Globalization;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Engine.Timing;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Services;

namespace Concentric.Game.Frontend;

/// <summary>
/// The result screen of a finished game: the score beside the mode's best before it, a new best
/// recorded, three statistics with the coins each is worth, the coin total (twice for a rewarded
/// video), the rate-us chance, the next-day gift once per installation, and Home or Replay.
/// The coins and the records are stored the moment the screen shows; the rows and the coin flight
/// that follow only show them, so closing the game during the settlement loses nothing.
/// </summary>
public sealed class GameOverUINewUI : GameOverUINewUIBase
{
    public const string NAME = "GameOverUINewUI";

    /// <summary>Stored once when this screen has opened the next-day gift pop-up; only its presence counts.</summary>
    public const string key_TipNextGift = "key_TipNextGift";

    /// <summary>The rewarded-video scene of the double offer.</summary>
    public const string DoubleVideoScene = "gift";

    /// <summary>The scene name of the result screen in analytics and in its native ad.</summary>
    public const string AnalyticsScene = "GameOver";
    public const string NativeAdScene = "end";

    /// <summary>True while the settlement plays: Home, Replay and the back key wait for it.</summary>
    public static bool isAni = true;

    private GameMode _currentGameMode;
    private SettlementItem? _mergeItem, _maxComboItem, _multilineItem;
    private ResBarCom? _resCom;
    private int _highestScore, _currentScore, _mergeNum, _comboNum, _multilineNum;

    /// <summary>The coin total of this show's settlement.</summary>
    public int TotalGlodNum { get; private set; }

    private Routine? _settlement;
    private AwardTipAnimator? ShareBtnAnimator;

    /// <summary>The native-ad frame between its markers, and the tools row that takes its place without ads.</summary>
    private ResultNativeAdSlot? _nativeAd;

    // Decided at show, before anything moves: what each row counts, is worth and whether it beat its record.
    private int _mergeCoins, _comboCoins, _multilineCoins;
    private bool _mergeIsNew, _comboIsNew, _multilineIsNew;

    /// <summary>Coins paid but not yet landed on the coin bar: the screen's own counter leaves them out.</summary>
    private int _coinsInFlight;
    private bool _settlementFlown;

    /// <summary>The double offer's video was asked for by this show and not yet paid.</summary>
    private bool _doubleAsked;

    private static PlayerData Data => PlayerData.Instance;

    public GameMode CurrentGameMode => _currentGameMode;

    public override List<uint>? NotificationRegister() => new()
    {
        MessageID.UI_RATEUI_OPEN, MessageID.UI_RATEUI_CLOSE, MessageID.UI_GETAWARDUI_CLOSE, MessageID.UI_GETAWARDUI_OPEN,
    };

    /// <summary>The rate-us dialog and the reward pop-up opening or closing over the screen: the ad hides under them and comes back.</summary>
    public override void NotificationHandle(uint msgID, object[] content)
    {
        switch (msgID)
        {
            case MessageID.UI_RATEUI_OPEN:
            case MessageID.UI_GETAWARDUI_OPEN:
            case MessageID.UI_RATEUI_CLOSE:
            case MessageID.UI_GETAWARDUI_CLOSE:
                _nativeAd?.CoversChanged();
                break;
        }
    }

    // ================= creation =================

    public override void OnInitialize()
    {
        base.OnInitialize();
        BindingBtnEvent();
        InitBanlanceCom();
        // Decided once per screen object: the share switch and whether the rate reward is on offer.
        Btn_ShareBtn?.SceneObject.SetActive(DovaroSdkTools.instance.ShowState("share"));
        Btn_RateUsBtn?.SceneObject.SetActive(Data.GetGotoMarket());
        ShareBtnAnimator = Btn_ShareBtn?.SceneObject.GetComponent<AwardTipAnimator>();
        _nativeAd = new ResultNativeAdSlot(NativeAdSlots.Result, UIRoot!);
    }

    private void BindingBtnEvent()
    {
        Btn_HomeBtn?.OnClick.AddListener(BtnEvnt_HomeBtn);
        Btn_ReplayBtn?.OnClick.AddListener(BtnEvnt_ReplayBtn);
        Btn_ShareBtn?.OnClick.AddListener(BtnEvnt_ShareBtn);
        Btn_RateUsBtn?.OnClick.AddListener(BtnEvnt_RateUsBtn);
        Btn_DoubleBtn?.OnClick.AddListener(BtnEvnt_DoubleBtn);
        Btn_NoadBtn?.OnClick.AddListener(BtnEvnt_NoadBtn);
    }

    public void InitBanlanceCom()
    {
        _mergeItem = Gobj_MergeItem?.GetComponent<SettlementItem>();
        _maxComboItem = Gobj_MaxCombo?.GetComponent<SettlementItem>();
        _multilineItem = Gobj_MultiLine?.GetComponent<SettlementItem>();
        _resCom = Gobj_ResBar?.GetComponent<ResBarCom>();
    }

    // ================= show =================

    public override void OnShow(object[] args)
    {
        GameADManager.Instance.HideBannerAd();
        PlayerData.eventUpdateShareCount -= UpdateShareState;
        PlayerData.eventUpdateShareCount += UpdateShareState;
        UpdateShareState();
        TotalGlodNum = 0;
        _doubleAsked = false;
        _settlementFlown = false;
        _coinsInFlight = 0;
        GameADManager.Instance.eventAwardVideoCallBack -= PlayIncentivizedAdCallBack;
        GameADManager.Instance.eventAwardVideoCallBack += PlayIncentivizedAdCallBack;
        isAni = true;
        Data.ChangeGoldNumEvent -= RefreshResCom;
        Data.ChangeGoldNumEvent += RefreshResCom;
        ReadArguments(args);
        Settle();
        PlayOpenUISound();
        SetDefaultValues();
        // The frame (or the tools row in its place), then the ad at once.
        _nativeAd?.OnScreenShow();
        SetHighestScore(_currentScore);
        SetScore(_highestScore, _currentScore);
        SetDes();
        RefreshResCom();
        CloseOrOpenBag(true);
        _settlement = Main.Instance.StartRoutine(SetBalanceInfo(_mergeNum, _comboNum, _multilineNum));
        RateUsManager.Instance.PlayCount++;
        IsOpenRateUs();
        if (Data.HasNextDayGift() && GetTipNextGift())
        {
            UIManager.Instance.ShowGameUI("NextDayGiftUI", new object[] { true, OpenPackageUIEnum.GameOver });
            // Only a pop-up that really opened counts as the one tip of this installation.
            if (UIManager.Instance.IsTheUIShowing("NextDayGiftUI")) SetTipNextGift();
        }
    }

    /// <summary>[score, best before, mode, merges, combo, multi-lines]; with fewer the counts are 0 and the mode stays.</summary>
    private void ReadArguments(object[] args)
    {
        if (args is [int score, int best, var mode, int merges, int combo, int multi, ..] && mode is GameMode or int)
        {
            _currentScore = score;
            _highestScore = best;
            _currentGameMode = mode is GameMode m ? m : (GameMode)(int)mode;
            _mergeNum = merges;
            _comboNum = combo;
            _multilineNum = multi;
            return;
        }
        if (args.Length >= 6) Log.Error($"{NAME}: the result's arguments are not [score, best, mode, merges, combo, multi-lines]");
        _currentScore = _highestScore = _mergeNum = _comboNum = _multilineNum = 0;
    }

    /// <summary>
    /// The game's coins and records, stored now: each row is new when its count beats the record as it
    /// was before this game, the records rise, and the total is paid with the coin bar holding its number
    /// until the coins fly in.
    /// </summary>
    private void Settle()
    {
        _mergeCoins = MergeCoins(_mergeNum);
        _comboCoins = ComboCoins(_comboNum);
        _multilineCoins = MultiLineCoins(_multilineNum);
        TotalGlodNum = _mergeCoins + _comboCoins + _multilineCoins;
        _mergeIsNew = Data.MaxMergeCount < _mergeNum;
        Data.MaxMergeCount = _mergeNum;
        _comboIsNew = Data.MaxCombo < _comboNum;
        Data.MaxCombo = _comboNum;
        _multilineIsNew = Data.MaxMultiLine < _multilineNum;
        Data.MaxMultiLine = _multilineNum;
        _coinsInFlight = TotalGlodNum;
        Data.ChangeGold(TotalGlodNum, true);
    }

    /// <summary>One coin per five rings cleared (single precision, truncated).</summary>
    public static int MergeCoins(int merges) => (int)(merges * 0.2f);

    public static int ComboCoins(int combo) => combo * 5;

    public static int MultiLineCoins(int multiLines) => multiLines * 2;

    /// <summary>The share of players a score beats, in percent.</summary>
    public static int Percent(int score) => score switch
    {
        > 3000 => 99,
        > 2000 => 95,
        > 1000 => 90,
        > 250 => 80,
        > 150 => 50,
        _ => 10,
    };

    public void PlayOpenUISound() => SoundManager.Instance.PlayerSound(GlobalConst.SOUND_GAME_GAMEOVER, 1, 1);

    public void SetDefaultValues()
    {
        _mergeItem?.InitCom();
        _maxComboItem?.InitCom();
        _multilineItem?.InitCom();
        SetDoubleBtnState(false);
        if (Utxt_TotalGlodNum is not null) Utxt_TotalGlodNum.Content = Plus(0);
    }

    /// <summary>Raises the mode's best to the score when it is strictly higher; a time-trial game changes none.</summary>
    public void SetHighestScore(int score)
    {
        switch (_currentGameMode)
        {
            case GameMode.Double:
                if (Data.DoubleMaxScore < score) Data.DoubleMaxScore = score;
                break;
            case GameMode.OneRing:
                if (Data.OneMaxScore < score) Data.OneMaxScore = score;
                break;
            case GameMode.None:
            case GameMode.Classic:
                if (Data.ClassicMaxScore < score) Data.ClassicMaxScore = score;
                break;
        }
    }

    /// <summary>The best before this game (also when this game beat it) and the score.</summary>
    public void SetScore(int highestScore, int score)
    {
        if (Txt_MaxScoreText is not null) Txt_MaxScoreText.Content = highestScore.ToString(CultureInfo.InvariantCulture);
        if (Txt_ScoreText is not null) Txt_ScoreText.Content = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The new-record badge and its show for a score above the old best; the percentage.</summary>
    public void SetDes()
    {
        var record = _currentScore > _highestScore;
        Gobj_newRecord?.SetActive(record);
        if (record) Main.Instance.StartRoutine(PlayHighScoreEffect());
        if (Utxt_Des is not null) Utxt_Des.Content = string.Format(CultureInfo.InvariantCulture, "{0}%", Percent(_currentScore));
    }

    public IEnumerator PlayHighScoreEffect()
    {
        yield return null;
        var effect = ResourceManager.Instance.LoadEffectObj<ISceneTemplate>("eff_newhighscore");
        if (effect is not null && Gobj_newRecord is { IsDestroyed: false } badge) CommonFunction.InstantiateGameObject(effect, badge);
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_EFFECT_BOOM, 1, 1);
        yield return null;
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_GAME_CHEER, 0.6f, 1);
        yield return null;
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_GAME_NEWRECORD, 1, 1);
    }

    /// <summary>
    /// The settlement on show: the rows 0.2, 0.4 and 0.6 s in, the total one frame after the last row,
    /// the coins flying 0.2 s later, the double offer, and 1.5 s after that Home and Replay work.
    /// What it shows was paid and recorded when the screen opened.
    /// </summary>
    public IEnumerator SetBalanceInfo(int mergeNum, int maxcomboNum, int multilineNum)
    {
        yield return new WaitSeconds(0.2f);
        if (_mergeItem is { } merge && merge.SceneObject.ActiveInHierarchy)
            Main.Instance.StartRoutine(merge.SetInfo(mergeNum, _mergeCoins, _mergeIsNew));
        yield return new WaitSeconds(0.2f);
        if (_maxComboItem is { } combo && combo.SceneObject.ActiveInHierarchy)
            Main.Instance.StartRoutine(combo.SetInfo(maxcomboNum, _comboCoins, _comboIsNew));
        yield return new WaitSeconds(0.2f);
        if (_multilineItem is { } multi && multi.SceneObject.ActiveInHierarchy)
            yield return Main.Instance.StartRoutine(multi.SetInfo(multilineNum, _multilineCoins, _multilineIsNew));
        yield return null;
        if (Utxt_TotalGlodNum is not null) Utxt_TotalGlodNum.Content = Plus(TotalGlodNum);
        yield return new WaitSeconds(0.2f);
        _settlementFlown = true;
        FlyCoins(TotalGlodNum);
        var ads = GameADManager.Instance;
        if (ads.IncludeAD() && ads.IncentiveAd() && ads.HasAwardVideoAD(DoubleVideoScene)) SetDoubleBtnState(true);
        yield return new WaitSeconds(1.5f);
        isAni = false;
    }

    /// <summary>Coins already paid fly from the total to the coin bar; the screen's counter takes them when they land.</summary>
    private void FlyCoins(int count)
    {
        if (Gobj_FlyObj is not null && ResBarUI.GoldIconTrans is { } icon)
            HintManager.Instance.ShowFlyGold(count, Gobj_FlyObj, icon, ResBarUI.GoldBarTrans, ResBarUI.GoldText);
        Main.Instance.StartRoutine(LandCoins(count));
    }

    private IEnumerator LandCoins(int count)
    {
        yield return new WaitSeconds(GoldFlyUI._GoldFlyAtt.flyTimer);
        _coinsInFlight = Math.Max(0, _coinsInFlight - count);
        RefreshResCom();
    }

    /// <summary>The screen's coin counter: the balance less the coins still in the air.</summary>
    public void RefreshResCom()
    {
        if (_resCom?.goldItem is { } gold) gold.SetNum(Data.GoldNum - _coinsInFlight);
        else _resCom?.SetGoldNum();
    }

    // ================= double offer =================

    public void SetDoubleBtnState(bool state)
    {
        if (Btn_DoubleBtn is null) return;
        Btn_DoubleBtn.SceneObject.SetActive(state);
        if (state) GameAnalyticsManager.Instance.ShowButtonIncentivizedStatistics(AnalyticsScene);
    }

    public void BtnEvnt_DoubleBtn()
    {
        if (GameADManager.Instance.OfferAwardVideo(DoubleVideoScene, AnalyticsScene)) _doubleAsked = true;
    }

    /// <summary>A watched video: the total is paid again, once, and only for the "gift" video this screen asked for.</summary>
    public void PlayIncentivizedAdCallBack(string state)
    {
        if (state != DoubleVideoScene) return;
        if (!_doubleAsked)
        {
            Log.Warning($"{NAME}: a \"{DoubleVideoScene}\" video this screen did not ask for pays nothing");
            return;
        }
        _doubleAsked = false;
        _coinsInFlight += TotalGlodNum;
        Data.ChangeGold(TotalGlodNum, true);
        if (Gobj_FlyObj is not null) FlyCoins(TotalGlodNum);
        else LandNow(TotalGlodNum);
        SetDoubleBtnState(false);
    }

    private void LandNow(int count)
    {
        _coinsInFlight = Math.Max(0, _coinsInFlight - count);
        RefreshResCom();
    }

    // ================= rate-us and the next-day gift =================

    /// <summary>May make the rate-us prompt due (once per run at most; see <see cref="RateUsManager.CheckRateUs(int,int,int)"/>).</summary>
    public void IsOpenRateUs() => RateUsManager.Instance.CheckRateUs(_multilineNum, _highestScore, _currentScore);

    public void OpenRateUs()
    {
        if (RateUsManager.Instance.isOpenRateUs) RateUsManager.Instance.ShowRateUs();
    }

    /// <summary>True while this installation has not had the next-day tip from here.</summary>
    public bool GetTipNextGift() => !Preferences.HasKey(key_TipNextGift);

    public void SetTipNextGift() => Preferences.SetInt(key_TipNextGift, 1);

    // ================= leaving =================

    public void BtnEvnt_HomeBtn()
    {
        if (isAni) return;
        GoHome();
    }

    public void BtnEvnt_ReplayBtn()
    {
        if (isAni) return;
        ReplayGame();
    }

    public void GoHome() => Leave(MenuState.StateName);

    public void ReplayGame() => Leave(GameState.StateName);

    private void Leave(string state)
    {
        if (PlayScreenOf(_currentGameMode) is { } screen) UIManager.Instance.CloseGameUI(screen, null);
        Data.GameState = GamePlayState.Ready;
        Main.Instance.ChangeState(state);
        UIManager.Instance.DestoryGameUI(NAME);
        OpenRateUs();
    }

    /// <summary>The play screen a result of <paramref name="mode"/> closes: none for a time-trial game.</summary>
    public static string? PlayScreenOf(GameMode mode) => mode switch
    {
        GameMode.None or GameMode.Classic => "GameClassicModeUINewUI",
        GameMode.Double => "GameDoubleModeUINewUI",
        GameMode.OneRing => "GameOneRingModeUINewUI",
        _ => null,
    };

    public void BtnEvnt_ShareBtn() => UIManager.Instance.ShowGameUI("ShareUI", new object[] { false, OpenPackageUIEnum.GameOver });

    public void BtnEvnt_RateUsBtn() => UIManager.Instance.ShowGameUI("EvaluationUI", new object[] { false, OpenPackageUIEnum.GameOver });

    public void BtnEvnt_NoadBtn() => RmoveAds();

    public void RmoveAds()
    {
        RemoveNativeAD(Data.isRemoveBanner);
        if (Data.isRemoveBanner) CloseNativeAd();
    }

    /// <summary>Never called: shares with the share dialog opened by itself.</summary>
    public void Share() => UIManager.Instance.ShowGameUI("ShareUI", new object[] { true, OpenPackageUIEnum.GameOver });

    /// <summary>Never called: shows the no-ads button while ads are not removed.</summary>
    public void InitToolsBtn() => Btn_NoadBtn?.SceneObject.SetActive(!Data.isRemoveBanner);

    /// <summary>Never called; does nothing.</summary>
    public void OpenAds() { }

    public override void OnClose()
    {
        PlayerData.eventUpdateShareCount -= UpdateShareState;
        isAni = false;
        CloseOrOpenBag(false);
        _nativeAd?.OnScreenClose();
        Data.ChangeGoldNumEvent -= RefreshResCom;
        GameADManager.Instance.eventAwardVideoCallBack -= PlayIncentivizedAdCallBack;
        if (_settlement is not null)
        {
            Main.Instance.StopRoutine(_settlement);
            _settlement = null;
            // Stopped before its flight, the coin bar still holds its number for coins that will
            // never fly: it shows the balance at once (a change of nothing, without a count).
            if (!_settlementFlown) MessageCenter.Instance.SendNotification(MessageID.UI_RESBAR_CHANGE_GOLD, new object[] { 0, false });
        }
        GameADManager.Instance.ShowBannerAd("main", true);
    }

    public void CloseOrOpenBag(bool isOpen) => MessageCenter.Instance.SendNotification(MessageID.UI_RESBAR_HIDE_BAG, new object[] { isOpen });

    /// <summary>The share button's badge shakes while today's share reward is there to take.</summary>
    public void UpdateShareState()
    {
        if (ShareBtnAnimator is not { IsActiveAndEnabled: true } animator) return;
        animator.Play(Data.CanGetShareGift() ? AwardTipAnimator.Shake : AwardTipAnimator.Idle);
    }

    // ================= native ad =================

    /// <summary>True hides the frame and moves the tools row up into its place; false shows the frame with the row below it.</summary>
    public void RemoveNativeAD(bool state) => _nativeAd?.RemoveNativeAD(state);

    /// <summary>Shows the host's native ad in the frame when one is ready, else asks for one to be loaded.</summary>
    public void ShowNativeAd() => _nativeAd?.ShowNativeAd();

    public void CloseNativeAd() => _nativeAd?.CloseNativeAd();

    public (int X, int Y, int Width, int Height) GetRectSize() => _nativeAd?.GetRectSize() ?? default;

    private static string Plus(int value) => string.Format(CultureInfo.InvariantCulture, "+{0}", value);

    internal static void ResetStaticsForTests() => isAni = true;
}
