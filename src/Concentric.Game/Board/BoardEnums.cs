namespace Concentric.Game.Board;

/// <summary>The ring colours; a ring sprite is chosen by this number.</summary>
public enum RingColor : byte
{
    Clear = 0,
    Red = 1,
    Green = 2,
    Yellow = 3,
    Blue = 4,
    Orange = 5,
    Pink = 6,
    Purple = 7,
    Cyan = 8,
    DarkRed = 9,
    BlackishGreen = 10,
    DarkPink = 11,
    White = 12,
    YolkYellow = 13,
}

/// <summary>The kind of a clear.</summary>
public enum EliminateDir
{
    /// <summary>All rings of one cell share one colour.</summary>
    Situ = 0,
    Horizontal = 1,
    Vertical = 2,
    LeftOblique = 3,
    RightOblique = 4,
}

/// <summary>The answer of a cell's drop test.</summary>
public enum EliminationType
{
    /// <summary>The piece cannot go there.</summary>
    None = 0,
    /// <summary>A normal placement.</summary>
    Ring = 1,
    /// <summary>The bomb piece onto a cell that holds rings.</summary>
    Bomb = 2,
}

