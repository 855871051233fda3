/*
 * Drives the sign-in pop-up on the booted game through RewardFixture and checks the calendar, the
 * balance, the stored record, the flights and the analytics events. A test stores a sign-in record
 * if it needs one, opens the pop-up with a flag for "opened by itself" and a place of origin, then
 * taps OK, Double or the backdrop. On the recording host a video ends when the test answers it; on
 * the simulated phone it plays on a sheet. The balance starts at 200, so day 1 gives 300 when
 * claimed by OK and 400 when doubled.
 */
using Concentric.Engine.Storage;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Services;

namespace Concentric.Game.Tests.Economy;

/// <summary>
/// The sign-in pop-up through the pointer: what the calendar shows, one claim per opening by OK or by
/// the doubling video, refused presses that leave it usable, the flight from the day's cell and the
/// pack events. The sign-in table's first days give 100 coins, 1 bomb, 200 coins.
/// </summary>
public class SignInPopupTests
{
    private const string OK = "boxbg/OK", Double = "boxbg/Double";

    /// <summary>
    /// Day 1's object carries no number ("SignItem"), day 2's is "SignItem2" and so on. Cells are
    /// found by name because the lit one changes its place among its siblings.
    /// </summary>
    private static SceneObjectView Cell(int day) => new(RewardFixture.Screen(SignUI.NAME).Find("boxbg/parent_signitem/" + (day == 1 ? "SignItem" : "SignItem" + day))!);

    /// <summary>
    /// Reads a cell's state from its child objects, as the player would see it, and not from the
    /// pop-up's own data.
    /// </summary>
    private sealed record SceneObjectView(Concentric.Engine.Scenes.SceneObject O)
    {
        public bool Received => O.Find("fg")!.ActiveSelf;
        /// <summary>
        /// Both signs are required: the light is active and the enabled background's image is on.
        /// </summary>
        public bool Today => O.Find("bg_light")!.ActiveSelf && O.Find("bg_enable")!.GetComponent<Image>()!.Enabled;
    }

    /// <summary>
    /// Writes the record as date, underscore, next day. With next at 3, days 1 and 2 count as
    /// received, and day 3 is open if the date is before today.
    /// </summary>
    private static void StoreSignedIn(DateTime claimed, int next) =>
        Preferences.SetString(PlayerData.DailyRewardKey, StoredDate.ToText(claimed) + "_" + next);

    private static SignUI Pop => (SignUI)UIManager.Instance.GetOpenedUI(SignUI.NAME)!;

    private static string OkSprite => RewardFixture.Screen(SignUI.NAME).Find(OK)!.GetComponent<Image>()!.Sprite!.Name;

    /// <summary>
    /// The last value is the day lit for claiming, with 0 for none.
    /// </summary>
    [Theory]
    [InlineData(true, 3, new[] { 1, 2 }, 3)]
    [InlineData(false, 3, new[] { 1, 2 }, 0)]
    [InlineData(true, 1, new int[0], 1)]
    public void TheCalendar_MarksTheDaysReceived_AndLightsTodaysClaimOverItsNeighbours(bool claimOpen, int next, int[] received, int today)
    {
        using var f = new RewardFixture(signedIn: false);
        // The clock stands at 10:00. A day earlier falls on yesterday, so a claim is open; an hour
        // earlier is 09:00 today, so today's is already taken.
        StoreSignedIn(claimOpen ? RewardFixture.Day0.AddDays(-1) : RewardFixture.Day0.AddHours(-1), next);
        f.Open(SignUI.NAME, false, OpenPackageUIEnum.Home);
        for (var day = 1; day <= 6; day++)
        {
            Assert.Equal(received.Contains(day), Cell(day).Received);
            Assert.Equal(day == today, Cell(day).Today);
        }
        // The lit cell must be the last child, which draws it over its neighbours.
        if (today > 0) Assert.Same(Cell(today).O, Cell(today).O.Parent!.Children[^1]);
        // The recording host is a phone with videos on: Double is offered beside a grey OK while a claim is open.
        var screen = RewardFixture.Screen(SignUI.NAME);
        Assert.Equal(claimOpen, screen.Find(Double)!.ActiveSelf);
        // The waiting sprite is expected in both states: beside Double while a claim is open, and
        // alone once today's is taken.
        Assert.Equal(RewardButtons.Waiting, OkSprite);
        Assert.False(screen.Find("boxbg/Cancel")!.ActiveSelf);
    }

