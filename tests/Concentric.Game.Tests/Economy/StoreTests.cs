/*
 * Tests the store as a player reaches it, with StoreFixture pressing the menu, tabs and rows
 * through the pointer over a recording host. Host answers such as the ad and payment switches are
 * set before the store is first shown, since its coin list is built once. Purchases are checked in
 * the live PlayerData, in the row's labels and in the preference store, and one test boots a
 * second game on the same store to see what lasts. Free coins need two steps: a press asks for a
 * video, then the test answers it.
 */
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Frontend;
using Concentric.Game.Services;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Economy;

/// <summary>The store through the real pointer: tabs, the listing rule, item packs, the free coins and the way back.</summary>
public class StoreTests : GameDataTest
{
    [Fact]
    public void TheMenusButtons_OpenTheStoreOnTheirTab_AndCloseGoesBackToTheMenu()
    {
        var f = new StoreFixture();
        var store = f.OpenFromMenu(coinTab: true);
        Assert.True(store.GoldTabOn);
        Assert.False(f.Showing(MenuUINewUI.NAME));
        Assert.True(f.Find(StoreUI.NAME, "Content/ViewGold").ActiveSelf);
        Assert.False(f.Find(StoreUI.NAME, "Content/ViewItem").ActiveSelf);

        // Switching tabs must both show the new list and hide the old one, so the two views are
        // checked together.
        f.Press(StoreUI.NAME, "Toggle/Toggle_Item");
        Assert.False(store.GoldTabOn);
        Assert.False(f.Find(StoreUI.NAME, "Content/ViewGold").ActiveSelf);
        Assert.True(f.Find(StoreUI.NAME, "Content/ViewItem").ActiveSelf);

        f.Press(StoreUI.NAME, "btn_close");
        Assert.False(f.Showing(StoreUI.NAME));
        Assert.True(f.Showing(MenuUINewUI.NAME));

        // Opened again without an argument the store keeps the tab it had; the store button turns the item tab on.
        UIManager.Instance.CloseGameUI(MenuUINewUI.NAME, null);
        // Called directly, because the menu's two buttons each choose a tab and could not show
        // which one is kept.
        UIManager.Instance.ShowGameUI(StoreUI.NAME, Array.Empty<object>());
        f.Host.Run(0.5f);
        Assert.False(store.GoldTabOn);
        f.Press(StoreUI.NAME, "btn_close");
        f.OpenFromMenu(coinTab: false);
        Assert.False(store.GoldTabOn);
        // The same instance comes back after closing, so references to the screen taken earlier in
        // a test stay usable.
        Assert.Same(store, f.Screen);
    }

    [Fact]
    public void ClosingTheStoreDuringAGame_LeavesTheGameGoing()
    {
        var f = new StoreFixture();
        // Has to come before the state change, which would otherwise bring up the real play
        // screens.
        GameTestScene.StubPlayScreens();
        Main.Instance.ChangeState(Concentric.Game.Core.States.GameState.StateName);
        f.Host.Run(0.5f);
        Assert.False(f.Showing(MenuUINewUI.NAME));
        // In a game the store comes through the bag's way to it.
        f.Press(UIManager.Instance.TopCanvas!.Find("ResBarUI/Bag")!);
        Assert.True(f.Showing(BagUI.NAME));
        f.Press(BagUI.NAME, "root/ToStore");
        Assert.True(f.Showing(StoreUI.NAME));
        Assert.False(f.Showing(BagUI.NAME));
        // The bag's way leads to the item tab.
        Assert.False(f.Screen!.GoldTabOn);

        f.Press(StoreUI.NAME, "btn_close");
        Assert.False(f.Showing(StoreUI.NAME));
        // The same close button brought the menu back in the test above; during a game it must
        // leave it hidden.
        Assert.False(f.Showing(MenuUINewUI.NAME));
        Assert.IsType<Concentric.Game.Core.States.GameState>(Main.Instance.StateMachine.CurrentState());
    }

