using System.Collections;
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Concentric.Engine.Tweens;
using Concentric.Engine.Rendering;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.Effects;
using Concentric.Game.Core.Tweens;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Play;

// The first-run tutorial: while the mode's tutorial flag is set, the steps of the script that the
// screen's layout carries are staged one after the other on the board, the tray and the item bar; the
// player may only do what the step asks, and the next step comes once it is done.
public abstract partial class GamePlayScreen
{
    /// <summary>The spotlight's radius around the widget it points at.</summary>
    public const int TutorialCircleRadius = 60;

    /// <summary>Seconds from the open button's tap to the pointer at the item to use.</summary>
    public const float ItemPointerDelay = 0.6f;

    /// <summary>The guide finger's tip rides this far below the piece, as a finger holding a lifted piece does.</summary>
    private static readonly Vector2 FingerUnderPiece = new(0, 120);

    /// <summary>The paths of the tutorial's objects under the screen root; every play layout carries them.</summary>
    public static readonly string[] TutorialPaths =
    {
        "NewTutorialObj", "Layout/NewTutorialFG", "NewTutorialFG", "PropBtnBG/UseItemTutorialObj",
        "PropBar/RefreshBtn/RefreshTutorialObj", "PropBar/BombBtn/BombTutorialObj", "PropBar/RollBackBtn/RollBackTutorialObj",
    };

    protected NewTutorialComponet? newTutorial;
    protected NewTutorialData? _currentNewTutorialData;
    protected SceneObject? NewTutorialObj, NewTutorialFGObj, UseItemTutorialObj, RefreshTutorialObj, BombTutorialObj, RollBackTutorialObj;
    protected CircleShaderController? circleShaderController;

    /// <summary>The wait before the next step, while it runs on the tutorial component.</summary>
    private Routine? _stepWait;

    /// <summary>
    /// Seconds of the wait before the next step, from the step's end until that step is staged. A close
    /// stops the routine of the hidden screen; the next show starts the wait again, so the next step is
    /// staged once, by this screen, when it is on show.
    /// </summary>
    private float? _pendingStepWait;

    private Routine? _itemPointerWait;

    /// <summary>The faint copy of the step's piece that the guide finger carries.</summary>
    private BlockItem? _guideGhost;

    /// <summary>How strongly the guide's copy of the piece shows.</summary>
    private const float GhostAlpha = 0.55f;

    /// <summary>The mode's tutorial runs: its flag in the player data is set.</summary>
    public bool IsTutorialPending => Settings.IsTutorialing(Data);

    /// <summary>The step staged last, or none.</summary>
    public NewTutorialData? CurrentTutorialStep => _currentNewTutorialData;

    /// <summary>The screen's script and its cursor, once the tutorial has loaded it.</summary>
    public NewTutorialComponet? TutorialScript => newTutorial;

    /// <summary>The next step waits to be staged.</summary>
    public bool IsWaitingForTutorialStep => _pendingStepWait is not null;

    /// <summary>The script has handed out its last step (which counts as complete while it runs), or there is none.</summary>
    private bool TutorialComplete => newTutorial is null || newTutorial.IsNewTutorialComplete;

    // ================= beginning and staging =================

    /// <summary>At every new game: starts or continues the tutorial while the mode's flag is set.</summary>
    public void InitTutorialState()
    {
        if (!IsTutorialPending)
        {
            HideTutorialGuides();
            return;
        }
        LoadNewTutorialData();
        UpdateNewTutoruialMaps();
    }

