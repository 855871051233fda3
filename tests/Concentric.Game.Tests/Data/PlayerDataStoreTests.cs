/*
 * Checks how PlayerData moves between memory and a preference store: what a boot loads, what
 * SaveData writes, which members write at once, and which mode the saved game's keys belong to.
 * The Block table pairs a key with its getter, setter, sample value and default, so the load and
 * save tests loop over it instead of naming properties. Stored values have to be set before
 * DataFixture.Boot, because loading happens there. A second boot on the same store plays the next
 * start, and PlayerData.Instance is fetched again after it.
 */
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Data;

namespace Concentric.Game.Tests.Data;

/// <summary>The block of player keys: defaults, load and save, save moments and the checks on stored values.</summary>
public class PlayerDataStoreTests : GameDataTest
{
    /// <summary>Every block key with the property that holds it, a non-default value and its default at load.</summary>
    public static readonly (string Key, Func<PlayerData, int> Get, Action<PlayerData, int> Set, int Value, int Default)[] Block =
    [
        ("GameMode", p => (int)p.GameMode, (p, v) => p.GameMode = (GameMode)v, 2, 3),
        ("GamePlayerState", p => (int)p.GameState, (p, v) => p.GameState = (GamePlayState)v, 3, 0),
        ("BackSpaceCount", p => p.BackSpacedCount, (p, v) => p.BackSpacedCount = v, 7, 3),
        ("CurrentCombo", p => p.CurrentCombo, (p, v) => p.CurrentCombo = v, 4, 0),
        ("CurrentScore", p => p.CurrentScore, (p, v) => p.CurrentScore = v, 1234, 0),
        ("RecoveryCount", p => p.RecoryCount, (p, v) => p.RecoryCount = v, 9, 5),
        ("ClassicMaxScore", p => p.ClassicMaxScore, (p, v) => p.ClassicMaxScore = v, 900, 0),
        ("DoubleMaxScore", p => p.DoubleMaxScore, (p, v) => p.DoubleMaxScore = v, 800, 0),
        ("OneMaxScore", p => p.OneMaxScore, (p, v) => p.OneMaxScore = v, 700, 0),
        ("DieCount", p => p.DieCount, (p, v) => p.DieCount = v, 2, 0),
        ("ColorMode", p => p.ColorMode, (p, v) => p.ColorMode = v, 1, 0),
        ("IsHaveBanner", p => p.isRemoveBanner ? 1 : 0, (p, v) => p.isRemoveBanner = v > 0, 1, 0),
        ("_isOpenGDPR", p => p.isOpenGDPR ? 1 : 0, (p, v) => p.isOpenGDPR = v > 0, 1, 0),
        ("GoldNum", p => p.GoldNum, (p, v) => p.GoldNum = v, 4321, 200),
        ("BombNum", p => p.BombNum, (p, v) => p.BombNum = v, 11, 3),
        ("RefreshNum", p => p.RefreshNum, (p, v) => p.RefreshNum = v, 12, 3),
        ("RollBackNum", p => p.RollBackNum, (p, v) => p.RollBackNum = v, 13, 3),
        ("CanUseItemCount", p => p.CanUseItemCount, (p, v) => p.CanUseItemCount = v, 6, 3),
        ("CurrentUsedItemCount", p => p.CurrentUsedItemCount, (p, v) => p.CurrentUsedItemCount = v, 2, 0),
        ("ReviveItemCount", p => p.ReviveItemCount, (p, v) => p.ReviveItemCount = v, 14, 5),
        ("CurrentMaxCombo", p => p.CurrentMaxCombo, (p, v) => p.CurrentMaxCombo = v, 8, 0),
        ("MultiLine", p => p.MultiLine, (p, v) => p.MultiLine = v, 5, 0),
        ("MergeCount", p => p.MergeCount, (p, v) => p.MergeCount = v, 77, 0),
        ("isClassicTutorialing", p => p.isClassicTutorialing ? 1 : 0, (p, v) => p.isClassicTutorialing = v > 0, 0, 1),
        ("isDoubleTutorialing", p => p.isDoubleTutorialing ? 1 : 0, (p, v) => p.isDoubleTutorialing = v > 0, 0, 1),
        ("isOneTutorialing", p => p.isOneTutorialing ? 1 : 0, (p, v) => p.isOneTutorialing = v > 0, 0, 1),
        ("ProtectionEye", p => p.ProtectionEye, (p, v) => p.ProtectionEye = v, 1, 0),
        ("isClassicWatchAd", p => p.isClassicWatchAd ? 1 : 0, (p, v) => p.isClassicWatchAd = v > 0, 0, 1),
        ("isDoubleWatchAd", p => p.isDoubleWatchAd ? 1 : 0, (p, v) => p.isDoubleWatchAd = v > 0, 0, 1),
        ("isOneWatchAd", p => p.isOneWatchAd ? 1 : 0, (p, v) => p.isOneWatchAd = v > 0, 0, 1),
    ];

