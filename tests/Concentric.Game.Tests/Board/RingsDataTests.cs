/*
 * Pins how RingsData keeps one byte per ring slot: who owns the array, how a copy of another
 * length behaves, when two stacks are equal, and what a write outside the slots does. The log test
 * sits in a second class because it captures log output and needs the shared collection.
 */
using Concentric.Game.Board;

namespace Concentric.Game.Tests.Board;

public class RingsDataTests
{
    [Fact]
    public void Constructors_OwnTheirSlots()
    {
        var source = new byte[] { 1, 2, 3 };
        var stack = new RingsData(source);
        source[0] = 9;
        Assert.Equal(new byte[] { 1, 2, 3 }, stack.Data);
        Assert.Same(stack.Data, stack.Data);
        Assert.True(new RingsData(3).IsNull());

        // SpawnRingsData must copy the rings: clearing the stack afterwards may not empty the
        // spawned piece.
        var spawned = new SpawnRingsData(stack, 2);
        stack.Clear();
        Assert.Equal(new byte[] { 1, 2, 3 }, spawned.mData.Data);
        Assert.Equal(2, spawned.mIndex);
        Assert.True(stack.IsNull());
    }

    /// <summary>
    /// The stack keeps its length of three: a shorter input leaves the remaining slots as they
    /// were, and extra bytes are dropped.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 7, 8 }, new byte[] { 7, 8, 3 })]
    [InlineData(new byte[] { 7, 8, 9, 10 }, new byte[] { 7, 8, 9 })]
    [InlineData(new byte[0], new byte[] { 1, 2, 3 })]
    public void SetRingsData_CopiesOverlapOnly(byte[] input, byte[] expected)
    {
        var stack = new RingsData(new byte[] { 1, 2, 3 });
        stack.SetRingsData(input);
        Assert.Equal(expected, stack.Data);
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 0 }, new byte[] { 0, 0, 0 }, true)]
    [InlineData(new byte[] { 1, 0, 4 }, new byte[] { 1, 0, 4 }, true)]
    [InlineData(new byte[] { 1, 0, 4 }, new byte[] { 1, 4, 0 }, false)]
    [InlineData(new byte[] { 0, 0 }, new byte[] { 0, 0, 0 }, false)]
    public void IsEqual_ComparesLengthAndEverySlot(byte[] a, byte[] b, bool equal)
    {
        Assert.Equal(equal, new RingsData(a).IsEqual(new RingsData(b)));
        // Compared both ways round, so the length check cannot depend on which side is shorter.
        Assert.Equal(equal, new RingsData(b).IsEqual(new RingsData(a)));
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class RingsDataLogTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void InsertData_OutOfRange_WritesNothingAndLogs(int index)
    {
        var stack = new RingsData(new byte[] { 1, 2, 3 });
        using var log = new LogCapture();
        // Neither index may throw: 3 is one past the end and -1 is before the start.
        stack.InsertData(index, 5);
        Assert.Equal(new byte[] { 1, 2, 3 }, stack.Data);
        Assert.Equal(["InsertData index error index =  " + index], log.Lines);
    }

    [Fact]
    public void InsertData_InRange_WritesTheSlot()
    {
        var stack = new RingsData(3);
        stack.InsertData(2, RingsData.Bomb);
        Assert.Equal(new byte[] { 0, 0, 100 }, stack.Data);
    }
}
