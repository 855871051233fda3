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
