/*
 * Tests DovaroSdkTools, the component that turns the game's requests into named host calls and
 * receives the host's answers as scene messages. Outgoing operations are listed in one table,
 * which feeds both a test per operation and a check that the table and the host contract name the
 * same methods. Other tests cover how the single bridge instance is created or found, and what
 * callers get when the host throws or is absent. Answers are posted with RecordingHost.Answer and
 * take effect on the next frame step, so these tests look before and after stepping.
 */
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Services;
using Concentric.Game.Tests.Data;
using Concentric.Host;

namespace Concentric.Game.Tests.Services;

/// <summary>The host bridge against a recording host: names, argument order, results, answers.</summary>
public class BridgeTests : GameDataTest
{
    /// <summary>
    /// The pay call takes its arguments from this product in the order price, id, name,
    /// description, with null as the fifth. The distinct values make a swap of two texts visible.
    /// </summary>
    private static readonly Product Pack = new()
    {
        productId = "1", productType = "Money", productName = "600金币", productDesc = "获得600金币", price = 6, num = 600,
    };

    // Each bridge operation, the host method it must call, and the arguments in the contract's order.
    private static readonly Dictionary<string, (Action<DovaroSdkTools> Op, string Method, object?[] Args)> Operations = new()
    {
        ["GetChannelName"] = (b => b.GetChannelName(), "getChannelName", []),
        ["ShowState"] = (b => b.ShowState("share"), "showState", ["share"]),
        ["ShowMarket"] = (b => b.ShowMarket(), "showMarket", []),
        ["ShowAdTip"] = (b => b.ShowAdTip(), "showADTip", []),
        ["IncludeAD"] = (b => b.IncludeAD(), "includeAD", []),
        ["GetPayAmount"] = (b => b.GetPayAmount(), "getPayAmount", []),
        ["GetNoAdAmount"] = (b => b.GetNoAdAmount(), "getNoAdAmount", []),
        ["getOrbinSdkVersionName"] = (b => b.getOrbinSdkVersionName(), "getOrbinSdkVersionName", []),
        ["isReadyRewardVideo"] = (b => b.isReadyRewardVideo(), "isReadyRewardVideo", []),
        ["isReadyNative"] = (b => b.isReadyNative(), "isReadyNative", []),
        ["loadRewardVideo"] = (b => b.loadRewardVideo(), "loadRewardVideo", []),
        ["loadNative"] = (b => b.loadNative(), "loadNative", []),
        ["loadInterstitial"] = (b => b.loadInterstitial(), "loadInterstitial", []),
        ["loadInterstitialVideoAd"] = (b => b.loadInterstitialVideoAd(), "loadInterstitialVideoAd", []),
        ["ShowBannerAd bottom"] = (b => b.ShowBannerAd("main", true), "openBannerADBottom", ["main"]),
        ["ShowBannerAd top"] = (b => b.ShowBannerAd("main", false), "openBannerADTop", ["main"]),
        ["HideBannerAd"] = (b => b.HideBannerAd(), "closeBannerAD", []),
        ["LoadAndShowInterstitial"] = (b => b.LoadAndShowInterstitial("noaction"), "loadAndShowInterstitialAD", ["noaction"]),
        ["LoadAndShowInterstitialVideoAd"] = (b => b.LoadAndShowInterstitialVideoAd("end"), "loadAndShowInterstitialVideoAd", ["end"]),
        ["LoadAndShowRewardVideoAD"] = (b => b.LoadAndShowRewardVideoAD("relive"), "loadAndShowRewardVideoAD", ["relive"]),
        ["ShowNativeAd"] = (b => b.ShowNativeAd("shop", 10, 20, 300, 150), "showNativeAd", ["shop", 10, 20, 300, 150]),
        ["HideNativeAd"] = (b => b.HideNativeAd(), "hideNativeAd", []),
        ["BuyProduct"] = (b => b.BuyProduct(Pack), "pay", [6, "1", "600金币", "获得600金币", null]),
        ["reportOrderComplete"] = (b => b.reportOrderComplete("1", true), "reportOrderComplete", ["1", true]),
        ["UseCDKEY"] = (b => b.UseCDKEY("WELCOME"), "useCDKEY", ["WELCOME"]),
        ["CustomEvent"] = (b => b.CustomEvent("AD_Finish_free"), "CustomEvent", ["AD_Finish_free"]),
        ["CustomEventObject"] = (b => b.CustomEventObject("clickPack", "packId,5", "", "", "", "", ""), "CustomEventObject",
            ["clickPack", "packId,5", "", "", "", "", ""]),
        ["RewardBtnShow"] = (b => b.RewardBtnShow("Online"), "RewardBtnShow", ["Online"]),
        ["RewardBtnClick"] = (b => b.RewardBtnClick("Relive"), "RewardBtnClick", ["Relive"]),
        ["ExitSDK"] = (b => b.ExitSDK(), "exit", []),
        ["GotoMarket"] = (b => b.GotoMarket(), "gotoMarket", []),
        ["LeisureGameSubject"] = (b => b.LeisureGameSubject(), "LeisureGameSubject", []),
        ["Share"] = (b => b.Share("来玩同心环"), "share", ["来玩同心环"]),
        ["CopyContent"] = (b => b.CopyContent("123456"), "copyContent", ["123456"]),
        ["skipQQChat"] = (b => b.skipQQChat("123456"), "skipQQChat", ["123456"]),
        ["OpenAPPinMarket"] = (b => b.OpenAPPinMarket("com.concentric"), "OpenAPPinMarket", ["com.concentric"]),
    };

