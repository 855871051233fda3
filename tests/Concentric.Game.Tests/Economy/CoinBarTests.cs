/*
 * Checks the number on the coin bar against the player's balance while gains, spendings and coin
 * flights overlap. A test changes the balance through PlayerData, starts a flight with the
 * fixture's FlyCoins, advances the host's time and reads the shown text. An animated gain leaves
 * the old number standing until a flight's first coin lands, so ChangeGold and FlyCoins are two
 * calls that must come in that order.
 */
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;

namespace Concentric.Game.Tests.Economy;

/// <summary>The coin bar: what it shows, when it counts, and the targets it publishes.</summary>
public sealed class CoinBarTests
{
    [Fact]
    public void TheMenu_OpensTheBarOnTop_ShowingTheBalance_AndPublishesTheFlightTargets()
    {
        var f = new EconomyFixture();
        var bar = f.Bar;

        Assert.True(UIManager.Instance.IsTheUIShowing(ResBarUI.NAME));
        Assert.Same(UIManager.Instance.TopCanvas, bar.UIRoot!.Parent);
        Assert.Equal(PlayerData.Instance.GoldNum.ToString(), f.Shown);
        // These static targets must be the bar's own scene objects, since flights take their
        // start, their end and the text from them.
        Assert.Same(bar.UIRoot.Find("ResBar"), ResBarUI.GoldBarTrans);
        Assert.Same(bar.UIRoot.Find("ResBar/Icon"), ResBarUI.GoldIconTrans);
        Assert.Same(bar.UIRoot.Find("Center"), ResBarUI.CenterTrans);
        Assert.Same(bar.UIRoot.Find("Bag"), ResBarUI.BagIconTrans);
        Assert.Same(bar.UIRoot.Find("ResBar/GoldNum")!.GetComponent<UIText>(), ResBarUI.GoldText);

        // Entering the menu again only brings the bar to the front.
        Main.Instance.ChangeState("GameState");
        f.Host.Run(0.2f);
        Main.Instance.ChangeState("MenuState");
        f.Host.Run(0.2f);
        Assert.Same(bar, f.Bar);
        // Counting the name in the list catches a second entry, which the instance check above
        // would not show.
        Assert.Equal(1, UIManager.Instance.ShowingView.Count(n => n == ResBarUI.NAME));
    }

    /// <summary>
    /// The rows sit on both sides of 100: gains of 30 and 99 count for about 0.6 seconds, a gain of
    /// 100 for about 1.1. For 30 the samples after the flight's start fall at 1.45 (unchanged), 1.8
    /// (between) and 2.15 (done).
    /// </summary>
    [Theory]
    [InlineData(30, 0.6f)]
    [InlineData(99, 0.6f)]
    [InlineData(100, 1.1f)]
    public void AGainWithAnimation_HoldsTheNumber_ThenCountsUpOnceTheFirstCoinLands(int gain, float countSeconds)
    {
        var f = new EconomyFixture();
        var before = PlayerData.Instance.GoldNum;

        PlayerData.Instance.ChangeGold(gain, true);
        // No flight has started yet, so a whole second may pass without the number moving.
        f.Host.Run(1f);
        Assert.Equal(before.ToString(), f.Shown);
        Assert.Equal(gain, f.Bar.LastChangeGold);

        f.FlyCoins(gain);
        // Starting the flight takes over the pending gain and clears it, so a later flight can't
        // count it twice.
        Assert.Equal(0, f.Bar.LastChangeGold);
        f.Host.Run(1.45f);
        Assert.Equal(before.ToString(), f.Shown);

        f.Host.Run(0.05f + countSeconds / 2);
        var mid = int.Parse(f.Shown);
        // InRange includes its ends, so the bounds are moved in by one to rule out both the old
        // and the final number.
        Assert.InRange(mid, before + 1, before + gain - 1);

        f.Host.Run(countSeconds / 2 + 0.05f);
        Assert.Equal((before + gain).ToString(), f.Shown);
        Assert.False(f.Bar.IsCounting);
    }

