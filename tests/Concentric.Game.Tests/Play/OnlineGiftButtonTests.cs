/*
 * Checks the play screen's online-gift button against the player data: its label, its animation,
 * its once-a-second count, the pop-up it opens and the claims made there. Each test seeds the
 * preference store with a gift index and the seconds counted, builds the reward fixture from it,
 * and then steps the host or taps. The button, the pop-up and the data share one state through the
 * PlayerData singleton, and messages carry changes between them, so the seed has to be in place
 * before the fixture starts.
 */
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Play;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Play;

public class OnlineGiftButtonTests
{
    /// <summary>
    /// Reads the singleton at each use instead of keeping it in a field, so a test gets the
    /// instance that is current at that moment.
    /// </summary>
    private static PlayerData Data => PlayerData.Instance;

    /// <summary>Today's gift <paramref name="index"/> (from 0) with <paramref name="counted"/> seconds already counted towards it.</summary>
    private static Action<MemoryPreferenceStore> Gift(int index, int counted) => s =>
    {
        s.SetInt(PlayerData.OnlineGiftIdxKey, index);
        s.SetInt(PlayerData.OnlineGiftTimeKey, counted);
    };

    private static List<OnlineGiftData> Rows => ConfigManager.Instance.OnlineGiftData!.GetDataList();

    /// <summary>
    /// The button as the day's gifts stand: shown, its label, its animator state and whether it counts each
    /// second. The online-gift table asks 60, 180, 300 … 2700 seconds; the last row is index 7.
    /// </summary>
    public static TheoryData<string, int, int, bool, string, string, bool> States => new()
    {
        { "the day's first gift, a minute away", 0, 0, true, "01:00", AwardTipAnimator.Idle, true },
        { "125 seconds still needed", 1, 55, true, "02:05", AwardTipAnimator.Idle, true },
        { "the last gift, 45 minutes away", 7, 0, true, "45:00", AwardTipAnimator.Idle, true },
        { "due now", 2, 300, true, "", AwardTipAnimator.Shake, false },
        { "counted past its time: due", 2, 400, true, "", AwardTipAnimator.Shake, false },
        { "no gift left today", 8, 0, false, "", AwardTipAnimator.Idle, false },
    };

    /// <summary>
    /// The description of the case serves as the failure message. When no gift is left the test
    /// ends early, so the label and state in that row are not compared, but the button must still
    /// have stopped counting.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void TheButton_ShowsTheDaysGift(string what, int index, int counted, bool shown, string label, string state, bool counting)
    {
        var f = new RewardFixture(GameMode.Classic, Gift(index, counted));
        var gift = f.GiftButton;
        Assert.True(shown == gift.SceneObject.ActiveSelf, what);
        Assert.Equal(counting, gift.IsCounting);
        if (!shown) return;
        Assert.Equal(label, gift.text_gifttime!.Content);
        Assert.Equal(state, gift.OnlineGiftBtnAnimator!.State);
    }

    [Fact]
    public void ALongWait_ShowsAllItsMinutes()
    {
        var f = new RewardFixture(GameMode.Classic, Gift(1, 0));
        // Changes the loaded table row itself, which the button then reads: 6000 s are 100
        // minutes, so the minutes take three digits and do not turn into hours. The notification
        // is needed because nothing else tells the button of the change.
        Rows[1].Time = 6000;
        // The player data tells the screen whenever the gift changes.
        MessageCenter.Instance.SendNotification(MessageID.UPDATE_GAMETIME, Array.Empty<object>());
        Assert.Equal("100:00", f.GiftButton.text_gifttime!.Content);
    }

