using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;

namespace Concentric.Game.Services;

/// <summary>
/// The one place that talks to the host: every operation calls a host method by name with its
/// arguments in the host's order and returns the host's result unchanged; the host's answers
/// arrive as messages to the scene object "DovaroSdk", between frames, and are passed on to the ad
/// service, the purchase service or the message center. The bridge decides nothing itself, and it
/// never throws into the game: a refused or failing call is logged and gives the default.
/// </summary>
public sealed class DovaroSdkTools : Component
{
    /// <summary>The scene object the host's answers are addressed to.</summary>
    public const string ObjectName = "DovaroSdk";

    private static DovaroSdkTools? m_Instance;

    /// <summary>
    /// The host behind the bridge. The composition root binds the simulated phone host; tests bind
    /// a recording one. Until one is bound, a host that answers nothing and logs each call.
    /// </summary>
    public static IHostSdk Host { get; set; } = new OfflineHost();

    /// <summary>
    /// The bridge: the one in use, else one found in the scene, else a new object "DovaroSdk" under
    /// "Main" (or at the root when there is no "Main"). Null only when there is no scene at all.
    /// </summary>
    public static DovaroSdkTools instance
    {
        get
        {
            if (m_Instance is { IsAlive: true }) return m_Instance;
            m_Instance = null;
            var scene = Scene.Current;
            if (scene is null) return null!;
            var found = scene.FindComponent<DovaroSdkTools>();
            if (found is not null)
            {
                m_Instance = found;
                return found;
            }
            var holder = new SceneObject(ObjectName, scene.Find("Main"), scene);
            // The creation hook makes the new component the bridge in use and initialises the host.
            var created = holder.AddComponent<DovaroSdkTools>();
            return m_Instance ??= created;
        }
    }

    /// <summary>Whether a bridge exists now (does not create one).</summary>
    public static bool HasInstance => m_Instance is { IsAlive: true };

