namespace Concentric.Host;

/// <summary>One host method: its exact name, its parameter types in order, and its result type (void for an operation).</summary>
public sealed record HostMethod(string Name, Type Result, params Type[] Parameters)
{
    public bool IsQuery => Result != typeof(void);

    /// <summary>Why these arguments do not fit the method, or null when they do. A text may be missing (null).</summary>
    public string? Mismatch(object?[] args)
    {
        if (args.Length != Parameters.Length)
            return $"{Name} takes {Parameters.Length} arguments, got {args.Length}";
        for (var i = 0; i < args.Length; i++)
        {
            var expected = Parameters[i];
            var arg = args[i];
            if (arg is null ? expected != typeof(string) : arg.GetType() != expected)
                return $"{Name} argument {i + 1} must be {TypeName(expected)}, got {(arg is null ? "null" : TypeName(arg.GetType()))}";
        }
        return null;
    }

    public override string ToString() =>
        $"{TypeName(Result)} {Name}({string.Join(", ", Parameters.Select(TypeName))})";

    internal static string TypeName(Type t) =>
        t == typeof(void) ? "void" : t == typeof(string) ? "String" : t == typeof(int) ? "int" :
        t == typeof(bool) ? "boolean" : t == typeof(float) ? "float" : t == typeof(long) ? "long" :
        t == typeof(double) ? "double" : t.Name;
}

/// <summary>
/// Every host method the game calls, with the argument order and types of the phone's SDK, and the
/// answers the host sends back to the scene object "DovaroSdk". Names are case-sensitive.
/// </summary>
public static class HostContract
{
    private static readonly Type S = typeof(string);
    private static readonly Type I = typeof(int);
    private static readonly Type B = typeof(bool);
    private static readonly Type F = typeof(float);
    private static readonly Type V = typeof(void);

    public static readonly IReadOnlyList<HostMethod> Methods = new HostMethod[]
    {
        new("Initialize", V),
        new("getChannelName", S),
        new("showState", B, S),
        new("showMarket", B),
        new("showADTip", B),
        new("includeAD", B),
        new("getPayAmount", F),
        new("getNoAdAmount", F),
        new("getOrbinSdkVersionName", S),
        new("isReadyRewardVideo", B),
        new("isReadyNative", B),
        new("loadRewardVideo", V),
        new("loadNative", V),
        new("loadInterstitial", V),
        new("loadInterstitialVideoAd", V),
        new("openBannerADBottom", V, S),
        new("openBannerADTop", V, S),
        new("closeBannerAD", V),
        new("loadAndShowInterstitialAD", V, S),
        new("loadAndShowInterstitialVideoAd", V, S),
        new("loadAndShowRewardVideoAD", V, S),
        new("showNativeAd", V, S, I, I, I, I),
        new("hideNativeAd", V),
        new("pay", V, I, S, S, S, S),
        new("reportOrderComplete", V, S, B),
        new("useCDKEY", V, S),
        new("CustomEvent", V, S),
        new("CustomEventObject", V, S, S, S, S, S, S, S),
        new("RewardBtnShow", V, S),
        new("RewardBtnClick", V, S),
        new("exit", V),
        new("gotoMarket", V),
        new("LeisureGameSubject", V),
        new("share", V, S),
        new("copyContent", B, S),
        new("skipQQChat", B, S),
        // The desktop's stand-in for the phone's store-page intent: the same sheet as "gotoMarket", no answer.
        new("OpenAPPinMarket", V, S),
    };

    private static readonly Dictionary<string, HostMethod> ByName = Methods.ToDictionary(m => m.Name, StringComparer.Ordinal);

    public static HostMethod? Find(string name) => ByName.GetValueOrDefault(name);
}

/// <summary>The answers the host sends, as message names to the scene object <see cref="Receiver"/>, each with one text.</summary>
public static class HostAnswers
{
    public const string Receiver = "DovaroSdk";

    public const string ShowAwardVideoCallBack = "ShowAwardVideoCallBack";
    public const string ShowAwardVideoFailedCallBack = "ShowAwardVideoFailedCallBack";
    public const string OnPurchaseSuccess = "OnPurchaseSuccess";
    public const string OnPurchaseFailed = "OnPurchaseFailed";
    public const string CheckPayCallBack = "CheckPayCallBack";
    public const string UseRedemptionSuccess = "UseRedemptionSuccess";
    public const string UseRedemptionFailed = "UseRedemptionFailed";
    public const string GotoMarketCallBack = "GotoMarketCallBack";
    public const string ShareCallBack = "ShareCallBack";

    public static readonly IReadOnlyList<string> All = new[]
    {
        ShowAwardVideoCallBack, ShowAwardVideoFailedCallBack, OnPurchaseSuccess, OnPurchaseFailed,
        CheckPayCallBack, UseRedemptionSuccess, UseRedemptionFailed, GotoMarketCallBack, ShareCallBack,
    };
}
