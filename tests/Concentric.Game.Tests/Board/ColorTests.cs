/*
 * Pins how a score becomes a ring colour and how that colour is displayed. GetColorCountByScore
 * sets how much of the palette is open, GetColorByScore draws an index from it, and the palette
 * maps that index to a RingColor, whose display colour comes from a fixed table. The mapping
 * depends on CommonFunction.ColorModeSource, a static delegate, so the tests that replace or read
 * it sit in a second class that does not run in parallel.
 */
using Concentric.Engine.Rendering;
using Concentric.Engine.Platform;
using Concentric.Game.Board;
using Concentric.Game.Core;

namespace Concentric.Game.Tests.Board;

public class ColorTests
{
    /// <summary>
    /// Each pair of scores is the last and first on either side of a step. The count includes index
    /// 0, the empty slot, so a count of 5 means four ring colours.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(29, 5)]
    [InlineData(30, 6)]
    [InlineData(59, 6)]
    [InlineData(60, 7)]
    [InlineData(109, 7)]
    [InlineData(110, 8)]
    [InlineData(159, 8)]
    [InlineData(160, 9)]
    [InlineData(259, 9)]
    [InlineData(260, 10)]
    [InlineData(359, 10)]
    [InlineData(360, 11)]
    [InlineData(459, 11)]
    [InlineData(100000, 11)]
    [InlineData(int.MaxValue, 11)]
    public void ColorCount_GrowsWithScoreUpToTheWholePalette(int score, int count)
    {
        Assert.Equal(count, CommonFunction.GetColorCountByScore(score));

        // New rings are drawn from palette indices 1 to count - 1, every one of them reachable.
        var random = new SystemRandomSource(score % 1000);
        var drawn = new SortedSet<int>();
        // At most ten values are possible, so 2000 draws make a missed one practically impossible;
        // the sorted set drops repeats and can be compared with a plain range.
        for (var i = 0; i < 2000; i++) drawn.Add(CommonFunction.GetColorByScore(score, random));
        Assert.Equal(Enumerable.Range(1, count - 1), drawn);
    }

    [Fact]
    public void ColorByScore_AsksTheSourceForOneToCountExclusive()
    {
        // 4 and 10 are the highest indices allowed at counts 5 and 11, so an upper bound one too
        // low would fail inside the scripted source.
        var random = new ScriptedRandom(ints: new[] { 4, 10 });
        Assert.Equal(4, CommonFunction.GetColorByScore(0, random));
        Assert.Equal(10, CommonFunction.GetColorByScore(360, random));
        Assert.Equal(new[] { (1, 5), (1, 11) }, random.IntCalls);
    }

    [Theory]
    [InlineData(RingColor.Red, 187, 20, 23)]
    [InlineData(RingColor.Green, 3, 207, 4)]
    [InlineData(RingColor.Yellow, 199, 183, 35)]
    [InlineData(RingColor.Blue, 52, 188, 191)]
    [InlineData(RingColor.Orange, 78, 23, 5)]
    [InlineData(RingColor.Pink, 254, 151, 186)]
    [InlineData(RingColor.Purple, 120, 24, 207)]
    [InlineData(RingColor.Cyan, 25, 42, 208)]
    [InlineData(RingColor.DarkRed, 184, 93, 27)]
    [InlineData(RingColor.BlackishGreen, 120, 197, 154)]
    [InlineData(RingColor.DarkPink, 160, 49, 106)]
    [InlineData(RingColor.White, 197, 198, 202)]
    [InlineData(RingColor.YolkYellow, 182, 172, 51)]
    public void DisplayColor_FollowsTheTable(RingColor color, int red, int green, int blue) =>
        Assert.Equal(new Color(red / 255f, green / 255f, blue / 255f, 1f), CommonFunction.GetColorByRingsType(color));

    /// <summary>
    /// Values without a table entry give the same four zeros as Clear instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    [InlineData(255)]
    public void DisplayColor_OfClearAndUnknownValues_IsTransparent(byte value) =>
        Assert.Equal(new Color(0f, 0f, 0f, 0f), CommonFunction.GetColorByRingsType((RingColor)value));

    [Fact]
    public void DisplayColor_IsTheByteOverTwoFiftyFive()
    {
        // 187 / 255 compared without tolerance, so the division must give exactly this float.
        Assert.Equal(0.73333335f, CommonFunction.GetColorByRingsType(RingColor.Red).R);
    }
}

/// <summary>Changes the shared colour mode, so runs alone.</summary>
[Collection(SharedStateCollection.Name)]
public class ColorModeTests
{
    /// <summary>
    /// Listed by palette index, which is not the enum value: index 5 is Cyan and index 10 is
    /// Orange.
    /// </summary>
    private static readonly RingColor[] PaletteColors =
    {
        RingColor.Clear, RingColor.Red, RingColor.Green, RingColor.Yellow, RingColor.Blue, RingColor.Cyan,
        RingColor.Pink, RingColor.Purple, RingColor.DarkRed, RingColor.White, RingColor.Orange,
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void PaletteIndex_NamesTheSameColoursInBothModes(int colorMode)
    {
        // The delegate is static and outlives the test, so it is kept here and put back in the
        // finally block even when an assertion fails.
        var old = CommonFunction.ColorModeSource;
        var asked = 0;
        CommonFunction.ColorModeSource = () => { asked++; return colorMode; };
        try
        {
            for (var index = 0; index < PaletteColors.Length; index++)
            {
                Assert.Equal((int)PaletteColors[index], CommonFunction.GetColorByIndex(index));
                Assert.Equal(CommonFunction.GetColorByRingsType(PaletteColors[index]), CommonFunction.GetColorByModeAndIndex(index));
            }
            // The mode has to be read again on lookups; a value read once and kept would leave the
            // counter at 1.
            Assert.True(asked >= PaletteColors.Length);
        }
        finally
        {
            CommonFunction.ColorModeSource = old;
        }
    }

    /// <summary>
    /// Holds only while every test that swaps the delegate restores it.
    /// </summary>
    [Fact]
    public void ColorMode_DefaultsToTheCommonPalette() => Assert.Equal(0, CommonFunction.ColorModeSource());

    [Fact]
    public void PaletteLists_HoldElevenEqualEntries()
    {
        // Eleven entries match the highest colour count, so each index that can be drawn has a
        // colour.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 8, 6, 7, 9, 12, 5 }, GlobalConst.COMMONMODE);
        Assert.Equal(GlobalConst.COMMONMODE, GlobalConst.COLORBLINDNESS);
    }
}