    /// <summary>
    /// Six seconds are missing at the start (60 − 54) and eight are played, which leaves time for
    /// the button to catch up once the gift is due.
    /// </summary>
    [Fact]
    public void TheLabel_CountsDownWithThePlayerDatasClock_AndTheButtonCallsWhenTheGiftIsDue()
    {
        var f = new RewardFixture(GameMode.Classic, Gift(0, 54));
        var gift = f.GiftButton;
        var shown = new HashSet<string>();
        for (var frame = 0; frame < 8 * 60; frame++)
        {
            f.Host.Step();
            var need = Data.GetNeedOnlineGiftTime();
            var label = gift.text_gifttime!.Content;
            shown.Add(label);
            // The button looks at the clock once a second of its own: at most a second behind it.
            if (need > 0) Assert.Contains(label, new[] { CommonFunction.SecondToTimeStr(need), CommonFunction.SecondToTimeStr(need + 1) });
        }
        Assert.Equal(0, Data.GetNeedOnlineGiftTime());
        // Asks for every label from five seconds down to the empty one, so a skipped second fails;
        // an extra 00:06 from the start is allowed.
        Assert.Superset(new HashSet<string> { "00:05", "00:04", "00:03", "00:02", "00:01", "" }, shown);
        Assert.Equal("", gift.text_gifttime!.Content);
        Assert.Equal(AwardTipAnimator.Shake, gift.OnlineGiftBtnAnimator!.State);
        Assert.False(gift.IsCounting);
    }

