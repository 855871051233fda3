/*
 * Opens the game's reward pop-ups in the real window and checks both their scene objects and the
 * pixels of a captured picture. xUnit builds a new instance for each test, so the constructor and
 * Dispose bracket it: one saves two stored preferences and the clock, stops the clock and brings
 * up the menu, the other puts preferences and clock back. In between, a test sets the stored
 * values or data it needs, has the screen opened or refreshed, and runs frames so the screen
 * settles before the picture is taken.
 */
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Frontend;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The reward pop-ups in the real window: the sign-in calendar, the online gift, the next-day gift and
/// the reward pop-up, each over the dimmed menu. Set CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowFixture.Collection)]
public class RewardWindowTests : WindowTest
{
    // The reward keys these tests change, put back when each ends: an open sign-in would pop up over the other window tests.
    private static readonly string[] Keys = { PlayerData.DailyRewardKey, PlayerData.NextDayGiftTimeKey };
    /// <summary>
    /// A null value records that the key was absent, which differs from a key holding an empty
    /// text.
    /// </summary>
    private readonly Dictionary<string, string?> _saved = new();
    /// <summary>
    /// The clock's own delegate, not a time read from it, so putting it back lets time run on.
    /// </summary>
    private readonly Func<DateTime> _clock;

    /// <summary>The game's local time, held still for the test so that no day ends under it.</summary>
    private readonly DateTime _now;

