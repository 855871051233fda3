using Concentric.Engine.Diagnostics;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Data;

/// <summary>
/// The player's persistent state: the selected mode and the game in progress, best scores and records,
/// coins and items, settings, first-run and free-reward flags. Everything lives in the preference store;
/// the block of 30 player keys is read once at start (<see cref="LoadData"/>) and written at every save
/// (<see cref="SaveData"/>: pause, quit, the menu's back key), the rest is written when it changes.
/// </summary>
public sealed partial class PlayerData : MonoSingleton<PlayerData>
{
    /// <summary>Key of the mode whose board, tray and dealt pieces the saved game holds.</summary>
    public const string SavedGameModeKey = "SavedGameMode";

    // The block, in the order the save writes it. Values before LoadData are those of a new object.
    private GameMode _gameMode = GameMode.Classic;
    private GameMode _currentGameMode = GameMode.Classic;
    private GamePlayState _gamePlayState = GamePlayState.None;
    private int _backSpaceCount;
    private int _currentCombo;
    private int _currentScore;
    private int _recoveryCount;
    private int _classic_Max_Score;
    private int _double_Max_Score;
    private int _one_Max_Score;
    private int _dieCount;
    private int _colorMode;
    private int _isHaveBanner;
    private int _isOpenGDPR;
    private int _goldNum;
    private int _bombNum;
    private int _refreshNum;
    private int _rollBackNum;
    private int _canUseItemCount = 3;
    private int _currentUsedItemCount;
    private int _reviveItemCount;
    private int _currentMaxCombo;
    private int _multiLine;
    private int _mergeCount;
    private int _isClassicTutorialing = 1;
    private int _isDoubleTutorialing = 1;
    private int _isOneTutorialing = 1;
    private int _protectionEye;
    private int _isClassicWatchAd = 1;
    private int _isDoubleWatchAd = 1;
    private int _isOneWatchAd = 1;

    // Records outside the block: re-read by their getters, written only when raised.
    private int _maxMergeCount;
    private int _maxMultiLine;
    private int _maxCombo;

    private Action? _saveDataMsg;
    private GameMode _saveDataMsgMode = GameMode.Classic;
    private GameMode? _savingGameMode;

    /// <summary>
    /// Set by the first-generation menu to its mode display; the <see cref="GameMode"/> setter calls it.
    /// One callback: whoever sets it last replaces the one before.
    /// </summary>
    public Action<GameMode>? ChangeGameMode;

    public override void Init() => CommonFunction.ColorModeSource = () => _colorMode;

    /// <summary>
    /// The board-save hook: the play screen sets it to its own board save when it shows; every save runs it
    /// after the player keys. Setting it remembers the selected mode as the mode of the screen installing it,
    /// and while it runs <see cref="GameMode"/> reads that mode, so the hook's keys are the screen's own.
    /// </summary>
    public Action? SaveDataMsg
    {
        get => _saveDataMsg;
        set => SetSaveDataMsg(_gameMode, value);
    }

    /// <summary>Installs the board-save hook of a play screen of <paramref name="mode"/>.</summary>
    public void SetSaveDataMsg(GameMode mode, Action? hook)
    {
        _saveDataMsg = hook;
        _saveDataMsgMode = mode;
    }

    /// <summary>
    /// The selected mode; its name begins the keys of the saved game. While the board-save hook runs it
    /// reads the mode of the play screen whose game is being saved. Setting another value calls
    /// <see cref="ChangeGameMode"/>.
    /// </summary>
    public GameMode GameMode
    {
        get => _savingGameMode ?? _gameMode;
        set
        {
            if (_gameMode == value) return;
            _gameMode = value;
            ChangeGameMode?.Invoke(value);
        }
    }

    /// <summary>The mode of the saved game, as loaded at start; the game state compares it with <see cref="GameMode"/>.</summary>
    public GameMode CurrentGameMode { get => _currentGameMode; set => _currentGameMode = value; }

    /// <summary>The play state of the game in progress.</summary>
    public GamePlayState GameState { get => _gamePlayState; set => _gamePlayState = value; }

    /// <summary>Best score of the classic mode; a change is stored at once.</summary>
    public int ClassicMaxScore { get => _classic_Max_Score; set => StoreBest(ref _classic_Max_Score, "ClassicMaxScore", value); }

    /// <summary>Best score of the double mode; a change is stored at once.</summary>
    public int DoubleMaxScore { get => _double_Max_Score; set => StoreBest(ref _double_Max_Score, "DoubleMaxScore", value); }