    /// <summary>Finds the script and the tutorial's objects; the spotlight starts hidden.</summary>
    public void LoadNewTutorialData()
    {
        var root = UIRoot!;
        newTutorial = root.GetComponent<NewTutorialComponet>();
        NewTutorialObj = root.Find("NewTutorialObj");
        NewTutorialFGObj = root.Find("Layout/NewTutorialFG");
        UseItemTutorialObj = root.Find("PropBtnBG/UseItemTutorialObj");
        RefreshTutorialObj = root.Find("PropBar/RefreshBtn/RefreshTutorialObj");
        BombTutorialObj = root.Find("PropBar/BombBtn/BombTutorialObj");
        RollBackTutorialObj = root.Find("PropBar/RollBackBtn/RollBackTutorialObj");
        circleShaderController = root.Find("NewTutorialFG")?.GetComponent<CircleShaderController>();
        SetCircleState(false);
    }

    /// <summary>Hands out the next step and stages it; with none left, the tutorial is over.</summary>
    public void UpdateNewTutoruialMaps()
    {
        CancelStepWait();
        var step = newTutorial?.GetStepNewTutorialData();
        _currentNewTutorialData = step;
        if (step is null)
        {
            EndTutorial();
            return;
        }
        switch (step.type)
        {
            case NewTutorialData.BoardStep:
                NewTutoruialNeedUpdateMaps(step);
                break;
            case NewTutorialData.GuideStep:
                // Board and tray stay; only a piece dealt by a new game since the last step may wait beside slot 0's.
                EmptyTrayButSlot0();
                ShowBoardGuides();
                break;
            case NewTutorialData.ItemStep:
                NewTutoruialUsedItem(step);
                break;
            case NewTutorialData.HintStep:
                NewTutoruialHint(step);
                break;
        }
        SaveMove();
    }

    /// <summary>A board step: the preset cells, the step's piece in tray slot 0, the guides.</summary>
    public void NewTutoruialNeedUpdateMaps(NewTutorialData step)
    {
        StageBoardAndPiece(step);
        ShowBoardGuides();
    }

    /// <summary>An item step: the preset cells and the piece, and the pointer at the open button in place of the guides.</summary>
    public void NewTutoruialUsedItem(NewTutorialData step)
    {
        StageBoardAndPiece(step);
        SetCanPutOnChessesItemColor(false);
        SetNewTutorialObjState(false);
        ShowOpenButtonPointer();
    }

    /// <summary>A hint step: the toast, then the next step at once; when it was the last, a fresh tray.</summary>
    public void NewTutoruialHint(NewTutorialData step)
    {
        HintManager.Instance.ShowHint(CommonFunction.GetConstString((uint)step.mHintID));
        if (!StepTutorial(0)) SpawnBlock(0);
    }

    /// <summary>
    /// The preset rings go onto their cells (slots the preset leaves empty keep their rings) and tray slot
    /// 0 takes the step's piece. The other slots are emptied and count as used, so no random piece waits
    /// for a cell the step does not accept and the step ends when its piece is placed.
    /// </summary>
    private void StageBoardAndPiece(NewTutorialData step)
    {
        foreach (var preset in step.mMapRings)
        {
            if (!_maps!.TryGetValue(preset.index, out var cell))
            {
                Concentric.Engine.Diagnostics.Log.Error($"{Settings.ScreenName}: the tutorial names cell {preset.index}, which the board lacks");
                continue;
            }
            cell.PutOnDataToItem(new RingsData(preset.data));
            cell.RefreshColor();
        }
        if (_dragBlockItems.Count > 0) _dragBlockItems[0].SetData(step.mMoveRingsData);
        EmptyTrayButSlot0();
        RefreshColor();
    }

    /// <summary>Every tray slot but the first is emptied and counts as used.</summary>
    private void EmptyTrayButSlot0()
    {
        foreach (var block in _dragBlockItems.Skip(1))
        {
            if (block.Used && block.Data.IsNull()) continue;
            block.Used = true;
            block.Data.Clear();
            block.ClearCom();
        }
    }

    // ================= ending a step =================

