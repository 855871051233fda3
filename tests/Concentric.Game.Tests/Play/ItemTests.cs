/*
 * Plays the item bar and its three items, refresh, bomb and roll-back, by tapping and dragging on
 * a play screen that ItemFixture builds. A test stages the board and tray, notes the stock, tray
 * or board it will compare with, acts, and then runs the scene clock far enough for the tweens
 * before it asserts. How long it runs matters, since several checks look at a state that lasts a
 * fraction of a second. Player data is one shared instance, and a second fixture on the same store
 * plays the part of a restarted application. Normal use comes first, then taps that collide with a
 * move, then the game-over test around bombs.
 */
using System.Numerics;
using Concentric.Engine.Storage;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Board;
using Concentric.Game.Data;
using Concentric.Game.Data.Achievement;
using Concentric.Game.Play;

namespace Concentric.Game.Tests.Play;

/// <summary>The item bar and the three items through the real pointer, in each mode.</summary>
public class ItemTests
{
    /// <summary>
    /// Each mode is one run of a theory; tests that use this list must take heights, slots and
    /// cells from the screen's settings or maps, since these differ between modes.
    /// </summary>
    public static TheoryData<GameMode> Modes => new() { GameMode.Classic, GameMode.Double, GameMode.OneRing };

    /// <summary>
    /// Reads the singleton on each access instead of keeping it, so a test that builds a second
    /// fixture sees whatever instance is current then.
    /// </summary>
    private static PlayerData Data => PlayerData.Instance;

    /// <summary>
    /// Goes through the fixture's Find, which throws when the path is missing, so a renamed node
    /// fails with its path and not with a wrong position.
    /// </summary>
    private static Vector2 Anchored(ItemFixture f, string path) => f.Find(path).Placement.AnchoredPosition;

    /// <summary>The progress of an achievement statistic.</summary>
    private static int Fed(EAchievementType statistic) => AchieveManager.Instance.GetAchieveProgress(AchievementTool.GetAchStatisticID(statistic));

    /// <summary>
    /// Follows both slides by sampling positions between them. Closed means the button at -40 and
    /// the bar at 133; open means 43 and -136. The height comes from the mode's settings and must
    /// stay the same throughout.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void TheBar_OpensInTwoSlides_AndCollapses_AtTheModesHeight(GameMode mode)
    {
        var f = new ItemFixture(mode);
        var y = f.Screen.Settings.PropBarY;
        Assert.Equal(new Vector2(-40, y), Anchored(f, "PropBtnBG"));
        Assert.Equal(new Vector2(133, y), Anchored(f, "PropBar"));
        Assert.False(f.Find("PropBarStateBtn").ActiveSelf);

        f.Tap("PropBtnBG/OpenPropBtn");
        // The collapse button is switched on by the tap itself, before either slide has run.
        Assert.True(f.Find("PropBarStateBtn").ActiveSelf);
        // The open button slides away first; the bar follows once it is gone.
        f.Run(0.2f);
        // At 0.2 s the bar must not have moved yet, which proves that the slides run one after the
        // other; 0.4 s more covers the second one.
        Assert.Equal(133, Anchored(f, "PropBar").X);
        f.Run(0.4f);
        Assert.Equal(new Vector2(43, y), Anchored(f, "PropBtnBG"));
        Assert.Equal(new Vector2(-136, y), Anchored(f, "PropBar"));

        f.Tap("PropBarStateBtn");
        // Collapsing mirrors this: the state button goes off at once.
        Assert.False(f.Find("PropBarStateBtn").ActiveSelf);
        f.Run(0.2f);
        // The open button is still away after 0.2 s, so on the way back the bar slides first and
        // the button returns after it.
        Assert.Equal(43, Anchored(f, "PropBtnBG").X);
        f.Run(0.4f);
        Assert.Equal(new Vector2(-40, y), Anchored(f, "PropBtnBG"));
        Assert.Equal(new Vector2(133, y), Anchored(f, "PropBar"));
    }

    /// <summary>
    /// Gives an object's world rectangle from two diagonally opposite corners, 0 and 2. Taking the
    /// minimum and maximum per axis keeps the result ordered whichever of the two is the lower
    /// left; this holds for rectangles that are not rotated.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(Concentric.Engine.Scenes.SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Placement.GetWorldCorners(c);
        return (Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }

    /// <summary>
    /// A layout check in world units on the opened bar: each button must keep above the banner's
    /// strip, inside the right edge and clear of the tray's rings.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void TheOpenBar_ClearsTheTraysRings_AndStaysAboveTheBannerStrip(GameMode mode)
    {
        var f = new ItemFixture(mode);
        f.OpenBar();
        // Picks the ring image with the highest number in each tray piece: with three ring images
        // that is "Index3".
        var rings = f.Screen.Blocks.Select(b => b.SceneObject.Find("Index" + f.Screen.Settings.Shape.RingImageCount)!).ToList();
        foreach (var button in new[] { ItemFixture.Refresh, ItemFixture.Bomb, ItemFixture.RollBack, "PropBarStateBtn" })
        {
            var (min, max) = Box(f.Find(button));
            Assert.True(min.Y >= 88, $"{button} reaches into the banner's strip ({min.Y})");
            Assert.True(max.X <= 720, $"{button} runs past the edge ({max.X})");
            foreach (var ring in rings)
            {
                var (rmin, rmax) = Box(ring);
                // The ring is round: its lowest point is under its centre.
                var centre = (rmin + rmax) / 2;
                // Covered means that the ring's centre lies within the button's width and its
                // lowest point is under the button's top. With a button from X 500 to 600 and a
                // top at 200, a ring centred at 550 that reaches down to 190 fails, and one that
                // ends at 200 passes.
                var inside = centre.X >= min.X && centre.X <= max.X && rmin.Y < max.Y;
                Assert.False(inside, $"{button} covers the tray's ring at {centre}");
            }
        }
    }

