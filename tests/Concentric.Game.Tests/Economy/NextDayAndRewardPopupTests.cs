/*
 * Checks three pop-ups that hand something to the player: the next-day gift, the online gift with
 * its doubling video, and the reward notice for the item allowance. Each test owns a RewardFixture
 * and disposes it; the fixture supplies a clock the test can set, pointer taps and records of
 * events, toasts and coin flights. The clock has to be set before a pop-up opens, and time has to
 * be advanced before its text is read again. Results are read from the shared player data and from
 * the texts on screen.
 */
using System.Globalization;
using Concentric.Engine.Storage;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;

namespace Concentric.Game.Tests.Economy;

/// <summary>
/// The next-day gift pop-up (the coin pack "6": 300 coins, a bomb and a refresh), the online gift's
/// doubling video on the simulated phone, and the reward pop-up of the per-game item allowance, through
/// the pointer.
/// </summary>
public class NextDayAndRewardPopupTests
{
    private const string Confirm = "root/Confirm";

    private static string Desc => RewardFixture.Screen(NextDayGiftUI.NAME).Find("root/Desc")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// Formats the expected text from the same string table entry the pop-up uses, so a change of
    /// wording does not break the tests.
    /// </summary>
    private static string CountDown(int h, int m, int s) =>
        string.Format(CultureInfo.InvariantCulture, CommonFunction.GetConstString(NextDayGiftUI.CountDownTextId), h, m, s);

    private static string Ready => CommonFunction.GetConstString(NextDayGiftUI.ReadyTextId);

    private static NextDayGiftUI Pop => (NextDayGiftUI)UIManager.Instance.GetOpenedUI(NextDayGiftUI.NAME)!;

    /// <summary>
    /// A fresh fixture starts at 200 coins, 3 bombs and 3 refreshes, so a paid gift gives 500, 4
    /// and 4.
    /// </summary>
    private static (int Gold, int Bombs, int Refresh) Counts => (RewardFixture.Data.GoldNum, RewardFixture.Data.BombNum, RewardFixture.Data.RefreshNum);

    [Fact]
    public void OnTheFirstDay_ItCountsDownToMidnight_ThenClaimsOnceWhileStillOpen()
    {
        using var f = new RewardFixture();
        // At 23:00:00.5 there are 59 min 59.5 s left, which is shown cut down to 59:59.
        f.Now = RewardFixture.Day0.Date.AddHours(23).AddMilliseconds(500);
        f.Open(NextDayGiftUI.NAME, false, OpenPackageUIEnum.Home);
        Assert.Equal(CountDown(0, 59, 59), Desc);
        // A tap before midnight must neither close the pop-up nor pay.
        f.Tap(NextDayGiftUI.NAME, Confirm);
        Assert.True(RewardFixture.Showing(NextDayGiftUI.NAME));
        Assert.Equal((200, 3, 3), Counts);

        // The player leaves the game in the background for an hour and comes back before midnight.
        f.Now = f.Now.AddMinutes(59).AddSeconds(50);
        // The clock now stands at 23:59:51.55, which leaves 8.45 s and shows 8. A counter that
        // merely dropped by one each second would still show about 59 minutes.
        f.Advance(1.05f);
        Assert.Equal(CountDown(0, 0, 8), Desc);
        f.Advance(10f);
        Assert.Equal(Ready, Desc);
        Assert.True(Pop.needSeconds <= 0);

        f.Tap(NextDayGiftUI.NAME, Confirm);
        f.Tap(NextDayGiftUI.NAME, Confirm);
        Assert.False(RewardFixture.Showing(NextDayGiftUI.NAME));
        Assert.Equal((500, 4, 4), Counts);
        Assert.Equal(1, Preferences.GetInt(PlayerData.NextDayGiftGetKey));
        Assert.False(RewardFixture.Data.HasNextDayGift());
        // Three taps leave only two receivePack entries: the early tap and the claim. The second
        // tap of the pair above adds nothing.
        Assert.Equal(["clickPack", "receivePack", "receivePack", "receiveSuccess"], f.PackEvents);
        // The flights start a frame after the claim, from the gift's picture; the items fly to the coin icon too.
        f.Host.Step();
        Assert.Equal(300, (int)Assert.Single(f.Flights)[0]);
    }

