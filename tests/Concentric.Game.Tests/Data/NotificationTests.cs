/*
 * Drives HintManager, RateUsManager and the flight helper of CommonFunction, and checks which
 * messages they send and how often they open a screen. Apart from the parsing test, each test
 * boots the fixture first and then works through the managers' static instances. A RecordingScreen
 * stands under a screen name with the message ids it takes, and keeps Shows, ShowArgs and Messages
 * for the assertions. The rate-us tests also swap the random source, the store or the static
 * market hooks, so that draws, accepted counts and offers are under the test's control.
 */
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Tests.Data;

/// <summary>The notification facade, toast parsing and the rate-us prompt.</summary>
public class NotificationTests : GameDataTest
{
    /// <summary>
    /// The first part ends at the first hash, the third starts after the last one, and the middle
    /// keeps any hash in between: "p#q#r#s" has hashes at 1, 3 and 5 and gives "p", "q#r", "s".
    /// With a single hash the first and last are the same, so the text stays whole, as in "p#q".
    /// Null parses like an empty text.
    /// </summary>
    [Theory]
    [InlineData("p#q#r", "p", "q", "r")]
    [InlineData("p#q", "p#q", "", "")]
    [InlineData("p#q#", "p", "q", "")]
    [InlineData("#x#", "", "x", "")]
    [InlineData("p#q#r#s", "p", "q#r", "s")]
    [InlineData("##", "", "", "")]
    [InlineData("plain", "plain", "", "")]
    [InlineData("", "", "", "")]
    [InlineData(null, "", "", "")]
    public void ToastText_SplitsAtTheFirstAndTheLastHash(string? text, string info, string icon, string info2)
    {
        var hint = new HintData(text);
        Assert.Equal((info, icon, info2), (hint.info, hint.iconName, hint.info2));
    }

    [Fact]
    public void TwoToasts_OpenTheToastScreenOnce_AndSendTwoMessages()
    {
        var toast = new RecordingScreen("HintUI", MessageID.UI_GAME_SHOW_HINT);
        DataFixture.Boot(null, toast);
        HintManager.Instance.ShowHint("一");
        HintManager.Instance.ShowHint("二#icon#三");
        // The first toast finds the screen hidden and opens it; the second finds it open and only
        // sends its message.
        Assert.Equal(1, toast.Shows);
        Assert.Empty(toast.ShowArgs[0]);
        // Opening passes no arguments, so the text travels in the message alone. It is sent raw,
        // with its hashes, and not as a parsed HintData.
        Assert.Equal(["一", "二#icon#三"], toast.Messages.Select(m => (string)m.Content.Single()));
    }

    [Fact]
    public void Flights_OpenTheFlightScreenWhenHidden_AndPutTheBarBeforeTheIcon()
    {
        var flights = new RecordingScreen("GoldFlyUI", MessageID.UI_FLYGOLD_GOLD, MessageID.UI_FLYGOLD_ITEM);
        var host = DataFixture.Boot(null, flights);
        SceneObject from = new("from", null, host.Scene), icon = new("icon", null, host.Scene),
            bar = new("bar", null, host.Scene), bag = new("bag", null, host.Scene);

        HintManager.Instance.ShowFlyGold(30, from, icon, bar, null);
        // The gold flight has already opened the screen, so this request must not show it a second
        // time.
        HintManager.Instance.ShowFlyItem(2, "item_bomb", from, bag);

        Assert.Equal(1, flights.Shows);
        Assert.Equal([MessageID.UI_FLYGOLD_GOLD, MessageID.UI_FLYGOLD_ITEM], flights.Messages.Select(m => m.Id));
        // ShowFlyGold takes the icon before the bar, but the message carries the bar first. A
        // receiver reads Content by position, so changing this order would swap the two objects
        // without any compile error.
        Assert.Equal(new object?[] { 30, from, bar, icon, null }, flights.Messages[0].Content);
        Assert.Equal(new object[] { 2, "item_bomb", from, bag }, flights.Messages[1].Content);
    }

    [Fact]
    public void GrantFlights_SendCoinsToTheBarAndEverythingElseToTheBag()
    {
        var flights = new RecordingScreen("GoldFlyUI", MessageID.UI_FLYGOLD_GOLD, MessageID.UI_FLYGOLD_ITEM);
        var host = DataFixture.Boot(null, flights);
        SceneObject from = new("from", null, host.Scene), icon = new("icon", null, host.Scene), bag = new("bag", null, host.Scene);
        // Key 1 is the coins entry. It sits in the middle on purpose here: the flights must come
        // out in the order 2, 1, 5, so sorting or grouping the grant would fail the test.
        var granted = CommonFunction.AccessStoreItem(new Dictionary<uint, int> { [2] = 1, [1] = 50, [5] = 2 });

        CommonFunction.AccessStoreItemFlyAnim(granted, from, bag, icon);

        Assert.Equal([MessageID.UI_FLYGOLD_ITEM, MessageID.UI_FLYGOLD_GOLD, MessageID.UI_FLYGOLD_ITEM], flights.Messages.Select(m => m.Id));
        Assert.Equal(new object[] { 2, "item_revive", from, bag }, flights.Messages[2].Content);
        Assert.Equal(50, flights.Messages[1].Content[0]);
    }

