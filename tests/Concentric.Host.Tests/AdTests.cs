/*
 * Checks the simulated phone's ads: rewarded videos, interstitials, banners and native ads, called
 * by method name through rig.Host. Full-screen ads appear as the host's Sheet, which pauses the
 * game and takes its input, while a banner is a strip beside a running game. Loading and playing
 * take time, so a test sets short lengths in the settings, runs the rig past them and then reads
 * the sheet, the pauses sent to the bridge and the answers collected by the rig.
 */
using System.Numerics;
using Concentric.Engine.Ui;

namespace Concentric.Host.Tests;

public class AdTests
{
    /// <summary>
    /// Follows one video through its cycle: loading, ready, showing, loading again. Both loads take
    /// the one second set here, and the runs of 1.05 seconds pass it by a small margin.
    /// </summary>
    [Fact]
    public void Ads_LoadThemselvesAfterInitialize_AreNotReadyWhileShowing_AndReloadAfterAShow()
    {
        using var rig = new PhoneRig(s => { s.AdLoadSeconds = 1; s.VideoSeconds = 2; });
        Assert.False(rig.Host.Call<bool>("isReadyRewardVideo"));
        Assert.False(rig.Host.Call<bool>("isReadyNative"));
        rig.Run(1.05f);
        Assert.True(rig.Host.Call<bool>("isReadyRewardVideo"));
        Assert.True(rig.Host.Call<bool>("isReadyNative"));

        rig.Host.Call("loadAndShowRewardVideoAD", "free");
        Assert.False(rig.Host.Call<bool>("isReadyRewardVideo"));
        rig.RunUntil(() => rig.Host.Sheet is null && rig.Answers.Count > 0);
        // The next load has only begun when the show is over, so readiness does not come back with
        // the answer.
        Assert.False(rig.Host.Call<bool>("isReadyRewardVideo"));
        rig.Run(1.05f);
        Assert.True(rig.Host.Call<bool>("isReadyRewardVideo"));
    }

    [Fact]
    public void WithoutAdsInTheBuild_NothingIsReady_AndNoBannerShows()
    {
        using var rig = new PhoneRig(s => s.IncludeAD = false);
        rig.Run(5);
        Assert.False(rig.Host.Call<bool>("isReadyRewardVideo"));
        rig.Host.Call("openBannerADBottom", "main");
        // Without ads the request is still answered, as a failure, so a game waiting for its
        // reward hears back. The banner call before it adds no answer.
        rig.Host.Call("loadAndShowRewardVideoAD", "free");
        rig.Step(3);
        Assert.Null(rig.Host.Banner);
        Assert.Null(rig.Host.Sheet);
        Assert.Equal(new[] { HostAnswers.ShowAwardVideoFailedCallBack }, rig.AnswerNames);
    }

    // forced outcome, video length, what the player does, the answers expected, whether a sheet showed
    public static TheoryData<VideoOutcome, float, string, string[], bool> VideoCases => new()
    {
        { VideoOutcome.Watch, 2, "watch", new[] { HostAnswers.ShowAwardVideoCallBack }, true },
        { VideoOutcome.Watch, 2, "escape", new[] { HostAnswers.ShowAwardVideoFailedCallBack }, true },
        { VideoOutcome.Watch, 2, "close button", new[] { HostAnswers.ShowAwardVideoFailedCallBack }, true },
        { VideoOutcome.Watch, 0, "watch", new[] { HostAnswers.ShowAwardVideoCallBack }, false },
        { VideoOutcome.Fail, 2, "watch", new[] { HostAnswers.ShowAwardVideoFailedCallBack }, false },
        { VideoOutcome.Never, 2, "watch", Array.Empty<string>(), true },
        { VideoOutcome.Never, 2, "escape", Array.Empty<string>(), true },
    };

    /// <summary>
    /// Each case forces an outcome and lets the player act, then expects the full list of answers.
    /// A video of length 0 succeeds without a sheet, and Fail answers without one; Never shows the
    /// sheet but stays silent, even when the player backs out.
    /// </summary>
    [Theory]
    [MemberData(nameof(VideoCases))]
    public void RewardedVideo_AnswersOnce_AsThePlayerAndTheForcedOutcomeDecide(
        VideoOutcome outcome, float length, string player, string[] expected, bool sheet)
    {
        using var rig = new PhoneRig(s => { s.Video = outcome; s.VideoSeconds = length; s.AdLoadSeconds = 0.5f; });
        // The load takes 0.5 seconds; asking before it ends would test an ad that is not ready.
        rig.Run(0.6f);
        rig.Host.Call("loadAndShowRewardVideoAD", "relive");
        rig.Step();
        Assert.Equal(sheet, rig.Host.Sheet is RewardVideoSheet);
        if (sheet)
        {
            // "watch" has no branch: nothing is pressed and the sheet runs to its own end.
            switch (player)
            {
                case "escape":
                    // Leaves at 0.5 of 2 seconds, well before the end, so the reward is not
                    // earned.
                    rig.Run(0.5f);
                    rig.Frames.PressBack();
                    break;
                case "close button":
                    rig.Run(0.5f);
                    Assert.True(rig.Host.Sheet!.Press("Close"));
                    break;
            }
            rig.RunUntil(() => rig.Host.Sheet is null);
        }
        // Three more seconds would bring out a late or second answer, and confirm the silence of
        // the Never cases.
        rig.Run(3);
        Assert.Equal(expected, rig.AnswerNames);
    }

