using System.Globalization;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Frontend;

/// <summary>
/// The revive dialog: when no piece fits, it offers one more life, by a rewarded video or by revive
/// items whose price grows with the score and the revives used, and counts down five seconds of game
/// time. The count-down stands still while a store is open over it. A revive runs the play screen's
/// revive action, giving up or running out of time its game-over action; at most one of them runs
/// per opening, and the dialog closes after it.
/// </summary>
public sealed class MessageBoxUI : MessageBoxUIBase
{
    public const string NAME = "MessageBoxUI";

    /// <summary>Seconds the player has to decide.</summary>
    public const float MAXCOUNTDOWNTIME = 5f;

    /// <summary>The ad scene of the revive video, and its name in the rewarded-button analytics.</summary>
    public const string VideoScene = "relive";
    public const string VideoStatisticsScene = "Relive";

    /// <summary>Text ids of the hint lines.</summary>
    public const uint TextItemsShort = 35, TextLastRevive = 36, TextItemsHeld = 37, TextRevivesLeft = 38;

    public Action? Confirm;
    public Action? Cancel;
    public float CountDownTime = MAXCOUNTDOWNTIME;

    private int _maxScore;
    private int _currentScore;
    private int _reviveCount;
    private int _currentNeedItemCount;
    private bool isAds = true;

    // Once an action ran in this opening, nothing else may: a second press, the count-down's end or a
    // late video answer does nothing.
    private bool _decided;

    // A "relive" video asked for by this opening and not yet answered. Only its success revives, so a
    // late or repeated answer to an earlier request does nothing; and the count-down waits for it, since
    // the answer comes a frame after the game resumes and must not find the game already over.
    private bool _videoRequested;

    private Image? Img_Mask;
    private float _maskAlpha;

    /// <summary>Whether the dialog offers the video (true) or the revive items (false) in this opening.</summary>
    public bool IsAds => isAds;

    /// <summary>The revive items this revive costs.</summary>
    public int NeedItemCount => _currentNeedItemCount;

    /// <summary>A video of this opening is on its way.</summary>
    public bool IsVideoPending => _videoRequested;

    private static PlayerData Data => PlayerData.Instance;

    // ================= life cycle =================

    public override void OnInitialize()
    {
        base.OnInitialize();
        Img_Mask = Find<Image>("Mask");
        _maskAlpha = Img_Mask?.Color.A ?? 0;
        Btn_PlayAdsBtn?.OnClick.AddListener(BtnEvnt_PlayAdsBtn);
        Btn_NextBtn?.OnClick.AddListener(BtnEvnt_NextBtn);
        Btn_NextBtn1?.OnClick.AddListener(BtnEvnt_NextBtn1);
        Btn_VideoBtn?.OnClick.AddListener(BtnEvnt_WatchAd);
    }

    public override void DoShowAnimation() => DialogPop.In(Gobj_Root, Img_Mask, _maskAlpha);

    public override void DoCloseAnimation(Action done) => DialogPop.Out(Gobj_Root, done, Img_Mask);

    public override void OnShow(object[] args)
    {
        base.OnShow(args);
        Subscribe(false);
        Subscribe(true);
        if (args.Length < 5) Log.Error($"{NAME} opened with {args.Length} arguments instead of five");
        SetData(ActionAt(args, 0), ActionAt(args, 1), IntAt(args, 2), IntAt(args, 3), IntAt(args, 4));
        Scheduler.Instance.RemoveUpdator(OnUpdate);
        Scheduler.Instance.AddUpdator(OnUpdate);
    }

    public override void OnClose()
    {
        base.OnClose();
        Subscribe(false);
        Scheduler.Instance.RemoveUpdator(OnUpdate);
    }

    private void Subscribe(bool on)
    {
        if (on)
        {
            Data.ChangeReviveNumEvent += UpdateReviveItemCount;
            GameADManager.Instance.eventAwardVideoCallBack += WatchAD;
            GameADManager.eventAwardVideoFailed += VideoFailed;
        }
        else
        {
            Data.ChangeReviveNumEvent -= UpdateReviveItemCount;
            GameADManager.Instance.eventAwardVideoCallBack -= WatchAD;
            GameADManager.eventAwardVideoFailed -= VideoFailed;
        }
    }

