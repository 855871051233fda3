/*
 * Checks the overlay that flies coin and item icons across the screen: how many start, when they
 * land, what they do to their target and how the pool takes them back. Flights are started through
 * HintManager, directly or by the fixture's FlyCoins, and the host's time is then advanced to
 * moments just before or after a launch or landing. Icons start 0.1 seconds apart and land 1.5
 * seconds after their own launch, and the waits in these tests are built on those two figures.
 */
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;

namespace Concentric.Game.Tests.Economy;

/// <summary>The flight overlay: how many icons fly, where they go, the pool and the item toast.</summary>
public sealed class GoldFlyTests
{
    /// <summary>
    /// The count depends only on which side of 100 the coins fall: zero coins still launch five
    /// icons, and 5000 no more than ten.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(99, 5)]
    [InlineData(100, 10)]
    [InlineData(5000, 10)]
    public void ACoinFlight_LaunchesFiveIconsBelowAHundredAndTenFromAHundred(int coins, int icons)
    {
        var f = new EconomyFixture();
        f.FlyCoins(coins);

        Assert.True(UIManager.Instance.IsTheUIShowing(GoldFlyUI.NAME));
        Assert.Same(UIManager.Instance.TopCanvas, f.Fly!.UIRoot!.Parent);
        // Only the first icon is out when the call returns; the others follow as time runs.
        Assert.Single(f.Flying());
        // At 1.0 the tenth icon, launched at 0.9, is out and the first has not landed, so the
        // whole flight is in the air.
        f.Host.Run(1.0f);
        Assert.Equal(icons, f.Flying().Count);
        Assert.All(f.Flying(), i => Assert.Equal("jinb_2", i.GetComponent<Image>()!.Sprite!.Name));

        // Icon k lands at 1.5 + 0.1 k seconds, and every one goes back to the pool.
        f.Host.Run(0.55f);
        Assert.Equal(icons - 1, f.Flying().Count);
        // Ten icons bring the clock to 2.55, past the last landing at 2.4; five bring it to 2.05,
        // past 1.9.
        f.Host.Run(0.1f * icons);
        Assert.Empty(f.Flying());
        Assert.Equal(icons, f.Fly.CacheFlyGolds.Count);
    }

    [Fact]
    public void Coins_LeaveTheSource_AndArriveAtTheCoinIcon()
    {
        var f = new EconomyFixture();
        var target = ResBarUI.GoldIconTrans!.Placement.Position;
        var source = ResBarUI.CenterTrans!.Placement.Position;
        f.FlyCoins(10);
        f.Host.Step();
        var first = f.Flying().Single();
        Assert.True(Vector2.Distance(first.Placement.Position, source) < 10, $"{first.Placement.Position} from {source}");

        // Midway the icon must be well away from both ends, which rules out a jump straight to the
        // target.
        f.Host.Run(0.7f);
        Assert.True(Vector2.Distance(first.Placement.Position, source) > 50);
        Assert.True(Vector2.Distance(first.Placement.Position, target) > 50);

        // Stops just short of the landing at 1.5, after which the icon is hidden and back in the
        // pool.
        f.Host.Run(0.75f);
        Assert.True(Vector2.Distance(first.Placement.Position, target) < 10, $"{first.Placement.Position} to {target}");
    }

