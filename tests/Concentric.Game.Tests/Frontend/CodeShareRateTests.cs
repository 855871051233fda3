/*
 * Drives the code, share and rate dialogs by clicks on a booted game and checks gold, toasts, host
 * calls and pack events. With SettingsFixture.WithPhone the simulated phone answers calls itself
 * and puts up sheets that pause the scene; with SettingsFixture.Recording calls are only noted,
 * and the test gives the answer through RecordingHost.Answer. Each step therefore has to follow in
 * order: click, let a frame pass, wait for the sheet or give the answer, then run on until the
 * closing animation is over. Only after that do the checks on what is showing hold.
 */
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Services;
using Concentric.Game.Tests.Data;
using Concentric.Host;

namespace Concentric.Game.Tests.Frontend;

/// <summary>The redemption code, the share and the rate-us dialogs through the pointer, against the simulated phone.</summary>
public class CodeShareRateTests : GameDataTest
{
    private const string Field = "Root/FG/InputField";
    private const string Sure = "Root/FG/btn_sure";

    private static PlayerData Data => PlayerData.Instance;

    /// <summary>
    /// Starts by opening the settings, so it serves for the first visit; the tests reopen the code
    /// screen by clicking the settings row alone, as the settings stay open behind it.
    /// </summary>
    private static void OpenCode(SettingsFixture game)
    {
        game.OpenSettings();
        game.ClickAndSettle(SettingUI.NAME, "items/SettingItem_cdkey/btn_click_cdkey");
        Assert.True(SettingsFixture.Showing(CDKeyUI.NAME));
    }

    /// <summary>Clicks into the code field, types, and confirms with the button.</summary>
    private static void TypeAndConfirm(SettingsFixture game, string typed)
    {
        game.Click(CDKeyUI.NAME, Field);
        // Typing appends, since nothing here clears the field: "X" typed after "GIFT-SMALL" gives
        // "GIFT-SMALLX".
        game.Host.Type(typed);
        game.Host.Step();
        game.Click(CDKeyUI.NAME, Sure);
        // Long enough for the phone's answer and for the closing shrink, which is over 0.4 s after
        // a close begins.
        game.Host.Run(0.6f);
    }

    [Fact]
    public void AValidCode_GrantsItsPackOnce_AndClosesTheScreen_AnInvalidOneToasts113AndKeepsTheText()
    {
        using var game = SettingsFixture.WithPhone();
        // Maps the code to pack "7", which pays the 500 gold and 2 bombs checked below.
        game.Phone!.WriteCodes(("GIFT-SMALL", "7"));
        var refused = CommonFunction.GetConstString(113);
        OpenCode(game);
        var (gold, bombs) = (Data.GoldNum, Data.BombNum);

        TypeAndConfirm(game, "GIFT-SMALL");
        Assert.Equal((gold + 500, bombs + 2), (Data.GoldNum, Data.BombNum));
        Assert.False(SettingsFixture.Showing(CDKeyUI.NAME));
        Assert.DoesNotContain(refused, game.ToastTexts);

        // Opened again the field still holds the code; a used code is refused.
        game.ClickAndSettle(SettingUI.NAME, "items/SettingItem_cdkey/btn_click_cdkey");
        Assert.Equal("GIFT-SMALL", SettingsFixture.Ui<CDKeyUI>(CDKeyUI.NAME).TypedCode);
        game.Click(CDKeyUI.NAME, Sure);
        game.Host.Run(0.6f);
        Assert.Equal((gold + 500, bombs + 2), (Data.GoldNum, Data.BombNum));
        Assert.True(SettingsFixture.Showing(CDKeyUI.NAME));
        // ToastTexts gathers the toasts of the whole run, so the count grows: one after the used
        // code, two after the unknown one.
        Assert.Equal(1, game.ToastTexts.Count(t => t == refused));

        // An unknown code: the toast, and the typed text stays for the player to mend.
        TypeAndConfirm(game, "X");
        Assert.Equal(2, game.ToastTexts.Count(t => t == refused));
        Assert.Equal("GIFT-SMALLX", SettingsFixture.Ui<CDKeyUI>(CDKeyUI.NAME).TypedCode);
        // The used and the unknown code were sent as well, so the refusal follows the host's
        // answer and not a check made in the game.
        Assert.Equal(new[] { "GIFT-SMALL", "GIFT-SMALL", "GIFT-SMALLX" },
            game.Phone.Host.Calls.Where(c => c.Method == "useCDKEY").Select(c => (string)c.Args[0]!));
    }