    /// <summary>
    /// A key missing from the store must load as the default in the Block table. For a new block
    /// key, add a row there and the tests that loop over the table cover it.
    /// </summary>
    [Fact]
    public void EmptyStore_LoadsTheDefaultOfEveryBlockKey()
    {
        DataFixture.Boot();
        var data = PlayerData.Instance;
        // Mismatches are gathered as "key=value" texts, so one failure lists all the wrong keys
        // instead of stopping at the first.
        var wrong = Block.Where(b => b.Get(data) != b.Default).Select(b => $"{b.Key}={b.Get(data)}").ToList();
        Assert.Empty(wrong);
        // With no saved-game mode in the store, the saved game takes the selected mode, which is
        // OneRing by default.
        Assert.Equal(GameMode.OneRing, data.CurrentGameMode);
        Assert.Equal(0, data.MaxCombo + data.MaxMergeCount + data.MaxMultiLine);
    }

    /// <summary>
    /// Repeats the default check on a store backed by a new, empty folder, so the file store's
    /// handling of missing keys is covered as well as the in-memory one.
    /// </summary>
    [Fact]
    public void FreshStoreFile_LoadsTheDefaults()
    {
        using var folder = new TempFolder("concentric-playerdata");
        using var store = new PreferenceStore(folder.Path);
        DataFixture.Boot(store);
        var data = PlayerData.Instance;
        Assert.Equal((200, 3, 3, 3, 5, 3), (data.GoldNum, data.BombNum, data.RefreshNum, data.RollBackNum, data.ReviveItemCount, data.CanUseItemCount));
        Assert.Equal((GameMode.OneRing, GamePlayState.None), (data.GameMode, data.GameState));
        Assert.True(data.isClassicTutorialing && data.isDoubleTutorialing && data.isOneTutorialing);
        Assert.True(data.isClassicWatchAd && data.isDoubleWatchAd && data.isOneWatchAd);
        Assert.Equal((0, 0), (data.ColorMode, data.ProtectionEye));
    }

    [Fact]
    public void BeforeLoad_TheObjectHoldsItsCreationValues()
    {
        // The host is built without DataFixture.Boot, so nothing has been loaded when the instance
        // is read.
        var host = GameTestScene.NewHost();
        new Concentric.Engine.Scenes.SceneObject("Main", null, host.Scene);
        var data = PlayerData.Instance;
        // These differ from the loaded defaults: Classic instead of OneRing, and 0 coins and bombs
        // instead of 200 and 3. Code that reads the data before the load sees these values.
        Assert.Equal((GameMode.Classic, GameMode.Classic), (data.GameMode, data.CurrentGameMode));
        Assert.Equal((0, 0, 3), (data.GoldNum, data.BombNum, data.CanUseItemCount));
        Assert.True(data.isOneTutorialing && data.isOneWatchAd);
    }