    /// <summary>
    /// The text writes 125 seconds as 2分5秒, without the leading zeros that the button's label has
    /// in 02:05.
    /// </summary>
    public static TheoryData<int, int, string> Descriptions => new()
    {
        { 8, 0, "今天的奖励已经领完啦，明天再来吧！" },
        { 2, 300, "奖励已经准备好，快来领取吧！" },
        { 1, 55, "再玩2分5秒即可领取" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void TheDescription_TellsWhatIsLeft(int index, int counted, string expected)
    {
        // Built only for its effect: GiftDes is static and takes no arguments, so it depends on
        // the data that the fixture sets up.
        _ = new RewardFixture(GameMode.Classic, Gift(index, counted));
        Assert.Equal(expected, OnlineGiftButton.GiftDes());
    }

    /// <summary>
    /// Three seconds are missing, and 4.5 s of play cover them plus the second that the button may
    /// lag. Equal counts show that each description comes with a due flag, and the last pair must
    /// already say that the gift can be claimed.
    /// </summary>
    [Fact]
    public void EverySecond_AnOpenGiftPopUpHearsTheDescription_ThenWhetherTheGiftIsDue()
    {
        var f = new RewardFixture(GameMode.Classic, Gift(0, 57));
        var desc = DataFixture.Listen(MessageID.UI_GIFT_UPDATE_DESC);
        var sure = DataFixture.Listen(MessageID.UI_GIFT_UPDATE_SURE);
        f.Host.Run(4.5f);
        Assert.NotEmpty(desc);
        Assert.Equal(desc.Count, sure.Count);
        Assert.Matches("^再玩0分[1-3]秒即可领取$", (string)desc[0][0]);
        Assert.Equal(false, sure[0][0]);
        Assert.Equal(OnlineGiftButton.GiftDes(), (string)desc[^1][0]);
        Assert.Equal("奖励已经准备好，快来领取吧！", (string)desc[^1][0]);
        Assert.Equal(true, sure[^1][0]);
        // Once due, the button stops counting and says nothing more.
        var count = desc.Count;
        f.Host.Run(3);
        Assert.Equal(count, desc.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATap_OpensTheGiftPopUpWithTheCurrentGift_DueOrNot(bool due)
    {
        // 60 counted seconds make the first gift due, while 10 leave 50, which the description
        // must give as 0分50秒, with the zero minutes written out.
        var f = new RewardFixture(GameMode.Classic, Gift(0, due ? 60 : 10));
        var row = Rows[0];
        f.Tap("OnlineGiftBtn");
        Assert.Equal(1, f.Gift.Shows);
        var args = f.Gift.ShowArgs[0];
        Assert.Equal(3, args.Length);
        var info = Assert.IsType<GiftInfo>(args[0]);
        Assert.Equal(false, args[1]);
        Assert.Equal(OpenPackageUIEnum.Level, args[2]);
        Assert.Equal(row.ID, info.ID);
        Assert.Equal("在线奖励", info.Title);
        Assert.Equal("领取", info.Sure);
        Assert.Equal(due ? "奖励已经准备好，快来领取吧！" : "再玩0分50秒即可领取", info.Desc);
        Assert.Equal(due, info.btn_state);
        Assert.Equal(row.AllItem, info.AllItem);

        // The pop-up's claim is the player data's: it grants only a gift that is due, once.
        var gold = Data.GoldNum;
        // The action's result says whether anything was granted. A due claim adds the gold and
        // moves the index to 1; an early one changes neither.
        Assert.Equal(due, info.SureAction!());
        Assert.Equal(due ? gold + row.AllItem[1] : gold, Data.GoldNum);
        Assert.Equal(due ? 1 : 0, Data.idx_OnlineGift);
        // False in both cases: either the gift is still not due, or the index has moved on to the
        // next gift, whose time has only begun to count.
        Assert.False(info.SureAction!());
    }

    [Fact]
    public void TheDoubledClaim_GrantsTheGiftTwice_AndTheButtonCountsToTheNextGift()
    {
        var f = new RewardFixture(GameMode.Classic, Gift(0, 60));
        f.Tap("OnlineGiftBtn");
        var info = (GiftInfo)f.Gift.ShowArgs[0][0];
        var gold = Data.GoldNum;
        Assert.True(info.DoubleAction!());
        Assert.Equal(gold + 2 * Rows[0].AllItem[1], Data.GoldNum);
        // The next gift starts from its full time, so nothing is carried over from the one just
        // claimed, and the doubled claim uses up one gift and not two.
        Assert.Equal(CommonFunction.SecondToTimeStr(Rows[1].Time), f.GiftButton.text_gifttime!.Content);
        Assert.Equal(AwardTipAnimator.Idle, f.GiftButton.OnlineGiftBtnAnimator!.State);
        Assert.True(f.GiftButton.IsCounting);
    }

    /// <summary>
    /// Index 7 is the last row, so the claim moves the index to 8, the state with no gift left, and
    /// the button must hide at once, without waiting for its next second.
    /// </summary>
    [Fact]
    public void ClaimingTheDaysLastGift_HidesTheButton()
    {
        var f = new RewardFixture(GameMode.Classic, Gift(7, 2700));
        Assert.True(f.GiftButton.SceneObject.ActiveSelf);
        f.Tap("OnlineGiftBtn");
        var info = (GiftInfo)f.Gift.ShowArgs[0][0];
        Assert.True(info.SureAction!());
        Assert.False(f.GiftButton.SceneObject.ActiveSelf);
        Assert.False(f.GiftButton.IsCounting);
    }

    [Fact]
    public void ThePopUpOpensOverTheGame_BeforeTheLastGiftIsDue_TurnsClaimableAsTheButtonCounts_AndItsClaimHidesTheButton()
    {
        var f = new RewardFixture(GameMode.Classic, Gift(7, 2695), realGiftScreen: true);
        var gold = Data.GoldNum;
        f.Tap("OnlineGiftBtn");
        // Gives the pop-up time to open before it is looked up and tapped.
        f.Host.Run(0.4f);
        var popup = (GiftUI)UIManager.Instance.GetOpenedUI(GiftUI.NAME)!;
        Assert.Equal(OpenPackageUIEnum.Level, popup.openUI);
        Assert.False(popup.CurInfo!.btn_state);
        // Not due yet: the claim is refused and the pop-up stays.
        f.TapTop("GiftUI/root/Confirm");
        Assert.True(UIManager.Instance.IsTheUIShowing(GiftUI.NAME));
        Assert.Equal(gold, Data.GoldNum);

        // The play screen's button tells the open pop-up each second until the gift is due.
        f.Host.Run(6);
        Assert.True(popup.CurInfo.btn_state);
        Assert.Equal(AwardTipAnimator.Shake, f.GiftButton.OnlineGiftBtnAnimator!.State);
        f.TapTop("GiftUI/root/Confirm");
        f.Host.Run(0.5f);
        Assert.False(UIManager.Instance.IsTheUIShowing(GiftUI.NAME));
        Assert.Equal(gold + Rows[7].AllItem[1], Data.GoldNum);
        Assert.False(f.GiftButton.SceneObject.ActiveSelf);
        Assert.False(f.GiftButton.IsCounting);
    }

    [Fact]
    public void WithNoGiftLeft_ATapSaysSoInEnglish_AndOpensNothing()
    {
        var f = new RewardFixture(GameMode.Classic, Gift(8, 0));
        // Calls the handler directly, because the button is hidden at index 8 and has nothing to
        // tap. The handler must cope with that state by itself.
        f.GiftButton.BtnEvnt_OnlineGiftBtn();
        Assert.Equal(new[] { CommonFunction.GetConstString(OnlineGiftOffer.NoGiftLeftTextId, EAppLanguage.English) }, f.ToastTexts());
        // The check above compares the toast with the text table only, so the literal is needed to
        // notice a changed or missing entry.
        Assert.Equal("All of today's gifts are claimed. Come back tomorrow!", f.ToastTexts()[0]);
        Assert.Equal(0, f.Gift.Shows);
    }

    [Fact]
    public void ClosingTheScreen_StopsTheButtonsCountDown_AndShowingItAgainStartsIt()
    {
        var f = new RewardFixture(GameMode.Classic, Gift(1, 0));
        Assert.True(f.GiftButton.IsCounting);
        f.Leave();
        Assert.False(f.GiftButton.IsCounting);
        var label = f.GiftButton.text_gifttime!.Content;
        // Three seconds would bring at least two changes of the label if the count were still
        // running, so an unchanged text shows that it stopped with the screen.
        f.Host.Run(3);
        Assert.Equal(label, f.GiftButton.text_gifttime.Content);
        PlayerData.Instance.GameMode = GameMode.Classic;
        Main.Instance.ChangeState(Concentric.Game.Core.States.GameState.StateName);
        // At the show the label reads the clock at once.
        Assert.True(f.GiftButton.IsCounting);
        Assert.Equal(CommonFunction.SecondToTimeStr(Data.GetNeedOnlineGiftTime()), f.GiftButton.text_gifttime.Content);
    }

    [Fact]
    public void ANewDay_BringsTheButtonBack_WithTheFirstGift()
    {
        var now = new DateTime(2026, 3, 14, 23, 59, 58);
        var f = new RewardFixture(GameMode.Classic, Gift(8, 0));
        // The function captures the variable and not its value, so assigning now later moves the
        // scene's clock. Time stands still between assignments, however long the host runs.
        f.Host.Scene.Clock.Now = () => now;
        // Must follow the change of clock, so that a time saved from the scene's clock belongs to
        // the test's own day and the later step over midnight is seen as a new one.
        Data.SaveGameOnlineTime();
        f.Host.Run(1.1f);
        Assert.False(f.GiftButton.SceneObject.ActiveSelf);
        // Two seconds before midnight plus three is one second into the next day. The run before
        // this line is the counter-check: on the same day the button has to stay hidden.
        now = now.AddSeconds(3);
        f.Host.Run(1.1f);
        Assert.True(f.GiftButton.SceneObject.ActiveSelf);
        Assert.Equal(0, Data.idx_OnlineGift);
        Assert.True(f.GiftButton.IsCounting);
        // The first gift asks 60 s, and the run since midnight can have counted a second or two of
        // them, depending on when the clocks tick.
        Assert.InRange(Data.GetNeedOnlineGiftTime(), 58, 60);
    }
}
