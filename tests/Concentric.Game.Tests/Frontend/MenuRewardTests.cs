/*
 * Boots the menu on prepared stored values, then checks the reward buttons, their pop-ups on the
 * Top canvas and the player's gold. A fill callback writes the store before the boot, so each test
 * chooses what has been claimed or counted already. Two ways of passing time must be kept apart:
 * Host.Run moves frames only and suits animations, while Advance moves the frames and the game's
 * clock together. Setting menu.Time jumps the clock without running a frame, so the buttons show
 * the change only after an update call or a later tick.
 */
using System.Globalization;
using Concentric.Engine.Storage;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Frontend;
using Concentric.Game.Services;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Frontend;

/// <summary>
/// The menu's reward clocks: the online gift's count-down and its pop-up, the next-day count-down, the
/// reward buttons' badges, and the opening sequence that offers the sign-in by itself. The online
/// gifts of the table come after 60, 180, 300 … seconds, the first 20 coins, the second 30.
/// </summary>
public class MenuRewardTests
{
    private const string GiftBtn = "FadeObj/ControlObj/OnlineGiftBtn", NextDayBtn = "FadeObj/ControlObj/NextDayGiftBtn",
        SignBtn = "FadeObj/ControlObj/DailyRewardBtn", ShareBtn = "FadeObj/ControlObj/ShareBtn";

    /// <summary>
    /// Throws when the object has no animator, so a wrong path fails the test instead of passing
    /// for an idle badge.
    /// </summary>
    private static string Badge(MenuFixture menu, string path) => menu.Find(path).GetComponent<AwardTipAnimator>()!.State;

    private static PlayerData Data => PlayerData.Instance;

    /// <summary>
    /// MenuFixture stores today's sign-in as claimed before it calls the fill; deleting the key
    /// takes that back, so the pop-up can open by itself.
    /// </summary>
    private static void FreshSignIn(MemoryPreferenceStore store) => store.DeleteKey(PlayerData.DailyRewardKey);

    /// <summary>The first online gift already counted <paramref name="seconds"/> today.</summary>
    private static Action<MemoryPreferenceStore> Played(int seconds, int index = 0) => store =>
    {
        // Dated with the fixture's start, so the seconds count as played today.
        store.SetText(PlayerData.GameOnlineTimeKey, StoredDate.ToText(MenuFixture.Now));
        // The index counts from 0: index 1 is the second gift, due at 180 seconds.
        store.SetInt(PlayerData.OnlineGiftIdxKey, index);
        store.SetInt(PlayerData.OnlineGiftTimeKey, seconds);
    };

    // ================= the opening sequence =================