    /// <summary>
    /// Each key becomes its own test case, and only the name is passed, as the delegates stay in
    /// the dictionary. Keys must be unique, which is why the two banner entries carry "bottom" and
    /// "top".
    /// </summary>
    public static TheoryData<string> OperationNames => new(Operations.Keys);

    /// <summary>
    /// A new bridge operation needs a row in the table above to be tested here, with its arguments
    /// written in the order the host expects and not in the order of the bridge's parameters.
    /// </summary>
    [Theory]
    [MemberData(nameof(OperationNames))]
    public void EveryOperation_CallsItsHostMethod_WithTheArgumentsInTheContractsOrder(string operation)
    {
        DataFixture.Boot();
        var (op, method, args) = Operations[operation];
        var host = GameTestScene.Host;
        // Boot has already made host calls, Initialize among them. Without clearing them the
        // single-call check below would fail.
        host.Calls.Clear();
        op(DovaroSdkTools.instance);
        // An operation must make exactly one host call: an added query or a repeated call fails
        // here even if the right method is also called.
        var call = Assert.Single(host.Calls);
        Assert.Equal(method, call.Method);
        Assert.Equal(args, call.Args);
        // Comparing with the table proves only that bridge and table agree. The empty Refused list
        // adds that the call also fits the host's contract.
        Assert.Empty(host.Refused);
    }

    /// <summary>
    /// Initialize is added by hand because the bridge calls it when it is created, not through an
    /// operation. Sorting both sides makes this a comparison in both directions: a contract method
    /// without a row fails, and so does a row whose method the contract lacks.
    /// </summary>
    [Fact]
    public void TheOperationsTable_CoversEveryHostMethodTheGameCalls()
    {
        var called = Operations.Values.Select(o => o.Method).Append("Initialize").ToHashSet();
        Assert.Equal(HostContract.Methods.Select(m => m.Name).Order(), called.Order());
    }