    // An argument that is not an action counts as none; a missing number as 0.
    private static Action? ActionAt(object[] args, int i) => i < args.Length ? args[i] as Action : null;
    private static int IntAt(object[] args, int i) => i < args.Length && args[i] is int v ? v : 0;

    // ================= what it shows =================

    public void SetData(Action? confirm, Action? cancel, int maxScore, int currentScore, int reviveCount)
    {
        Confirm = confirm;
        Cancel = cancel;
        _reviveCount = reviveCount;
        _currentScore = currentScore;
        _decided = false;
        _videoRequested = false;
        CountDownTime = MAXCOUNTDOWNTIME;
        if (Img_CountDown is not null) Img_CountDown.FillAmount = 1;
        _maxScore = maxScore;
        _currentNeedItemCount = CommonFunction.GetReviveItmeNeedNum(_reviveCount + 1, _currentScore);
        AdOrItem(_reviveCount);
        PlayOpenUISound();
        SetScoreInfo(_maxScore, _currentScore);
        SetNewRecord();
        SetCountDownTxt();
    }

    /// <summary>Video mode while a revive video can be offered and watched now; otherwise the revive items. Chosen once per opening.</summary>
    public void AdOrItem(int count)
    {
        var ads = GameADManager.Instance;
        isAds = count <= 2 && ads.IncludeAD() && ads.IncentiveAd() && ads.HasAwardVideoAD(VideoScene);
        Txt_HintTxt1?.SceneObject.SetActive(!isAds);
        Txt_HintTxt2?.SceneObject.SetActive(!isAds);
        Btn_NextBtn?.SceneObject.SetActive(!isAds);
        Btn_VideoBtn?.SceneObject.SetActive(isAds);
        if (isAds) GameAnalyticsManager.Instance.ShowButtonIncentivizedStatistics(VideoStatisticsScene);
    }

    public void SetScoreInfo(int maxScore, int currentScore)
    {
        if (Utxt_ConsumeItemCount is not null) Utxt_ConsumeItemCount.Content = Decimal(_currentNeedItemCount);
        if (Txt_HighScoreNum is not null) Txt_HighScoreNum.Content = Decimal(maxScore);
        if (Txt_CurrentScoreNum is not null) Txt_CurrentScoreNum.Content = Decimal(currentScore);
        UpdateReviveItemCount();
    }

    /// <summary>A score at or above the best is a new record; below it, how far the best still is.</summary>
    public void SetNewRecord()
    {
        var record = _currentScore >= _maxScore;
        Gobj_NewRecordObj?.SetActive(record);
        Gobj_CatchRecordObj?.SetActive(!record);
        if (!record && Txt_CatchRecordProgress is not null)
            Txt_CatchRecordProgress.Content = string.Format(CultureInfo.InvariantCulture, "{0}%", GapPercent(_currentScore, _maxScore));
    }

    /// <summary>The gap to the best in whole percent: (1 − score / best) in single precision, times 1000, truncated, then tenths dropped.</summary>
    public static int GapPercent(int score, int best)
    {
        float ratio = (float)score / best;
        float gap = 1f - ratio;
        float permille = gap * 1000f;
        return (int)permille / 10;
    }

    /// <summary>The hint lines: items held against the price, and the revives left counting this one.</summary>
    public void UpdateReviveItemCount()
    {
        var held = Data.ReviveItemCount;
        if (Txt_HintTxt1 is not null)
            Txt_HintTxt1.Content = Format(held < _currentNeedItemCount ? TextItemsShort : TextItemsHeld, held);
        var left = GlobalConst.MAXREVIVECOUNT - _reviveCount;
        if (Txt_HintTxt2 is not null)
            Txt_HintTxt2.Content = Format(left > 1 ? TextRevivesLeft : TextLastRevive, left);
    }

    public void SetCountDownTxt()
    {
        if (Txt_CountDownTxt is not null) Txt_CountDownTxt.Content = Decimal((int)CountDownTime);
    }