    [Fact]
    public void RequestsForScreensNotBuiltYet_LogTheScreenManagersError_AndNothingElseBreaks()
    {
        var host = DataFixture.Boot();
        var from = new SceneObject("from", null, host.Scene);
        // Capturing starts after the boot, so only errors logged by the requests below and the
        // frames after them count.
        using var log = new LogCapture();

        HintManager.Instance.ShowHint("toast");
        HintManager.Instance.ShowMessageBox(HintManager.Instance.ResetGameInfo);
        HintManager.Instance.ShowFlyGold(1, from, from, null, null);
        HintManager.Instance.ShowFlyItem(1, "item_bomb", from, from);
        // None of the calls above asks for the reward pop-up; this change of the usable item count
        // is what brings up GetAwardUI.
        PlayerData.Instance.ChangeCanUseItemCount(1);
        host.Step(3);

        // The toast layer, the message box, the flight overlay and the reward pop-up stand (with the empty
        // layouts of this fixture they have nothing to show).
        Assert.Empty(log.Errors());
        // Intersect keeps the order of ShowingView, so this checks the order of the four screens
        // as well as their presence, while other showing screens are ignored.
        Assert.Equal(["HintUI", "HintMessageBoxUI", "GoldFlyUI", "GetAwardUI"], UIManager.Instance.ShowingView.Intersect(["HintUI", "HintMessageBoxUI", "GoldFlyUI", "GetAwardUI"]));
    }

    [Fact]
    public void ResetTheGame_ShowsTheRestartBox_WithTheLatestCallback()
    {
        var box = new RecordingScreen("HintMessageBoxUI", MessageID.UI_GAME_SHOW_MESSAGEBOX);
        DataFixture.Boot(null, box);
        var ran = new List<string>();
        HintManager.Instance.ResetTheGame(() => ran.Add("first"));
        HintManager.Instance.ResetTheGame(() => ran.Add("second"));

        // Each call sends its own message, so the last one holds the state the player would act
        // on. Its sure action must run the second callback only, while the box itself is opened
        // once.
        var info = Assert.IsType<MessageInfo>(box.Messages[^1].Content.Single());
        Assert.Equal((28u, 29u, 19u, 20u, MessageBoxType.YesAndNo), (info.Title, info.Info, info.SureTxt, info.CancelTxt, info.Type));
        info.SureAction!();
        Assert.Equal(["second"], ran);
        Assert.Null(info.CancelAction);
        Assert.Equal(1, box.Shows);
    }

    [Fact]
    public void MessageBoxFromParts_CarriesEveryPart()
    {
        var box = new RecordingScreen("HintMessageBoxUI", MessageID.UI_GAME_SHOW_MESSAGEBOX);
        DataFixture.Boot(null, box);
        Action sure = () => { }, cancel = () => { };
        // The two actions stand between the title and info ids (5, 6) and the button text ids (7,
        // 8). Every id differs, so two swapped parts would show up in the comparison.
        HintManager.Instance.ShowMessageBox(MessageBoxType.Yes, 5, 6, sure, cancel, 7, 8);
        var info = Assert.IsType<MessageInfo>(box.Messages.Single().Content.Single());
        Assert.Equal((5u, 6u, 7u, 8u, MessageBoxType.Yes, sure, cancel), (info.Title, info.Info, info.SureTxt, info.CancelTxt, info.Type, info.SureAction, info.CancelAction));
    }

