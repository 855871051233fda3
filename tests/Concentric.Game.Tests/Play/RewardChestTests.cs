/*
 * Feeds scores to a play screen and checks the reward chest they bring: its visibility, slide,
 * countdown, band and tap counts, and the gold it pays. A chest needs a new band, a score of at
 * most 1000, fewer than five taps in the game, and either the mode's unused free chest or a
 * rewarded video that can be offered. Many tests script the recording host through its Results,
 * which must be set before the score or tap that depends on them. Others use a simulated phone,
 * where videos load, play or fail as time is stepped.
 */
using System.Numerics;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;
using Concentric.Game.Services;
using Concentric.Host;

namespace Concentric.Game.Tests.Play;

public class RewardChestTests
{
    /// <summary>
    /// The one argument for which the scripted showState answers false. Other arguments get true,
    /// so the "offers off" rows switch off nothing else.
    /// </summary>
    private static readonly string[] NoShowState = { "incentive_ad_2" };

    /// <summary>
    /// Score refreshes in a row and whether the chest comes after each ("x") or not ("."), with the band
    /// the next chest needs after the last one. Ads: "on", "excluded" (the build has none), "offers off"
    /// (the host's switch for rewarded videos).
    /// </summary>
    public static TheoryData<string, bool, bool, string, int, int[], string, int> Bands => new()
    {
        { "one chest per band of 100 above 70", true, true, "on", 0, new[] { 60, 70, 120, 170, 171, 270, 271 }, "..x.x.x", 3 },
        { "71 to 99 open the first band", true, true, "on", 0, new[] { 71, 99, 170, 171 }, "x..x", 2 },
        { "a jump brings one chest and skips the bands between", true, true, "on", 0, new[] { 150, 420, 470, 471 }, "xx.x", 5 },
        { "1000 is the last band's, above it none", true, true, "on", 0, new[] { 900, 1000, 1001, 1500 }, "xx..", 10 },
        { "no chest above 1000, even in a new band", true, true, "on", 0, new[] { 1001 }, ".", 0 },
        { "four taps leave one more chest", true, true, "on", 4, new[] { 120 }, "x", 1 },
        { "five taps end the chests of a game", true, true, "on", 5, new[] { 120, 300 }, "..", 0 },
        { "a ready video pays once the free chest is used", false, true, "on", 0, new[] { 120, 300 }, "xx", 3 },
        { "no video and no free chest: none, and the band waits", false, false, "on", 0, new[] { 120, 300, 900 }, "...", 0 },
        { "a ready video in a build without ads", false, true, "excluded", 0, new[] { 120 }, ".", 0 },
        { "a ready video with the offers switched off", false, true, "offers off", 0, new[] { 120 }, ".", 0 },
        { "the free chest needs neither ads nor a video", true, false, "excluded", 0, new[] { 120 }, "x", 1 },
    };

    /// <summary>
    /// The rows fit one sum: the band is (score - 70) / 100 rounded up, and a chest needs a band
    /// above watchCount. Score 420 gives 3.5, so band 4; 470 is still band 4 and brings nothing,
    /// while 471 opens band 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bands))]
    public void TheChestComes_OncePerBand_WhenItCanPay(string what, bool free, bool videoReady, string ads, int taps, int[] scores, string expected, int band)
    {
        var f = new RewardFixture(GameMode.Classic);
        var host = GameTestScene.Host;
        host.Results["isReadyRewardVideo"] = videoReady;
        host.Results["includeAD"] = ads != "excluded";
        // A function instead of a fixed value, because the answer depends on which switch is asked
        // about.
        if (ads == "offers off") host.Results["showState"] = (Func<object?[], object?>)(args => !NoShowState.Contains(args[0]));
        // True means that the free chest is still unused. With false, only a video can pay, so the
        // ready and ads settings decide the row.
        RewardFixture.Data.isClassicWatchAd = free;
        // Sets the tap count directly, so a row can start just below or at the limit of five
        // without playing through the earlier chests.
        f.Chest.watchedAdCount = taps;

        var seen = "";
        foreach (var score in scores)
        {
            f.Score(score);
            seen += f.Chest.IsShown ? "x" : ".";
            // Hidden again, so the next refresh shows whether it brings one of its own.
            f.Chest.HideTreasureBox();
        }
        // Compares the whole pattern at once, so a failure names the row and shows at which scores
        // the chest came.
        Assert.True(expected == seen, $"{what}: {seen}");
        // Only a chest that came moves the band on: 120, 300 and 900 with nothing to pay leave it
        // at 0, while a jump to 420 sets it straight to 4.
        Assert.Equal(band, f.Chest.watchCount);
    }

