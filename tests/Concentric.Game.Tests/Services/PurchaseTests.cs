/*
 * Follows payments from the request to the host's order report. A purchase asks the host to pay,
 * the host's answer names a product, the waiting buyer or else the service grants it, and the
 * order is reported complete only once the grant is stored. PurchaseRun supplies the simulated
 * phone, a store that keeps memory apart from its file, and a spy that notes the coins in both at
 * each report. Tests built on GameTestScene.Host only record the host's calls, so there an answer
 * comes when the test sends it.
 */
using System.Globalization;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Services;
using Concentric.Game.Tests.Data;
using Concentric.Host;

namespace Concentric.Game.Tests.Services;

/// <summary>Payments through the purchase service and the simulated phone: every paid order granted once, reported after it is stored.</summary>
public class PurchaseTests : GameDataTest
{
    // Coin packs of the table: "1" 600 coins for 6; "2" 1300 coins for 12; "3" 3500 coins and 2 bombs for 30.
    // A pack's first purchase is granted double.

    private sealed record Row(string Name, PayOutcome Pay, Action<PurchaseRun> Act, string Expected);

    /// <summary>
    /// Needs a run whose payments are set to Ask, since otherwise no payment sheet is open to
    /// press.
    /// </summary>
    private static void PressOnSheet(PurchaseRun run, string button)
    {
        // The sheet is expected only after a frame has run since the purchase was requested;
        // Settle then gives the host's answer frames to come back.
        run.Frames.Step();
        Assert.True(Assert.IsType<PaymentSheet>(run.Host.Sheet).Press(button));
        run.Settle();
    }

    /// <summary>What a row shows: coins and bombs granted, the buyer's products, the reports, the host's books, the service's state.</summary>
    private static string Outcome(PurchaseRun run)
    {
        // Checked in every row that uses this summary: a report sent before the store was written
        // would find fewer coins in the file than the player holds.
        foreach (var report in run.Reports)
            Assert.True(report.GoldInFile == report.GoldHeld, $"the report of {report.Product} came before its grant was stored");
        // An absent key is told apart from a stored 0, so a row in which nothing is granted also
        // shows that the total was never written.
        var allMonetary = run.Store.HasKey(PurchaserManager.key_allMonetary)
            ? run.Store.GetFloat(PurchaserManager.key_allMonetary).ToString(CultureInfo.InvariantCulture)
            : "absent";
        // After a restart the parts cover different spans. The buyer's products and the reports
        // belong to the PurchaseRun and add up over its starts, while the toasts and the spied pay
        // calls are replaced at each start and count only the latest one.
        return $"gold +{run.Data.GoldNum - PurchaseRun.StartGold}, bombs +{run.Data.BombNum - PurchaseRun.StartBombs}, " +
               $"buyer [{string.Join(",", run.BuyerCalls)}], reported [{string.Join(",", run.Reports.Select(r => r.Product + (r.ReOrder ? " again" : "")))}], " +
               $"pending {run.Host.Ledger!.Pending().Count}, paid {run.Purchases.GetAllMonetary().ToString(CultureInfo.InvariantCulture)}, " +
               $"key_allMonetary {allMonetary}, waiting {run.Purchases.IsPurchasePending}, toasts {run.ToastTexts.Count()}, pay calls {run.Spy.Calls.Count(c => c.Method == "pay")}";
    }

