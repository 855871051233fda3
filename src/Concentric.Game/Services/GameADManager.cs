using System.Collections;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Timing;
using Concentric.Game.Core;
using Concentric.Game.Data;

namespace Concentric.Game.Services;

/// <summary>
/// The one place that decides whether an ad request reaches the host: the bottom banner's cycle
/// (25 s shown, 5 s hidden while armed), interstitials and interstitial videos unless ads are
/// excluded or removed by payment, rewarded videos with their success broadcast to the screens
/// that offered them, and the one-second real-time count-down of the free-coin video wait.
/// </summary>
public sealed class GameADManager : MonoSingleton<GameADManager>
{
    public const float BannerShowSeconds = 25.0f;
    public const float BannerHideSeconds = 5.0f;
    public const float CountDownSeconds = 1.0f;

    /// <summary>The analytics event of a watched rewarded video, followed by its scene name.</summary>
    public const string AwardFinishEventPrefix = "AD_Finish_";

    /// <summary>The toast shown when no rewarded video is ready.</summary>
    public const uint NoVideoTextId = 71;

    /// <summary>The banner cycle is armed; while false, <see cref="ShowBanner"/> shows nothing.</summary>
    public bool bannerstate;

    /// <summary>The scene of the rewarded video started last and not yet answered; empty when none waits.</summary>
    public string curShowRewardVideoScene = "";

    private Routine? _countDown;

    /// <summary>A rewarded video was watched, with its scene name; every subscriber pays only for its own scene.</summary>
    public event Action<string>? eventAwardVideoCallBack;

    /// <summary>A rewarded video failed or was left, with its scene name.</summary>
    public static event Action<string>? eventAwardVideoFailed;

    /// <summary>Once a second of real time while the free-coin video wait runs, after the wait was lowered.</summary>
    public static event Action? eventAwardADCountDown;

    /// <summary>The service on "Main" (made there on first use); null without "Main".</summary>
    public static GameADManager instance => Instance;

    private static DovaroSdkTools Bridge => DovaroSdkTools.instance;

    /// <summary>Start-up: the preloads (phones only; the desktop's host loads its own ads) and the count-down.</summary>
    public void Initialize()
    {
        if (Application.Platform is "Android" or "IPhonePlayer")
        {
            Bridge.loadRewardVideo();
            Bridge.loadNative();
            Bridge.loadInterstitial();
            Bridge.loadInterstitialVideoAd();
        }
        _countDown ??= StartRoutine(CountDown());
    }

    protected override void OnEnable() => PurchaserManager.eventUpdateAllMonetary += UpdateBannerState;

    protected override void OnDisable() => PurchaserManager.eventUpdateAllMonetary -= UpdateBannerState;

    /// <summary>False when this build has no ads: every ad request is then dropped. Asked of the host every time.</summary>
    public bool IncludeAD() => Bridge.IncludeAD();

    /// <summary>The player's paid total has reached the no-ads threshold (equal counts).</summary>
    public bool NoAds() => PurchaserManager.Instance.GetAllMonetary() >= PurchaserManager.NOAD_MONETARY;

    /// <summary>The host's switch for rewarded-video offers.</summary>
    public bool IncentiveAd() => Bridge.ShowState("incentive_ad_2");

    /// <summary>A rewarded video is loaded and can be shown now; the scene is not used.</summary>
    public bool HasAwardVideoAD(string eventtype) => Bridge.isReadyRewardVideo();

    /// <summary>Seconds before the free-coin video may be watched again.</summary>
    public int AwardADWaitTime() => PlayerData.Instance.GetCoinAdNeedTime;

    // ---- banner ----

    /// <summary>
    /// Arms the banner and shows it. The arming comes after the attempt, so the first call after start
    /// or after <see cref="HideBannerAd"/> only arms; the banner shows from the next call on.
    /// </summary>
    public void ShowBannerAd(string eventtype, bool isbottom)
    {
        if (!IncludeAD()) return;
        Scheduler.Instance.RemoveTimer(ShowBanner);
        ShowBanner();
        bannerstate = true;
    }

    /// <summary>Opens the bottom banner and hides it 25 s later; a pending hide keeps its due time.</summary>
    private void ShowBanner()
    {
        if (!IncludeAD() || !bannerstate) return;
        Bridge.ShowBannerAd(nameof(BannerAdType.main), true);
        Scheduler.Instance.AddTimer(BannerShowSeconds, false, HideBanner);
    }

    /// <summary>The cycle's hide: shown again 5 s later while still armed.</summary>
    private void HideBanner()
    {
        Bridge.HideBannerAd();
        Scheduler.Instance.AddTimer(BannerHideSeconds, false, ShowBanner);
    }

