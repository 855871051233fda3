/*
 * Checks the exact texts the game sends to the host for analytics: plain event ids, the key-value
 * payloads of the pack pop-ups, and the whole sequence of a short play session. The table tests
 * act through GameAnalyticsManager or CommonFunction and read the calls back from the recording
 * host as one string each, so a change in a name, a separator or the field order fails. The last
 * two tests use a simulated phone instead, whose settings, sheets and event log can be inspected.
 * Payloads also depend on host answers, stored preferences and the scene clock, so tests set these
 * before acting.
 */
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Data;
using Concentric.Game.Services;
using Concentric.Game.Tests.Data;
using Concentric.Host;

namespace Concentric.Game.Tests.Services;

/// <summary>The analytics events and the pack events as the host receives them; the host utilities.</summary>
public class AnalyticsTests : GameDataTest
{
    /// <summary>
    /// Reward button calls are included because some operations send one next to their custom
    /// event, and the order of the two is checked.
    /// </summary>
    private static readonly string[] AnalyticsMethods = { "CustomEvent", "CustomEventObject", "RewardBtnShow", "RewardBtnClick" };

    /// <summary>
    /// Formats calls as "Method(arg|arg)" and clears the record, so the next read starts empty.
    /// Empty arguments still leave their separators: five empty ones at the end of a
    /// CustomEventObject show as "|||||".
    /// </summary>
    private static string[] Sent(RecordingHost host)
    {
        var sent = host.Calls.Where(c => AnalyticsMethods.Contains(c.Method))
            .Select(c => c.Method + "(" + string.Join("|", c.Args) + ")").ToArray();
        host.Calls.Clear();
        return sent;
    }

    /// <summary>
    /// Rows worth noting: a buy place of 0 gives "Store" while both 1 and -2 give "Game", and
    /// showing or offering a rewarded video sends a second call for the reward button. The last row
    /// sets isRemoveBanner, after which the ready and click events send nothing. It stays last
    /// because the flag would remain set for any row that followed.
    /// </summary>
    [Fact]
    public void EventIds_AsATable_OfOperationsAndWhatTheHostReceives()
    {
        DataFixture.Boot();
        var host = GameTestScene.Host;
        var analytics = GameAnalyticsManager.Instance;
        host.Calls.Clear();
        var rows = new (Action Act, string[] Expected)[]
        {
            (() => analytics.GetReward("Sign", 3), ["CustomEvent(Reward_Sign_3)"]),
            (() => analytics.GetReward("OnlineGiftDouble", "12"), ["CustomEvent(Reward_OnlineGiftDouble_12)"]),
            (() => analytics.GameModleStatistics(GameMode.Classic), ["CustomEvent(GameMode_Start_Classic)"]),
            (() => analytics.GameModleStatistics(GameMode.OneRing), ["CustomEvent(GameMode_Start_OneRing)"]),
            (() => analytics.GameBuyItemStatistics("4", 0), ["CustomEvent(Purchase_Store_4)"]),
            (() => analytics.GameBuyItemStatistics("4", 1), ["CustomEvent(Purchase_Game_4)"]),
            (() => analytics.GameBuyItemStatistics("4", -2), ["CustomEvent(Purchase_Game_4)"]),
            (() => analytics.GameBuyGemStatistics("3"), ["CustomEvent(Purchase_Gem_3)"]),
            (() => analytics.GameUseItemStatistics("Revive"), ["CustomEvent(UsedItem_Revive)"]),
            (() => analytics.GameUseItemStatistics("RollBacking"), ["CustomEvent(UsedItem_RollBacking)"]),
            (() => analytics.ShowIncentivizedStatistics("Relive"), ["CustomEvent(AD_Incentivized_Show_Relive)", "RewardBtnClick(Relive)"]),
            (() => analytics.ShowButtonIncentivizedStatistics("GameOver"), ["CustomEvent(AD_Incentivized_ShowButton_GameOver)", "RewardBtnShow(GameOver)"]),
            (() => analytics.NewTutorialStatistics(GameMode.Double, 10), ["CustomEvent(NewTutorial_Double_10)"]),
            (() => analytics.GameModleEndScoreStatistics(GameMode.Double), ["CustomEvent(GameMode_Complete_Double)"]),
            (() => analytics.GameUIClickEvent("StoreBtn"), ["CustomEvent(UIClick_StoreBtn)"]),
            (() => analytics.ShowInterstitialStatistics("home"), ["CustomEvent(AD_Interstitial_Show_home)"]),
            (() => analytics.ReadyInterstitialStatistics("home"), ["CustomEvent(AD_Interstitial_Ready_home)"]),
            (() => analytics.ClickInterstitialStatistics("home"), ["CustomEvent(AD_Interstitial_Click_home)"]),
            (() => analytics.UnavailableInterstitialStatistics("home"), ["CustomEvent(AD_Interstitial_Unavailable_home)"]),
            (() => analytics.UnavailableIncentivizedStatistics("free"), ["CustomEvent(AD_Incentivized_Unavailable_free)"]),
            (() => analytics.ReadyIncentivizedStatistics("free"), ["CustomEvent(AD_Incentivized_Ready_free)"]),
            (() => analytics.ClickIncentivizedStatistics("free"), ["CustomEvent(AD_Incentivized_Click_free)"]),
            (() => { PlayerData.Instance.isRemoveBanner = true; analytics.ReadyIncentivizedStatistics("free"); analytics.ClickIncentivizedStatistics("free"); }, []),
        };
        // The row acts before the record is read, and the message prints both lists, since the
        // rows have no names of their own.
        foreach (var (act, expected) in rows)
        {
            act();
            var sent = Sent(host);
            Assert.True(expected.SequenceEqual(sent), $"expected [{string.Join(", ", expected)}], sent [{string.Join(", ", sent)}]");
        }
        // The contract check ran on each call as it was recorded, so this one line covers the
        // argument counts and types of the whole table.
        Assert.Empty(host.Refused);
    }

