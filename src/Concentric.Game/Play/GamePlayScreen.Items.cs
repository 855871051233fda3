using System.Collections;
using System.Globalization;
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Play;

// The items of a game: the item bar, refresh, bomb and roll-back under the per-game allowance, and
// the one-level undo snapshot that every placement, bomb and refresh takes first.
public abstract partial class GamePlayScreen
{
    /// <summary>Anchored x of the item bar and of its open button's holder, collapsed and open.</summary>
    public const float PropBarCollapsedX = 133, PropBarOpenX = -136, PropHolderCollapsedX = -40, PropHolderOpenX = 43;

    /// <summary>Seconds of each of the bar's two slides.</summary>
    public const float PropBarSlideSeconds = 0.3f;

    /// <summary>Item ids of the tutorial's scripted items.</summary>
    public const int BombItemId = 1, RefreshItemId = 2, RollBackItemId = 3;

    /// <summary>Toasts: nothing to undo; no rings on the board for the bomb.</summary>
    public const uint NoRollBackTextId = 67, NoBombTargetTextId = 68;

    /// <summary>Seconds from a bomb's landing to the emptying of its cell.</summary>
    public const float BombBlastSeconds = BombEffectAnimator.EndStateSeconds;

    /// <summary>The wait after a bomb before a game with no fit ends.</summary>
    public const float BombGameOverWait = 0.5f;

    private Sequence? _propBarSlide;
    private bool _placing;
    private bool _bombing;
    private bool _bombTestsGameOver;
    private Routine? _bombRoutine;
    private SceneObject? _bombEffect;

    /// <summary>
    /// A placement's tween or a bomb's sequence (from its drop until its cell's explosion has ended) is
    /// under way: the item buttons and the tray take no presses, so an undo or a new tray can never
    /// meet a move half done.
    /// </summary>
    public bool IsMoveInFlight => _placing || _bombing;

    /// <summary>Whether the item bar is open (its close button shows).</summary>
    public bool IsPropBarOpen => Btn_PropBarStateBtn is { SceneObject.ActiveSelf: true };

    /// <summary>Items this game may still use: the allowance less the items used.</summary>
    public static int RemainingItemCount => PlayerData.Instance.CanUseItemCount - PlayerData.Instance.CurrentUsedItemCount;

    // ================= the bar =================

    private void BindItemButtons()
    {
        Btn_OpenPropBtn?.OnClick.AddListener(BtnEvnt_OpenPropBtn);
        Btn_PropBarStateBtn?.OnClick.AddListener(BtnEvnt_PropBarStateBtn);
        Btn_RefreshBtn?.OnClick.AddListener(BtnEvnt_RefreshBtn);
        Btn_BombBtn?.OnClick.AddListener(BtnEvnt_BombBtn);
        Btn_RollBackBtn?.OnClick.AddListener(BtnEvnt_RollBackBtn);
    }

    private void AddItemCountEvents()
    {
        RemoveItemCountEvents();
        Data.ChangeBombNumEvent += UpdateBombItemInfo;
        Data.ChangeRollBackNumEvent += UpdateRollBackItemInfo;
        Data.ChangeRefreshNumEvent += UpdateRefreshItemInfo;
        Data.ChangeCanUseItemCountEvent += UpdatePropBtnInfo;
        // One listener slot: the screen shown last owns it, also after it closes.
        Data.ChangeCurrentUsedItemCountEvent = UpdatePropBtnInfo;
    }

    private void RemoveItemCountEvents()
    {
        Data.ChangeBombNumEvent -= UpdateBombItemInfo;
        Data.ChangeRollBackNumEvent -= UpdateRollBackItemInfo;
        Data.ChangeRefreshNumEvent -= UpdateRefreshItemInfo;
        Data.ChangeCanUseItemCountEvent -= UpdatePropBtnInfo;
    }

    /// <summary>The bar collapsed at once, without slides, and every counter as the stock stands.</summary>
    public void InitPropBtnState()
    {
        UpdatePropBtnInfo();
        UpdateRefreshItemInfo();
        UpdateBombItemInfo();
        UpdateRollBackItemInfo();
        _propBarSlide?.Kill();
        _propBarSlide = null;
        Btn_PropBarStateBtn?.SceneObject.SetActive(false);
        var y = Settings.PropBarY;
        if (Gobj_PropBtnBG is not null)
        {
            Gobj_PropBtnBG.SetActive(true);
            Gobj_PropBtnBG.Placement.AnchoredPosition = new Vector2(PropHolderCollapsedX, y);
        }
        if (Gobj_PropBar is not null)
        {
            Gobj_PropBar.SetActive(true);
            Gobj_PropBar.Placement.AnchoredPosition = new Vector2(PropBarCollapsedX, y);
        }
    }