    /// <summary>Best score of the one-ring mode; a change is stored at once.</summary>
    public int OneMaxScore { get => _one_Max_Score; set => StoreBest(ref _one_Max_Score, "OneMaxScore", value); }

    public int CurrentScore { get => _currentScore; set => _currentScore = value; }
    public int CurrentCombo { get => _currentCombo; set => _currentCombo = value; }
    public int CurrentMaxCombo { get => _currentMaxCombo; set => _currentMaxCombo = value; }
    public int MultiLine { get => _multiLine; set => _multiLine = value; }
    public int MergeCount { get => _mergeCount; set => _mergeCount = value; }

    /// <summary>Revives used in the game in progress.</summary>
    public int DieCount { get => _dieCount; set => _dieCount = value; }

    /// <summary>Undo counter of the first-generation play screens.</summary>
    public int BackSpacedCount { get => _backSpaceCount; set => _backSpaceCount = value; }

    /// <summary>Refresh counter of the first-generation one-ring screen.</summary>
    public int RecoryCount { get => _recoveryCount; set => _recoveryCount = value; }

    /// <summary>Most rings cleared in one game: read from the store each time; raised values are stored at once.</summary>
    public int MaxMergeCount { get => ReadRecord(ref _maxMergeCount, "MaxMergeCount"); set => RaiseRecord(ref _maxMergeCount, "MaxMergeCount", value); }

    /// <summary>Most multi-line clears in one game.</summary>
    public int MaxMultiLine { get => ReadRecord(ref _maxMultiLine, "MaxMultiLine"); set => RaiseRecord(ref _maxMultiLine, "MaxMultiLine", value); }

    /// <summary>Best combo over all games.</summary>
    public int MaxCombo { get => ReadRecord(ref _maxCombo, "MaxCombo"); set => RaiseRecord(ref _maxCombo, "MaxCombo", value); }

    /// <summary>0 the common palette, 1 the colour-blind palette.</summary>
    public int ColorMode { get => _colorMode; set => _colorMode = value; }

    /// <summary>Switches the colour mode: 0 becomes 1, anything else 0.</summary>
    public void ChangeColorMode() => _colorMode = _colorMode == 0 ? 1 : 0;

    /// <summary>Eye protection, 0 off, 1 on; stored at the next save.</summary>
    public int ProtectionEye { get => _protectionEye; set => _protectionEye = value; }

    /// <summary>Switches eye protection: 0 becomes 1, anything else 0.</summary>
    public void ChangProtectionEyeMode() => _protectionEye = _protectionEye == 0 ? 1 : 0;

    public bool isClassicTutorialing { get => _isClassicTutorialing > 0; set => _isClassicTutorialing = value ? 1 : 0; }
    public bool isDoubleTutorialing { get => _isDoubleTutorialing > 0; set => _isDoubleTutorialing = value ? 1 : 0; }
    public bool isOneTutorialing { get => _isOneTutorialing > 0; set => _isOneTutorialing = value ? 1 : 0; }

    public bool isClassicWatchAd { get => _isClassicWatchAd > 0; set => _isClassicWatchAd = value ? 1 : 0; }
    public bool isDoubleWatchAd { get => _isDoubleWatchAd > 0; set => _isDoubleWatchAd = value ? 1 : 0; }
    public bool isOneWatchAd { get => _isOneWatchAd > 0; set => _isOneWatchAd = value ? 1 : 0; }

    public void SaveClassicWatchAd() => Preferences.SetInt("isClassicWatchAd", _isClassicWatchAd);
    public void SaveDoubleWatchAd() => Preferences.SetInt("isDoubleWatchAd", _isDoubleWatchAd);
    public void SaveOneWatchAd() => Preferences.SetInt("isOneWatchAd", _isOneWatchAd);

    /// <summary>Ads removed ("IsHaveBanner" above 0); nothing in the game changes it.</summary>
    public bool isRemoveBanner { get => _isHaveBanner > 0; set => _isHaveBanner = value ? 1 : 0; }

    /// <summary>Whether the privacy notice was seen.</summary>
    public bool isOpenGDPR { get => _isOpenGDPR > 0; set => _isOpenGDPR = value ? 1 : 0; }

    public void SaveOpenGDPR() => Preferences.SetInt("_isOpenGDPR", _isOpenGDPR);

    /// <summary>The game always runs in Chinese; setting it changes nothing.</summary>
    public EAppLanguage CurrentLanguage { get => EAppLanguage.Chinese; set { } }