    /// <summary>
    /// Field order differs between events: receivePack puts productSort before uiSort, closePack
    /// puts it after. clickPack has no semicolon at its end, while the other three do. Both details
    /// are part of the expected text, so building these payloads with one shared routine would
    /// break rows.
    /// </summary>
    [Fact]
    public void PackEvents_CarryTheirPairsInTheirOwnOrder_AndOnlyClickPackLeavesTheLastOneOpen()
    {
        var now = new DateTime(2026, 5, 20, 10, 0, 0);
        var store = new MemoryPreferenceStore();
        // A first start 47 hours ago is one whole day, which is where "additionalTime,1" in the
        // receiveSuccess row comes from.
        store.SetText("key_NextDayGift_Time", StoredDate.ToText(now.AddHours(-47)));
        var frames = DataFixture.Boot(store);
        // The clock is fixed at the same moment the stored date was computed from, so the day
        // count does not depend on when the test runs.
        frames.Scene.Clock.Now = () => now;
        var host = GameTestScene.Host;
        // A version unlike the host's default shows that the payload carries the host's current
        // answer.
        host.Results["getOrbinSdkVersionName"] = "2.4.1";
        host.Calls.Clear();
        var rows = new (Action Act, float Paid, string Expected)[]
        {
            (() => CommonFunction.SendClickPack(PackageTypeEnum.Sign, OpenPackageUIEnum.Home, true), 0f,
                "CustomEventObject(clickPack|orbinVersion,2.4.1;packId,5;uiSort,1;hasPaid,0;reachRequire,1|||||)"),
            (() => CommonFunction.SendClickPack(PackageTypeEnum.Online, OpenPackageUIEnum.GameOver, false), 0.5f,
                "CustomEventObject(clickPack|orbinVersion,2.4.1;packId,1;uiSort,3;hasPaid,1;reachRequire,0|||||)"),
            (() => CommonFunction.SendReceivePack(PackageTypeEnum.NextDay, OpenPackageUIEnum.Level, true, true, false), 0f,
                "CustomEventObject(receivePack|orbinVersion,2.4.1;packId,2;productSort,1;uiSort,2;hasPaid,0;reachRequire,1;hasDouble,0;|||||)"),
            (() => CommonFunction.SendReceiveSuccess(PackageTypeEnum.Share, OpenPackageUIEnum.Setting, false, true, true), 6f,
                "CustomEventObject(receiveSuccess|orbinVersion,2.4.1;packId,4;productSort,0;uiSort,4;hasPaid,1;reachRequire,1;hasDouble,1;additionalTime,1;|||||)"),
            (() => CommonFunction.SendClosePack(PackageTypeEnum.Rate, OpenPackageUIEnum.Home, true, false), 0f,
                "CustomEventObject(closePack|orbinVersion,2.4.1;packId,3;uiSort,1;productSort,1;hasPaid,0;reachRequire,0;|||||)"),
        };
        // The paid total is set before the act because hasPaid is worked out when the event is
        // sent: 0 gives 0, while 0.5 and 6 both give 1, so any amount above zero tried here
        // counts. Assert.Single also requires that an operation sends one analytics call and no
        // more.
        foreach (var (act, paid, expected) in rows)
        {
            host.Results["getPayAmount"] = paid;
            act();
            Assert.Equal(expected, Assert.Single(Sent(host)));
        }
        // Each click-pack event counts one opening of its pop-up first.
        Assert.Equal(1, Preferences.GetInt("key_clickPackTime_Sign"));
        Assert.Equal(1, Preferences.GetInt("key_clickPackTime_Online"));
        // The Rate pop-up was only closed in the table, never opened with a click event, so it
        // must have no counter at all.
        Assert.False(Preferences.HasKey("key_clickPackTime_Rate"));
        Assert.Empty(host.Refused);
    }