    [Fact]
    public void Queries_ReturnTheHostsResultUnchanged()
    {
        DataFixture.Boot();
        var host = GameTestScene.Host;
        host.Results["getChannelName"] = "oppo";
        // A function as the result lets the answer depend on the argument, so "kefu" and "share"
        // differ and a bridge that ignored the argument would be caught.
        host.Results["showState"] = (Func<object?[], object?>)(a => (string?)a[0] == "kefu");
        host.Results["getPayAmount"] = 12.5f;
        host.Results["getNoAdAmount"] = 68f;
        host.Results["includeAD"] = false;
        host.Results["copyContent"] = false;
        var bridge = DovaroSdkTools.instance;
        Assert.Equal("oppo", bridge.GetChannelName());
        Assert.True(bridge.ShowState("kefu"));
        Assert.False(bridge.ShowState("share"));
        Assert.Equal(12.5f, bridge.GetPayAmount());
        Assert.Equal(68f, bridge.GetNoAdAmount());
        Assert.False(bridge.IncludeAD());
        Assert.False(bridge.CopyContent("x"));
    }

    /// <summary>
    /// The scene is built but no frame has run, so no bridge exists yet, and the first read of
    /// instance creates it. Start-up then asks for it during the next frames and must get the same
    /// object, as a second one would initialize the host again.
    /// </summary>
    [Fact]
    public void TheFirstInstance_MakesOneDovaroSdkUnderMain_AndInitializesTheHostOnce()
    {
        var frames = GameTestScene.NewHost();
        GameBootstrap.Build(frames.Scene);
        Assert.False(DovaroSdkTools.HasInstance);
        var bridge = DovaroSdkTools.instance;
        Assert.Equal("/Main/DovaroSdk", bridge.SceneObject.Path);
        Assert.Same(bridge, DovaroSdkTools.instance);
        frames.Step(3); // start-up asks the bridge again
        Assert.Same(bridge, DovaroSdkTools.instance);
        Assert.Equal(1, GameTestScene.Host.Count("Initialize"));
        Assert.Single(frames.Scene.Find("/Main")!.Children, c => c.Name == DovaroSdkTools.ObjectName);
    }

    /// <summary>
    /// Adding the component to an object already initializes the host, before anyone reads
    /// instance.
    /// </summary>
    [Fact]
    public void ABridgePlacedInTheScene_IsAdopted_KeepsItsName_AndItsCreationInitialized()
    {
        var frames = GameTestScene.NewHost();
        var placed = new SceneObject("SdkFromALayout", null, frames.Scene).AddComponent<DovaroSdkTools>();
        Assert.Equal(1, GameTestScene.Host.Count("Initialize"));
        // The reset makes the class forget its instance while the component stays in the scene.
        // The next read must therefore find the placed one, without renaming it, making another or
        // initializing again.
        DovaroSdkTools.ResetForTests();
        Assert.Same(placed, DovaroSdkTools.instance);
        Assert.Equal("SdkFromALayout", placed.Name);
        Assert.Equal(1, GameTestScene.Host.Count("Initialize"));
    }

    /// <summary>
    /// The host is replaced after boot, so start-up runs normally and only the three calls below
    /// fail.
    /// </summary>
    [Fact]
    public void AHostThatThrows_NeverReachesTheGame_TheCallGivesTheDefault()
    {
        DataFixture.Boot();
        DovaroSdkTools.Host = new ThrowingHost();
        using var log = new LogCapture();
        var bridge = DovaroSdkTools.instance;
        Assert.False(bridge.IncludeAD());
        // The text query gives an empty string here, not the null that is the default of its type,
        // so callers can use the result without a null check.
        Assert.Equal("", bridge.GetChannelName());
        bridge.ExitSDK();
        // One log line for each failed call, including ExitSDK, which returns nothing and would
        // otherwise fail silently.
        Assert.Equal(3, log.Lines.Count(l => l.Message.Contains("host call")));
    }

    /// <summary>
    /// Calls the offline host directly, without the bridge, so the text query gives null here. The
    /// pay call has no result to check: the test passes if it does not throw.
    /// </summary>
    [Fact]
    public void WithNoHostBound_EveryQueryGivesItsDefault()
    {
        var host = new OfflineHost();
        Assert.False(host.Call<bool>("includeAD"));
        Assert.Null(host.Call<string>("getChannelName"));
        host.Call("pay", 6, "1", "n", "d", null);
    }