    /// <summary>Reads the block of player keys; an absent or unusable value takes its default.</summary>
    public void LoadData()
    {
        _gameMode = ReadMode("GameMode", GameMode.OneRing);
        _currentGameMode = Preferences.HasKey(SavedGameModeKey) ? ReadMode(SavedGameModeKey, _gameMode) : _gameMode;
        _gamePlayState = ReadPlayState();
        _backSpaceCount = Preferences.GetInt("BackSpaceCount", 3);
        _currentCombo = Preferences.GetInt("CurrentCombo", 0);
        _currentScore = Preferences.GetInt("CurrentScore", 0);
        _recoveryCount = Preferences.GetInt("RecoveryCount", 5);
        _classic_Max_Score = Preferences.GetInt("ClassicMaxScore", 0);
        _double_Max_Score = Preferences.GetInt("DoubleMaxScore", 0);
        _one_Max_Score = Preferences.GetInt("OneMaxScore", 0);
        _colorMode = Preferences.GetInt("ColorMode", 0);
        _dieCount = Preferences.GetInt("DieCount", 0);
        _isHaveBanner = Preferences.GetInt("IsHaveBanner", 0);
        _isOpenGDPR = Preferences.GetInt("_isOpenGDPR", 0);
        _goldNum = Preferences.GetInt("GoldNum", 200);
        _bombNum = Preferences.GetInt("BombNum", 3);
        _refreshNum = Preferences.GetInt("RefreshNum", 3);
        _rollBackNum = Preferences.GetInt("RollBackNum", 3);
        _canUseItemCount = Preferences.GetInt("CanUseItemCount", 3);
        _currentUsedItemCount = Preferences.GetInt("CurrentUsedItemCount", 0);
        _reviveItemCount = Preferences.GetInt("ReviveItemCount", 5);
        _currentMaxCombo = Preferences.GetInt("CurrentMaxCombo", 0);
        _multiLine = Preferences.GetInt("MultiLine", 0);
        _mergeCount = Preferences.GetInt("MergeCount", 0);
        _isClassicTutorialing = Preferences.GetInt("isClassicTutorialing", 1);
        _isDoubleTutorialing = Preferences.GetInt("isDoubleTutorialing", 1);
        _isOneTutorialing = Preferences.GetInt("isOneTutorialing", 1);
        _protectionEye = Preferences.GetInt("ProtectionEye", 0);
        _isClassicWatchAd = Preferences.GetInt("isClassicWatchAd", 1);
        _isDoubleWatchAd = Preferences.GetInt("isDoubleWatchAd", 1);
        _isOneWatchAd = Preferences.GetInt("isOneWatchAd", 1);
    }

    /// <summary>Same as <see cref="LoadData"/>.</summary>
    public void Initializezhi() => LoadData();

    /// <summary>
    /// Writes the block of player keys, then runs the board-save hook under the mode of the screen that
    /// installed it and stores that mode under <see cref="SavedGameModeKey"/>; the store writes it at once.
    /// </summary>
    public void SaveData()
    {
        WriteData();
        Preferences.Save();
    }

    /// <summary>
    /// The save at the end of every move: the same keys as <see cref="SaveData"/>, written to the file
    /// with the frame's other changes at its end, so a crash or a kill loses at most the move in flight.
    /// Keys that did not change cost nothing.
    /// </summary>
    public void SaveMove() => WriteData();

    /// <summary>Stores the three tutorial flags now (with the frame's other changes): a finished tutorial never replays after a crash.</summary>
    public void SaveTutorialFlags()
    {
        Preferences.SetInt("isClassicTutorialing", _isClassicTutorialing);
        Preferences.SetInt("isDoubleTutorialing", _isDoubleTutorialing);
        Preferences.SetInt("isOneTutorialing", _isOneTutorialing);
    }

