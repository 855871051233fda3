/*
 * Drives the main menu through a headless host and checks which mode page is showing, what is
 * stored as the current mode and what the player sees for it. A typical test builds a menu with
 * WithBests, moves it by drag, arrow button, pager call or page press, runs some frames and then
 * reads the pager, PlayerData and the scene objects. PlayerData.Instance and UIManager.Instance
 * are shared singletons, so the MenuFixture has to be built before they are read. Page indexes are
 * 0 for OneRing, 1 for Classic and 2 for Double throughout.
 */
using System.Numerics;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Play;

namespace Concentric.Game.Tests.Frontend;

public class MenuScreenTests
{
    /// <summary>
    /// Gives the three modes different bests, 120, 340 and 560, so that a best read from the wrong
    /// mode cannot pass by chance. The fixture takes the stored mode and a callback that fills the
    /// store.
    /// </summary>
    private static MenuFixture WithBests(GameMode mode) => new(mode, store =>
    {
        store.SetInt("ClassicMaxScore", 120);
        store.SetInt("DoubleMaxScore", 340);
        store.SetInt("OneMaxScore", 560);
        // The modes' games are ordinary ones: the back button works.
        foreach (var flag in new[] { "isClassicTutorialing", "isDoubleTutorialing", "isOneTutorialing" }) store.SetInt(flag, 0);
    });

    /// <summary>
    /// Columns are the stored mode, the page expected, the mode expected in PlayerData after start,
    /// the text id of the title and the best as shown. In the first three rows the mode stays as
    /// stored; in the last three it becomes OneRing, so a stored (GameMode)9 gives page 0, title 16
    /// and best 560.
    /// </summary>
    public static TheoryData<GameMode, int, GameMode, uint, string> StoredModes => new()
    {
        { GameMode.OneRing, 0, GameMode.OneRing, 16, "560" },
        { GameMode.Classic, 1, GameMode.Classic, 14, "120" },
        { GameMode.Double, 2, GameMode.Double, 15, "340" },
        // Outside the three live modes: the first page, and its mode is stored.
        { GameMode.None, 0, GameMode.OneRing, 16, "560" },
        { GameMode.Time, 0, GameMode.OneRing, 16, "560" },
        { (GameMode)9, 0, GameMode.OneRing, 16, "560" },
    };

