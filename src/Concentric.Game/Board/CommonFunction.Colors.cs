using Concentric.Engine.Rendering;
using Concentric.Engine.Platform;
using Concentric.Game.Board;

namespace Concentric.Game.Core;

/// <summary>The game's shared static library; this part holds the ring colours.</summary>
public static partial class CommonFunction
{
    private static readonly Color[] RingDisplayColors =
    {
        Color.Clear,
        Rgb(187, 20, 23),   // Red
        Rgb(3, 207, 4),     // Green
        Rgb(199, 183, 35),  // Yellow
        Rgb(52, 188, 191),  // Blue
        Rgb(78, 23, 5),     // Orange
        Rgb(254, 151, 186), // Pink
        Rgb(120, 24, 207),  // Purple
        Rgb(25, 42, 208),   // Cyan
        Rgb(184, 93, 27),   // DarkRed
        Rgb(120, 197, 154), // BlackishGreen
        Rgb(160, 49, 106),  // DarkPink
        Rgb(197, 198, 202), // White
        Rgb(182, 172, 51),  // YolkYellow
    };

    /// <summary>
    /// The player's colour mode (0 common palette, otherwise colour-blind). The player data sets this
    /// when it loads; until then the common palette is used.
    /// </summary>
    public static Func<int> ColorModeSource { get; set; } = () => 0;

    /// <summary>The <see cref="RingColor"/> number of a palette index under the current colour mode.</summary>
    public static int GetColorByIndex(int index) =>
        ColorModeSource() != 0 ? GlobalConst.COLORBLINDNESS[index] : GlobalConst.COMMONMODE[index];

    /// <summary>The display colour of a ring colour; Clear and unknown values are transparent.</summary>
    public static Color GetColorByRingsType(RingColor color) =>
        (int)color < RingDisplayColors.Length ? RingDisplayColors[(int)color] : Color.Clear;

    /// <summary>The display colour of a palette index under the current colour mode.</summary>
    public static Color GetColorByModeAndIndex(int index) =>
        GetColorByRingsType((RingColor)(byte)GetColorByIndex(index));

    /// <summary>One more than the highest palette index dealt at that score.</summary>
    public static int GetColorCountByScore(int score)
    {
        var a = Math.Min(2, score / 30);
        score -= 30 * a;
        var b = Math.Min(2, score / 50);
        score -= 50 * b;
        return Math.Min(a + b + score / 100 + 5, GlobalConst.COMMONMODE.Count);
    }

    /// <summary>The palette index of a new ring at that score, from the game's shared random source.</summary>
    public static int GetColorByScore(int score) => GetColorByScore(score, SystemRandomSource.Shared);

    /// <summary>The palette index of a new ring at that score: uniform in [1, colour count).</summary>
    public static int GetColorByScore(int score, IRandomSource random) =>
        random.Range(1, GetColorCountByScore(score));

    private static Color Rgb(int red, int green, int blue) => new(red / 255f, green / 255f, blue / 255f, 1f);
}