    /// <summary>
    /// The 365-day row guards against comparing only the day of the year, which would be equal
    /// there. The negative row checks that a clock behind the first start does not count as a new
    /// day.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, true)]       // the next morning
    [InlineData(365, 0, 0, true)]     // a year later on the same day of the year
    [InlineData(0, 13, 0, false)]     // later on the first day
    [InlineData(-1, 12, 0, false)]    // the clock set back before the first start
    public void Opened_IsReadyFromTheDayAfterTheFirstStart(int days, int hour, int minute, bool ready)
    {
        using var f = new RewardFixture();
        f.Now = RewardFixture.Day0.Date.AddDays(days).AddHours(hour).AddMinutes(minute);
        f.Open(NextDayGiftUI.NAME, false, OpenPackageUIEnum.Home);
        Assert.Equal(ready, Desc == Ready);
        Assert.Equal(ready ? "btn_pill_mint" : RewardButtons.Waiting,
            RewardFixture.Screen(NextDayGiftUI.NAME).Find(Confirm)!.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void ClosedWithoutClaiming_RemindsThePlayer_AndATakenGiftIsNotGrantedAgain()
    {
        using var f = new RewardFixture();
        f.Now = RewardFixture.Day0.AddDays(1);
        f.Open(NextDayGiftUI.NAME, true, OpenPackageUIEnum.GameOver);
        f.Tap(NextDayGiftUI.NAME, "root/CloseX");
        Assert.False(RewardFixture.Showing(NextDayGiftUI.NAME));
        Assert.Equal([CommonFunction.GetConstString(NextDayGiftUI.NotClaimedTextId)], f.ToastTexts);
        Assert.Equal(["closePack"], f.PackEvents);

        f.Host.Run(0.5f);
        f.Open(NextDayGiftUI.NAME, false, OpenPackageUIEnum.Home);
        // Taken elsewhere while the pop-up is open.
        RewardFixture.Data.GetNextDayGift();
        // GetNextDayGift only marks the gift as taken, so the unchanged counts below show that
        // this tap closed the pop-up without paying.
        f.Tap(NextDayGiftUI.NAME, Confirm);
        Assert.False(RewardFixture.Showing(NextDayGiftUI.NAME));
        Assert.Equal((200, 3, 3), Counts);
    }

    // ================= the online gift on the phone =================

    /// <summary>The menu's gift pop-up on the first gift (20 coins), already earned.</summary>
    private static void OpenDueGift(RewardFixture f)
    {
        // Sets the time played so that the first gift is due, then calls the menu's handler
        // directly instead of tapping its button.
        RewardFixture.Data.OnlineGiftTime = 60;
        var menu = (Concentric.Game.Frontend.MenuUINewUI)UIManager.Instance.GetOpenedUI(Concentric.Game.Frontend.MenuUINewUI.NAME)!;
        menu.BtnEvnt_OnlineGiftBtn();
        f.Host.Run(0.4f);
    }

    [Fact]
    public void OnThePhone_TheGiftsVideoWatchedToTheEnd_PaysTwice_AndClosedEarlyPaysNothing()
    {
        // The ad needs 0.5 s to load and the video runs for 2 s. The run of 1 s that follows lets
        // the ad become ready before the gift is opened.
        using var f = new RewardFixture(phone: true, settings: s => { s.VideoSeconds = 2; s.AdLoadSeconds = 0.5f; });
        f.Host.Run(1f);
        OpenDueGift(f);
        f.Tap(GiftUI.NAME, "root/Double");
        // Ten frames are far short of the 2 s video, so pressing Close here counts as leaving
        // early.
        f.Host.Step(10);
        Assert.True(f.Phone!.Host.Sheet!.Press("Close"));
        f.UntilNoSheet();
        Assert.True(RewardFixture.Showing(GiftUI.NAME));
        Assert.Equal(200, RewardFixture.Data.GoldNum);

        // Gives the next ad time to load before the second try.
        f.Host.Run(1f);
        f.Tap(GiftUI.NAME, "root/Double");
        f.UntilNoSheet();
        Assert.False(RewardFixture.Showing(GiftUI.NAME));
        // The gift of 20 is paid twice: 200 + 2 * 20 = 240. It arrives as a single flight of 40.
        Assert.Equal(240, RewardFixture.Data.GoldNum);
        Assert.Equal(["clickPack", "receivePack", "receivePack", "receiveSuccess"], f.PackEvents);
        Assert.Contains("Reward_OnlineGiftDouble_1", f.Events);
        Assert.Equal(40, (int)Assert.Single(f.Flights)[0]);
    }

    // ================= the reward pop-up =================

    private static GetAwardUI Award => (GetAwardUI)UIManager.Instance.GetOpenedUI(GetAwardUI.NAME)!;

    private static string Num(string path) => RewardFixture.Screen(GetAwardUI.NAME).Find("root/Viewport/Content/" + path)!.GetComponent<Text>()!.Content;

    [Fact]
    public void TheRewardPopUp_ShowsTheAllowanceBeforeAndAfter_AndTakesNoPressForItsFirstSeconds()
    {
        using var f = new RewardFixture();
        var opened = Data.DataFixture.Listen(MessageID.UI_GETAWARDUI_OPEN);
        var closed = Data.DataFixture.Listen(MessageID.UI_GETAWARDUI_CLOSE);
        RewardFixture.Data.ChangeCanUseItemCount(2);
        f.Host.Step();
        // The first number is the current allowance less the amount granted, 5 - 2 = 3, and the
        // second is the current allowance.
        Assert.Equal(("3", "5"), (Num("Num"), Num("Num2")));
        Assert.Single(opened);
        f.Host.Run(2.0f);
        // At about 2.0 s the press is still ignored. After another 0.4 s even a tap beside the
        // pop-up closes it.
        f.Tap(GetAwardUI.NAME, "root/Confirm");
        Assert.True(RewardFixture.Showing(GetAwardUI.NAME));
        f.Host.Run(0.4f);
        f.TapBeside();
        Assert.False(RewardFixture.Showing(GetAwardUI.NAME));
        Assert.Single(closed);
    }

    [Fact]
    public void TheRewardPopUpsCallback_RunsOnceAfterAConfirm_AndASecondRequestWhileShowingKeepsTheFirst()
    {
        using var f = new RewardFixture();
        var runs = 0;
        UIManager.Instance.ShowGameUI(GetAwardUI.NAME, new object[] { new GetAwardInfo { Icon = "item_magic", Num = 1, Desc = "a" }, (Action)(() => runs++) });
        f.Host.Run(1.5f);
        UIManager.Instance.ShowGameUI(GetAwardUI.NAME, new object[] { new GetAwardInfo { Icon = "item_magic", Num = 3, Desc = "b" }, "not an action" });
        // The allowance is still 3, so the first request reads 3 - 1 = 2. Had the second request
        // been taken, the number would be 3 - 3 = 0.
        Assert.Equal(("2", "3"), (Num("Num"), Num("Num2")));
        // Together 2.4 s since the first request, which is enough only if the second one did not
        // restart the waiting time.
        f.Host.Run(0.9f);
        Award.BtnEvnt_Confirm();
        Award.BtnEvnt_Confirm();
        f.Tap(GetAwardUI.NAME, "root/Confirm");
        Assert.Equal(1, runs);
        Assert.False(RewardFixture.Showing(GetAwardUI.NAME));
    }
}
