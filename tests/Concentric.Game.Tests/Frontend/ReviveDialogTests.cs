/*
 * Drives the revive dialog inside a booted headless game and checks what the player sees and
 * hears, and what the phone is asked. A test builds a ReviveDialogFixture, sets video readiness
 * and the item count, opens the dialog, then taps widgets and steps the host, reading results from
 * the fixture's counters and recordings. State is reached through globals such as
 * PlayerData.Instance and GameTestScene.Host, so the fixture comes first and the values an opening
 * depends on are set before Open. Time moves only when the host is stepped or run, so count-down
 * checks depend on the exact order of those calls.
 */
using System.Globalization;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Services;
using Concentric.Host;

namespace Concentric.Game.Tests.Frontend;

public class ReviveDialogTests
{
    private const string VideoButton = "Root/VideoBtn";
    private const string ItemButton = "Root/NextBtn";
    private const string GiveUpButton = "Root/NextBtn1";
    private const string CountDownText = "Root/PlayAdsObj/PlayAds/CountDownTxt";

    /// <summary>
    /// Looked up anew on each use, so it must be read after the fixture has booted the game.
    /// </summary>
    private static RecordingHost Phone => GameTestScene.Host;

    /// <summary>
    /// Builds the expected wording from the game's own text table, so the rows below hold just a
    /// text id and a number.
    /// </summary>
    private static string Text(uint id, int value) =>
        string.Format(CultureInfo.InvariantCulture, CommonFunction.GetConstString(id), value);

    /// <summary>
    /// Without this call the recording host reports a video as ready, and a normal opening comes up
    /// in video mode.
    /// </summary>
    private static void NoVideoReady() => Phone.Results["isReadyRewardVideo"] = false;

