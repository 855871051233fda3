using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Services;
using Concentric.Host;
using Microsoft.Data.Sqlite;

namespace Concentric.Desktop.Tests;

/// <summary>The simulated phone host in the real window: its sheets drawn over the game, pausing it.</summary>
[Collection(WindowFixture.Collection)]
public sealed class HostWindowTests : WindowTest
{
    private readonly HostSettings _saved;

    public HostWindowTests(WindowFixture window) : base(window)
    {
        _saved = HostSettings.Parse(Host.Settings.ToJson(), out _);
        Host.Settings.IncludeAD = true;
    }

    private SimulatedHost Host => Window.Phone.Host;

    public override void Dispose()
    {
        // Whatever a test left open goes, and the other window tests see no ads again.
        Host.Settings.InterstitialVideoSeconds = 0;
        for (var i = 0; i < 10 && Host.Sheet is not null; i++)
        {
            Host.Sheet.Back();
            RunRealFor(0.05f);
        }
        Host.Call("closeBannerAD");
        Host.Call("hideNativeAd");
        Host.Settings.IncludeAD = _saved.IncludeAD;
        Host.Settings.Video = _saved.Video;
        Host.Settings.Pay = _saved.Pay;
        Host.Settings.VideoSeconds = _saved.VideoSeconds;
        Host.Settings.InterstitialVideoSeconds = _saved.InterstitialVideoSeconds;
        RunRealFor(0.1f);
        base.Dispose();
    }

    /// <summary>
    /// Frames that make that much of the host's time (the game's clock may stand still meanwhile):
    /// the host's clock runs on the window's frames, one fixed step each.
    /// </summary>
    private void RunRealFor(float seconds) => Window.RunFor(seconds);

    /// <summary>Frames until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/> of the host's time.</summary>
    private void RunUntil(Func<bool> condition, float maxSeconds = 20) =>
        Window.RunUntil(condition, "the host's condition", (int)MathF.Ceiling(maxSeconds / WindowFixture.FrameSeconds));

