using System.Collections;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Physics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Engine.Timing;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Play;

/// <summary>
/// A play screen: the board and tray of one mode, dealing, drag and drop, clears, score and combo,
/// and the saved game. The three screens differ only by their <see cref="PlayModeSettings"/>.
/// </summary>
public abstract partial class GamePlayScreen : GamePlayScreenBase
{
    protected GamePlayScreen(PlayModeSettings settings) : base(settings) { }

    // ---- board and tray ----
    protected Dictionary<int, ChessesItem>? _maps;
    protected readonly List<ChessesItem> _mapsList = new();
    protected List<DragBlock> _dragBlockItems = new();
    protected readonly List<ChessesItem> _tipsItems = new();
    protected SceneObject? _currentHintObj;
    protected readonly List<int> _existingColor = new();
    protected bool _isHaveNewColor;
    protected readonly List<SpawnRingsData> blockItemDatas = new();
    protected bool isRollBacking;

    // ---- score and combo ----
    protected int _currentScore;
    protected int _currentCombo = 1;
    protected int _currentMaxCombo;
    protected int _MultiLine;
    protected int _mergeCount;
    protected bool _isHighScore;
    protected bool _isPlayHighScore;

    protected int _currentColorMode;
    protected int _currentProtectionEyeMode;

    // ---- game over, pacing, undo ----
    protected float enterGameTime;
    private static readonly Dictionary<GameMode, int> ScoreAdCounts = new();
    protected bool _isRollBack;

    /// <summary>The revive action handed to the revive dialog.</summary>
    protected Action? PlayAdsCallBack;

    /// <summary>The game-over action handed to the revive dialog.</summary>
    protected Action? PlayGameOverCallBack;

    /// <summary>The wait between a move that ended the game and the end itself; it dies with the screen's game.</summary>
    private Routine? _gameOverWait;
    protected int before_Combo = 1, before_Score, before_MaxScore, before_currentMaxCombo, before_MultiLine, before_mergeCount;

    /// <summary>The in-screen coin counter on "ResBar".</summary>
    protected Economy.ResBarCom? _resBarCom;

    /// <summary>The placement counter of the checkpoint video; one per mode.</summary>
    protected int scoreAdCount
    {
        get => ScoreAdCounts.TryGetValue(Settings.Mode, out var n) ? n : 1;
        set => ScoreAdCounts[Settings.Mode] = value;
    }

    public IReadOnlyDictionary<int, ChessesItem> Maps => _maps ?? new Dictionary<int, ChessesItem>();
    public IReadOnlyList<DragBlock> Blocks => _dragBlockItems;
    public IReadOnlyList<SpawnRingsData> DealtList => blockItemDatas;
    public int CurrentScore => _currentScore;
    public int CurrentCombo => _currentCombo;
    public int CurrentMaxCombo => _currentMaxCombo;
    public int MultiLineCount => _MultiLine;
    public int MergeCount => _mergeCount;
    public bool IsHighScore => _isHighScore;

    /// <summary>An undo is possible now.</summary>
    public bool IsRollBack => _isRollBack;

    /// <summary>The placements counted towards the next checkpoint video in this screen's mode.</summary>
    public int ScoreAdCount => scoreAdCount;

    /// <summary>Game time of the last interstitial video this screen asked for, or of the start of its game.</summary>
    public float EnterGameTime => enterGameTime;

    private static PlayerData Data => PlayerData.Instance;

    public override List<uint>? NotificationRegister() => new() { MessageID.UI_GAME_RESET, MessageID.UPDATE_GAMETIME };

    public override void NotificationHandle(uint msgID, object[] content)
    {
        if (msgID == MessageID.UI_GAME_RESET) ResetGame();
        else if (msgID == MessageID.UPDATE_GAMETIME) UpdateOnlineGiftTime();
    }

    // ================= life cycle =================

    public override void OnInitialize()
    {
        base.OnInitialize();
        BindingBtnEvent();
        InitTreasureBox();
        GetCom();
        InitCom();
        BindOnlineGiftCom();
    }

