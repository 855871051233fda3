/*
 * Drives the achievements screen as a player does: it completes achievements through the manager,
 * opens the screen from the menu and presses widgets at their places. `AchievementScreenFixture`
 * boots the game and puts a recording screen in place of the reward pop-up, and the rows given to
 * it fix which achievements and milestones exist. Events triggered before `OpenFromMenu` are what
 * the screen shows when it opens. Its light-up then takes two seconds, so the settle time decides
 * whether a test sees the start, the middle or the end of it.
 */
using System.Numerics;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Data.Achievement;
using Concentric.Game.Economy;
using Concentric.Game.Frontend;
using Concentric.Game.Tests.Data;
using static Concentric.Game.Tests.Data.AchieveFixture;
using static Concentric.Game.Tests.Economy.AchievementScreenFixture;

namespace Concentric.Game.Tests.Economy;

/// <summary>The achievements screen: its order, its arithmetic, the claims through the pointer and the menu's badge.</summary>
public class AchievementScreenTests : GameDataTest
{
    /// <summary>Forty achievements, one revive completing each in turn, and milestones at 10, 20, 30 and 40.</summary>
    private static AchievementData[] Forty() =>
        Enumerable.Range(1, 40).Select(i => Row((uint)i, EAchievementType.RecoverCount, i, gold: 20)).ToArray();

    /// <summary>
    /// With `Forty`, whose rows need 1 to 40 revives, the number of revives equals the number of
    /// completed achievements, so these milestones are reached after 10, 20, 30 and 40 revives.
    /// </summary>
    private static AchieveRewardData[] Tens() => [Milestone(1, 10), Milestone(2, 20), Milestone(3, 30), Milestone(4, 40)];

    /// <summary>
    /// One event for each revive, as in play, rather than a single event with the whole amount.
    /// </summary>
    private static void Revive(int times)
    {
        for (var i = 0; i < times; i++) Manager.TriggerEnter(EAchievementType.RecoverCount);
    }

    /// <summary>
    /// The bar runs from -225 to 225 and the place is rounded down. 10 of 40 is 112.5 - 225 =
    /// -112.5, giving -113, while 30 of 40 is 337.5 - 225 = 112.5, giving 112, so the two are not
    /// mirror images.
    /// </summary>
    [Theory]
    [InlineData(10, 40, -113)]
    [InlineData(20, 40, 0)]
    [InlineData(30, 40, 112)]
    [InlineData(40, 40, 225)]
    [InlineData(3, 28, -177)]
    [InlineData(15, 28, 16)]
    [InlineData(0, 7, -225)]
    public void AMarker_StandsAtItsShareOfTheBar_InWholeUnits(int completed, int total, int x) =>
        Assert.Equal(x, AchievementUI.MarkerX(completed, total));

    [Fact]
    public void TheMarkers_OneCopyPerMilestone_AtTheirPlaces_WithEveryBackgroundBehindEveryMarker()
    {
        var fixture = new AchievementScreenFixture(Forty(), Tens());

        fixture.OpenFromMenu();

        var markers = fixture.Screen.RewardItemList;
        Assert.Equal([1u, 2, 3, 4], markers.Select(m => m.Data!.ID));
        Assert.Equal([-113f, 0, 112, 225], markers.Select(m => m.Placement.LocalPosition.X));
        var bar = fixture.Find("ProgressReward");
        // Each background in turn becomes the first child, so the last marker's lies first.
        Assert.Equal(Enumerable.Repeat("BG", 4), bar.Children.Take(4).Select(c => c.Name));
        // The names alone could not show which background belongs to which marker; the positions
        // in reverse order do.
        Assert.Equal(markers.Select(m => m.Placement.Position.X).Reverse(), bar.Children.Take(4).Select(c => c.Placement.Position.X));
        Assert.Equal(["+1", "10"], [Part<Text>(markers[0], "Num").Content, Part<Text>(markers[0], "Progress").Content]);
    }