    /// <summary>
    /// Each row is one scenario, compared as a single line of text. In the rows that grant
    /// something, key_allMonetary is the paid total plus the price of the last order granted: two
    /// purchases of pack "1" give 12 + 6 = 18, and pack "3" followed by pack "1" gives 36 + 6 = 42.
    /// </summary>
    [Fact]
    public void PurchaseSequences_GrantEachPaidOrderOnce_AndReportItOnlyOnceTheGrantIsStored()
    {
        var rows = new Row[]
        {
            new("success with the buyer waiting: first purchase double", PayOutcome.Succeed,
                r => { Assert.True(r.Buy("1")); r.Settle(); },
                "gold +1200, bombs +0, buyer [1], reported [1], pending 0, paid 6, key_allMonetary 12, waiting False, toasts 0, pay calls 1"),
            new("the second purchase of a pack is single", PayOutcome.Succeed,
                r => { r.Buy("1"); r.Settle(); r.Buy("1"); r.Settle(); },
                "gold +1800, bombs +0, buyer [1,1], reported [1,1], pending 0, paid 12, key_allMonetary 18, waiting False, toasts 0, pay calls 2"),
            new("success with no buyer waiting: granted by the service", PayOutcome.Succeed,
                r => { DovaroSdkTools.instance.BuyProduct(r.Purchases.GetProductsByID("3")!); r.Settle(); },
                "gold +7000, bombs +4, buyer [], reported [3], pending 0, paid 30, key_allMonetary 60, waiting False, toasts 0, pay calls 1"),
            new("the player pays on the sheet", PayOutcome.Ask,
                r => { r.Buy("2"); PressOnSheet(r, "Pay"); },
                "gold +2600, bombs +0, buyer [2], reported [2], pending 0, paid 12, key_allMonetary 24, waiting False, toasts 0, pay calls 1"),
            new("the player cancels on the sheet", PayOutcome.Ask,
                r => { r.Buy("2"); PressOnSheet(r, "Cancel"); },
                "gold +0, bombs +0, buyer [], reported [], pending 0, paid 0, key_allMonetary absent, waiting False, toasts 0, pay calls 1"),
            new("the payment fails", PayOutcome.Fail,
                r => { r.Buy("1"); r.Settle(); },
                "gold +0, bombs +0, buyer [], reported [], pending 0, paid 0, key_allMonetary absent, waiting False, toasts 0, pay calls 1"),
            new("a second press while the sheet is open is refused with a toast", PayOutcome.Ask,
                r => { Assert.True(r.Buy("1")); Assert.False(r.Buy("2")); PressOnSheet(r, "Pay"); },
                "gold +1200, bombs +0, buyer [1], reported [1], pending 0, paid 6, key_allMonetary 12, waiting False, toasts 1, pay calls 1"),
            new("an order paid and never credited is delivered at the next start, once", PayOutcome.Succeed,
                r => { Assert.True(r.Host.Ledger!.RecordPayment("3", 30)); r.Restart(); r.Settle(); r.Restart(); r.Settle(); },
                "gold +7000, bombs +4, buyer [], reported [3 again], pending 0, paid 30, key_allMonetary 60, waiting False, toasts 0, pay calls 0"),
            new("a grant that cannot be written is not reported; the next start delivers it", PayOutcome.Succeed,
                r =>
                {
                    // Set before the purchase, so the grant and the mark of the used double exist
                    // only in memory.
                    r.Store.WritesFail = true;
                    r.Buy("1");
                    r.Settle();
                    // The buyer has run, but without a stored grant the order must stay in the
                    // ledger, which is what lets the next start deliver it.
                    Assert.Empty(r.Reports);
                    Assert.Single(r.Host.Ledger!.Pending());
                    // The new start reads the file, which knows nothing of the grant, so the
                    // delivery is a first purchase again: 1200 coins in total, not 1200 + 600. The
                    // list of buyer calls still shows the first run, while its pay call went to
                    // the earlier spy, hence "pay calls 0".
                    r.Restart();
                    r.Settle();
                },
                "gold +1200, bombs +0, buyer [1], reported [1 again], pending 0, paid 6, key_allMonetary 12, waiting False, toasts 0, pay calls 0"),
            new("a delivery while a buyer waits goes to that buyer; the buyer's own success is granted by the service", PayOutcome.Ask,
                r =>
                {
                    // Puts a paid order for pack "3" in the ledger while the game is running, so
                    // that it can be delivered in the middle of another purchase.
                    Assert.True(r.Host.Ledger!.RecordPayment("3", 30));
                    r.Buy("1");
                    // The delivery arrives while the buyer of pack "1" waits, and uses that buyer
                    // up for pack "3" (7000 coins, 4 bombs). The payment confirmed next finds no
                    // buyer, so the service grants pack "1" itself: 7000 + 1200 = 8200 coins. Only
                    // the delivered order is reported as "again".
                    r.Frames.Scene.SendMessage(HostAnswers.Receiver, HostAnswers.CheckPayCallBack, "3");
                    PressOnSheet(r, "Pay");
                },
                "gold +8200, bombs +4, buyer [3], reported [3 again,1], pending 0, paid 36, key_allMonetary 42, waiting False, toasts 0, pay calls 1"),
            new("the host answers for another product: the buyer grants what was paid", PayOutcome.Succeed,
                r =>
                {
                    // The host is made to charge for pack "2" although pack "1" was asked for. The
                    // buyer looks the pack up by the product it is handed, so it grants 2 x 1300
                    // coins.
                    r.Spy.Rewrite = (m, a) => m == "pay" ? new object?[] { 12, "2", a[2], a[3], a[4] } : a;
                    r.Buy("1");
                    r.Settle();
                },
                "gold +2600, bombs +0, buyer [2], reported [2], pending 0, paid 12, key_allMonetary 24, waiting False, toasts 0, pay calls 1"),
            new("the host answers for a product not sold here: nothing granted or reported", PayOutcome.Succeed,
                r =>
                {
                    // Only the product changes and the price of 6 stays. The host books the
                    // payment, so the paid total is 6 and one order stays pending, but no pack
                    // matches "99" and nothing is granted.
                    r.Spy.Rewrite = (m, a) => m == "pay" ? new object?[] { a[0], "99", a[2], a[3], a[4] } : a;
                    r.Buy("1");
                    r.Settle();
                },
                "gold +0, bombs +0, buyer [], reported [], pending 1, paid 6, key_allMonetary absent, waiting False, toasts 0, pay calls 1"),
        };
        foreach (var row in rows)
        {
            // A fresh run for each row gives it an empty store and an unused first-purchase
            // double, so the rows do not depend on their order.
            using var run = new PurchaseRun(s => s.Pay = row.Pay);
            row.Act(run);
            // The name stands on both sides so that a failure shows which row it belongs to.
            Assert.Equal(row.Name + ": " + row.Expected, row.Name + ": " + Outcome(run));
            // What the player holds is what the file holds.
            Assert.Equal(run.Data.GoldNum, run.Store.FileInt("GoldNum", PurchaseRun.StartGold));
        }
    }