    [Fact]
    public void WhileACodeWaitsForItsAnswer_TheButtonIsGreyed_AndPressesSendNothing()
    {
        // This host leaves the call unanswered, which holds the screen in its waiting state until
        // the test answers further down.
        using var game = SettingsFixture.Recording();
        OpenCode(game);
        var sure = SettingsFixture.Find(CDKeyUI.NAME, Sure).GetComponent<UIButton>()!;
        game.Click(CDKeyUI.NAME, Sure); // an empty field sends nothing
        Assert.Equal(0, GameTestScene.Host.Count("useCDKEY"));

        TypeAndConfirm(game, "  GIFT  ");
        // Passed as typed; the host trims.
        Assert.Equal("  GIFT  ", (string)GameTestScene.Host.Calls.Single(c => c.Method == "useCDKEY").Args[0]!);
        Assert.False(sure.Interactable);
        game.Click(CDKeyUI.NAME, Sure);
        // A direct call bypasses the button's Interactable check, so the count staying at one
        // depends on the handler itself refusing while a code waits.
        SettingsFixture.Ui<CDKeyUI>(CDKeyUI.NAME).BtnEvnt_btn_sure(); // even past the greyed button
        Assert.Equal(1, GameTestScene.Host.Count("useCDKEY"));

        var gold = Data.GoldNum;
        // The answer carries the pack and not the code: "8" pays 1000 gold, where "7" in the test
        // above pays 500 and two bombs.
        RecordingHost.Answer(game.Host.Scene, HostAnswers.UseRedemptionSuccess, "8");
        game.Host.Run(0.6f);
        Assert.Equal(gold + 1000, Data.GoldNum);
        Assert.False(SettingsFixture.Showing(CDKeyUI.NAME));
        game.ClickAndSettle(SettingUI.NAME, "items/SettingItem_cdkey/btn_click_cdkey");
        // Checked on the component found at the first opening, because the screen's objects are
        // reused; a button left greyed would block the next code.
        Assert.True(sure.Interactable);
    }

    [Fact]
    public void TheCodeScreen_TellsTheSettingsAtItsOpen_AndAsSoonAsItsCloseBegins()
    {
        using var game = SettingsFixture.Recording();
        // Both listeners have to be attached before the screen opens, or the opening message would
        // be missed.
        var opens = DataFixture.Listen(MessageID.UI_CDK_OPEN);
        var closes = DataFixture.Listen(MessageID.UI_CDK_CLOSE);
        OpenCode(game);
        Assert.Single(opens);
        UIManager.Instance.CloseGameUI(CDKeyUI.NAME, null);
        // Already sent when CloseGameUI returns, with no frame run in between. A receiver must not
        // take it to mean that the screen's object is inactive.
        Assert.Single(closes);
        Assert.True(SettingsFixture.Screen(CDKeyUI.NAME).ActiveSelf); // still shrinking
        game.Host.Run(0.4f);
        Assert.False(SettingsFixture.Screen(CDKeyUI.NAME).ActiveSelf);
    }

    // ================= share =================

    private static SettingsFixture ShareGame(float away) => SettingsFixture.WithPhone(s => s.ShareSeconds = away);

    private static void OpenShareFromMenu(SettingsFixture game)
    {
        game.ClickAndSettle(MenuUINewUI.NAME, "FadeObj/ControlObj/ShareBtn");
        Assert.True(SettingsFixture.Showing(ShareUI.NAME));
    }

    /// <summary>Presses the share button and lets the player be away on the host's share sheet until it closes.</summary>
    private static void Share(SettingsFixture game)
    {
        game.Click(ShareUI.NAME, "Root/btn_agree");
        // One frame brings up the share sheet, and with it the pause; the time away passes while
        // the scene stands still, and the reward is decided at the resume.
        game.Host.Step();
        Assert.IsType<ShareSheet>(game.Phone!.Host.Sheet);
        Assert.True(game.Host.Scene.IsPaused);
        game.UntilTheHostSheetCloses();
        game.Host.Run(0.5f);
    }