    /// <summary>
    /// True collapses the bar (the bar slides out, then the open button slides in); false opens it (the
    /// open button slides out, then the bar slides in). The close button shows only while it is open.
    /// </summary>
    public void SetPropBtnState(bool enable)
    {
        Btn_PropBarStateBtn?.SceneObject.SetActive(!enable);
        if (Gobj_PropBtnBG is null || Gobj_PropBar is null) return;
        // A new slide takes over from wherever the one before has got to.
        _propBarSlide?.Kill();
        var tweens = Scene.Current!.Tweens;
        var (first, firstX, second, secondX) = enable
            ? (Gobj_PropBar, PropBarCollapsedX, Gobj_PropBtnBG, PropHolderCollapsedX)
            : (Gobj_PropBtnBG, PropHolderOpenX, Gobj_PropBar, PropBarOpenX);
        _propBarSlide = tweens.Sequence()
            .Append(SlideX(tweens, first, firstX))
            .Append(SlideX(tweens, second, secondX))
            .SetTarget(Gobj_PropBar);
    }

    private static Tween SlideX(Tweener tweens, SceneObject o, float x)
    {
        var p = o.Placement;
        return tweens.To(() => p.AnchoredPosition.X, v => p.AnchoredPosition = new Vector2(v, p.AnchoredPosition.Y), x, PropBarSlideSeconds)
            .SetEase(Ease.OutCirc);
    }

    public bool CanUseItem() => RemainingItemCount > 0;

    public void BtnEvnt_OpenPropBtn()
    {
        if (NewTutorialClickPropBtn()) return;
        if (CanUseItem()) SetPropBtnState(false);
        else CallNoStaticFun.Instance.OpenStoreUI(StoreItemType.Magic);
    }

    public void BtnEvnt_PropBarStateBtn()
    {
        if (IsItemTutorial()) return;
        SetPropBtnState(true);
    }

    public void BtnEvnt_RefreshBtn() => ItemButton(RefreshItemId, RefreshRing);

    public void BtnEvnt_BombBtn() => ItemButton(BombItemId, BombOneRing);

    public void BtnEvnt_RollBackBtn() => ItemButton(RollBackItemId, RollBack);

    private void ItemButton(int itemId, Action use)
    {
        if (IsMoveInFlight) return;
        if (IsTutorialPending)
        {
            UseItemTutorial(itemId);
            return;
        }
        SetPropBtnState(true);
        use();
    }