    [Fact]
    public void TheLightUp_FillsTheBarInTwoSeconds_AndLightsOnlyTheMilestonesItPasses()
    {
        var fixture = new AchievementScreenFixture(Forty(), Tens());
        Revive(12);

        // With no settling, the checks up to the next `Run` see the light-up just after it began:
        // the label already gives the final 12/40 while the bar is nearly empty.
        fixture.OpenFromMenu(settle: 0);
        var slider = fixture.Find("AchieveProgress").GetComponent<Slider>()!;
        var markers = fixture.Screen.RewardItemList;
        Assert.Equal("12/40", fixture.Find("Cup/ProgressTip").GetComponent<Text>()!.Content);
        Assert.True(slider.Value < 0.05f);
        Assert.False(markers[0].ShowsClaimable);

        fixture.Host.Run(0.9f);
        // About 0.9 of 2 seconds with an ease-out gives some 70 % of the way, so roughly 0.21 of a
        // final 0.3. The bounds are wide so that a frame more or less does not matter.
        Assert.InRange(slider.Value, 0.1f, 0.29f);
        fixture.Host.Run(1.2f);

        // 12 of 40 completed is 0.3 of the bar. The milestone at 10 lies below that and lights;
        // the one at 20 does not.
        Assert.Equal(0.3f, slider.Value, 3);
        Assert.True(markers[0].ShowsClaimable);
        Assert.Equal(1f, Part<Image>(markers[0], "Notice").Color.A, 3);
        Assert.Equal(1f, Part<Image>(markers[0], "IconFG").Color.A, 3);
        Assert.All(markers.Skip(1), m => Assert.False(m.ShowsClaimable || m.ShowsClaimed));
        Assert.All(markers.Skip(1), m => Assert.Equal(0f, Part<Image>(m, "IconFG").Color.A));
    }

    [Fact]
    public void AClaimedMilestone_FillsItsMark_FromAFifthOfASecondAfterTheLightUpReachesIt()
    {
        var fixture = new AchievementScreenFixture(Forty(), Tens());
        Revive(12);
        // Claimed through the manager before the screen exists, so the screen has to show a claim
        // it did not see happen.
        Manager.GetAchieveCountReward(Tens()[0]);

        fixture.OpenFromMenu(settle: 0);
        var got = Part<Image>(fixture.Screen.RewardItemList[0], "Got");
        // The count passes 10 of 12 at about 1.18 s (ease OutQuad); the fill runs from about 1.38 s to 1.58 s,
        // while the light-up still calls every lit marker on every step.
        fixture.Host.Run(1.3f);
        Assert.Equal(0f, got.FillAmount);
        fixture.Host.Run(0.45f);

        // At 1.75 seconds the light-up is still running. A fill that started over at each of its
        // steps would not be full yet.
        Assert.Equal(1f, got.FillAmount, 3);
        Assert.True(fixture.Screen.RewardItemList[0].ShowsClaimed);
        Assert.Equal(0f, Part<Image>(fixture.Screen.RewardItemList[0], "Notice").Color.A);
    }

