/*
 * Checks the settings screen by clicking its rows and switches in a headless game, then reading
 * which objects are active, what the sound and player data singletons hold, what reached the
 * preference store and which calls the host recorded. Stored preferences and host answers are
 * prepared before boot, because the game may read them while starting. The singletons are shared
 * by the whole process, so a test that needs a second start disposes the first game before booting
 * again and carries over only the store.
 */
using Concentric.Engine.Rendering;
using Concentric.Engine.Storage;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Play;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Frontend;

/// <summary>The settings screen through the pointer: its rows, its two switches and the screens it opens.</summary>
public class SettingsScreenTests : GameDataTest
{
    /// <summary>
    /// Both switch paths end at the object that is clicked, which is also the parent of the obj_on
    /// and obj_off images that show its state.
    /// </summary>
    private const string Sound = "items/SettingItem_sound/btn_click_sound/bg";
    private const string Eye = "items/SettingItem_eye/btn_click_eye/bg";

    /// <summary>
    /// An object under a hidden parent counts as not shown. A wrong path throws instead of giving
    /// false, so a passing negative check means the object exists and is hidden.
    /// </summary>
    private static bool Shows(string path) => SettingsFixture.Find(SettingUI.NAME, path).ActiveInHierarchy;

    [Fact]
    public void TheMenusButton_ReplacesTheMenuWithTheSettings_AndTheCloseButtonBringsItBack()
    {
        using var game = SettingsFixture.Recording();
        game.OpenSettings();
        Assert.True(SettingsFixture.Showing(SettingUI.NAME));
        Assert.False(SettingsFixture.Showing(MenuUINewUI.NAME));
        // Full alpha shows that the opening fade has run out, not just that the screen is
        // registered as open.
        Assert.Equal(1f, SettingsFixture.Screen(SettingUI.NAME).GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(CommonFunction.GetConstString(40),
            SettingsFixture.Find(SettingUI.NAME, "items/SettingItem_rules/btn_click_rules/Text_rules").GetComponent<Text>()!.Content);

        game.ClickAndSettle(SettingUI.NAME, "btn_close");
        Assert.False(SettingsFixture.Showing(SettingUI.NAME));
        Assert.True(SettingsFixture.Showing(MenuUINewUI.NAME));
        // Coming back must leave the game in its menu state, not merely put the menu's screen back
        // on view.
        Assert.True(Main.Instance.StateMachine.CurrentState() is MenuState);
    }

    /// <summary>
    /// The about row follows kefu alone. The rate row needs the store page on offer and not yet
    /// visited: in the last case it is offered but visited, so the row is hidden.
    /// </summary>
    [Theory]
    // kefu, store page offered, store page visited: the about and rate rows.
    [InlineData(true, true, false, true, true)]
    [InlineData(false, true, false, false, true)]
    [InlineData(true, false, false, true, false)]
    [InlineData(true, true, true, true, false)]
    public void TheRowsShown_FollowTheHostsSwitchesAndTheRateVisit_AndNeverTheRestoreOrNoAdsRow(
        bool kefu, bool market, bool visited, bool about, bool rate)
    {
        var store = new MemoryPreferenceStore();
        // Written before boot, so the game starts as it would for a player who had visited the
        // store page earlier.
        if (visited) store.SetInt(PlayerData.GotoMarketKey, 1);
        using var game = SettingsFixture.Recording(store, host =>
        {
            // Only the kefu question gets the case's value; other names are answered true, so they
            // cannot be what hides a row.
            host.Results["showState"] = (Func<object?[], object?>)(a => (string)a[0]! != "kefu" || kefu);
            host.Results["showMarket"] = market;
        });
        game.OpenSettings();
        Assert.Equal(about, Shows("items/SettingItem_aboutus"));
        Assert.Equal(rate, Shows("items/SettingItem_evaluation"));
        Assert.False(Shows("items/SettingItem_recover"));
        Assert.False(Shows("items/SettingItem_noad"));
        Assert.True(Shows("items/SettingItem_rules") && Shows("items/SettingItem_sound") && Shows("items/SettingItem_eye")
                    && Shows("items/SettingItem_cdkey"));
    }

    [Fact]
    public void TheSoundSwitch_MutesAndStoresAtOnce_TheNextStartKeepsItOff_AndASecondPressBringsItBack()
    {
        // Lives outside both using blocks, so it is the one thing the second game inherits from
        // the first.
        var store = new MemoryPreferenceStore();
        using (var game = SettingsFixture.Recording(store))
        {
            game.OpenSettings();
            Assert.True(Shows(Sound + "/obj_on"));
            game.Click(SettingUI.NAME, Sound);
            Assert.True(SoundManager.Instance.IsMute());
            // The fallback of 1 is the opposite of the expected 0, so a value that was never
            // written would fail. The check for sound on uses a fallback of 0 for the same reason.
            Assert.Equal(0f, store.GetFloat(SoundManager.LOCAL_KEY_MUSIC, 1));
            Assert.True(Shows(Sound + "/obj_off"));
            Assert.False(Shows(Sound + "/obj_on"));
        }

        // The next start on the same store.
        using (var game = SettingsFixture.Recording(store))
        {
            // Checked before the settings are opened, so the mute must come from start-up and not
            // from the screen refreshing its switch.
            Assert.True(SoundManager.Instance.IsMute());
            game.OpenSettings();
            Assert.True(Shows(Sound + "/obj_off"));
            game.Click(SettingUI.NAME, Sound);
            Assert.False(SoundManager.Instance.IsMute());
            Assert.Equal(1f, store.GetFloat(SoundManager.LOCAL_KEY_MUSIC, 0));
            Assert.True(Shows(Sound + "/obj_on"));
        }
    }

    /// <summary>Alpha of the halo images of every cell holding a ring, on the play screen of a mode.</summary>
    private static float[] HaloAlphas(GamePlayScreen screen) => screen.Maps.Values
        .Where(c => c.CurrentData.Data.Any(v => v != 0))
        .SelectMany(c => c.SceneObject.GetComponentsInChildren<Image>(includeInactive: true)
            .Where(i => i.SceneObject.Name.StartsWith("Halo", StringComparison.Ordinal) && i.Sprite is not null)
            .Select(i => i.Color.A))
        .ToArray();

    [Fact]
    public void TheEyeSwitch_TurnsProtectionOn_AndTheBoardShownAfterItIsDrawnWithoutHalos()
    {
        // The real play screens are needed here, since the halos are read from a board; by default
        // the fixture stubs them.
        using var game = SettingsFixture.Recording(playScreens: true);
        GameTestScene.SkipTutorials();
        PlayerData.Instance.GameMode = GameMode.Classic;
        Main.Instance.ChangeState(GameState.StateName);
        game.Host.Run(0.5f);
        var play = SettingsFixture.Ui<GamePlayScreen>(GameState.PlayScreenName(GameMode.Classic));
        // One move puts a ring on the board. HaloAlphas skips cells whose data is all zero, so an
        // empty board would give it nothing to measure.
        var (piece, cell) = Play.PlayFixture.Moves(play).First();
        Play.PlayFixture.Drag(game.Host, piece, cell);
        // The baseline: with protection off at least one halo is nearly opaque, so the zeros found
        // at the end are the switch's doing.
        Assert.Contains(HaloAlphas(play), a => a > 0.9f);
        game.ClickAndSettle(GameState.PlayScreenName(GameMode.Classic), "TopObj/BackBtn");
        Assert.False(SettingsFixture.Showing(GameState.PlayScreenName(GameMode.Classic)));

        game.OpenSettings();
        Assert.True(Shows(Eye + "/obj_off"));
        game.Click(SettingUI.NAME, Eye);
        Assert.Equal(1, PlayerData.Instance.ProtectionEye);
        Assert.True(Shows(Eye + "/obj_on"));
        Assert.False(Shows(Eye + "/obj_off"));
        game.ClickAndSettle(SettingUI.NAME, "btn_close");

        game.ClickAndSettle(MenuUINewUI.NAME, MenuFixture.Pages + "/Classic");
        Assert.True(SettingsFixture.Showing(GameState.PlayScreenName(GameMode.Classic)));
        // Reads the same screen object as before the switch, now shown again, so halos drawn
        // earlier must have been updated as well.
        var halos = HaloAlphas(play);
        // Needed because the check of all alphas would pass on an empty array, for instance if the
        // board had come back without its rings.
        Assert.NotEmpty(halos);
        Assert.All(halos, a => Assert.Equal(0f, a));
    }

    [Theory]
    [InlineData("items/SettingItem_rules/btn_click_rules", "GameRuleUI")]
    [InlineData("items/SettingItem_aboutus/btn_click_aboutus", "AboutUsUI")]
    [InlineData("items/SettingItem_cdkey/btn_click_cdkey", "CDKeyUI")]
    [InlineData("items/SettingItem_evaluation/btn_click", "EvaluationUI")]
    public void EachLinkRow_OpensItsScreenAboveTheSettings(string row, string screen)
    {
        using var game = SettingsFixture.Recording();
        game.OpenSettings();
        game.ClickAndSettle(SettingUI.NAME, row);
        Assert.True(SettingsFixture.Showing(screen));
        // Unlike the menu, which the settings replace, the settings stay showing beneath the
        // screen a row opens.
        Assert.True(SettingsFixture.Showing(SettingUI.NAME));
        Assert.Equal(EUICanvas.Top, UIManager.Instance.GetOpenedUI(screen)!.GetUICanvas());
        // The rate screen has to know it was opened from the settings, both in its own fields and
        // in the clickPack event sent to the host. The payload is matched in part, so other fields
        // in it do not matter.
        if (screen == EvaluationUI.NAME)
        {
            var rate = SettingsFixture.Ui<EvaluationUI>(screen);
            Assert.Equal((false, OpenPackageUIEnum.Setting), (rate.isself, rate.openUI));
            Assert.Contains(game.PackEvents(), e => e.Event == "clickPack" && e.Payload.Contains("packId,3;uiSort,4;"));
        }
    }

    [Fact]
    public void TheAd_ShowsAmongTheRows_HidesWhileTheRulesCoverIt_AndComesBackWithoutTheHalfSecondWait()
    {
        using var game = SettingsFixture.Recording();
        var calls = GameTestScene.Host.Calls;
        game.OpenSettings();
        var settings = SettingsFixture.Ui<SettingUI>(SettingUI.NAME);
        // Single also proves that opening the settings asked for the ad just once.
        var show = Assert.Single(calls, c => c.Method == "showNativeAd");
        Assert.Equal("setting", show.Args[0]);
        Assert.True(settings.nativeState);
        var row = SettingsFixture.Find(SettingUI.NAME, "items/adsize");
        Assert.True(row.ActiveInHierarchy);
        Assert.InRange(row.SiblingIndex, 0, 7);
        // The rectangle handed over is the ad row's, wholly inside the light panel of the rows.
        var (x, y, w, h) = settings.GetRectSize();
        // The host receives the placement name followed by the very numbers GetRectSize returns,
        // in the order x, y, width, height.
        Assert.Equal(new object?[] { "setting", x, y, w, h }, show.Args);
        var panel = SettingsFixture.Find(SettingUI.NAME, "items").Placement;
        var bottomRight = settings.NativeAd!.Gobj_bottomright!.Placement.Position;
        // Y grows upwards and the panel hangs down from its position, so its span runs from
        // Position.Y minus its height up to Position.Y. The ad's lowest corner has to fall within
        // it.
        Assert.InRange(bottomRight.Y, panel.Position.Y - panel.SizeDelta.Y, panel.Position.Y);
        Assert.True(h > 0 && w > 0);

        game.Click(SettingUI.NAME, "items/SettingItem_rules/btn_click_rules");
        Assert.Equal(1, GameTestScene.Host.Count("hideNativeAd"));
        Assert.False(settings.nativeState);
        // Longer than the half-second wait, so a show that was still pending or restarted under
        // the rules would raise the count to 2.
        game.Host.Run(1f);
        Assert.Equal(1, GameTestScene.Host.Count("showNativeAd"));

        game.Click(GameRuleUI.NAME, "Close");
        // With the click's own frame this makes four frames, too few for the usual wait to pass,
        // so the second show must have come directly from the close.
        game.Host.Step(3);
        Assert.Equal(2, GameTestScene.Host.Count("showNativeAd"));
        Assert.True(settings.nativeState);

        game.ClickAndSettle(SettingUI.NAME, "btn_close");
        // The first hide came from the rules covering the ad, the second from closing the settings
        // themselves.
        Assert.Equal(2, GameTestScene.Host.Count("hideNativeAd"));
    }
}
