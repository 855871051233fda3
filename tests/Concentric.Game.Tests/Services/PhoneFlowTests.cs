/*
 * Drives the game and the simulated phone host together, frame by frame, and checks what passes
 * between them: rewarded videos, the exit confirmation, a payment, the banner and the host's own
 * start. Each test boots through GameTestScene.BootWithPhone, which returns the frame driver and
 * hands out the phone, then acts through a game service, a key or a click. Host screens and
 * answers need frames to arrive, so the tests step or run the driver before they look at the
 * host's sheet or the game's callbacks.
 */
using Concentric.Engine.Storage;
using Concentric.Game.Data;
using Concentric.Game.Services;
using Concentric.Game.Tests.Data;
using Concentric.Host;
using Concentric.TestSupport;

namespace Concentric.Game.Tests.Services;

/// <summary>The real game with the simulated phone host above it, headless on the fake clock.</summary>
public class PhoneFlowTests : GameDataTest
{
    /// <summary>
    /// The video lasts 2 seconds, so the escape case, which presses back about half a second in,
    /// ends it early and must raise the failure event instead of the success one.
    /// </summary>
    [Theory]
    [InlineData("watch", "success")]
    [InlineData("escape", "failure")]
    public void ARewardedVideo_PausesTheGameWhileItPlays_ThenItsSceneSucceedsOrFails(string player, string outcome)
    {
        var frames = GameTestScene.BootWithPhone(out var phone, s => { s.VideoSeconds = 2; s.AdLoadSeconds = 1; });
        using var _ = phone;
        var ads = GameADManager.Instance;
        var succeeded = new List<string>();
        var failed = new List<string>();
        ads.eventAwardVideoCallBack += succeeded.Add;
        GameADManager.eventAwardVideoFailed += failed.Add;
        // 1.1 seconds passes the 1 second load time, so a video is ready before it is asked for.
        frames.Run(1.1f);
        Assert.True(ads.HasAwardVideoAD("free"));

        ads.PlayAwardVideo("free");
        frames.Step();
        Assert.IsType<RewardVideoSheet>(phone.Host.Sheet);
        Assert.True(frames.Scene.IsPaused);
        var gameTime = frames.Scene.Clock.Time;
        if (player == "escape")
        {
            frames.Run(0.5f);
            frames.PressBack(); // goes to the host's sheet, not to the menu's back key
        }
        // The limit of 200 frames turns a sheet that never closes into a failed assertion below
        // instead of an endless loop. The clock is compared only while the sheet is still open,
        // because the frame that closes it may let game time move again.
        for (var i = 0; i < 200 && phone.Host.Sheet is not null; i++)
        {
            frames.Step();
            if (phone.Host.Sheet is not null) Assert.Equal(gameTime, frames.Scene.Clock.Time);
        }
        Assert.Null(phone.Host.Sheet);
        // The sheet is gone but the game has not been told yet. The result arrives within the next
        // three frames, so a callback raised together with the closing would fail here.
        Assert.Empty(succeeded);
        Assert.Empty(failed);
        frames.Step(3);

        Assert.False(frames.Scene.IsPaused);
        Assert.Equal(outcome == "success" ? new[] { "free" } : Array.Empty<string>(), succeeded);
        Assert.Equal(outcome == "failure" ? new[] { "free" } : Array.Empty<string>(), failed);
        Assert.Equal(outcome == "success" ? 1 : 0, phone.Host.Analytics.Events.Count(e => e.Args[0] == "AD_Finish_free"));
        Assert.False(frames.QuitWasRequested);
    }