    [Fact]
    public void SaveThenLoad_GivesBackEveryBlockValue()
    {
        var store = new MemoryPreferenceStore();
        DataFixture.Boot(store);
        // The sample values all differ from the defaults, so a key that is not saved, or not
        // loaded, cannot pass by falling back to its default.
        foreach (var b in Block) b.Set(PlayerData.Instance, b.Value);
        PlayerData.Instance.SaveData();

        // The fallback of -1 tells a missing key from a stored 0, which is the sample value of the
        // tutorial and watch-ad flags.
        var stored = Block.Where(b => store.GetInt(b.Key, -1) != b.Value).Select(b => b.Key).ToList();
        Assert.Empty(stored);

        DataFixture.Boot(store);
        var data = PlayerData.Instance;
        var wrong = Block.Where(b => b.Get(data) != b.Value).Select(b => $"{b.Key}={b.Get(data)}").ToList();
        Assert.Empty(wrong);
        // No play screen saved a game: the saved game keeps the mode it was loaded with.
        Assert.Equal(GameMode.OneRing, data.CurrentGameMode);
    }

    /// <summary>
    /// Usable modes run from 1 to 3, so 0, 4 and -7 fall back to 3, the default. An unusable play
    /// state falls back to 0.
    /// </summary>
    [Theory]
    // key, stored value, what it loads as (through the property of the block table)
    [InlineData("GameMode", 0, 3)]
    [InlineData("GameMode", 4, 3)]
    [InlineData("GameMode", -7, 3)]
    [InlineData("GamePlayerState", 5, 0)]
    [InlineData("GamePlayerState", -1, 0)]
    public void UnusableStoredValues_LoadAsAbsent_WithALogLine(string key, int value, int expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(key, value);
        // Capturing has to start before the boot, because the value is rejected and logged during
        // the load.
        using var log = new LogCapture();
        DataFixture.Boot(store);
        Assert.Equal(expected, Block.Single(b => b.Key == key).Get(PlayerData.Instance));
        // The line must name the key in quotes followed by the rejected value, such as "GameMode"
        // 4.
        Assert.Contains(log.Errors(), m => m.Contains($"\"{key}\" {value}"));
    }

    /// <summary>
    /// The selected mode and the mode of the saved game are separate values. In the first row the
    /// player has mode 3 selected while the saved game stays Classic; only an absent or unusable
    /// saved mode falls back to the selected one.
    /// </summary>
    [Theory]
    // stored mode of the saved game (null: absent), selected mode, mode the saved game resumes in
    [InlineData(1, 3, GameMode.Classic)]
    [InlineData(null, 2, GameMode.Double)]   // stores written before the key existed
    [InlineData(9, 2, GameMode.Double)]      // unusable
    public void ResumedMode_IsReadFromTheSavedGamesOwnKey(int? savedMode, int selected, GameMode expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("GameMode", selected);
        if (savedMode is not null) store.SetInt(PlayerData.SavedGameModeKey, savedMode.Value);
        DataFixture.Boot(store);
        Assert.Equal(expected, PlayerData.Instance.CurrentGameMode);
        Assert.Equal((GameMode)selected, PlayerData.Instance.GameMode);
    }

    [Fact]
    public void GameModeSetter_CallsTheCallbackOnlyOnAChange()
    {
        DataFixture.Boot();
        var seen = new List<GameMode>();
        // Set after the boot, so the mode assigned during the load is not counted. OneRing is
        // already the loaded mode, and the second Double repeats the first, which leaves one real
        // change.
        PlayerData.Instance.ChangeGameMode = seen.Add;
        PlayerData.Instance.GameMode = GameMode.OneRing;
        PlayerData.Instance.GameMode = GameMode.Double;
        PlayerData.Instance.GameMode = GameMode.Double;
        Assert.Equal([GameMode.Double], seen);
    }