    /// <summary>
    /// Changes the player data directly, without a tap or a frame in between, so the badges have to
    /// follow the change calls themselves.
    /// </summary>
    [Fact]
    public void TheBadges_FollowTheStockAndTheAllowance_AndShowThePlusAtNone()
    {
        var f = new ItemFixture(GameMode.Classic);
        var bomb = f.Find("PropBar/BombBtn/BombItemNum");
        Assert.Equal("3", bomb.GetComponent<UIText>()!.Content);
        // The argument is a difference, not a new value: 3 - 3 leaves none and swaps the number
        // for the plus, and the 5 added below swaps them back.
        Data.ChangeBombNum(-3);
        Assert.False(bomb.ActiveSelf);
        Assert.True(f.Find("PropBar/BombBtn/BombAddImg").ActiveSelf);
        Data.ChangeBombNum(5);
        Assert.True(bomb.ActiveSelf);
        Assert.Equal("5", bomb.GetComponent<UIText>()!.Content);
        Assert.False(f.Find("PropBar/BombBtn/BombAddImg").ActiveSelf);

        var allowance = f.Find("PropBtnBG/OpenPropBtn/CanUseItemCount");
        // This badge shows what is left of the allowance, not what was used: 3 - 2 gives "1", and
        // one more used item leaves 0, which hides the number.
        Data.ChangeUsedItemCount(2);
        Assert.Equal("1", allowance.GetComponent<Text>()!.Content);
        Data.ChangeUsedItemCount(1);
        Assert.False(allowance.ActiveSelf);
        Assert.True(f.Find("PropBtnBG/OpenPropBtn/OpenPropAddImg").ActiveSelf);
        // The limit is set first and then changed by 0, so the call adds nothing but still brings
        // the badge up to date: 4 allowed less 3 used shows "1".
        Data.CanUseItemCount = 4;
        Data.ChangeCanUseItemCount(0);
        Assert.Equal("1", allowance.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Follows one bomb from the tap on its button to the score, checking the cell both during the
    /// blast and after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void ABomb_OnAFilledCell_ScoresItsRingsTimesTheCombo_AndLeavesTheCombo(GameMode mode)
    {
        var f = new ItemFixture(mode);
        var cells = f.Cells();
        var two = f.Ring(2);
        two[1] = 3;
        // The first cell holds two rings and is the one to be bombed. The two others keep the
        // board filled, because bombs with nothing left to blow up would give way to the last
        // deal.
        f.StageBoard((cells[0], two), (cells[1], f.Ring(4)), (cells[2], f.Ring(5, 1)));
        // The combo starts at 1, so adding 2 makes it 3, the factor in the score below.
        f.Screen.ChangeComboNum(2);
        var stock = ItemFixture.Stock();

        f.Use(ItemFixture.Bomb);
        // Every tray piece is the mode's bomb: the big slot in classic, the middle one on the two-ring boards.
        var bombSlot = f.Screen.Settings.BombRingData.Length - 1;
        // Compares used flag and bomb position as one text, such as "False:2" for three slots. A
        // piece without a bomb would give -1 and fail.
        Assert.All(f.Screen.Blocks, b => Assert.Equal($"False:{bombSlot}", $"{b.Used}:{Array.IndexOf(b.Data.Data, RingsData.Bomb)}"));
        Assert.Equal((stock.Refresh, stock.Bomb - 1, stock.RollBack, stock.Used + 1), ItemFixture.Stock());
        Assert.Contains("UsedItem_Bomb", ItemFixture.Events);
        // Achievement progress adds up over time, so the test keeps the value from before the drop
        // and checks the difference.
        var before = Fed(EAchievementType.SituBreakCount);

        var cell = f.Cell(cells[0].Column, cells[0].Row);
        f.Drop(f.Screen.Blocks[1], cell);
        // The wait has to outlast the landing yet end inside the 0.3 s in which the cell keeps its
        // rings; the next 0.3 s then passes the end of that span.
        f.Run(0.15f);
        // Landed: the blast burns on the cell, which still holds its rings for 0.3 s.
        var blast = f.Find("PropBar/BombBtn").Children.Single(c => c.Name.StartsWith("eff_rings_Bomb", StringComparison.Ordinal));
        Assert.Equal(cell.Placement.Position, blast.Placement.Position);
        Assert.Equal(Concentric.Engine.Scenes.Layers.Effect, blast.Layer);
        Assert.Equal(BombEffectAnimator.EndState, blast.GetComponentsInChildren<BombEffectAnimator>().Single().State);
        Assert.False(cell.CurrentData.IsNull());
        f.Run(0.3f);
        Assert.True(cell.CurrentData.IsNull());
        Assert.True(blast.IsDestroyed);
        // Two rings times combo 3 gives 6. The combo stays at 3 afterwards, so a bomb scores with
        // it but does not raise it.
        Assert.Equal(2 * 3, f.Screen.CurrentScore);
        Assert.Equal(3, f.Screen.CurrentCombo);
        Assert.Equal(2, f.Screen.MergeCount);
        Assert.Equal(before + 1, Fed(EAchievementType.SituBreakCount));
        // Two bombs are still waiting; the tray is not dealt again.
        Assert.Equal(2, f.Screen.Blocks.Count(b => !b.Used));
        f.Run(1.5f);
        // The bomb counts as a move that can be undone once everything has settled, and by then
        // the score text shows the total too.
        Assert.True(f.Screen.IsRollBack);
        Assert.Equal("6", f.Find("TopObj/ScoreText").GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Uses up all three bombs and expects the deal they replaced to return complete, with each
    /// slot waiting again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void EveryBombUsed_BringsTheWholeLastDealBack_ThePiecePlacedBeforeIncluded(GameMode mode)
    {
        var f = new ItemFixture(mode);
        var cells = f.Cells();
        // One piece of the deal placed with the pointer first.
        var (piece, target) = f.Play.Moves().First();
        f.Drop(piece, target);
        f.Run(1.5f);
        // The deal is read from the list of dealt pieces, not from the tray, because one of its
        // pieces is already on the board and its slot is used.
        var deal = f.LastDeal();
        // Three filled cells give each of the three bombs a target, and the staging also removes
        // the piece placed before.
        f.StageBoard((cells[0], f.Ring(1)), (cells[1], f.Ring(2)), (cells[2], f.Ring(3)));

        f.Use(ItemFixture.Bomb);
        for (var i = 0; i < 3; i++)
        {
            f.Drop(f.Screen.Blocks[i], f.Cell(cells[i].Column, cells[i].Row));
            // Lets the blast end and the cell empty before the next bomb is dropped.
            f.Run(1.2f);
        }
        Assert.True(f.Screen.Maps.Values.All(c => c.CurrentData.IsNull()));
        Assert.Equal(deal, f.Tray());
        // Three cells of one ring each at combo 1 score 1 + 1 + 1.
        Assert.Equal(3, f.Screen.CurrentScore);
        Assert.NotEqual(GamePlayState.GameOver, Data.GameState);
    }

    /// <summary>
    /// A refused bomb must leave no trace but the toast: stock, used count, tray and analytics
    /// events stay as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void ABomb_OnAnEmptyBoard_IsRefusedWithToast68_AndSpendsNothing(GameMode mode)
    {
        var f = new ItemFixture(mode);
        // Staging without any cells empties the board, which is the condition for the refusal.
        f.StageBoard();
        var tray = f.Tray();
        var stock = ItemFixture.Stock();
        f.Use(ItemFixture.Bomb);
        Assert.Equal(new[] { CommonFunction.GetConstString(GamePlayScreen.NoBombTargetTextId) }, f.ToastTexts);
        Assert.Equal(stock, ItemFixture.Stock());
        Assert.Equal(tray, f.Tray());
        Assert.DoesNotContain("UsedItem_Bomb", ItemFixture.Events);
        // The bar collapsed all the same.
        Assert.Equal(133, Anchored(f, "PropBar").X);
    }

    /// <summary>
    /// Refreshes a tray that has one used slot and two waiting pieces, and checks the deal, the
    /// cost, the statistic and the undo.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void ARefresh_DealsANewTray_AndMakesUndoPossible(GameMode mode)
    {
        var f = new ItemFixture(mode);
        var (piece, target) = f.Play.Moves().First();
        f.Drop(piece, target);
        f.Run(1.5f);
        // The list gains one entry for each slot dealt, so a full deal of the tray adds 3.
        var dealt = f.Screen.DealtList.Count;
        var stock = ItemFixture.Stock();
        var used = Fed(EAchievementType.UseItemCount);

        f.Use(ItemFixture.Refresh);
        Assert.Equal(used + 1, Fed(EAchievementType.UseItemCount));
        // Every slot gets a new piece, the two still waiting as well.
        Assert.Equal(dealt + 3, f.Screen.DealtList.Count);
        // LastDeal writes each piece as "False:…", so equality also proves that no slot is left
        // marked as used.
        Assert.Equal(f.LastDeal(), f.Tray());
        Assert.Equal((stock.Refresh - 1, stock.Bomb, stock.RollBack, stock.Used + 1), ItemFixture.Stock());
        Assert.Contains("UsedItem_Refresh", ItemFixture.Events);
        Assert.True(f.Screen.IsRollBack);
        // The roll-back button's sprite tells whether an undo is possible: this name when it is,
        // "chehuibtn_hui" when it is not.
        Assert.Equal("chehuibtn", f.Find(ItemFixture.RollBack).GetComponent<Image>()!.Sprite!.Name);
    }

    /// <summary>
    /// Undoes a move that cleared a line and emptied the tray, so board, tray, score, combo and
    /// deal all have to go back together. The second half plays the move again, undoes it and
    /// refreshes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void ARollBack_PutsTheLastMoveBack_AndTheUndoneDealComesAgain(GameMode mode)
    {
        var f = new ItemFixture(mode);
        var (a, b, c) = LineOfThree(f);
        // The tray's last piece completes a line: the move clears it and deals a new tray.
        f.StageBoard((a, f.Ring(1)), (b, f.Ring(1)));
        // With one piece and two used slots, the drop empties the tray and a new deal must follow.
        f.StageTray(f.Ring(1), null, null);
        f.Screen.ChangeComboNum(1);
        // Board and tray are copied before the drop, as the state that the undo has to restore
        // exactly.
        var board = f.Board();
        var tray = f.Tray();
        f.Drop(f.Screen.Blocks[0], f.Cell(c.Column, c.Row));
        f.Run(2.5f);
        // Three rings at combo 2 score 6, and the cleared line raises the combo to 3.
        Assert.Equal(3 * 2, f.Screen.CurrentScore);
        Assert.Equal(3, f.Screen.CurrentCombo);
        var newDeal = f.Tray();
        var dealt = f.Screen.DealtList.Count;
        var stock = ItemFixture.Stock();

        f.Use(ItemFixture.RollBack);
        Assert.Equal(board, f.Board());
        Assert.Equal(tray, f.Tray());
        // The combo returns to the 2 it had before the move, not to the starting 1, and the player
        // data must agree with the screen.
        Assert.Equal((0, 2), (f.Screen.CurrentScore, f.Screen.CurrentCombo));
        Assert.Equal((0, 2), (Data.CurrentScore, Data.CurrentCombo));
        Assert.Equal("0", f.Find("TopObj/ScoreText").GetComponent<Text>()!.Content);
        Assert.Equal((stock.Refresh, stock.Bomb, stock.RollBack - 1, stock.Used + 1), ItemFixture.Stock());
        Assert.Contains("UsedItem_RollBacking", ItemFixture.Events);
        Assert.False(f.Screen.IsRollBack);
        Assert.Equal("chehuibtn_hui", f.Find(ItemFixture.RollBack).GetComponent<Image>()!.Sprite!.Name);

        // A second undo in a row: toast 67, nothing spent.
        f.Use(ItemFixture.RollBack);
        // There is one step of undo: after a roll-back there is nothing to take back until another
        // move is made. The refusal costs neither stock nor allowance.
        Assert.Equal(new[] { CommonFunction.GetConstString(GamePlayScreen.NoRollBackTextId) }, f.ToastTexts);
        Assert.Equal((stock.Refresh, stock.Bomb, stock.RollBack - 1, stock.Used + 1), ItemFixture.Stock());

        // The same move again: the tray empties, and the pieces the undone move brought come again.
        f.Run(1f);
        f.Drop(f.Screen.Blocks[0], f.Cell(c.Column, c.Row));
        f.Run(2.5f);
        // The undone deal is kept and handed out again, so an undo cannot be used to draw
        // different pieces. The list of deals does not grow, as no new deal was made.
        Assert.Equal(newDeal, f.Tray());
        Assert.Equal(dealt, f.Screen.DealtList.Count);

        // Undone once more, a refresh then deals new pieces.
        f.Use(ItemFixture.RollBack);
        // A refresh deals afresh even though an undone deal is waiting. It is the third item
        // counted in this game, after two roll-backs, so the allowance of 3 still covers it.
        f.Use(ItemFixture.Refresh);
        Assert.Equal(dealt + 3, f.Screen.DealtList.Count);
        Assert.Equal(f.LastDeal(), f.Tray());
    }

    /// <summary>Three cells in a line that the mode's search clears: the first two, then the one to place.</summary>
    private static ((int Column, int Row) A, (int Column, int Row) B, (int Column, int Row) C) LineOfThree(ItemFixture f) => f.Screen.Settings.Mode switch
    {
        GameMode.Double => ((2, 1), (2, 3), (2, 2)),
        GameMode.OneRing => ((-1, 0), (1, 0), (0, 0)),
        _ => ((0, 1), (2, 1), (1, 1)),
    };

    /// <summary>
    /// Beats a stored best of 2 and then undoes the move that did it. The best must go back in the
    /// player data, in the store and on the screen.
    /// </summary>
    [Fact]
    public void AnUndoneNewBest_TakesTheBestBack()
    {
        var store = new MemoryPreferenceStore();
        // Has to be written before the fixture is built, so that the screen starts with this best.
        store.SetInt("ClassicMaxScore", 2);
        var f = new ItemFixture(GameMode.Classic, store: store);
        var (a, b, c) = LineOfThree(f);
        f.StageBoard((a, f.Ring(1)), (b, f.Ring(1)));
        // The single ring completes the line for 3 × 1 = 3 points, just above 2. The two other
        // pieces stay in the tray, so no deal follows.
        f.StageTray(f.Ring(1), f.Ring(9, 1), f.Ring(9, 1));
        f.Drop(f.Screen.Blocks[0], f.Cell(c.Column, c.Row));
        f.Run(2.5f);
        Assert.True(f.Screen.IsHighScore);
        Data.ClassicMaxScore = f.Screen.CurrentScore; // as the end of the game would record it

        f.Use(ItemFixture.RollBack);
        Assert.Equal(2, Data.ClassicMaxScore);
        Assert.Equal(2, store.GetInt("ClassicMaxScore"));
        Assert.Equal("2", f.Find("TopObj/MaxScoreText").GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Pairs each item's button with the store page that must open when that item has run out.
    /// </summary>
    public static TheoryData<string, StoreItemType> NoStock => new()
    {
        { ItemFixture.Refresh, StoreItemType.Refresh },
        { ItemFixture.Bomb, StoreItemType.Bomb },
        { ItemFixture.RollBack, StoreItemType.RollBack },
    };

    [Theory]
    [MemberData(nameof(NoStock))]
    public void AnItemOutOfStock_OpensTheQuickStoreOnItsPage_AndSpendsNothing(string item, StoreItemType page)
    {
        var f = new ItemFixture(GameMode.Classic);
        var (piece, target) = f.Play.Moves().First();
        f.Drop(piece, target); // undo possible, the board not empty
        f.Run(1.5f);
        // Taking away the whole current amount brings each stock to 0 whatever it started with.
        Data.ChangeRefreshNum(-Data.RefreshNum);
        Data.ChangeBombNum(-Data.BombNum);
        Data.ChangeRollBackNum(-Data.RollBackNum);
        var tray = f.Tray();
        var board = f.Board();
        f.Use(item);
        Assert.Equal(new[] { page }, f.StorePages);
        // The last 0 is the used count: opening the store does not use up any of the game's
        // allowance.
        Assert.Equal((0, 0, 0, 0), ItemFixture.Stock());
        Assert.Equal(tray, f.Tray());
        Assert.Equal(board, f.Board());
        Assert.Empty(f.ToastTexts);
    }

    /// <summary>
    /// Checks the limit of three items per game across a restart, by passing one store to two
    /// fixtures in turn.
    /// </summary>
    [Fact]
    public void TheFourthItemOfAGame_OpensTheMagicPage_AlsoAfterAResume()
    {
        var store = new MemoryPreferenceStore();
        var f = new ItemFixture(GameMode.Classic, store: store);
        var (piece, target) = f.Play.Moves().First();
        f.Drop(piece, target);
        f.Run(1.5f);
        f.Use(ItemFixture.Refresh);
        f.Use(ItemFixture.RollBack);
        Assert.Equal(2, Data.CurrentUsedItemCount);
        Assert.Equal(2, store.GetInt("CurrentUsedItemCount"));

        // The game goes on after a restart of the application: its count goes on too.
        var again = new ItemFixture(GameMode.Classic, store: store);
        Assert.Equal(GamePlayState.Playing, Data.GameState);
        Assert.Equal("1", again.Find("PropBtnBG/OpenPropBtn/CanUseItemCount").GetComponent<Text>()!.Content);
        again.Use(ItemFixture.Refresh);
        // Read after the third item and before the fourth, so the comparison below concerns the
        // refused item alone.
        var stock = ItemFixture.Stock();
        again.Use(ItemFixture.Refresh);
        Assert.Equal(new[] { StoreItemType.Magic }, again.StorePages);
        Assert.Equal(stock, ItemFixture.Stock());
        // With no allowance left, the open button itself leads to the same page.
        UIManager.Instance.CloseGameUI(Concentric.Game.Economy.StoreTypeUI.NAME, null);
        again.Run(0.7f);
        again.Tap("PropBtnBG/OpenPropBtn");
        again.Run(0.7f);
        Assert.Equal(new[] { StoreItemType.Magic, StoreItemType.Magic }, again.StorePages);
        // The bar is still at its closed position: the tap went to the store page instead of
        // opening it.
        Assert.Equal(133, again.Find("PropBar").Placement.AnchoredPosition.X);

        // A new game gives the whole allowance back.
        again.Screen.ResetGame();
        Assert.Equal(0, Data.CurrentUsedItemCount);
        Assert.Equal("3", again.Find("PropBtnBG/OpenPropBtn/CanUseItemCount").GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// With the game over, a tap on an item may close the bar but must not spend, deal, show a
    /// toast or open the store.
    /// </summary>
    [Fact]
    public void AfterGameOver_TheItemButtonsOnlyCollapseTheBar()
    {
        var f = new ItemFixture(GameMode.Classic);
        var (piece, target) = f.Play.Moves().First();
        f.Drop(piece, target);
        f.Run(1.5f);
        Data.GameState = GamePlayState.GameOver;
        var stock = ItemFixture.Stock();
        var tray = f.Tray();
        // Each round opens the bar afresh, so the loop also depends on the previous tap having
        // collapsed it.
        foreach (var item in new[] { ItemFixture.Refresh, ItemFixture.Bomb, ItemFixture.RollBack }) f.Use(item);
        Assert.Equal(stock, ItemFixture.Stock());
        Assert.Equal(tray, f.Tray());
        Assert.Empty(f.ToastTexts);
        Assert.Empty(f.StorePages);
        Assert.Equal(133, f.Find("PropBar").Placement.AnchoredPosition.X);
    }

    /// <summary>
    /// Saves right after an undo and loads the game again, to show that the restored values reach
    /// the store and not those of the undone move.
    /// </summary>
    [Fact]
    public void ARollBack_SavedAndResumed_KeepsTheRestoredScoreAndCombo()
    {
        var store = new MemoryPreferenceStore();
        var f = new ItemFixture(GameMode.Classic, store: store);
        var (a, b, c) = LineOfThree(f);
        f.StageBoard((a, f.Ring(1)), (b, f.Ring(1)));
        f.StageTray(f.Ring(1), f.Ring(9, 1), f.Ring(9, 1));
        f.Screen.ChangeComboNum(1);
        f.Drop(f.Screen.Blocks[0], f.Cell(c.Column, c.Row));
        f.Run(2.5f);
        // Three rings at combo 2 give 6 points and combo 3; after the undo and the reload it must
        // be 0 and 2.
        Assert.Equal((6, 3), (f.Screen.CurrentScore, f.Screen.CurrentCombo));
        f.Use(ItemFixture.RollBack);
        var board = f.Board();
        f.Play.Host.SetFocusLost(true); // a save

        var again = new ItemFixture(GameMode.Classic, store: store);
        Assert.Equal((0, 2), (again.Screen.CurrentScore, again.Screen.CurrentCombo));
        Assert.Equal(board, again.Board());
    }
}

/// <summary>Taps and presses that come while a move is under way, and taps that come twice.</summary>
public class ItemRaceTests
{
    private static PlayerData Data => PlayerData.Instance;

    /// <summary>
    /// The names steer the test: the switch matches them whole and then reads the item from how
    /// they begin. A name without a case of its own runs the default branch, where the item is
    /// tapped twice and roll-back is the last choice.
    /// </summary>
    public static TheoryData<string> Races => new()
    {
        "roll-back during the placement tween",
        "refresh during the placement tween",
        "roll-back during the bomb's 0.3 s",
        "refresh during the bomb's 0.3 s",
        "a tray press during the placement tween",
        "refresh tapped twice",
        "bomb tapped twice",
        "roll-back tapped twice",
    };

    /// <summary>
    /// Each race starts from the same staged state and checks that the stray tap or press changed
    /// nothing, or that a double tap counted once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Races))]
    public void NothingIsLost_AndNothingSpentTwice(string race)
    {
        var f = new ItemFixture(GameMode.Classic, seed: 8);
        var cells = f.Cells();
        // A first move makes undo possible; the board then gets two cells with rings for the bombs.
        var (first, at) = f.Play.Moves().First();
        f.Drop(first, at);
        f.Run(1.5f);
        f.StageBoard((cells[0], f.Ring(1)), (cells[1], f.Ring(2)));
        // Three different colours make each piece recognisable in the tray's text, such as
        // "False:4,0,0" for the second.
        f.StageTray(f.Ring(3), f.Ring(4), f.Ring(5));
        f.Run(0.2f);
        var stock = ItemFixture.Stock();
        var target = f.Cell(cells[4].Column, cells[4].Row);

        switch (race)
        {
            case "roll-back during the placement tween":
            case "refresh during the placement tween":
            {
                // The bar is opened before the drop, because its slides would take longer than the
                // tween that the tap has to hit.
                f.OpenBar();
                f.Drop(f.Screen.Blocks[0], target);
                // Confirms that the tap really falls inside the move; without this the test could
                // pass without any race.
                Assert.True(f.Screen.IsMoveInFlight);
                f.Tap(race.StartsWith("roll", StringComparison.Ordinal) ? ItemFixture.RollBack : ItemFixture.Refresh);
                f.Run(1.5f);
                // The tap did nothing; the piece landed, and the two others wait as they were.
                Assert.Equal(stock, ItemFixture.Stock());
                Assert.Equal(new byte[] { 3, 0, 0 }, target.CurrentData.Data);
                Assert.Equal(new[] { "True:0,0,0", "False:4,0,0", "False:5,0,0" }, f.Tray());
                // Now the undo takes back that placement, whole.
                f.Use(ItemFixture.RollBack);
                Assert.True(target.CurrentData.IsNull());
                Assert.Equal(new[] { "False:3,0,0", "False:4,0,0", "False:5,0,0" }, f.Tray());
                break;
            }
            case "roll-back during the bomb's 0.3 s":
            case "refresh during the bomb's 0.3 s":
            {
                f.Use(ItemFixture.Bomb);
                var bombed = f.Cell(cells[0].Column, cells[0].Row);
                // Using the bomb collapsed the bar, so it is opened again before the drop to have
                // the button within reach.
                f.OpenBar();
                f.Drop(f.Screen.Blocks[0], bombed);
                // Long enough for the bomb to land, short enough for the tap to fall within the
                // 0.3 s before the cell empties.
                f.Run(0.15f);
                f.Tap(race.StartsWith("roll", StringComparison.Ordinal) ? ItemFixture.RollBack : ItemFixture.Refresh);
                f.Run(1.5f);
                Assert.Equal((stock.Refresh, stock.Bomb - 1, stock.RollBack, stock.Used + 1), ItemFixture.Stock());
                Assert.True(bombed.CurrentData.IsNull());
                // One ring at combo 1 gives the bomb's single point; the tap neither cancelled nor
                // repeated it.
                Assert.Equal(1, f.Screen.CurrentScore);
                Assert.Equal(2, f.Screen.Blocks.Count(b => !b.Used));
                // Once the cell's explosion has ended, the undo gives the cell and its points back.
                f.Use(ItemFixture.RollBack);
                Assert.Equal(new byte[] { 1, 0, 0 }, bombed.CurrentData.Data);
                Assert.Equal(0, f.Screen.CurrentScore);
                // The undo returns the dropped bomb to the tray as well, so all three wait again.
                Assert.Equal(3, f.Screen.Blocks.Count(b => !b.Used));
                break;
            }
            case "a tray press during the placement tween":
            {
                f.Drop(f.Screen.Blocks[0], target);
                var other = f.Screen.Blocks[1];
                var home = other.Placement.Position;
                // The gesture is played in separate steps, not as one drag, so that the piece can
                // be checked while the pointer is held and has moved.
                f.Play.Host.PointerDown(PlayFixture.ToScreen(home));
                f.Step();
                f.Play.Host.PointerMove(PlayFixture.ToScreen(home + new Vector2(0, 200)));
                f.Step(3);
                // The press went nowhere: the piece did not lift or follow.
                Assert.Equal(home, other.Placement.Position);
                f.Play.Host.PointerUp(PlayFixture.ToScreen(home + new Vector2(0, 200)));
                f.Run(1.5f);
                Assert.Equal(new[] { "True:0,0,0", "False:4,0,0", "False:5,0,0" }, f.Tray());
                // Letting go must not move the piece either, nor place it on the board.
                Assert.Equal(home, other.Placement.Position);
                // Pressed again once the move is over, it plays.
                f.Drop(other, f.Cell(cells[5].Column, cells[5].Row));
                f.Run(1.5f);
                Assert.True(other.Used);
                break;
            }
            default:
            {
                var item = race.StartsWith("refresh", StringComparison.Ordinal) ? ItemFixture.Refresh
                    : race.StartsWith("bomb", StringComparison.Ordinal) ? ItemFixture.Bomb : ItemFixture.RollBack;
                var dealt = f.Screen.DealtList.Count;
                f.OpenBar();
                f.Tap(item);
                // Comes straight after the first tap, without the 0.7 s that Use waits for the
                // buttons to cool down.
                f.Tap(item);
                f.Run(1.5f);
                var spent = (stock.Refresh - ItemFixture.Stock().Refresh, stock.Bomb - ItemFixture.Stock().Bomb, stock.RollBack - ItemFixture.Stock().RollBack);
                // Exactly one unit of the tapped item may be gone and none of the two others.
                Assert.Equal(item == ItemFixture.Refresh ? (1, 0, 0) : item == ItemFixture.Bomb ? (0, 1, 0) : (0, 0, 1), spent);
                Assert.Equal(stock.Used + 1, Data.CurrentUsedItemCount);
                // A refresh that counted twice would add 6 entries here; bomb and roll-back add
                // none.
                Assert.Equal(dealt + (item == ItemFixture.Refresh ? 3 : 0), f.Screen.DealtList.Count);
                break;
            }
        }
    }
}

/// <summary>The game-over test with bombs in the tray (the drop rule) and after a bomb (once its cell has emptied).</summary>
public class BombGameOverTests
{
    private static PlayerData Data => PlayerData.Instance;

    /// <summary>Every slot of every cell holds a ring: no ring piece fits anywhere.</summary>
    private static ((int, int), byte[])[] FullBoard(ItemFixture f)
    {
        var slots = f.Screen.Settings.Shape.RingImageCount;
        // Colours run through 1 to 4, shifted by one from cell to cell: with three slots the first
        // cell gets 1, 2, 3 and the second 2, 3, 4. None is 0, so no slot counts as empty.
        return f.Cells().Select((c, i) => (c, Enumerable.Range(0, slots).Select(s => (byte)(1 + (i + s) % 4)).ToArray())).ToArray();
    }

    /// <summary>Two bombs dropped on a full board, the board filled up again, and the third dropped: returns when it has landed.</summary>
    private static void LastBombOnAFullBoard(ItemFixture f)
    {
        var cells = f.Cells();
        for (var i = 0; i < 3; i++)
        {
            // The first two bombs emptied their cells. Filling the board again makes the third
            // bomb's cell the one place that will open up.
            if (i == 2) f.StageBoard(FullBoard(f));
            f.Drop(f.Screen.Blocks[i], f.Cell(cells[i].Column, cells[i].Row));
            // The first two blasts run to their end; after the third the wait stops while the cell
            // still holds its rings, which is the moment the callers examine.
            f.Run(i < 2 ? 1.2f : 0.15f);
        }
    }

    public static TheoryData<string, GameMode, bool> Cases => new()
    {
        // case, mode, over
        { "bombs waiting on a full board", GameMode.Classic, false },
        { "bombs waiting on a full board", GameMode.Double, false },
        { "the last filled cell bombed with bombs left", GameMode.Classic, false },
        { "the last filled cell bombed with bombs left", GameMode.OneRing, false },
        { "the last bomb on a full board: the deal comes back and fits the emptied cell", GameMode.Classic, false },
        { "no fit once the bombed cell has emptied", GameMode.Double, true },
    };

    /// <summary>
    /// Each case sets up its own board and bombs, and the shared check at the end compares the game
    /// state with the expected outcome.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameEnds_OnlyWhenNothingWaitingFits_OnceTheBombedCellHasEmptied(string scenario, GameMode mode, bool over)
    {
        var f = new ItemFixture(mode, seed: 12);
        var cells = f.Cells();
        switch (scenario)
        {
            case "bombs waiting on a full board":
            {
                f.StageBoard(FullBoard(f));
                f.Use(ItemFixture.Bomb);
                // By the ordinary fit test no bomb has a free bomb slot anywhere; dropped, they all would blow up a cell.
                Assert.All(f.Screen.Blocks, b => Assert.DoesNotContain(f.Screen.Maps.Values, c => c.CheckCanPutOn(b.Data)));
                // The ordinary fit test finds no place, yet the game goes on, because a waiting
                // bomb can be dropped on a filled cell.
                Assert.False(f.Screen.CheckGameOver());
                f.Drop(f.Screen.Blocks[0], f.Cell(cells[0].Column, cells[0].Row));
                f.Run(1.5f);
                Assert.Equal(2, f.Screen.Blocks.Count(b => !b.Used));
                break;
            }
            case "the last filled cell bombed with bombs left":
            {
                f.StageBoard((cells[3], f.Ring(2)));
                f.Use(ItemFixture.Bomb);
                // This drops the third bomb on the one filled cell, so two bombs remain with the
                // board empty.
                f.Drop(f.Screen.Blocks[2], f.Cell(cells[3].Column, cells[3].Row));
                f.Run(1.5f);
                // Nothing left to blow up: the two bombs give way to the last deal.
                Assert.Equal(f.LastDeal(), f.Tray());
                break;
            }
            case "the last bomb on a full board: the deal comes back and fits the emptied cell":
            {
                f.StageBoard(FullBoard(f));
                // Noted before the bombs replace the tray, to compare with what comes back after
                // the last one.
                var deal = f.LastDeal();
                f.Use(ItemFixture.Bomb);
                LastBombOnAFullBoard(f);
                // Landed: the deal is back while the cell still holds its rings, and nothing of it fits yet.
                Assert.Equal(deal, f.Tray());
                // Tested this early, the game would count as over; the verdict has to wait until
                // the cell has emptied, as the second check shows.
                Assert.True(f.Screen.CheckGameOver());
                f.Run(1.5f);
                Assert.False(f.Screen.CheckGameOver());
                break;
            }
            case "no fit once the bombed cell has emptied":
            {
                f.StageBoard(FullBoard(f));
                f.Use(ItemFixture.Bomb);
                LastBombOnAFullBoard(f);
                // An emptied cell takes any piece the rules deal; big rings, which the two-ring board cannot
                // hold, stand in for a tray that fits nowhere.
                foreach (var block in f.Screen.Blocks) block.SetData(new byte[] { 0, 0, 3 });
                Assert.NotEqual(GamePlayState.GameOver, Data.GameState);
                // Marks the start of a wait of at most 1 s; the limit keeps a game that never ends
                // from hanging the test.
                var landed = f.Now;
                while (Data.GameState != GamePlayState.GameOver && f.Now - landed < 1) f.Step();
                // Exactly one empty cell at this moment proves that the game ended after the blast
                // had cleared it, and not while the board was still full.
                Assert.True(f.Screen.Maps.Values.Count(c => c.CurrentData.IsNull()) == 1, "the test ran before the cell emptied");
                var ended = f.Now;
                while (!UIManager.Instance.IsTheUIShowing(Concentric.Game.Frontend.MessageBoxUI.NAME) && f.Now - ended < 2) f.Step();
                // Measures the pause between the end of the game and the message box; the margins
                // allow for stepping in whole frames.
                Assert.InRange(f.Now - ended, GamePlayScreen.BombGameOverWait - 0.15f, GamePlayScreen.BombGameOverWait + 0.05f);
                break;
            }
        }
        Assert.Equal(over, Data.GameState == GamePlayState.GameOver);
        // A game that goes on must not have brought up the message box either.
        if (!over) Assert.False(UIManager.Instance.IsTheUIShowing(Concentric.Game.Frontend.MessageBoxUI.NAME));
    }
}