    /// <summary>
    /// The free pack needs both includeAD and incentive_ad_2, the paid packs need pay_estimate
    /// alone. With true, false, true just "free" drops out.
    /// </summary>
    public static TheoryData<bool, bool, bool, string[]> ListingCases => new()
    {
        // includeAD, incentive_ad_2, pay_estimate → the product ids of the listed coin packs, in table order
        { true, true, true, new[] { "free", "1", "2", "3", "4", "5" } },
        { true, true, false, new[] { "free" } },
        { false, true, true, new[] { "1", "2", "3", "4", "5" } },
        { true, false, true, new[] { "1", "2", "3", "4", "5" } },
        { false, false, false, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(ListingCases))]
    public void TheCoinTab_ListsPacksByTheHostsSwitches_AndNeverTheCodeOnlyOnes(bool includeAd, bool incentive, bool pay, string[] listed)
    {
        // The callback runs during boot, so the switches are in place before the coin list is
        // built from them.
        var f = new StoreFixture(phone: p =>
        {
            p.Results["includeAD"] = includeAd;
            p.Results["showState"] = (Func<object?[], object?>)(a => (string)a[0]! switch
            {
                "incentive_ad_2" => incentive,
                "pay_estimate" => pay,
                _ => true,
            });
        });
        var store = f.OpenFromMenu(coinTab: true);
        // Compared as a sequence, so the order of the rows counts as well as their number.
        Assert.Equal(listed, store.GoldRows.Select(r => r.golddata!.ProductId));
        // The next-day gift ("6") and the code packs are in the table, never in the store.
        var codeOnly = ConfigManager.Instance.StoreGoldData!.GetDataList().Where(d => d.buyType == GoldBuyType.CDKey).Select(d => d.ProductId).ToList();
        // Guards the next check, which would pass for nothing if no code-only packs were found.
        Assert.Contains("6", codeOnly);
        Assert.DoesNotContain(store.GoldRows, r => codeOnly.Contains(r.golddata!.ProductId));

        // The list is built once: the switches turned on later add nothing while the screen lives.
        f.Phone.Results["includeAD"] = true;
        f.Phone.Results["showState"] = true;
        f.Press(StoreUI.NAME, "btn_close");
        f.OpenFromMenu(coinTab: true);
        Assert.Equal(listed, store.GoldRows.Select(r => r.golddata!.ProductId));

        // The no-ad row comes after the template and the first pack (last, when no pack is listed).
        Assert.Equal(Math.Min(StoreUI.NoAdRowIndex, listed.Length + 1), f.Find(StoreUI.NAME, "Content/ViewGold/Viewport/Content/StoreNoAd").SiblingIndex);
    }

    /// <summary>
    /// Free packs ignore the payment switch and paid packs ignore both ad switches. A CDKey pack
    /// stays out even with the three switches on.
    /// </summary>
    [Theory]
    [InlineData(GoldBuyType.Free, true, true, false, true)]
    [InlineData(GoldBuyType.Free, false, true, true, false)]
    [InlineData(GoldBuyType.Free, true, false, true, false)]
    [InlineData(GoldBuyType.Money, false, false, true, true)]
    [InlineData(GoldBuyType.Money, true, true, false, false)]
    [InlineData(GoldBuyType.CDKey, true, true, true, false)]
    public void TheListingRule(GoldBuyType type, bool includeAd, bool incentive, bool pay, bool listed) =>
        Assert.Equal(listed, StoreUI.IsListed(type, includeAd, incentive, pay));