    /// <summary>
    /// Pins the actual amount. Comparing file and player alone, as the sequence rows do at each
    /// report, would also pass if neither had received the coins.
    /// </summary>
    [Fact]
    public void EveryReport_FindsTheGrantAlreadyInTheFile()
    {
        using var run = new PurchaseRun(s => s.Pay = PayOutcome.Succeed);
        run.Buy("3");
        run.Settle();
        var report = Assert.Single(run.Reports);
        // 200 at the start plus 2 x 3500 for a first purchase makes 7200 in the file at the moment
        // of the report.
        Assert.Equal(PurchaseRun.StartGold + 7000, report.GoldInFile);
        // The used double must reach the file too, or the next purchase after a restart would be
        // doubled again.
        Assert.Equal(1, run.Store.FileInt(PlayerData.DoubleProductKeyPrefix + "3"));
    }

    [Fact]
    public void APackGrantedByTheService_FliesFromTheCoinBarAtTheNextFrameTick()
    {
        using var run = new PurchaseRun(s => s.Pay = PayOutcome.Succeed);
        var coins = DataFixture.Listen(MessageID.UI_FLYGOLD_GOLD);
        var items = DataFixture.Listen(MessageID.UI_FLYGOLD_ITEM);
        // Starts at -1 so that a report that never came cannot be mistaken for one that came with
        // no flights.
        var flightsAtTheGrant = -1;
        var spied = run.Spy.OnCall;
        run.Spy.OnCall = (method, args) =>
        {
            // The handler already in place must still run: it fills run.Reports, which ends the
            // loop below.
            spied?.Invoke(method, args);
            if (method == "reportOrderComplete") flightsAtTheGrant = coins.Count + items.Count;
        };
        // Goes straight to the host tools, past BuyProductID, so no buyer is registered and the
        // service has to grant the pack.
        DovaroSdkTools.instance.BuyProduct(run.Purchases.GetProductsByID("3")!);
        // Stops in the very frame that brings the report. Settle would run several frames more and
        // hide the gap between the grant and its flights.
        for (var i = 0; i < 10 && run.Reports.Count == 0; i++) run.Frames.Step();
        Assert.Single(run.Reports);
        // The grant is made as the answer arrives; its flights start at the scheduler's next frame tick.
        Assert.Equal(0, flightsAtTheGrant);
        run.Frames.Step();
        // 7000 coins and 4 bombs, both to the coin bar's coin icon.
        var flight = Assert.Single(coins);
        // Both amounts carry the first-purchase double: 2 x 3500 coins here and 2 x 2 bombs below.
        Assert.Equal(7000, flight[0]);
        Assert.Same(ResBarUI.CenterTrans, flight[1]);
        Assert.Same(ResBarUI.GoldIconTrans, flight[3]);
        var bombs = Assert.Single(items);
        Assert.Equal(4, bombs[0]);
        Assert.Same(ResBarUI.GoldIconTrans, bombs[3]);
    }

    [Fact]
    public void AToastForAPendingPurchase_IsInEveryLanguage()
    {
        using var run = new PurchaseRun(s => s.Pay = PayOutcome.Ask);
        run.Buy("1");
        // The first payment is still open because Ask waits for the player, so this call is
        // refused and shows the one toast.
        run.Buy("1");
        Assert.Equal(new[] { CommonFunction.GetConstString(PurchaserManager.PurchasePendingTextId) }, run.ToastTexts);
        foreach (var language in new[] { EAppLanguage.Chinese, EAppLanguage.English, EAppLanguage.DE })
            Assert.False(string.IsNullOrWhiteSpace(CommonFunction.GetConstString(PurchaserManager.PurchasePendingTextId, language)));
    }

