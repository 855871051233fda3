using Concentric.Game.Services;

namespace Concentric.Game.Core;

public static partial class CommonFunction
{
    /// <summary>
    /// Opens the store page of an application. On a phone that is the store app's page, or the web
    /// store's when the app cannot open; here the host shows its store page, and nothing waits for an answer.
    /// </summary>
    public static void OpenAPPinMarket(string appid) => DovaroSdkTools.instance?.OpenAPPinMarket(appid);
}