    [Fact]
    public void PauseSavesTheBlockAndRunsTheHook_ResumeWritesNothing()
    {
        var store = new MemoryPreferenceStore();
        var host = DataFixture.Boot(store);
        var hookRuns = 0;
        PlayerData.Instance.SaveDataMsg = () => hookRuns++;
        PlayerData.Instance.CurrentScore = 55;

        // False means the focus comes back. It must not save: the score set above is still only in
        // memory, because this setter does not write to the store.
        host.SetFocusLost(false);
        Assert.False(store.HasKey("CurrentScore"));
        Assert.Equal(0, hookRuns);

        // Losing the focus is the pause: it writes the block and runs the play screen's hook once.
        host.SetFocusLost(true);
        Assert.Equal(55, store.GetInt("CurrentScore"));
        Assert.Equal(1, hookRuns);
    }

    /// <summary>
    /// The saved game's mode is rewritten only together with a saved board. With no hook installed
    /// nothing of the board is written, so the key keeps 1 although the selected mode is stored as
    /// 2.
    /// </summary>
    [Fact]
    public void SaveWithoutHook_WritesTheBlockAndKeepsTheSavedGamesMode()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("GameMode", 1);
        store.SetInt(PlayerData.SavedGameModeKey, 1);
        DataFixture.Boot(store);
        PlayerData.Instance.GameMode = GameMode.Double;
        PlayerData.Instance.SaveData();
        Assert.Equal(2, store.GetInt("GameMode"));
        Assert.Equal(1, store.GetInt(PlayerData.SavedGameModeKey));
    }

    /// <summary>A play screen's save: one cell, one tray piece and the dealt list, under the saved game's keys.</summary>
    private sealed class FakeBoard(int ring)
    {
        /// <summary>
        /// Records the player data's mode during each save, which shows whether SaveData switched
        /// to the board's own mode before it called the hook.
        /// </summary>
        public List<GameMode> ModesSeen { get; } = new();

        public void Save()
        {
            ModesSeen.Add(PlayerData.Instance.GameMode);
            // Built the way the board cells build theirs: from the player data's mode at that moment.
            Preferences.SetInt($"{PlayerData.Instance.GameMode}_ChessesItem_0_2_Rings2", ring);
            // SavedGameKeys also takes its prefix from the player data's current mode, so these
            // two keys move together with the ring key above.
            Preferences.SetInt(SavedGameKeys.BlockUsed(1), 1);
            Preferences.SetInt(SavedGameKeys.SpawnCount(), 3);
        }
    }

    [Fact]
    public void ModeSwitchedInTheMenuBeforeASave_TheBoardStaysUnderItsOwnMode()
    {
        var store = new MemoryPreferenceStore();
        // Only the selected mode is stored, so the saved game falls back to it and both start as
        // Classic.
        store.SetInt("GameMode", 1);
        DataFixture.Boot(store);
        var data = PlayerData.Instance;
        Main.Instance.ChangeState(GameState.StateName);
        var board = new FakeBoard(4);
        data.SaveDataMsg = board.Save;              // the classic screen installs its hook as it shows
        // The play state is part of the block, so it is saved as Playing; the next start needs
        // that to resume the game.
        data.GameState = GamePlayState.Playing;
        Main.Instance.ChangeState(MenuState.StateName);
        data.GameMode = GameMode.Double;            // picked in the menu, then the application pauses
        // The hook has to run with the mode set to Classic, and Double has to be put back
        // afterwards. Without the switch, the classic board would be written under Double keys and
        // resumed in the wrong mode.
        data.SaveData();

        Assert.Equal(4, store.GetInt("Classic_ChessesItem_0_2_Rings2"));
        Assert.Equal(1, store.GetInt("Classic_DragBlock_1_used"));
        Assert.Equal(3, store.GetInt("Classic_SpawnBlock_Count"));
        // HasKey serves as the predicate, so the assertion fails if any of the three Double keys
        // exists.
        Assert.DoesNotContain(new[] { "Double_ChessesItem_0_2_Rings2", "Double_DragBlock_1_used", "Double_SpawnBlock_Count" }, store.HasKey);
        Assert.Equal((2, 1), (store.GetInt("GameMode"), store.GetInt(PlayerData.SavedGameModeKey)));
        Assert.Equal([GameMode.Classic], board.ModesSeen);   // the hook saw its own screen's mode
        Assert.Equal(GameMode.Double, data.GameMode);         // and the menu's choice is back after it

        // Next start in the double mode: the classic game is not resumed there...
        DataFixture.Boot(store);
        // Both modes survive the restart separately: the menu's choice and the mode that owns the
        // board.
        Assert.Equal((GameMode.Double, GameMode.Classic), (PlayerData.Instance.GameMode, PlayerData.Instance.CurrentGameMode));
        Main.Instance.ChangeState(GameState.StateName);
        // The stored state is Playing, but the saved game belongs to Classic and Double is
        // selected, so entering the game state gives Ready instead of resuming.
        Assert.Equal(GamePlayState.Ready, PlayerData.Instance.GameState);

        // ...but it is when the player goes back to classic.
        DataFixture.Boot(store);
        // The mode has to change before the game state is entered, because the two modes are
        // compared on entry.
        PlayerData.Instance.GameMode = GameMode.Classic;
        Main.Instance.ChangeState(GameState.StateName);
        Assert.Equal(GamePlayState.Playing, PlayerData.Instance.GameState);
        // CellRing(0, 2, 2) builds the same key that the fake board wrote by hand, so the ring 4
        // comes back.
        Assert.Equal(4, SavedGameKeys.ReadRing(SavedGameKeys.CellRing(0, 2, 2)));
    }

    /// <summary>
    /// The mode passed with the hook decides the keys, not the selected mode, which is still the
    /// default OneRing here. The saved game's mode is stored as 2 along with the board.
    /// </summary>
    [Fact]
    public void HookInstalledForAMode_WritesUnderThatMode()
    {
        var store = new MemoryPreferenceStore();
        DataFixture.Boot(store);
        PlayerData.Instance.SetSaveDataMsg(GameMode.Double, new FakeBoard(7).Save);
        PlayerData.Instance.SaveData();
        Assert.Equal(7, store.GetInt("Double_ChessesItem_0_2_Rings2"));
        Assert.Equal(2, store.GetInt(PlayerData.SavedGameModeKey));
    }

    /// <summary>
    /// No SaveData call here: each best-score setter writes its own key, so a new best does not
    /// wait for the next pause as the current score does.
    /// </summary>
    [Fact]
    public void NewBestScore_IsStoredAtOnce()
    {
        var store = new MemoryPreferenceStore();
        DataFixture.Boot(store);
        PlayerData.Instance.ClassicMaxScore = 120;
        PlayerData.Instance.DoubleMaxScore = 130;
        PlayerData.Instance.OneMaxScore = 140;
        Assert.Equal((120, 130, 140), (store.GetInt("ClassicMaxScore"), store.GetInt("DoubleMaxScore"), store.GetInt("OneMaxScore")));
    }

    /// <summary>
    /// An offered value is compared with the record in the store and written only if it is higher:
    /// 3 against 10 leaves 10, and an equal value changes nothing.
    /// </summary>
    [Theory]
    // stored record, offered value, stored afterwards
    [InlineData(10, 11, 11)]
    [InlineData(10, 10, 10)]
    [InlineData(10, 3, 10)]
    [InlineData(0, 1, 1)]
    public void Records_AreStoredOnlyWhenRaised(int stored, int offered, int expected)
    {
        var store = new MemoryPreferenceStore();
        foreach (var key in new[] { "MaxMergeCount", "MaxMultiLine", "MaxCombo" }) store.SetInt(key, stored);
        DataFixture.Boot(store);
        var data = PlayerData.Instance;
        data.MaxMergeCount = offered;   // offered without a read first
        data.MaxMultiLine = offered;
        data.MaxCombo = offered;
        Assert.Equal(expected, store.GetInt("MaxMergeCount"));
        Assert.Equal(expected, store.GetInt("MaxMultiLine"));
        Assert.Equal(expected, data.MaxCombo);
        store.SetInt("MaxCombo", 99);   // the getter reads the store each time
        Assert.Equal(99, data.MaxCombo);
    }

    /// <summary>
    /// The row with 2 rules out a toggle written as 1 minus the value, which would give -1. An
    /// unexpected stored value returns to 0 on the first toggle.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    public void Toggles_MakeZeroOneAndAnythingElseZero(int before, int after)
    {
        DataFixture.Boot();
        var data = PlayerData.Instance;
        data.ProtectionEye = before;
        data.ColorMode = before;
        data.ChangProtectionEyeMode();
        data.ChangeColorMode();
        Assert.Equal((after, after), (data.ProtectionEye, data.ColorMode));
    }

    [Fact]
    public void ColorMode_IsWhatTheBoardReads()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("ColorMode", 1);
        DataFixture.Boot(store);
        Assert.Equal(1, CommonFunction.ColorModeSource());
        // The source follows the property directly, without a SaveData in between, so the board
        // sees a change as soon as it is made.
        PlayerData.Instance.ColorMode = 0;
        Assert.Equal(0, CommonFunction.ColorModeSource());
    }

    [Fact]
    public void FlagSaves_WriteTheirOneKeyAtOnce()
    {
        var store = new MemoryPreferenceStore();
        DataFixture.Boot(store);
        var data = PlayerData.Instance;
        data.isDoubleWatchAd = false;
        data.isOpenGDPR = true;
        data.SaveDoubleWatchAd();
        data.SaveOpenGDPR();
        // The fallback of -1 shows that the 0 was really written and is not just a missing key.
        Assert.Equal((0, 1), (store.GetInt("isDoubleWatchAd", -1), store.GetInt("_isOpenGDPR")));
        // Another flag of the same block is still absent, so the two calls wrote single keys and
        // not the whole block.
        Assert.False(store.HasKey("isClassicWatchAd"));
    }

    /// <summary>
    /// The accepted samples are 0, 10 and 100; the rejected ones include neighbours such as 11 and
    /// 99. 356 is 256 + 100, so the range has to be checked on the full number, before any
    /// narrowing to a byte.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 10)]
    [InlineData(100, 100)]
    [InlineData(11, 0)]
    [InlineData(99, 0)]
    [InlineData(356, 0)]   // would have wrapped to 100, a bomb, by its low bits
    [InlineData(-1, 0)]
    public void StoredRing_OutsideThePalette_ReadsAsEmpty(int stored, int expected)
    {
        DataFixture.Boot();
        // Written after the boot, because Preferences works on the store that the boot put in
        // place.
        Preferences.SetInt("Classic_ChessesItem_1_1_Rings0", stored);
        using var log = new LogCapture();
        Assert.Equal(expected, SavedGameKeys.ReadRing("Classic_ChessesItem_1_1_Rings0"));
        // An error is logged exactly when the stored value was replaced. The stored 0 is a valid
        // empty ring and must stay silent.
        Assert.Equal(stored != expected, log.Errors().Any());
    }

    /// <summary>
    /// The keys are spelled out in full because saved games are found by them: a changed format
    /// would leave boards already stored under the old keys unread.
    /// </summary>
    [Fact]
    public void SavedGameKeys_HaveTheirFormats()
    {
        DataFixture.Boot();
        // The prefix comes from the current mode, which would be OneRing after a boot on an empty
        // store.
        PlayerData.Instance.GameMode = GameMode.Classic;
        Assert.Equal("Classic_ChessesItem_0_2_Rings2", SavedGameKeys.CellRing(0, 2, 2));
        Assert.Equal("Classic_DragBlock_2_Rings1", SavedGameKeys.BlockRing(2, 1));
        Assert.Equal("Classic_DragBlock_2_used", SavedGameKeys.BlockUsed(2));
        Assert.Equal("Classic_SpawnBlock_Count", SavedGameKeys.SpawnCount());
        Assert.Equal("Classic_SpawnBlock_3_Rings0", SavedGameKeys.SpawnRing(3, 0));
        Assert.Equal("Classic_SpawnBlock_3_index3", SavedGameKeys.SpawnIndex(3));
    }
}