    /// <summary>
    /// Each product is flattened to id, type, price, amount and category, so one comparison covers
    /// both the content and the order. The code packs are listed as well, with a price of 0; the
    /// free pack is not.
    /// </summary>
    [Fact]
    public void TheProductList_HoldsEveryPackNotFree_InTableOrder()
    {
        DataFixture.Boot();
        var purchases = PurchaserManager.Instance;
        Assert.True(purchases.IsInitialized);
        var listed = purchases.GetAllProduct().Select(p => $"{p.productId}:{p.productType}:{p.price}:{p.num}:{p.productCategory ?? "null"}");
        Assert.Equal(new[]
        {
            "1:Money:6:600:null", "2:Money:12:1300:null", "3:Money:30:3500:null", "4:Money:68:8200:null", "5:Money:128:16000:null",
            "6:CDKey:0:300:null", "7:CDKey:0:500:null", "8:CDKey:0:1000:null",
        }, listed);
        Assert.Equal("3500金币", purchases.GetProductsByID("3")!.productName);
        Assert.Null(purchases.GetProductsByID("free"));

        using var log = new LogCapture();
        // A product missing from the list is turned down before the host is involved, as the count
        // of zero pay calls shows.
        Assert.False(purchases.BuyProductID("free", _ => { }));
        Assert.Contains("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", log.Messages);
        Assert.Equal(0, GameTestScene.Host.Count("pay"));

        Assert.True(purchases.BuyProductID("2", _ => { }));
        // The order of these arguments is what the host relies on: price, product id, name,
        // description, and a last one left null here.
        Assert.Equal(new object?[] { 12, "2", "1300金币", "获得1300金币", null }, GameTestScene.Host.Calls.Single(c => c.Method == "pay").Args);
        Assert.Contains("Purchasing product asychronously: '1300金币'", log.Messages);
        Assert.Empty(GameTestScene.Host.Refused);
    }

    /// <summary>
    /// Only the host is created and the game is not built, so no pack table stands behind the
    /// service.
    /// </summary>
    [Fact]
    public void WithoutAProductList_NothingCanBeBought()
    {
        GameTestScene.NewHost();
        using var log = new LogCapture();
        Assert.False(PurchaserManager.Instance.BuyProductID("1", _ => { }));
        Assert.Contains("BuyProductID FAIL. Not initialized.", log.Messages);
        // The sequence matters: the purchase is refused before the list is asked for, and by the
        // end the service counts as initialized even though the list is empty.
        Assert.Empty(PurchaserManager.Instance.GetAllProduct());
        Assert.Contains("需要修改的地方", log.Messages);
        Assert.True(PurchaserManager.Instance.IsInitialized);
    }

    /// <summary>
    /// The recording host gives no answer of its own, so a payment begun in a row's Before step
    /// waits until the test sends that row's answer.
    /// </summary>
    [Fact]
    public void AnswersThatCarryNoUsableOrder_GrantNothing_AndReportNothing()
    {
        var frames = DataFixture.Boot();
        var host = GameTestScene.Host;
        var purchases = PurchaserManager.Instance;
        var gold = PlayerData.Instance.GoldNum;
        using var log = new LogCapture();
        var rows = new (string Name, Action Before, string Answer, string Argument, bool WaitingAfter)[]
        {
            ("an empty success ends the waiting payment", () => purchases.BuyProductID("1", _ => throw new InvalidOperationException("not called")),
                HostAnswers.OnPurchaseSuccess, "", false),
            ("an empty delivery leaves the waiting buyer waiting", () => purchases.BuyProductID("1", _ => throw new InvalidOperationException("not called")),
                HostAnswers.CheckPayCallBack, "", true),
            ("a delivery of the free pack is no paid order", () => { }, HostAnswers.CheckPayCallBack, "free", false),
            ("a buyer that fails leaves the order with the host", () => purchases.BuyProductID("1", _ => throw new InvalidOperationException("broken buyer")),
                HostAnswers.OnPurchaseSuccess, "1", false),
        };
        foreach (var row in rows)
        {
            // Drops the buyer left by the row before. The empty delivery leaves one waiting, and
            // the free pack row, which starts no purchase, would otherwise still find it and fail
            // its check.
            purchases.BuyCallBack = null;
            row.Before();
            RecordingHost.Answer(frames.Scene, row.Answer, row.Argument);
            frames.Step();
            // An empty success closes the payment it answers, while an empty delivery has nothing
            // to do with the open payment and must leave its buyer in place.
            Assert.True(row.WaitingAfter == purchases.IsPurchasePending, row.Name);
            // Without a report the host still owes the order, so the pack of the buyer that threw
            // is not lost.
            Assert.True(host.Count("reportOrderComplete") == 0, row.Name);
            Assert.True(gold == PlayerData.Instance.GoldNum, row.Name);
        }
        Assert.Equal(2, log.Messages.Count(m => m == "这里提示错误的商品信息"));
        // The buyer's exception ends up in the log instead of escaping through the frame.
        Assert.Contains(log.Lines, l => l.Message.Contains("broken buyer", StringComparison.Ordinal));
    }
}
