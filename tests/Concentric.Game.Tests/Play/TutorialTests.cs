using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;

namespace Concentric.Game.Tests.Play;

public class TutorialTests
{
    private static readonly string[] Flags = { "isClassicTutorialing", "isDoubleTutorialing", "isOneTutorialing" };

    private static string FlagKey(GameMode mode) => mode switch
    {
        GameMode.Double => Flags[1],
        GameMode.OneRing => Flags[2],
        _ => Flags[0],
    };

    public static TheoryData<GameMode, int> ModesAndSeeds()
    {
        var data = new TheoryData<GameMode, int>();
        foreach (var mode in new[] { GameMode.Classic, GameMode.Double, GameMode.OneRing })
            for (var seed = 1; seed <= 8; seed++)
                data.Add(mode, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(ModesAndSeeds))]
    public void OnAFreshStore_EachModesTutorial_IsPlayedToItsEndWithThePointer_AndTheNextGameIsOrdinary(GameMode mode, int seed)
    {
        var t = new TutorialFixture(mode, seed);
        var stock = ItemFixture.Stock();
        var script = t.Script.NewTutorialData;
        Assert.True(script.Count >= 4);
        Assert.Contains(script, s => s.type == NewTutorialData.ItemStep);

        t.PlayThrough();

        // Every hint was shown, in order, in the current language.
        var hints = script.Where(s => s.type == NewTutorialData.HintStep).Select(s => CommonFunction.GetConstString((uint)s.mHintID));
        Assert.Equal(hints, t.ToastTexts.Where(hints.Contains));
        // Classic: one event per ended step, 1 … n; the others one event, n, at the end.
        var name = mode == GameMode.OneRing ? "OneRing" : mode.ToString();
        var expected = mode == GameMode.Classic
            ? Enumerable.Range(1, script.Count).Select(n => $"NewTutorial_{name}_{n}")
            : new[] { $"NewTutorial_{name}_{script.Count}" };
        Assert.Equal(expected, TutorialFixture.TutorialEvents);
        // The scripted items spent nothing.
        Assert.Equal(stock, ItemFixture.Stock());
        Assert.DoesNotContain(ItemFixture.Events, e => e.StartsWith("UsedItem_", StringComparison.Ordinal));
        // The flag is in the store the frame the tutorial ends.
        t.Step();
        Assert.Equal(0, t.Store.GetInt(FlagKey(mode), 1));
        Assert.False(t.Active("Layout/NewTutorialFG") || t.Active("NewTutorialObj") || t.Active("NewTutorialFG"));
        // The last step dealt a fresh tray.
        t.Run(0.6f);
        Assert.All(t.Screen.Blocks, b => Assert.False(b.Used));

        // The next game is an ordinary one: three pieces, any fitting cell takes one, the bar opens.
        t.Screen.ResetGame();
        t.Run(0.6f);
        Assert.All(t.Screen.Blocks, b => Assert.False(b.Used || b.Data.IsNull()));
        var (piece, cell) = t.Play.Moves().Last();
        t.Drop(piece, cell);
        Assert.True(piece.Used);
        t.Tap("PropBtnBG/OpenPropBtn");
        t.Run(0.7f);
        Assert.True(t.Screen.IsPropBarOpen);
        Assert.Equal(expected, TutorialFixture.TutorialEvents);
    }