    /// <summary>
    /// Scores 120 and 130 both lie in the first band, 71 to 170. The chest at 130 therefore shows
    /// that the refusal at 120 did not use the band up.
    /// </summary>
    [Fact]
    public void ABandThatCouldNotPay_WaitsForALaterRefresh()
    {
        var f = new RewardFixture(GameMode.Classic);
        RewardFixture.Data.isClassicWatchAd = false;
        GameTestScene.Host.Results["isReadyRewardVideo"] = false;
        f.Score(120);
        Assert.False(f.Chest.IsShown);
        GameTestScene.Host.Results["isReadyRewardVideo"] = true;
        f.Score(130);
        Assert.True(f.Chest.IsShown);
        Assert.Equal(1, f.Chest.watchCount);
    }

    [Fact]
    public void TheChest_SlidesIn_Calls_StaysSixtySecondsOfGameTime_AndSlidesOut()
    {
        var f = new RewardFixture(GameMode.Classic);
        var chest = f.Chest;
        var p = chest.Placement;
        Assert.False(chest.IsShown);
        Assert.Equal(RewardChest.HiddenPosition, p.AnchoredPosition);

        f.Score(120);
        Assert.True(chest.IsShown);
        f.Host.Run(0.25f);
        // A quarter of a second in, the chest must be strictly between its two places. It comes
        // from the right, as the hidden X is the larger one.
        Assert.InRange(p.AnchoredPosition.X, RewardChest.ShownX + 1, RewardChest.HiddenPosition.X - 1);
        // Not tappable while it slides: the tap does nothing.
        Assert.False(chest.isCanWatchAd);
        var gold = RewardFixture.Data.GoldNum;
        f.TapChest();
        Assert.Equal(gold, RewardFixture.Data.GoldNum);
        Assert.Equal(0, chest.watchedAdCount);

        f.Host.Run(0.3f);
        Assert.Equal(RewardChest.ShownX, p.AnchoredPosition.X);
        Assert.Equal(RewardChest.HiddenPosition.Y, p.AnchoredPosition.Y);
        Assert.True(chest.isCanWatchAd);
        Assert.Equal(AwardTipAnimator.Shake, chest.watchedAdBtnAnimator!.State);

        // About 59 s after the score the count is down to its last one or two. The next 1.5 s take
        // it past the minute, which ends the tapping and starts the slide out.
        f.Host.Run(58.5f);
        Assert.True(chest.isCanWatchAd);
        Assert.InRange(chest.countTime, 1, 2);
        f.Host.Run(1.5f);
        Assert.False(chest.isCanWatchAd);
        Assert.Equal(AwardTipAnimator.Idle, chest.watchedAdBtnAnimator.State);
        // The timer is looked up by its interval, flag and callback together, so these arguments
        // must match the ones the chest registers with for the check to mean anything.
        Assert.False(Scheduler.Instance.IsAddTimer(1.0f, true, chest.UpdateTime));
        f.Host.Run(RewardChest.SlideSeconds + 0.05f);
        Assert.False(chest.IsShown);
        Assert.Equal(RewardChest.HiddenPosition.X, p.AnchoredPosition.X);
        Assert.Equal(gold, RewardFixture.Data.GoldNum);
    }

    [Fact]
    public void AChestThatComesWhileOneIsOut_RestartsTheSixtySeconds_OnOneTimer()
    {
        var f = new RewardFixture(GameMode.Classic);
        var chest = f.Chest;
        f.BringChest(120);
        f.Host.Run(30);
        // Taken while the first chest's countdown runs. The same number after the second chest
        // means that its timer was reused or replaced, not added to.
        var timers = Scheduler.Instance.TimerCount;
        f.Score(200);
        Assert.Equal(RewardChest.MaxCountDownTime, chest.countTime);
        Assert.Equal(timers, Scheduler.Instance.TimerCount);
        // Now 89 s after the first chest but only 59 s after the second, so a countdown that had
        // not restarted would have ended long ago. The last 1.6 s cover the end of the minute and
        // the slide out.
        f.Host.Run(59);
        Assert.True(chest.isCanWatchAd);
        f.Host.Run(1.6f);
        Assert.False(chest.IsShown);
    }

