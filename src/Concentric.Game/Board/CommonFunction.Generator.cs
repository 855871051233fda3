using Concentric.Game.Board;
using Concentric.Engine.Platform;

namespace Concentric.Game.Core;

public static partial class CommonFunction
{
    /// <summary>Deals a tray from the game's shared random source; see the overload with a source.</summary>
    public static List<RingsData> RandomRingsData<TCell>(IReadOnlyDictionary<int, TCell> _maps, int _currentScore, int count, int needRingCount)
        where TCell : class, IChessesCell =>
        RandomRingsData(_maps, _currentScore, count, needRingCount, SystemRandomSource.Shared);

    /// <summary>
    /// Deals <paramref name="count"/> new pieces for the board: two-ring pieces the likelier the emptier the
    /// board, otherwise single rings whose size follows the free slots; colours unlocked by the score.
    /// <paramref name="needRingCount"/> is the number of ring sizes in play, 2 or 3.
    /// </summary>
    public static List<RingsData> RandomRingsData<TCell>(IReadOnlyDictionary<int, TCell> _maps, int _currentScore, int count,
        int needRingCount, IRandomSource random)
        where TCell : class, IChessesCell
    {
        // One size cannot make a two-ring piece (its slot draw would repeat for ever), and an empty
        // board has no share of empty cells to weigh by.
        if (needRingCount is not (2 or 3))
            throw new ArgumentOutOfRangeException(nameof(needRingCount), needRingCount, "A deal needs 2 or 3 ring sizes in play.");
        if (_maps.Count == 0)
            throw new ArgumentException("A deal needs a board with at least one cell.", nameof(_maps));

        var cellCount = _maps.Count;
        var emptyCells = GetNullNumInMpas(_maps);
        var withBig = needRingCount == 3;

        float pairBig = withBig ? 1f : 0f, pairMiddle = 1f, pairSmall = 1f;
        float singleBig = withBig ? GetBigRingsNumInMaps(_maps) : 0f;
        float singleMiddle = GetMiddleRingsNumInMaps(_maps);
        float singleSmall = GetSmallRingsNumInMaps(_maps);

        var answer = new List<RingsData>();
        for (var i = 0; i < count; i++)
        {
            var rings = new RingsData(RingsData.SlotCount);
            var roll = random.Range(1, 100);
            if (roll <= (float)emptyCells / cellCount * 100f)
            {
                var slotA = GetRandomIndex(pairBig, pairMiddle, pairSmall, random);
                var slotB = GetRandomIndex(pairBig, pairMiddle, pairSmall, random);
                var colorA = (byte)GetColorByScore(_currentScore, random);
                var colorB = (byte)GetColorByScore(_currentScore, random);
                // One redraw only: a two-ring piece may still carry one colour twice.
                if (colorB == colorA) colorB = (byte)GetColorByScore(_currentScore, random);
                while (slotB == slotA) slotB = GetRandomIndex(pairBig, pairMiddle, pairSmall, random);
                rings.InsertData(slotA, colorA);
                rings.InsertData(slotB, colorB);
                emptyCells--;
            }
            else
            {
                var slot = GetRandomIndex(singleBig, singleMiddle, singleSmall, random);
                rings.InsertData(slot, (byte)GetColorByScore(_currentScore, random));
                // No floor: a size dealt more often than it is free goes negative and keeps weighing so.
                switch (slot)
                {
                    case 0: singleSmall -= 1f; break;
                    case 1: singleMiddle -= 1f; break;
                    default: singleBig -= 1f; break;
                }
            }
            answer.Add(rings);
        }
        return answer;
    }

    /// <summary>Draws a slot (0 small, 1 middle, 2 big) by weight from the shared random source.</summary>
    public static int GetRandomIndex(float bigWeight, float middleWeight, float smallWeight) =>
        GetRandomIndex(bigWeight, middleWeight, smallWeight, SystemRandomSource.Shared);

    /// <summary>
    /// Draws a slot (0 small, 1 middle, 2 big) by weight; ties at a boundary go to the smaller ring, and
    /// weights summing to exactly 0 answer the small slot without drawing.
    /// </summary>
    public static int GetRandomIndex(float bigWeight, float middleWeight, float smallWeight, IRandomSource random)
    {
        var sum = bigWeight + middleWeight + smallWeight;
        if (sum == 0f) return 0;
        var v = sum > 0f ? random.Range(0f, sum) : random.Range(sum, 0f);
        if (v <= smallWeight) return 0;
        v -= smallWeight;
        if (v <= middleWeight) return 1;
        v -= middleWeight;
        if (v <= bigWeight) return 2;
        return 0;
    }

    /// <summary>Picks random non-empty cells from the shared random source; see the overload with a source.</summary>
    public static List<TCell>? GetRandomIndexs<TCell>(List<TCell> dataList, int minCount, int maxCount)
        where TCell : class, IChessesCell =>
        GetRandomIndexs(dataList, minCount, maxCount, SystemRandomSource.Shared);

    /// <summary>
    /// Picks between <paramref name="minCount"/> and <paramref name="maxCount"/> − 1 distinct non-empty cells,
    /// in pick order; null when the board has fewer non-empty cells than the drawn count.
    /// </summary>
    public static List<TCell>? GetRandomIndexs<TCell>(List<TCell> dataList, int minCount, int maxCount, IRandomSource random)
        where TCell : class, IChessesCell
    {
        var wanted = random.Range(minCount, maxCount);
        var filled = dataList.FindAll(cell => !cell.IsNull());
        if (filled.Count < wanted) return null;

        var picked = new List<TCell>(wanted);
        var taken = new bool[filled.Count];
        for (var i = 0; i < wanted; i++)
        {
            int index;
            do index = random.Range(0, filled.Count);
            while (taken[index]);
            taken[index] = true;
            picked.Add(filled[index]);
        }
        return picked;
    }

    /// <summary>How many cells have their small slot free.</summary>
    public static int GetSmallRingsNumInMaps<TCell>(IReadOnlyDictionary<int, TCell> maps) where TCell : class, IChessesCell =>
        CountFreeSlot(maps, 0);

    /// <summary>How many cells have their middle slot free.</summary>
    public static int GetMiddleRingsNumInMaps<TCell>(IReadOnlyDictionary<int, TCell> maps) where TCell : class, IChessesCell =>
        CountFreeSlot(maps, 1);

    /// <summary>How many cells have their big slot free.</summary>
    public static int GetBigRingsNumInMaps<TCell>(IReadOnlyDictionary<int, TCell> maps) where TCell : class, IChessesCell =>
        CountFreeSlot(maps, 2);

    private static int CountFreeSlot<TCell>(IReadOnlyDictionary<int, TCell> maps, int slot) where TCell : class, IChessesCell
    {
        var count = 0;
        foreach (var cell in maps.Values)
        {
            if (!cell.GetIndexIsUsed(slot)) count++;
        }
        return count;
    }
}