    /// <summary>
    /// The rows sit on the edges of the rule: a draw of 80 is due and 81 is not, and 11 multi-line
    /// clears are enough where 10 are not. A score counts as a new best only when it is strictly
    /// above a best that is itself above 0.
    /// </summary>
    [Theory]
    // draw r, multi-line clears, best before, score, rate reward on offer, due afterwards
    [InlineData(80, 11, 0, 0, true, true)]
    [InlineData(81, 11, 0, 0, true, false)]
    [InlineData(0, 10, 0, 50, true, false)]      // no best to beat, too few multi-lines
    [InlineData(0, 10, 40, 50, true, true)]      // beat a best above 0
    [InlineData(0, 10, 50, 50, true, false)]     // equal is no new best
    [InlineData(0, 10, 60, 50, true, false)]
    [InlineData(0, 11, 0, 0, false, false)]      // due, but the reward is not on offer
    public void RateUsDue_FollowsTheDrawAndTheGame(int r, int multiLine, int best, int score, bool onOffer, bool due)
    {
        DataFixture.Boot();
        PlayerData.ShowMarket = () => onOffer;
        var random = new ScriptedRandom(r);
        RateUsManager.Instance.CheckRateUs(multiLine, best, score, random);
        Assert.Equal(due, RateUsManager.Instance.isOpenRateUs);
        // One draw is taken in every row, even when the game gives no reason for a prompt or the
        // reward is not on offer, so the outcome never changes how many numbers are consumed.
        Assert.Equal(1, random.Draws);
    }

    [Fact]
    public void RateUsDue_NotDueKeepsTheFlag_AndAShownPromptDrawsNoMore()
    {
        var store = new MemoryPreferenceStore();
        DataFixture.Boot(store);
        var rate = RateUsManager.Instance;
        var random = new ScriptedRandom(0, 99);
        rate.CheckRateUs(11, 0, 0, random);
        rate.CheckRateUs(11, 0, 0, random);   // r = 99: not due, the flag stays
        Assert.True(rate.isOpenRateUs);

        store.SetInt("key_GotoMarket", 1);    // the rate reward was taken: a due prompt would now read false
        // With the prompt marked as shown, the third check must return before it draws or touches
        // the flag: the script holds just two draws, and a recomputed flag would turn false.
        rate.isRateUs = true;
        rate.CheckRateUs(11, 0, 0, random);
        Assert.Equal(2, random.Draws);
        Assert.True(rate.isOpenRateUs);
    }

    [Fact]
    public void RateUsDue_WithASeededSource_IsDueForAboutFourDrawsInFive()
    {
        DataFixture.Boot();
        // A fixed seed makes the count below the same on each run.
        var random = new SystemRandomSource(20261227);
        var due = 0;
        for (var i = 0; i < 1000; i++)
        {
            // A draw that is not due leaves the flag as it was, so without this reset the first
            // due draw would make all later rounds count as due.
            RateUsManager.Instance.isOpenRateUs = false;
            RateUsManager.Instance.CheckRateUs(11, 0, 0, random);
            if (RateUsManager.Instance.isOpenRateUs) due++;
        }
        // The expected count is 810 with a standard deviation of about 12, so the range allows
        // roughly three deviations to each side.
        Assert.InRange(due, 770, 850);   // 81 of the 100 draws are due
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void ShowRateUs_MarksTheRun_AndShowsTheBoxWhileFewerThanThreeWereAccepted(int accepted, bool shown)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("RateUsKey", accepted);
        var box = new RecordingScreen("HintMessageBoxUI", MessageID.UI_GAME_SHOW_MESSAGEBOX);
        DataFixture.Boot(store, box);
        RateUsManager.Instance.ShowRateUs();
        // The run is marked even when three accepted prompts keep the box from showing.
        Assert.True(RateUsManager.Instance.isRateUs);
        Assert.Equal(shown, box.Messages.Count == 1);
        if (shown)
        {
            var info = Assert.IsType<MessageInfo>(box.Messages[0].Content.Single());
            // The button texts are crossed, 79 for sure and 78 for cancel. The sure button has no
            // action, because accepting is wired to the cancel side.
            Assert.Equal((76u, 77u, 79u, 78u, MessageBoxType.YesAndNo), (info.Title, info.Info, info.SureTxt, info.CancelTxt, info.Type));
            Assert.Null(info.SureAction);
        }
    }

    /// <summary>
    /// Accepting goes through CancelAction, not SureAction. It raises the stored count from 1 to 2,
    /// clears the due flag and calls the market hook, which is replaced here by a counter.
    /// </summary>
    [Fact]
    public void AcceptingThePrompt_CountsIt_EndsTheDueFlag_AndOpensTheStorePage()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("RateUsKey", 1);
        var box = new RecordingScreen("HintMessageBoxUI", MessageID.UI_GAME_SHOW_MESSAGEBOX);
        DataFixture.Boot(store, box);
        var opened = 0;
        RateUsManager.OpenAPPinMarket = () => opened++;
        var rate = RateUsManager.Instance;
        rate.isOpenRateUs = true;
        rate.ShowRateUs();

        ((MessageInfo)box.Messages[0].Content[0]).CancelAction!();

        Assert.Equal(2, store.GetInt("RateUsKey"));
        Assert.False(rate.isOpenRateUs);
        Assert.Equal(1, opened);
    }
}
