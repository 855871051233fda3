using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;

namespace Concentric.Desktop.Tests;

/// <summary>A coin grant in the real window: coins fly to the coin bar and its number counts up.</summary>
[Collection(WindowFixture.Collection)]
public class CoinFlightWindowTests(WindowFixture window) : WindowTest(window)
{
    private (int W, int H, byte[] Rgba) Shot(string name) => Window.Shot(name);

    /// <summary>Whether the pixel at a canvas point is coin gold (warm and bright, not white).</summary>
    private static bool IsGold((int W, int H, byte[] Rgba) shot, Vector2 canvas)
    {
        var scale = shot.W / 720f;
        var x = (int)(canvas.X * scale);
        var y = shot.H - 1 - (int)(canvas.Y * scale);
        if (x < 0 || y < 0 || x >= shot.W || y >= shot.H) return false;
        var i = (y * shot.W + x) * 4;
        int r = shot.Rgba[i], g = shot.Rgba[i + 1], b = shot.Rgba[i + 2];
        return r > 180 && g > 110 && b < 120 && r - b > 100;
    }

    [Fact]
    public void ACoinGrant_FliesCoinsToTheBar_AndTheNumberCountsUp()
    {
        PlayerData.Instance.GameMode = GameMode.Classic;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(0.6f);
        Assert.True(UIManager.Instance.IsTheUIShowing(ResBarUI.NAME));
        var before = PlayerData.Instance.GoldNum;

        // A reward of 150 coins and two bombs, flown from the screen centre as a purchase flies it.
        var granted = CommonFunction.AccessStoreItem(new Dictionary<uint, int> { [1] = 150, [2] = 2 });
        CommonFunction.AccessStoreItemFlyAnim(granted, ResBarUI.CenterTrans!, ResBarUI.BagIconTrans!, ResBarUI.GoldIconTrans!,
            ResBarUI.GoldBarTrans, ResBarUI.GoldText);
        var fly = (GoldFlyUI)UIManager.Instance.GetOpenedUI(GoldFlyUI.NAME)!;

        // Ten coins leave a tenth of a second apart and fly for a second and a half: at 1.1 s all are in the air.
        RunFor(1.1f);
        var midFlight = Shot("coins-mid-flight");
        var inAir = fly.UIRoot!.Children.Where(c => c.ActiveSelf).ToList();
        var coins = inAir.Where(c => c.GetComponent<Concentric.Engine.Ui.Image>()!.Sprite!.Name == "jinb_2").ToList();
        Assert.Equal(10, coins.Count); // 150 coins fly as ten icons
        Assert.Equal(12, inAir.Count); // and the two bombs
        var goldIcons = coins.Count(c => IsGold(midFlight, c.Placement.Position));
        Assert.True(goldIcons >= 5, $"{goldIcons} coins drawn gold in the air");
        Assert.Equal(before.ToString(), ResBarUI.GoldText!.Content);

        RunFor(1.2f);
        Shot("coins-counting");
        var counting = int.Parse(ResBarUI.GoldText.Content);
        Assert.InRange(counting, before + 1, before + 149);

        RunFor(1.5f);
        Shot("coins-landed");
        Assert.Equal((before + 150).ToString(), ResBarUI.GoldText.Content);
        Assert.DoesNotContain(fly.UIRoot.Children, c => c.ActiveSelf);
    }
}