    [Fact]
    public void AfterAFreshInstall_TheSignInPopUpOpensByItself_3point6SecondsAfterTheMenu()
    {
        var menu = new MenuFixture(fill: FreshSignIn);
        var sounds = new List<string>();
        // The fixture has already run 0.5 s, so this ends at 3.5 s, just before the offer; the 0.2
        // s below lead to 3.7 s, just after it.
        menu.Host.Run(3.0f);
        Assert.False(UIManager.Instance.IsTheUIShowing(SignUI.NAME));
        menu.Host.Run(0.2f);
        Assert.True(UIManager.Instance.IsTheUIShowing(SignUI.NAME));
        var sign = (SignUI)UIManager.Instance.GetOpenedUI(SignUI.NAME)!;
        Assert.True(sign.isself);
        // Opened by itself: no click event.
        Assert.DoesNotContain(GameTestScene.Host.Calls, c => c.Method == "CustomEventObject");
        // The showcase of the stored mode played with the sound at 2.1 s.
        Assert.True(menu.Menu.ShowcaseOf(Data.GameMode)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AGameStartedBeforeTheSequenceEnds_GetsNothingOverIt_AndTheMenuOffersTheSignInWhenItComesBack()
    {
        var menu = new MenuFixture(GameMode.Classic, fill: FreshSignIn);
        // With the fixture's 0.5 s the click comes 1.5 s into the sequence, and the 5 s that
        // follow carry the game well past the 3.6 s at which the pop-up would have opened.
        menu.Host.Run(1.0f);
        menu.Click(MenuFixture.Pages + "/Classic");
        menu.Host.Run(5f);
        Assert.IsType<GameState>(Main.Instance.StateMachine.CurrentState());
        Assert.False(UIManager.Instance.IsTheUIShowing(SignUI.NAME));
        // On the way back the offer comes within half a second, without the long wait of the first
        // opening.
        Main.Instance.ChangeState(MenuState.StateName);
        menu.Host.Run(0.5f);
        Assert.True(UIManager.Instance.IsTheUIShowing(SignUI.NAME));
    }

    [Fact]
    public void WithTodaysSignInTaken_NothingOpensByItself()
    {
        var menu = new MenuFixture();
        // 5.5 s in all, well past the 3.6 s at which an unclaimed sign-in would be offered.
        menu.Host.Run(5f);
        Assert.False(UIManager.Instance.IsTheUIShowing(SignUI.NAME));
        Assert.Equal(("yiqian", AwardTipAnimator.Idle), (menu.Find(SignBtn).GetComponent<Image>()!.Sprite!.Name, Badge(menu, SignBtn)));
    }

    [Fact]
    public void TheSignInBadge_FollowsTheClaim()
    {
        var menu = new MenuFixture(fill: FreshSignIn);
        // Sprite and badge change together: weiqian with Shake before the claim, yiqian with Idle
        // after it.
        Assert.Equal(("weiqian", AwardTipAnimator.Shake), (menu.Find(SignBtn).GetComponent<Image>()!.Sprite!.Name, Badge(menu, SignBtn)));
        menu.Click(SignBtn);
        menu.Host.Run(0.4f);
        menu.ClickTop("SignUI/boxbg/OK");
        Assert.Equal(("yiqian", AwardTipAnimator.Idle), (menu.Find(SignBtn).GetComponent<Image>()!.Sprite!.Name, Badge(menu, SignBtn)));
        // The 200 gold that a new player starts with, plus 100 for the sign-in.
        Assert.Equal(300, Data.GoldNum);
    }

    // ================= the online gift =================

    public static TheoryData<int, int, string, string, uint> GiftStates => new()
    {
        // gift index, seconds played, text on the button, badge, description
        { 0, 0, "01:00", AwardTipAnimator.Idle, 66 },
        { 1, 105, "01:15", AwardTipAnimator.Idle, 66 },
        { 0, 60, "", AwardTipAnimator.Shake, 63 },
        { 8, 0, "", AwardTipAnimator.Idle, 62 },
    };

    /// <summary>
    /// The time left is the gift's due time less the seconds played: 60 - 0 gives 01:00, 180 - 105
    /// gives 01:15, and 60 - 60 leaves nothing, so the text goes and the badge shakes. Index 8 lies
    /// past the last gift, which also clears the text but keeps the badge idle.
    /// </summary>
    [Theory]
    [MemberData(nameof(GiftStates))]
    public void TheOnlineGiftButton_ShowsTheTimeLeft_AndShakesWhenTheGiftIsDue(int index, int played, string text, string badge, uint desc)
    {
        var menu = new MenuFixture(fill: Played(played, index));
        var descs = DataFixture.Listen(MessageID.UI_GIFT_UPDATE_DESC);
        var ready = DataFixture.Listen(MessageID.UI_GIFT_UPDATE_SURE);
        // Sends both messages anew. The listeners were attached after the menu had started, so
        // without this call they could have nothing to read below.
        menu.Menu.UpdateGameTime();
        Assert.Equal((text, badge), (menu.Menu.ShownGiftTime, Badge(menu, GiftBtn)));
        var n = Data.GetNeedOnlineGiftTime();
        // Only text 66 takes numbers, the minutes and seconds left: 75 seconds fill in 1 and 15.
        // The other texts are compared as they stand.
        var expected = desc == 66
            ? string.Format(CultureInfo.InvariantCulture, CommonFunction.GetConstString(66), n / 60, n % 60)
            : CommonFunction.GetConstString(desc);
        Assert.Equal(expected, (string)descs[^1][0]);
        Assert.Equal(n == 0, (bool)ready[^1][0]);
    }

    [Fact]
    public void TheCountDown_TicksOncePerSecond_HoweverOftenTheMenuShows()
    {
        var menu = new MenuFixture(fill: Played(50));
        Assert.Equal("00:10", menu.Menu.ShownGiftTime);
        // A show that started another timer without ending the last would raise this count and
        // make the seconds run down several times as fast.
        var timers = Scheduler.Instance.TimerCount;
        for (var i = 0; i < 3; i++)
        {
            UIManager.Instance.CloseGameUI(MenuUINewUI.NAME, null);
            UIManager.Instance.ShowGameUI(MenuUINewUI.NAME, Array.Empty<object>());
        }
        Assert.Equal(timers, Scheduler.Instance.TimerCount);
        // A little over four seconds, for four ticks: 10 - 4 leaves 6. The next 7 seconds go past
        // the end, where the text is cleared and not counted below zero.
        menu.Advance(4.05f);
        Assert.Equal("00:06", menu.Menu.ShownGiftTime);
        menu.Advance(7f);
        Assert.Equal(("", AwardTipAnimator.Shake), (menu.Menu.ShownGiftTime, Badge(menu, GiftBtn)));
    }

    [Fact]
    public void WithNoGiftLeft_TheButtonToastsInEnglish_AndOpensNothing()
    {
        var menu = new MenuFixture(fill: Played(0, 8));
        var toasts = DataFixture.Listen(MessageID.UI_GAME_SHOW_HINT);
        menu.Click(GiftBtn);
        // The expected text is fetched in English explicitly, so this toast does not follow the
        // language the game is set to.
        Assert.Equal([CommonFunction.GetConstString(62, EAppLanguage.English)], toasts.Select(t => (string)t[0]));
        Assert.False(UIManager.Instance.IsTheUIShowing(GiftUI.NAME));
    }

    private static GiftUI Gift => (GiftUI)UIManager.Instance.GetOpenedUI(GiftUI.NAME)!;

    /// <summary>
    /// Pop-ups hang under their own name on the Top canvas, so each path is prefixed with
    /// GiftUI.NAME.
    /// </summary>
    private static SceneRef GiftPart(string path) => new(UIManager.Instance.TopCanvas!.Find(GiftUI.NAME + "/" + path)!);

    private sealed record SceneRef(Concentric.Engine.Scenes.SceneObject O)
    {
        public string Text => O.GetComponent<Text>()!.Content;
    }

    [Fact]
    public void AGiftPopUpOpenedDuringTheCountDown_BecomesClaimableWhileOpen_AndClaimsOnce()
    {
        // 55 of the first gift's 60 seconds are played, which leaves five for the pop-up to open
        // and refuse a press; the six seconds advanced later make the gift due.
        var menu = new MenuFixture(fill: Played(55));
        menu.Click(GiftBtn);
        menu.Host.Run(0.4f);
        Assert.True(UIManager.Instance.IsTheUIShowing(GiftUI.NAME));
        Assert.False(Gift.CurInfo!.btn_state);
        // The ID counts from 1 and idx_OnlineGift from 0, so gift 1 is claimed at index 0, and the
        // claim moves the index to 1. The reported event carries the ID.
        Assert.Equal(1u, Gift.CurInfo.ID);
        Assert.False(GiftPart("root/Double").O.GetComponent<UIButton>()!.Interactable);
        // A press during the count-down is refused and leaves the pop-up open.
        menu.ClickTop("GiftUI/root/Confirm");
        Assert.True(UIManager.Instance.IsTheUIShowing(GiftUI.NAME));
        Assert.Equal(200, Data.GoldNum);
        menu.Advance(6f);
        Assert.True(Gift.CurInfo.btn_state);
        Assert.Equal(CommonFunction.GetConstString(63), GiftPart("root/Desc").Text);
        Assert.True(GiftPart("root/Double").O.GetComponent<UIButton>()!.Interactable);

        menu.ClickTop("GiftUI/root/Confirm");
        // A second press straight after the first must not claim again: the gold rises once, from
        // 200 to 220.
        menu.ClickTop("GiftUI/root/Confirm");
        Assert.False(UIManager.Instance.IsTheUIShowing(GiftUI.NAME));
        Assert.Equal(220, Data.GoldNum);
        // The claim moves on to the second gift and starts its count from zero, so the button
        // shows the full 180 seconds as 03:00 and not what would be left after the first 60.
        Assert.Equal(1, Data.idx_OnlineGift);
        Assert.Contains("Reward_OnlineGift_1", GameTestScene.Host.Calls.Where(c => c.Method == "CustomEvent").Select(c => (string)c.Args[0]!));
        // The button counts down to the next gift again.
        Assert.Equal(("03:00", AwardTipAnimator.Idle), (menu.Menu.ShownGiftTime, Badge(menu, GiftBtn)));
    }

    [Fact]
    public void TheGiftsDoublingVideo_ClaimsTwiceOnce_AndAnyWatchedVideoClosesThePopUp()
    {
        var menu = new MenuFixture(fill: Played(60));
        menu.Click(GiftBtn);
        menu.Host.Run(0.4f);
        menu.ClickTop("GiftUI/root/Double");
        Assert.Equal(1, GameTestScene.Host.Count("loadAndShowRewardVideoAD"));
        // Plays the host's part by reporting the video as watched, as the recording host only
        // notes the request.
        RecordingHost.Answer(menu.Host.Scene, "ShowAwardVideoCallBack");
        menu.Host.Step();
        // A repeated report of the same video: the first paid 2 x 20 on top of 200, and this one
        // must leave it at 240.
        Gift.WatchAdBack(GiftUI.VideoScene);
        Assert.Equal(240, Data.GoldNum);
        Assert.False(UIManager.Instance.IsTheUIShowing(GiftUI.NAME));
        Assert.Contains("Reward_OnlineGiftDouble_1", GameTestScene.Host.Calls.Where(c => c.Method == "CustomEvent").Select(c => (string)c.Args[0]!));

        // The next gift, due later: another screen's video closes the pop-up without a claim.
        menu.Host.Run(0.5f);
        menu.Click(GiftBtn);
        menu.Host.Run(0.4f);
        // "free" is not this pop-up's scene, so the report closes it without paying for the gift.
        GameADManager.Instance.ShowAwardVideoCallBack("free");
        menu.Host.Step();
        Assert.False(UIManager.Instance.IsTheUIShowing(GiftUI.NAME));
        Assert.Equal(240, Data.GoldNum);
    }

    [Fact]
    public void AGiftClaimedAfterMidnight_IsRefused_AndThePopUpStaysOpen()
    {
        var menu = new MenuFixture(fill: Played(60));
        var toasts = DataFixture.Listen(MessageID.UI_GAME_SHOW_HINT);
        menu.Click(GiftBtn);
        menu.Host.Run(0.4f);
        // Jumps to 00:01 on the next day while the pop-up still offers yesterday's gift; the day
        // is checked when the button is pressed.
        menu.Time = MenuFixture.Now.Date.AddDays(1).AddMinutes(1);
        menu.ClickTop("GiftUI/root/Double");
        Assert.Equal([CommonFunction.GetConstString(65)], toasts.Select(t => (string)t[0]));
        Assert.True(UIManager.Instance.IsTheUIShowing(GiftUI.NAME));
        // The refusal comes before the video is requested, so no player watches one for a gift
        // that cannot be paid.
        Assert.Equal(0, GameTestScene.Host.Count("loadAndShowRewardVideoAD"));
    }

    // ================= the next-day gift =================

    public static TheoryData<double, bool, string, string> NextDayStates => new()
    {
        // seconds since the first start (the clock reads 10:00 on the first day), shown, text, badge
        { 0, true, "14:00:00", AwardTipAnimator.Idle },
        { 14 * 3600 - 3725.4, true, "01:02:05", AwardTipAnimator.Idle },
        { 15 * 3600, true, "", AwardTipAnimator.Shake },
        { 365 * 86400.0, true, "", AwardTipAnimator.Shake },
    };

    /// <summary>
    /// From 10:00 the midnight is 14 hours away. With 3725.4 seconds left the text is 01:02:05, the
    /// fraction being dropped. At 15 hours the clock reads 01:00 on the next day and the gift is
    /// due, and it is still there a year later.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextDayStates))]
    public void TheNextDayButton_CountsDownToTheMidnightAfterTheFirstStart(double later, bool shown, string text, string badge)
    {
        var menu = new MenuFixture(fill: s => s.SetText(PlayerData.NextDayGiftTimeKey, StoredDate.ToText(MenuFixture.Now)));
        menu.Time = MenuFixture.Now.AddSeconds(later);
        // The clock was moved after the boot without a frame, so the button has to be brought up
        // to date by hand.
        menu.Menu.UpdateNextDay();
        Assert.Equal((shown, text, badge), (menu.Find(NextDayBtn).ActiveSelf, menu.Menu.ShownNextDayTime, Badge(menu, NextDayBtn)));
    }

    [Fact]
    public void TheNextDayCountDown_FollowsTheClock_ThenTheClaimHidesTheButton()
    {
        var menu = new MenuFixture(fill: s => s.SetText(PlayerData.NextDayGiftTimeKey, StoredDate.ToText(MenuFixture.Now)));
        menu.Time = MenuFixture.Now.Date.AddHours(23).AddMinutes(59).AddSeconds(55);
        menu.Menu.UpdateNextDay();
        Assert.Equal("00:00:05", menu.Menu.ShownNextDayTime);
        // Two minutes in the background: the count-down is read from the clock, not counted.
        menu.Time = menu.Time.AddMinutes(2);
        // Just over a second, enough for one tick to read the clock, which now stands past
        // midnight.
        menu.Advance(1.05f);
        Assert.Equal(("", AwardTipAnimator.Shake), (menu.Menu.ShownNextDayTime, Badge(menu, NextDayBtn)));

        menu.Click(NextDayBtn);
        menu.Host.Run(0.4f);
        menu.ClickTop("NextDayGiftUI/root/Confirm");
        Assert.False(Data.HasNextDayGift());
        Assert.False(menu.Find(NextDayBtn).ActiveSelf);
        // The starting 200 gold plus 300 from the gift.
        Assert.Equal(500, Data.GoldNum);
    }

    // ================= the other badges =================

    [Fact]
    public void TheShareBadge_ShakesWhileTheDaysShareRewardIsThere()
    {
        var menu = new MenuFixture();
        Assert.True(menu.Find(ShareBtn).ActiveSelf);
        Assert.Equal(AwardTipAnimator.Shake, Badge(menu, ShareBtn));
        // Claimed directly on the player data, without the share dialog. No frame runs before the
        // next check, so the badge has to change within this call.
        Data.GetShareGift();
        Assert.Equal(AwardTipAnimator.Idle, Badge(menu, ShareBtn));
    }

    [Fact]
    public void TheAchievementButton_ShowsNoRewardWaiting_AndTheShareCompleted()
    {
        var menu = new MenuFixture();
        Assert.False(menu.Find("AchievementBtn/AchievementTip").ActiveSelf);
        // Formatted like the label in the current culture, because cultures differ in the spacing
        // before the percent sign.
        Assert.Equal(0f.ToString("P0", CultureInfo.CurrentCulture), menu.Find("AchievementBtn/AchievementProgress").GetComponent<Text>()!.Content);
        Assert.Equal(AwardTipAnimator.Idle, Badge(menu, "AchievementBtn/jiangbei"));
    }
}