    /// <summary>
    /// The checks every item passes, in this order, stopping at the first that fails; a refused item
    /// spends nothing. Game over: nothing. No allowance left: the quick store of the allowance. An undo
    /// without a snapshot: toast 67. No stock: the quick store of the item. A bomb on an empty board: toast 68.
    /// </summary>
    private bool CheckItem(StoreItemType type, int stock)
    {
        if (Data.GameState == GamePlayState.GameOver) return false;
        if (!CanUseItem())
        {
            CallNoStaticFun.Instance.OpenStoreUI(StoreItemType.Magic);
            return false;
        }
        if (type == StoreItemType.RollBack && !_isRollBack)
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(NoRollBackTextId));
            return false;
        }
        if (stock <= 0)
        {
            CallNoStaticFun.Instance.OpenStoreUI(type);
            return false;
        }
        if (type == StoreItemType.Bomb && CommonFunction.GetMapIsNull(_mapsList))
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(NoBombTargetTextId));
            return false;
        }
        return true;
    }

    /// <summary>One item of the game's allowance used, whatever <paramref name="num"/> says.</summary>
    public void UsedItem(int num)
    {
        Data.ChangeUsedItemCount(1);
        AchieveManager.Instance.TriggerEnter(EAchievementType.UseItemCount);
    }

    // ================= counters =================

    public void UpdatePropBtnInfo() => ShowCount(Txt_OpenPropBtn_CanUseItemCount, Img_OpenPropBtn_OpenPropAddImg, RemainingItemCount);

    public void UpdateRefreshItemInfo() => ShowCount(Utxt_RefreshBtn_RefreshItemNum, Img_RefreshBtn_RefreshAddImg, Data.RefreshNum);

    public void UpdateBombItemInfo() => ShowCount(Utxt_BombBtn_BombItemNum, Img_BombBtn_BombAddImg, Data.BombNum);

    public void UpdateRollBackItemInfo() => ShowCount(Utxt_RollBackBtn_RollBackItemNum, Img_RollBackBtn_RollBackAddImg, Data.RollBackNum);

    /// <summary>A count above 0 shows in its badge; at 0 or less the "+" shows instead.</summary>
    private static void ShowCount(Text? count, Image? add, int value)
    {
        var some = value > 0;
        if (count is not null)
        {
            count.SceneObject.SetActive(some);
            if (some) count.Content = value.ToString(CultureInfo.InvariantCulture);
        }
        add?.SceneObject.SetActive(!some);
    }

    // ================= refresh =================

    private void RefreshRing()
    {
        if (!CheckItem(StoreItemType.Refresh, Data.RefreshNum)) return;
        Data.ChangeRefreshNum(-1);
        GameAnalyticsManager.Instance.GameUseItemStatistics("Refresh");
        isRollBacking = false;
        UsedItem(1);
        SaveCurrentData();
        SetRollBackEnable(true);
        // A random deal: every tray slot gets a new piece, also the pieces still waiting.
        SpawnBlock(0);
        SaveMove();
    }

    // ================= bomb =================

    private void BombOneRing()
    {
        if (!CheckItem(StoreItemType.Bomb, Data.BombNum)) return;
        UsedBombItem();
    }

    private void UsedBombItem()
    {
        Data.ChangeBombNum(-1);
        UsedItem(1);
        GameAnalyticsManager.Instance.GameUseItemStatistics("Bomb");
        SaveCurrentData();
        SpawnBomb();
        SaveMove();
    }

    /// <summary>Every tray piece becomes the mode's bomb piece, waiting; the dealt list stays as it is.</summary>
    public void SpawnBomb()
    {
        foreach (var block in _dragBlockItems) block.SetData(Settings.BombRingData);
    }

    /// <summary>True when the piece holds the bomb.</summary>
    private static bool IsBomb(RingsData piece) => Array.IndexOf(piece.Data, RingsData.Bomb) >= 0;

    /// <summary>A bomb piece dropped on a cell that holds rings: it flies there, and the cell blows up.</summary>
    public void CanUsedBomb(DragBlock item, ChessesItem chessesItem)
    {
        SaveCurrentData();
        item.SetUsed(true);
        if (Data.GameState != GamePlayState.Playing) Data.GameState = GamePlayState.Playing;
        _bombing = true;
        var p = item.Placement;
        Scene.Current!.Tweens.To(() => p.Position, v => p.Position = v, chessesItem.Placement.Position, 0.1f).SetTarget(item)
            .OnComplete(() => BombLanded(item, chessesItem));
    }

    private void BombLanded(DragBlock item, ChessesItem cell)
    {
        UseBombCallBack(cell);
        item.UpEventCallback(true);
        // Every bomb used: the whole last deal comes back, pieces placed before the bomb included.
        if (CheckNeedCreatBlock()) ReSpawnBlock();
        // The game-over test waits for the cell to have emptied.
        _bombTestsGameOver = !StepTutorial(0.5f);
        SaveMove();
    }

    private void UseBombCallBack(ChessesItem cell) => BombItemUsedEffect(cell.SceneObject, () => MergeDesignatedRings(cell));

    /// <summary>
    /// The blast on the cell, under the bomb button's object at the cell's place on the layer "Effect";
    /// 0.3 s later the callback runs and the blast goes.
    /// </summary>
    public void BombItemUsedEffect(SceneObject cell, Action callBack)
    {
        var template = ResourceManager.Instance.LoadEffectObj<ISceneTemplate>(GlobalConst.EFFECT_BOMB_USED);
        var effect = CommonFunction.InstantiateGameObject(template, Btn_BombBtn?.SceneObject ?? Tran_UIRoot);
        if (effect is not null)
        {
            effect.Placement.Position = cell.Placement.Position;
            CommonFunction.SetLayerRecursive(effect, Layers.Effect);
            effect.GetComponentsInChildren<BombEffectAnimator>().FirstOrDefault()?.Play(BombEffectAnimator.EndState);
        }
        _bombEffect = effect;
        _bombRoutine = Main.Instance.StartRoutine(BombCallBack(effect, callBack));
    }

    private IEnumerator BombCallBack(SceneObject? effect, Action callBack)
    {
        yield return new WaitSeconds(BombBlastSeconds);
        _bombRoutine = null;
        callBack();
        if (effect is { IsDestroyed: false }) effect.Destroy();
        if (_bombEffect == effect) _bombEffect = null;
    }

    /// <summary>
    /// The bombed cell empties and bursts; its n rings score n × the combo, which stays as it is. Once
    /// the cell is empty the game goes on only if something can still be played (see <see cref="AfterBomb"/>).
    /// </summary>
    public void MergeDesignatedRings(ChessesItem? chessesItem)
    {
        if (chessesItem is null) return;
        BlowUp(new List<ChessesItem> { chessesItem });
    }

    /// <summary>Several cells at once, n summed over them; nothing calls it.</summary>
    public void MergeDesignatedRings(List<ChessesItem> chessesItems)
    {
        if (chessesItems.Count == 0) return;
        BlowUp(chessesItems);
    }

    private void BlowUp(List<ChessesItem> cells)
    {
        var n = 0;
        foreach (var cell in cells)
        {
            n += cell.GetAllColorCount();
            cell.SelfExplosion();
        }
        // Undo becomes possible, and the tray and items free, once the explosion has played to its end.
        CommonFunction.PlayExplosionAnimation(cells, () =>
        {
            SetRollBackEnable(true);
            _bombing = false;
        });
        var c = _currentCombo;
        SetCurrentMergeCount(n);
        Main.Instance.StartRoutine(PlayAddScoreAni(n, n * c));
        Main.Instance.StartRoutine(HighScoreEffect(0.5f));
        ChangeScore(n * c);
        AchieveManager.Instance.TriggerEnter(EAchievementType.SituBreakCount);
        AfterBomb();
    }

    /// <summary>
    /// After the bombed cell has emptied: bombs left on an empty board have nothing to go on, so they
    /// are dropped and the last deal comes back; then, unless the tutorial took the step, the game ends
    /// half a second later when nothing waiting in the tray fits.
    /// </summary>
    private void AfterBomb()
    {
        if (CommonFunction.GetMapIsNull(_mapsList) && _dragBlockItems.Any(b => !b.Used && IsBomb(b.Data))) ReSpawnBlock();
        var test = _bombTestsGameOver;
        _bombTestsGameOver = false;
        if (test && CheckGameOver())
        {
            Data.GameState = GamePlayState.GameOver;
            // Left for the menu meanwhile: the game is over, and the next visit starts a new one.
            if (UIManager.Instance.IsTheUIShowing(Settings.ScreenName)) StartGameOverWait(BombGameOverWait);
        }
        SaveMove();
    }

    /// <summary>A new game: a bomb still on its way is called off with its blast.</summary>
    private void StopBomb()
    {
        _bombRoutine?.Stop();
        _bombRoutine = null;
        if (_bombEffect is { IsDestroyed: false }) _bombEffect.Destroy();
        _bombEffect = null;
        _bombing = false;
        _placing = false;
        _bombTestsGameOver = false;
    }

    // ================= roll-back =================

    private void RollBack()
    {
        if (!CheckItem(StoreItemType.RollBack, Data.RollBackNum)) return;
        isRollBacking = true;
        UsedItem(1);
        GameAnalyticsManager.Instance.GameUseItemStatistics("RollBacking");
        UIManager.Instance.PlayScreenEffect();
        Data.ChangeRollBackNum(-1);
        LoadBeforeData();
        SetRollBackEnable(false);
        SaveMove();
    }

    /// <summary>The undo snapshot: score and combo figures, the mode's best, every piece and every cell. One level.</summary>
    public void SaveCurrentData()
    {
        before_Combo = _currentCombo;
        before_Score = _currentScore;
        before_MaxScore = Settings.BestScore(Data);
        before_currentMaxCombo = _currentMaxCombo;
        before_MultiLine = _MultiLine;
        before_mergeCount = _mergeCount;
        foreach (var block in _dragBlockItems) block.SaveBeforeRingData();
        foreach (var cell in _mapsList) cell.SaveBeforeRingData();
    }

    /// <summary>
    /// Puts the snapshot back: the figures (also into the player data, the score and combo included, so
    /// a save after the undo never brings the undone score back), the best, the pieces and the cells
    /// (what changed fades back in), and the score texts.
    /// </summary>
    public void LoadBeforeData()
    {
        _currentCombo = before_Combo;
        _currentScore = before_Score;
        Settings.SetBestScore(Data, before_MaxScore);
        _currentMaxCombo = before_currentMaxCombo;
        _MultiLine = before_MultiLine;
        _mergeCount = before_mergeCount;
        Data.CurrentMaxCombo = _currentMaxCombo;
        Data.MultiLine = _MultiLine;
        Data.MergeCount = _mergeCount;
        Data.CurrentScore = _currentScore;
        Data.CurrentCombo = _currentCombo;
        foreach (var block in _dragBlockItems) block.LoadBeforeRingData();
        foreach (var cell in _mapsList) cell.LoadBeforeRingData();
        RefreshScore();
        RefreshMaxScore();
    }
}