    /// <summary>
    /// The price is (revives used + 1) times a factor that grows with the score: 250 gives 1 × 1 =
    /// 1, 1200 with one revive used gives 2 × 3 = 6, and 2500 with two used gives 3 × 5 = 15. Hint
    /// 1 uses text 37 when the items held cover the price and 35 when they don't. Hint 2 counts the
    /// revives left, 3 minus those used, with text 38 for two or more and 36 for one or none.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, bool, string, (uint, int), (uint, int)> Openings => new()
    {
        // revives used, items held, score, best, video ready → video mode, price, hint 1 and hint 2 (text id, number)
        { 0, 5, 250, 1000, false, false, "1", (37, 5), (38, 3) },
        { 1, 5, 1200, 1000, false, false, "6", (35, 5), (38, 2) },
        { 2, 20, 2500, 2500, false, false, "15", (37, 20), (36, 1) },
        { 0, 0, 450, 1000, true, true, "2", (35, 0), (38, 3) },
        { 2, 5, 999, 1000, true, true, "6", (35, 5), (36, 1) },
        // The play screens never open it with three revives used; if anything did, there is no video.
        { 3, 5, 10, 100, true, false, "4", (37, 5), (36, 0) },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void AnOpening_ShowsThePrice_TheHints_AndOffersTheVideoOnlyWhileOneCanBeWatched(
        int revives, int held, int score, int best, bool videoReady, bool videoMode, string price, (uint Id, int Value) hint1, (uint Id, int Value) hint2)
    {
        var f = new ReviveDialogFixture();
        // Has to precede Open, because the opening picks between video mode and item mode.
        if (!videoReady) NoVideoReady();
        PlayerData.Instance.ReviveItemCount = held;
        f.Open(best, score, revives);

        Assert.Equal(videoMode, f.Dialog.IsAds);
        Assert.Equal(videoMode, f.Active(VideoButton));
        Assert.Equal(!videoMode, f.Active(ItemButton));
        Assert.Equal(!videoMode, f.Active("Root/HintTxt1"));
        Assert.Equal(!videoMode, f.Active("Root/HintTxt2"));
        Assert.Equal(price, f.TextOf("Root/NextBtn/ConsumeItemCount"));
        // The hints are hidden in video mode, yet their texts are filled in either way, so they
        // are checked in both modes.
        Assert.Equal(Text(hint1.Id, hint1.Value), f.TextOf("Root/HintTxt1"));
        Assert.Equal(Text(hint2.Id, hint2.Value), f.TextOf("Root/HintTxt2"));
        Assert.Equal(best.ToString(CultureInfo.InvariantCulture), f.TextOf("Root/HighScoreObj/HighScoreNum"));
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), f.TextOf("Root/HighScoreObj/CurrentScoreNum"));
        // Open has run no frame here, so the count-down still shows its full five seconds and a
        // full ring.
        Assert.Equal("5", f.TextOf(CountDownText));
        Assert.Equal(1f, f.Fill);
        // The video offer is counted when it is shown, and only then.
        Assert.Equal(videoMode ? 1 : 0, Phone.Calls.Count(c => c.Method == "CustomEvent" && (string?)c.Args[0] == "AD_Incentivized_ShowButton_Relive"));
        Assert.Equal(videoMode ? 1 : 0, Phone.Calls.Count(c => c.Method == "RewardBtnShow" && (string?)c.Args[0] == "Relive"));
        Assert.Empty(Phone.Refused);
    }

    /// <summary>
    /// The gap is 1 − score / best with the fraction of a percent dropped: 450 of 1000 leaves 55%,
    /// 1 of 3 leaves 66%, and 999 of 1000 reads 0% while still not a record. Reaching the best
    /// counts as a new record, 0 of 0 included, and then no percentage is expected.
    /// </summary>
    [Theory]
    [InlineData(450, 1000, "55%")]
    [InlineData(999, 1000, "0%")]
    [InlineData(0, 1000, "100%")]
    [InlineData(1, 3, "66%")]
    // In single precision 1 − 0.6 is a hair under 0.4 and 1 − 0.9 a hair over 0.1: 39 and 10, where doubles give 40 and 9.
    [InlineData(600, 1000, "39%")]
    [InlineData(900, 1000, "10%")]
    [InlineData(1000, 1000, null)]
    [InlineData(1200, 1000, null)]
    [InlineData(0, 0, null)]
    public void TheRecordLine_ShowsANewRecord_OrTheGapToTheBestInWholePercent(int score, int best, string? gap)
    {
        var f = new ReviveDialogFixture();
        f.Open(best, score, 0);
        Assert.Equal(gap is null, f.Active("Root/NewRecordObj"));
        Assert.Equal(gap is not null, f.Active("Root/CatchRecordObj"));
        if (gap is not null) Assert.Equal(gap, f.TextOf("Root/CatchRecordObj/CatchRecordProgress"));
    }

    [Theory]
    [InlineData(0, "comeon", "comeback")]
    [InlineData(1, "cheerup", "backagain")]
    [InlineData(2, "stillhavechance", "lastchance")]
    public void TheVoices_FollowTheRevivesUsed(int revives, string opening, string reviving)
    {
        var f = new ReviveDialogFixture();
        NoVideoReady();
        // Enough items for the price at any number of revives, so the tap revives at once instead
        // of opening the store.
        PlayerData.Instance.ReviveItemCount = 100;
        // Drops the sounds played before the dialog opened, so only its own voices are searched.
        f.Audio.Clear();
        f.Open(100, 50, revives, letItPop: true);
        Assert.Contains(opening, f.Sounds());
        Assert.DoesNotContain(reviving, f.Sounds());
        f.Tap(ItemButton);
        Assert.Contains(reviving, f.Sounds());
    }

    [Fact]
    public void TheCountDown_Shows5_Then4FromTheFirstFrame_EmptiesItsRing_AndEndsTheGameAFrameAfterZero()
    {
        var f = new ReviveDialogFixture();
        f.Open(100, 50, 0);
        Assert.Equal("5", f.TextOf(CountDownText));
        f.Host.Step();
        // One frame leaves a little under five seconds, and the text shows whole seconds only,
        // hence 4.
        Assert.Equal("4", f.TextOf(CountDownText));
        var fills = new List<float> { f.Fill };
        // Follows the dialog's own time rather than a fixed number of frames; inside the loop the
        // dialog must stay open and the game must not have ended.
        while (f.Dialog.CountDownTime > 0)
        {
            Assert.True(f.Showing);
            Assert.Equal(0, f.Ended);
            f.Host.Step();
            fills.Add(f.Fill);
        }
        // Five seconds of game time, frame by frame, the ring emptying as it goes.
        Assert.InRange(fills.Count, 299, 301);
        // Equal to its own descending sort means the ring never refills between frames; equal
        // neighbours are allowed.
        Assert.Equal(fills.OrderByDescending(x => x), fills);
        Assert.Equal(0f, f.Fill);
        Assert.Equal("0", f.TextOf(CountDownText));
        Assert.True(f.Showing);
        f.Host.Step();
        Assert.Equal(1, f.Ended);
        Assert.False(f.Showing);
        // Longer than a whole count-down, so a second run of the ending action would show up.
        f.Host.Run(6);
        Assert.Equal((1, 0), (f.Ended, f.Revived));
    }

    [Theory]
    [InlineData("StoreTypeUI")]
    [InlineData("StoreUI")]
    public void TheCountDown_StandsStillWhileAStoreShowsOverTheDialog(string store)
    {
        var f = new ReviveDialogFixture();
        NoVideoReady();
        f.Open(100, 50, 0, letItPop: true);
        UIManager.Instance.ShowGameUI(store, Array.Empty<object>());
        var (time, fill, text) = (f.Dialog.CountDownTime, f.Fill, f.TextOf(CountDownText));
        // Twice the full count-down, so the game would have ended if the store did not hold the
        // time.
        f.Host.Run(10);
        Assert.Equal((time, fill, text), (f.Dialog.CountDownTime, f.Fill, f.TextOf(CountDownText)));
        Assert.Equal(0, f.Ended);
        UIManager.Instance.CloseGameUI(store, null);
        f.Host.Run(1);
        // A second was run; the 0.1 allows for frame rounding.
        Assert.True(f.Dialog.CountDownTime < time - 0.9f);
        // A second has already gone, so running the whole remembered time again passes zero with
        // room to spare.
        f.Host.Run(time);
        Assert.Equal(1, f.Ended);
    }

    [Fact]
    public void TooFewItems_OpenTheQuickStoreOnTheRevivePage_ABuyRewritesTheHint_AndThenTheItemsAreSpentAtOnce()
    {
        var store = new MemoryPreferenceStore();
        var f = new ReviveDialogFixture();
        // Put in place after the fixture's boot, so the saved count can be read back from this
        // store further down.
        Preferences.Store = store;
        NoVideoReady();
        var data = PlayerData.Instance;
        data.ReviveItemCount = 2;
        f.Open(100, 1200, 1, letItPop: true); // the second revive at 1200 points costs 2 × 3
        Assert.Equal(Text(35, 2), f.TextOf("Root/HintTxt1"));

        f.Tap(ItemButton);
        Assert.Equal(1, f.Store.Shows);
        Assert.Equal(new object[] { StoreItemType.Revive }, f.Store.ShowArgs[0]);
        Assert.True(f.Showing);
        // Being short of items opens the store but spends nothing: 2 stay held against a price of
        // 6.
        Assert.Equal(2, data.ReviveItemCount);

        // Bought in the store: the dialog hears the count change.
        data.ChangeReviveItemCount(5);
        // 2 + 5 = 7 now covers the price of 6, so the hint changes from text 35 to 37 while the
        // store is still open.
        Assert.Equal(Text(37, 7), f.TextOf("Root/HintTxt1"));
        UIManager.Instance.CloseGameUI(f.Store.Name, null);
        f.Host.Step();

        f.Tap(ItemButton);
        Assert.Equal((1, 0), (f.Revived, f.Ended));
        // 7 − 6 = 1, and the next line checks that the same count has already reached the
        // preference store.
        Assert.Equal(1, data.ReviveItemCount);
        Assert.Equal(1, store.GetInt("ReviveItemCount"));
        Assert.Equal(1, Phone.Calls.Count(c => c.Method == "CustomEvent" && (string?)c.Args[0] == "UsedItem_Revive"));
        Assert.False(f.Showing);
        // Once decided, nothing else of this opening runs.
        f.Host.Run(6);
        Assert.Equal((1, 0), (f.Revived, f.Ended));
    }

    [Fact]
    public void GivingUp_RunsTheGameOverActionOnce_AndTheCountDownsEndAfterwardsDoesNothing()
    {
        var f = new ReviveDialogFixture();
        f.Open(100, 50, 0, letItPop: true);
        f.Tap(GiveUpButton);
        // The second tap lands after the dialog has been decided and must not run the action
        // again.
        f.Tap(GiveUpButton);
        Assert.Equal((0, 1), (f.Revived, f.Ended));
        Assert.False(f.Showing);
        f.Host.Run(6);
        Assert.Equal((0, 1), (f.Revived, f.Ended));
        Assert.DoesNotContain(Phone.Calls, c => c.Method == "loadAndShowRewardVideoAD");
    }

    /// <summary>
    /// The ways a video answer can reach the dialog; only the first two follow a request made by
    /// the current opening.
    /// </summary>
    public enum Answer { Watched, WatchedTwice, OtherScene, ReliveNobodyAskedFor, LateFromEarlierOpening }

    [Theory]
    [InlineData(Answer.Watched, 1)]
    [InlineData(Answer.WatchedTwice, 1)]
    [InlineData(Answer.OtherScene, 0)]
    [InlineData(Answer.ReliveNobodyAskedFor, 0)]
    [InlineData(Answer.LateFromEarlierOpening, 0)]
    public void OnlyTheVideoThisOpeningAskedFor_Revives(Answer answer, int revives)
    {
        var f = new ReviveDialogFixture();
        var scene = f.Host.Scene;
        f.Open(100, 50, 0, letItPop: true);
        Assert.True(f.Dialog.IsAds);
        switch (answer)
        {
            case Answer.Watched:
            case Answer.WatchedTwice:
                f.Tap(VideoButton);
                // The request carries the scene name in lower case, while the analytics calls
                // checked elsewhere use "Relive".
                Assert.Equal(new object?[] { "relive" }, Phone.Calls.Single(c => c.Method == "loadAndShowRewardVideoAD").Args);
                RecordingHost.Answer(scene, "ShowAwardVideoCallBack");
                if (answer == Answer.WatchedTwice) RecordingHost.Answer(scene, "ShowAwardVideoCallBack");
                break;
            case Answer.OtherScene:
                f.Tap(VideoButton);
                // The dialog is waiting for a video here, so only the scene name makes this answer
                // the wrong one.
                GameADManager.Instance.ShowAwardVideoCallBack("gift");
                break;
            case Answer.ReliveNobodyAskedFor:
                // The right scene name, but with no request pending the answer must be ignored.
                GameADManager.Instance.ShowAwardVideoCallBack("relive");
                break;
            case Answer.LateFromEarlierOpening:
                f.Tap(VideoButton);
                f.Tap(GiveUpButton);
                Assert.Equal(1, f.Ended);
                f.Host.Run(0.5f);
                // A fresh opening that has asked for nothing; the answer to the earlier request
                // then arrives and must not revive it.
                f.Open(100, 50, 1, letItPop: true);
                RecordingHost.Answer(scene, "ShowAwardVideoCallBack");
                break;
        }
        f.Host.Step(2);
        Assert.Equal(revives, f.Revived);
        Assert.Equal(revives == 0, f.Showing);
        if (revives == 1) Assert.Contains("comeback", f.Sounds());
        // A video revive spends no items.
        Assert.Equal(5, PlayerData.Instance.ReviveItemCount);
        // Each press of the video button is counted, with the button's own scene text.
        Assert.Equal(answer == Answer.ReliveNobodyAskedFor ? 0 : 1, Phone.Calls.Count(c => c.Method == "RewardBtnClick" && (string?)c.Args[0] == "Relive"));
    }

    [Fact]
    public void WithNoVideoReady_TheVideoButtonSaysSo_AndTheCountDownGoesOn()
    {
        var f = new ReviveDialogFixture();
        f.Open(100, 50, 0, letItPop: true);
        Assert.True(f.Dialog.IsAds);
        // Readiness is lost after the dialog opened in video mode, so the button has to check
        // again when pressed.
        NoVideoReady();
        var time = f.Dialog.CountDownTime;
        f.Tap(VideoButton);
        Assert.Equal(new[] { CommonFunction.GetConstString(71) }, f.ToastTexts());
        Assert.DoesNotContain(Phone.Calls, c => c.Method == "loadAndShowRewardVideoAD");
        f.Host.Run(1);
        Assert.True(f.Dialog.CountDownTime < time - 0.9f);
    }

    [Fact]
    public void TheCountDown_WaitsForTheAnswerToItsVideo_AndGoesOnWhenTheVideoFailed()
    {
        var f = new ReviveDialogFixture();
        f.Open(100, 50, 0, letItPop: true);
        // The disc asks for the video too, in video mode.
        f.Tap("Root/PlayAdsObj/PlayAds/PlayAdsBtn");
        Assert.True(f.Dialog.IsVideoPending);
        var time = f.Dialog.CountDownTime;
        f.Host.Run(10);
        Assert.Equal(time, f.Dialog.CountDownTime);
        // Pressed again while it is on its way, nothing more is asked for.
        f.Tap(VideoButton);
        Assert.Single(Phone.Calls, c => c.Method == "loadAndShowRewardVideoAD");

        RecordingHost.Answer(f.Host.Scene, "ShowAwardVideoFailedCallBack");
        f.Host.Step();
        Assert.False(f.Dialog.IsVideoPending);
        // The 0.1 leaves room for the extra frame between reaching zero and ending the game.
        f.Host.Run(time + 0.1f);
        Assert.Equal((0, 1), (f.Revived, f.Ended));
    }

    [Fact]
    public void OnTheSimulatedPhone_AVideoLongerThanTheCountDown_Revives_TheCountDownStandingStillWhileItPlays()
    {
        // Eight seconds of video outlast the five-second count-down, and the one-second load
        // explains the 1.1 seconds run before opening.
        var frames = GameTestScene.BootWithPhone(out var phone, s => { s.VideoSeconds = 8; s.AdLoadSeconds = 1; });
        using var _ = phone;
        var f = new ReviveDialogFixture(frames);
        frames.Run(1.1f);
        Assert.True(GameADManager.Instance.HasAwardVideoAD("relive"), "no video loaded");
        f.Open(100, 50, 0, letItPop: true);
        Assert.True(f.Dialog.IsAds);
        f.Tap(VideoButton);
        frames.Step();
        Assert.IsType<RewardVideoSheet>(phone.Host.Sheet);
        var time = f.Dialog.CountDownTime;
        var hostStart = phone.Host.Scene.Clock.Time;
        // The cap keeps a sheet that never closes from hanging the test; the elapsed-time range
        // below would then fail.
        for (var i = 0; i < 2000 && phone.Host.Sheet is not null; i++)
        {
            frames.Step();
            Assert.Equal(time, f.Dialog.CountDownTime);
        }
        // Measured on the phone's own clock, to show that the video really played while the
        // dialog's time stood still.
        Assert.InRange(phone.Host.Scene.Clock.Time - hostStart, 7.9f, 9f);
        frames.Step(3);
        Assert.Equal((1, 0), (f.Revived, f.Ended));
        Assert.False(f.Showing);
        Assert.Contains(phone.Host.Analytics.Events, e => e.Args[0] == "AD_Incentivized_Show_Relive");
    }
}
