using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Services;

namespace Concentric.Game.Play;

/// <summary>
/// The reward chest of a play screen, on its container "TreasureBoxCountDown". As the game's score
/// passes a band of 100 points above 70 (up to 1000), the chest slides in from the right edge and
/// calls for 60 seconds of game time; a tap plays the "surprise" video, and a watched video pays
/// 50 coins that fly to the coin bar. Until a mode's chest has paid once, that mode's chests pay
/// at once without a video. Any watched video, whatever it was for, sends an open chest away.
/// </summary>
public sealed class RewardChest : Component
{
    /// <summary>Its container's path under the screen root, and the chest's under the container.</summary>
    public const string ContainerPath = "TreasureBoxCountDown", ButtonPath = "TreasureBoxBtn";

    /// <summary>Seconds the chest stays out.</summary>
    public const int MaxCountDownTime = 60;

    /// <summary>The video the chest plays, and its scene in the analytics.</summary>
    public const string VideoScene = nameof(AwardAdType.surprise), VideoStatisticsScene = "Surprise";

    /// <summary>Coins a chest pays.</summary>
    public const int RewardCoins = 50;

    /// <summary>Taps of a game that may bring a reward; with that many, no chest comes again this game.</summary>
    public const int MaxWatchCount = 5;

    /// <summary>Above this score no chest comes.</summary>
    public const int MaxScore = 1000;

    /// <summary>The bands start above this score and are this wide.</summary>
    public const int FirstBandScore = 70, BandWidth = 100;

    /// <summary>Where the container waits, off the right edge, and the x it slides to.</summary>
    public static readonly Vector2 HiddenPosition = new(136, -402);
    public const float ShownX = -57;

    /// <summary>Seconds of the slide in and out.</summary>
    public const float SlideSeconds = 0.5f;

    private PlayModeSettings? _settings;

    /// <summary>The container: it slides and is shown or hidden; its text is not written.</summary>
    public Text? Txt_TreasureBoxCountDown { get; private set; }

    /// <summary>The chest itself.</summary>
    public Button? TreasureBoxBtn { get; private set; }

    public AwardTipAnimator? watchedAdBtnAnimator { get; private set; }

    /// <summary>Seconds left while the chest is out.</summary>
    public int countTime { get; private set; } = MaxCountDownTime;

    /// <summary>The chest takes a tap: from the end of its slide-in to the start of its slide-out.</summary>
    public bool isCanWatchAd { get; private set; }

    /// <summary>The next score band that may bring a chest; 0 at every new game.</summary>
    public int watchCount { get; set; }

    /// <summary>Taps of this game that led to a reward attempt; 0 at every new game.</summary>
    public int watchedAdCount { get; set; }

    /// <summary>The container is shown (sliding or out).</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    private static PlayerData Data => PlayerData.Instance;

    private static GameADManager Ads => GameADManager.Instance;

    private bool IsFree => _settings?.IsFreeChest(Data) ?? false;

    /// <summary>Finds the chest's widgets, binds the tap and hides it: once, when its screen is first initialised.</summary>
    public void InitTreasureBox(PlayModeSettings settings)
    {
        _settings = settings;
        Txt_TreasureBoxCountDown = SceneObject.GetComponent<Text>();
        var button = SceneObject.Find(ButtonPath);
        TreasureBoxBtn = button?.GetComponent<Button>();
        watchedAdBtnAnimator = button?.GetComponent<AwardTipAnimator>();
        TreasureBoxBtn?.OnClick.AddListener(BtnEvntWatchAD);
        HideTreasureBox();
    }

    /// <summary>A new game: its bands and taps count from 0, and the chest goes.</summary>
    public void ResetGame()
    {
        watchCount = 0;
        watchedAdCount = 0;
        HideTreasureBox();
    }

    // ================= placement =================

    /// <summary>Hidden at once, off the right edge; its count-down stops.</summary>
    public void HideTreasureBox()
    {
        isCanWatchAd = false;
        PlayAnimator(AwardTipAnimator.Idle);
        // A slide still running would finish after the hide: show the chest again or make it tappable.
        Scene.Tweens.Kill(SceneObject);
        Placement.AnchoredPosition = HiddenPosition;
        SceneObject.SetActive(false);
        Scheduler.Instance.RemoveTimer(UpdateTime);
    }

