using System.Globalization;
using System.Numerics;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Layouts;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui.Immediate;

namespace Concentric.Game.Legacy;

/// <summary>A box at the top-left corner with the frame rate of the last half second and five memory figures in MiB.</summary>
public sealed class FPS : Component, IImmediateDrawer
{
    /// <summary>Bytes per unit shown (one mebibyte).</summary>
    public const int m_KBSize = 1024 * 1024;

    /// <summary>How far the figures are scrolled, in pixels.</summary>
    public Vector2 scrollPosition { get; set; }

    /// <summary>Length of a measuring period in seconds.</summary>
    public float updateInterval { get; set; } = 0.5f;

    private float accum;
    private int frames;
    private float timeleft;
    private float fps;

    /// <summary>Where the memory figures come from.</summary>
    [NotInLayout]
    public IMemoryFigures Memory { get; set; } = RuntimeMemoryFigures.Shared;

    /// <summary>The last period's frame rate.</summary>
    public float Rate => fps;

    protected override bool HasUpdate => true;

    protected override void OnStart() => timeleft = updateInterval;

    protected override void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        // A frame with no game time (the game in the background) has no rate to add.
        if (dt <= 0) return;
        timeleft -= dt;
        accum += Clock.TimeScale / dt;
        ++frames;
        if (timeleft <= 0)
        {
            fps = accum / frames;
            timeleft = updateInterval;
            accum = 0;
            frames = 0;
        }
    }

    public void DrawImmediate(ImmediateGui gui)
    {
        gui.Box(new GuiRect(0, 0, 200, 300), "");
        scrollPosition = gui.BeginScrollView(scrollPosition, 200, 200);
        gui.Label(fps.ToString("F2", CultureInfo.InvariantCulture) + " FPS");
        gui.Label("AllocatedMem = " + Mebibytes(Memory.TotalAllocated));
        gui.Label("ReservedMem = " + Mebibytes(Memory.TotalReserved));
        gui.Label("UnusedReservedMem = " + Mebibytes(Memory.TotalUnusedReserved));
        gui.Label("monoUsedSize = " + Mebibytes(Memory.HeapUsed));
        gui.Label("monoHeapSize  = " + Mebibytes(Memory.HeapSize));
        gui.EndScrollView();
    }

    /// <summary>Whole mebibytes, rounded toward zero; in 64 bits, so figures above 2 GiB stay right.</summary>
    public static string Mebibytes(long bytes) => (bytes / m_KBSize).ToString(CultureInfo.InvariantCulture);
}
