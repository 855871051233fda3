/*
 * Drives the bag screen in a booted game by pressing buttons, then checks its rows, the place of
 * its close button and which screens are left showing. Each test builds a StoreFixture first,
 * because the UIManager and PlayerData singletons it reads are filled by that boot. Whether the
 * bag was opened from the menu or from the store decides if it offers a way to the store.
 */
using System.Numerics;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Frontend;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Economy;

public class BagTests : GameDataTest
{
    /// <summary>
    /// The lookup is repeated on every read and its result taken as non-null, so read it only after
    /// a press has opened the bag.
    /// </summary>
    private static BagUI Bag => (BagUI)UIManager.Instance.GetOpenedUI(BagUI.NAME)!;

    [Fact]
    public void TheBag_ListsEveryItemKindButCoins_WithThePlayersCounts()
    {
        // The counts must be in the store before the fixture boots on it, so that the player data
        // starts with 7 bombs and 2 revives.
        var store = new MemoryPreferenceStore();
        store.SetInt("BombNum", 7);
        store.SetInt("ReviveItemCount", 2);
        var f = new StoreFixture(store);
        f.Press(MenuUINewUI.NAME, "FadeObj/Bag");
        Assert.True(f.Showing(BagUI.NAME));
        Assert.Equal(new[] { StoreItemType.Bomb, StoreItemType.RollBack, StoreItemType.Refresh, StoreItemType.Revive, StoreItemType.Magic },
            Bag.BagItems.Select(i => i.ItemType));
        // Children without a BagItem, rows without data and hidden rows are dropped; the Data test
        // also keeps a null row from reaching SceneObject.
        var rows = f.Find(BagUI.NAME, "root/Scroll View/Viewport/Content").Children
            .Select(c => c.GetComponent<BagItem>()).Where(r => r?.Data is not null && r.SceneObject.ActiveSelf).ToList();
        var bomb = rows.Single(r => r!.Data!.ItemType == StoreItemType.Bomb)!;
        Assert.Equal("7", bomb.Txt_Num!.Content);
        Assert.Equal("炸弹", bomb.Txt_Name!.Content);
        Assert.Equal("item_bomb", bomb.Img_Icon!.Sprite!.Name);
        Assert.Equal("2", rows.Single(r => r!.Data!.ItemType == StoreItemType.Revive)!.Txt_Num!.Content);

        // The counts are written again at the next show; the sprite a row already shows is kept.
        var sprite = bomb.Img_Icon.Sprite;
        f.Press(BagUI.NAME, "root/Close");
        // Changed while the bag is closed, so 7 + 3 = 10 can only appear if the next show rewrites
        // this same row object.
        PlayerData.Instance.ChangeBombNum(3);
        f.Press(MenuUINewUI.NAME, "FadeObj/Bag");
        Assert.Equal("10", bomb.Txt_Num.Content);
        bomb.InitItem(bomb.Data!);
        Assert.Same(sprite, bomb.Img_Icon.Sprite);
    }

    [Fact]
    public void FromTheStore_TheBagHasNoWayToTheStore_AndItsCloseSitsInTheMiddle()
    {
        var f = new StoreFixture();
        f.OpenFromMenu(coinTab: true);
        f.Press(StoreUI.NAME, "Bag");
        Assert.False(f.Find(BagUI.NAME, "root/ToStore").ActiveSelf);
        Assert.Equal(BagUI.CloseAlone, f.Find(BagUI.NAME, "root/Close").Placement.LocalPosition);
        // The backdrop beside the panel closes the bag.
        f.Host.Click(new Vector2(40, 1240));
        f.Host.Run(0.5f);
        Assert.False(f.Showing(BagUI.NAME));
        Assert.True(f.Showing(StoreUI.NAME));
    }

    [Fact]
    public void FromTheMenu_TheWayToTheStore_OpensItsItemTab_AndClosesTheBag()
    {
        var f = new StoreFixture();
        f.Press(MenuUINewUI.NAME, "FadeObj/Bag");
        Assert.True(f.Find(BagUI.NAME, "root/ToStore").ActiveSelf);
        Assert.Equal(BagUI.CloseBesideToStore, f.Find(BagUI.NAME, "root/Close").Placement.LocalPosition);
        f.Press(BagUI.NAME, "root/ToStore", 1f);
        Assert.False(f.Showing(BagUI.NAME));
        Assert.True(f.Showing(StoreUI.NAME));
        Assert.False(f.Screen!.GoldTabOn);
    }

    [Fact]
    public void TheCoinBarsBagButton_OpensTheBag()
    {
        var f = new StoreFixture();
        // This button belongs to the coin bar on the top canvas, so it is found there instead of
        // below a screen name.
        f.Press(UIManager.Instance.TopCanvas!.Find("ResBarUI/Bag")!);
        Assert.True(f.Showing(BagUI.NAME));
    }
}