    public override void OnShow(object[] args)
    {
        if (Settings.HideChestOnShow) HideTreasureBox();
        SetEyeBtnImg();
        AddChangeItemNumEvent();
        InitLogic();
        UpdateOnlineGiftTime();
    }

    public override void OnClose()
    {
        RemoveChangeItemNumEvent();
        HideTreasureBox();
        // Nobody sees the gift button's count-down until the screen shows again, which starts it anew.
        _onlineGift?.StopCounting();
        // Leaving during the wait after the last move ends the visit, not the game over: nothing may
        // pop up over the menu later. The game state turns the finished game into a new one next time.
        StopGameOverWait();
    }

    private void GetCom() => _resBarCom = Gobj_ResBar?.GetComponent<Economy.ResBarCom>();

    private void AddChangeItemNumEvent()
    {
        // A show never runs twice without a close between, but a handler added twice would run twice.
        Data.ChangeGoldNumEvent -= UpdateGoldInfo;
        Data.ChangeGoldNumEvent += UpdateGoldInfo;
        SubscribeWatchAdBack();
        AddItemCountEvents();
    }

    private void RemoveChangeItemNumEvent()
    {
        Data.ChangeGoldNumEvent -= UpdateGoldInfo;
        UnsubscribeWatchAdBack();
        RemoveItemCountEvents();
    }

    /// <summary>Shows the coin balance on the in-screen counter.</summary>
    protected void UpdateGoldInfo() => _resBarCom?.SetGoldNum();

    private void BindingBtnEvent()
    {
        Btn_BackBtn?.OnClick.AddListener(BtnEvnt_BackBtn);
        Btn_RefreshGameBtn?.OnClick.AddListener(BtnEvnt_RefreshGameBtn);
        Btn_EyeBtn?.OnClick.AddListener(BtnEvnt_EyeBtn);
        BindItemButtons();
        PlayAdsCallBack = PlayAds;
        PlayGameOverCallBack = PlayGameOver;
    }

    private void InitCom()
    {
        InitMap();
        InitBlock();
        Data.GameState = GamePlayState.Playing;
    }

    private void InitLogic()
    {
        var mode = Settings.Mode;
        Data.SetSaveDataMsg(mode, SaveGameMapData);
        InitPropBtnState();
        _resBarCom?.InitItemCom();
        InitGameState();
        ResumeTutorial();
        RefreshExistingColor();
        RefreshScore();
        RefreshMaxScore();
        SetRollBackEnable(false);
        RefeshUILayer();
        SaveMove();
    }

    private void InitGameState()
    {
        switch (Data.GameState)
        {
            case GamePlayState.GameOver:
                // A finished game ends the tutorial too.
                EndTutorial();
                RefreshColor();
                break;
            case GamePlayState.Playing:
                if (Data.ColorMode != _currentColorMode || Data.ProtectionEye != _currentProtectionEyeMode) RefreshColor();
                break;
            case GamePlayState.Ready:
                ResetGame();
                break;
        }
    }

    /// <summary>Redraws the board and tray and records the colour and eye modes they were drawn with.</summary>
    protected void RefreshColor()
    {
        foreach (var cell in _mapsList) cell.RefreshColor();
        foreach (var block in _dragBlockItems) block.RefreshColor();
        _currentColorMode = Data.ColorMode;
        _currentProtectionEyeMode = Data.ProtectionEye;
    }

    private void RefeshUILayer()
    {
        foreach (var border in new[] { Gobj_Left, Gobj_Top, Gobj_Right, Gobj_bottom })
            if (border is not null) border.Layer = Layers.Boundary;
    }

