using Concentric.Engine.Diagnostics;

namespace Concentric.Game.Board;

/// <summary>
/// The ring stack of one cell or one piece: slot 0 is the small ring, 1 the middle, 2 the big.
/// A slot holds 0 when empty, a palette index 1 to 10, or <see cref="Bomb"/>.
/// </summary>
public sealed class RingsData
{
    /// <summary>The number of slots every stack of the game has.</summary>
    public const int SlotCount = 3;

    /// <summary>Slot value of the bomb piece; never written into a cell.</summary>
    public const byte Bomb = 100;

    private readonly byte[] _data;

    /// <summary>A stack of <paramref name="count"/> empty slots.</summary>
    public RingsData(int count) => _data = new byte[count];

    /// <summary>A stack with its own copy of <paramref name="data"/>.</summary>
    public RingsData(byte[] data) => _data = (byte[])data.Clone();

    /// <summary>The slot array itself, not a copy: read through it, write through the operations.</summary>
    public byte[] Data => _data;

    /// <summary>Empties every slot.</summary>
    public void Clear() => Array.Clear(_data);

    /// <summary>True when every slot is empty.</summary>
    public bool IsNull()
    {
        foreach (var value in _data)
        {
            if (value != 0) return false;
        }
        return true;
    }

    /// <summary>Copies the bytes into the slots for every index below both lengths; other slots keep their values.</summary>
    public void SetRingsData(byte[] data) => Array.Copy(data, _data, Math.Min(data.Length, _data.Length));

    /// <summary>Writes one slot; a bad index writes nothing and logs an error.</summary>
    public void InsertData(int index, byte value)
    {
        if (index < 0 || index >= _data.Length)
        {
            Log.Error("InsertData index error index =  " + index);
            return;
        }
        _data[index] = value;
    }

    /// <summary>True when both stacks have the same slot count and the same value in every slot.</summary>
    public bool IsEqual(RingsData? other) => other is not null && _data.AsSpan().SequenceEqual(other._data);

    public override string ToString() => "[" + string.Join(", ", _data) + "]";
}
