namespace Concentric.Game.Board;

/// <summary>One dealt tray piece as the play screens record it: its rings and the tray slot that received it.</summary>
public sealed class SpawnRingsData
{
    /// <summary>The piece's rings, a copy owned by this record.</summary>
    public RingsData mData;

    /// <summary>The tray slot that received the piece.</summary>
    public int mIndex;

    public SpawnRingsData(RingsData data, int index)
    {
        mData = new RingsData(data.Data);
        mIndex = index;
    }
}
