/*
 * Walks through the menu's settings screens in the real window and checks chosen pixels of each
 * screenshot, and in places the scene state behind them. The constructor makes sure the menu is
 * showing, since each walk begins with a button on it. Screens are reached by UI name and child
 * path: Press works a button, At gives an object's canvas position and Pixel reads the shot at
 * such a position. RunFor follows the presses so that a transition has played before the next shot
 * or press. The window and its host are shared with other tests, so settings changed here are put
 * back.
 */
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Frontend;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The settings screen, the rules, about and code screens and the share and rate-us dialogs in the
/// real window, at two sizes. Set CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowFixture.Collection)]
public class SettingsWindowTests : WindowTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one of them, on the
    /// same shared window.
    /// </summary>
    public SettingsWindowTests(WindowFixture window) : base(window)
    {
        // The menu state is entered only when its UI is not up yet; a case that follows another
        // finds it already showing and keeps it.
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME)) Main.Instance.ChangeState(MenuState.StateName);
        RunFor(0.5f);
    }

    /// <summary>
    /// Each pair is one run of the theory, in window pixels: 450x800 has the 720x1280 canvas's
    /// proportions (a scale of 0.625), while 720x1000 is wider for its height.
    /// </summary>
    public static TheoryData<int, int> Sizes() => new() { { 450, 800 }, { 720, 1000 } };

    /// <summary>
    /// The canvases are searched from top to bottom and the first match wins. A screen that is in
    /// none of them gives null despite the return type, and the caller then fails on its first use.
    /// </summary>
    private static SceneObject Screen(string name) =>
        (UIManager.Instance.TopCanvas!.Find(name) ?? UIManager.Instance.MiddleCanvas!.Find(name) ?? UIManager.Instance.BottomCanvas!.Find(name))!;

    private static Vector2 At(string screen, string path) => Screen(screen).Find(path)!.Placement.Position;

    /// <summary>
    /// Uses the button component without a pointer, so the path must end at the very object that
    /// carries the UIButton.
    /// </summary>
    private static void Press(string screen, string path) => Screen(screen).Find(path)!.GetComponent<UIButton>()!.Press();

    private static (int R, int G, int B) Pixel((int W, int H, byte[] Rgba) shot, Vector2 canvas) => Captures.Pixel(shot, canvas);

    private static int Brightness((int R, int G, int B) p) => Captures.Brightness(p);

    /// <summary>
    /// Green must lead red by more than 60 and blue by more than 30: (80, 200, 150) passes, a
    /// neutral (200, 200, 200) does not.
    /// </summary>
    private static bool Mint((int R, int G, int B) p) => p.G > p.R + 60 && p.G > p.B + 30;

    /// <summary>
    /// The channels need only be near each other, with more room between green and blue for a
    /// bluish grey: (190, 200, 215) passes. Blue above 120 rules out dark greys.
    /// </summary>
    private static bool Grey((int R, int G, int B) p) => Math.Abs(p.R - p.G) < 30 && Math.Abs(p.G - p.B) < 45 && p.B > 120;

    /// <summary>
    /// Settings stays open while the rules, about, code and rate-us screens are opened from its
    /// rows and closed again one by one; it is closed before sharing, whose button is on the menu.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryScreenOfTheSettings_IsDrawnAsDesigned(int width, int height)
    {
        AtSize(width, height, () =>
        {
            Press(MenuUINewUI.NAME, "FadeObj/ControlObj/Settings");
            RunFor(0.8f);
            // The width is part of each picture's name, so the two sizes do not overwrite each
            // other's files.
            var shot = Window.Shot($"settings-{width}");
            const string sound = "items/SettingItem_sound/btn_click_sound/bg";
            const string eye = "items/SettingItem_eye/btn_click_eye/bg";
            // The rows on their light panel; sound on (a mint track), eye protection off (a grey one).
            Assert.True(Brightness(Pixel(shot, At(SettingUI.NAME, "items/SettingItem_rules") + new Vector2(60, 30))) > 200);
            var soundOn = Pixel(shot, At(SettingUI.NAME, sound) + new Vector2(-50, 0));
            Assert.True(Mint(soundOn), $"sound track {soundOn}");
            var eyeOff = Pixel(shot, At(SettingUI.NAME, eye) + new Vector2(48, 20));
            Assert.True(Grey(eyeOff), $"eye track {eyeOff}");

            Press(SettingUI.NAME, "items/SettingItem_rules/btn_click_rules");
            RunFor(0.6f);
            shot = Window.Shot($"rules-0-{width}");
            Assert.True(Brightness(Pixel(shot, new Vector2(20, 80))) < 40, "the screen behind is dimmed");
            Assert.True(Brightness(Pixel(shot, At(GameRuleUI.NAME, "FG") + new Vector2(0, -330))) > 200, "the light panel");
            Press(GameRuleUI.NAME, "Right");
            // Shorter than the other waits on purpose: the shot has to catch the pages while they
            // slide. The half second after it lets them come to rest.
            RunFor(0.2f);
            shot = Window.Shot($"rules-sliding-{width}");
            // Beside the window the panel shows, not the next page sliding in under it.
            var art = At(GameRuleUI.NAME, "pages/Page1/Art");
            // 360 is the middle of the 720-unit canvas, so this reads at x = 670. Only the art's
            // height is taken from the moving page, which keeps the point still while the page
            // slides sideways.
            var beside = Pixel(shot, new Vector2(360 + 310, art.Y));
            Assert.True(Brightness(beside) > 200, $"beside the window {beside}");
            RunFor(0.5f);
            shot = Window.Shot($"rules-1-{width}");
            var beam = Pixel(shot, At(GameRuleUI.NAME, "pages/Page1/Art/Beam") + new Vector2(-76, 0));
            Assert.True(beam.R > beam.G + 60, $"the beam {beam}");
            Press(GameRuleUI.NAME, "Right");
            RunFor(0.7f);
            Window.Shot($"rules-2-{width}");
            Press(GameRuleUI.NAME, "Left");
            Press(GameRuleUI.NAME, "Left");
            RunFor(0.7f);
            Press(GameRuleUI.NAME, "Close");
            RunFor(0.5f);

            Press(SettingUI.NAME, "items/SettingItem_aboutus/btn_click_aboutus");
            RunFor(0.5f);
            shot = Window.Shot($"about-{width}");
            var chat = Pixel(shot, At(AboutUsUI.NAME, "Root/FG/grid/item_qq/Icon") + new Vector2(0, 14));
            Assert.True(chat.B > chat.R + 80, $"the chat icon {chat}");
            Press(AboutUsUI.NAME, "Root/FG/btn_close");
            RunFor(0.5f);

            Press(SettingUI.NAME, "items/SettingItem_cdkey/btn_click_cdkey");
            RunFor(0.5f);
            shot = Window.Shot($"cdkey-{width}");
            Assert.True(Mint(Pixel(shot, At(CDKeyUI.NAME, "Root/FG/btn_sure") + new Vector2(-100, 0))));
            Press(CDKeyUI.NAME, "btn_BGClose");
            RunFor(0.5f);

            Press(SettingUI.NAME, "items/SettingItem_evaluation/btn_click");
            RunFor(0.5f);
            shot = Window.Shot($"rate-{width}");
            var star = Pixel(shot, At(EvaluationUI.NAME, "Root/Star2"));
            Assert.True(star.R > 200 && star.G > 150 && star.B < 120, $"the middle star {star}");
            Press(EvaluationUI.NAME, "Root/btn_nexttip");
            RunFor(0.5f);

            Press(SettingUI.NAME, "btn_close");
            RunFor(0.8f);
            Press(MenuUINewUI.NAME, "FadeObj/ControlObj/ShareBtn");
            RunFor(0.5f);
            shot = Window.Shot($"share-{width}");
            var coin = Pixel(shot, At(ShareUI.NAME, "Root/Img_Gold"));
            Assert.True(coin.R > 200 && coin.G > 120 && coin.B < 100, $"the reward coin {coin}");
            Press(ShareUI.NAME, "btn_BGClose");
            RunFor(0.5f);
        });
    }

    [Fact]
    public void TheSettingsAd_ShowsInItsRowAmongTheOthers_InsideTheLightPanel()
    {
        var host = Window.Phone.Host;
        var saved = host.Settings.IncludeAD;
        // Set before the wait below, so that the host has the ad enabled while it loads one and
        // when the settings open.
        host.Settings.IncludeAD = true;
        try
        {
            RunFor(2.5f); // the phone has loaded its native ad
            Press(MenuUINewUI.NAME, "FadeObj/ControlObj/Settings");
            RunFor(1f);
            Assert.NotNull(host.NativeAd);
            var shot = Window.Shot("settings-ad");
            var settings = (SettingUI)UIManager.Instance.GetOpenedUI(SettingUI.NAME)!;
            Assert.True(settings.nativeState);
            var row = Screen(SettingUI.NAME).Find("items/adsize")!;
            var panel = Screen(SettingUI.NAME).Find("items")!.Placement;
            // The panel's position is taken as its top edge, with its height reaching down from
            // there. For a panel at 1000 and 800 high the range is 200 to 1000: a row at 350 gives
            // 250 and passes, one at 280 gives 180 and fails.
            Assert.InRange(row.Placement.Position.Y - 100, panel.Position.Y - panel.SizeDelta.Y, panel.Position.Y);
            // The host's placeholder stands where the row is: not the panel's light colour.
            var inAd = Pixel(shot, row.Placement.Position);
            Assert.True(Brightness(inAd) < 200 || inAd.B > inAd.R + 40, $"in the ad {inAd}");
            Press(SettingUI.NAME, "btn_close");
            RunFor(0.6f);
            // Closing the settings must take the ad down with them.
            Assert.Null(host.NativeAd);
        }
        finally
        {
            // Runs after a failed check too, when the settings may still be open, so that neither
            // the switch nor an ad is carried into the next test's pictures.
            host.Settings.IncludeAD = saved;
            host.Call("hideNativeAd");
            host.Call("closeBannerAD");
        }
    }

    [SkippableFact]
    public void TheCodeField_TakesTheLettersAndDigitsTypedOnTheKeyboard()
    {
        Skip.IfNot(RealInput.Available, RealInput.SkipReason);
        Press(MenuUINewUI.NAME, "FadeObj/ControlObj/Settings");
        RunFor(0.8f);
        Press(SettingUI.NAME, "items/SettingItem_cdkey/btn_click_cdkey");
        RunFor(0.5f);
        var field = Screen(CDKeyUI.NAME).Find("Root/FG/InputField")!.GetComponent<Concentric.Engine.Ui.InputField>()!;
        var origin = RealInput.WindowOrigin();
        // Canvas units to window pixels for a window of 450x800. Canvas y grows upwards and window
        // rows downwards, hence the subtraction from 800 below: a field at (360, 800) becomes
        // (225, 500) and is clicked 225 across and 300 down from the window's origin.
        var centre = field.Placement.Position * 0.625f;
        var click = (origin.X + (int)centre.X, origin.Y + (int)(800 - centre.Y));
        // A click, then the keys; sent again until the game has seen them (another process sends them).
        Window.RunUntil(() =>
        {
            if (!field.IsFocused) RealInput.Click(click);
            return field.IsFocused;
        }, "the field takes the focus", maxFrames: 600);
        // Sent once, outside any retry: typing again would add a second copy, and the exact match
        // waited for next would not come.
        RealInput.Xdo("type", "--delay", "30", "GIFT2026");
        Window.RunUntil(() => field.Text == "GIFT2026", "the typed code", maxFrames: 600);
        Window.Shot("cdkey-typed");
        Assert.Equal("GIFT2026", ((CDKeyUI)UIManager.Instance.GetOpenedUI(CDKeyUI.NAME)!).TypedCode);
        // Emptied so that the code is not left in the field of the shared window.
        field.Text = "";
    }
}