    /// <summary>
    /// Whole days come from dropping the fraction: 47 h is 1.96 days and gives 1, 48 h gives 2, and
    /// -30 h is -1.25 days and gives -1, where rounding down would give -2.
    /// </summary>
    [Theory]
    // the stored first-start text, hours before now (when it is a date), the day count sent
    [InlineData("date", 0.0, "0")]
    [InlineData("date", 23.9, "0")]
    [InlineData("date", 47.0, "1")]
    [InlineData("date", 48.0, "2")]
    [InlineData("31.02.2025 99:00", 0.0, "0")]   // unreadable: counts as 0
    [InlineData("date", -30.0, "-1")]            // a first start ahead of the clock: truncated toward zero
    public void ReceiveSuccess_CountsWholeDaysSinceTheFirstStart(string stored, double hoursBefore, string days)
    {
        var now = new DateTime(2026, 5, 20, 10, 0, 0);
        var store = new MemoryPreferenceStore();
        // The word "date" is a marker meaning that a valid text is built from hoursBefore; other
        // values are stored as they are and the hours are ignored. A negative number of hours puts
        // the first start after now.
        store.SetText("key_NextDayGift_Time", stored == "date" ? StoredDate.ToText(now.AddHours(-hoursBefore)) : stored);
        var frames = DataFixture.Boot(store);
        frames.Scene.Clock.Now = () => now;
        GameTestScene.Host.Calls.Clear();
        CommonFunction.SendReceiveSuccess(PackageTypeEnum.Sign, OpenPackageUIEnum.Home, false, true, false);
        var payload = (string)GameTestScene.Host.Calls.Single(c => c.Method == "CustomEventObject").Args[1]!;
        // Matching the end, semicolons included, keeps additionalTime as the last field and stops
        // "1" from also matching a longer number.
        Assert.EndsWith(";additionalTime," + days + ";", payload);
    }

