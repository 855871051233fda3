namespace Concentric.Game.Core;

public static partial class GlobalConst
{
    /// <summary>Ring colour (<c>RingColor</c> number) of each palette index in the common colour mode.</summary>
    public static readonly IReadOnlyList<int> COMMONMODE = new[] { 0, 1, 2, 3, 4, 8, 6, 7, 9, 12, 5 };

    /// <summary>Ring colour (<c>RingColor</c> number) of each palette index in the colour-blind mode.</summary>
    public static readonly IReadOnlyList<int> COLORBLINDNESS = new[] { 0, 1, 2, 3, 4, 8, 6, 7, 9, 12, 5 };
}