    /// <summary>
    /// Counts over the whole run, so a second share is checked against the running total.
    /// </summary>
    private static int Count(SettingsFixture game, string packEvent) => game.PackEvents().Count(e => e.Event == packEvent);

    [Fact]
    public void ASharePastFiveSecondsAway_Pays200Once_ASecondOneThatDayPaysNothingAndReportsNoSuccess()
    {
        // Six seconds lie past the five that earn the reward; the next test uses three, which fall
        // short.
        using var game = ShareGame(away: 6);
        OpenShareFromMenu(game);
        // reachRequire is 1 as long as the day's reward is still to be had, and 0 in the closing
        // event of a later test, once it is paid.
        Assert.Contains(game.PackEvents(), e => e.Event == "clickPack" && e.Payload.EndsWith("packId,4;uiSort,1;hasPaid,0;reachRequire,1", StringComparison.Ordinal));
        var gold = Data.GoldNum;

        Share(game);
        Assert.Equal(gold + 200, Data.GoldNum);
        Assert.False(Data.CanGetShareGift());
        Assert.Equal(1, Count(game, "receivePack"));
        var success = Assert.Single(game.PackEvents(), e => e.Event == "receiveSuccess");
        // The flag is the one read before the claim.
        Assert.Contains("packId,4;productSort,0;uiSort,1;hasPaid,0;reachRequire,1;hasDouble,0;", success.Payload);
        Assert.True(SettingsFixture.Showing(ShareUI.NAME)); // the dialog stays

        Share(game);
        Assert.Equal(gold + 200, Data.GoldNum);
        // receivePack follows each press and receiveSuccess only a payout, hence 2 against 1 after
        // two shares.
        Assert.Equal(2, Count(game, "receivePack"));
        Assert.Equal(1, Count(game, "receiveSuccess"));
        // Both shares reached the host with the same text: a spent reward does not hold back the
        // sharing itself.
        Assert.Equal(new[] { "Hi！安利你一款超级好玩的游戏:Concentric", "Hi！安利你一款超级好玩的游戏:Concentric" },
            game.Phone!.Host.Calls.Where(c => c.Method == "share").Select(c => (string)c.Args[0]!));
    }

    [Fact]
    public void AShareOnlyThreeSecondsAway_PaysNothing_AndLeavesTheDaysRewardToTake()
    {
        using var game = ShareGame(away: 3);
        OpenShareFromMenu(game);
        var gold = Data.GoldNum;
        Share(game);
        Assert.Equal(gold, Data.GoldNum);
        // A share that is too short does not use up the day's claim, so the player can try again.
        Assert.True(Data.CanGetShareGift());
        Assert.Equal(0, Count(game, "receiveSuccess"));
    }

    [Fact]
    public void TheShareReward_IsPaidAtTheResume_EvenWhenTheDialogWasClosedMeanwhile_AndTheBackdropReportsTheClose()
    {
        using var game = ShareGame(away: 6);
        OpenShareFromMenu(game);
        var gold = Data.GoldNum;
        game.Click(ShareUI.NAME, "Root/btn_agree");
        // Closed before the game comes back: the waiting action is the game's, not the dialog's.
        UIManager.Instance.CloseGameUI(ShareUI.NAME, null);
        game.Host.Step();
        game.UntilTheHostSheetCloses();
        // The claim rests on the time away alone; the dialog is no longer showing when the gold
        // arrives.
        Assert.Equal(gold + 200, Data.GoldNum);

        // Lets the dialog's close finish before it is opened again, as the sheet paused the scene
        // soon after that close began.
        game.Host.Run(0.5f);
        OpenShareFromMenu(game);
        game.ClickBeside();
        Assert.False(SettingsFixture.Showing(ShareUI.NAME));
        Assert.Contains(game.PackEvents(), e => e.Event == "closePack" && e.Payload.EndsWith("packId,4;uiSort,1;productSort,0;hasPaid,0;reachRequire,0;", StringComparison.Ordinal));
    }

    // ================= rate =================

