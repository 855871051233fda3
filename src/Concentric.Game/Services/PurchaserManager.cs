using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;

namespace Concentric.Game.Services;

/// <summary>
/// The purchase service: sells the paid coin packs through the host, credits what the host reports
/// as paid, follows the paid total (the host's) for the no-ads rule and the store, and redeems the
/// codes typed in "CDKeyUI".
/// <para>
/// A paid order is never lost: the one buyer waiting for a payment grants it, and an order that
/// finds no buyer waiting (a re-delivery, a success after the buyer went) is granted here. The grant
/// reaches the store's file before the host is told the order is complete, so a crash in between
/// can only make the host deliver the order again.
/// </para>
/// </summary>
public sealed class PurchaserManager : Singleton<PurchaserManager>
{
    /// <summary>The preference key under which the paid total is recorded (written, never read back).</summary>
    public const string key_allMonetary = "key_allMonetary";

    /// <summary>The redemption-code screen, closed after a granted code.</summary>
    public const string CDKeyUIName = "CDKeyUI";

    /// <summary>Toast of a refused code (also of a code the host gave a pack for that this game does not have).</summary>
    public const uint RedemptionFailedTextId = 113;

    /// <summary>Toast of a purchase asked for while another payment is still waiting for its answer.</summary>
    public const uint PurchasePendingTextId = 114;

    /// <summary>Seconds of real time after which a code request without an answer no longer blocks the next one.</summary>
    public const float RedemptionTimeoutSeconds = 30f;

    /// <summary>Longest code passed to the host; a longer text is cut to this length.</summary>
    public const int MaxRedemptionCodeLength = 64;

    /// <summary>The products the host can be asked to sell, one per coin pack that is not free, in table order; null until <see cref="Initialize"/>.</summary>
    public Product[]? StoreProduct;

    /// <summary>The one buyer waiting for a payment; null when no payment waits.</summary>
    public Action<Product>? BuyCallBack;

    /// <summary>Raised after a paid amount was recorded; the ad service re-evaluates the banner on it.</summary>
    public static event Action? eventUpdateAllMonetary;

    private float? _redemptionSince;

    /// <summary>The redemption time-out counts real time: a host screen that pauses the game does not stop it.</summary>
    private static float RealTime() => Scene.Current?.Clock.RealTime ?? 0f;

    private static DovaroSdkTools Bridge => DovaroSdkTools.instance;

    /// <summary>Whether the product list exists.</summary>
    public bool IsInitialized => StoreProduct is not null;

    /// <summary>Whether a payment was started and its answer has not come yet (a second one is refused meanwhile).</summary>
    public bool IsPurchasePending => BuyCallBack is not null;

    /// <summary>Whether a code was sent and neither its answer nor the time-out has come yet.</summary>
    public bool IsRedemptionPending
    {
        get
        {
            if (_redemptionSince is not { } since) return false;
            if (RealTime() - since < RedemptionTimeoutSeconds) return true;
            Log.Warning($"redemption: no answer within {RedemptionTimeoutSeconds:0} s; the next code may be sent");
            _redemptionSince = null;
            return false;
        }
    }

    /// <summary>Builds the product list once, from the coin-pack table.</summary>
    public void Initialize()
    {
        if (StoreProduct is not null) return;
        var products = new List<Product>();
        foreach (var pack in ConfigManager.Instance.StoreGoldData?.GetDataList() ?? new List<StoreGoldData>())
        {
            if (pack.buyType == GoldBuyType.Free) continue;
            // Every pack for sale holds coins; one that does not is still sold as the table gives it.
            if (!pack.AllItem.TryGetValue(1, out var coins))
                Log.Error($"coin pack {pack.ID} (product \"{pack.ProductId}\") is for sale but holds no coins");
            products.Add(new Product
            {
                productId = pack.ProductId,
                productType = pack.buyType.ToString(),
                productName = pack.productName,
                productDesc = pack.productDesc,
                price = pack.Price0,
                num = coins,
            });
        }
        StoreProduct = products.ToArray();
    }

    /// <summary>The product list; when it was never built, an empty one (logged) that is kept.</summary>
    public Product[] GetAllProduct()
    {
        if (StoreProduct is null)
        {
            Log.Info("需要修改的地方");
            StoreProduct = Array.Empty<Product>();
        }
        return StoreProduct;
    }

