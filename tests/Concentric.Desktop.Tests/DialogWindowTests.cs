/*
 * Opens the game's dialogs and result screen over the real menu or a classic game, and checks each
 * by sampling pixels at its elements' positions and by reading texts and flags. The constructor
 * brings every test back to the menu. Result and Settle drive the result screen: one opens it with
 * chosen values and stops at a chosen moment, the other runs frames until its counting ends.
 * Player data, the ad host and the UI manager are shared with other tests, so the result tests put
 * back the best score and ad setting they change.
 */
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Play;

namespace Concentric.Desktop.Tests;

/// <summary>
/// Toasts, the message box, the age notice and the result screen in the real window. Set
/// CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowFixture.Collection)]
public class DialogWindowTests : WindowTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one. The state changes
    /// only when the menu is not already showing, for instance after a test that stopped on the
    /// result screen.
    /// </summary>
    public DialogWindowTests(WindowFixture window) : base(window)
    {
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME)) Main.Instance.ChangeState(MenuState.StateName);
        RunFor(0.5f);
    }

    private (int W, int H, byte[] Rgba) Shot(string name) => Window.Shot(name);

    private static (int R, int G, int B) Pixel((int W, int H, byte[] Rgba) shot, Vector2 canvas) => Captures.Pixel(shot, canvas);

    private static int Brightness((int R, int G, int B) p) => Captures.Brightness(p);

    /// <summary>
    /// Single() requires that no other toast is on screen. Canvas y grows upwards, so the range
    /// ending at 640 keeps the pill in the lower part. The toast is looked at after 0.3 s and must
    /// be gone 2.6 s later.
    /// </summary>
    [Fact]
    public void AToast_ShowsItsTextOnADarkPill_BelowTheMiddle_AndGoesAway()
    {
        HintManager.Instance.ShowHint(CommonFunction.GetConstString(71));
        RunFor(0.3f);
        var layer = (HintUI)UIManager.Instance.GetOpenedUI(HintUI.NAME)!;
        var item = layer.ShownItems.Single();
        var shot = Shot("toast");
        // The sample lies 14 units inside the pill's left end, clear of the text, so it reads the
        // background alone.
        var bg = item.Img_BG!.Placement;
        // The pill's end, beside the text: dark; the text's middle row holds bright strokes.
        var edge = Pixel(shot, bg.Position - new Vector2(bg.SizeDelta.X / 2 - 14, 0));
        Assert.True(Brightness(edge) < 60, $"pill edge {edge}");
        var text = item.Txt_info!.Placement;
        // Sixty evenly spaced samples cross the text's box from its left edge at mid-height. Four
        // bright ones are enough, since most samples may fall between strokes.
        var bright = Enumerable.Range(0, 60).Select(i => Pixel(shot, text.Position + new Vector2(-text.SizeDelta.X / 2 + i * text.SizeDelta.X / 60, 0)))
            .Count(p => Brightness(p) > 200);
        Assert.True(bright >= 4, $"{bright} bright samples along the text");
        Assert.InRange(bg.Position.Y, 300, 640);

        RunFor(2.6f);
        Assert.Empty(layer.ShownItems);
    }

    /// <summary>
    /// The callback only counts its runs, so the final zero proves that cancelling closes the box
    /// without carrying out the reset. The 0.45 s wait lets the box finish appearing before its
    /// colours are read.
    /// </summary>
    [Fact]
    public void TheMessageBox_DimsEverything_AndPopsInWithItsTwoButtons()
    {
        var ran = 0;
        HintManager.Instance.ResetTheGame(() => ran++);
        RunFor(0.45f);
        var shot = Shot("message-box");
        var box = UIManager.Instance.TopCanvas!.Find(HintMessageBoxUI.NAME)!;
        // The panel is light; beside it the menu is dimmed well below its own brightness.
        var panel = box.Find("Root")!.Placement.Position;
        Assert.True(Brightness(Pixel(shot, panel + new Vector2(0, 120))) > 200);
        // This point lies near the left edge, away from the panel, so it shows the dimmed menu.
        Assert.True(Brightness(Pixel(shot, new Vector2(40, 1000))) < 40);
        // The confirm button is mint, the cancel button coral.
        var sure = Pixel(shot, box.Find("Root/Sure")!.Placement.Position + new Vector2(-80, 0));
        // Button colours are judged by the gap between channels, not by exact values: mint needs
        // green over red by more than 60, coral red over green by the same.
        var cancel = Pixel(shot, box.Find("Root/Cancel")!.Placement.Position + new Vector2(-80, 0));
        Assert.True(sure.G > sure.R + 60, $"confirm {sure}");
        Assert.True(cancel.R > cancel.G + 60, $"cancel {cancel}");
        box.Find("Root/Cancel")!.GetComponent<UIButton>()!.Press();
        RunFor(0.1f);
        Assert.False(UIManager.Instance.IsTheUIShowing(HintMessageBoxUI.NAME));
        Assert.Equal(0, ran);
    }

    [Fact]
    public void TheAgeNotice_ShowsItsBadgeAndText_OverTheDimmedMenu()
    {
        var menu = UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!;
        var badge = menu.Find("FadeObj/AgeTip")!;
        var menuShot = Shot("menu-age-badge");
        var at = Pixel(menuShot, badge.Placement.Position + new Vector2(-22, 0));
        Assert.True(at.G > at.R + 60, $"age badge {at}");
        badge.GetComponent<UIButton>()!.Press();
        RunFor(0.2f);
        var shot = Shot("age-notice");
        var notice = UIManager.Instance.MiddleCanvas!.Find(AgeTipUI.NAME)!;
        var big = Pixel(shot, notice.Find("content/Badge")!.Placement.Position + new Vector2(-40, 0));
        Assert.True(big.G > big.R + 60, $"notice badge {big}");
        var body = notice.Find("content/Body/Text")!.GetComponent<Concentric.Engine.Ui.Text>()!;
        // The text must fit its box, with one unit allowed for rounding, or have BestFit on so
        // that it can shrink.
        Assert.True(body.PreferredHeight <= body.Placement.SizeDelta.Y + 1 || body.BestFit);
        notice.Find("content/BtnClose")!.GetComponent<UIButton>()!.Press();
        RunFor(0.1f);
        Assert.False(UIManager.Instance.IsTheUIShowing(AgeTipUI.NAME));
    }

    /// <summary>Opens a classic game and ends it on the result screen with these values; the settlement plays out.</summary>
    private GameOverUINewUI Result(int score, int best, int merges, int combo, int multi, float seconds)
    {
        PlayerData.Instance.GameMode = GameMode.Classic;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(0.3f);
        UIManager.Instance.ShowGameUI(GameOverUINewUI.NAME, new object[] { score, best, GameMode.Classic, merges, combo, multi });
        RunFor(seconds);
        return (GameOverUINewUI)UIManager.Instance.GetOpenedUI(GameOverUINewUI.NAME)!;
    }

    /// <summary>Frames until the settlement is over: a busy machine draws long frames, and every step of a count waits whole frames.</summary>
    private void Settle()
    {
        // The loop ends as soon as the flag clears. Its limit is 2000 runs of 0.02 s, about 40 s
        // of game time, so a settlement that hangs fails the assertion below instead of blocking
        // the run.
        for (var i = 0; i < 2000 && GameOverUINewUI.isAni; i++) RunFor(0.02f);
        Assert.False(GameOverUINewUI.isAni, "the settlement did not end");
    }

    /// <summary>
    /// The path starts below the result screen's root. The screen must be open, since the result is
    /// used without a null check.
    /// </summary>
    private static SceneObject ResultPart(string path) => UIManager.Instance.MiddleCanvas!.Find(GameOverUINewUI.NAME + "/" + path)!;

    private static string TextOf(string path) => ResultPart(path).GetComponent<Concentric.Engine.Ui.Text>()!.Content;

    /// <summary>
    /// The stored best is raised to 5000 so that a score of 420 cannot beat it. Coins are not put
    /// back afterwards, so the gold check compares with the amount read at the start.
    /// </summary>
    [Fact]
    public void TheResultScreen_WithoutANewBest_CountsItsRowsAndFliesTheCoins()
    {
        var data = PlayerData.Instance;
        var best = data.ClassicMaxScore;
        data.ClassicMaxScore = 5000;
        var gold = data.GoldNum;
        try
        {
            Result(420, 5000, 37, 4, 3, 1.2f);
            Shot("result-settling");
            Settle();
            RunFor(1.6f); // the coins land and the bar counts
            var shot = Shot("result");
            Assert.False(GameOverUINewUI.isAni);
            Assert.False(ResultPart("Root/newRecord").ActiveSelf);
            Assert.False(ResultPart("Root/ADFrame").ActiveSelf);
            // With the ad frame hidden the buttons sit at y 141; the test with ads expects them at
            // 55.
            Assert.Equal(new Vector2(0, 141), ResultPart("Root/ToolsBtn").Placement.AnchoredPosition);
            Assert.Equal(("420", "5000", "80%"), (TextOf("Root/TopObj/ScoreText"), TextOf("Root/TopObj/MaxScoreText"), TextOf("Root/Center/Des")));
            Assert.Equal(("37", "+7"), (TextOf("Root/Center/MergeItem/Num"), TextOf("Root/Center/MergeItem/Coins")));
            Assert.Equal("+33", TextOf("Root/Center/Balance/TotalGlodNum"));
            // The total shown on the screen and the coins really added must agree, both 33.
            Assert.Equal(gold + 33, data.GoldNum);
            // The panel is light, the backdrop dark, the replay button mint.
            Assert.True(Brightness(Pixel(shot, ResultPart("Root/Center").Placement.Position + new Vector2(-300, 0))) > 200);
            Assert.True(Brightness(Pixel(shot, new Vector2(20, 700))) < 50);
            var replay = Pixel(shot, ResultPart("Root/ToolsBtn/ReplayBtn").Placement.Position + new Vector2(-100, 0));
            Assert.True(replay.G > replay.R + 60, $"replay {replay}");
            ResultPart("Root/ToolsBtn/HomeBtn").GetComponent<UIButton>()!.Press();
            RunFor(0.5f);
            Assert.True(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
            // Going home must close the result screen altogether, not just cover it with the menu.
            Assert.False(UIManager.Instance.IsUIOpened(GameOverUINewUI.NAME));
        }
        finally
        {
            data.ClassicMaxScore = best;
        }
    }

    /// <summary>
    /// A score of 1250 against a stored best of 300 makes a new record. The old best stays on the
    /// result screen, while the stored value and then the menu show 1250.
    /// </summary>
    [Fact]
    public void TheResultScreen_WithANewBestAndAds_ShowsTheBadgeTheFireworksAndTheAdFrame()
    {
        var host = Window.Phone.Host;
        var includeAd = host.Settings.IncludeAD;
        host.Settings.IncludeAD = true;
        var data = PlayerData.Instance;
        var best = data.ClassicMaxScore;
        data.ClassicMaxScore = 300;
        try
        {
            RunFor(2.5f); // the host loads its native ad
            // The count is taken after the ad has loaded, so the checks below skip earlier host
            // calls and see only those this result screen causes.
            var calls = host.Calls.Count;
            Result(1250, 300, 61, 7, 12, 0.45f);
            Shot("result-new-best-fireworks");
            Settle();
            RunFor(1.6f);
            var shot = Shot("result-new-best");
            Assert.True(ResultPart("Root/newRecord").ActiveSelf);
            Assert.True(ResultPart("Root/ADFrame").ActiveSelf);
            Assert.Equal(new Vector2(0, 55), ResultPart("Root/ToolsBtn").Placement.AnchoredPosition);
            Assert.Equal(1250, data.ClassicMaxScore);
            Assert.Equal("300", TextOf("Root/TopObj/MaxScoreText"));
            // The badge is gold; the ad frame holds the host's native ad, drawn in the rectangle asked for.
            var badge = Pixel(shot, ResultPart("Root/newRecord").Placement.Position + new Vector2(-50, 0));
            Assert.True(badge.R > 200 && badge.G > 140 && badge.B < 120, $"badge {badge}");
            // The first argument is checked too, so a native ad requested for another place does
            // not count.
            Assert.Contains(host.Calls.Skip(calls), c => c.Method == "showNativeAd" && (string)c.Args[0]! == "end");
            ResultPart("Root/ToolsBtn/HomeBtn").GetComponent<UIButton>()!.Press();
            RunFor(0.5f);
            Assert.Equal("1250", ((MenuUINewUI)UIManager.Instance.GetOpenedUI(MenuUINewUI.NAME)!).ShownBestScore);
            Assert.Contains(host.Calls.Skip(calls), c => c.Method == "hideNativeAd");
        }
        finally
        {
            data.ClassicMaxScore = best;
            // If an assertion fails before the home button is pressed, nothing else would take the
            // ads down. Hiding them here and restoring the setting keeps them out of later tests'
            // pictures, and the short run lets the change reach the window.
            host.Call("hideNativeAd");
            host.Call("closeBannerAD");
            host.Settings.IncludeAD = includeAd;
            RunFor(0.1f);
        }
    }
}