    [Theory]
    [InlineData("Confirm", true)]
    [InlineData("Cancel", false)]
    public void TheBackKeyInTheMenu_OpensTheHostsExitConfirmation(string press, bool quits)
    {
        // Holding the store here lets the test read the saved mode directly; Double is stored as
        // 2.
        var store = new MemoryPreferenceStore();
        var frames = GameTestScene.BootWithPhone(out var phone, store: store);
        using var _ = phone;
        PlayerData.Instance.GameMode = Concentric.Game.Core.GameMode.Double;
        frames.PressBack();
        frames.Step(2);
        Assert.Equal(2, store.GetInt("GameMode"));
        var sheet = Assert.IsType<ExitSheet>(phone.Host.Sheet);
        Assert.True(sheet.Press(press));
        frames.Step();
        Assert.Equal(quits, frames.QuitWasRequested);
        Assert.Equal(quits, frames.Scene.HasQuit);
    }

    [Fact]
    public void APayment_CountsInThePaidTotal_WhenItsSuccessIsHandled()
    {
        var frames = GameTestScene.BootWithPhone(out var phone, s => s.Pay = PayOutcome.Succeed);
        using var _ = phone;
        var totals = new List<float>();
        var noAds = new List<bool>();
        // Both values are sampled inside the event, which proves they are already up to date when
        // listeners run. Reading them after the frames would not show that order.
        PurchaserManager.eventUpdateAllMonetary += () =>
        {
            totals.Add(PurchaserManager.Instance.GetAllMonetary());
            noAds.Add(GameADManager.Instance.NoAds());
        };
        Assert.True(PurchaserManager.Instance.BuyProductID("3", _ => { }));
        frames.Step(3);
        // 30 is the no-ads threshold: the ad service sees it as soon as the paid total is recorded.
        Assert.Equal(new[] { 30f }, totals);
        Assert.Equal(new[] { true }, noAds);
        // The buyer passed above does nothing, yet no order stays pending: returning without an
        // exception is enough for the order to be closed.
        Assert.Empty(phone.Host.Ledger!.Pending());
    }

    [Fact]
    public void TheMenusBottomRow_StandsAboveTheBanner_WhichTakesThePressesOnItsStrip()
    {
        var frames = GameTestScene.BootWithPhone(out var phone);
        using var _ = phone;
        var sign = new RecordingScreen("SignUI");
        Concentric.Game.Core.UI.ScreenRegistry.TestScreens[sign.Name] = () => sign;
        var layouts = Concentric.Game.Core.UI.UIManager.Instance.LayoutSource;
        // The previous source is kept in a local because the new one falls back to it for other
        // paths; reading the property inside the lambda would make it call itself.
        Concentric.Game.Core.UI.UIManager.Instance.LayoutSource = path =>
            path.EndsWith("/SignUI") ? new Concentric.Engine.Scenes.SceneObject("SignUI", null, frames.Scene) : layouts(path);
        // The menu's entry armed the banner; the next request shows it.
        GameADManager.Instance.ShowBannerAd("main", true);
        frames.Step();
        Assert.NotNull(phone.Host.Banner);
        // The sign-in button: 78 left of the centre, from just above the 88-unit strip up (y down here).
        frames.Click(new System.Numerics.Vector2(360 - 78, 1280 - 60));
        Assert.Equal(0, sign.Shows);
        frames.Click(new System.Numerics.Vector2(360 - 78, 1280 - 96));
        Assert.Equal(1, sign.Shows);
    }

    [Fact]
    public void TheHostIsInitializedOnceAtStart_AndLoadsItsOwnAds()
    {
        var frames = GameTestScene.BootWithPhone(out var phone, s => s.AdLoadSeconds = 1);
        using var _ = phone;
        Assert.Equal(1, phone.Host.Calls.Count(c => c.Method == "Initialize"));
        // The desktop is no phone: the ad service sends no loads; the host loads by itself.
        Assert.DoesNotContain(phone.Host.Calls, c => c.Method.StartsWith("load", StringComparison.Ordinal) && !c.Method.StartsWith("loadAndShow", StringComparison.Ordinal));
        // The 1 second load has not passed yet. After 1.1 seconds the video is there, although the
        // game sent no plain load call.
        Assert.False(GameADManager.Instance.HasAwardVideoAD("free"));
        frames.Run(1.1f);
        Assert.True(GameADManager.Instance.HasAwardVideoAD("free"));
    }
}