    [Fact]
    public void AChestThatComesBackWhileSlidingOut_StaysOut()
    {
        var f = new RewardFixture(GameMode.Classic);
        var chest = f.Chest;
        f.BringChest(120);
        f.TapChest(); // the free chest pays and leaves
        f.Host.Run(0.2f);
        Assert.False(chest.isCanWatchAd);
        // The tap has spent the free chest, so score 200, in the second band, can bring another
        // only with a video ready.
        GameTestScene.Host.Results["isReadyRewardVideo"] = true;
        f.Score(200);
        // One second is longer than either slide. If the interrupted slide out still ran to its
        // end, it would have hidden the chest by now.
        f.Host.Run(1f);
        Assert.True(chest.IsShown);
        Assert.True(chest.isCanWatchAd);
        Assert.Equal(RewardChest.ShownX, chest.Placement.AnchoredPosition.X);
    }

    /// <summary>
    /// Each name selects a branch of the switch below. "game over" has no case of its own and takes
    /// the default, so a name added here without a case would test game over again.
    /// </summary>
    public static TheoryData<string> Hides => new() { "new game", "closing the screen", "game over" };

    [Theory]
    [MemberData(nameof(Hides))]
    public void TheChestIsHiddenAtOnce_AlsoInTheMiddleOfItsSlide(string by)
    {
        var f = new RewardFixture(GameMode.Classic);
        var chest = f.Chest;
        f.Score(120);
        f.Host.Run(0.2f);
        switch (by)
        {
            case "new game": f.Screen.ResetGame(); break;
            case "closing the screen": f.Leave(); break;
            default: f.Screen.SetGameOverInfo(); break;
        }
        Assert.False(chest.IsShown);
        Assert.Equal(RewardChest.HiddenPosition, chest.Placement.AnchoredPosition);
        Assert.False(Scheduler.Instance.IsAddTimer(1.0f, true, chest.UpdateTime));
        // The slide that was under way neither brings it back nor makes it tappable.
        f.Host.Run(1f);
        Assert.False(chest.IsShown);
        Assert.False(chest.isCanWatchAd);
        // Only a new game sets the band back to 0. Closing the screen and game over keep the 1
        // that score 120 left.
        Assert.Equal(by == "new game" ? 0 : 1, chest.watchCount);
    }

    [Fact]
    public void ANewGame_StartsTheBandsAndTapsAgain()
    {
        var f = new RewardFixture(GameMode.Classic);
        f.BringChest(500);
        f.TapChest();
        // Score 500 gives (500 - 70) / 100 = 4.3, so band 5, and the tap counts once. Without the
        // reset the next chest would need more than 570, so the one at 120 below proves that the
        // bands start over.
        Assert.Equal((5, 1), (f.Chest.watchCount, f.Chest.watchedAdCount));
        f.Screen.ResetGame();
        Assert.Equal((0, 0), (f.Chest.watchCount, f.Chest.watchedAdCount));
        f.Score(120);
        Assert.True(f.Chest.IsShown);
    }

    [Fact]
    public void AGameResumedAfterARestart_BringsAChestAsSoonAsTheScreenShowsItsScore()
    {
        var first = new RewardFixture(GameMode.Classic);
        first.Score(150);
        // The second fixture opens on the same store, so the running game must be saved before it
        // is built.
        RewardFixture.Data.GameState = GamePlayState.Playing;
        RewardFixture.Data.SaveData();
        first.Host.Step();

        var next = new RewardFixture(GameMode.Classic, store: first.Store);
        Assert.Equal(150, next.Screen.CurrentScore);
        Assert.True(next.Chest.IsShown);
        // Score 150 is in band 1 and the first screen had already used that band. A chest here
        // means that the resumed screen counts its bands from 0 and does not take over the old
        // count.
        Assert.Equal(1, next.Chest.watchCount);
    }

    [Fact]
    public void WithNoVideoReady_ATapSaysSo_AndTheChestLeaves()
    {
        var f = new RewardFixture(GameMode.Classic);
        RewardFixture.Data.isClassicWatchAd = false;
        f.BringChest();
        // Withdrawn only after the chest is out: with the free chest gone, it would not have come
        // without a ready video.
        GameTestScene.Host.Results["isReadyRewardVideo"] = false;
        var gold = RewardFixture.Data.GoldNum;
        f.TapChest();
        Assert.Equal(new[] { CommonFunction.GetConstString(GameADManager.NoVideoTextId) }, f.ToastTexts());
        Assert.False(f.Chest.isCanWatchAd);
        // A tap that finds no video does not count towards the five of a game, and no video is
        // requested from the host.
        Assert.Equal(0, f.Chest.watchedAdCount);
        Assert.Equal(0, GameTestScene.Host.Count("loadAndShowRewardVideoAD"));
        f.Host.Run(0.6f);
        Assert.False(f.Chest.IsShown);
        Assert.Equal(gold, RewardFixture.Data.GoldNum);
    }