    /// <summary>The pixel at a design point (x from the left, y from the top).</summary>
    private (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var (w, _, rgba) = Window.Host.Capture();
        var i = (y * w + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    // The window losing and regaining its focus, through MonoGame's own path (the platform calls these).
    private void Focus(bool gained)
    {
        var method = typeof(Microsoft.Xna.Framework.Game).GetMethod(gained ? "OnActivated" : "OnDeactivated",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        method.Invoke(Window.Host, new object[] { Window.Host, EventArgs.Empty });
    }

    // A released Escape key as MonoGame's window hands it on from SDL (the test window is never
    // mapped on the X server, so it cannot take real key presses).
    private void Escape()
    {
        var onKeyUp = typeof(Microsoft.Xna.Framework.GameWindow).GetMethod("OnKeyUp",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        onKeyUp.Invoke(Window.Host.Window, new object[] { new Microsoft.Xna.Framework.InputKeyEventArgs(Microsoft.Xna.Framework.Input.Keys.Escape) });
    }

    [Fact]
    public void ARewardedVideo_CoversTheGame_StopsItsScaledClock_AlsoAcrossAFocusLoss_AndEscapeClosesItEarly()
    {
        Host.Settings.VideoSeconds = 30;
        var ads = GameADManager.Instance;
        var succeeded = new List<string>();
        var failed = new List<string>();
        ads.eventAwardVideoCallBack += succeeded.Add;
        GameADManager.eventAwardVideoFailed += failed.Add;
        try
        {
            RunUntil(() => ads.HasAwardVideoAD("free"));
            ads.PlayAwardVideo("free");
            RunUntil(() => Host.Sheet is RewardVideoSheet);
            RunRealFor(0.6f);
            Save("Host-RewardVideo");
            // The sheet is drawn over the game: its dark backdrop where the menu is light and blue.
            var (r, g, b) = Pixel(60, 1000);
            Assert.True(r < 40 && g < 40 && b < 60, $"backdrop colour {(r, g, b)}");

            Assert.True(Window.Scene.IsPaused);
            var gameTime = Window.Scene.Clock.Time;
            RunRealFor(0.5f);
            Focus(gained: false);
            RunRealFor(0.3f);
            Focus(gained: true);
            RunRealFor(0.5f);
            Assert.Equal(gameTime, Window.Scene.Clock.Time);
            Assert.True(Window.Scene.IsPaused);
            Assert.IsType<RewardVideoSheet>(Host.Sheet);

            Escape();
            for (var i = 0; i < 600 && Host.Sheet is not null; i++) Window.Host.RunOneFrame();
            Assert.Null(Host.Sheet);
            Assert.Empty(failed); // the answer comes on a later frame
            RunUntil(() => failed.Count > 0, 5);
            Assert.Equal(new[] { "free" }, failed);
            Assert.Empty(succeeded);
            Assert.False(Window.Scene.IsPaused);
            Assert.IsType<MenuState>(Main.Instance.StateMachine.CurrentState()); // Escape did not reach the menu
            RunRealFor(0.2f);
            Assert.True(Window.Scene.Clock.Time > gameTime);
        }
        finally
        {
            ads.eventAwardVideoCallBack -= succeeded.Add;
            GameADManager.eventAwardVideoFailed -= failed.Add;
        }
    }

    [Fact]
    public void APayment_IsInTheLedgerBeforeItsAnswer_WhichThenReachesTheGame()
    {
        Host.Settings.Pay = PayOutcome.Ask;
        var before = Host.Call<float>("getPayAmount");
        var gold = PlayerData.Instance.GoldNum;
        var coins = PlayerData.Instance.BuyDoubleState("2") ? 2600 : 1300;
        using var log = new LogLines();
        // A buyer as the store's coin-pack row is: it grants the pack and flies it to the coin bar.
        Assert.True(PurchaserManager.Instance.BuyProductID("2", product =>
        {
            var granted = PurchaserManager.GrantPaidPack(Game.Core.Config.ConfigManager.Instance.StoreGoldData!.GetDataByProductId(product.productId)!);
            CommonFunction.AccessStoreItemFlyAnim(granted, ResBarUI.CenterTrans!, ResBarUI.BagIconTrans!, ResBarUI.GoldIconTrans!,
                ResBarUI.GoldBarTrans, ResBarUI.GoldText);
        }));
        RunUntil(() => Host.Sheet is PaymentSheet);
        RunRealFor(0.3f);
        Save("Host-Payment");
        Assert.True(Window.Scene.IsPaused);

        Assert.True(Host.Sheet!.Press("Pay"));
        Assert.Contains(("2", 12L), PendingOrders());
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("购买成功回调", StringComparison.Ordinal));
        RunUntil(() => log.Messages.Contains("购买成功回调2"), 5);
        Assert.Equal(before + 12, Host.Call<float>("getPayAmount"));
        // The game granted the pack and then reported the order complete.
        Assert.Equal(gold + coins, PlayerData.Instance.GoldNum);
        Assert.DoesNotContain(("2", 12L), PendingOrders());
        Assert.False(PurchaserManager.Instance.IsPurchasePending);
        // The coins land and the bar counts up to the new balance.
        RunUntil(() => ResBarUI.GoldText!.Content == PlayerData.Instance.GoldNum.ToString(System.Globalization.CultureInfo.InvariantCulture), 10);
    }

    /// <summary>
    /// The banner is a view of the phone's own above the game: a press on its strip goes to it and
    /// opens nothing; a widget that reaches above the strip still takes presses there.
    /// </summary>
    [Fact]
    public void TheBanner_TakesThePressesOnItsStrip_AndTheGameKeepsThoseAboveIt()
    {
        const float scale = 0.625f; // the 450×800 window shows the 720×1280 design area
        var ads = GameADManager.Instance;
        ads.HideBannerAd();
        ads.ShowBannerAd("main", true);
        ads.ShowBannerAd("main", true);
        // Like the menu's bottom row: a button from 41 to 151 units above the bottom edge, the banner 88 high.
        var clicks = 0;
        var probe = new SceneObject("BannerProbe", Window.Scene.Find("/UIRoot/TopCanvas"));
        probe.Placement.AnchorMin = probe.Placement.AnchorMax = new System.Numerics.Vector2(0.5f, 0);
        probe.Placement.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        probe.Placement.AnchoredPosition = new System.Numerics.Vector2(0, 96);
        probe.Placement.SizeDelta = new System.Numerics.Vector2(240, 110);
        probe.AddComponent<Engine.Ui.Image>().Color = new Engine.Rendering.Color(0.2f, 0.6f, 1f);
        probe.AddComponent<Engine.Ui.Button>().OnClick.AddListener(() => clicks++);
        try
        {
            RunRealFor(0.1f);
            Assert.NotNull(Host.Banner);
            void Tap(float above)
            {
                var (x, y) = ((int)MathF.Round(360 * scale), (int)MathF.Round((1280 - above) * scale));
                Window.Host.OnMouseButton(true, x, y);
                Window.Host.OnMouseButton(false, x, y);
                RunRealFor(0.05f);
            }
            Tap(above: 60);
            Assert.Equal(0, clicks);
            Tap(above: 120);
            Assert.Equal(1, clicks);
            // A touch begun on the banner stays the banner's, wherever it is let go.
            Window.Host.OnMouseButton(true, (int)(360 * scale), (int)((1280 - 40) * scale));
            RunRealFor(0.05f);
            Window.Host.OnMouseButton(false, (int)(360 * scale), (int)((1280 - 120) * scale));
            RunRealFor(0.05f);
            Assert.Equal(1, clicks);
            // Without the banner the whole button takes presses again.
            ads.HideBannerAd();
            RunRealFor(0.05f);
            Tap(above: 60);
            Assert.Equal(2, clicks);
        }
        finally
        {
            probe.Destroy();
        }
    }

    [Fact]
    public void Interstitial_Banner_AndNativeAd_AreDrawnAboveTheGame()
    {
        Host.Settings.InterstitialVideoSeconds = 0;
        RunRealFor(1.2f); // loaded
        GameADManager.Instance.ShowInterstitial("noaction");
        RunUntil(() => Host.Sheet is InterstitialSheet);
        RunRealFor(0.3f);
        Save("Host-Interstitial");
        Assert.True(Window.Scene.IsPaused);
        Host.Sheet!.Back();
        RunRealFor(0.1f);
        Assert.False(Window.Scene.IsPaused);

        var ads = GameADManager.Instance;
        ads.HideBannerAd();
        ads.ShowBannerAd("main", true);
        ads.ShowBannerAd("main", true);
        var (w, h) = (Window.Host.Window.ClientBounds.Width, Window.Host.Window.ClientBounds.Height);
        // The native slot asks in window pixels from the top-left: a box in the upper half.
        DovaroSdkTools.instance.ShowNativeAd("shop", w / 8, h / 4, w * 3 / 4, h / 6);
        RunRealFor(0.3f);
        Save("Host-Banner-Native");
        Assert.NotNull(Host.Banner);
        Assert.False(Window.Scene.IsPaused);
        var strip = Pixel(40, 1280 - 40);
        Assert.True(strip.R < 60 && strip.G < 60, $"banner colour {strip}");
        var native = Pixel(150, 340);
        Assert.True(native.B > 200 && native.R > 100, $"native placeholder colour {native}");
        ads.HideBannerAd();
        DovaroSdkTools.instance.HideNativeAd();
        RunRealFor(0.1f);
        Assert.Null(Host.Banner);
        Assert.Null(Host.NativeAd);
    }

    [Fact]
    public void StorePage_Share_AndExit_SheetsLookFinished()
    {
        foreach (var (name, open) in new (string, Action)[]
                 {
                     ("StorePage", () => DovaroSdkTools.instance.GotoMarket()),
                     ("Share", () => DovaroSdkTools.instance.Share("我在同心环拿到了 1200 分，快来挑战我！")),
                     ("Exit", () => DovaroSdkTools.instance.ExitSDK()),
                 })
        {
            open();
            RunUntil(() => Host.Sheet is not null);
            RunRealFor(0.3f);
            Save("Host-" + name);
            Assert.Equal(name, Host.Sheet!.Kind);
            Assert.True(Window.Scene.IsPaused);
            Host.Sheet.Back();
            RunRealFor(0.1f);
            Assert.False(Window.Scene.IsPaused);
        }
        Assert.Equal(0, Window.QuitRan);
    }

    private List<(string, long)> PendingOrders()
    {
        var rows = new List<(string, long)>();
        var file = Path.Combine(Window.Phone.DataFolder, HostLedger.FileName);
        using var connection = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT product_id, price FROM orders WHERE reported = 0";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1)));
        return rows;
    }

    private sealed class LogLines : IDisposable
    {
        private readonly LogListener _listener;
        private readonly List<string> _messages = new();

        public LogLines()
        {
            _listener = (_, _, message) => { lock (_messages) _messages.Add(message); };
            Log.Filter = LogLevel.Log;
            Log.AddListener(_listener);
        }

        public List<string> Messages
        {
            get { lock (_messages) return _messages.ToList(); }
        }

        public void Dispose()
        {
            Log.RemoveListener(_listener);
            Log.Filter = LogLevel.Assert;
        }
    }
}