    /// <summary>Ends the step in progress; true when the next step is scheduled (after <paramref name="waitTime"/> seconds).</summary>
    public bool StepTutorial(float waitTime)
    {
        if (!IsTutorialPending) return false;
        var handedOut = newTutorial?.CurrentStep ?? 0;
        if (Settings.TutorialEventPerStep) GameAnalyticsManager.Instance.NewTutorialStatistics(Settings.Mode, handedOut);
        if (!TutorialComplete)
        {
            GotoStepTutorial(waitTime);
            return true;
        }
        if (!Settings.TutorialEventPerStep) GameAnalyticsManager.Instance.NewTutorialStatistics(Settings.Mode, handedOut);
        EndTutorial();
        return false;
    }

    /// <summary>Stages the next step after <paramref name="waitTime"/> seconds, on the tutorial component while the screen shows.</summary>
    public void GotoStepTutorial(float waitTime)
    {
        CancelStepWait();
        _pendingStepWait = waitTime;
        StartStepWait();
    }

    private void StartStepWait()
    {
        if (_pendingStepWait is not { } wait || newTutorial is not { IsActiveAndEnabled: true } host) return;
        if (_stepWait is { IsRunning: true }) return;
        _stepWait = host.StartRoutine(StepWait(wait));
    }

    private IEnumerator StepWait(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        _stepWait = null;
        UpdateNewTutoruialMaps();
    }

    private void CancelStepWait()
    {
        _stepWait?.Stop();
        _stepWait = null;
        _pendingStepWait = null;
    }

    /// <summary>
    /// The tutorial is over (script used up, or a finished game shown): the flag is cleared and stored at
    /// once, so a crash right after cannot replay it, and every guide goes.
    /// </summary>
    private void EndTutorial()
    {
        CancelStepWait();
        if (IsTutorialPending)
        {
            Settings.SetTutorialing(Data, false);
            Data.SaveTutorialFlags();
        }
        HideTutorialGuides();
    }

    /// <summary>
    /// At every show: a wait that the close cut short starts again, and a step in progress shows its guides
    /// again (the item bar comes back collapsed, so an item step points at the open button once more).
    /// </summary>
    private void ResumeTutorial()
    {
        if (!IsTutorialPending || newTutorial is null) return;
        if (_pendingStepWait is not null)
        {
            StartStepWait();
            return;
        }
        if (_currentNewTutorialData is not { } step) return;
        switch (step.type)
        {
            case NewTutorialData.BoardStep:
            case NewTutorialData.GuideStep:
                ShowBoardGuides();
                break;
            case NewTutorialData.ItemStep when IsItemTutorial():
                SetSpecificItemTutorial(step.mItemId, false);
                ShowOpenButtonPointer();
                break;
        }
    }

    // ================= what the player may do =================

    /// <summary>Whether a drop on the cell <paramref name="key"/> is allowed: any cell once the tutorial is over or in its last step, else only the step's.</summary>
    public bool NewTutorialCanPutOn(int key)
    {
        if (!IsTutorialPending || TutorialComplete) return true;
        return _currentNewTutorialData is { } step && step.mCanPutOnIndex == key;
    }

    /// <summary>An item step runs (not the last step): the tray refuses input and only the step's item works.</summary>
    public bool IsItemTutorial() =>
        IsTutorialPending && !TutorialComplete && _currentNewTutorialData is { type: NewTutorialData.ItemStep };

    /// <summary>
    /// The open button asks first. In an item step the bar opens and, a moment later, the item to use is
    /// pointed at; otherwise the tap is swallowed while the tutorial flag is set, and the button works
    /// normally once it is cleared.
    /// </summary>
    private bool NewTutorialClickPropBtn()
    {
        if (IsItemTutorial())
        {
            if (IsPropBarOpen) return true;
            SetPropBtnState(false);
            UseItemTutorialObj?.SetActive(false);
            SetCircleState(false);
            _itemPointerWait?.Stop();
            _itemPointerWait = Main.Instance.StartRoutine(GotoSpecificItem(ItemPointerDelay, _currentNewTutorialData!.mItemId));
            return true;
        }
        return IsTutorialPending;
    }