    /// <summary>Starts a new game on this screen.</summary>
    public void ResetGame()
    {
        GameAnalyticsManager.Instance.GameModleStatistics(Settings.Mode);
        // A restart during the wait after the last move: the old game's end must not reach the new one.
        StopGameOverWait();
        StopBomb();
        Data.GameState = GamePlayState.Ready;
        enterGameTime = Main.GameTime;
        _currentCombo = 1;
        _currentScore = 0;
        ResetScoreAdCount();
        _currentMaxCombo = 0;
        _MultiLine = 0;
        _mergeCount = 0;
        _isHighScore = false;
        _isPlayHighScore = false;
        _isHaveNewColor = false;
        blockItemDatas.Clear();
        isRollBacking = false;
        _currentColorMode = Data.ColorMode;
        _currentProtectionEyeMode = Data.ProtectionEye;
        Data.CurrentCombo = 1;
        Data.CurrentScore = 0;
        Data.CurrentUsedItemCount = 0;
        Data.DieCount = 0;
        Data.CurrentMaxCombo = 0;
        Data.MultiLine = 0;
        Data.MergeCount = 0;
        _chest?.ResetGame();
        RefreshExistingColor();
        ResetMaps();
        ResetBlock();
        RefreshScore();
        RefreshMaxScore();
        SetRollBackEnable(false);
        UpdatePropBtnInfo();
        InitTutorialState();
        SaveMove();
    }

    /// <summary>
    /// The saved game reaches the store at the end of this frame: after every move and every new
    /// game, not only at a pause or a quit, so a crash or a kill loses at most the move in flight.
    /// Until this screen has installed its save hook (its first show), it has nothing of its own to save.
    /// </summary>
    private void SaveMove()
    {
        if (Data.SaveDataMsg != SaveGameMapData) return;
        Data.SaveMove();
    }

    public void BtnEvnt_BackBtn()
    {
        if (IsTutorialPending) return;
        UIManager.Instance.CloseGameUI(Settings.ScreenName, null);
        Main.Instance.ChangeState(MenuState.StateName);
        PlayInterstitialVideo("home");
    }

    public void BtnEvnt_RefreshGameBtn()
    {
        if (IsTutorialPending) return;
        HintManager.Instance.ResetTheGame(() =>
        {
            PlayInterstitialVideo("restart");
            ResetGame();
        });
    }

    // ================= board, tray and saved game =================

    private void InitMap()
    {
        _maps ??= new Dictionary<int, ChessesItem>();
        if (Gobj_Layout is null) return;
        foreach (var cell in Gobj_Layout.GetComponentsInChildren<ChessesItem>())
        {
            var key = cell.Column + Settings.MaxColumn * cell.Row;
            if (_maps.ContainsKey(key))
            {
                Log.Error("InitMap key is use key = " + key);
                continue;
            }
            _maps[key] = cell;
            cell.InitCom();
            _mapsList.Add(cell);
        }
    }

    private void InitBlock()
    {
        _dragBlockItems = Gobj_BlockObj?.GetComponentsInChildren<DragBlock>() ?? new List<DragBlock>();
        foreach (var block in _dragBlockItems)
        {
            block.InitCom();
            block.Used = false;
            block.EventOnPointerDown = EventOnPointerDown;
            block.EventOnPointerUp = EventOnPointerUp;
            block.EventOnDrag = EventOnDrag;
            block.EventPlayAnimation = TrayBlocked;
        }
        if (Data.GameState != GamePlayState.Playing || IsTutorialPending)
        {
            ResetGame();
            return;
        }
        foreach (var cell in _maps!.Values) cell.Load();
        foreach (var block in _dragBlockItems) block.Load();
        LoadSpawnBlock();
        _currentCombo = Data.CurrentCombo;
        _currentScore = Data.CurrentScore;
        _currentMaxCombo = Data.CurrentMaxCombo;
        _MultiLine = Data.MultiLine;
        _mergeCount = Data.MergeCount;
        ResetScoreAdCount();
    }

    public bool CheckNeedCreatBlock()
    {
        foreach (var block in _dragBlockItems)
            if (!block.Used) return false;
        return true;
    }

    public void SpawnBlock(float desplayTime)
    {
        if (isRollBacking && blockItemDatas.Count > 0)
        {
            isRollBacking = false;
            ReSpawnBlock();
            return;
        }
        isRollBacking = false;
        _isHaveNewColor = false;
        if (_maps!.Count == 0 || _dragBlockItems.Count == 0)
        {
            Log.Error($"{Settings.ScreenName} has no board or no tray to deal to");
            return;
        }
        var pieces = CommonFunction.RandomRingsData(_maps!, _currentScore, _dragBlockItems.Count, Settings.NeedRingCount);
        for (var i = 0; i < pieces.Count && i < _dragBlockItems.Count; i++)
        {
            var piece = pieces[i];
            blockItemDatas.Add(new SpawnRingsData(piece, i));
            _dragBlockItems[i].SetData(piece.Data);
            if (_isHaveNewColor) continue;
            foreach (var slot in piece.Data)
            {
                var color = CommonFunction.GetColorByIndex(slot);
                if (_existingColor.Contains(color)) continue;
                _existingColor.Add(color);
                _isHaveNewColor = true;
                break;
            }
        }
        if (_isHaveNewColor) Main.Instance.StartRoutine(OpenNewColorUI(0, desplayTime));
    }