    /// <summary>Slides in and calls once there; the 60 seconds start now (again, when it was already out).</summary>
    public void EnterTreasureBox()
    {
        SceneObject.SetActive(true);
        Slide(ShownX, () =>
        {
            PlayAnimator(AwardTipAnimator.Shake);
            isCanWatchAd = true;
        });
        countTime = MaxCountDownTime;
        Scheduler.Instance.AddTimer(1.0f, true, UpdateTime);
    }

    /// <summary>One second of game time while the chest is out; at the end of its time it leaves.</summary>
    public void UpdateTime()
    {
        countTime--;
        if (countTime <= 0) ExitTreasureBox();
    }

    /// <summary>Stops calling and slides out, then hides; no longer tappable from now.</summary>
    public void ExitTreasureBox()
    {
        PlayAnimator(AwardTipAnimator.Idle);
        isCanWatchAd = false;
        Slide(HiddenPosition.X, () => SceneObject.SetActive(false));
        Scheduler.Instance.RemoveTimer(UpdateTime);
    }

    private void Slide(float x, Action done)
    {
        var p = Placement;
        // One slide at a time: a slide-out still running would hide a chest that has just come back.
        Scene.Tweens.Kill(SceneObject);
        Scene.Tweens.To(() => p.AnchoredPosition.X, v => p.AnchoredPosition = p.AnchoredPosition with { X = v }, x, SlideSeconds)
            .SetEase(Ease.OutCirc).SetTarget(SceneObject).OnComplete(done);
    }

    private void PlayAnimator(string state)
    {
        if (watchedAdBtnAnimator is { IsActiveAndEnabled: true } animator) animator.Play(state);
    }

    // ================= when it comes =================

    /// <summary>After every refresh of the score: brings the chest when the score enters a new band and the chest can pay.</summary>
    public void CheckWatchAd(int score)
    {
        if (!CanPay()) return;
        if (watchedAdCount >= MaxWatchCount) return;
        if (score > MaxScore) return;
        if (score > FirstBandScore && score < 100 && watchCount <= 0)
        {
            watchCount = 1;
            EnterTreasureBox();
        }
        else if (score > watchCount * BandWidth + FirstBandScore && watchCount >= 0)
        {
            EnterTreasureBox();
            // A score that jumped several bands brings one chest and skips the bands between.
            watchCount = (score - FirstBandScore) / BandWidth + 1;
        }
    }

    /// <summary>A video of the chest's scene is ready with rewarded videos switched on, or the mode's chest is still free.</summary>
    private bool CanPay() =>
        Ads.IncentiveAd() && Ads.IncludeAD() && Ads.HasAwardVideoAD(VideoScene) || IsFree;

    // ================= the tap and the reward =================

    /// <summary>A tap on the chest: a free chest pays at once; otherwise the video, or, with none ready, toast 71 and the chest leaves.</summary>
    public void BtnEvntWatchAD()
    {
        if (!isCanWatchAd) return;
        if (IsFree)
        {
            watchedAdCount++;
            WatchAdBack(VideoScene);
            return;
        }
        if (Ads.OfferAwardVideo(VideoScene, VideoStatisticsScene))
        {
            // The chest stays out until the video's answer or the end of its time.
            watchedAdCount++;
            return;
        }
        ExitTreasureBox();
    }

    /// <summary>
    /// A watched video while the screen shows, or a free chest's tap: the chest's own scene pays 50 coins,
    /// flies them to the coin bar and uses up the mode's free chest; any scene sends the chest away.
    /// </summary>
    public void WatchAdBack(string state)
    {
        isCanWatchAd = false;
        if (state == VideoScene)
        {
            Data.ChangeGold(RewardCoins, true);
            if (TreasureBoxBtn is not null && ResBarUI.GoldIconTrans is { } icon)
                HintManager.Instance.ShowFlyGold(RewardCoins, TreasureBoxBtn.SceneObject, icon, ResBarUI.GoldBarTrans, ResBarUI.GoldText);
            if (IsFree) _settings!.UseFreeChest(Data);
        }
        ExitTreasureBox();
    }
}