    public IEnumerator GotoSpecificItem(float time, int itemID)
    {
        yield return new WaitSeconds(time);
        _itemPointerWait = null;
        // The step may have ended or the bar closed meanwhile (a close of the screen collapses it).
        if (!IsItemTutorial() || !IsPropBarOpen) yield break;
        SetSpecificItemTutorial(itemID, true);
    }

    /// <summary>Shows the pointer of one item's button with the spotlight on it; false hides the three pointers.</summary>
    public void SetSpecificItemTutorial(int id, bool state)
    {
        var pointers = new[] { (BombItemId, BombTutorialObj), (RefreshItemId, RefreshTutorialObj), (RollBackItemId, RollBackTutorialObj) };
        foreach (var (itemId, pointer) in pointers) ShowPointer(pointer, state && itemId == id);
        if (!state) return;
        var button = id switch
        {
            BombItemId => Btn_BombBtn,
            RefreshItemId => Btn_RefreshBtn,
            RollBackItemId => Btn_RollBackBtn,
            _ => null,
        };
        if (button is not null) OpenNewTutoruialCircle(button.SceneObject);
    }

    /// <summary>The scripted use of the step's item: it spends no stock and no allowance and counts for nothing.</summary>
    private void UseItemTutorial(int itemID)
    {
        if (!IsItemTutorial() || _currentNewTutorialData!.mItemId != itemID) return;
        _itemPointerWait?.Stop();
        _itemPointerWait = null;
        SetPropBtnState(true);
        SetCircleState(false);
        SetSpecificItemTutorial(itemID, false);
        switch (itemID)
        {
            case BombItemId: NewTutorialUsedBombItem(); break;
            case RefreshItemId: NewTutorialRefreshRing(); break;
            case RollBackItemId: NewTutorialRollBack(); break;
        }
        SaveMove();
    }

    /// <summary>
    /// The scripted bomb: the last deal becomes the step's piece in slot 0 (it comes back once the bomb is
    /// used), and the piece waiting in the tray turns into the bomb; the empty slots stay empty.
    /// </summary>
    public void NewTutorialUsedBombItem()
    {
        var step = _currentNewTutorialData!;
        blockItemDatas.Clear();
        blockItemDatas.Add(new SpawnRingsData(new RingsData(step.mMoveRingsData), 0));
        SaveCurrentData();
        foreach (var block in _dragBlockItems)
            if (!block.Used) block.SetData(Settings.BombRingData);
        StepTutorial(0);
    }

    /// <summary>The scripted refresh: tray slot 0 takes the step's refresh piece; undo becomes possible.</summary>
    public void NewTutorialRefreshRing()
    {
        var step = _currentNewTutorialData!;
        isRollBacking = false;
        SaveCurrentData();
        SetRollBackEnable(true);
        if (_dragBlockItems.Count > 0) _dragBlockItems[0].SetData(step.mRefreshRingData);
        RefreshColor();
        StepTutorial(0.1f);
    }

    /// <summary>The scripted roll-back: the screen wave and the undo snapshot put back.</summary>
    public void NewTutorialRollBack()
    {
        isRollBacking = true;
        UIManager.Instance.PlayScreenEffect();
        LoadBeforeData();
        SetRollBackEnable(false);
        StepTutorial(0.3f);
    }

    // ================= guides =================

    private void ShowBoardGuides()
    {
        SetCanPutOnChessesItemColor(true);
        SetNewTutorialObjState(true);
    }

    private void ShowOpenButtonPointer()
    {
        ShowPointer(UseItemTutorialObj, true);
        if (Btn_OpenPropBtn is not null) OpenNewTutoruialCircle(Btn_OpenPropBtn.SceneObject);
    }

    private void HideTutorialGuides()
    {
        _itemPointerWait?.Stop();
        _itemPointerWait = null;
        SetCanPutOnChessesItemColor(false);
        SetNewTutorialObjState(false);
        ShowPointer(UseItemTutorialObj, false);
        ShowPointer(RefreshTutorialObj, false);
        ShowPointer(BombTutorialObj, false);
        ShowPointer(RollBackTutorialObj, false);
        SetCircleState(false);
    }