    private void WriteData()
    {
        Preferences.SetInt("GameMode", (int)_gameMode);
        Preferences.SetInt("GamePlayerState", (int)_gamePlayState);
        Preferences.SetInt("BackSpaceCount", _backSpaceCount);
        Preferences.SetInt("CurrentCombo", _currentCombo);
        Preferences.SetInt("CurrentScore", _currentScore);
        Preferences.SetInt("RecoveryCount", _recoveryCount);
        Preferences.SetInt("ClassicMaxScore", _classic_Max_Score);
        Preferences.SetInt("DoubleMaxScore", _double_Max_Score);
        Preferences.SetInt("OneMaxScore", _one_Max_Score);
        Preferences.SetInt("DieCount", _dieCount);
        Preferences.SetInt("ColorMode", _colorMode);
        Preferences.SetInt("IsHaveBanner", _isHaveBanner);
        Preferences.SetInt("_isOpenGDPR", _isOpenGDPR);
        Preferences.SetInt("GoldNum", _goldNum);
        Preferences.SetInt("BombNum", _bombNum);
        Preferences.SetInt("RefreshNum", _refreshNum);
        Preferences.SetInt("RollBackNum", _rollBackNum);
        Preferences.SetInt("CanUseItemCount", _canUseItemCount);
        Preferences.SetInt("CurrentUsedItemCount", _currentUsedItemCount);
        Preferences.SetInt("ReviveItemCount", _reviveItemCount);
        Preferences.SetInt("CurrentMaxCombo", _currentMaxCombo);
        Preferences.SetInt("MultiLine", _multiLine);
        Preferences.SetInt("MergeCount", _mergeCount);
        SaveTutorialFlags();
        Preferences.SetInt("ProtectionEye", _protectionEye);
        Preferences.SetInt("isClassicWatchAd", _isClassicWatchAd);
        Preferences.SetInt("isDoubleWatchAd", _isDoubleWatchAd);
        Preferences.SetInt("isOneWatchAd", _isOneWatchAd);

        var hook = _saveDataMsg;
        if (hook is null)
        {
            // No play screen saved a game this run: the stored one keeps its mode.
            Preferences.SetInt(SavedGameModeKey, (int)_currentGameMode);
        }
        else
        {
            // The hook of the last shown play screen writes that screen's game, whatever mode the menu
            // selected since; the game's mode is kept beside it so the next start resumes it in that mode only.
            _currentGameMode = _saveDataMsgMode;
            Preferences.SetInt(SavedGameModeKey, (int)_saveDataMsgMode);
            _savingGameMode = _saveDataMsgMode;
            try
            {
                hook();
            }
            finally
            {
                _savingGameMode = null;
            }
        }
    }

    /// <summary>Asks every board cell of the map to store itself under the saved game's keys.</summary>
    public void SaveMapsInfo<TCell>(IReadOnlyDictionary<int, TCell> maps) where TCell : IStoredPiece
    {
        foreach (var cell in maps.Values) cell.Save();
    }

    /// <summary>Asks every board cell of the map to load itself from the saved game's keys.</summary>
    public void LoadMpasInfo<TCell>(IReadOnlyDictionary<int, TCell> maps) where TCell : IStoredPiece
    {
        foreach (var cell in maps.Values) cell.Load();
    }

    /// <summary>Asks every tray piece, in list order, to store itself.</summary>
    public void SaveBlockInfo<TBlock>(IReadOnlyList<TBlock> blocks) where TBlock : IStoredPiece
    {
        foreach (var block in blocks) block.Save();
    }

    /// <summary>Asks every tray piece, in list order, to load itself.</summary>
    public void LoadBlockInfo<TBlock>(IReadOnlyList<TBlock> blocks) where TBlock : IStoredPiece
    {
        foreach (var block in blocks) block.Load();
    }

    protected override void OnPause(bool paused)
    {
        if (paused) SaveData();
    }

    protected override void OnQuit()
    {
        SaveData();
        base.OnQuit();
    }

    private static GameMode ReadMode(string key, GameMode fallback)
    {
        if (!Preferences.HasKey(key)) return fallback;
        var value = Preferences.GetInt(key, (int)fallback);
        if (value is >= (int)GameMode.Classic and <= (int)GameMode.OneRing) return (GameMode)value;
        Log.Error($"stored \"{key}\" {value} is not a mode: taken as {fallback}");
        return fallback;
    }

    private static GamePlayState ReadPlayState()
    {
        var value = Preferences.GetInt("GamePlayerState", 0);
        if (value is >= (int)GamePlayState.None and <= (int)GamePlayState.GameOver) return (GamePlayState)value;
        Log.Error($"stored \"GamePlayerState\" {value} is not a play state: taken as None");
        return GamePlayState.None;
    }

    private static void StoreBest(ref int field, string key, int value)
    {
        if (field == value) return;
        field = value;
        Preferences.SetInt(key, value);
    }

    private static int ReadRecord(ref int field, string key) => field = Preferences.GetInt(key, 0);

    private static void RaiseRecord(ref int field, string key, int value)
    {
        // Compared with the stored record, so an offer made before any read cannot lower it.
        if (value <= ReadRecord(ref field, key)) return;
        field = value;
        Preferences.SetInt(key, value);
    }
}
