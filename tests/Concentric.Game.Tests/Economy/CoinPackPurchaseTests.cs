/*
 * Buys coin packs by clicking through the store and answering the payment sheet, then checks the
 * coins, the first-purchase bonus, the stored values and the no-ad progress. Rig boots the game
 * and a phone on a given preference store; Open goes from the menu to the store and returns the
 * screen that Buy needs. The restart check boots a second host on the same store and phone, so the
 * state it finds must have come from those two.
 */
using Concentric.Engine.Platform;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Frontend;
using Concentric.Game.Services;
using Concentric.Game.Tests.Data;
using Concentric.Host;
using Concentric.TestSupport;

namespace Concentric.Game.Tests.Economy;

/// <summary>Coin packs bought through the simulated phone's payment sheet, pressed through the pointer.</summary>
public class CoinPackPurchaseTests : GameDataTest
{
    private sealed class Rig : IDisposable
    {
        public HeadlessHost Frames { get; private set; }
        /// <summary>
        /// A field and not a property, because the constructor passes it as an out argument.
        /// </summary>
        public TestPhone Phone;
        public MemoryPreferenceStore Store { get; }

        public Rig(MemoryPreferenceStore store, Action<HostSettings>? settings = null)
        {
            Store = store;
            Frames = GameTestScene.BootWithPhone(out Phone, s =>
            {
                // Set before the caller's settings run, so a test can still override it.
                s.IncludeAD = false;
                settings?.Invoke(s);
            }, store);
            // Gives the menu time to come up before Open looks for its store button.
            Frames.Run(0.5f);
        }

        public StoreUI Open()
        {
            Press(UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME + "/FadeObj/ResBar/OpenStoreBtn")!, 1f);
            return (StoreUI)UIManager.Instance.GetOpenedUI(StoreUI.NAME)!;
        }

        public void Press(Concentric.Engine.Scenes.SceneObject target, float settle = 0.3f)
        {
            Frames.Click(StoreFixture.CentreOf(target));
            Frames.Run(settle);
        }

        /// <summary>Presses a pack's price, then the sheet's button, and lets the answer and the flight land.</summary>
        public void Buy(StoreUI store, string productId, string sheetButton)
        {
            var row = store.GoldRows.Single(r => r.golddata!.ProductId == productId);
            Press(row.Btn_btn_buy!.SceneObject);
            // Fails here if the price press opened no sheet, and otherwise hands back the sheet
            // with its own type.
            var sheet = Assert.IsType<PaymentSheet>(Phone.Host.Sheet);
            Assert.True(sheet.Press(sheetButton));
            // Three seconds outlast a large gain: the first coin lands at 1.5 and the count takes
            // about 1.1 more.
            Frames.Run(3f);
        }

        public void Dispose() => Phone.Dispose();
    }

    [Fact]
    public void APaidPack_IsDoubledTheFirstTimeOnly_ACancelGrantsNothing_AndAllOfItSurvivesARestart()
    {
        var store = new MemoryPreferenceStore();
        using var rig = new Rig(store);
        var screen = rig.Open();
        var row = screen.GoldRows.Single(r => r.golddata!.ProductId == "1"); // 600 coins for ¥6
        Assert.Equal("￥6", row.Txt_btn_buy_Text_price!.Content);
        Assert.True(row.obj_DoubleIcon!.ActiveSelf);
        var coins = PlayerData.Instance.GoldNum;

        rig.Buy(screen, "1", "Pay");
        // The expected balance is raised inside the assertion and carried on to the later checks;
        // 1200 is the pack's 600 doubled.
        Assert.Equal(coins += 1200, PlayerData.Instance.GoldNum);
        Assert.False(row.obj_DoubleIcon.ActiveSelf);
        // The used bonus is stored per product id, which is how it outlives the restart below.
        Assert.Equal(1, store.GetInt(PlayerData.DoubleProductKeyPrefix + "1"));
        Assert.Equal(coins.ToString(), ResBarUI.GoldText!.Content);
        Assert.Contains(rig.Phone.Host.Analytics.Events, e => e.Args[0] == "Purchase_Gem_2");

        rig.Buy(screen, "1", "Cancel");
        Assert.Equal(coins, PlayerData.Instance.GoldNum);
        // A cancel must also end the pending purchase, not just withhold the coins; the next
        // purchase starts from here.
        Assert.False(PurchaserManager.Instance.IsPurchasePending);

        rig.Buy(screen, "1", "Pay");
        // The same pack now gives its plain 600, and the new balance must already be in the store.
        Assert.Equal(coins += 600, PlayerData.Instance.GoldNum);
        Assert.Equal(coins, store.GetInt("GoldNum"));
        // Another pack still has its own first-purchase bonus.
        Assert.True(screen.GoldRows.Single(r => r.golddata!.ProductId == "2").obj_DoubleIcon!.ActiveSelf);
        // Two paid purchases at 6 make 12; the cancelled one adds nothing.
        Assert.Equal(12f, PurchaserManager.Instance.GetAllMonetary());
        // The no-ad row follows the payments: 12 of 30.
        Assert.Equal(0.4f, screen.NoAdProgress, 4);

        // The next run: the coins, the used bonus and nothing delivered again.
        var again = GameTestScene.NewHost(store);
        GameTestScene.StubPlayScreens();
        // The restarted phone is made the SDK's host before Build runs, so that the new boot talks
        // to it from the start.
        Concentric.Game.Services.DovaroSdkTools.Host = rig.Phone.Restart(again.Scene);
        again.Overlay = rig.Phone.Host;
        GameBootstrap.Build(again.Scene);
        again.Run(1f);
        Assert.Equal(coins, PlayerData.Instance.GoldNum);
        // True means the double bonus is still to be had, so the bought pack answers false and the
        // untouched one true.
        Assert.False(PlayerData.Instance.BuyDoubleState("1"));
        Assert.True(PlayerData.Instance.BuyDoubleState("2"));
        // A payment callback sent again after the restart would mean a pack already paid out was
        // being delivered once more.
        Assert.DoesNotContain(rig.Phone.Host.Sent, s => s.Method == "CheckPayCallBack");
    }

    [Fact]
    public void WithPaymentSwitchedOffAfterTheStoreOpened_APaidPackShowsToast106_AndNoSheet()
    {
        using var rig = new Rig(new MemoryPreferenceStore());
        var screen = rig.Open();
        var toasts = new List<string>();
        var observer = new RecordingScreen("toasts", MessageID.UI_GAME_SHOW_HINT);
        // Registered before the press, or the toast message would be missed.
        MessageCenter.Instance.RegisterObserver(observer);
        // Switched off only after Open, so the row was built with payment on and the switch has to
        // be read at the press.
        rig.Phone.Host.Settings.Switches["pay_estimate"] = false;
        rig.Press(screen.GoldRows.Single(r => r.golddata!.ProductId == "2").Btn_btn_buy!.SceneObject);
        Assert.Null(rig.Phone.Host.Sheet);
        Assert.Equal(CommonFunction.GetConstString(StoreGoldItem.PayOffTextId), (string)observer.Messages.Last().Content[0]);
    }
}
