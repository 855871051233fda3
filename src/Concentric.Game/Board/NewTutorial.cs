using Concentric.Engine.Scenes;

namespace Concentric.Game.Board;

/// <summary>One preset cell of a tutorial step: the cell's board key and the rings it gets (slots as in <see cref="RingsData"/>).</summary>
public sealed class NewTutorialRingsData
{
    /// <summary>The cell's key: Column + MaxColumn × Row.</summary>
    public int index { get; set; }

    /// <summary>The ring slots: small, middle, big; 0 leaves the cell's slot as it is.</summary>
    public byte[] data { get; set; } = Array.Empty<byte>();
}

/// <summary>
/// One step of a play screen's first-run tutorial, as its layout gives it. What <see cref="type"/>
/// means: 1 a board step (preset cells, a piece in tray slot 0, the guides), 2 a guide step (the
/// guides only), 3 an item step (preset cells and piece, then the item bar is pointed at), 4 a hint
/// step (a toast, then the next step at once). Other values stage nothing.
/// </summary>
public sealed class NewTutorialData
{
    public const int BoardStep = 1, GuideStep = 2, ItemStep = 3, HintStep = 4;

    /// <summary>The piece that tray slot 0 receives for this step.</summary>
    public byte[] mMoveRingsData { get; set; } = new byte[3];

    /// <summary>The piece that tray slot 0 receives when the step's scripted refresh is used.</summary>
    public byte[] mRefreshRingData { get; set; } = new byte[3];

    /// <summary>Cells whose rings the step adds before the player acts, in order.</summary>
    public List<NewTutorialRingsData> mMapRings { get; set; } = new();

    /// <summary>The only cell key that takes the piece while the step runs.</summary>
    public int mCanPutOnIndex { get; set; }

    /// <summary>The item an item step teaches: 1 bomb, 2 refresh, 3 roll-back.</summary>
    public int mItemId { get; set; }

    /// <summary>The text id of a hint step's toast.</summary>
    public int mHintID { get; set; }

    /// <summary>The kind of step (see the class).</summary>
    public int type { get; set; } = BoardStep;
}

/// <summary>
/// The tutorial script of one play screen, set in its layout, and the cursor that hands its steps out
/// one by one. The cursor lives only here: it starts at 0 with the screen's layout copy and nothing
/// rewinds it, so an abandoned tutorial goes on with the step after the one it was at.
/// </summary>
public sealed class NewTutorialComponet : Component
{
    public List<NewTutorialData> NewTutorialData { get; set; } = new();

    private int _CurrentStep;

    /// <summary>The index of the next step to hand out.</summary>
    public int CurrentStep => _CurrentStep;

    /// <summary>True once every step has been handed out (a script without steps is complete from the start).</summary>
    public bool IsNewTutorialComplete => _CurrentStep >= NewTutorialData.Count;

    /// <summary>The next step, moving the cursor on; null when the script is used up.</summary>
    public NewTutorialData? GetStepNewTutorialData()
    {
        if (IsNewTutorialComplete) return null;
        return NewTutorialData[_CurrentStep++];
    }
}

/// <summary>A demo game: a starting board and the pieces in order. Nothing in the game plays it.</summary>
public sealed class VideoData
{
    public List<NewTutorialRingsData> mMapRings { get; set; } = new();

    /// <summary>The pieces in order; their <see cref="NewTutorialRingsData.index"/> is not read.</summary>
    public List<NewTutorialRingsData> mSpawnRingsData { get; set; } = new();
}

/// <summary>Hands out the pieces of a <see cref="VideoData"/> demo one by one; dormant (no layout carries one).</summary>
public sealed class VideoDemoComponet : Component
{
    public VideoData data { get; set; } = new();

    private int _CurrentStep;

    public int CurrentStep => _CurrentStep;

    public bool IsComplete => _CurrentStep >= data.mSpawnRingsData.Count;

    /// <summary>The next piece, moving the cursor on; null when every piece has been handed out.</summary>
    public NewTutorialRingsData? GetStepData()
    {
        if (IsComplete) return null;
        return data.mSpawnRingsData[_CurrentStep++];
    }

    /// <summary>Back to the first piece.</summary>
    public void ResetStep() => _CurrentStep = 0;
}
