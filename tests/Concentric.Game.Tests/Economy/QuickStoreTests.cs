/*
 * Plays a real game with the quick store on top and checks which packs and counters it lists, what
 * a purchase changes, and how its ad and its buttons behave. ItemFixture supplies the game, Open
 * goes through the same call the game uses, and Press clicks the centre of an object and then lets
 * time run. Player data and UIManager are shared statics, so the play screen, the quick store, the
 * full store and the bag all read the same stock. Rows are kept and reused from one opening to the
 * next, which is why several tests look only at the active ones.
 */
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Tests.Data;
using Concentric.Game.Tests.Play;

namespace Concentric.Game.Tests.Economy;

/// <summary>The quick store over a game: its rows by type, its counters, a purchase, the ad and the two buttons.</summary>
public class QuickStoreTests : GameDataTest
{
    private static PlayerData Data => PlayerData.Instance;

    private static ItemFixture Game() => new(GameMode.Classic, realQuickStore: true);

    /// <summary>
    /// Null when the quick store has never been opened, so a test opens it before reading anything
    /// through this.
    /// </summary>
    private static StoreTypeUI Quick => (StoreTypeUI)UIManager.Instance.GetOpenedUI(StoreTypeUI.NAME)!;

    private static bool Showing(string name) => UIManager.Instance.IsTheUIShowing(name);

    /// <summary>Opens the quick store as the game does and lets it fade in.</summary>
    private static void Open(ItemFixture f, StoreItemType type)
    {
        CallNoStaticFun.Instance.OpenStoreUI(type);
        f.Run(0.6f);
    }

    private static void Close(ItemFixture f)
    {
        UIManager.Instance.CloseGameUI(StoreTypeUI.NAME, null);
        f.Run(0.5f);
    }

    /// <summary>
    /// Surplus rows stay in the list but are inactive, so they are filtered out. The IDs come in
    /// row order.
    /// </summary>
    private static List<uint> Shown() => Quick.Rows.Where(r => r.root.ActiveSelf).Select(r => r.itemdata!.ID).ToList();

    private static List<string> Counters() =>
        new[] { "BombBtn", "RollBackBtn", "RefreshBtn", "ReviveBtn" }.Where(n => Quick.UIRoot!.Find("PropBar/" + n)!.ActiveSelf).ToList();

    private static void Press(ItemFixture f, Concentric.Engine.Scenes.SceneObject target)
    {
        f.Play.Host.Click(StoreFixture.CentreOf(target));
        f.Run(0.5f);
    }

    [Fact]
    public void ABombOutOfStock_OpensTheBombPacks_AndAPurchaseThereCountsOnTheStoreAndOnTheBombButton()
    {
        var f = Game();
        var (piece, cell) = f.Play.Moves().First();
        f.Drop(piece, cell);
        f.Run(1.5f);
        // ChangeBombNum adds its argument, so passing the negated stock brings it to exactly zero.
        Data.ChangeBombNum(-Data.BombNum);
        f.Use(ItemFixture.Bomb);
        Assert.True(Showing(StoreTypeUI.NAME));
        Assert.Equal(new uint[] { 1, 2, 10, 11 }, Shown());
        Assert.Equal(new[] { "BombBtn" }, Counters());
        Assert.Equal("0", Quick.UIRoot!.Find("PropBar/BombBtn/BombItemNum")!.GetComponent<Text>()!.Content);
        Assert.True(f.Find("PropBar/BombBtn/BombAddImg").ActiveSelf);

        var coins = Data.GoldNum;
        // The first row is pack 1, which costs 60 coins and holds one bomb.
        var row = Quick.Rows[0];
        Press(f, row.Btn_btn_buy!.SceneObject);
        Assert.Equal(1, Data.BombNum);
        Assert.Equal(coins - 60, Data.GoldNum);
        Assert.Equal("1", Quick.UIRoot.Find("PropBar/BombBtn/BombItemNum")!.GetComponent<Text>()!.Content);
        Assert.Equal((coins - 60).ToString(), Quick.UIRoot.Find("ResBar/GoldNum")!.GetComponent<UIText>()!.Content);
        // The play screen beneath follows the stock: its bomb badge counts 1 again.
        Assert.Equal("1", f.Find("PropBar/BombBtn/BombItemNum").GetComponent<UIText>()!.Content);
        Assert.True(f.Find("PropBar/BombBtn/BombItemNum").ActiveSelf);
        Assert.False(f.Find("PropBar/BombBtn/BombAddImg").ActiveSelf);
        // A purchase while the quick store shows counts as one made in a game.
        Assert.Contains("Purchase_Game_1", ItemFixture.Events);

        Press(f, Quick.UIRoot.Find("btn_close")!);
        Assert.False(Showing(StoreTypeUI.NAME));
        // Back in the game, the bomb now works.
        f.Use(ItemFixture.Bomb);
        // The purchased bomb has been spent, taking the stock from 1 back to 0.
        Assert.Equal(0, Data.BombNum);
        Assert.Contains("UsedItem_Bomb", ItemFixture.Events);
    }