    /// <summary>The first product whose id equals <paramref name="storeid"/> (ordinal), or null.</summary>
    public Product? GetProductsByID(string storeid) =>
        StoreProduct?.FirstOrDefault(p => string.Equals(p.productId, storeid, StringComparison.Ordinal));

    /// <summary>Whether a product id names a coin pack given only by redemption codes (the only packs a code may give).</summary>
    public static bool IsCodeOnlyPack(string productId) =>
        ConfigManager.Instance.StoreGoldData?.GetDataByProductId(productId)?.buyType == GoldBuyType.CDKey;

    /// <summary>The player's total paid amount, asked of the host every time.</summary>
    public float GetAllMonetary() => Bridge.GetPayAmount();

    /// <summary>The paid total from which ads are removed, asked of the host every time.</summary>
    public static float NOAD_MONETARY => Bridge.GetNoAdAmount();

    // ---- payments ----

    /// <summary>
    /// Starts a payment for <paramref name="storeid"/>; <paramref name="callBack"/> grants the pack
    /// when the host reports it paid. False, with nothing sent, when the product is unknown or
    /// another payment is still waiting for its answer (the player is told).
    /// </summary>
    public bool BuyProductID(string storeid, Action<Product> callBack)
    {
        if (StoreProduct is null)
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return false;
        }
        var product = GetProductsByID(storeid);
        if (product is null)
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return false;
        }
        if (IsPurchasePending)
        {
            Log.Warning($"BuyProductID: product \"{storeid}\" refused: a payment is still waiting for its answer");
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(PurchasePendingTextId));
            return false;
        }
        BuyCallBack = callBack;
        Bridge.BuyProduct(product);
        Log.Info($"Purchasing product asychronously: '{product.productName}'");
        return true;
    }

    /// <summary>The host's answer: the payment went through.</summary>
    public void OnPurchaseSuccess(string productId)
    {
        Log.Info("购买成功回调" + productId);
        // The answer ends the waiting payment whatever it carries.
        if (string.IsNullOrEmpty(productId)) BuyCallBack = null;
        AddGoodsByProductID(productId, false);
    }

    /// <summary>The host's answer: the payment was refused or cancelled. Nothing is granted or shown.</summary>
    public void OnPurchaseFailed(string msg)
    {
        Log.Info("购买失败回调" + msg);
        BuyCallBack = null;
    }

    /// <summary>
    /// The host delivers a paid order, also one paid before the game last stopped: granted by the
    /// buyer waiting, else here; then credited as a re-delivered order.
    /// </summary>
    public void CheckPayCallBack(string productId)
    {
        Log.Info("CheckPayCallBack " + productId);
        AddGoodsByProductID(productId, true);
    }

    /// <summary>
    /// Credits a paid order: the waiting buyer grants it (else this service does, double on the
    /// pack's first purchase, the items flying one frame later), the price is recorded, the grant is
    /// written to the store's file, and only then is the host told the order is complete
    /// (<paramref name="state"/> is the re-order flag it gets back). An order that could not be
    /// granted or stored is not reported, so the host delivers it again.
    /// </summary>
    public void AddGoodsByProductID(string productId, bool state)
    {
        if (string.IsNullOrEmpty(productId))
        {
            Log.Error("这里提示错误的商品信息");
            return;
        }
        var buyer = BuyCallBack;
        BuyCallBack = null;
        var product = GetProductsByID(productId);
        if (product is null)
        {
            Log.Error($"paid order for product \"{productId}\", which is not sold here: nothing granted, the order stays with the host");
            return;
        }
        if (!Grant(product, buyer)) return;
        AddMonetary(product.price);
        if (!Preferences.Save())
        {
            Log.Error($"the grant of product \"{productId}\" could not be written yet; the order is not reported, so the host delivers it again");
            return;
        }
        Bridge.reportOrderComplete(product.productId, state);
    }

    private static bool Grant(Product product, Action<Product>? buyer)
    {
        if (buyer is null) return GrantHere(product.productId);
        try
        {
            buyer(product);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"the buyer of product \"{product.productId}\"; the order is not reported");
            return false;
        }
    }

    private static bool GrantHere(string productId)
    {
        var pack = ConfigManager.Instance.StoreGoldData?.GetDataByProductId(productId);
        if (pack is null)
        {
            Log.Info("商品没有找到");
            return false;
        }
        FlyFromCoinBarNextFrame(GrantPaidPack(pack));
        return true;
    }

    /// <summary>
    /// Grants a paid coin pack: twice its counts on the product's first purchase (that bonus is then
    /// used), else once. Returns what to fly. The store's buyer and this service grant through it.
    /// </summary>
    public static List<StoreItemFlyInfo> GrantPaidPack(StoreGoldData pack)
    {
        var data = PlayerData.Instance;
        var doubled = data.BuyDoubleState(pack.ProductId);
        var granted = CommonFunction.AccessStoreItem(pack.AllItem, "", doubled ? 2 : 1);
        if (doubled) data.SetDoubleState(pack.ProductId);
        return granted;
    }

    /// <summary>One frame later, coins and items fly from the coin bar's centre to its coin icon.</summary>
    private static void FlyFromCoinBarNextFrame(List<StoreItemFlyInfo> granted)
    {
        if (granted.Count == 0) return;
        Scheduler.Instance.AddFrame(1, false, () => ResBarUI.FlyGranted(granted, itemsToCoinIcon: true));
    }

    /// <summary>
    /// Records a paid amount: the host's total plus <paramref name="value"/> under "key_allMonetary",
    /// then the paid-total event and <see cref="MessageID.UI_STORE_UPDATEALLMONETARY"/>.
    /// </summary>
    public void AddMonetary(float value)
    {
        Preferences.SetFloat(key_allMonetary, GetAllMonetary() + value);
        if (eventUpdateAllMonetary is not null)
        {
            foreach (var listener in eventUpdateAllMonetary.GetInvocationList())
            {
                try { ((Action)listener)(); }
                catch (Exception e) { Log.Exception(e, "paid-total listener"); }
            }
        }
        MessageCenter.Instance.SendNotification(MessageID.UI_STORE_UPDATEALLMONETARY, Array.Empty<object>());
    }

    // ---- redemption codes ----

    /// <summary>
    /// Sends a typed code to the host, which checks it. Nothing is sent for an empty text or while
    /// an earlier code waits for its answer; a text longer than <see cref="MaxRedemptionCodeLength"/>
    /// is cut to that length. True when the code went to the host.
    /// </summary>
    public bool UseRedemptionCode(string? code)
    {
        if (string.IsNullOrEmpty(code)) return false;
        if (IsRedemptionPending)
        {
            Log.Warning("redemption: a code is still being checked; this one is not sent");
            return false;
        }
        if (code.Length > MaxRedemptionCodeLength)
        {
            var cut = char.IsHighSurrogate(code[MaxRedemptionCodeLength - 1]) ? MaxRedemptionCodeLength - 1 : MaxRedemptionCodeLength;
            code = code[..cut];
        }
        _redemptionSince = RealTime();
        Bridge.UseCDKEY(code);
        return true;
    }

    /// <summary>
    /// The host accepted a code for <paramref name="productId"/>: its pack is granted once (never
    /// doubled), flies one frame later, and "CDKeyUI" closes. An answer with no code waiting grants nothing.
    /// </summary>
    public void UseRedemptionSuccess(string productId)
    {
        Log.Info("CDKEY兑换成功" + productId);
        if (!TakeRedemption("success")) return;
        var pack = ConfigManager.Instance.StoreGoldData?.GetDataByProductId(productId);
        if (pack is null)
        {
            Log.Error($"商品没有找到: a code was redeemed for product \"{productId}\", which this game has no pack for");
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(RedemptionFailedTextId));
            return;
        }
        var granted = CommonFunction.AccessStoreItem(pack.AllItem, "", 1);
        // The code is used up on the host's side already: the pack reaches the file at once.
        if (!Preferences.Save()) Log.Error($"the pack of a redeemed code (product \"{productId}\") could not be written yet");
        FlyFromCoinBarNextFrame(granted);
        UIManager.Instance.CloseGameUI(CDKeyUIName, null);
    }

    /// <summary>The host refused the code: toast 113; the code screen stays open with the typed text.</summary>
    public void UseRedemptionFailed(string msg)
    {
        Log.Info("CDKEY兑换失败:" + msg);
        if (!TakeRedemption("failure")) return;
        HintManager.Instance.ShowHint(CommonFunction.GetConstString(RedemptionFailedTextId));
    }

    private bool TakeRedemption(string answer)
    {
        if (!IsRedemptionPending)
        {
            Log.Warning($"redemption: a {answer} arrived, but no code is waiting for an answer; ignored");
            return false;
        }
        _redemptionSince = null;
        return true;
    }

    internal static void ResetStaticsForTests() => eventUpdateAllMonetary = null;
}