    [Theory]
    [MemberData(nameof(StoredModes))]
    public void FreshStart_ShowsTheStoredModesPage_WithItsTitleMarkerFrameAndBest(GameMode stored, int page, GameMode mode, uint title, string best)
    {
        var menu = WithBests(stored);
        Assert.True(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        Assert.Equal(page, menu.Pager.CurrentPage);
        // For the fallback rows this is where the stored mode has been replaced: GameMode.None
        // goes in and OneRing comes out.
        Assert.Equal(mode, PlayerData.Instance.GameMode);
        Assert.Equal(CommonFunction.GetConstString(title), menu.Menu.ShownModeTitle);
        Assert.Equal(best, menu.Menu.ShownBestScore);
        // The page marker sits 50 units left of its middle for page 0, at the middle for page 1
        // and 50 units right of it for page 2.
        Assert.Equal(new Vector2(page == 0 ? -50 : page == 1 ? 0 : 50, 0),
            menu.Find("FadeObj/PageHander/PageHanderFG").Placement.AnchoredPosition);
        var frame = menu.Find("FadeObj/MiddleObj/GameModeBg/GameModeFGObj/GameModeFG").GetComponent<Image>()!;
        Assert.Equal(mode switch { GameMode.Classic => "waikuang", GameMode.Double => "demondlight", _ => "liu_waikuang" }, frame.Sprite!.Name);
        Assert.True(menu.Find("FadeObj/MiddleObj/GameModeBg/GameModeFGObj").ActiveSelf);
        Assert.Equal(PlayerData.Instance.GoldNum.ToString(), menu.Menu.ShownGold);
        // The first page move after start plays no showcase.
        Assert.All(new[] { GameMode.Classic, GameMode.Double, GameMode.OneRing }, m => Assert.False(menu.Menu.ShowcaseOf(m)!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The swipe covers 300 units in six steps. Going from classic to double must change the pager,
    /// the stored mode, the best and the title together, and must start the showcase of the page
    /// arrived at while the one left behind is hidden.
    /// </summary>
    [Fact]
    public void DraggingThePages_ChangesTheModeAndBest_AndReplaysThatPagesShowcase()
    {
        var menu = WithBests(GameMode.Classic);
        var centre = menu.ScreenOf(MenuFixture.PagerObject);
        // A swipe to the left brings the next page: double.
        menu.Host.Drag(centre + new Vector2(150, 0), centre - new Vector2(150, 0), steps: 6);
        menu.Host.Run(0.15f);
        Assert.Equal(2, menu.Pager.CurrentPage);
        Assert.Equal(GameMode.Double, PlayerData.Instance.GameMode);
        Assert.Equal("340", menu.Menu.ShownBestScore);
        Assert.Equal(CommonFunction.GetConstString(15), menu.Menu.ShownModeTitle);
        var showcase = menu.Menu.ShowcaseOf(GameMode.Double)!;
        Assert.True(showcase.SceneObject.ActiveSelf);
        // The Chessman object is off when the move has just ended and on again one second later,
        // so it is checked on both sides of a run of frames.
        Assert.False(showcase.Chessman!.ActiveSelf);
        menu.Host.Run(1.0f);
        Assert.True(showcase.Chessman!.ActiveSelf);
        Assert.False(menu.Menu.ShowcaseOf(GameMode.Classic)!.SceneObject.ActiveSelf);

        // And back to the right.
        menu.Host.Drag(centre - new Vector2(150, 0), centre + new Vector2(150, 0), steps: 6);
        menu.Host.Run(0.5f);
        Assert.Equal(1, menu.Pager.CurrentPage);
        Assert.Equal("120", menu.Menu.ShownBestScore);
        Assert.True(menu.Menu.ShowcaseOf(GameMode.Classic)!.SceneObject.ActiveSelf);
        Assert.False(showcase.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// An 80 unit drag is too short to change the page, where the 300 unit swipe of the test above
    /// is long enough. The stored mode must stay as it was too, not just the page.
    /// </summary>
    [Fact]
    public void ASmallDrag_SnapsBackToItsPage()
    {
        var menu = WithBests(GameMode.Classic);
        var centre = menu.ScreenOf(MenuFixture.PagerObject);
        menu.Host.Drag(centre + new Vector2(40, 0), centre - new Vector2(40, 0), steps: 6);
        menu.Host.Run(0.5f);
        Assert.Equal(1, menu.Pager.CurrentPage);
        Assert.Equal(GameMode.Classic, PlayerData.Instance.GameMode);
        // The middle of the three pages has the position 0.5, and the drag must not have changed
        // it.
        Assert.Equal(0.5f, menu.Pager.PagePositions[1]);
    }

    /// <summary>
    /// DecBtn raises the page index and IncBtn lowers it, the reverse of what the names suggest. At
    /// page 0 it is therefore IncBtn that is switched off.
    /// </summary>
    [Fact]
    public void Arrows_StepThroughThePages_AndStopAtTheEnds()
    {
        var menu = WithBests(GameMode.OneRing);
        const string pager = "FadeObj/MiddleObj/GameModeBg/";
        var inc = menu.Find(pager + "IncBtn").GetComponent<UIButton>()!;
        var dec = menu.Find(pager + "DecBtn").GetComponent<UIButton>()!;
        Assert.False(inc.Interactable);
        Assert.True(dec.Interactable);

        // A click on the arrow that is switched off must leave page 0 in place.
        menu.Click(pager + "IncBtn");
        menu.Host.Run(0.4f);
        Assert.Equal(0, menu.Pager.CurrentPage);

        var seen = new List<(int, GameMode, string)>();
        // Three clicks for two remaining pages: 0 to 1, 1 to 2, and a third that must stay at 2.
        // That is why the last two expected entries are equal.
        for (var i = 0; i < 3; i++)
        {
            menu.Click(pager + "DecBtn");
            menu.Host.Run(0.4f);
            seen.Add((menu.Pager.CurrentPage, PlayerData.Instance.GameMode, menu.Menu.ShownBestScore));
        }
        Assert.Equal([(1, GameMode.Classic, "120"), (2, GameMode.Double, "340"), (2, GameMode.Double, "340")], seen);
        Assert.False(dec.Interactable);
        Assert.True(inc.Interactable);

        menu.Click(pager + "IncBtn");
        menu.Host.Run(0.4f);
        Assert.Equal(GameMode.Classic, PlayerData.Instance.GameMode);
    }

    /// <summary>
    /// A row names the page object to press, the mode it stands for and the play screen that must
    /// open.
    /// </summary>
    public static TheoryData<string, GameMode, string> Pages => new()
    {
        { "OneRing", GameMode.OneRing, "GameOneRingModeUINewUI" },
        { "Classic", GameMode.Classic, "GameClassicModeUINewUI" },
        { "Double", GameMode.Double, "GameDoubleModeUINewUI" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void PressingThePage_StartsThatModesGame_AndTheBackButtonReturnsToTheMenu(string page, GameMode mode, string screen)
    {
        var menu = WithBests(mode);
        menu.Click(MenuFixture.Pages + "/" + page);
        menu.Host.Run(0.5f);
        Assert.True(UIManager.Instance.IsTheUIShowing(screen));
        Assert.False(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        Assert.Equal(mode, PlayerData.Instance.GameMode);

        // A new best while playing shows when the menu comes back, though its page stays the same.
        var best = MenuUINewUI.GetHigestScoreByGameMode(mode) + 1000;
        // The best goes straight into PlayerData while the menu is closed, so the menu has to read
        // it again when it returns. It is 1000 above the old one, for example 1120 for classic.
        switch (mode)
        {
            case GameMode.Classic: PlayerData.Instance.ClassicMaxScore = best; break;
            case GameMode.Double: PlayerData.Instance.DoubleMaxScore = best; break;
            default: PlayerData.Instance.OneMaxScore = best; break;
        }
        // Placement positions count upward from the bottom and pointer positions downward from the
        // top, so y is turned over with the screen height 1280. A button at y 1200 is clicked at y
        // 80.
        var back = UIManager.Instance.BottomCanvas!.Find(screen + "/TopObj/BackBtn")!.Placement.Position;
        menu.Host.Click(new Vector2(back.X, 1280 - back.Y));
        // Shown again, the menu fades in after a tenth of a second.
        Assert.Equal(0f, menu.Find("FadeObj").GetComponent<CanvasGroup>()!.Alpha, 3);
        // The best is already up to date while the menu is still fully transparent, so the old
        // number is not what fades in.
        Assert.Equal(best.ToString(), menu.Menu.ShownBestScore);
        menu.Host.Run(0.6f);
        Assert.False(UIManager.Instance.IsTheUIShowing(screen));
        Assert.True(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        Assert.Equal(MenuUINewUI.GetPageIndexByGameMode(mode), menu.Pager.CurrentPage);
        // The later shows fade the menu in.
        Assert.Equal(1f, menu.Find("FadeObj").GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    /// <summary>
    /// The pointer goes to the page itself and not to its Play child, which must still look
    /// pressed. Press and release each get a frame of their own because the button's look is
    /// checked after both.
    /// </summary>
    [Fact]
    public void HoldingAPage_PressesItsPlayButton()
    {
        var menu = WithBests(GameMode.Classic);
        var play = menu.Find(MenuFixture.Pages + "/Classic/Play");
        var label = play.Find("Text")!.Placement;
        // Read before the press as the resting height of the label: it drops by
        // UIButton.EdgeHeight while held and must come back to this value.
        var y = label.AnchoredPosition.Y;
        var at = menu.ScreenOf(MenuFixture.Pages + "/Classic");
        menu.Host.PointerDown(at);
        menu.Host.Step();
        Assert.Equal("btn_pill_mint_pressed", play.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(y - UIButton.EdgeHeight, label.AnchoredPosition.Y, 3);
        menu.Host.PointerUp(at);
        menu.Host.Step();
        Assert.Equal("btn_pill_mint", play.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(y, label.AnchoredPosition.Y, 3);
    }

    public static TheoryData<string, GameMode> Frames => new()
    {
        { "OneRing", GameMode.OneRing },
        { "Classic", GameMode.Classic },
        { "Double", GameMode.Double },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void WhileAPageSlides_ItsFrameAndRingsGoWithIt(string page, GameMode mode)
    {
        // Starts on another page than the one under test, since a move to the current page would
        // slide nothing: double starts from classic, classic from one ring and one ring from
        // classic.
        var menu = WithBests(mode == GameMode.Double ? GameMode.Classic : mode == GameMode.Classic ? GameMode.OneRing : GameMode.Classic);
        menu.Pager.GoToPageBySmooting(MenuUINewUI.GetPageIndexByGameMode(mode));
        // Two steps are enough to begin the move and too few to end it. The hidden overlay checked
        // below belongs to that time in between.
        menu.Host.Step(2);
        // Mid-move the glowing overlay and the showcases are hidden; the page keeps its own frame and rings.
        Assert.False(menu.Find("FadeObj/MiddleObj/GameModeBg/GameModeFGObj").ActiveSelf);
        var root = menu.Find(MenuFixture.Pages + "/" + page);
        var frame = root.Find("Frame")!.GetComponent<Image>()!;
        Assert.True(frame.IsActiveAndEnabled);
        Assert.Equal(frame.Sprite!.Name, mode switch { GameMode.Classic => "waikuang", GameMode.Double => "demondlight", _ => "liu_waikuang" });
        var chessman = root.Find("Chessman")!;
        Assert.True(chessman.ActiveInHierarchy);
        // What the showcase line leaves after its break rests with the page, so the page looks the same at rest.
        var showcase = menu.Menu.ShowcaseOf(mode)!;
        var line = showcase.SceneObject.Find("Line0")!.GetComponent<ShowEliminateItem>()!;
        foreach (var cell in line.chessItem)
        {
            // Counts the colours that are neither 0 nor the line's own, which are the rings left
            // after the break. A cell with the colours 0, 2 and 3 on a line of colour 2 leaves
            // one.
            var left = cell!.color.Count(c => c != 0 && c != line.color);
            var at = cell.Placement.Position;
            // Finds the resting piece by place, within one unit of the cell. A cell with rings
            // left must have exactly one piece there with that many Ring children, and an emptied
            // cell must have none.
            var rest = chessman.Children.Where(c => System.Numerics.Vector2.Distance(c.Placement.Position, at) < 1).ToList();
            Assert.Equal(left > 0 ? 1 : 0, rest.Count);
            if (left > 0) Assert.Equal(left, rest[0].Children.Count(c => c.Name.StartsWith("Ring", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void PressingAPageWhileItsMoveRuns_StartsTheStoredMode()
    {
        var menu = WithBests(GameMode.Classic);
        // From classic this moves on to double. Host.Run is not called before the next click, so
        // the move is still under way then.
        menu.Click("FadeObj/MiddleObj/GameModeBg/DecBtn");
        // The move has stored double at once; the page under the finger is still classic's.
        menu.Click(MenuFixture.Pages + "/Classic");
        menu.Host.Run(0.5f);
        Assert.True(UIManager.Instance.IsTheUIShowing("GameDoubleModeUINewUI"));
    }

    [Fact]
    public void TheRankButton_DoesNothing_AndLeavesTheMenuOpen()
    {
        var menu = WithBests(GameMode.Classic);
        // The log shows whether the click tried to open a screen that does not exist, which the
        // menu staying open would not reveal by itself.
        using var log = new LogCapture();
        menu.Click("RankBtn");
        menu.Host.Run(0.4f);
        Assert.True(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        Assert.DoesNotContain(log.Messages, m => m.Contains("does not exist"));
    }

    [Fact]
    public void AHundredPageChanges_LeaveNoMoreObjectsThanTheFirst()
    {
        var menu = WithBests(GameMode.Classic);
        var pager = menu.Pager;
        pager.GoToPageBySmooting(2);
        menu.Host.Run(1.5f);
        // Counted after a full visit to page 2, so that objects made once and kept are already in
        // the number. The test ends on the same page after the same running time, which makes the
        // two counts comparable.
        var afterFirst = menu.Host.Scene.CountObjects();
        for (var i = 0; i < 100; i++)
        {
            // The remainder runs through the pages 0, 1 and 2. One change in ten gets 1.5 seconds
            // and the others 0.3, so both long stays and quick changes are covered.
            pager.GoToPageBySmooting(i % 3);
            menu.Host.Run(i % 10 == 0 ? 1.5f : 0.3f);
        }
        pager.GoToPageBySmooting(2);
        menu.Host.Run(1.5f);
        Assert.Equal(afterFirst, menu.Host.Scene.CountObjects());
        // The double page draws two beams: one copy of the template, kept and reused.
        var beam = menu.Find(MenuFixture.Pages + "/Double/ShowEliminateEffect/Line0/Beam").GetComponent<EffectXiaoChuLine>()!;
        Assert.Equal(1, beam.CopyCount);
    }

    [Fact]
    public void CoinChanges_ShowInTheMenuWhileItIsOpen()
    {
        var menu = WithBests(GameMode.Classic);
        // No frame is run between the change and the check, so the shown amount has to follow the
        // balance at once.
        PlayerData.Instance.ChangeGold(50);
        Assert.Equal(PlayerData.Instance.GoldNum.ToString(), menu.Menu.ShownGold);
    }

    [Fact]
    public void RateButton_ShowsOnlyWhileTheStorePageIsOffered()
    {
        // ShowMarket is replaced in beforeStart because its answer must be in place when the menu
        // starts and sets up its buttons.
        var menu = new MenuFixture(GameMode.Classic, beforeStart: () => PlayerData.ShowMarket = () => false);
        Assert.False(menu.Find("FadeObj/ControlObj/RateBtn").ActiveSelf);
        Assert.False(menu.Find("FadeObj/ControlObj/More").ActiveSelf);
    }

    /// <summary>
    /// Turns the binder's own path list into theory rows, so a path added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> BinderPaths()
    {
        var data = new TheoryData<string>();
        foreach (var path in MenuUINewUIBase.BinderPaths) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(BinderPaths))]
    public void EveryPathTheBinderLists_IsInTheLayout(string path)
    {
        // Loads the layout by itself, without starting a menu. CheckPath has to return null for
        // the path to pass.
        var layout = new Concentric.Engine.Layouts.LayoutLibrary(Concentric.Engine.Platform.AppPaths.AssetRoot, GameLayouts.NewContext())
            .Load(GlobalConst.PATH_UI + MenuUINewUI.NAME)!;
        Assert.Null(layout.CheckPath(path));
    }
}