    protected override void OnCreate()
    {
        if (m_Instance is not { IsAlive: true }) m_Instance = this;
        DeclareReceiver(nameof(ShowAwardVideoCallBack), ShowAwardVideoCallBack);
        DeclareReceiver(nameof(ShowAwardVideoFailedCallBack), ShowAwardVideoFailedCallBack);
        DeclareReceiver(nameof(OnPurchaseSuccess), OnPurchaseSuccess);
        DeclareReceiver(nameof(OnPurchaseFailed), OnPurchaseFailed);
        DeclareReceiver(nameof(CheckPayCallBack), CheckPayCallBack);
        DeclareReceiver(nameof(UseRedemptionSuccess), UseRedemptionSuccess);
        DeclareReceiver(nameof(UseRedemptionFailed), UseRedemptionFailed);
        DeclareReceiver(nameof(GotoMarketCallBack), GotoMarketCallBack);
        DeclareReceiver(nameof(ShareCallBack), ShareCallBack);
        DeclareReceiver(nameof(sensitiveWordsCheckNickNameCallBackSuccess), sensitiveWordsCheckNickNameCallBackSuccess);
        DeclareReceiver(nameof(sensitiveWordsCheckNickNameCallBackFailed), sensitiveWordsCheckNickNameCallBackFailed);
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Binds the host and tells it the game has started. Runs once per bridge created.</summary>
    public void Initialize()
    {
        IniAnroid();
        Send("Initialize");
    }

    /// <summary>On the phone this binds the activity; on the desktop the host is bound by the composition root.</summary>
    private static void IniAnroid() { }

    // ---- queries ----

    public string GetChannelName() => Ask<string>("getChannelName") ?? "";
    public bool ShowState(string key) => Ask<bool>("showState", key);
    public bool ShowMarket() => Ask<bool>("showMarket");
    public bool ShowAdTip() => Ask<bool>("showADTip");
    public bool IncludeAD() => Ask<bool>("includeAD");
    public float GetPayAmount() => Ask<float>("getPayAmount");
    public float GetNoAdAmount() => Ask<float>("getNoAdAmount");
    public string getOrbinSdkVersionName() => Ask<string>("getOrbinSdkVersionName") ?? "";
    public bool isReadyRewardVideo() => Ask<bool>("isReadyRewardVideo");
    public bool isReadyNative() => Ask<bool>("isReadyNative");

    /// <summary>Puts the text on the clipboard; true when it is there now.</summary>
    public bool CopyContent(string content) => Ask<bool>("copyContent", content);

    /// <summary>Opens a chat with the group number; false when the host cannot (the caller then copies the number).</summary>
    public bool skipQQChat(string number) => Ask<bool>("skipQQChat", number);

    /// <summary>The device's local date and time.</summary>
    public DateTime NowTime() => Clock.Now();

    // ---- operations (answers come later) ----

    public void loadRewardVideo() => Send("loadRewardVideo");
    public void loadNative() => Send("loadNative");
    public void loadInterstitial() => Send("loadInterstitial");
    public void loadInterstitialVideoAd() => Send("loadInterstitialVideoAd");

    /// <summary>Opens the banner at the bottom or the top; only the event type goes to the host.</summary>
    public void ShowBannerAd(string eventtype, bool isbottom) => Send(isbottom ? "openBannerADBottom" : "openBannerADTop", eventtype);

    public void HideBannerAd() => Send("closeBannerAD");
    public void LoadAndShowInterstitial(string eventtype) => Send("loadAndShowInterstitialAD", eventtype);
    public void LoadAndShowInterstitialVideoAd(string eventtype) => Send("loadAndShowInterstitialVideoAd", eventtype);

    /// <summary>Plays a rewarded video; the outcome comes as <see cref="ShowAwardVideoCallBack"/> or <see cref="ShowAwardVideoFailedCallBack"/>.</summary>
    public void LoadAndShowRewardVideoAD(string scene) => Send("loadAndShowRewardVideoAD", scene);

    /// <summary>Shows a native ad in a rectangle of the window: x and y from the left and from the top, in pixels.</summary>
    public void ShowNativeAd(string eventType, int x, int y, int w, int h) => Send("showNativeAd", eventType, x, y, w, h);

    public void HideNativeAd() => Send("hideNativeAd");

    /// <summary>Starts a payment; the outcome comes as <see cref="OnPurchaseSuccess"/> or <see cref="OnPurchaseFailed"/>.</summary>
    public void BuyProduct(Product product) =>
        Send("pay", product.price, product.productId, product.productName, product.productDesc, product.productCategory);

    /// <summary>Tells the host an order was credited: false for a purchase just made, true for a re-delivered one.</summary>
    public void reportOrderComplete(string productId, bool isReOrder) => Send("reportOrderComplete", productId, isReOrder);

    /// <summary>Redeems a code; the outcome comes as <see cref="UseRedemptionSuccess"/> or <see cref="UseRedemptionFailed"/>.</summary>
    public void UseCDKEY(string code) => Send("useCDKEY", code);

    public void CustomEvent(string eventid) => Send("CustomEvent", eventid);

    public void CustomEventObject(string eventid, string val_str, string val_int, string val_long, string val_float, string val_double, string val_short) =>
        Send("CustomEventObject", eventid, val_str, val_int, val_long, val_float, val_double, val_short);

    public void RewardBtnShow(string eventType) => Send("RewardBtnShow", eventType);
    public void RewardBtnClick(string eventType) => Send("RewardBtnClick", eventType);

    /// <summary>Hands the exit to the host (its confirmation, then the normal quit path).</summary>
    public void ExitSDK() => Send("exit");

    /// <summary>Opens the store page; the host answers <see cref="GotoMarketCallBack"/> when the player is back.</summary>
    public void GotoMarket() => Send("gotoMarket");

    public void LeisureGameSubject() => Send("LeisureGameSubject");

    /// <summary>Shares a text; the reward is decided when the game resumes, not by the answer.</summary>
    public void Share(string sharecontent) => Send("share", sharecontent);

    /// <summary>Opens the game's page in the store without waiting for the player to come back (the phone's store intent).</summary>
    public void OpenAPPinMarket(string appid) => Send("OpenAPPinMarket", appid);

    // ---- answers from the host ----

    /// <summary>A rewarded video was watched to its end; the ad service knows which scene asked for it.</summary>
    public void ShowAwardVideoCallBack(string msg) => GameADManager.instance?.ShowAwardVideoCallBack();

    /// <summary>A rewarded video failed or was left early.</summary>
    public void ShowAwardVideoFailedCallBack(string msg) => GameADManager.instance?.ShowAwardVideoFailedCallBack();

    public void OnPurchaseSuccess(string productId) => PurchaserManager.Instance.OnPurchaseSuccess(productId);
    public void OnPurchaseFailed(string msg) => PurchaserManager.Instance.OnPurchaseFailed(msg);

    /// <summary>A paid order is delivered, also one paid before the game last stopped.</summary>
    public void CheckPayCallBack(string productId) => PurchaserManager.Instance.CheckPayCallBack(productId);

    public void UseRedemptionSuccess(string productId) => PurchaserManager.Instance.UseRedemptionSuccess(productId);
    public void UseRedemptionFailed(string msg) => PurchaserManager.Instance.UseRedemptionFailed(msg);

    /// <summary>The player is back from the store page: the rate-us dialog listens for this message.</summary>
    public void GotoMarketCallBack(string productId) =>
        MessageCenter.Instance.SendNotification(MessageID.UI_MARKCALLBACK, Array.Empty<object>());

    /// <summary>Nothing: the share's reward is decided when the game resumes.</summary>
    public void ShareCallBack(string productId) { }

    public void sensitiveWordsCheckNickNameCallBackSuccess(string content) => Log.Info("文字判断成功" + content);
    public void sensitiveWordsCheckNickNameCallBackFailed(string content) => Log.Info("文字判断失败" + content);

    // ---- the host call itself ----

    private static void Send(string method, params object?[] args)
    {
        try
        {
            Host.Call(method, args);
        }
        catch (Exception e)
        {
            Log.Exception(e, "host call " + method);
        }
    }

    private static T Ask<T>(string method, params object?[] args)
    {
        try
        {
            return Host.Call<T>(method, args);
        }
        catch (Exception e)
        {
            Log.Exception(e, "host call " + method);
            return default!;
        }
    }

    internal static void ResetForTests() => m_Instance = null;
}

/// <summary>The host until one is bound: every query gives its default, every call is logged and answered by nothing.</summary>
public sealed class OfflineHost : IHostSdk
{
    public void Call(string method, params object?[] args) => Log.Info($"no host bound: \"{method}\" dropped");

    public T Call<T>(string method, params object?[] args)
    {
        Log.Info($"no host bound: \"{method}\" answered with the default");
        return default!;
    }
}
