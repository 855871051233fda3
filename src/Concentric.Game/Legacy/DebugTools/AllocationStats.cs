using System.Globalization;
using System.Text;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Layouts;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui.Immediate;

namespace Concentric.Game.Legacy;

/// <summary>
/// A box with the managed heap's figures: its size now and at its peak, how fast it grew over the
/// last 0.3 s, and how often the young generation is collected.
/// </summary>
public sealed class AllocationStats : Component, IImmediateDrawer
{
    private const float ToMegabytes = 1f / 1048576;

    /// <summary>Draw at all.</summary>
    public bool show { get; set; } = true;

    /// <summary>Add a frame-rate line.</summary>
    public bool showFPS { get; set; }

    /// <summary>Draw also while the game is not running.</summary>
    public bool showInEditor { get; set; }

    /// <summary>Place of the box and its text, in pixels.</summary>
    public GuiRect _RectSB { get; set; } = new(0, 0, 300, 100);

    private float lastCollect;
    private float lastCollectNum;
    private float delta;
    private float lastDeltaTime;
    // Byte counts in 64 bits: a heap above 2 GiB must not read as a negative size.
    private long allocRate;
    private long lastAllocMemory;
    private float lastAllocSet = -9999;
    private long allocMem;
    private long collectAlloc;
    private long peakAlloc;
    private StringBuilder sb = new();

    /// <summary>Where the heap figures come from.</summary>
    [NotInLayout]
    public IMemoryFigures Memory { get; set; } = RuntimeMemoryFigures.Shared;

    /// <summary>The text of the last drawing pass.</summary>
    public string Text => sb.ToString();

    // The box is drawn with fixed rectangles only: nothing is laid out automatically.
    protected override void OnStart() => sb = new StringBuilder();

    public void DrawImmediate(ImmediateGui gui)
    {
        if (!show || (!Scene.IsPlaying && !showInEditor)) return;
        var now = Clock.RealTime;
        int collections = Memory.YoungCollections;
        if (collections != lastCollectNum)
        {
            lastCollectNum = collections;
            delta = now - lastCollect;
            lastCollect = now;
            lastDeltaTime = Clock.DeltaTime;
            collectAlloc = allocMem;
        }
        allocMem = Memory.HeapUsed;
        peakAlloc = Math.Max(peakAlloc, allocMem);
        if (now - lastAllocSet > 0.3f)
        {
            var difference = allocMem - lastAllocMemory;
            lastAllocMemory = allocMem;
            lastAllocSet = now;
            // A heap that shrank (a collection) keeps the last rate.
            if (difference >= 0) allocRate = difference;
        }

        var c = CultureInfo.InvariantCulture;
        sb.Clear();
        sb.Append("当前内存占用 : ").Append((allocMem * ToMegabytes).ToString("0", c)).Append("MB\r\n");
        sb.Append("最高内存占用 : ").Append((peakAlloc * ToMegabytes).ToString("0", c)).Append("MB (last  collect ")
            .Append((collectAlloc * ToMegabytes).ToString("0", c)).Append(" MB)\n");
        sb.Append("Allocation rate : ").Append((allocRate * ToMegabytes).ToString("0.0", c)).Append("MB\n");
        sb.Append("Collection frequency : ").Append(delta.ToString("0.00", c)).Append("s\n");
        sb.Append("Last collect delta : ").Append(lastDeltaTime.ToString("0.000", c)).Append("s (")
            .Append((1 / lastDeltaTime).ToString("0.0", c)).Append(" fps)");
        if (showFPS) sb.Append('\n').Append((1 / Clock.DeltaTime).ToString("0", c)).Append(" fps");

        gui.Box(_RectSB, "");
        gui.Label(_RectSB, sb.ToString());
    }
}
