namespace Concentric.Game.Board;

/// <summary>
/// A board coordinate: column and row on the square boards, axial coordinates on the hexagonal board.
/// </summary>
public readonly record struct Point(int X, int Y)
{
    /// <summary>A copy of another point.</summary>
    public Point(Point other) : this(other.X, other.Y)
    {
    }
}