    private static string Format(uint textId, int value) =>
        string.Format(CultureInfo.InvariantCulture, CommonFunction.GetConstString(textId), value);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ================= the count-down =================

    /// <summary>Once per frame: the count-down on scaled game time, which the store screens and a video on its way hold.</summary>
    public void OnUpdate()
    {
        if (IsPause()) return;
        if (CountDownTime > 0)
        {
            CountDownTime -= Main.Instance.Scene.Clock.DeltaTime;
            if (Img_CountDown is not null) Img_CountDown.FillAmount = Math.Max(0, CountDownTime / MAXCOUNTDOWNTIME);
        }
        else
        {
            CountDownTime = 0;
            Scheduler.Instance.RemoveUpdator(OnUpdate);
            CancelRevive();
        }
        SetCountDownTxt();
    }

    /// <summary>A store is open over the dialog, or this opening's video has not been answered yet.</summary>
    public bool IsPause()
    {
        var ui = UIManager.Instance;
        return ui.IsTheUIShowing("StoreUI") || ui.IsTheUIShowing("StoreTypeUI") || _videoRequested;
    }

    // ================= the choices =================

    public void BtnEvnt_PlayAdsBtn() => ConfirmRevive();

    public void BtnEvnt_NextBtn() => ConfirmRevive();

    public void BtnEvnt_NextBtn1() => CancelRevive();

    /// <summary>The revive: by video in video mode; else by items, or to the quick store when they are short.</summary>
    public void ConfirmRevive()
    {
        if (_decided) return;
        if (isAds)
        {
            BtnEvnt_WatchAd();
            return;
        }
        if (Data.ReviveItemCount < _currentNeedItemCount)
        {
            // The dialog stays, its count-down held while the store shows.
            CallNoStaticFun.Instance.OpenStoreUI(StoreItemType.Revive);
            return;
        }
        Data.ChangeReviveItemCount(-_currentNeedItemCount);
        GameAnalyticsManager.Instance.GameUseItemStatistics("Revive");
        PlayReviveSound();
        Revive();
    }

    /// <summary>Asks for the revive video; with none ready, says so and keeps counting.</summary>
    public void BtnEvnt_WatchAd()
    {
        if (_decided || _videoRequested) return;
        if (GameADManager.Instance.OfferAwardVideo(VideoScene, VideoStatisticsScene)) _videoRequested = true;
    }

    /// <summary>A rewarded video was watched: only this opening's revive video revives.</summary>
    public void WatchAD(string scene)
    {
        if (scene != VideoScene || !_videoRequested || _decided) return;
        _videoRequested = false;
        PlayReviveSound();
        Revive();
    }

    // A video that failed or was left early revives nothing; the count-down goes on.
    private void VideoFailed(string scene)
    {
        if (scene == VideoScene) _videoRequested = false;
    }

    private void Revive()
    {
        _decided = true;
        Confirm?.Invoke();
        UIManager.Instance.CloseGameUI(NAME, null);
    }

    /// <summary>Giving up, or the time ran out: the game-over action, then the dialog closes.</summary>
    public void CancelRevive()
    {
        if (_decided) return;
        _decided = true;
        Cancel?.Invoke();
        UIManager.Instance.CloseGameUI(NAME, null);
    }

    // ================= voices =================

    public void PlayOpenUISound() => SoundManager.Instance.PlayerSound(_reviveCount switch
    {
        0 => GlobalConst.SOUND_GAME_COMEON,
        1 => GlobalConst.SOUND_GAME_CHEERUP,
        _ => GlobalConst.SOUND_GAME_STILLHAVECHANCE,
    }, 1, 1);

    public void PlayReviveSound() => SoundManager.Instance.PlayerSound(_reviveCount switch
    {
        0 => GlobalConst.SOUND_GAME_COMEONBACK,
        1 => GlobalConst.SOUND_GAME_BACKAGAIN,
        _ => GlobalConst.SOUND_GAME_LASTCHANCE,
    }, 1, 1);
}