    /// <summary>
    /// The bar is paid divided by amount: 12 of 30 gives 0.4, 6 of 30 gives 0.2. The row shows
    /// while the total is below the amount and hints are on. With an amount of 0 the division has
    /// no meaning, so 0 is expected.
    /// </summary>
    [Theory]
    // paid total, no-ad amount, hint switches → row shown, bar value
    [InlineData(0f, 30f, true, true, 0f)]
    [InlineData(12f, 30f, true, true, 0.4f)]
    [InlineData(30f, 30f, false, true, 1f)]     // ads removed: hidden whatever the hints say
    [InlineData(6f, 30f, false, false, 0.2f)]   // hint switched off
    [InlineData(0f, 0f, false, true, 0f)]       // an amount of 0: ads count as removed, the bar stays empty
    public void TheNoAdRow_FollowsThePaidTotal(float paid, float amount, bool shown, bool hints, float value)
    {
        var f = new StoreFixture(phone: p =>
        {
            p.Results["getPayAmount"] = paid;
            p.Results["getNoAdAmount"] = amount;
            p.Results["showADTip"] = hints;
        });
        var store = f.OpenFromMenu(coinTab: true);
        Assert.Equal(shown, f.Find(StoreUI.NAME, "Content/ViewGold/Viewport/Content/StoreNoAd").ActiveSelf);
        // Compared to four decimals, because the fraction is computed in floating point.
        Assert.Equal(value, store.NoAdProgress, 4);
    }

