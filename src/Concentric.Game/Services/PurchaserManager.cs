using Concentric.Engine.Diagnostics;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;

namespace Concentric.Game.Services;

/// <summary>
/// The purchase service: the paid total and the no-ads threshold (both the host's), the record of a
/// paid amount that the ad service and the store follow, and the entry points of the host's payment
/// and redemption answers.
/// </summary>
public sealed class PurchaserManager : Singleton<PurchaserManager>
{
    /// <summary>The preference key under which the paid total is recorded (written, never read back).</summary>
    public const string key_allMonetary = "key_allMonetary";

    /// <summary>Raised after a paid amount was recorded; the ad service re-evaluates the banner on it.</summary>
    public static event Action? eventUpdateAllMonetary;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    /// <summary>Whether a product id names a coin pack given only by redemption codes (the only packs a code may give).</summary>
    public static bool IsCodeOnlyPack(string productId) =>
        ConfigManager.Instance.StoreGoldData?.GetDataByProductId(productId)?.buyType == GoldBuyType.CDKey;

    /// <summary>The player's total paid amount, asked of the host every time.</summary>
    public float GetAllMonetary() => DovaroSdkTools.instance.GetPayAmount();

    /// <summary>The paid total from which ads are removed, asked of the host every time.</summary>
    public static float NOAD_MONETARY => DovaroSdkTools.instance.GetNoAdAmount();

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

    // The host's answers. Crediting orders and granting redeemed packs come with the store's
    // purchases; until then each answer is logged, so an order stays pending with the host and is
    // delivered again at the next start.

    public void OnPurchaseSuccess(string productId) => Log.Info("购买成功回调" + productId);

    public void OnPurchaseFailed(string msg) => Log.Info("购买失败回调" + msg);

    public void CheckPayCallBack(string productId) => Log.Info("CheckPayCallBack " + productId);

    public void UseRedemptionSuccess(string productId) => Log.Info("CDKEY兑换成功" + productId);

    public void UseRedemptionFailed(string msg) => Log.Info("CDKEY兑换失败:" + msg);

    internal static void ResetStaticsForTests() => eventUpdateAllMonetary = null;
}
