using System.Numerics;
using Concentric.Engine.Storage;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Play;
using Concentric.Game.Tests.Data;
using Concentric.Game.Tests.Economy;

namespace Concentric.Game.Tests.Play;

/// <summary>
/// A play screen of the real game on a fresh store, so its first-run tutorial runs; played through the
/// pointer. The toasts and the tutorial's analytics events are recorded.
/// </summary>
internal sealed class TutorialFixture
{
    public PlayFixture Play { get; }
    public MemoryPreferenceStore Store { get; } = new();
    public List<object[]> Toasts { get; }

    /// <summary>The mode's own script, from its layout.</summary>
    public TutorialFixture(GameMode mode, int seed = 1)
    {
        KeepSignInAway();
        List<object[]>? toasts = null;
        Play = new PlayFixture(mode, seed, Store, tutorial: true, beforeOpen: () => toasts = DataFixture.Listen(MessageID.UI_GAME_SHOW_HINT));
        Toasts = toasts!;
    }

    /// <summary>A script of the test's own on the mode's screen: an ordinary game first, then a new game with the tutorial.</summary>
    public TutorialFixture(GameMode mode, params NewTutorialData[] script)
    {
        KeepSignInAway();
        List<object[]>? toasts = null;
        Play = new PlayFixture(mode, 1, Store, beforeOpen: () => toasts = DataFixture.Listen(MessageID.UI_GAME_SHOW_HINT));
        Toasts = toasts!;
        Screen.UIRoot!.GetComponent<NewTutorialComponet>()!.NewTutorialData = script.ToList();
        Screen.Settings.SetTutorialing(Data, true);
        Screen.ResetGame();
        Step();
    }

    /// <summary>A sign-in claimed on a date no test reaches: the menu's sign-in pop-up never covers the game on the way back.</summary>
    private void KeepSignInAway() =>
        Store.SetText(PlayerData.DailyRewardKey, StoredDate.ToText(new DateTime(2099, 1, 1)) + "_1");

    public GamePlayScreen Screen => Play.Screen;
    public static PlayerData Data => PlayerData.Instance;
    public bool Pending => Screen.IsTutorialPending;
    public NewTutorialData? Current => Screen.CurrentTutorialStep;
    public NewTutorialComponet Script => Screen.UIRoot!.GetComponent<NewTutorialComponet>()!;

    public void Step(int frames = 1) => Play.Host.Step(frames);
    public void Run(float seconds) => Play.Host.Run(seconds);

    /// <summary>The texts of the toasts, in order.</summary>
    public List<string> ToastTexts => Toasts.Select(m => (string)m[0]).ToList();

    /// <summary>The tutorial's analytics events the host received, in order.</summary>
    public static List<string> TutorialEvents => ItemFixture.Events.Where(e => e.StartsWith("NewTutorial_", StringComparison.Ordinal)).ToList();

    /// <summary>Lets the wait before the next step run out (bounded).</summary>
    public void WaitForStep()
    {
        for (var i = 0; i < 600 && Screen.IsWaitingForTutorialStep; i++) Step();
        Assert.False(Screen.IsWaitingForTutorialStep, "the next step never came");
        Step();
    }

    public ChessesItem Cell(int key) => Screen.Maps[key];

    public Dictionary<int, string> Board() => Screen.Maps.ToDictionary(kv => kv.Key, kv => string.Join(",", kv.Value.CurrentData.Data));

    public List<string> Tray() => Screen.Blocks.Select(b => $"{b.Used}:{string.Join(",", b.Data.Data)}").ToList();

    /// <summary>Drags a tray piece with the pointer so that it lands over a cell, and lets the move settle.</summary>
    public void Drop(DragBlock piece, ChessesItem cell)
    {
        PlayFixture.Drag(Play.Host, piece, cell);
        Run(0.2f);
    }

    public void Tap(string path) => Play.Host.Click(StoreFixture.CentreOf(Screen.UIRoot!.Find(path)!));

    public static string ItemPath(int itemId) => itemId switch
    {
        GamePlayScreen.BombItemId => ItemFixture.Bomb,
        GamePlayScreen.RefreshItemId => ItemFixture.Refresh,
        _ => ItemFixture.RollBack,
    };

    public static string PointerPath(int itemId) => ItemPath(itemId) + itemId switch
    {
        GamePlayScreen.BombItemId => "/BombTutorialObj",
        GamePlayScreen.RefreshItemId => "/RefreshTutorialObj",
        _ => "/RollBackTutorialObj",
    };

    public bool Active(string path) => Screen.UIRoot!.Find(path)!.ActiveInHierarchy;