    [Fact]
    public void EscapeDuringAStepsWait_ThenBackIntoTheMode_StagesTheNextStepOnce()
    {
        var t = new TutorialFixture(GameMode.Classic);
        t.WaitForStep();
        var step = t.Current!;
        Assert.Equal(NewTutorialData.BoardStep, step.type);
        t.Drop(t.Screen.Blocks[0], t.Cell(step.mCanPutOnIndex));
        Assert.True(t.Screen.IsWaitingForTutorialStep);
        var cursor = t.Script.CurrentStep;

        t.Play.Host.PressBack();
        t.Run(0.5f);
        Assert.False(UIManager.Instance.IsTheUIShowing(t.Screen.Settings.ScreenName));
        // Away, the wait does not run out: nothing is staged on the hidden screen and no toast shows over the menu.
        var toasts = t.Toasts.Count;
        t.Run(3f);
        Assert.Equal(cursor, t.Script.CurrentStep);
        Assert.Equal(toasts, t.Toasts.Count);

        Main.Instance.ChangeState(GameState.StateName);
        t.Run(0.1f);
        Assert.Same(t.Screen, UIManager.Instance.GetOpenedUI(t.Screen.Settings.ScreenName));
        t.WaitForStep();
        // The hint after the interrupted step, then the board step after it: live, and staged once.
        Assert.Equal(cursor + 2, t.Script.CurrentStep);
        var next = t.Current!;
        Assert.Equal(NewTutorialData.BoardStep, next.type);
        Assert.False(t.Screen.Blocks[0].Used);
        Assert.True(t.Active("NewTutorialObj"));
        t.Drop(t.Screen.Blocks[0], t.Cell(next.mCanPutOnIndex));
        Assert.True(t.Screen.IsWaitingForTutorialStep);
        t.Run(3f);
        Assert.Equal(cursor + 4, t.Script.CurrentStep); // the bomb's hint and its item step, no more
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingDuringTheTutorial_PlayingAnotherMode_AndReturning_StagesTheStepAfterTheInterruptedOne(bool duringTheWait)
    {
        var t = new TutorialFixture(GameMode.Classic);
        t.WaitForStep();
        if (duringTheWait) t.Drop(t.Screen.Blocks[0], t.Cell(t.Current!.mCanPutOnIndex));
        var cursor = t.Script.CurrentStep;
        var classic = t.Screen;

        t.Play.Host.PressBack();
        t.Run(0.5f);
        t.Play.Open(GameMode.Double);
        Assert.True(t.Screen.IsTutorialPending);
        t.Play.Host.PressBack();
        t.Run(0.5f);
        t.Play.Open(GameMode.Classic);
        Assert.Same(classic, t.Screen);
        t.WaitForStep();

        // A new game, on which the step after the interrupted one (a hint, then the next board step) is staged.
        Assert.Equal(cursor + 2, t.Script.CurrentStep);
        Assert.Equal(NewTutorialData.BoardStep, t.Current!.type);
        t.Run(1f);
        Assert.Equal(cursor + 2, t.Script.CurrentStep);
        Assert.Equal(0, t.Screen.CurrentScore);
    }

    [Fact]
    public void ANewGameBeforeTheBombIsDropped_LeavesOnlyOnePieceForTheGuideStep_SoTheTutorialCannotStick()
    {
        var t = new TutorialFixture(GameMode.Classic, seed: 3);
        for (var i = 0; i < 2; i++)
        {
            t.WaitForStep();
            t.Drop(t.Screen.Blocks[0], t.Cell(t.Current!.mCanPutOnIndex));
        }
        t.WaitForStep();
        Assert.Equal(NewTutorialData.ItemStep, t.Current!.type);

        // Away to another mode and back: a new game with a random tray, on which the guide step of the bomb's cell comes.
        t.Play.Host.PressBack();
        t.Run(0.5f);
        t.Play.Open(GameMode.Double);
        t.Play.Host.PressBack();
        t.Run(0.5f);
        t.Play.Open(GameMode.Classic);
        t.WaitForStep();
        Assert.Equal(NewTutorialData.GuideStep, t.Current!.type);
        Assert.False(t.Screen.Blocks[0].Used);
        Assert.All(t.Screen.Blocks.Skip(1), b => Assert.True(b.Used && b.Data.IsNull()));
        t.PlayThrough();
    }

    private static NewTutorialData Board(int key, byte[] piece, params (int Key, byte[] Rings)[] cells) => new()
    {
        type = NewTutorialData.BoardStep,
        mCanPutOnIndex = key,
        mMoveRingsData = piece,
        mMapRings = cells.Select(c => new NewTutorialRingsData { index = c.Key, data = c.Rings }).ToList(),
    };

    private static NewTutorialData Item(int itemId, byte[] piece, byte[]? refresh = null, params (int Key, byte[] Rings)[] cells) => new()
    {
        type = NewTutorialData.ItemStep,
        mItemId = itemId,
        mMoveRingsData = piece,
        mRefreshRingData = refresh ?? new byte[3],
        mMapRings = cells.Select(c => new NewTutorialRingsData { index = c.Key, data = c.Rings }).ToList(),
    };

    private static NewTutorialData Hint(int id) => new() { type = NewTutorialData.HintStep, mHintID = id };

    [Fact]
    public void AScriptOfOneStep_ImposesNoRestriction()
    {
        var t = new TutorialFixture(GameMode.Classic, Board(4, new byte[] { 1, 0, 0 }));
        Assert.True(t.Pending);
        // Its last step runs: any cell takes the piece, and placing it ends the tutorial with a deal.
        t.Drop(t.Screen.Blocks[0], t.Cell(0));
        Assert.Equal("1,0,0", t.Board()[0]);
        Assert.False(t.Pending);
        t.Run(0.6f);
        Assert.All(t.Screen.Blocks, b => Assert.False(b.Used));
        Assert.Equal(new[] { "NewTutorial_Classic_1" }, TutorialFixture.TutorialEvents);
    }

    [Fact]
    public void ALastItemStep_SwallowsTheOpenButton_LeavesTheItemsIdle_AndEndsWithAnyPlacement()
    {
        var t = new TutorialFixture(GameMode.Classic, Board(4, new byte[] { 1, 0, 0 }), Item(GamePlayScreen.BombItemId, new byte[] { 0, 2, 0 }, null, (8, new byte[] { 3, 0, 0 })));
        t.Drop(t.Screen.Blocks[0], t.Cell(4));
        t.WaitForStep();
        Assert.Equal(NewTutorialData.ItemStep, t.Current!.type);
        var stock = ItemFixture.Stock();

        t.Tap("PropBtnBG/OpenPropBtn");
        t.Run(0.7f);
        Assert.False(t.Screen.IsPropBarOpen);
        // The tray is not blocked in the last step: the piece goes onto a cell other than the step's.
        t.Drop(t.Screen.Blocks[0], t.Cell(0));
        Assert.Equal("0,2,0", t.Board()[0]);
        Assert.False(t.Pending);
        Assert.Equal(stock, ItemFixture.Stock());
        // With the flag cleared, the open button works again.
        t.Run(0.6f);
        t.Tap("PropBtnBG/OpenPropBtn");
        t.Run(0.7f);
        Assert.True(t.Screen.IsPropBarOpen);
    }

    [Fact]
    public void AHintAsTheLastStep_ClearsTheFlag_AndDealsAFreshTrayAtOnce()
    {
        var t = new TutorialFixture(GameMode.Double, Board(12, new byte[] { 1, 0 }), Hint(304));
        // A placement that clears nothing waits for nothing: the hint comes on the next frame and ends the tutorial.
        t.Drop(t.Screen.Blocks[0], t.Cell(12));
        Assert.False(t.Pending);
        Assert.Equal(0, t.Store.GetInt("isDoubleTutorialing", 1));
        Assert.All(t.Screen.Blocks, b => Assert.False(b.Used || b.Data.IsNull()));
        Assert.Contains(CommonFunction.GetConstString(304), t.ToastTexts);
        Assert.Equal(new[] { "NewTutorial_Double_2" }, TutorialFixture.TutorialEvents);
    }

    [Fact]
    public void TheScriptedRefresh_PutsTheStepsRefreshPieceInSlot0_AndTheScriptedRollBack_PutsTheMoveBack()
    {
        var t = new TutorialFixture(GameMode.Classic,
            Board(4, new byte[] { 1, 0, 0 }),
            Item(GamePlayScreen.RefreshItemId, new byte[] { 0, 0, 5 }, new byte[] { 0, 3, 0 }),
            Board(2, new byte[] { 0, 3, 0 }),
            Item(GamePlayScreen.RollBackItemId, new byte[] { 0, 0, 4 }),
            Board(0, new byte[] { 2, 0, 0 }),
            Hint(304));
        var stock = ItemFixture.Stock();
        t.Drop(t.Screen.Blocks[0], t.Cell(4));
        t.WaitForStep();
        t.Tap("PropBtnBG/OpenPropBtn");
        t.Run(0.7f);
        t.Tap(ItemFixture.Refresh);
        t.Run(0.05f);
        Assert.Equal("False:0,3,0", t.Tray()[0]);
        Assert.True(t.Screen.IsRollBack);
        t.WaitForStep();
        // The next board step places that piece; then roll-back takes the placement back.
        t.Drop(t.Screen.Blocks[0], t.Cell(2));
        Assert.Equal("0,3,0", t.Board()[2]);
        t.WaitForStep();
        Assert.Equal(GamePlayScreen.RollBackItemId, t.Current!.mItemId);
        t.Tap("PropBtnBG/OpenPropBtn");
        t.Run(0.7f);
        t.Tap(ItemFixture.RollBack);
        t.Run(0.1f);
        Assert.Equal("0,0,0", t.Board()[2]);
        Assert.False(t.Screen.IsRollBack);
        t.PlayThrough();
        Assert.Equal(stock, ItemFixture.Stock());
    }

    [Fact]
    public void AFinishedGameShown_EndsTheTutorial_AndTheOpenButtonWorksAgain()
    {
        var t = new TutorialFixture(GameMode.Classic);
        t.WaitForStep();
        Assert.True(t.Pending);
        t.Play.Host.PressBack();
        t.Run(0.5f);
        // A game over while away (the revive dialog left open elsewhere, a killed game) shows the finished game.
        PlayerData.Instance.GameState = GamePlayState.GameOver;
        UIManager.Instance.ShowGameUI(t.Screen.Settings.ScreenName, Array.Empty<object>());
        t.Step();
        Assert.False(t.Pending);
        Assert.False(t.Script.IsNewTutorialComplete);
        Assert.Equal(0, t.Store.GetInt("isClassicTutorialing", 1));
        Assert.False(t.Active("NewTutorialObj"));
        t.Tap("PropBtnBG/OpenPropBtn");
        t.Run(0.7f);
        Assert.True(t.Screen.IsPropBarOpen);
    }
}