    /// <summary>Closes the banner and disarms it.</summary>
    public void HideBannerAd()
    {
        Bridge.HideBannerAd();
        Scheduler.Instance.RemoveTimer(ShowBanner);
        Scheduler.Instance.RemoveTimer(HideBanner);
        bannerstate = false;
    }

    /// <summary>The paid total changed: at the no-ads threshold the banner closes; otherwise a disarmed banner is armed again.</summary>
    public void UpdateBannerState()
    {
        if (NoAds()) HideBannerAd();
        else if (!bannerstate) ShowBannerAd(nameof(BannerAdType.main), true);
    }

    // ---- interstitials ----

    public void ShowInterstitial(string eventtype)
    {
        if (IncludeAD() && !NoAds()) Bridge.LoadAndShowInterstitial(eventtype);
    }

    public void ShowInterstitialVideoAd(string eventtype)
    {
        if (IncludeAD() && !NoAds()) Bridge.LoadAndShowInterstitialVideoAd(eventtype);
    }

    // ---- rewarded video ----

    /// <summary>
    /// Asks for a rewarded video: when one is ready, remembers the scene and has the host play it
    /// (its outcome comes through <see cref="eventAwardVideoCallBack"/>); otherwise toast 71.
    /// </summary>
    public void PlayAwardVideo(string eventtype)
    {
        if (HasAwardVideoAD(eventtype))
        {
            curShowRewardVideoScene = eventtype;
            if (IncludeAD()) Bridge.LoadAndShowRewardVideoAD(eventtype);
        }
        else
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(NoVideoTextId));
        }
    }

    /// <summary>
    /// A screen's rewarded-video button was pressed: with a video ready, the press is reported to the
    /// analytics under <paramref name="analyticsScene"/> and the video of <paramref name="scene"/> is
    /// asked for (true); with none, toast 71 (false). Its answer never arrives inside this call.
    /// </summary>
    public bool OfferAwardVideo(string scene, string analyticsScene)
    {
        if (!HasAwardVideoAD(scene))
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(NoVideoTextId));
            return false;
        }
        GameAnalyticsManager.Instance.ShowIncentivizedStatistics(analyticsScene);
        PlayAwardVideo(scene);
        return true;
    }

    /// <summary>The host's success answer, for the remembered scene. One answer per request: an answer nobody waits for is dropped.</summary>
    public void ShowAwardVideoCallBack()
    {
        if (!TakeRememberedScene("success", out var scene)) return;
        ShowAwardVideoCallBack(scene);
    }

    /// <summary>The host's failure answer, for the remembered scene.</summary>
    public void ShowAwardVideoFailedCallBack()
    {
        if (!TakeRememberedScene("failure", out var scene)) return;
        ShowAwardVideoFailedCallBack(scene);
    }

    /// <summary>Success for a scene: the analytics event, then every subscriber in subscription order.</summary>
    public void ShowAwardVideoCallBack(string msg)
    {
        Bridge.CustomEvent(AwardFinishEventPrefix + msg);
        Raise(eventAwardVideoCallBack, msg);
    }

    public void ShowAwardVideoFailedCallBack(string msg) => Raise(eventAwardVideoFailed, msg);

    private bool TakeRememberedScene(string answer, out string scene)
    {
        scene = curShowRewardVideoScene;
        if (string.IsNullOrEmpty(scene))
        {
            Log.Warning($"ad service: a rewarded-video {answer} arrived, but no video was asked for; dropped");
            return false;
        }
        curShowRewardVideoScene = "";
        return true;
    }

    private static void Raise(Action<string>? listeners, string scene)
    {
        if (listeners is null) return;
        // One failing screen must not keep the others from their reward.
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((Action<string>)listener)(scene); }
            catch (Exception e) { Log.Exception(e, "rewarded-video listener"); }
        }
    }

    // ---- free-coin count-down ----

    // One wait for every tick: a new one each second would be the only garbage of a steady frame.
    private static readonly WaitRealSeconds OneCountDownStep = new(CountDownSeconds);

    /// <summary>Every second of real time (the game's time scale does not slow it): lowers the wait while it is above 0.</summary>
    private IEnumerator CountDown()
    {
        while (true)
        {
            yield return OneCountDownStep;
            if (AwardADWaitTime() <= 0) continue;
            PlayerData.Instance.UpdateNeedTime();
            if (eventAwardADCountDown is null) continue;
            foreach (var listener in eventAwardADCountDown.GetInvocationList())
            {
                try { ((Action)listener)(); }
                catch (Exception e) { Log.Exception(e, "count-down listener"); }
            }
        }
    }

    internal static void ResetStaticsForTests()
    {
        eventAwardVideoFailed = null;
        eventAwardADCountDown = null;
    }
}
