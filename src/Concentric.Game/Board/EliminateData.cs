namespace Concentric.Game.Board;

/// <summary>
/// One clear found by the rules: the cells whose rings of <see cref="EliminateColor"/> go, and the kind of clear.
/// <typeparamref name="TCell"/> is the board's cell type, so the play screen gets its own cells back.
/// </summary>
public sealed class EliminateData<TCell> where TCell : class, IChessesCell
{
    /// <summary>Slot count for an in-cell clear, lines found for the all-sides rule, 0 for line searches.</summary>
    public int Combo;

    /// <summary>The cleared cells, in the order the search found them.</summary>
    public List<TCell> ChessesItems = new();

    /// <summary>Points of each cleared cell, filled by the play screen.</summary>
    public List<int> Score = new();

    /// <summary>The kind of the clear.</summary>
    public EliminateDir Dir = EliminateDir.Situ;

    /// <summary>The palette index that is cleared.</summary>
    public byte EliminateColor;

    /// <summary>The score before this clear, set by the play screen.</summary>
    public int CurrentScore;
}
