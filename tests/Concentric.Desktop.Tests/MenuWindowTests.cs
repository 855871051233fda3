/*
 * Walks the real menu through its three mode pages by its arrow buttons, then starts a double-mode
 * game from its page and comes back. Each press is followed by enough running time for the move or
 * screen change to finish before state is read. A page passes when the player's mode matches it
 * and enough strongly coloured pixels lie around the pager's centre. The paths class at the end
 * names the pager's objects for lookups that start at the menu's root.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Play;

namespace Concentric.Desktop.Tests;

/// <summary>The main menu in the real window. Set CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.</summary>
[Collection(WindowFixture.Collection)]
public class MenuWindowTests(WindowFixture window) : WindowTest(window)
{
    /// <summary>Counts pixels of a saturated colour inside a design-unit box (y up), as rings and beams have.</summary>
    private int Saturated(System.Numerics.Vector2 centre, int half)
    {
        var (w, h, rgba) = Window.Host.Capture();
        var count = 0;
        // Samples every fourth pixel both ways, so a half of 200 gives 101 × 101 = 10,201 samples
        // and the count is of samples, not of the whole area.
        for (var dy = -half; dy <= half; dy += 4)
        for (var dx = -half; dx <= half; dx += 4)
        {
            var x = (int)centre.X + dx;
            // The capture's rows run downwards, so y is flipped: in a picture 1280 high, design y
            // 640 reads row 639.
            var y = h - 1 - ((int)centre.Y + dy);
            if (x < 0 || y < 0 || x >= w || y >= h) continue;
            var i = (y * w + x) * 4;
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            // The spread between strongest and weakest channel is 0 for any grey or white, while
            // (230, 180, 40) gives 190 and counts.
            if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 90) count++;
        }
        return count;
    }

    [Fact]
    public void Menu_PagesThroughTheModes_ReplaysTheShowcase_AndStartsAndLeavesAGame()
    {
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME)) Main.Instance.ChangeState(MenuState.StateName);
        RunFor(1.0f);
        var menu = (MenuUINewUI)UIManager.Instance.GetOpenedUI(MenuUINewUI.NAME)!;
        var root = UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!;
        var pager = menu.PageView!;
        const string pagerPath = "FadeObj/MiddleObj/GameModeBg";
        var dec = root.Find(pagerPath + "/DecBtn")!.GetComponent<UIButton>()!;
        var inc = root.Find(pagerPath + "/IncBtn")!.GetComponent<UIButton>()!;

        // To the first page, then through all three with the right arrow.
        while (pager.CurrentPage > 0)
        {
            // IncBtn lowers the page number and DecBtn raises it, whatever their names suggest.
            inc.Press();
            RunFor(0.4f);
        }
        RunFor(1.2f);
        var centre = root.Find(pagerPath + "/PageView")!.Placement.Position;
        foreach (var (mode, name) in new[] { (GameMode.OneRing, "OneRing"), (GameMode.Classic, "Classic"), (GameMode.Double, "Double") })
        {
            // One-ring is page 0 and already in view, so only the other two modes need a press.
            if (mode != GameMode.OneRing)
            {
                dec.Press();
                // Mid-showcase: the beam sweeps the line and the first cells break.
                RunFor(0.62f);
                Save($"menu_{name}_showcase");
                RunFor(1.1f);
            }
            Assert.Equal(mode, PlayerData.Instance.GameMode);
            Save($"menu_{name}");
            // And as a small phone would show it.
            if (mode == GameMode.Classic) Save("menu_Classic_small", 0.5f);
            Assert.True(Saturated(centre, 200) > 40, $"no ring colour on the {name} page");
        }

        // The page object itself carries the button that starts its mode.
        root.Find(MenuFixturePaths.Page("Double"))!.GetComponent<UIButton>()!.Press();
        RunFor(0.6f);
        Assert.True(UIManager.Instance.IsTheUIShowing("GameDoubleModeUINewUI"));
        Assert.False(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        var play = (GamePlayScreen)UIManager.Instance.GetOpenedUI("GameDoubleModeUINewUI")!;
        play.BtnEvnt_BackBtn();
        RunFor(0.8f);
        Assert.True(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        // Double is page 2, so the menu must return to the page the game was started from.
        Assert.Equal(2, pager.CurrentPage);
        Save("menu_after_game");
    }
}

internal static class MenuFixturePaths
{
    public const string Viewport = "FadeObj/MiddleObj/GameModeBg/PageView/Viewport";
    public const string Pages = Viewport + "/Content";

    public static string Page(string name) => Pages + "/" + name;
}
