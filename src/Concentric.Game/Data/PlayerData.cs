using System.Globalization;
using Concentric.Engine.Storage;
using Concentric.Game.Core;

namespace Concentric.Game.Data;

/// <summary>
/// The player's persistent state. This first cut holds what start-up and the states need: the
/// selected mode, the play state, the start counter and the first-start date.
/// </summary>
public sealed class PlayerData : MonoSingleton<PlayerData>
{
    private GameMode _gameMode = GameMode.Classic;
    private GameMode _currentGameMode = GameMode.Classic;
    private GamePlayState _gamePlayState = GamePlayState.None;

    /// <summary>The mode selected for play.</summary>
    public GameMode GameMode { get => _gameMode; set => _gameMode = value; }

    /// <summary>The mode loaded at start-up.</summary>
    public GameMode CurrentGameMode { get => _currentGameMode; set => _currentGameMode = value; }

    /// <summary>The play state of the game in progress.</summary>
    public GamePlayState GameState { get => _gamePlayState; set => _gamePlayState = value; }

    /// <summary>Eye protection: 0 off, 1 on (halos hidden).</summary>
    public int ProtectionEye { get; set; }

    public int ColorMode { get; set; }
    public int CurrentCombo { get; set; }
    public int CurrentScore { get; set; }
    public int CurrentMaxCombo { get; set; }
    public int MultiLine { get; set; }
    public int MergeCount { get; set; }
    public int CurrentUsedItemCount { get; set; }
    public int DieCount { get; set; }
    public int ClassicMaxScore { get; set; }
    public int DoubleMaxScore { get; set; }
    public int OneMaxScore { get; set; }
    public bool isClassicTutorialing { get; set; }
    public bool isDoubleTutorialing { get; set; }
    public bool isOneTutorialing { get; set; }

    /// <summary>The board save of the play screen shown last; runs at the end of every save.</summary>
    public Action? SaveDataMsg { get; set; }

    public void LoadData()
    {
        _gameMode = (GameMode)Preferences.GetInt("GameMode", 3);
        _currentGameMode = _gameMode;
        _gamePlayState = (GamePlayState)Preferences.GetInt("GamePlayerState", 0);
    }

    public void SaveData()
    {
        Preferences.SetInt("GameMode", (int)_gameMode);
        Preferences.SetInt("GamePlayerState", (int)_gamePlayState);
        SaveDataMsg?.Invoke();
        Preferences.Save();
    }

    /// <summary>The one-second play-time clock; the online gift's bookkeeping comes with the daily rewards.</summary>
    public void UpdateGameTime() { }

    /// <summary>Stores the first-start date once.</summary>
    public void SetNextDayGiftTime()
    {
        if (Preferences.HasKey("key_NextDayGift_Time")) return;
        Preferences.SetString("key_NextDayGift_Time", Clock.Now().ToString("o", CultureInfo.InvariantCulture));
    }

    /// <summary>Counts one more start of the application.</summary>
    public void SetAppOpen() => Preferences.SetInt("key_AppOpenTime", Preferences.GetInt("key_AppOpenTime", 0) + 1);

    protected override void OnPause(bool paused)
    {
        if (paused) SaveData();
    }

    protected override void OnQuit()
    {
        SaveData();
        base.OnQuit();
    }
}