    [Fact]
    public void AChangeWithoutAnimation_ShowsAtOnce_AndALaterFlightLeavesTheNumberAlone()
    {
        var f = new EconomyFixture();
        var before = PlayerData.Instance.GoldNum;

        PlayerData.Instance.ChangeGold(20, false);
        Assert.Equal((before + 20).ToString(), f.Shown);
        // Without the second argument the change shows at once, just as with false.
        PlayerData.Instance.ChangeGold(-5);
        Assert.Equal((before + 15).ToString(), f.Shown);
        // Holds the latest change only: -5, not the sum of 15.
        Assert.Equal(-5, f.Bar.LastChangeGold);

        // A flight after a spending finds nothing to count; a second flight finds the delta cleared.
        f.FlyCoins(5);
        f.FlyCoins(5);
        f.Host.Run(3f);
        Assert.Equal((before + 15).ToString(), f.Shown);
        Assert.False(f.Bar.IsCounting);
    }

    /// <summary>
    /// The first coin lands 1.5 seconds into a flight, so 0.5 falls before the count and 1.8 inside
    /// it, as 200 coins count for about 1.1 seconds.
    /// </summary>
    public static TheoryData<string, float, int> ChangesDuringACount => new()
    {
        // what happens, seconds after the flight started, coins changed
        { "spending while the coins fly", 0.5f, -120 },
        { "spending while the number counts", 1.8f, -120 },
        { "second gain while the coins fly", 0.5f, 300 },
        { "second gain while the number counts", 1.8f, 300 },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringACount))]
    public void AChangeDuringACount_EndsOnTheRealBalance(string what, float after, int change)
    {
        var f = new EconomyFixture();
        var data = PlayerData.Instance;
        // Brings the balance to exactly 500 whatever it was, so the end values are 500 + 200 - 120
        // = 580 and 500 + 200 + 300 = 1000.
        data.ChangeGold(500 - data.GoldNum, false);

        data.ChangeGold(200, true);
        f.FlyCoins(200);
        f.Host.Run(after);
        var shownBefore = int.Parse(f.Shown);
        data.ChangeGold(change, change > 0);
        if (change > 0) f.FlyCoins(change);

        // The number never jumps back to an old value: each frame moves towards the balance.
        var last = shownBefore;
        for (var i = 0; i < 60 * 5; i++)
        {
            f.Host.Step();
            var now = int.Parse(f.Shown);
            // Checked for gains only, because a spending may rightly lower the number.
            if (change > 0) Assert.True(now >= last, $"{what}: {last} then {now}");
            last = now;
        }
        Assert.Equal(data.GoldNum.ToString(), f.Shown);
        Assert.Equal(700 + change, data.GoldNum);
        Assert.False(f.Bar.IsCounting, what);
    }

    [Fact]
    public void TwoGainsBeforeOneFlight_CountFromWhatShowsToTheBalance()
    {
        var f = new EconomyFixture();
        var before = PlayerData.Instance.GoldNum;

        PlayerData.Instance.ChangeGold(40, true);
        PlayerData.Instance.ChangeGold(60, true);
        // The flight is told of 60 coins only, yet the number must rise by 100, so the end of the
        // count has to come from the balance.
        f.FlyCoins(60);
        f.Host.Run(1.45f);
        Assert.Equal(before.ToString(), f.Shown);
        f.Host.Run(1.5f);
        Assert.Equal((before + 100).ToString(), f.Shown);
    }

    [Fact]
    public void HideBag_HidesAndShowsTheBagButton_AndTheBagButtonOpensTheInventory()
    {
        var f = new EconomyFixture();
        var bag = ResBarUI.BagIconTrans!;

        MessageCenter.Instance.SendNotification(MessageID.UI_RESBAR_HIDE_BAG, new object[] { true });
        Assert.False(bag.ActiveSelf);
        MessageCenter.Instance.SendNotification(MessageID.UI_RESBAR_HIDE_BAG, new object[] { false });
        Assert.True(bag.ActiveSelf);

        f.Host.Click(PlayScreen(bag.Placement.Position));
        f.Host.Step();
        Assert.Equal(1, f.Bag.Shows);
        Assert.Empty(f.Bag.ShowArgs[0]);
    }

    /// <summary>
    /// Canvas Y grows upwards and click Y downwards, so a canvas Y of 100 becomes 1180. This holds
    /// for a canvas 1280 high; X stays as it is.
    /// </summary>
    private static System.Numerics.Vector2 PlayScreen(System.Numerics.Vector2 canvas) => new(canvas.X, 1280 - canvas.Y);
}