    public void ReSpawnBlock()
    {
        if (blockItemDatas.Count == 0)
        {
            SpawnBlock(0);
            return;
        }
        foreach (var entry in blockItemDatas)
        {
            if (entry.mIndex < 0 || entry.mIndex >= _dragBlockItems.Count)
            {
                Log.Error("数据错误");
                return;
            }
            _dragBlockItems[entry.mIndex].SetData(entry.mData.Data);
        }
    }

    public IEnumerator OpenNewColorUI(int color, float desplayTime)
    {
        yield return new WaitSeconds(desplayTime);
        _isHaveNewColor = false;
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_GAME_NEWCOLOR, 1, 1);
    }

    public void RefreshExistingColor()
    {
        _existingColor.Clear();
        var n = CommonFunction.GetColorCountByScore(IsTutorialPending ? 55 : _currentScore);
        for (var i = 0; i < n && i < GlobalConst.COMMONMODE.Count; i++) _existingColor.Add(GlobalConst.COMMONMODE[i]);
    }

    public void ResetMaps()
    {
        foreach (var cell in _maps!.Values) cell.ClearChesses();
    }

    public void ResetBlock()
    {
        foreach (var block in _dragBlockItems)
        {
            block.Used = false;
            block.ClearCom();
        }
        SpawnBlock(0);
    }

    /// <summary>The player data's save hook: board, tray and the dealt list.</summary>
    public void SaveGameMapData()
    {
        foreach (var cell in _maps!.Values) cell.Save();
        foreach (var block in _dragBlockItems) block.Save();
        SaveSpawnBlock();
    }

    private static string SpawnPrefix(int i) => $"{PlayerData.Instance.GameMode}_SpawnBlock_{i}_";

    public void SaveSpawnBlock()
    {
        Preferences.SetInt($"{Data.GameMode}_SpawnBlock_Count", blockItemDatas.Count);
        for (var i = 0; i < blockItemDatas.Count; i++)
        {
            var entry = blockItemDatas[i];
            var prefix = SpawnPrefix(i);
            for (var j = 0; j < entry.mData.Data.Length; j++) Preferences.SetInt(prefix + "Rings" + j, entry.mData.Data[j]);
            Preferences.SetInt(prefix + "index" + i, entry.mIndex);
        }
    }

    public void LoadSpawnBlock()
    {
        var count = Preferences.GetInt($"{Data.GameMode}_SpawnBlock_Count", 0);
        if (count <= 0) return;
        blockItemDatas.Clear();
        for (var i = 0; i < count; i++)
        {
            var prefix = SpawnPrefix(i);
            var rings = new RingsData(RingsData.SlotCount);
            for (var j = 0; j < RingsData.SlotCount; j++)
            {
                var value = SavedGameKeys.ReadRing(prefix + "Rings" + j);
                rings.InsertData(j, value);
            }
            blockItemDatas.Add(new SpawnRingsData(rings, Preferences.GetInt(prefix + "index" + i, 0)));
        }
    }

    // ================= drag and drop =================

    private void EventOnPointerDown(DragBlock block)
    {
        SetNewTutorialObjState(false);
        CanPutOnTips(block);
    }

    private void CanPutOnTips(DragBlock block)
    {
        _tipsItems.Clear();
        if (CommonFunction.GetNullNumInMpas(_maps!) > 0) return;
        foreach (var cell in _maps!.Values)
            if (Fits(block.Data, cell)) _tipsItems.Add(cell);
        if (_tipsItems.Count > 2) return;
        Scheduler.Instance.AddTimer(2.0f, false, DelayPlayTipsAnimation);
    }

    private void DelayPlayTipsAnimation()
    {
        foreach (var cell in _tipsItems) cell.TipsAnimation();
    }

    private void RecoveryTipsAnimation()
    {
        foreach (var cell in _maps!.Values) cell.RecoveryTipsAnimation();
    }

    private void EventOnDrag(DragBlock block)
    {
        if (IsTutorialPending) return;
        if (GetHintItem(block.Placement.Position)) SoundManager.Instance.PlayerSound(GlobalConst.SOUND_CHESSES_ENTER, 0.4f, 1);
    }

    private static int UiLayerMask => 1 << Layers.UI;

    private bool GetHintItem(System.Numerics.Vector2 position)
    {
        var hit = Physics2D.Raycast(Scene.Current!, position, UiLayerMask);
        if (hit.Hit)
        {
            if (hit.SceneObject == _currentHintObj) return false;
            ChangeChessesItemColor(hit.SceneObject, true);
            ChangeChessesItemColor(_currentHintObj, false);
            _currentHintObj = hit.SceneObject;
            return true;
        }
        ChangeChessesItemColor(_currentHintObj, false);
        _currentHintObj = null;
        return false;
    }

    private static void ChangeChessesItemColor(SceneObject? target, bool state) =>
        target?.GetComponent<ChessesItem>()?.ChangeAnchorsColor(state);

    private bool GetTargetItem(System.Numerics.Vector2 position, out ChessesItem? cell)
    {
        var hit = Physics2D.Raycast(Scene.Current!, position, UiLayerMask);
        cell = hit.SceneObject?.GetComponent<ChessesItem>();
        return cell is not null;
    }

    private void EventOnPointerUp(DragBlock? block)
    {
        if (block is null) return;
        Scheduler.Instance.RemoveTimer(DelayPlayTipsAnimation);
        RecoveryTipsAnimation();
        ChangeChessesItemColor(_currentHintObj, false);
        GetTargetItem(block.Placement.Position, out var cell);
        if (Data.GameState == GamePlayState.GameOver) return;
        ExecuteGameLogic(block, cell);
    }

    private void ExecuteGameLogic(DragBlock block, ChessesItem? cell)
    {
        switch (CheckBlocksCanPutOn(block.Data, cell))
        {
            case EliminationType.Ring:
                CanPutOn(block, cell!, true);
                break;
            case EliminationType.Bomb:
                CanUsedBomb(block, cell!);
                break;
            default:
                CanDontPutOn(block, false);
                break;
        }
    }

    public EliminationType CheckBlocksCanPutOn(RingsData? piece, ChessesItem? cell)
    {
        if (piece is null || cell is null) return EliminationType.None;
        if (!NewTutorialCanPutOn(cell.Column + Settings.MaxColumn * cell.Row)) return EliminationType.None;
        return cell.CheckCanPutOn2(piece);
    }

    private void CanDontPutOn(DragBlock block, bool used)
    {
        UpdateNewTutorialObjState();
        block.UpEventCallback(used);
        if (CheckNeedCreatBlock()) SpawnBlock(0);
        if (CheckGameOver())
        {
            Data.GameState = GamePlayState.GameOver;
            SaveMove();
            SetGameOverInfo();
        }
    }

    private void CanPutOn(DragBlock block, ChessesItem cell, bool used)
    {
        SaveCurrentData();
        var key = cell.Column + Settings.MaxColumn * cell.Row;
        cell.PutOnDataToItem(block.Data);
        block.SetUsed(used);
        _placing = true;
        var p = block.Placement;
        var target = cell.Placement.Position;
        Scene.Current!.Tweens.To(() => p.Position, v => p.Position = v, target, 0.1f).SetTarget(block)
            .OnComplete(() => PutOnCallBack(block, key, used, cell));
        if (Data.GameState != GamePlayState.Playing) Data.GameState = GamePlayState.Playing;
    }

    private void PutOnCallBack(DragBlock block, int key, bool result, ChessesItem cell)
    {
        _placing = false;
        ShowScoreAd();
        cell.RefreshColor();
        var wait = CheckMatchNew(key, new RingsData(block.Data.Data));
        SetRollBackEnable(true);
        block.UpEventCallback(true);
        if (CheckNeedCreatBlock())
        {
            // The tutorial's step ended with the tray's last piece: its next step takes the tray, and the
            // game cannot be over.
            if (StepTutorial(wait))
            {
                SaveMove();
                return;
            }
            SpawnBlock(wait);
        }
        var over = CheckGameOver();
        if (over) Data.GameState = GamePlayState.GameOver;
        SaveMove();
        if (!over) return;
        if (wait > 0) StartGameOverWait(wait);
        else SetGameOverInfo();
    }

    // ================= game over =================

    /// <summary>True when no piece still waiting in the tray fits any cell.</summary>
    public bool CheckGameOver()
    {
        foreach (var block in _dragBlockItems)
        {
            if (block.Used) continue;
            foreach (var cell in _mapsList)
                if (Fits(block.Data, cell)) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a waiting piece fits a cell as a release there would take it: a ring piece on free slots,
    /// a bomb on any cell that holds rings.
    /// </summary>
    public static bool Fits(RingsData piece, ChessesItem cell) => cell.CheckCanPutOn2(piece) != EliminationType.None;

    /// <summary>The tray takes no presses while a move is under way or an item step of the tutorial runs.</summary>
    private bool TrayBlocked() => IsMoveInFlight || IsItemTutorial();

    /// <summary>Ends the game once the move's clears have played, on the entry component.</summary>
    protected void StartGameOverWait(float waitTime)
    {
        StopGameOverWait();
        _gameOverWait = Main.Instance.StartRoutine(WaitGameOver(waitTime));
    }

    private void StopGameOverWait()
    {
        if (_gameOverWait is null) return;
        _gameOverWait.Stop();
        _gameOverWait = null;
    }

    public IEnumerator WaitGameOver(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        _gameOverWait = null;
        SetGameOverInfo();
    }

    /// <summary>The end of a game: the revive dialog while revives are left, else the result screen.</summary>
    public void SetGameOverInfo()
    {
        HideTreasureBox();
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_GAME_OVER, 1, 1);
        Log.Info($"game over: {Settings.Mode}, score {_currentScore}, rings {_mergeCount}, best combo {_currentMaxCombo}, multi-line {_MultiLine}, revives {Data.DieCount}");
        if (Data.DieCount >= GlobalConst.MAXREVIVECOUNT)
        {
            OpenResultScreen();
            return;
        }
        UIManager.Instance.ShowGameUI(Frontend.MessageBoxUI.NAME,
            new object[] { PlayAdsCallBack!, PlayGameOverCallBack!, Settings.BestScore(Data), _currentScore, Data.DieCount });
    }

    /// <summary>The revive action: one more revive used, a few cells explode, and the game goes on.</summary>
    public void PlayAds()
    {
        Data.DieCount++;
        AchieveManager.Instance.TriggerEnter(EAchievementType.RecoverCount);
        ReviveGame(() =>
        {
            SetRollBackEnable(false);
            // A restart while the cells exploded has begun another game, which stays as it is.
            if (Data.GameState != GamePlayState.GameOver) return;
            Data.GameState = GamePlayState.Playing;
            SaveMove();
        });
    }

    /// <summary>Empties two to five random filled cells with their explosion, then calls back; with fewer filled cells, empties none.</summary>
    public void ReviveGame(Action? callBack)
    {
        var cells = CommonFunction.GetRandomIndexs(_mapsList, 2, 6);
        if (cells is null || cells.Count == 0)
        {
            callBack?.Invoke();
            return;
        }
        foreach (var cell in cells) cell.SelfExplosion();
        CommonFunction.PlayExplosionAnimation(cells, callBack);
    }

    /// <summary>The game-over action: the "end" video when one is due, then the result screen.</summary>
    public void PlayGameOver()
    {
        PlayInterstitialVideo("end");
        OpenResultScreen();
    }

    /// <summary>The answer to a rewarded video of the play screen, which nothing asks for: while the game is over a failure ends it, else a success allows an undo.</summary>
    public void PlayIncentivizedAdCallBack(bool state)
    {
        if (Data.GameState == GamePlayState.GameOver)
        {
            if (!state) PlayGameOver();
        }
        else if (state)
        {
            SetRollBackEnable(true);
        }
    }

    /// <summary>Calls back 0.734 s from now, on the entry component; nothing calls it.</summary>
    public void GameOverAnimation(Action? callback) => Main.Instance.StartRoutine(ShowGameOverUI(0.734f, callback));

    public IEnumerator ShowGameOverUI(float delayTime, Action? callBack)
    {
        yield return new WaitSeconds(delayTime);
        callBack?.Invoke();
    }

    /// <summary>The result screen with this game's score, the mode's best before it, and its counts.</summary>
    private void OpenResultScreen() =>
        UIManager.Instance.ShowGameUI(Frontend.GameOverUINewUI.NAME,
            new object[] { _currentScore, Settings.BestScore(Data), Settings.Mode, _mergeCount, _currentMaxCombo, _MultiLine });

    /// <summary>Asks for an interstitial video at most once per 45 seconds of game time.</summary>
    public void PlayInterstitialVideo(string eventtype)
    {
        if (Main.GameTime - enterGameTime < GlobalConst.PLAYADNEEDGAMETIME) return;
        enterGameTime = Main.GameTime;
        GameADManager.Instance.ShowInterstitialVideoAd(eventtype);
    }

    /// <summary>Counts a placement; every 30th asks for the checkpoint video.</summary>
    public void ShowScoreAd()
    {
        scoreAdCount++;
        if (scoreAdCount < GlobalConst.ScoreAd_OneScore) return;
        scoreAdCount = 0;
        GameADManager.Instance.ShowInterstitialVideoAd(nameof(InterstitialVideoAdType.checkpoint));
        Log.Info("播放插屏checkpoint");
    }

    public void ResetScoreAdCount() => scoreAdCount = 0;

    /// <summary>Whether an undo is possible; the roll-back button shows it.</summary>
    public void SetRollBackEnable(bool isEnable)
    {
        _isRollBack = isEnable;
        var image = Btn_RollBackBtn?.SceneObject.GetComponent<Image>();
        if (image is not null) image.Sprite = ResourceManager.Instance.LoadSprite(isEnable ? "chehuibtn" : "chehuibtn_hui");
    }

    // ================= eye protection =================

    /// <summary>Switches eye protection and redraws every ring: the halos go or come back.</summary>
    public void BtnEvnt_EyeBtn()
    {
        Data.ChangProtectionEyeMode();
        RefreshColor();
        SetEyeBtnImg();
        SaveMove();
    }

    /// <summary>The eye button shows the closed eye while eye protection is on.</summary>
    public void SetEyeBtnImg()
    {
        var image = Btn_EyeBtn?.SceneObject.GetComponent<Image>();
        if (image is null) return;
        image.Sprite = ResourceManager.Instance.LoadSprite(Data.ProtectionEye != 0 ? "yanjing_2" : "yanjing_1");
    }

    // ================= clears, score and combo =================

    public float CheckMatchNew(int key, RingsData piece)
    {
        var c = _currentCombo;
        var cell = _maps![key];
        var situ = CommonFunction.CheckEliminateSitu(cell);
        if (situ is not null)
        {
            var r = cell.ClearFromColor(situ.EliminateColor);
            SetCurrentMergeCount(r);
            var points = c * r;
            Main.Instance.StartRoutine(PlayBrokenAnimation(situ, null));
            ChangeScore(points);
            Main.Instance.StartRoutine(PlayComboSound(c, 1.3f, false));
            Main.Instance.StartRoutine(PlayAddScoreAni(r, points));
            Main.Instance.StartRoutine(HighScoreEffect(0.5f));
            ChangeComboNum(1);
            AchieveManager.Instance.TriggerEnter(EAchievementType.SituBreakCount);
            return 0.6f;
        }

        var lines = Settings.Shape.IsHexagonal
            ? CommonFunction.CheckHexEliminateAllDir(_maps, key, piece)
            : CommonFunction.CheckEliminateAllDir(Settings.MaxRowCount, _maps, key, piece);
        if (lines is null || lines.Count == 0)
        {
            _currentCombo = 1;
            Data.CurrentCombo = 1; // also in the player data, so a resumed game has the right combo
            return 0;
        }
        var count = lines.Count;
        if (count >= 2)
        {
            SetMultiLine(1);
            AchieveManager.Instance.TriggerEnter(count switch
            {
                2 => EAchievementType.DoubleBreakCount,
                3 => EAchievementType.TripleBreakCount,
                _ => EAchievementType.QuadraBreakCount,
            });
            Main.Instance.StartRoutine(PlayMultiLineSound(count));
        }
        var maxCells = 0;
        var total = 0;
        BeginBeams();
        for (var i = 0; i < count; i++)
        {
            var line = lines[i];
            var record = new EliminateData<ChessesItem> { EliminateColor = line.EliminateColor, Dir = line.Dir };
            maxCells = Math.Max(maxCells, line.ChessesItems.Count);
            var rings = 0;
            foreach (var lineCell in line.ChessesItems)
            {
                rings += lineCell.ClearFromColor(line.EliminateColor);
                record.ChessesItems.Add(lineCell);
            }
            Main.Instance.StartRoutine(PlayBrokenAnimation(record, null));
            SortChessesList(line);
            PlayLineBeam(line, c + i);
            total += rings;
        }
        var delay = maxCells * 0.2f + 0.7f;
        Main.Instance.StartRoutine(PlayComboSound(count + c - 1, delay, false));
        SetCurrentMergeCount(total);
        var won = c * total;
        ChangeScore(won);
        Main.Instance.StartRoutine(PlayAddScoreAni(maxCells, won));
        var showing = _isPlayHighScore;
        Main.Instance.StartRoutine(HighScoreEffect(delay));
        ChangeComboNum(count);
        // The move whose clear starts the new-best show waits for the show before the game may end.
        return !showing && _isPlayHighScore ? maxCells * 0.2f + 1.5f : delay;
    }

    public void ChangeScore(int points)
    {
        _currentScore += points;
        Data.CurrentScore = _currentScore;
        var best = Settings.BestScore(Data);
        if (_currentScore > best)
        {
            AchieveManager.Instance.TriggerEnter(Settings.ScoreStatistic, _currentScore);
            _isHighScore = true;
            if (best == 0) _isPlayHighScore = true;
        }
    }

    public void ChangeComboNum(int n)
    {
        _currentCombo += n;
        _currentMaxCombo = Math.Max(_currentMaxCombo, _currentCombo);
        Data.CurrentMaxCombo = _currentMaxCombo;
        Data.CurrentCombo = _currentCombo;
        AchieveManager.Instance.TriggerEnter(EAchievementType.Combo, _currentMaxCombo - 1);
    }

    public void SetMultiLine(int n)
    {
        _MultiLine += n;
        Data.MultiLine = _MultiLine;
    }

    public void SetCurrentMergeCount(int n)
    {
        _mergeCount += n;
        Data.MergeCount = _mergeCount;
    }

    public void SortChessesList(EliminateData<ChessesItem> clear) =>
        clear.ChessesItems.Sort((a, b) => (a.Column + Settings.MaxColumn * a.Row).CompareTo(b.Column + Settings.MaxColumn * b.Row));

    public IEnumerator PlayBrokenAnimation(EliminateData<ChessesItem> clear, Action? callback)
    {
        SortChessesList(clear);
        foreach (var cell in clear.ChessesItems)
            yield return Main.Instance.StartRoutine(cell.PlayBrokenAnimation(clear.EliminateColor));
        callback?.Invoke();
        yield return null;
    }
}

/// <summary>The classic 3×3 play screen.</summary>
public sealed class GameClassicModeUINewUI() : GamePlayScreen(PlayModeSettings.Classic);

/// <summary>The double play screen: the 13-cell diamond.</summary>
public sealed class GameDoubleModeUINewUI() : GamePlayScreen(PlayModeSettings.Double);

/// <summary>The one-ring play screen: the hexagonal board.</summary>
public sealed class GameOneRingModeUINewUI() : GamePlayScreen(PlayModeSettings.OneRing);
