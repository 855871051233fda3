namespace Concentric.Game.Frontend;

/// <summary>The result screen. The back key of the game state reads its count-up flag.</summary>
public partial class GameOverUINewUI
{
    /// <summary>The registered name; the play screens open it with the six values of a finished game.</summary>
    public const string NAME = "GameOverUINewUI";

    /// <summary>True while the entry count-up runs.</summary>
    public static bool isAni;
}
