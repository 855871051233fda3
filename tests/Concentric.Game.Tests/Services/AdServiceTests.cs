/*
 * Drives GameADManager through a recording host that stands in for the phone, with time advanced
 * frame by frame so that waits of seconds can be checked exactly. A test boots the game, changes
 * what the host answers in Results, acts on the service, and then reads host.Calls for what went
 * out. Video results travel the other way: RecordingHost.Answer queues a message, and the game
 * handles it only when the scene steps. The host, the service and PlayerData are reached through
 * static members, so boot has to come first, and the calls made by start-up are cleared wherever a
 * count or order matters.
 */
using Concentric.Engine.Platform;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Data;
using Concentric.Game.Services;
using Concentric.Game.Tests.Data;
using Concentric.Host;

namespace Concentric.Game.Tests.Services;

/// <summary>The ad service on the fake clock: banner cycle, no-ads rule, rewarded videos, the free-coin count-down.</summary>
public class AdServiceTests : GameDataTest
{
    /// <summary>
    /// Only these names pass the filter in BannerCalls, so other host traffic during the long runs,
    /// such as queries, cannot disturb the expected rows.
    /// </summary>
    private static readonly string[] BannerMethods = { "openBannerADBottom", "openBannerADTop", "closeBannerAD" };

    /// <summary>
    /// Turns the recorded banner calls into short texts, the method name plus its first argument if
    /// it has one: "openBannerADBottom:main", or plain "closeBannerAD".
    /// </summary>
    private static string[] BannerCalls(RecordingHost host)
    {
        var calls = host.Calls.Where(c => BannerMethods.Contains(c.Method))
            .Select(c => c.Args.Length == 0 ? c.Method : c.Method + ":" + c.Args[0]).ToArray();
        // Reading empties the record, so each table row sees only the calls made since the row
        // before it.
        host.Calls.Clear();
        return calls;
    }

    /// <summary>
    /// The rows form one continuous story: each starts in the state and at the time the previous
    /// row left, so inserting, removing or reordering a row shifts the due times of those after it.
    /// Example: the banner opens, 10 s pass and a request reopens it, then 15 s more reach the 25 s
    /// counted from the first opening, not from the reopening.
    /// </summary>
    [Fact]
    public void BannerCycle_AsATable_OfActionsAndTheHostCallsEachOneMakes()
    {
        // Half-second frames: every time in the table falls on a frame.
        var frames = GameTestScene.NewHost(frameSeconds: 0.5f);
        GameTestScene.StubPlayScreens();
        GameBootstrap.Build(frames.Scene);
        // This frame runs start-up. Its calls are deliberately not cleared, so the first row,
        // which does nothing itself, checks that start-up sent no banner call.
        frames.Step();
        var host = GameTestScene.Host;
        var ads = GameADManager.Instance;
        const string open = "openBannerADBottom:main", close = "closeBannerAD";
        void Show() => ads.ShowBannerAd("main", true);
        void Run(float s) => frames.Run(s);
        void PaidTotal(float total)
        {
            // The host's new total has no effect on the banner until the game handles a payment.
            // Adding 0 triggers that handling without changing the amount, and no frame runs, so a
            // close seen in the row happened at once.
            host.Results["getPayAmount"] = total;
            PurchaserManager.Instance.AddMonetary(0);
        }

        var rows = new (string Row, Action Act, string[] Expected)[]
        {
            ("start: the menu's first request only arms", () => { }, []),
            ("the second request shows", Show, [open]),
            ("shown for 24.5 s", () => Run(24.5f), []),
            ("25 s after showing it hides", () => Run(0.5f), [close]),
            ("hidden for 4.5 s", () => Run(4.5f), []),
            ("5 s after hiding it shows again", () => Run(0.5f), [open]),
            ("10 s later a repeated request reopens it", () => { Run(10); Show(); }, [open]),
            ("...but keeps the due time: hides 25 s after it was shown", () => Run(15), [close]),
            ("a request while hidden shows at once", () => { Run(2.5f); Show(); }, [open]),
            ("and starts a new 25 s", () => Run(24.5f), []),
            ("which then end", () => Run(0.5f), [close]),
            ("the cycle goes on while armed", () => Run(5), [open]),
            ("hide disarms: closed now", ads.HideBannerAd, [close]),
            ("nothing more while disarmed", () => Run(60), []),
            ("the first request after a hide only arms", Show, []),
            ("the next shows", Show, [open]),
            ("paid total below the threshold: nothing changes", () => PaidTotal(29.99f), []),
            ("paid total reaching the threshold closes it at once", () => PaidTotal(30), [close]),
            ("and it stays closed", () => Run(60), []),
            ("later requests arm it again", Show, []),
            ("and the second shows it: banners do not test the rule", Show, [open]),
        };
        // The row's name goes into the failure message because all rows share one test, and a
        // wrong row usually upsets the ones after it.
        foreach (var (row, act, expected) in rows)
        {
            act();
            Assert.True(expected.SequenceEqual(BannerCalls(host)), $"row \"{row}\": expected [{string.Join(", ", expected)}]");
        }
    }