    [Fact]
    public void TheNoAdBar_MovesAfterAPayment()
    {
        var f = new StoreFixture();
        var store = f.OpenFromMenu(coinTab: true);
        Assert.Equal(0f, store.NoAdProgress);
        // The recording host does not add payments up, so the new total is set by hand first.
        // AddMonetary then makes the open row read it: 12 of 30 is 0.4.
        f.Phone.Results["getPayAmount"] = 12f;
        PurchaserManager.Instance.AddMonetary(12);
        Assert.Equal(0.4f, store.NoAdProgress, 4);
        Assert.True(f.Find(StoreUI.NAME, "Content/ViewGold/Viewport/Content/StoreNoAd").ActiveSelf);
        // The host answers with the running total, 12 + 18, while AddMonetary takes the single
        // payment of 18. Reaching 30 removes the row without reopening the store.
        f.Phone.Results["getPayAmount"] = 30f;
        PurchaserManager.Instance.AddMonetary(18);
        Assert.False(f.Find(StoreUI.NAME, "Content/ViewGold/Viewport/Content/StoreNoAd").ActiveSelf);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void TheNoAdAmount_IsWrittenTheSameInEveryCulture(string culture)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting would write 9,9, so the point expected below shows that the number
        // does not follow the current culture.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            // Booted for the game data alone; the store is not opened.
            _ = new StoreFixture();
            Assert.Contains("9.9", StoreUI.NoAdDescription(9.9f));
            Assert.Contains("30", StoreUI.NoAdDescription(30f));
            // A whole amount must come without a decimal part.
            Assert.DoesNotContain("30.0", StoreUI.NoAdDescription(30f));
        }
        finally
        {
            // Restored even when an assertion throws, so the changed culture does not leak into
            // other tests.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void AnItemPack_IsBoughtUntilItsLimit_ThenRefusedWithToast55_AndItsCountSurvivesARestart()
    {
        var store = new MemoryPreferenceStore();
        // Put in the store before boot, so the game starts with this balance: 500 - 200 leaves
        // 300.
        store.SetInt("GoldNum", 500);
        var f = new StoreFixture(store);
        var screen = f.OpenFromMenu(coinTab: false);
        var starter = f.ItemRowOf(10); // four kinds ×2 for 200, once only
        // The label reads purchases left over the limit, so it falls to "0/1" after the single
        // purchase.
        Assert.Equal("1/1", starter.Text_limit!.Content);
        Assert.False(starter.obj_nobuy!.ActiveSelf);
        var bombs = PlayerData.Instance.BombNum;

        // The press goes through the pointer, so the button must lie inside the list's view to
        // receive it.
        f.ScrollTo(starter.root);
        // Three seconds let the coin bar finish counting before its text is read.
        f.Press(starter.Btn_btn_buy!.SceneObject, 3f);
        Assert.Equal(300, PlayerData.Instance.GoldNum);
        Assert.Equal(bombs + 2, PlayerData.Instance.BombNum);
        Assert.Equal("0/1", starter.Text_limit.Content);
        Assert.True(starter.obj_nobuy.ActiveSelf);
        // Paid before the grant's count-up: the bar ends on the balance.
        Assert.Equal("300", ResBarUI.GoldText!.Content);
        Assert.Equal(300, store.GetInt("GoldNum"));

        // The grey cover takes the press: the row's own check refuses too.
        starter.BtnEvnt_btn_buy();
        Assert.Equal(CommonFunction.GetConstString(StoreItemItem.LimitTextId), f.ToastTexts.Last());
        Assert.Equal(300, PlayerData.Instance.GoldNum);
        // Pack id, underscore, number bought: pack 10, once.
        Assert.Equal("10_1", store.GetText(PlayerData.StoreLimitKey));

        // The next run reads the limit back.
        var again = new StoreFixture(store);
        again.OpenFromMenu(coinTab: false);
        Assert.Equal("0/1", again.ItemRowOf(10).Text_limit!.Content);
        Assert.True(again.ItemRowOf(10).obj_nobuy!.ActiveSelf);
        // The second boot keeps the balance and the bombs, so reading the limit back neither
        // charges nor grants again.
        Assert.Equal(300, PlayerData.Instance.GoldNum);
        Assert.Equal(bombs + 2, PlayerData.Instance.BombNum);
    }

    [Fact]
    public void TooFewCoins_ShowToast74_AndTurnTheStoreToItsCoinTab()
    {
        var store = new MemoryPreferenceStore();
        // Ten coins short of the pack's price of 60.
        store.SetInt("GoldNum", 50);
        var f = new StoreFixture(store);
        var screen = f.OpenFromMenu(coinTab: false);
        var bomb = f.ItemRowOf(1); // 60 coins
        f.Press(bomb.Btn_btn_buy!.SceneObject);
        // Single also rules out a second toast for the same press.
        Assert.Equal(CommonFunction.GetConstString(StoreItemItem.NoCoinsTextId), f.ToastTexts.Single());
        Assert.True(screen.GoldTabOn);
        // A refused purchase takes nothing, even though the store changes tab.
        Assert.Equal(50, PlayerData.Instance.GoldNum);
        Assert.Equal("", store.GetText(PlayerData.StoreLimitKey));
    }

    [Fact]
    public void CoinsExactlyThePrice_BuyThePack()
    {
        var store = new MemoryPreferenceStore();
        // The boundary case: a balance equal to the price must be accepted, leaving 0.
        store.SetInt("GoldNum", 60);
        var f = new StoreFixture(store);
        f.OpenFromMenu(coinTab: false);
        f.Press(f.ItemRowOf(1).Btn_btn_buy!.SceneObject, 3f);
        Assert.Equal(0, PlayerData.Instance.GoldNum);
        Assert.DoesNotContain(CommonFunction.GetConstString(StoreItemItem.NoCoinsTextId), f.ToastTexts);
        // Unlike the starter pack, this one shows no remaining count after a purchase.
        Assert.Equal("", f.ItemRowOf(1).Text_limit!.Content);
    }

    [Fact]
    public void TheFreeCoins_Pay40Then80Then120_ShowTheNextVideosCoins_AndAreRefusedDuringTheWait()
    {
        var store = new MemoryPreferenceStore();
        var f = new StoreFixture(store);
        var screen = f.OpenFromMenu(coinTab: true);
        // Single fails unless exactly one free row is listed, which the shared SeeAdRewardGoldItem
        // reference depends on.
        var free = screen.GoldRows.Single(r => r.golddata!.buyType == GoldBuyType.Free);
        Assert.Same(free, screen.SeeAdRewardGoldItem);
        Assert.True(f.Find(StoreUI.NAME, "Toggle/Toggle_Gold/FreeIcon").ActiveSelf);
        var coins = PlayerData.Instance.GoldNum;

        // Coins paid, seconds to wait, coins promised next. After the first video the label
        // already offers 80; after the third it stays at 120, where the reward stops growing.
        foreach (var (pay, wait, next) in new[] { (40, 15, 80), (80, 30, 120), (120, 60, 120) })
        {
            // The host's call count runs on through the rounds, so each round compares with its
            // own starting value.
            var videos = f.Phone.Count("loadAndShowRewardVideoAD");
            // A short settle: the video has been asked for but not answered, so nothing is paid
            // yet.
            f.Press(free.Btn_btn_buy!.SceneObject, 0.1f);
            Assert.Equal(videos + 1, f.Phone.Count("loadAndShowRewardVideoAD"));
            RecordingHost.Answer(f.Host.Scene, "ShowAwardVideoCallBack");
            f.Host.Run(0.2f);
            coins += pay;
            Assert.Equal(coins, PlayerData.Instance.GoldNum);
            // The payment must be in the store straight away and not wait for the countdown to
            // end.
            Assert.Equal(coins, store.GetInt("GoldNum"));
            Assert.Equal($"金币 +{next}", free.Txt_Text_des!.Content);
            // While the wait runs the button is grey, and the free mark is gone from both the row
            // and the tab.
            Assert.True(free.img_gray!.Enabled);
            Assert.False(free.obj_FreeIcon!.ActiveSelf);
            Assert.False(f.Find(StoreUI.NAME, "Toggle/Toggle_Gold/FreeIcon").ActiveSelf);

            // Pressed during the wait: a toast with the time left, and no video.
            f.Press(free.Btn_btn_buy.SceneObject, 1.05f);
            // The count has not moved since the first press, so the refused press asked for no
            // video.
            Assert.Equal(videos + 1, f.Phone.Count("loadAndShowRewardVideoAD"));
            Assert.Matches(@"\d\d:\d\d", f.ToastTexts.Last());
            var left = GameADManager.Instance.AwardADWaitTime();
            // About 1.25 seconds have passed since the answer (0.2 + 1.05), so a wait of 15 has
            // come down to 13 or 14.
            Assert.InRange(left, wait - 2, wait - 1);
            Assert.Equal(StoreGoldItem.FormatWait(left), free.text_coundown!.Content);
            // The time left is saved as it runs down, so the stored value has to match the live
            // one.
            Assert.Equal(left, store.GetInt("key_GetCoinAdNeedTime"));

            // Running the full wait again outlasts what is left, so the row is open for the next
            // round.
            f.Host.Run(wait);
            Assert.Equal("", free.text_coundown.Content);
            Assert.False(free.img_gray.Enabled);
            Assert.True(free.obj_FreeIcon.ActiveSelf);
        }
        Assert.Equal(3, store.GetInt("key_AdCount"));
    }

    [Fact]
    public void AVideoOfAnotherScene_PaysNothingHere()
    {
        var f = new StoreFixture();
        var screen = f.OpenFromMenu(coinTab: true);
        var coins = PlayerData.Instance.GoldNum;
        // Neither scene name is the store's, so both answers must pass by the free row.
        GameADManager.Instance.ShowAwardVideoCallBack("online");
        GameADManager.Instance.ShowAwardVideoCallBack("signin");
        Assert.Equal(coins, PlayerData.Instance.GoldNum);
        // The video count stays too; had it moved, a foreign video would have used up one of the
        // store's steps.
        Assert.Equal(0, PlayerData.Instance.idx_AdCount);
    }

    /// <summary>
    /// 75 is 1 × 60 + 15, giving "01:15". 59 keeps its "00" minutes, and 600 shows that ten minutes
    /// still fit in two digits.
    /// </summary>
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(59, "00:59")]
    [InlineData(600, "10:00")]
    public void TheWait_IsShownAsMinutesAndSeconds(int seconds, string shown) => Assert.Equal(shown, StoreGoldItem.FormatWait(seconds));
}