    [Fact]
    public void ClosingDuringTheLightUp_StopsIt_AndTheNextOpeningStartsUnlitFromZero()
    {
        var fixture = new AchievementScreenFixture(Forty(), Tens());
        Revive(25);
        fixture.OpenFromMenu(settle: 1.6f);
        // At 1.6 seconds the count has eased to about 0.96 × 25 = 24, past the milestone at 20 but
        // short of its end, so the closing below interrupts it.
        Assert.True(fixture.Screen.RewardItemList[1].ShowsClaimable, $"count {fixture.Screen.animCompletedCount}, completed {Manager.CompletedCount}");

        fixture.Click(fixture.Find("Close"));
        fixture.Host.Run(0.5f);
        Assert.True(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        fixture.OpenFromMenu(settle: 0.1f);

        var screen = fixture.Screen;
        Assert.InRange(screen.animCompletedCount, 0f, 5f); // from 0 again, not on from the first opening
        // The markers were lit when the screen closed, so opening it must also clear what the
        // first light-up left on them.
        Assert.All(screen.RewardItemList, m => Assert.False(m.ShowsClaimable || m.ShowsClaimed));
        Assert.All(screen.RewardItemList, m => Assert.Equal(0f, Part<Image>(m, "Notice").Color.A));
    }

    [Fact]
    public void TheList_ShowsClaimableFirstThenById_AndSortsTheManagersOwnList()
    {
        var fixture = new AchievementScreenFixture(
            [Row(1, EAchievementType.Combo, 1), Row(2, EAchievementType.Combo, 9), Row(3, EAchievementType.RecoverCount, 1), Row(7, EAchievementType.UseItemCount, 1)],
            [Milestone(1, 4)]);
        // A combo of 1 completes row 1 but not row 2, which needs 9. Row 1 is claimed next, so the
        // list holds a claimed, an uncompleted and two claimable rows.
        Manager.TriggerEnter(EAchievementType.Combo, 1);
        Manager.GetAchieveReward(Info(1), null);
        Manager.TriggerEnter(EAchievementType.UseItemCount);
        // Row 3 is completed after row 7 and still comes first below: the order among the
        // claimable goes by id, not by the time of completion.
        Manager.TriggerEnter(EAchievementType.RecoverCount);

        fixture.OpenFromMenu();

        // Behind the claimable rows, claimed and uncompleted ones are mixed by id, so claimed row
        // 1 stands before uncompleted row 2.
        Assert.Equal([3u, 7, 1, 2], fixture.Rows.Select(r => r.Info!.ID));
        // The screen sorts the manager's list in place, so code that walks this list by position
        // sees a new order once the screen has been opened.
        Assert.Equal([3u, 7, 1, 2], Manager.AchieveList.Select(i => i.ID));
        // Only those not yet reached, from the toggle; the manager's uncompleted list is what it shows.
        fixture.Click(fixture.Find("Toggle"));
        Assert.Equal([2u], fixture.Rows.Select(r => r.Info!.ID));
        // The same instance and not an equal copy, so the screen shows the manager's own list
        // directly.
        Assert.Same(Manager.UncompletedList, fixture.Screen.AchieveList);
    }

    public static TheoryData<int, int, string, float> Progress => new()
    {
        // progress, target, the progress text, the lock's fill
        { 0, 10, "0/10", 1f },
        { 3, 10, "3/10", 0.7f },
        { 120, 100, "100/100", 0f },
    };

    /// <summary>
    /// The lock covers what is still missing, 1 - progress / target: 3 of 10 leaves 0.7. Past the
    /// target the text stops at 100/100 and the lock at 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Progress))]
    public void AnUncompletedRow_ShowsItsProgressCappedAtTheTarget_AndItsLock(int progress, int target, string text, float lockFill)
    {
        var fixture = new AchievementScreenFixture([Row(1, EAchievementType.Combo, target), Row(2, EAchievementType.RecoverCount, 1000)], [Milestone(1, 1)]);
        // A stored progress past the target completes only at the next event of its type.
        fixture.Store.SetInt(ProgressKey(EAchievementType.Combo), progress);
        // The tables are set up a second time so that the manager reads the progress just stored;
        // the fixture's own setup ran before it was there.
        AchieveFixture.UseTables([Row(1, EAchievementType.Combo, target), Row(2, EAchievementType.RecoverCount, 1000)], null);

        fixture.OpenFromMenu();

        var row = fixture.RowOf(1);
        Assert.Equal(text, Part<Text>(row, "Uncompleted/Progress").Content);
        Assert.Equal(lockFill, Part<Image>(row, "Uncompleted/Lock").FillAmount, 4);
        Assert.True(Shows(row, "Uncompleted"));
        Assert.False(Shows(row, "GetReward"));
        // Even at 120 of 100 the row counts as uncompleted, with neither the claim button nor the
        // completed mark.
        Assert.False(Part<Image>(row, "Completed").Enabled);
    }

    [Fact]
    public void ARow_ShowsItsAchievementsLooks_AndARowUsedAgainLosesTheLooksOfTheOneBefore()
    {
        var special = Row(1, EAchievementType.RecoverCount, 1, level: 2);
        (special.BGID, special.IconColor, special.Desc_CN, special.Desc_EN) = (1, 3, "复活1次", "Revive once");
        var plain = Row(2, EAchievementType.Combo, 5, level: 0);
        plain.Icon = "ach_revive";
        var fixture = new AchievementScreenFixture([special, plain], [Milestone(1, 1)]);
        // Completing the special row makes it claimable, which puts it first, so `Rows[0]` is the
        // special one and `Rows[1]` the plain one.
        Manager.TriggerEnter(EAchievementType.RecoverCount);
        fixture.OpenFromMenu();
        var first = fixture.Rows[0];
        // The plain row names no background, so it still has the sprite from the layout, which
        // serves as the reference below.
        var layoutBg = Part<Image>(fixture.Rows[1], "BG").Sprite;

        Assert.Equal((1u, "AchieveBg_1"), (first.Info!.ID, Part<Image>(first, "BG").Sprite!.Name));
        Assert.Equal(("ach_combo", AchieveManager.GetAchieveIconColor(3)), (Part<Image>(first, "Icon").Sprite!.Name, Part<Image>(first, "Icon").Color));
        Assert.Equal("CJLV_2", Part<Image>(first, "IconLv").Sprite!.Name);
        Assert.True(Part<Image>(first, "IconLv").Enabled);
        Assert.Equal("复活1次", Part<Text>(first, "Desc").Content);

        // Fills the same row object with another achievement, as happens when a row is used again
        // while scrolling. Every look that the special row set must be put back, not just left
        // when the new one has none.
        first.InitItem(fixture.Screen, Info(2));

        Assert.Same(layoutBg, Part<Image>(first, "BG").Sprite);
        Assert.Equal("ach_revive", Part<Image>(first, "Icon").Sprite!.Name);
        Assert.False(Part<Image>(first, "IconLv").Enabled);
    }

    /// <summary>
    /// The button's shrinking lasts longer for the larger amount, 1 second for 150 coins against
    /// 0.5 for 50, so each amount brings its own time.
    /// </summary>
    [Theory]
    [InlineData(150, 1.0f)]
    [InlineData(50, 0.5f)]
    public void TakingTheCoins_ThroughThePointer_PaysOnce_FliesThem_AndTheButtonShrinksAway(int gold, float shrink)
    {
        var fixture = new AchievementScreenFixture([Row(1, EAchievementType.RecoverCount, 1, gold), Row(2, EAchievementType.Combo, 9)], [Milestone(1, 2)]);
        Revive(1);
        // One claimable reward, and one of two achievements completed. The share is formatted here
        // with `P0` too, since the text for a percentage depends on the culture.
        Assert.Equal(("1", 0.5f.ToString("P0")), fixture.MenuBadge);
        Assert.Equal(AwardTipAnimator.Shake, fixture.TrophyState);
        var coins = PlayerData.Instance.GoldNum;
        fixture.OpenFromMenu();
        Assert.False(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        var row = fixture.RowOf(1);
        var button = Part<UIButton>(row, "GetReward");
        Assert.Equal(gold.ToString(), Part<Text>(row, "GetReward/RewardNum").Content);
        Assert.Equal(coins.ToString(), fixture.Find("ResBar/GoldNum").GetComponent<Text>()!.Content);

        fixture.Click(button.SceneObject);
        fixture.Click(button.SceneObject); // a second press while it shrinks
        // Stops about a tenth of a second before the shrinking ends: the coins must be paid and
        // stored by then, while the row still shows its button.
        fixture.Host.Run(shrink - 0.1f);

        Assert.Equal(coins + gold, PlayerData.Instance.GoldNum);
        // The claimed state is checked twice, as the stored number 3 and as the manager's state in
        // memory.
        Assert.Equal(3, fixture.Store.GetInt(StateKey(1)));
        Assert.Equal(EAchievementState.GotReward, Info(1).IsCompleted);
        Assert.True(UIManager.Instance.IsTheUIShowing(GoldFlyUI.NAME));
        // One event in spite of two presses, so the second press was not taken as a claim.
        Assert.Equal(["Reward_Achieve_1"], Events.Where(e => e.StartsWith("Reward_")));
        Assert.True(Shows(row, "GetReward"));
        // The lower bound leaves room for the scale to dip slightly below zero before the button
        // is hidden.
        Assert.InRange(button.Placement.LocalScale.X, -0.2f, 0.9f); // shrinking, not gone
        // The screen's own number stays; the coin bar above it counts.
        Assert.Equal(coins.ToString(), fixture.Find("ResBar/GoldNum").GetComponent<Text>()!.Content);

        fixture.Host.Run(0.15f);
        Assert.False(Shows(row, "GetReward"));
        Assert.True(Part<Image>(row, "Completed").Enabled);
        Assert.False(Shows(row, "Uncompleted"));

        fixture.Click(fixture.Find("Close"));
        fixture.Host.Run(0.5f);
        Assert.False(UIManager.Instance.IsTheUIShowing(AchievementUI.NAME));
        // Claiming removes the badge but leaves the share at one half, because a claimed
        // achievement still counts as completed.
        Assert.Equal((null, 0.5f.ToString("P0")), fixture.MenuBadge);
        Assert.Equal(AwardTipAnimator.Idle, fixture.TrophyState);
    }

    [Fact]
    public void AMilestone_ClaimedThroughThePointer_RaisesTheAllowanceOnce_AndOpensTheRewardPopUp()
    {
        // Two revives complete rows 1 and 2, which reaches the milestone at 2 and leaves the one
        // at 3 out of reach.
        var fixture = new AchievementScreenFixture(
            [Row(1, EAchievementType.RecoverCount, 1), Row(2, EAchievementType.RecoverCount, 2), Row(3, EAchievementType.Combo, 9)],
            [Milestone(1, 2, reward: 2), Milestone(2, 3)]);
        Revive(2);
        // The badge adds up both kinds of reward: two achievements and one milestone.
        Assert.Equal("3", fixture.MenuBadge.Badge);
        var allowance = PlayerData.Instance.CanUseItemCount;
        fixture.OpenFromMenu();
        var marker = fixture.Screen.RewardItemList[0];
        Assert.True(marker.ShowsClaimable);
        Assert.False(fixture.Screen.RewardItemList[1].ShowsClaimable);

        // Pressed twice to show that a claimed marker does not pay again; the checks below find
        // one raise, one pop-up and one event.
        fixture.Click(marker.SceneObject.Find("Icon")!);
        fixture.Click(marker.SceneObject.Find("Icon")!);
        fixture.Click(fixture.Screen.RewardItemList[1].SceneObject.Find("Icon")!); // not reached

        Assert.Equal(allowance + 2, PlayerData.Instance.CanUseItemCount);
        Assert.Equal(allowance + 2, fixture.Store.GetInt("CanUseItemCount"));
        Assert.Equal(1, fixture.Award.Shows);
        // The pop-up gets the size of the reward as its first argument, so it shows the 2 that was
        // added and not the new allowance.
        Assert.Equal(2, Assert.IsType<GetAwardInfo>(fixture.Award.ShowArgs[0][0]).Num);
        Assert.Equal(1, fixture.Store.GetInt(string.Format(AchieveManager.CountRewardKey, 1)));
        Assert.True(marker.ShowsClaimed);
        Assert.Equal(0f, Part<Image>(marker, "Notice").Color.A);
        Assert.Equal(["Reward_AchieveReward_1"], Events.Where(e => e.StartsWith("Reward_")));

        UIManager.Instance.CloseGameUI(fixture.Award.Name, null);
        fixture.Click(fixture.Find("Close"));
        fixture.Host.Run(0.5f);
        // Only the milestone was claimed, so the two achievements remain on the badge.
        Assert.Equal("2", fixture.MenuBadge.Badge);
    }

    [Fact]
    public void TheButtonBackToTheTop_ShowsBelowNineTenths_OneTickAfterTheListMoved()
    {
        var fixture = new AchievementScreenFixture();
        fixture.OpenFromMenu();
        var toTop = fixture.Find("Scroll View/ToTop");
        var bar = fixture.Find("Scroll View/ScrollbarVertical").GetComponent<Scrollbar>()!;
        var content = fixture.Find("Scroll View/Viewport/Content");
        Assert.False(toTop.ActiveSelf);
        // The list has a handful of row objects for a much longer table and gives them new
        // achievements as it scrolls.
        Assert.Equal(6, fixture.Rows.Count);

        var list = fixture.Find("Scroll View").Placement.Position;
        // Pointer positions count from the top and scene positions from the bottom, hence `1280 -
        // y`. The pointer goes 500 units up the screen, which pulls the later rows into view.
        fixture.Host.Drag(new Vector2(list.X, 1280 - list.Y + 200), new Vector2(list.X, 1280 - list.Y - 300), steps: 10);
        fixture.Host.Run(0.3f);
        Assert.True(toTop.ActiveSelf);
        Assert.True(content.Placement.AnchoredPosition.Y > 300);
        // The rows that scrolled in show the achievements of their places.
        var rows = fixture.Rows;
        // Each row's index must lead to the achievement it shows; a row that moved without being
        // filled again would fail here.
        Assert.Equal(rows.Select(r => r.SceneObject.GetComponent<UIDynamicItem>()!.Index).Select(i => fixture.Screen.AchieveList[i].ID), rows.Select(r => r.Info!.ID));

        fixture.Click(toTop);
        // The press puts the list at the top at once, whereas the button itself goes only in the
        // frames after it.
        Assert.Equal(0f, content.Placement.AnchoredPosition.Y, 2);
        fixture.Host.Step(2);
        Assert.False(toTop.ActiveSelf);

        var before = toTop.ActiveSelf;
        // Exactly 0.9 still hides the button; it takes a value below that to show it.
        foreach (var (value, shown) in new[] { (0.9f, false), (0.89f, true), (1f, false) })
        {
            bar.Value = value;
            Assert.Equal(before, toTop.ActiveSelf); // nothing changes before the tick
            fixture.Host.Step();
            Assert.Equal(shown, toTop.ActiveSelf);
            before = shown;
        }
    }

    [Fact]
    public void TheNativeAd_ShowsBelowTheShortenedList_HidesUnderTheRewardPopUp_AndGoesWithTheScreen()
    {
        var fixture = new AchievementScreenFixture([Row(1, EAchievementType.RecoverCount, 1), Row(2, EAchievementType.Combo, 9)], [Milestone(1, 1)]);
        Revive(1);
        var phone = GameTestScene.Host;
        fixture.OpenFromMenu(settle: 0.4f);
        var list = fixture.Find("Scroll View").Placement;
        // At 0.4 seconds the ad has not been asked for and the list has its full height. The
        // request comes within the next 0.2 seconds.
        Assert.Equal(0, phone.Count("showNativeAd"));
        Assert.Equal(679f, list.SizeDelta.Y);

        fixture.Host.Run(0.2f);
        Assert.Equal("achievement", Assert.Single(phone.Calls, c => c.Method == "showNativeAd").Args[0]);
        Assert.True(fixture.Screen.nativeState);
        // The list gives up 679 - 563 = 116 units to make room for the ad.
        Assert.Equal(563f, list.SizeDelta.Y);
        Assert.True(fixture.Find("adsize").ActiveSelf);

        // Lets the light-up finish first, since a marker can be claimed only once it is lit.
        fixture.Host.Run(2f);
        fixture.Click(fixture.Screen.RewardItemList[0].SceneObject.Find("Icon")!);
        Assert.Equal(1, fixture.Award.Shows);
        // The ad must be gone while the pop-up is open, and closing the pop-up asks the host for
        // it again, which makes the second call counted below.
        Assert.False(fixture.Screen.nativeState);
        UIManager.Instance.CloseGameUI(fixture.Award.Name, null);
        fixture.Host.Run(0.1f);
        Assert.True(fixture.Screen.nativeState);
        Assert.Equal(2, phone.Count("showNativeAd"));

        fixture.Click(fixture.Find("Close"));
        Assert.False(fixture.Screen.nativeState);
        // The host refused none of the calls made while the ad was shown, hidden and shown again.
        Assert.Empty(phone.Refused);
    }
}