    [Fact]
    public void WithoutVideos_OkIsTheBlueButtonAlone()
    {
        using var f = new RewardFixture(signedIn: false);
        // Turns off just the "incentive_ad_2" switch and leaves the others on. It is set before
        // the pop-up is opened, so the first showing already sees it.
        GameTestScene.Host.Results["showState"] = new Func<object?[], object?>(a => (string)a[0]! != "incentive_ad_2");
        f.Open(SignUI.NAME, false, OpenPackageUIEnum.Home);
        var screen = RewardFixture.Screen(SignUI.NAME);
        Assert.False(screen.Find(Double)!.ActiveSelf);
        Assert.Equal("lan", OkSprite);
        Assert.Equal(0, screen.Find(OK)!.Placement.AnchoredPosition.X);
    }

    [Fact]
    public void Ok_ClaimsTheDayOnce_StoresIt_ClosesAndFliesFromTheCell()
    {
        using var f = new RewardFixture(signedIn: false);
        f.Open(SignUI.NAME, false, OpenPackageUIEnum.Home);
        // Kept from before the claim, to be compared with the object the flight starts from.
        var cell = Cell(1).O;
        f.Tap(SignUI.NAME, OK);
        // A second tap at the same point right after the claim. The checks below show that it
        // neither pays again nor sets off something in the menu behind.
        f.Tap(SignUI.NAME, OK);
        Assert.IsType<Concentric.Game.Core.States.MenuState>(Main.Instance.StateMachine.CurrentState());
        Assert.False(RewardFixture.Showing(SignUI.NAME));
        Assert.Equal(300, RewardFixture.Data.GoldNum);
        // The store is checked beside the live balance, so a claim that was not saved would fail.
        Assert.Equal(300, Preferences.Store.GetInt("GoldNum"));
        Assert.Equal(StoredDate.ToText(f.Now) + "_2", Preferences.GetString(PlayerData.DailyRewardKey));
        var flight = Assert.Single(f.Flights);
        Assert.Equal((100, cell), ((int)flight[0], flight[1]));
        // clickPack comes from the opening, receivePack from the press on OK and receiveSuccess
        // from the claim.
        Assert.Equal(["clickPack", "receivePack", "receiveSuccess"], f.PackEvents);
        Assert.Contains("Reward_Sign_1", f.Events);
        // Time for the coins to fly and the bar to count up before its text is read.
        f.Host.Run(3f);
        Assert.Equal("300", ResBarUI.GoldText!.Content);

        // Opened again the same day: nothing to claim, OK only sends its event.
        f.Open(SignUI.NAME, false, OpenPackageUIEnum.Home);
        f.Tap(SignUI.NAME, OK);
        Assert.True(RewardFixture.Showing(SignUI.NAME));
        Assert.Equal(300, RewardFixture.Data.GoldNum);
    }

    [Fact]
    public void OpenedByItself_SendsNoClickEvent_AndItsEventsSayWhereItCameFrom()
    {
        using var f = new RewardFixture(signedIn: false);
        // The true flag marks a pop-up that opened by itself, which is why no clickPack is sent.
        f.Open(SignUI.NAME, true, OpenPackageUIEnum.Home);
        Assert.Empty(f.PackEvents);
        f.TapBeside();
        Assert.False(RewardFixture.Showing(SignUI.NAME));
        var close = GameTestScene.Host.Calls.Single(c => c.Method == "CustomEventObject");
        Assert.Equal("closePack", close.Args[0]);
        Assert.Contains("productSort,1;", (string)close.Args[1]!);
        // 200 is the starting balance: closing by the backdrop claims nothing.
        Assert.Equal(200, RewardFixture.Data.GoldNum);
    }

    [Fact]
    public void TheDoublingVideo_ClaimsTwiceTheDay_OnceHoweverManyAnswersCome()
    {
        using var f = new RewardFixture(signedIn: false);
        f.Open(SignUI.NAME, false, OpenPackageUIEnum.Home);
        f.Tap(SignUI.NAME, Double);
        f.Tap(SignUI.NAME, Double);
        // Both presses ask for a video, and neither pays before an answer arrives.
        Assert.Equal(2, GameTestScene.Host.Count("loadAndShowRewardVideoAD"));
        Assert.True(RewardFixture.Showing(SignUI.NAME));
        Assert.Equal(200, RewardFixture.Data.GoldNum);
        // Both requests are answered: the second answer finds the day claimed.
        RecordingHost.Answer(f.Host.Scene, "ShowAwardVideoCallBack");
        f.Host.Step();
        // Names this pop-up's scene again, so that the second answer is turned away because the
        // day is claimed and not because the scene differs.
        GameADManager.Instance.curShowRewardVideoScene = SignUI.VideoScene;
        RecordingHost.Answer(f.Host.Scene, "ShowAwardVideoCallBack");
        f.Host.Step();
        // 200 + 2 × 100. A second payment would give 600.
        Assert.Equal(400, RewardFixture.Data.GoldNum);
        Assert.False(RewardFixture.Showing(SignUI.NAME));
        // Two receivePack events for two presses, but one receiveSuccess for the single claim.
        Assert.Equal(["clickPack", "receivePack", "receivePack", "receiveSuccess"], f.PackEvents);
        Assert.Contains("Reward_SignDouble_1", f.Events);
        Assert.Equal(200, (int)Assert.Single(f.Flights)[0]);
    }