    /// <summary>
    /// Plays the tutorial to its end with the pointer, checking on the way what every step allows: the
    /// tray holds only the step's piece, a drop on another cell that would take it is refused and brings
    /// the guide back, back and restart do nothing, in an item step the tray and the other items do
    /// nothing. Returns the number of steps that the player acted on.
    /// </summary>
    public int PlayThrough()
    {
        var acted = 0;
        for (var guard = 0; Pending && guard < 50; guard++)
        {
            if (Screen.IsWaitingForTutorialStep) WaitForStep();
            if (!Pending) break;
            var step = Current!;
            var last = Script.IsNewTutorialComplete;
            var piece = Screen.Blocks[0];
            var cursor = Script.CurrentStep;
            bool Ended() => Screen.IsWaitingForTutorialStep || Script.CurrentStep > cursor || !Pending;
            switch (step.type)
            {
                case NewTutorialData.BoardStep or NewTutorialData.GuideStep:
                    Assert.False(piece.Used);
                    if (step.type == NewTutorialData.BoardStep)
                        Assert.All(Screen.Blocks.Skip(1), b => Assert.True(b.Used && b.Data.IsNull(), "a random piece waits beside the step's"));
                    if (!last) CheckRestrictions(step, piece);
                    Drop(piece, Cell(step.mCanPutOnIndex));
                    Assert.True(Ended(), $"step {cursor - 1} did not end with its drop");
                    break;
                case NewTutorialData.ItemStep:
                    CheckItemStep(step, piece);
                    Tap(ItemPath(step.mItemId));
                    Run(0.2f);
                    Assert.True(Ended(), $"the scripted item did not end step {cursor - 1}");
                    break;
                default:
                    Assert.Fail($"step {Script.CurrentStep - 1} of type {step.type} waits for nothing");
                    break;
            }
            acted++;
        }
        Assert.False(Pending, "the tutorial did not end");
        return acted;
    }

    private void CheckRestrictions(NewTutorialData step, DragBlock piece)
    {
        Assert.True(Active("NewTutorialObj"), "no guide finger");
        Assert.True(Active("Layout/NewTutorialFG"), "no glow on the step's cell");
        Assert.Equal(Cell(step.mCanPutOnIndex).Placement.Position, Screen.UIRoot!.Find("Layout/NewTutorialFG")!.Placement.Position);
        var wrong = Screen.Maps.Where(kv => kv.Key != step.mCanPutOnIndex && kv.Value.CheckCanPutOn2(piece.Data) != EliminationType.None)
            .Select(kv => kv.Value).FirstOrDefault();
        if (wrong is not null)
        {
            var board = Board();
            Drop(piece, wrong);
            Assert.Equal(board, Board());
            Assert.False(piece.Used, "a refused piece must go back to the tray");
            Assert.True(Active("NewTutorialObj"), "the guide must come back after a refused drop");
        }
        // No highlight while dragging.
        Assert.DoesNotContain(Screen.Maps.Values, c => c.IsHighlighted);
        Tap("TopObj/BackBtn");
        Tap("TopObj/RefreshGameBtn");
        Run(0.4f);
        Assert.True(UIManager.Instance.IsTheUIShowing(Screen.Settings.ScreenName));
        Assert.False(UIManager.Instance.IsTheUIShowing("HintMessageBoxUI"));
    }

    private void CheckItemStep(NewTutorialData step, DragBlock piece)
    {
        Assert.True(Active("PropBtnBG/UseItemTutorialObj"), "no pointer at the open button");
        Assert.Same(Screen.UIRoot!.Find("PropBtnBG/OpenPropBtn"), Screen.UIRoot!.Find("NewTutorialFG")!.GetComponent<Concentric.Game.Core.Effects.CircleShaderController>()!.Target);
        // The tray takes nothing.
        var board = Board();
        var any = Screen.Maps.Values.FirstOrDefault(c => c.CheckCanPutOn2(piece.Data) != EliminationType.None);
        if (any is not null) Drop(piece, any);
        Assert.Equal(board, Board());
        Tap("PropBtnBG/OpenPropBtn");
        Run(GamePlayScreen.ItemPointerDelay + 0.4f);
        Assert.True(Screen.IsPropBarOpen);
        Assert.True(Active(PointerPath(step.mItemId)), "no pointer at the item");
        // The bar's close button and the other items do nothing.
        Tap("PropBarStateBtn");
        Run(0.7f);
        Assert.True(Screen.IsPropBarOpen);
        foreach (var other in new[] { GamePlayScreen.BombItemId, GamePlayScreen.RefreshItemId, GamePlayScreen.RollBackItemId }.Where(i => i != step.mItemId))
        {
            Tap(ItemPath(other));
            Run(0.7f);
        }
        Assert.Equal(board, Board());
        Assert.Same(step, Current);
        Assert.True(Screen.IsPropBarOpen);
    }
}