    /// <summary>
    /// Each setting is changed after it was read once, so a value cached by the game would fail the
    /// second check.
    /// </summary>
    [Fact]
    public void TheHostUtilities_AskTheHostEachTime_AndTheStorePageOpensWithoutAnAnswer()
    {
        var frames = GameTestScene.BootWithPhone(out var phone);
        using var _ = phone;
        Assert.True(CommonFunction.PayState());
        phone.Host.Settings.Switches["pay_estimate"] = false;
        Assert.False(CommonFunction.PayState());
        Assert.Equal("1.0.0-desktop", CommonFunction.sdk_versions);
        phone.Host.Settings.SdkVersion = "9.9";
        Assert.Equal("9.9", CommonFunction.sdk_versions);

        // The rate-us prompt's acceptance opens the game's own page in the store.
        RateUsManager.OpenAPPinMarket = () => CommonFunction.OpenAPPinMarket(Concentric.Engine.Platform.Application.Identifier);
        RateUsManager.Instance.Submit();
        // The acceptance needs frames to travel from the prompt to the phone's store sheet, so the
        // sheet is looked at only after stepping.
        frames.Step(2);
        Assert.Contains(phone.Host.Calls, c => c is { Method: "OpenAPPinMarket" } && (string)c.Args[0]! == Concentric.Engine.Platform.Application.Identifier);
        var page = Assert.IsType<StorePageSheet>(phone.Host.Sheet);
        // Going back closes the sheet within a few frames, and the phone must not have sent the
        // market answer: opening a store page this way is not something the game may wait on.
        Assert.True(page.Press("Back"));
        frames.Step(4);
        Assert.Null(phone.Host.Sheet);
        Assert.DoesNotContain(phone.Host.Sent, a => a.Method == HostAnswers.GotoMarketCallBack);
    }

    /// <summary>
    /// Compares the full event list in order, so an extra event anywhere in the session fails just
    /// like a missing one. Redeeming the code adds no event of its own.
    /// </summary>
    [Fact]
    public void AScriptedSession_SendsExactlyTheseEvents()
    {
        // The saved file describes a classic game that is already over, with no tutorial running,
        // so the play state starts a new game and reports its start.
        var file = new Dictionary<string, object> { ["GameMode"] = (int)GameMode.Classic, ["GamePlayerState"] = (int)GamePlayState.GameOver, ["isClassicTutorialing"] = 0 };
        using var run = new PurchaseRun(s => s.Pay = PayOutcome.Succeed, realPlayScreens: true, file: file);
        run.Phone.WriteCodes(("WELCOME", "7"));
        var version = run.Host.Settings.SdkVersion;

        // A new game after a finished one.
        Main.Instance.ChangeState(GameState.StateName);
        run.Frames.Run(0.5f);
        // Back in the menu, the player buys the 1300-coin pack in the store and redeems a code.
        Main.Instance.ChangeState(MenuState.StateName);
        // Product "2" is reported as Purchase_Gem_3, so the id in the event is not the product id.
        // Settling lets the payment finish before the next step; the later pack events then carry
        // hasPaid,1.
        run.Buy("2");
        run.Settle();
        run.Purchases.UseRedemptionCode("WELCOME");
        run.Settle();
        // The sign-in pop-up opens from the menu with its reward ready, offers its video, and is closed.
        CommonFunction.SendClickPack(PackageTypeEnum.Sign, OpenPackageUIEnum.Home, true);
        GameAnalyticsManager.Instance.ShowButtonIncentivizedStatistics("Sign");
        CommonFunction.SendClosePack(PackageTypeEnum.Sign, OpenPackageUIEnum.Home, false, true);
        run.Frames.Step();

        // The phone's log joins arguments with a comma and a space, unlike Sent above, so the five
        // empty arguments appear here as ", , , , , ".
        Assert.Equal(new[]
        {
            "CustomEvent(GameMode_Start_Classic)",
            "CustomEvent(Purchase_Gem_3)",
            $"CustomEventObject(clickPack, orbinVersion,{version};packId,5;uiSort,1;hasPaid,1;reachRequire,1, , , , , )",
            "CustomEvent(AD_Incentivized_ShowButton_Sign)",
            "RewardBtnShow(Sign)",
            $"CustomEventObject(closePack, orbinVersion,{version};packId,5;uiSort,1;productSort,0;hasPaid,1;reachRequire,1;, , , , , )",
        }, run.Host.Analytics.Events.Select(e => e.ToString()));
        // The coin total shows that the purchase and the code were really credited, which the
        // event list alone would not reveal.
        Assert.Equal(PurchaseRun.StartGold + 2600 + 500, run.Data.GoldNum);
    }
}