    // answer, its argument, the log line the purchase service writes for it
    [Theory]
    [InlineData(HostAnswers.OnPurchaseSuccess, "1", "购买成功回调1")]
    [InlineData(HostAnswers.OnPurchaseFailed, "用户取消了支付", "购买失败回调用户取消了支付")]
    [InlineData(HostAnswers.CheckPayCallBack, "2", "CheckPayCallBack 2")]
    [InlineData(HostAnswers.UseRedemptionSuccess, "7", "CDKEY兑换成功7")]
    [InlineData(HostAnswers.UseRedemptionFailed, "兑换码无效", "CDKEY兑换失败:兑换码无效")]
    [InlineData("sensitiveWordsCheckNickNameCallBackSuccess", "名字", "文字判断成功名字")]
    [InlineData("sensitiveWordsCheckNickNameCallBackFailed", "名字", "文字判断失败名字")]
    public void AnAnswer_ReachesItsHandlerOnTheNextFrame_NotWhenItIsSent(string answer, string argument, string logged)
    {
        // The log is captured after boot so that start-up messages cannot match. The line must be
        // absent before the step and present exactly once after it, which rules out both immediate
        // handling and a handler that runs twice.
        var frames = DataFixture.Boot();
        using var log = new LogCapture();
        RecordingHost.Answer(frames.Scene, answer, argument);
        Assert.DoesNotContain(logged, log.Messages);
        frames.Step();
        Assert.Single(log.Messages, m => m == logged);
        Assert.DoesNotContain(log.Messages, m => m.Contains("no receiver"));
    }

    /// <summary>
    /// The first round runs with no listener, where sending the market message must do no harm.
    /// Only then is a listener added, so the single message it hears belongs to the second answer.
    /// </summary>
    [Fact]
    public void GotoMarketCallBack_SendsTheMarketMessage_EvenWithNobodyListening_AndShareCallBackDoesNothing()
    {
        var frames = DataFixture.Boot();
        using var log = new LogCapture();
        RecordingHost.Answer(frames.Scene, HostAnswers.ShareCallBack, "x");
        RecordingHost.Answer(frames.Scene, HostAnswers.GotoMarketCallBack, "ignored");
        frames.Step();
        var heard = DataFixture.Listen(MessageID.UI_MARKCALLBACK);
        RecordingHost.Answer(frames.Scene, HostAnswers.GotoMarketCallBack, "ignored");
        Assert.Empty(heard);
        frames.Step();
        // The inner check wants one message and the outer one wants its content empty: the
        // answer's argument is not passed on.
        Assert.Empty(Assert.Single(heard));
        Assert.DoesNotContain(log.Messages, m => m.Contains("no receiver"));
    }

    /// <summary>
    /// A name with no handler on the bridge shows only as a "no receiver" log line, so a misspelt
    /// handler would otherwise lose answers quietly.
    /// </summary>
    [Fact]
    public void TheBridgesAnswerNames_AreTheHostsAnswerNames()
    {
        var frames = DataFixture.Boot();
        using var log = new LogCapture();
        foreach (var answer in HostAnswers.All) RecordingHost.Answer(frames.Scene, answer);
        frames.Step();
        Assert.DoesNotContain(log.Messages, m => m.Contains("no receiver"));
        // The made-up name proves that the log line is really written for an unknown answer;
        // without it the check above could pass for the wrong reason.
        RecordingHost.Answer(frames.Scene, "NoSuchAnswer");
        frames.Step();
        Assert.Contains(log.Messages, m => m.Contains("NoSuchAnswer") && m.Contains("no receiver"));
    }

    /// <summary>
    /// Both overloads throw, so calls with and without a result take the bridge's error path.
    /// </summary>
    private sealed class ThrowingHost : IHostSdk
    {
        public void Call(string method, params object?[] args) => throw new InvalidOperationException("the phone fell over");
        public T Call<T>(string method, params object?[] args) => throw new InvalidOperationException("the phone fell over");
    }
}