    private static void OpenRateFromMenu(SettingsFixture game)
    {
        game.ClickAndSettle(MenuUINewUI.NAME, "FadeObj/ControlObj/RateBtn");
        Assert.True(SettingsFixture.Showing(EvaluationUI.NAME));
    }

    [Fact]
    public void BackFromTheStorePage_Pays500Once_RecordsTheVisit_AndClosesTheDialog_NeverAgain()
    {
        // Kept in the test's hands so that the saved gold can be compared with the gold in memory.
        var store = new MemoryPreferenceStore();
        using var game = SettingsFixture.WithPhone(store: store);
        OpenRateFromMenu(game);
        var gold = Data.GoldNum;
        game.Click(EvaluationUI.NAME, "Root/btn_agree");
        game.Host.Step();
        var page = Assert.IsType<StorePageSheet>(game.Phone!.Host.Sheet);
        // Leaving the page by "Back" is enough for the reward; no sign of an actual rating is
        // asked for.
        Assert.True(page.Press("Back"));
        game.UntilTheHostSheetCloses();
        game.Host.Run(0.6f);
        Assert.Equal(gold + 500, Data.GoldNum);
        Assert.Equal(gold + 500, store.GetInt("GoldNum"));
        // The stored key marks the visit as made, and GetGotoMarket turns false with it, which
        // bars a second payout.
        Assert.True(store.HasKey(PlayerData.GotoMarketKey));
        Assert.False(Data.GetGotoMarket());
        Assert.False(SettingsFixture.Showing(EvaluationUI.NAME));
        Assert.Equal(1, Count(game, "receiveSuccess"));

        // Opened once more (the buttons that lead here hide at their next show): the rate button only reports.
        UIManager.Instance.ShowGameUI(EvaluationUI.NAME, Array.Empty<object>());
        game.Host.Run(0.5f);
        game.Click(EvaluationUI.NAME, "Root/btn_agree");
        game.Host.Step();
        Assert.Null(game.Phone.Host.Sheet);
        // The press is counted again, yet no sheet came up, and the single gotoMarket call below
        // shows that the host was not asked a second time.
        Assert.Equal(2, Count(game, "receivePack"));
        // A late return from the store page pays nothing either.
        RecordingHost.Answer(game.Host.Scene, HostAnswers.GotoMarketCallBack);
        game.Host.Run(0.5f);
        Assert.Equal(gold + 500, Data.GoldNum);
        Assert.Equal(1, Count(game, "receiveSuccess"));
        // A return that pays also closes the dialog; this one pays nothing, so the dialog stays.
        Assert.True(SettingsFixture.Showing(EvaluationUI.NAME));
        Assert.Equal(1, game.Phone.Host.Calls.Count(c => c.Method == "gotoMarket"));

        // The next show of the settings offers no rate row.
        game.Click(EvaluationUI.NAME, "Root/btn_nexttip");
        game.Host.Run(0.5f);
        game.OpenSettings();
        Assert.False(SettingsFixture.Find(SettingUI.NAME, "items/SettingItem_evaluation").ActiveSelf);
    }

    /// <summary>
    /// Two cases: over the plain menu the close sets bannerstate again, over the result screen it
    /// leaves it off.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ClosingTheDialog_AsksForTheBannerAgain_ExceptOverTheResultScreen(bool overResult, bool armed)
    {
        using var game = SettingsFixture.Recording();
        if (overResult)
        {
            var result = new RecordingScreen("GameOverUINewUI");
            DataFixture.StandIn(game.Host, result);
            UIManager.Instance.ShowGameUI(result.Name, Array.Empty<object>());
        }
        OpenRateFromMenu(game);
        // Opening the dialog turns the banner off in both cases, so the value checked at the end
        // comes from the close.
        Assert.False(GameADManager.Instance.bannerstate);
        Assert.True(GameTestScene.Host.Count("closeBannerAD") >= 1);
        game.Click(EvaluationUI.NAME, "Root/btn_nexttip");
        game.Host.Run(0.5f);
        Assert.False(SettingsFixture.Showing(EvaluationUI.NAME));
        Assert.Equal(armed, GameADManager.Instance.bannerstate);
        Assert.Contains(game.PackEvents(), e => e.Event == "closePack" && e.Payload.Contains("packId,3;uiSort,1;productSort,0;"));
    }
}