    [Fact]
    public void AVideoWatched_TakesItsLengthOfRealTime_WhileTheGamesClockStandsStill_AcrossAFocusLossAndGain()
    {
        using var rig = new PhoneRig(s => { s.VideoSeconds = 3; s.AdLoadSeconds = 0.5f; });
        rig.Run(1);
        // Drops what was recorded during start-up, so the list holds only the pauses of this
        // video.
        rig.Bridge.Pauses.Clear();
        rig.Host.Call("loadAndShowRewardVideoAD", "surprise");
        rig.Step();
        Assert.True(rig.Game.IsPaused);
        Assert.Equal(new[] { true }, rig.Bridge.Pauses);
        // Both clocks are read once the sheet is up and the game paused; from here game time must
        // not move.
        var gameTime = rig.Game.Clock.Time;
        var realTime = rig.Game.Clock.RealTime;

        rig.Run(1);
        // The game is already paused by the sheet, so losing the focus sends no second pause, and
        // regaining it must not resume the game: two of the three seconds have run and the sheet
        // still holds it.
        rig.Frames.SetFocusLost(true);
        rig.Run(0.5f);
        rig.Frames.SetFocusLost(false);
        rig.Run(0.5f);
        Assert.Equal(new[] { true }, rig.Bridge.Pauses);
        Assert.True(rig.Game.IsPaused);
        Assert.Equal(gameTime, rig.Game.Clock.Time);
        Assert.Empty(rig.Answers);

        rig.RunUntil(() => rig.Host.Sheet is null);
        // The start was read one step into the video, so the span may fall just under 3 seconds;
        // the upper margin allows for frames at the end.
        Assert.InRange(rig.Game.Clock.RealTime - realTime, 2.95f, 3.25f);
        Assert.Equal(new[] { true, false }, rig.Bridge.Pauses);
        rig.Step(2);
        Assert.Equal(new[] { HostAnswers.ShowAwardVideoCallBack }, rig.AnswerNames);
        Assert.True(rig.Game.Clock.Time > gameTime, "the game ran again before the answer came");
    }

    /// <summary>
    /// Two things hold the pause here, the sheet and the lost focus. The bridge hears of one pause,
    /// and the resume comes only when both are gone.
    /// </summary>
    [Fact]
    public void AFocusLostDuringAVideo_KeepsTheGamePausedAfterIt_UntilTheFocusReturns()
    {
        using var rig = new PhoneRig(s => { s.VideoSeconds = 1; s.AdLoadSeconds = 0.5f; });
        rig.Run(1);
        rig.Bridge.Pauses.Clear();
        rig.Host.Call("loadAndShowRewardVideoAD", "free");
        rig.Step();
        rig.Frames.SetFocusLost(true);
        // The video plays on without the focus, otherwise this wait would not end.
        rig.RunUntil(() => rig.Host.Sheet is null);
        rig.Step(3);
        Assert.True(rig.Game.IsPaused);
        Assert.Equal(new[] { true }, rig.Bridge.Pauses);
        rig.Frames.SetFocusLost(false);
        // Checked with no step between: the resume happens inside SetFocusLost itself.
        Assert.False(rig.Game.IsPaused);
        Assert.Equal(new[] { true, false }, rig.Bridge.Pauses);
    }

    [Fact]
    public void TheVideoSheet_TakesThePointer_AndItsCloseButtonWorksByClick()
    {
        using var rig = new PhoneRig(s => { s.VideoSeconds = 5; s.AdLoadSeconds = 0.5f; });
        rig.Run(1);
        rig.Host.Call("loadAndShowRewardVideoAD", "gift");
        rig.Step();
        Assert.True(rig.Host.TakesInput);
        var close = rig.Host.Sheet!.SceneObject.GetComponentsInChildren<Button>().Single(b => b.Name == "Close");
        var centre = close.Placement.Position;
        // Placement counts y upwards and the pointer counts it downwards on a design height of
        // 1280, so a button at y 1200 is clicked at 80.
        rig.Frames.Click(new Vector2(centre.X, 1280 - centre.Y));
        rig.RunUntil(() => rig.Host.Sheet is null);
        rig.Step(2);
        // The wait above would also end if the video ran its 5 seconds, but that gives the success
        // answer; the failure proves the click closed it.
        Assert.Equal(new[] { HostAnswers.ShowAwardVideoFailedCallBack }, rig.AnswerNames);
        Assert.False(rig.Host.TakesInput);
    }