    /// <summary>
    /// Hiding first puts the banner in its disarmed state, from which one request would arm it and
    /// a second would show it if the build had ads. Two requests are therefore needed to prove that
    /// neither step happens.
    /// </summary>
    [Fact]
    public void WithoutAdsInTheBuild_TheBannerNeverArms()
    {
        DataFixture.Boot();
        GameTestScene.Host.Results["includeAD"] = false;
        var ads = GameADManager.Instance;
        ads.HideBannerAd();
        GameTestScene.Host.Calls.Clear();
        ads.ShowBannerAd("main", true);
        ads.ShowBannerAd("main", true);
        Assert.False(ads.bannerstate);
        Assert.Equal(0, GameTestScene.Host.Count("openBannerADBottom"));
    }

    // paid total, ads in the build, whether interstitials reach the host
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(29.99f, true, true)]
    [InlineData(30f, true, false)]
    [InlineData(31f, true, false)]
    [InlineData(0f, false, false)]
    public void Interstitials_ReachTheHost_BelowTheNoAdsThreshold_AndOnlyWithAds(float paid, bool includeAD, bool forwarded)
    {
        // The threshold is the 30 that the recording host returns for getNoAdAmount, and it is
        // inclusive: 29.99 still forwards, 30 does not. In the last data row nothing is paid, so
        // NoAds() is false and only the missing ads in the build stop the calls.
        DataFixture.Boot();
        var host = GameTestScene.Host;
        host.Results["getPayAmount"] = paid;
        host.Results["includeAD"] = includeAD;
        host.Calls.Clear();
        GameADManager.Instance.ShowInterstitial("noaction");
        GameADManager.Instance.ShowInterstitialVideoAd("checkpoint");
        Assert.Equal(forwarded ? 1 : 0, host.Count("loadAndShowInterstitialAD"));
        Assert.Equal(forwarded ? 1 : 0, host.Count("loadAndShowInterstitialVideoAd"));
        Assert.Equal(paid >= 30f, GameADManager.Instance.NoAds());
    }

    /// <summary>
    /// The throwing subscriber sits between two good ones on purpose: the third is heard only if
    /// the service calls subscribers one by one and contains the exception of each.
    /// </summary>
    [Fact]
    public void RewardedVideo_WhenReady_RemembersTheScene_AndTheSuccessReachesEverySubscriberInOrder()
    {
        var frames = DataFixture.Boot();
        var host = GameTestScene.Host;
        var ads = GameADManager.Instance;
        var heard = new List<string>();
        ads.eventAwardVideoCallBack += s => heard.Add("store:" + s);
        ads.eventAwardVideoCallBack += _ => throw new InvalidOperationException("a broken screen");
        ads.eventAwardVideoCallBack += s => heard.Add("gift:" + s);
        host.Calls.Clear();

        ads.PlayAwardVideo("free");
        Assert.Equal("free", ads.curShowRewardVideoScene);
        Assert.Contains(host.Calls, c => c is { Method: "loadAndShowRewardVideoAD", Args: ["free"] });

        // The argument differs from the requested scene to show that subscribers get the
        // remembered "free", not the host's text. Nothing is heard until the frame runs, because
        // the answer is only queued here.
        RecordingHost.Answer(frames.Scene, HostAnswers.ShowAwardVideoCallBack, "whatever the host says");
        Assert.Empty(heard);
        frames.Step();
        Assert.Equal(new[] { "store:free", "gift:free" }, heard);
        Assert.Contains(host.Calls, c => c is { Method: "CustomEvent", Args: ["AD_Finish_free"] });
    }

    /// <summary>
    /// The readiness check comes before anything is stored: with no video ready the scene name
    /// stays empty, so a stray answer later has no request to match.
    /// </summary>
    [Fact]
    public void RewardedVideo_NotReady_ShowsToast71_AndRemembersNothing()
    {
        var toast = new RecordingScreen("HintUI", MessageID.UI_GAME_SHOW_HINT);
        DataFixture.Boot(null, toast);
        GameTestScene.Host.Results["isReadyRewardVideo"] = false;
        GameTestScene.Host.Calls.Clear();
        GameADManager.Instance.PlayAwardVideo("signin");
        Assert.Equal(CommonFunction.GetConstString(71), Assert.Single(toast.Messages).Content.Single());
        Assert.Equal("", GameADManager.Instance.curShowRewardVideoScene);
        Assert.Equal(0, GameTestScene.Host.Count("loadAndShowRewardVideoAD"));
    }

    /// <summary>
    /// The video counts as ready here, as that is the recording host's default, so the path goes
    /// past the toast and stores the scene. Only the later check for ads in the build holds back
    /// the host call.
    /// </summary>
    [Fact]
    public void RewardedVideo_ReadyButNoAdsInTheBuild_RemembersTheScene_ShowsNothing_AndNoToast()
    {
        var toast = new RecordingScreen("HintUI", MessageID.UI_GAME_SHOW_HINT);
        DataFixture.Boot(null, toast);
        GameTestScene.Host.Results["includeAD"] = false;
        GameADManager.Instance.PlayAwardVideo("online");
        Assert.Equal("online", GameADManager.Instance.curShowRewardVideoScene);
        Assert.Equal(0, GameTestScene.Host.Count("loadAndShowRewardVideoAD"));
        Assert.Empty(toast.Messages);
    }

    /// <summary>
    /// One request is good for one answer, whether success or failure. The first answer uses up the
    /// remembered scene, and later ones find nothing to report.
    /// </summary>
    [Fact]
    public void AVideoAnswerNobodyAskedFor_IsLoggedAndDropped_AndASecondAnswerToOneRequestToo()
    {
        var frames = DataFixture.Boot();
        var ads = GameADManager.Instance;
        var heard = new List<string>();
        var failed = new List<string>();
        ads.eventAwardVideoCallBack += heard.Add;
        GameADManager.eventAwardVideoFailed += failed.Add;
        using var log = new LogCapture();

        RecordingHost.Answer(frames.Scene, HostAnswers.ShowAwardVideoCallBack);
        frames.Step();
        Assert.Empty(heard);
        Assert.Single(log.Lines, l => l.Message.Contains("no video was asked for"));

        // All three answers arrive in the same frame. The first success consumes "relive", so the
        // second success and the failure are both dropped and the failed list stays empty.
        ads.PlayAwardVideo("relive");
        RecordingHost.Answer(frames.Scene, HostAnswers.ShowAwardVideoCallBack);
        RecordingHost.Answer(frames.Scene, HostAnswers.ShowAwardVideoCallBack);
        RecordingHost.Answer(frames.Scene, HostAnswers.ShowAwardVideoFailedCallBack);
        frames.Step();
        Assert.Equal(new[] { "relive" }, heard);
        Assert.Empty(failed);

        // A fresh request accepts an answer again, this time a failure, which goes to the failed
        // event alone and leaves the success list as it was.
        ads.PlayAwardVideo("gift");
        RecordingHost.Answer(frames.Scene, HostAnswers.ShowAwardVideoFailedCallBack);
        frames.Step();
        Assert.Equal(new[] { "gift" }, failed);
        Assert.Equal(new[] { "relive" }, heard);
    }

    /// <summary>
    /// With frames of 0.25 s, four steps make one second and so one tick. The time scale is 0
    /// throughout, so a count-down driven by game time would never move.
    /// </summary>
    [Fact]
    public void CountDown_TicksOnRealTimeWithTheTimeScaleAt0_AndRaisesItsEventOnlyWhileTheWaitIsAbove0()
    {
        var frames = GameTestScene.NewHost(frameSeconds: 0.25f);
        var store = (MemoryPreferenceStore)Preferences.Store!;
        GameTestScene.StubPlayScreens();
        GameBootstrap.Build(frames.Scene);
        frames.Step();
        frames.Scene.Clock.TimeScale = 0;
        var gameTime = frames.Scene.Clock.Time;
        var ticks = 0;
        GameADManager.eventAwardADCountDown += () => ticks++;

        frames.Step(12); // 3 s with no wait: no event
        Assert.Equal(0, ticks);

        PlayerData.Instance.idx_AdCount = 1; // the wait after the day's first video: 15 s
        Assert.Equal(15, GameADManager.Instance.AwardADWaitTime());
        frames.Step(4);
        Assert.Equal(1, ticks);
        Assert.Equal(14, PlayerData.Instance.GetCoinAdNeedTime);
        // 13 more seconds bring the 15 s wait from 14 down to 1, and the remaining time is in the
        // preference store as well as in PlayerData.
        frames.Step(13 * 4);
        Assert.Equal(14, ticks);
        Assert.Equal(1, store.GetInt("key_GetCoinAdNeedTime"));
        // The tick that reaches 0 still raises the event, which gives 15 events for 15 s. The 20
        // frames after it, 5 s, raise none.
        frames.Step(4);
        Assert.Equal(15, ticks);
        Assert.Equal(0, store.GetInt("key_GetCoinAdNeedTime"));
        frames.Step(20);
        Assert.Equal(15, ticks);
        // Game time has not moved since the time scale was set to 0, which confirms that the ticks
        // came from real time.
        Assert.Equal(gameTime, frames.Scene.Clock.Time);

        PlayerData.Instance.idx_AdCount = 2; // a new wait: the events start again
        frames.Step(4);
        Assert.Equal(16, ticks);
        Assert.Equal(29, PlayerData.Instance.GetCoinAdNeedTime);
        Assert.Equal(2, store.GetInt("key_AdCount"));
    }
}