    /// <summary>
    /// Packs 10 and 11 hold several types and so come up on several pages, but 11 holds no revive.
    /// Magic has a pack and no counter, and Gold has neither.
    /// </summary>
    public static TheoryData<StoreItemType, uint[], string[]> Pages => new()
    {
        // type → packs (table order), counters shown
        { StoreItemType.Revive, new uint[] { 7, 8, 10 }, new[] { "ReviveBtn" } },
        { StoreItemType.RollBack, new uint[] { 3, 4, 10, 11 }, new[] { "RollBackBtn" } },
        { StoreItemType.Refresh, new uint[] { 5, 6, 10, 11 }, new[] { "RefreshBtn" } },
        { StoreItemType.Magic, new uint[] { 9 }, Array.Empty<string>() },
        { StoreItemType.Gold, Array.Empty<uint>(), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void EachPage_ListsThePacksHoldingItsType_AndOnlyItsCounter(StoreItemType type, uint[] packs, string[] counters)
    {
        var f = Game();
        Open(f, type);
        Assert.Equal(packs, Shown());
        Assert.Equal(counters, Counters());
        // For Gold this list is empty: Assert.All then passes without running its check, so
        // rows[^1] is never evaluated.
        var rows = Quick.Rows.Where(r => r.root.ActiveSelf).ToList();
        // No separator under the last row.
        Assert.All(rows, r => Assert.Equal(r != rows[^1], r.Img_img_line!.Enabled));
    }

    [Fact]
    public void ALongerListAfterAShorterOne_MakesRows_AndAShorterOneHidesTheSurplus_WhileNoTypeKeepsTheLast()
    {
        var f = Game();
        Open(f, StoreItemType.Revive);
        Assert.Equal(3, Quick.Rows.Count);
        Close(f);
        Open(f, StoreItemType.Bomb);
        Assert.Equal(4, Quick.Rows.Count);
        Assert.Equal(new uint[] { 1, 2, 10, 11 }, Shown());
        Assert.False(Quick.Rows[3].Img_img_line!.Enabled);
        // This row was the last of the three revive packs and had its separator off. It is reused
        // here in the middle, so the separator has to be switched on again.
        Assert.True(Quick.Rows[2].Img_img_line!.Enabled);
        Close(f);
        Open(f, StoreItemType.Magic);
        // The list does not shrink: of four rows one is filled and three are hidden.
        Assert.Equal(4, Quick.Rows.Count);
        Assert.Equal(new uint[] { 9 }, Shown());
        Assert.False(Quick.Rows[0].Img_img_line!.Enabled);
        Close(f);

        // Opened without a type, the screen falls back to the last one shown, which is Magic.
        UIManager.Instance.ShowGameUI(StoreTypeUI.NAME, Array.Empty<object>());
        f.Run(0.6f);
        Assert.Equal(new uint[] { 9 }, Shown());
        Assert.Equal(StoreItemType.Magic, Quick.ShownType);
        // The rows are copies of the hidden template, kept under it in its list.
        var template = Quick.UIRoot!.Find("Content/ViewItem/Viewport/Content/StoreItemItem")!;
        Assert.False(template.ActiveSelf);
        Assert.All(Quick.Rows, r => Assert.Same(template.Parent, r.root.Parent));
    }

    [Fact]
    public void TooFewCoins_OpensTheStoreAboveOnItsCoinTab_AndTheAdHidesUnderItUntilItCloses()
    {
        var f = Game();
        // Takes all the coins away, so that the purchase below has to be turned down.
        Data.ChangeGold(-Data.GoldNum, false);
        var revives = Data.ReviveItemCount;
        Open(f, StoreItemType.Revive);
        var phone = GameTestScene.Host;
        Assert.Single(phone.Calls, c => c.Method == "showNativeAd" && (string?)c.Args[0] == "shop");
        Assert.True(Quick.nativeState);
        Assert.Equal(-170, Quick.UIRoot!.Find("Content/ViewItem")!.Placement.OffsetMax.Y);

        Press(f, Quick.Rows[0].Btn_btn_buy!.SceneObject);
        Assert.True(Showing(StoreUI.NAME));
        Assert.True(Showing(StoreTypeUI.NAME));
        Assert.True(((StoreUI)UIManager.Instance.GetOpenedUI(StoreUI.NAME)!).GoldTabOn);
        // The full store counts as a cover, so the quick store's ad is hidden although its screen
        // is still open underneath.
        Assert.False(Quick.nativeState);
        // The refused purchase must not hand out a revive.
        Assert.Equal(revives, Data.ReviveItemCount);

        UIManager.Instance.CloseGameUI(StoreUI.NAME, null);
        f.Run(0.6f);
        Assert.True(Quick.nativeState);
        // One show from the first opening and one after the cover closed. The full store uses the
        // same "shop" key, so this count also proves that it showed no ad of its own while it was
        // up.
        Assert.Equal(2, phone.Calls.Count(c => c.Method == "showNativeAd" && (string?)c.Args[0] == "shop"));
        Close(f);
        Assert.False(Quick.nativeState);
        Assert.Empty(phone.Refused);
    }

    [Fact]
    public void TheBagButton_OpensTheBag_AndItsWayToTheStoreClosesTheQuickStore()
    {
        var f = Game();
        Open(f, StoreItemType.Bomb);
        Press(f, Quick.UIRoot!.Find("Bag")!);
        Assert.True(Showing(BagUI.NAME));
        Assert.True(Showing(StoreTypeUI.NAME));
        // The bag is looked up under the top canvas, since it lies over the quick store and is not
        // part of it.
        Press(f, UIManager.Instance.TopCanvas!.Find("BagUI/root/ToStore")!);
        Assert.True(Showing(StoreUI.NAME));
        // Going on to the full store closes both screens the player came through, the quick store
        // as well as the bag.
        Assert.False(Showing(StoreTypeUI.NAME));
        Assert.False(Showing(BagUI.NAME));
    }
}