    /// <summary>After a refused drop: the guide shows again while the tutorial runs and is not in its last step.</summary>
    public void UpdateNewTutorialObjState() => SetNewTutorialObjState(IsTutorialPending && !TutorialComplete);

    /// <summary>
    /// The guide: a finger that carries a faint copy of the step's piece from tray slot 0 into the step's
    /// cell, over and over, the copy riding above the finger as a lifted piece does.
    /// </summary>
    public void SetNewTutorialObjState(bool isEnable)
    {
        if (NewTutorialObj is not { } guide) return;
        var tweens = Scene.Current!.Tweens;
        tweens.Kill(guide);
        if (!isEnable || _currentNewTutorialData is not { } step || !_maps!.TryGetValue(step.mCanPutOnIndex, out var cell)
            || _dragBlockItems.Count == 0)
        {
            guide.SetActive(false);
            return;
        }
        var piece = _dragBlockItems[0];
        if (guide.Find("Ghost") is { } ghost)
        {
            _guideGhost ??= new BlockItem(ghost);
            _guideGhost.SetComData(piece.Data, GhostAlpha);
        }
        var from = piece.SceneObject.Parent is { } tray ? Vector2.Transform(piece.OriginPos, tray.Placement.World) : piece.Placement.Position;
        var to = cell.Placement.Position - FingerUnderPiece;
        var p = guide.Placement;
        p.Position = from;
        guide.SetActive(true);
        tweens.Sequence()
            .AppendInterval(0.35f)
            .Append(tweens.To(() => p.Position, v => p.Position = v, to, 1.1f).SetEase(Ease.InOutQuad))
            .AppendInterval(0.55f)
            .AppendCallback(() => p.Position = from)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(guide);
    }

    /// <summary>The tutorial foreground: a glowing frame over the one cell the step accepts.</summary>
    public void SetCanPutOnChessesItemColor(bool state)
    {
        if (NewTutorialFGObj is not { } fg) return;
        var tweens = Scene.Current!.Tweens;
        tweens.Kill(fg);
        if (!state || _currentNewTutorialData is not { } step || !_maps!.TryGetValue(step.mCanPutOnIndex, out var cell))
        {
            fg.SetActive(false);
            return;
        }
        fg.Placement.Position = cell.Placement.Position;
        fg.Placement.SizeDelta = cell.Placement.SizeDelta;
        fg.SetActive(true);
        if (fg.GetComponent<Graphic>() is { } glow)
        {
            glow.Color = glow.Color.WithAlpha(1);
            tweens.FadeAlpha(glow, 0.35f, 0.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(fg);
        }
    }

    /// <summary>A pointer shown bobs gently; hidden, it stops.</summary>
    private static void ShowPointer(SceneObject? pointer, bool state)
    {
        if (pointer is null) return;
        var tweens = Scene.Current!.Tweens;
        tweens.Kill(pointer);
        pointer.Placement.LocalScale = Vector2.One;
        pointer.SetActive(state);
        if (!state) return;
        var p = pointer.Placement;
        tweens.To(() => p.LocalScale, v => p.LocalScale = v, new Vector2(1.15f, 1.15f), 0.45f)
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(pointer);
    }

    /// <summary>Lets go of the spotlight's widget and shows or hides it.</summary>
    public void SetCircleState(bool state)
    {
        if (circleShaderController is null) return;
        circleShaderController.ClearCircle();
        circleShaderController.SceneObject.SetActive(state);
    }

    /// <summary>The spotlight on a widget, closing down to <see cref="TutorialCircleRadius"/>.</summary>
    public void OpenNewTutoruialCircle(SceneObject node)
    {
        SetCircleState(true);
        circleShaderController?.SetShowGuide(node, TutorialCircleRadius);
    }
}