    /// <summary>
    /// The same steps serve both kinds; they differ in that a plain interstitial can be left at
    /// once, a video one only after its second of count-down.
    /// </summary>
    [Theory]
    [InlineData(false, "Interstitial")]
    [InlineData(true, "InterstitialVideo")]
    public void Interstitials_ShowWhenLoaded_CloseWithoutAnAnswer(bool video, string kind)
    {
        using var rig = new PhoneRig(s => { s.AdLoadSeconds = 1; s.InterstitialVideoSeconds = 1; });
        var method = video ? "loadAndShowInterstitialVideoAd" : "loadAndShowInterstitialAD";
        rig.Host.Call(method, "noaction");
        rig.Step(2);
        Assert.Null(rig.Host.Sheet); // not loaded yet

        rig.Run(1.1f);
        rig.Host.Call(method, "end");
        rig.Step();
        var sheet = Assert.IsType<InterstitialSheet>(rig.Host.Sheet);
        Assert.Equal(kind, sheet.Kind);
        Assert.True(rig.Game.IsPaused);
        if (video)
        {
            rig.Frames.PressBack();
            rig.Step();
            Assert.NotNull(rig.Host.Sheet); // a video closes only after its count-down
            rig.Run(1.1f);
        }
        rig.BackOutOfTheSheet();
        rig.Step(3);
        // Unlike a rewarded video, an interstitial tells the game nothing when it closes.
        Assert.Empty(rig.Answers);
    }

    [Fact]
    public void Banner_ShowsAStripAtTheBottomOrTop_WithoutPausingTheGame()
    {
        using var rig = new PhoneRig();
        rig.Host.Call("openBannerADBottom", "main");
        // Kept so that the test can see this strip destroyed when the top banner replaces it.
        var strip = rig.Host.Banner;
        Assert.NotNull(strip);
        Assert.Equal(0, strip!.Placement.AnchorMin.Y);
        Assert.False(rig.Game.IsPaused);
        Assert.False(rig.Host.TakesInput);
        rig.Host.Call("openBannerADTop", "main");
        Assert.Equal(1, rig.Host.Banner!.Placement.AnchorMin.Y);
        Assert.True(strip.IsDestroyed);
        rig.Host.Call("closeBannerAD");
        Assert.Null(rig.Host.Banner);
    }

    /// <summary>
    /// The points sit on both sides of each edge. With 88 units of 1280, the bottom strip begins at
    /// y 1192, so 1192 is taken and 1191 is not; the top one ends at 88, so 89 is free. Across, 0
    /// and 720 belong to the strip, -1 and 721 do not.
    /// </summary>
    [Fact]
    public void Banner_TakesThePointerOnItsOwnStripOnly()
    {
        using var rig = new PhoneRig();
        // Design points, y down as the pointer has them: the strip is the 88 units at its edge.
        (float X, float Y, bool Bottom, bool Top)[] points =
        {
            (360, 1279, true, false), (0, 1192, true, false), (720, 1230, true, false), (360, 1191, false, false),
            (-1, 1250, false, false), (721, 1250, false, false), (360, 0, false, true), (360, 88, false, true), (360, 89, false, false),
        };
        Assert.DoesNotContain(points, p => rig.Host.TakesPointerAt(new System.Numerics.Vector2(p.X, p.Y)));
        rig.Host.Call("openBannerADBottom", "main");
        foreach (var p in points) Assert.True(p.Bottom == rig.Host.TakesPointerAt(new(p.X, p.Y)), $"bottom banner at {p}");
        rig.Host.Call("openBannerADTop", "main");
        foreach (var p in points) Assert.True(p.Top == rig.Host.TakesPointerAt(new(p.X, p.Y)), $"top banner at {p}");
        rig.Host.Call("closeBannerAD");
        Assert.DoesNotContain(points, p => rig.Host.TakesPointerAt(new System.Numerics.Vector2(p.X, p.Y)));
    }

    [Fact]
    public void NativeAd_IsPlacedAtItsWindowRectangle_AndReloadsAfterItIsHidden()
    {
        using var rig = new PhoneRig(s => s.AdLoadSeconds = 1);
        // A window twice the design size: pixels halve into design units.
        rig.Host.WindowToDesign = p => p / 2;
        rig.Run(1.1f);
        rig.Host.Call("showNativeAd", "shop", 100, 200, 600, 300);
        var ad = rig.Host.NativeAd!;
        // The rectangle comes in window pixels with y down: 100, 200 halves to 50, 100, and y is
        // then turned to count from the bottom, giving 1180. The size 600 by 300 becomes 300 by
        // 150.
        Assert.Equal(new Vector2(50, 1280 - 100), ad.Placement.AnchoredPosition);
        Assert.Equal(new Vector2(300, 150), ad.Placement.SizeDelta);
        // An ad on show is spent, and a new one loads only after it is hidden.
        Assert.False(rig.Host.Call<bool>("isReadyNative"));
        rig.Host.Call("hideNativeAd");
        Assert.Null(rig.Host.NativeAd);
        rig.Run(1.1f);
        Assert.True(rig.Host.Call<bool>("isReadyNative"));
    }
}
