/*
 * Supplies the simulated host's wording as constants for fixed texts and small methods for texts
 * that carry a value. Numbers are formatted with the invariant culture, so the player's locale
 * can't bring in other signs. All repeats the constants by hand and calls each method with a
 * sample, such as 1234567890 to cover all ten digits, so a new caption reaches the font check only
 * once it is added there.
 */
using System.Globalization;

namespace Concentric.Host;

/// <summary>
/// Every text the simulated host shows. The host stands for the phone's own system, whose language
/// is Chinese; each sheet says plainly that it is simulated. The game's font carries every character
/// (a test checks <see cref="All"/>).
/// </summary>
public static class HostCaptions
{
    public const string Simulated = "模拟";
    public const string HostName = "模拟手机系统";

    public const string RewardVideoTitle = "激励视频广告";
    public const string RewardVideoPlaying = "视频播放中";
    public const string RewardVideoHint = "看完视频即可获得奖励";
    public const string RewardVideoClose = "关闭";
    public const string RewardVideoCloseHint = "现在关闭将不会获得奖励";

    public const string InterstitialTitle = "插屏广告";
    public const string InterstitialVideoTitle = "插屏视频广告";
    public const string InterstitialBody = "这里是一条广告";
    public const string AdClose = "关闭广告";

    public const string BannerTitle = "横幅广告";
    public const string NativeTitle = "原生广告";

    public const string PayTitle = "支付";
    public const string PayConfirm = "确认支付";
    public const string PayCancel = "取消";
    public const string PayFailButton = "支付失败";
    public const string PayCancelledMessage = "用户取消了支付";
    public const string PayFailedMessage = "支付失败";
    public const string PayBusyMessage = "已有一笔支付正在进行";
    /// <summary>
    /// Fits a ledger whose IsOpen is false: RecordPayment then returns false without writing
    /// anything.
    /// </summary>
    public const string PayNoLedgerMessage = "账本不可用，无法支付";

    public const string StoreTitle = "应用商店";
    public const string StoreBody = "这里是本游戏在应用商店中的页面。感谢你的评价！";
    public const string StoreBack = "返回游戏";

    public const string ShareTitle = "分享";
    public const string ShareSending = "正在分享……";
    public const string ShareBack = "返回游戏";

    public const string ExitTitle = "退出游戏";
    public const string ExitBody = "确定要退出游戏吗？";
    public const string ExitConfirm = "退出";
    public const string ExitCancel = "取消";

    public const string NoticeOk = "知道了";

    public const string CodeUnknownMessage = "兑换码无效";
    /// <summary>
    /// HostLedger.UseCode returns false both for a used code and for a failed write, so choosing
    /// between this text and the next takes IsCodeUsed as well.
    /// </summary>
    public const string CodeUsedMessage = "兑换码已被使用";
    public const string CodeNotSavedMessage = "兑换记录无法保存，请稍后再试";

    public const string SettingsProblemTitle = "设置文件有误";
    public const string LedgerProblemTitle = "账本文件有误";

    /// <summary>The price line of the payment sheet.</summary>
    public static string Price(int price) => "¥" + price.ToString(CultureInfo.InvariantCulture);

    /// <summary>The seconds left of a video, as the sheet counts them.</summary>
    public static string SecondsLeft(float seconds) =>
        ((int)MathF.Ceiling(Math.Max(0, seconds))).ToString(CultureInfo.InvariantCulture) + " 秒";

    public static string Scene(string scene) => "场景：" + scene;

    /// <summary>
    /// The problem text, for example a path and parser message from HostSettings.Load, is appended
    /// unchanged; All passes an empty one, so its characters are not covered there.
    /// </summary>
    public static string SettingsProblem(string problem) =>
        "设置文件无法使用，本次运行使用默认设置，文件保持原样。\n" + problem;

    /// <summary>
    /// HostLedger returns this only after the fresh file has opened, which makes the last sentence
    /// true; if that second open fails, the player gets LedgerUnavailable instead.
    /// </summary>
    public static string LedgerSetAside(string aside) =>
        "账本文件已损坏，已另存为：\n" + aside + "\n新的账本已经开始。";

    /// <summary>
    /// Covers a failed open, a damaged file that can't be moved aside and a fresh ledger that can't
    /// start; each leaves the connection null until the ledger is opened anew.
    /// </summary>
    public static string LedgerUnavailable(string path) =>
        "账本文件无法打开，本次运行无法支付：\n" + path;

    /// <summary>The fixed texts, for the font check.</summary>
    public static IEnumerable<string> All => new[]
    {
        Simulated, HostName, RewardVideoTitle, RewardVideoPlaying, RewardVideoHint, RewardVideoClose, RewardVideoCloseHint,
        InterstitialTitle, InterstitialVideoTitle, InterstitialBody, AdClose, BannerTitle, NativeTitle,
        PayTitle, PayConfirm, PayCancel, PayFailButton, PayCancelledMessage, PayFailedMessage, PayBusyMessage, PayNoLedgerMessage,
        StoreTitle, StoreBody, StoreBack, ShareTitle, ShareSending, ShareBack, ExitTitle, ExitBody, ExitConfirm, ExitCancel,
        NoticeOk, CodeUnknownMessage, CodeUsedMessage, CodeNotSavedMessage, SettingsProblemTitle, LedgerProblemTitle,
        Price(1234567890), SecondsLeft(9), Scene("x"), SettingsProblem(""), LedgerSetAside(""), LedgerUnavailable(""),
    };
}
