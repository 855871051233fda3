namespace Concentric.Game.Core;

/// <summary>The play modes; 4 is the first-generation time trial.</summary>
public enum GameMode
{
    None = 0,
    Classic = 1,
    Double = 2,
    OneRing = 3,
    Time = 4,
}

/// <summary>The state of the game in progress.</summary>
public enum GamePlayState
{
    None = 0,
    Ready = 1,
    Pause = 2,
    Playing = 3,
    GameOver = 4,
}

/// <summary>The page a store screen opens on.</summary>
public enum StoreType
{
    ITEM = 1,
    GOLD = 2,
}

/// <summary>Where a reward pop-up was opened from.</summary>
public enum OpenPackageUIEnum
{
    Home = 1,
    Level = 2,
    GameOver = 3,
    Setting = 4,
}

/// <summary>The reward pop-ups, as the pack analytics name them.</summary>
public enum PackageTypeEnum
{
    Online = 1,
    NextDay = 2,
    Rate = 3,
    Share = 4,
    Sign = 5,
}
