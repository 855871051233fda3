using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Data;

namespace Concentric.Game.Play;

/// <summary>What differs between the three play screens.</summary>
public sealed class PlayModeSettings
{
    public required GameMode Mode { get; init; }
    public required string ScreenName { get; init; }
    public required BoardShape Shape { get; init; }

    /// <summary>The cell objects the binder names, under the screen root.</summary>
    public required IReadOnlyList<string> CellPaths { get; init; }

    public required byte[] BombRingData { get; init; }
    public required EAchievementType ScoreStatistic { get; init; }
    public required bool HideChestOnShow { get; init; }

    /// <summary>The anchored y of the item bar and of its open button's holder.</summary>
    public required float PropBarY { get; init; }

    /// <summary>
    /// The tutorial's analytics: true sends an event at the end of every step, numbered by the steps
    /// handed out so far (classic); false sends one event when the script ends, numbered by its steps.
    /// </summary>
    public required bool TutorialEventPerStep { get; init; }

    public int MaxColumn => Shape.MaxColumn;
    public int MaxRowCount => Shape.MaxRowCount;
    public int NeedRingCount => Shape.NeedRingCount;

    public int BestScore(PlayerData data) => Mode switch
    {
        GameMode.Double => data.DoubleMaxScore,
        GameMode.OneRing => data.OneMaxScore,
        _ => data.ClassicMaxScore,
    };

    /// <summary>Puts the mode's best score back (an undone move takes back the best it set).</summary>
    public void SetBestScore(PlayerData data, int value)
    {
        switch (Mode)
        {
            case GameMode.Double: data.DoubleMaxScore = value; break;
            case GameMode.OneRing: data.OneMaxScore = value; break;
            default: data.ClassicMaxScore = value; break;
        }
    }

    public bool IsTutorialing(PlayerData data) => Mode switch
    {
        GameMode.Double => data.isDoubleTutorialing,
        GameMode.OneRing => data.isOneTutorialing,
        _ => data.isClassicTutorialing,
    };

    public void SetTutorialing(PlayerData data, bool value)
    {
        switch (Mode)
        {
            case GameMode.Double: data.isDoubleTutorialing = value; break;
            case GameMode.OneRing: data.isOneTutorialing = value; break;
            default: data.isClassicTutorialing = value; break;
        }
    }

    /// <summary>The mode's reward chest still pays without a video: true until its first chest has paid.</summary>
    public bool IsFreeChest(PlayerData data) => Mode switch
    {
        GameMode.Double => data.isDoubleWatchAd,
        GameMode.OneRing => data.isOneWatchAd,
        _ => data.isClassicWatchAd,
    };

    /// <summary>The mode's first chest has paid: its flag is cleared and stored at once.</summary>
    public void UseFreeChest(PlayerData data)
    {
        switch (Mode)
        {
            case GameMode.Double:
                data.isDoubleWatchAd = false;
                data.SaveDoubleWatchAd();
                break;
            case GameMode.OneRing:
                data.isOneWatchAd = false;
                data.SaveOneWatchAd();
                break;
            default:
                data.isClassicWatchAd = false;
                data.SaveClassicWatchAd();
                break;
        }
    }

    private static IReadOnlyList<string> Cells(int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(i => "Layout/ChessesObj" + i).ToList();

    public static readonly PlayModeSettings Classic = new()
    {
        Mode = GameMode.Classic,
        ScreenName = "GameClassicModeUINewUI",
        Shape = BoardShape.Classic,
        CellPaths = Cells(0, 8),
        BombRingData = new byte[] { 0, 0, 100 },
        ScoreStatistic = EAchievementType.ClassicScore,
        HideChestOnShow = true,
        PropBarY = -245,
        TutorialEventPerStep = true,
    };

    public static readonly PlayModeSettings Double = new()
    {
        Mode = GameMode.Double,
        ScreenName = "GameDoubleModeUINewUI",
        Shape = BoardShape.Double,
        CellPaths = Cells(1, 13),
        BombRingData = new byte[] { 0, 100 },
        ScoreStatistic = EAchievementType.DiamondScore,
        HideChestOnShow = false,
        PropBarY = -240,
        TutorialEventPerStep = false,
    };

    public static readonly PlayModeSettings OneRing = new()
    {
        Mode = GameMode.OneRing,
        ScreenName = "GameOneRingModeUINewUI",
        Shape = BoardShape.OneRing,
        CellPaths = Cells(0, 8),
        BombRingData = new byte[] { 0, 100 },
        ScoreStatistic = EAchievementType.OneRingScore,
        HideChestOnShow = true,
        PropBarY = -257,
        TutorialEventPerStep = false,
    };
}