    [Fact]
    public void AnotherScreensVideo_ClaimsNothing()
    {
        using var f = new RewardFixture(signedIn: false);
        f.Open(SignUI.NAME, false, OpenPackageUIEnum.Home);
        // The answer names another scene, so the open pop-up must ignore it.
        GameADManager.Instance.ShowAwardVideoCallBack("online");
        f.Host.Step();
        Assert.True(RewardFixture.Showing(SignUI.NAME));
        Assert.Equal(200, RewardFixture.Data.GoldNum);
    }

    [Fact]
    public void OnThePhone_AVideoWatchedToTheEnd_PaysTwice()
    {
        using var f = new RewardFixture(signedIn: false, phone: true, settings: s => { s.VideoSeconds = 2; s.AdLoadSeconds = 0.5f; });
        // Longer than the half second an ad takes to load, so a video is ready when Double is
        // pressed.
        f.Host.Run(1f);
        f.Open(SignUI.NAME, false, OpenPackageUIEnum.Home);
        f.Tap(SignUI.NAME, Double);
        Assert.IsType<Concentric.Host.RewardVideoSheet>(f.Phone!.Host.Sheet);
        f.UntilNoSheet();
        Assert.Equal(400, RewardFixture.Data.GoldNum);
        Assert.False(RewardFixture.Showing(SignUI.NAME));
        Assert.Contains("AD_Incentivized_Show_Sign", f.Events);
    }

    [Fact]
    public void OnThePhone_AVideoClosedEarly_PaysNothing_AndOkStillClaims()
    {
        // A five-second video is still running ten frames after the press, when Close is tapped.
        using var f = new RewardFixture(signedIn: false, phone: true, settings: s => { s.VideoSeconds = 5; s.AdLoadSeconds = 0.5f; });
        f.Host.Run(1f);
        f.Open(SignUI.NAME, false, OpenPackageUIEnum.Home);
        f.Tap(SignUI.NAME, Double);
        f.Host.Step(10);
        Assert.True(f.Phone!.Host.Sheet!.Press("Close"));
        f.UntilNoSheet();
        Assert.True(RewardFixture.Showing(SignUI.NAME));
        Assert.Equal(200, RewardFixture.Data.GoldNum);
        f.Tap(SignUI.NAME, OK);
        Assert.Equal(300, RewardFixture.Data.GoldNum);
        // One receivePack for the abandoned Double and one for OK. The abandoned video adds no
        // receiveSuccess.
        Assert.Equal(["clickPack", "receivePack", "receivePack", "receiveSuccess"], f.PackEvents);
    }

    [Fact]
    public void NoVideoReady_ToastsAndStaysOpen_ThenOkClaims()
    {
        using var f = new RewardFixture(signedIn: false);
        GameTestScene.Host.Results["isReadyRewardVideo"] = false;
        f.Open(SignUI.NAME, false, OpenPackageUIEnum.Home);
        f.Tap(SignUI.NAME, Double);
        // Compared as a whole list, so a second toast would fail too.
        Assert.Equal([CommonFunction.GetConstString(71)], f.ToastTexts);
        Assert.True(RewardFixture.Showing(SignUI.NAME));
        f.Tap(SignUI.NAME, OK);
        Assert.Equal(300, RewardFixture.Data.GoldNum);
    }

    [Fact]
    public void ASecondShowing_KeepsItsCells_AndTheMovedCellKeepsItsDay()
    {
        using var f = new RewardFixture(signedIn: false);
        StoreSignedIn(RewardFixture.Day0.AddDays(-1), 2);
        f.Open(SignUI.NAME, false, OpenPackageUIEnum.Home);
        // Held across the close and compared by reference, to prove the second showing reuses the
        // cells instead of building them again.
        var cells = Pop.allitem!;
        UIManager.Instance.CloseGameUI(SignUI.NAME, null);
        f.Host.Run(0.5f);
        f.Open(SignUI.NAME, false, OpenPackageUIEnum.Home);
        Assert.Same(cells, Pop.allitem);
        // The first showing moved day 2's cell to the end of its siblings. A day worked out from
        // the child position would now give the wrong number.
        Assert.Equal(2, Pop.awardDayItem!.dayidx);
        Assert.Equal(CommonFunction.GetConstString(59).Replace("{0}", "2"), Pop.awardDayItem.Txt_Text_day!.Content);
    }
}