    // ================= through the pointer on the simulated phone =================

    private static bool FreeFlag(GameMode mode) => mode switch
    {
        GameMode.Double => RewardFixture.Data.isDoubleWatchAd,
        GameMode.OneRing => RewardFixture.Data.isOneWatchAd,
        _ => RewardFixture.Data.isClassicWatchAd,
    };

    /// <summary>
    /// Pairs each mode with the store key of its free chest, so the test below can compare the flag
    /// in memory with the stored one for all three modes.
    /// </summary>
    private static readonly (GameMode Mode, string Key)[] FlagKeys =
    {
        (GameMode.Classic, "isClassicWatchAd"), (GameMode.Double, "isDoubleWatchAd"), (GameMode.OneRing, "isOneWatchAd"),
    };

    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Double)]
    [InlineData(GameMode.OneRing)]
    public void OnAFreshProfile_TheFirstChestOfAMode_PaysAtOnceWithoutAVideo_AndUsesUpOnlyThatModesFreeChest(GameMode mode)
    {
        using var f = new RewardFixture(mode, configure: null);
        var phone = f.Phone!.Host;
        Assert.All(FlagKeys, k => Assert.True(FreeFlag(k.Mode)));
        var gold = RewardFixture.Data.GoldNum;
        f.BringChest();

        f.TapChest();
        Assert.Equal(gold + RewardChest.RewardCoins, RewardFixture.Data.GoldNum);
        // Exactly one flight is asked for, with the full reward and the path of the chest's
        // button.
        Assert.Equal(new[] { (RewardChest.RewardCoins, f.Chest.TreasureBoxBtn!.SceneObject.Path) }, f.FlightsAsked());
        Assert.DoesNotContain("loadAndShowRewardVideoAD", phone.Calls.Select(c => c.Method));
        Assert.Null(phone.Sheet);
        Assert.Equal(1, f.Chest.watchedAdCount);
        // Only this mode's flag is cleared, and it is in the store at once, not at the next save.
        foreach (var (m, key) in FlagKeys)
        {
            Assert.Equal(m != mode, FreeFlag(m));
            // The default of 1 stands for an unused free chest, so a mode whose key was never
            // written passes as well. The 0 of the played mode can only come from a written value.
            Assert.Equal(m == mode ? 0 : 1, f.Store.GetInt(key, 1));
        }
        Assert.Equal(gold + RewardChest.RewardCoins, f.Store.GetInt("GoldNum"));
        f.Host.Run(0.6f);
        Assert.False(f.Chest.IsShown);

        // The next chest of the mode needs a video.
        f.StepUntil(() => GameADManager.Instance.HasAwardVideoAD(RewardChest.VideoScene), "no video loaded");
        // Needs a higher band than the first chest used. The wait for a loaded video comes first
        // because, with the free chest spent, this score would otherwise bring nothing.
        f.Score(300);
        f.Host.Run(0.6f);
        f.TapChest();
        f.Host.Step();
        Assert.IsType<RewardVideoSheet>(phone.Sheet);
    }

    [Fact]
    public void ALaterChest_PlaysTheVideo_PaysOnceWhenItIsWatched_AndLeaves()
    {
        using var f = new RewardFixture(GameMode.Classic, s => s.VideoSeconds = 2);
        var phone = f.Phone!.Host;
        // With the free chest marked as used, the tap has to go through a video. The wait below
        // must come before the chest is brought, or nothing could pay for it.
        RewardFixture.Data.isClassicWatchAd = false;
        f.StepUntil(() => GameADManager.Instance.HasAwardVideoAD(RewardChest.VideoScene), "no video loaded");
        var gold = RewardFixture.Data.GoldNum;
        f.BringChest();

        f.TapChest();
        f.Host.Step();
        Assert.IsType<RewardVideoSheet>(phone.Sheet);
        // The tap is counted when the video starts, before it is known whether it will pay.
        Assert.Equal(1, f.Chest.watchedAdCount);
        Assert.Contains(phone.Analytics.Events, e => e.Args[0] == "AD_Incentivized_Show_Surprise");
        // The chest waits for the answer, its time standing still while the video covers the game.
        var left = f.Chest.countTime;
        f.StepUntil(() => phone.Sheet is null, "the video did not end");
        Assert.Equal(left, f.Chest.countTime);
        // The closing of the video's sheet does not pay yet. The gold arrives in a later step,
        // which is why the test waits a second time.
        Assert.Equal(gold, RewardFixture.Data.GoldNum);
        f.StepUntil(() => RewardFixture.Data.GoldNum != gold, "the video paid nothing", 30);
        Assert.Equal(gold + RewardChest.RewardCoins, RewardFixture.Data.GoldNum);
        Assert.Single(f.FlightsAsked());
        Assert.False(f.Chest.isCanWatchAd);
        f.Host.Run(0.6f);
        Assert.False(f.Chest.IsShown);
        // Two more seconds give a second payment time to show up; the gold must still have grown
        // by one reward only.
        f.Host.Run(2);
        Assert.Equal(gold + RewardChest.RewardCoins, RewardFixture.Data.GoldNum);
    }

    [Fact]
    public void AFailedVideo_PaysNothing_AndTheChestStaysUntilItsTimeIsUp()
    {
        using var f = new RewardFixture(GameMode.Classic, s => s.Video = VideoOutcome.Fail);
        var phone = f.Phone!.Host;
        RewardFixture.Data.isClassicWatchAd = false;
        f.StepUntil(() => GameADManager.Instance.HasAwardVideoAD(RewardChest.VideoScene), "no video loaded");
        var gold = RewardFixture.Data.GoldNum;
        var failed = new List<string>();
        // Collects the scene each failure names. The test waits on this list and then checks that
        // the one entry is the chest's own scene.
        GameADManager.eventAwardVideoFailed += failed.Add;
        f.BringChest();

        f.TapChest();
        f.StepUntil(() => failed.Count > 0, "no failure came", 60);
        Assert.Equal(new[] { RewardChest.VideoScene }, failed);
        Assert.Equal(gold, RewardFixture.Data.GoldNum);
        Assert.Empty(f.FlightsAsked());
        Assert.True(f.Chest.isCanWatchAd);
        // The chest is still tappable after the failure, with at most the full minute left, so 61
        // s cover the rest of its time and the slide out.
        f.Host.Run(61);
        Assert.False(f.Chest.IsShown);
        Assert.Equal(gold, RewardFixture.Data.GoldNum);
    }

    /// <summary>
    /// The free chest is deliberately left unused. A watched video of another scene must close the
    /// chest without paying gold or clearing that flag.
    /// </summary>
    [Fact]
    public void AnotherScenesWatchedVideo_SendsAnOpenChestAway_WithoutPayingIt()
    {
        using var f = new RewardFixture(GameMode.Classic, s => s.VideoSeconds = 1);
        var phone = f.Phone!.Host;
        f.StepUntil(() => GameADManager.Instance.HasAwardVideoAD("online"), "no video loaded");
        var gold = RewardFixture.Data.GoldNum;
        f.BringChest();

        // The doubled online gift's video, watched while the chest is out.
        GameADManager.Instance.PlayAwardVideo(nameof(AwardAdType.online));
        f.Host.Step();
        Assert.IsType<RewardVideoSheet>(phone.Sheet);
        // Waits for the chest to stop being tappable, which marks the start of its slide out; it
        // is hidden only after the 0.6 s below.
        f.StepUntil(() => !f.Chest.isCanWatchAd, "the chest stayed");
        Assert.Equal(gold, RewardFixture.Data.GoldNum);
        Assert.Empty(f.FlightsAsked());
        Assert.True(RewardFixture.Data.isClassicWatchAd);
        f.Host.Run(0.6f);
        Assert.False(f.Chest.IsShown);
    }

    [Fact]
    public void NoVideoIsWatchedForAChest_WhileItsScreenIsClosed()
    {
        var f = new RewardFixture(GameMode.Classic);
        f.BringChest();
        f.Leave();
        var gold = RewardFixture.Data.GoldNum;
        // Calls the callback for a watched chest video directly, once the screen has closed.
        // Neither the gold nor the free chest's flag may change, although a chest was out just
        // before.
        GameADManager.Instance.ShowAwardVideoCallBack(RewardChest.VideoScene);
        Assert.Equal(gold, RewardFixture.Data.GoldNum);
        Assert.True(RewardFixture.Data.isClassicWatchAd);
    }
}