    [Fact]
    public void LandingCoins_HopTheBarInPlace()
    {
        var f = new EconomyFixture();
        var bar = ResBarUI.GoldBarTrans!.Placement;
        var rest = bar.LocalPosition;
        f.FlyCoins(10);

        // Starts sampling as the first coin lands; the 60 steps that follow cover the hops of all
        // five.
        f.Host.Run(1.5f);
        var highest = 0f;
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            Assert.Equal(rest.X, bar.LocalPosition.X);
            highest = MathF.Max(highest, bar.LocalPosition.Y - rest.Y);
        }
        // The lower bound proves that the bar moved; the upper one leaves a little room for
        // rounding above 5.
        Assert.InRange(highest, 2f, 5.01f);
        // Hops overlap while coins land 0.1 seconds apart, so an exact match shows that they leave
        // no drift behind.
        Assert.Equal(rest, bar.LocalPosition);
    }

    [Fact]
    public void Items_FlyToTheBag_Shrinking_AndTheToastShowsOnceTheyAreLaunched()
    {
        var f = new EconomyFixture();
        var bag = ResBarUI.BagIconTrans!;
        var rest = bag.Placement.LocalPosition;
        var gold = PlayerData.Instance.GoldNum;
        HintManager.Instance.ShowFlyItem(3, "item_bomb", ResBarUI.CenterTrans!, bag);

        // The three icons start at 0, 0.1 and 0.2, so at 0.25 they are out while the toast is
        // still due.
        f.Host.Run(0.25f);
        Assert.Equal(3, f.Flying().Count);
        Assert.All(f.Flying(), i => Assert.Equal("item_bomb", i.GetComponent<Image>()!.Sprite!.Name));
        Assert.Empty(f.Toasts.Messages);
        f.Host.Run(0.1f);
        Assert.Equal(["获得#item_bomb#×3"], f.Toasts.Messages.Select(m => (string)m.Content[0]));

        var last = f.Flying().First(); // the last launched is drawn below the others
        // Reaches 1.65, just before the third icon lands at 1.7, when its scale has nearly shrunk
        // to 0.5.
        f.Host.Run(1.3f);
        Assert.True(Vector2.Distance(last.Placement.Position, bag.Placement.Position) < 10);
        Assert.InRange(last.Placement.LocalScale.X, 0.5f, 0.52f);
        f.Host.Run(0.2f);
        Assert.Empty(f.Flying());
        Assert.Equal(rest, bag.Placement.LocalPosition);
        // Item flights leave the coin number alone.
        Assert.Equal(gold.ToString(), f.Shown);
    }

    [Fact]
    public void NoItems_ShowTheToastAtOnce()
    {
        var f = new EconomyFixture();
        // With no icon to wait for, the toast must be there before a single frame has run.
        HintManager.Instance.ShowFlyItem(0, "item_refresh", ResBarUI.CenterTrans!, ResBarUI.BagIconTrans!);
        Assert.Equal(["获得#item_refresh#×0"], f.Toasts.Messages.Select(m => (string)m.Content[0]));
        Assert.Empty(f.Flying());
    }

    [Fact]
    public void ThePool_GrowsOnlyWhileEmpty_AndAReusedIconTakesTheNewSpriteAndScale()
    {
        var f = new EconomyFixture();
        HintManager.Instance.ShowFlyItem(2, "item_bomb", ResBarUI.CenterTrans!, ResBarUI.BagIconTrans!);
        f.FlyCoins(100);
        var fly = f.Fly!;
        // Two item icons and ten coins: the pool was empty for the second flight, so it had to
        // grow for it.
        Assert.Equal(12, fly.PoolSize);

        f.Host.Run(3f);
        Assert.Equal(12, fly.CacheFlyGolds.Count);
        // The two item icons landed first and come out first, as coins now.
        var itemIcons = fly.CacheFlyGolds.Take(2).Select(i => i.transform).ToList();
        f.FlyCoins(5);
        // By 0.15 two coins have launched, at 0 and 0.1, which are just the two icons taken from
        // the front of the pool.
        f.Host.Run(0.15f);
        Assert.Equal(12, fly.PoolSize);
        foreach (var icon in itemIcons)
        {
            Assert.True(icon.ActiveSelf);
            Assert.Equal("jinb_2", icon.GetComponent<Image>()!.Sprite!.Name);
            // Their item flight left these icons shrunk to about half, so full size proves that
            // the scale is set anew at reuse.
            Assert.Equal(Vector2.One, icon.Placement.LocalScale);
        }
    }

    [Fact]
    public void CanvasPosition_SumsLocalPositionsUpToTheCanvas()
    {
        var f = new EconomyFixture();
        var canvas = UIManager.Instance.MiddleCanvas!;
        var screen = new SceneObject("Screen", canvas);
        // A stretched screen adds no offset of its own, so the sum is 40 - 5 = 35 and -30 + 12 =
        // -18.
        screen.Placement.Stretch();
        var panel = new SceneObject("Panel", screen);
        panel.Placement.AnchoredPosition = new Vector2(40, -30);
        var widget = new SceneObject("Widget", panel);
        widget.Placement.AnchoredPosition = new Vector2(-5, 12);

        Assert.Equal(new Vector2(35, -18), GoldFlyUI.GetRelativeLocalPosition(widget));
        // Gets the same offset from the absolute positions, as a check that doesn't depend on the
        // sum.
        Assert.Equal(widget.Placement.Position - canvas.Placement.Position, GoldFlyUI.GetRelativeLocalPosition(widget));
        Assert.Equal(Vector2.Zero, GoldFlyUI.GetRelativeLocalPosition(canvas));
        // Null gives zero, just as the canvas itself does, and does not throw.
        Assert.Equal(Vector2.Zero, GoldFlyUI.GetRelativeLocalPosition(null));
        _ = f;
    }
}
