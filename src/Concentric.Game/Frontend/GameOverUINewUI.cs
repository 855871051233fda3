namespace Concentric.Game.Frontend;

/// <summary>The result screen. The back key of the game state reads its count-up flag.</summary>
public partial class GameOverUINewUI
{
    /// <summary>True while the entry count-up runs.</summary>
    public static bool isAni;
}