    public RewardWindowTests(WindowFixture window) : base(window)
    {
        foreach (var key in Keys) _saved[key] = Preferences.HasKey(key) ? Preferences.GetString(key) : null;
        _clock = Window.Scene.Clock.Now;
        // Must be read before the clock is replaced on the next line, whose lambda returns this
        // field.
        _now = _clock();
        Window.Scene.Clock.Now = () => _now;
        // Changes state only when the menu is not already up, as another test in the shared window
        // may have left it open.
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME)) Main.Instance.ChangeState(MenuState.StateName);
        RunFor(0.5f);
    }

    public override void Dispose()
    {
        Window.Scene.Clock.Now = _clock;
        foreach (var (key, value) in _saved)
        {
            // A key that was absent is deleted again, so that HasKey answers as it did before the
            // test.
            if (value is null) Preferences.DeleteKey(key);
            else Preferences.SetString(key, value);
        }
        base.Dispose();
    }

    private (int W, int H, byte[] Rgba) Shot(string name) => Window.Shot(name);

    /// <summary>
    /// Looks only under the top canvas, where the pop-ups open; the menu itself is found under the
    /// bottom canvas.
    /// </summary>
    private static SceneObject Screen(string name) => UIManager.Instance.TopCanvas!.Find(name)!;

    [Fact]
    public void TheSignInCalendar_MarksTheDaysReceived_AndLightsToday()
    {
        // Last sign-in yesterday with the number 3 makes today the third day: cells one and two
        // are marked received, the third is lit, the fourth is unmarked.
        Preferences.SetString(PlayerData.DailyRewardKey, StoredDate.ToText(_now.AddDays(-1)) + "_3");
        UIManager.Instance.ShowGameUI(SignUI.NAME, new object[] { false, OpenPackageUIEnum.Home });
        RunFor(0.5f);
        var shot = Shot("sign-in");
        var ui = Screen(SignUI.NAME);
        var bgImage = ui.Find("bg")!.GetComponent<Concentric.Engine.Ui.Image>()!;
        Assert.True(bgImage.Color.A > 0.6f, $"backdrop alpha {bgImage.Color.A} enabled {bgImage.Enabled} active {bgImage.SceneObject.ActiveInHierarchy} sprite {bgImage.Sprite?.Name}");
        var cells = ui.Find("boxbg/parent_signitem")!;
        Assert.True(Captures.Brightness(Captures.Pixel(shot, new Vector2(30, 1200))) < 40, "the menu is dimmed");
        Assert.True(Captures.Brightness(Captures.Pixel(shot, ui.Find("boxbg")!.Placement.Position + new Vector2(0, -300))) > 180, "the box is light");
        var today = cells.Find("SignItem3")!;
        Assert.True(today.Find("bg_light")!.ActiveSelf);
        // Cells are looked up by name because child order does not follow the days: today's cell
        // must be the last child although it is only the third day.
        Assert.Same(today, cells.Children[^1]);
        Assert.True(cells.Find("SignItem")!.Find("fg")!.ActiveSelf && cells.Find("SignItem2")!.Find("fg")!.ActiveSelf);
        Assert.False(cells.Find("SignItem4")!.Find("fg")!.ActiveSelf);
    }

    [Fact]
    public void TheNextDayGift_CountsDownOnTheFirstDay_AndIsReadyTheDayAfter()
    {
        var first = new DateTime(2026, 5, 4, 21, 30, 0);
        Preferences.SetString(PlayerData.NextDayGiftTimeKey, StoredDate.ToText(first));
        // Ten minutes on is 21:40, still the same calendar day. This replaces the constructor's
        // stopped clock; Dispose still restores the real one.
        Window.Scene.Clock.Now = () => first.AddMinutes(10);
        {
            UIManager.Instance.ShowGameUI(NextDayGiftUI.NAME, new object[] { false, OpenPackageUIEnum.Home });
            RunFor(0.5f);
            Shot("next-day-gift-counting");
            var ui = Screen(NextDayGiftUI.NAME);
            var desc = ui.Find("root/Desc")!.GetComponent<Concentric.Engine.Ui.Text>()!;
            Assert.Contains("2", desc.Content);
            UIManager.Instance.CloseGameUI(NextDayGiftUI.NAME, null);
            RunFor(0.5f);
            // The clock moves a full day while the pop-up is closed, so the second opening has to
            // work out its state afresh.
            Window.Scene.Clock.Now = () => first.AddDays(1);
            UIManager.Instance.ShowGameUI(NextDayGiftUI.NAME, new object[] { false, OpenPackageUIEnum.Home });
            RunFor(0.5f);
            var shot = Shot("next-day-gift-ready");
            // The text object was found during the first opening, so this relies on the reopened
            // screen reusing the same objects.
            Assert.Equal(CommonFunction.GetConstString(NextDayGiftUI.ReadyTextId), desc.Content);
            var confirm = Captures.Pixel(shot, ui.Find("root/Confirm")!.Placement.Position + new Vector2(-90, 0));
            Assert.True(confirm.G > confirm.R + 60, $"confirm {confirm}");
        }
    }

    [Fact]
    public void TheOnlineGift_ShowsItsItemsOnTheirSlots()
    {
        var info = new GiftInfo(7, CommonFunction.GetConstString(61), CommonFunction.GetConstString(63), CommonFunction.GetConstString(70), true,
            new Dictionary<uint, int> { [4] = 1, [1] = 50 }, () => true, () => true);
        UIManager.Instance.ShowGameUI(GiftUI.NAME, new object[] { info, false, OpenPackageUIEnum.Home });
        RunFor(0.5f);
        var shot = Shot("online-gift");
        var ui = Screen(GiftUI.NAME);
        // Counts active children only, so a hidden cell in the content is ignored; the two items
        // given above must yield exactly two.
        var cells = ui.Find("root/Scroll View/Viewport/Content")!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(2, cells.Count);
        Assert.True(cells[0].Placement.Position.X < cells[1].Placement.Position.X);
        var confirm = Captures.Pixel(shot, ui.Find("root/Confirm")!.Placement.Position + new Vector2(-60, 0));
        Assert.True(confirm.G > confirm.R + 60, $"confirm {confirm}");
    }

    [Fact]
    public void TheRewardPopUp_ShowsTheAllowanceBeforeAndAfter()
    {
        // Nothing here opens a screen: changing the allowance is what brings up the reward pop-up.
        PlayerData.Instance.ChangeCanUseItemCount(2);
        RunFor(0.5f);
        Shot("reward");
        var ui = Screen(GetAwardUI.NAME);
        var before = ui.Find("root/Viewport/Content/Num")!.GetComponent<Concentric.Engine.Ui.Text>()!.Content;
        var after = ui.Find("root/Viewport/Content/Num2")!.GetComponent<Concentric.Engine.Ui.Text>()!.Content;
        Assert.Equal(int.Parse(before) + 2, int.Parse(after));
        // The allowance is not among the keys Dispose restores, so the two added above are taken
        // off here.
        PlayerData.Instance.ChangeCanUseItemCount(-2);
    }

    [Fact]
    public void TheMenu_ShowsTheRewardButtons_WithTheirCountDownsAndBadges()
    {
        var data = PlayerData.Instance;
        Preferences.SetString(PlayerData.DailyRewardKey, StoredDate.ToText(_now.AddDays(-1)) + "_2");
        Preferences.SetString(PlayerData.NextDayGiftTimeKey, StoredDate.ToText(_now));
        // Leaves 42 seconds to wait: with a row time of 60 the elapsed time becomes 18. The frames
        // run below use up a second or so, hence the pattern 00:4x rather than an exact value.
        data.OnlineGiftTime = Math.Max(0, (data.OnlineGiftRow?.Time ?? 60) - 42);
        var menu = (MenuUINewUI)UIManager.Instance.GetOpenedUI(MenuUINewUI.NAME)!;
        // The menu was already open when the values changed, so each part is told to read them
        // again.
        menu.UpdataSign();
        menu.UpdateNextDay();
        menu.UpdateOnlineGiftTime();
        RunFor(1.2f);
        Shot("menu-badges");
        var root = UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!;
        AwardTipAnimator Badge(string path) => root.Find(path)!.GetComponent<AwardTipAnimator>()!;
        // The sign-in stored for yesterday leaves today's reward waiting, which is what sets the
        // badge shaking.
        Assert.Equal(AwardTipAnimator.Shake, Badge("FadeObj/ControlObj/DailyRewardBtn").State);
        Assert.True(root.Find("FadeObj/ControlObj/OnlineGiftBtn")!.ActiveSelf && root.Find("FadeObj/ControlObj/NextDayGiftBtn")!.ActiveSelf);
        Assert.Matches(@"^00:4\d$", menu.ShownGiftTime);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", menu.ShownNextDayTime);
    }
}
