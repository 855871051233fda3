using System.Globalization;
using System.Text;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Core;

// The host utilities: the payment switch, the host's version, the store page, and the pack events
// that every reward pop-up sends (one writer, so the payloads keep one shape on every screen).
public static partial class CommonFunction
{
    private static DovaroSdkTools Bridge => DovaroSdkTools.instance;

    /// <summary>The host's switch "pay_estimate": paid coin packs are offered and can be bought.</summary>
    public static bool PayState() => Bridge.ShowState("pay_estimate");

    /// <summary>The host SDK's version, asked anew every time; empty when it has none.</summary>
    public static string sdk_versions => Bridge.getOrbinSdkVersionName() ?? "";

    /// <summary>
    /// Opens the store page of an application. On a phone that is the store app's page, or the web
    /// store's when the app cannot open; here the host shows its store page, and nothing waits for an answer.
    /// </summary>
    public static void OpenAPPinMarket(string appid) => DovaroSdkTools.instance?.OpenAPPinMarket(appid);

    /// <summary>Quits the application (nothing calls it).</summary>
    public static void ExitGame() => Application.Quit();

    /// <summary>
    /// Runs an action on the platform's UI thread. On the desktop that is the game's own thread, so
    /// it runs at once (nothing calls it).
    /// </summary>
    public static void ExecutionOnUIThread(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, "UI-thread action"); }
    }

    // ---- pack events of the reward pop-ups ----

    /// <summary>A reward pop-up was shown (not opened by itself): its opening counter goes up by one, then "clickPack".</summary>
    public static void SendClickPack(PackageTypeEnum packID, OpenPackageUIEnum uiID, bool canGet)
    {
        PlayerData.Instance.SetClickPackTime(packID.ToString());
        SendPack("clickPack", closeLastPair: false,
            ("orbinVersion", sdk_versions), ("packId", Number(packID)), ("uiSort", Number(uiID)),
            ("hasPaid", HasPaid()), ("reachRequire", Flag(canGet)));
    }

    /// <summary>A claim button of a reward pop-up was pressed (before anything is checked): "receivePack".</summary>
    public static void SendReceivePack(PackageTypeEnum packID, OpenPackageUIEnum uiID, bool isSelf, bool canGet, bool isdouble) =>
        SendPack("receivePack", closeLastPair: true, ReceivePairs(packID, uiID, isSelf, canGet, isdouble));

    /// <summary>A reward pop-up's reward was paid: "receiveSuccess", with the whole days since the first start.</summary>
    public static void SendReceiveSuccess(PackageTypeEnum packID, OpenPackageUIEnum uiID, bool isSelf, bool canGet, bool isdouble) =>
        SendPack("receiveSuccess", closeLastPair: true,
            ReceivePairs(packID, uiID, isSelf, canGet, isdouble).Append(("additionalTime", DaysSinceFirstStart())).ToArray());

    /// <summary>A reward pop-up was closed by the player: "closePack".</summary>
    public static void SendClosePack(PackageTypeEnum packID, OpenPackageUIEnum uiID, bool isSelf, bool canGet) =>
        SendPack("closePack", closeLastPair: true,
            ("orbinVersion", sdk_versions), ("packId", Number(packID)), ("uiSort", Number(uiID)),
            ("productSort", Flag(isSelf)), ("hasPaid", HasPaid()), ("reachRequire", Flag(canGet)));

    /// <summary>One pair of a pack payload: the key, a comma and the value.</summary>
    public static string SendeObjectContent(string key, object val) =>
        key + "," + Convert.ToString(val, CultureInfo.InvariantCulture);

    private static (string, string)[] ReceivePairs(PackageTypeEnum packID, OpenPackageUIEnum uiID, bool isSelf, bool canGet, bool isdouble) =>
        new[]
        {
            ("orbinVersion", sdk_versions), ("packId", Number(packID)), ("productSort", Flag(isSelf)), ("uiSort", Number(uiID)),
            ("hasPaid", HasPaid()), ("reachRequire", Flag(canGet)), ("hasDouble", Flag(isdouble)),
        };

    /// <summary>Pairs joined by ";", each pair closed by one except the last when <paramref name="closeLastPair"/> is false; then the host's object event.</summary>
    private static void SendPack(string eventName, bool closeLastPair, params (string Key, string Value)[] pairs)
    {
        var payload = new StringBuilder();
        for (var i = 0; i < pairs.Length; i++)
        {
            payload.Append(SendeObjectContent(pairs[i].Key, pairs[i].Value));
            if (closeLastPair || i < pairs.Length - 1) payload.Append(';');
        }
        Bridge.CustomEventObject(eventName, payload.ToString(), "", "", "", "", "");
    }

    private static string Number<T>(T value) where T : Enum => Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);

    private static string Flag(bool value) => value ? "1" : "0";

    private static string HasPaid() => Flag(PurchaserManager.Instance.GetAllMonetary() > 0);

    /// <summary>Whole days from the first start to now, truncated toward zero; 0 when the first start is unknown.</summary>
    private static string DaysSinceFirstStart()
    {
        var data = PlayerData.Instance;
        var days = (int)(data.Clock.Now() - data.GetNextDayGiftTime()).TotalDays;
        return days.ToString(CultureInfo.InvariantCulture);
    }
}
