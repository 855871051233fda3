/*
 * Runs four development overlays on a headless host and checks what they hold, measure and draw:
 * the ScreenDebug console, the SampleHUDFPS window, the FPS box and the AllocationStats box. The
 * host steps frames of a chosen fixed length, so measured rates are known in advance, and a
 * recording renderer keeps the texts of the last frame for comparison. Memory readings come from
 * FakeMemory, which a test assigns to a box before the frames that measure it. A final test checks
 * that the font has the characters these overlays and the line-search experiments show.
 */
using System.Numerics;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Text;
using Concentric.Engine.Ui.Immediate;
using Concentric.Game.Core;
using Concentric.Game.Legacy;
using LogKind = Concentric.Engine.Diagnostics.LogLevel;

namespace Concentric.Game.Tests.Legacy;

/// <summary>Memory figures a test sets by hand.</summary>
internal sealed class FakeMemory : IMemoryFigures
{
    /// <summary>
    /// The sizes are in bytes; the overlays turn them into whole mebibytes themselves.
    /// </summary>
    public long TotalAllocated { get; set; }
    public long TotalReserved { get; set; }
    public long TotalUnusedReserved { get; set; }
    public long HeapUsed { get; set; }
    public long HeapSize { get; set; }
    /// <summary>
    /// A running total, not a count per frame: the heap box recognises a collection by the number
    /// having changed.
    /// </summary>
    public int YoungCollections { get; set; }
}

/// <summary>The four development overlays: what they hold, measure and draw.</summary>
public sealed class DebugOverlayTests
{
    /// <summary>
    /// Declared long so that products such as 3072 * MiB are worked out in 64 bits; 2048 * MiB is
    /// already 2147483648, one more than an int can hold.
    /// </summary>
    private const long MiB = 1024 * 1024;

    private static HeadlessHost NewHost(float frameSeconds = 1f / 60f)
    {
        var host = GameTestScene.NewHost(frameSeconds: frameSeconds);
        // Drawing has to be switched on for the renderer to record the texts these tests read.
        host.DrawFrames = true;
        return host;
    }

    private static T Add<T>(HeadlessHost host) where T : Component, new() => new SceneObject(typeof(T).Name, null, host.Scene).AddComponent<T>();

    /// <summary>The texts drawn in the last frame, without the shadows under them.</summary>
    private static List<RecordingRenderer.TextRun> Drawn(HeadlessHost host) =>
        host.Renderer.Texts.Where(t => !(t.Color.R == 0 && t.Color.G == 0 && t.Color.B == 0)).ToList();

    // ---- the console ----

    [Fact]
    public void Console_HoldsTheLast21Lines()
    {
        var host = NewHost();
        new SceneObject("Main");
        // The console drops lines until the first frame has run, so the step must come before
        // anything is logged.
        host.Step();
        var console = MonoSingleton<ScreenDebug>.Instance;
        Assert.Equal("Main", console.SceneObject.Parent!.Name);

        for (var i = 1; i <= 22; i++) console.LogInfo("line " + i, "", LogKind.Error);

        Assert.Equal(ScreenDebug.MaxLines, console.mLines.Count);
        Assert.Equal("line 2", console.mLines[0].message);
        Assert.Equal("line 22", console.mLines[^1].message);
    }

    [Fact]
    public void Console_DropsLinesWhileTheGameIsNotRunning()
    {
        var host = NewHost();
        var console = Add<ScreenDebug>(host);
        console.LogInfo("before the first frame", "", LogKind.Error);
        host.Step();
        console.LogInfo("while running", "", LogKind.Error);
        // Quitting ends the running state as surely as it was missing before the first step, so of
        // three lines only the middle one is kept.
        host.Scene.Quit();
        console.LogInfo("after quitting", "", LogKind.Error);

        Assert.Equal(new[] { "while running" }, console.mLines.Select(l => l.message));
    }

    [Fact]
    public void Console_BackKeyHidesAndShowsIt_KeepingItsLines_AndEachKindHasItsColour()
    {
        var host = NewHost();
        var console = Add<ScreenDebug>(host);
        host.Step();
        // The message already contains its trace, as the logger sends it. The trace is also passed
        // separately but must be drawn only once.
        console.LogInfo("an error\n   at Somewhere()", "   at Somewhere()", LogKind.Error);
        console.LogInfo("a warning", "", LogKind.Warning);
        console.LogInfo("a message", "", LogKind.Log);
        host.Step();
        var shown = Drawn(host).Select(t => (t.Text, t.Color)).ToList();
        Assert.Equal(new (string, Color)[]
        {
            ("an error", new Color(1, 0, 0)), ("   at Somewhere()", new Color(1, 0, 0)),
            ("a warning", new Color(1, 0.92f, 0.016f)), ("a message", Color.White),
        }, shown);

        host.PressBack();
        host.Step();
        Assert.False(console.isVisible);
        // Looks at the raw texts and not at Drawn, so that leftover shadows would fail the test as
        // well.
        Assert.Empty(host.Renderer.Texts);

        host.PressBack();
        host.Step();
        Assert.True(console.isVisible);
        Assert.Equal(3, console.mLines.Count);
        // Three held lines give four drawn texts, because the error's message is split at its line
        // feed.
        Assert.Equal(4, Drawn(host).Count);
    }

    // ---- the frame-rate window ----

    [Theory]
    [InlineData(30f, "green")]
    [InlineData(29.99f, "red")]
    [InlineData(20f, "red")]
    [InlineData(10.01f, "red")]
    [InlineData(10f, "yellow")]
    [InlineData(0f, "yellow")]
    [InlineData(float.NaN, "yellow")]
    public void FrameRateWindow_GradesTheRate(float rate, string colour)
    {
        // Green starts at 30 inclusive, red covers what lies above 10 and below 30, and the rest
        // is yellow. NaN is yellow too, since every ordered comparison with it is false.
        var expected = colour switch { "green" => SampleHUDFPS.Green, "red" => SampleHUDFPS.Red, _ => SampleHUDFPS.Yellow };
        Assert.Equal(expected, SampleHUDFPS.Grade(rate));
    }

    /// <summary>
    /// The number of decimals is held between 0 and 10: -1 shows "60" and 12 shows ten zeros. NaN
    /// passes through as text.
    /// </summary>
    [Theory]
    [InlineData(60f, 1, "60.0")]
    [InlineData(60f, 2, "60.00")]
    [InlineData(60f, 0, "60")]
    [InlineData(60f, -1, "60")]
    [InlineData(60f, 12, "60.0000000000")]
    [InlineData(float.NaN, 1, "NaN")]
    public void FrameRateWindow_ShowsZeroToTenDecimals(float rate, int decimals, string shown) =>
        Assert.Equal(shown, SampleHUDFPS.Format(rate, decimals));

    [Theory]
    [InlineData(1f / 60, "60.0", "green")]
    [InlineData(0.05f, "20.0", "red")]
    [InlineData(0.1f, "10.0", "yellow")]
    public void FrameRateWindow_ShowsNaNInYellowFirst_ThenTheRateOfTheLastHalfSecond(float frameSeconds, string figure, string colour)
    {
        var host = NewHost(frameSeconds);
        var hud = Add<SampleHUDFPS>(host);
        host.Step();
        // The first figure is taken as the component starts, before any frame is counted.
        Assert.Equal("NaN", hud.Figure);
        Assert.Equal(SampleHUDFPS.Yellow, hud.GradeColor);
        Assert.Contains(host.Renderer.Texts, t => t.Text == "NaN FPS" && t.Color == SampleHUDFPS.Yellow);

        // Long enough for one measuring window to close. Frames of 0.05 s give 20.0, which is red;
        // frames of 0.1 s give 10.0, which is not above 10 and so yellow.
        host.Run(0.5f);
        Assert.Equal(figure, hud.Figure);
        var expected = colour switch { "green" => SampleHUDFPS.Green, "red" => SampleHUDFPS.Red, _ => SampleHUDFPS.Yellow };
        Assert.Equal(expected, hud.GradeColor);
        // One more frame is drawn so that the recorded text surely holds the new figure and not
        // the one before it.
        host.Step();
        Assert.Contains(host.Renderer.Texts, t => t.Text == figure + " FPS" && t.Color == expected);
    }

    [Fact]
    public void FrameRateWindow_IsDraggedByThePointer_UnlessDraggingIsOff()
    {
        var host = NewHost();
        var hud = Add<SampleHUDFPS>(host);
        host.Step();
        // The pointer moves by (200, 100), which takes the window's corner from (10, 10) to (210,
        // 110). The press at (40, 30) has to land inside the 75 × 50 window for the drag to take
        // hold.
        host.Drag(new Vector2(40, 30), new Vector2(240, 130), steps: 10);
        host.Step();
        Assert.Equal(new GuiRect(210, 110, 75, 50), hud.startRect);

        hud.allowDrag = false;
        // This drag again begins inside the moved window, so allowDrag is the only thing that
        // keeps it in place.
        host.Drag(new Vector2(240, 130), new Vector2(400, 300), steps: 10);
        Assert.Equal(new GuiRect(210, 110, 75, 50), hud.startRect);
    }

    // ---- the frame-rate and memory box ----

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(MiB - 1, "0")]
    [InlineData(5 * MiB + 512 * 1024, "5")]
    [InlineData(2048 * MiB, "2048")]       // 2 GiB, one past the 32-bit range
    [InlineData(3072 * MiB, "3072")]       // 3 GiB
    [InlineData(40L * 1024 * MiB, "40960")]
    public void MemoryFigures_AreWholeMebibytes_AndStayRightAbove2GiB(long bytes, string shown)
    {
        var host = NewHost();
        var box = Add<FPS>(host);
        box.Memory = new FakeMemory
        {
            TotalAllocated = bytes, TotalReserved = bytes, TotalUnusedReserved = bytes, HeapUsed = bytes, HeapSize = bytes,
        };
        // Runs past the half-second window, so that the box shows a measured 60.00 and not its
        // starting rate.
        host.Run(0.6f);

        var lines = Drawn(host).Select(t => t.Text).ToList();
        // Sizes are cut down, not rounded: 5.5 MiB shows 5 and one byte short of a mebibyte shows
        // 0. The double space after monoHeapSize is part of the label.
        Assert.Equal(new[]
        {
            "60.00 FPS",
            "AllocatedMem = " + shown,
            "ReservedMem = " + shown,
            "UnusedReservedMem = " + shown,
            "monoUsedSize = " + shown,
            "monoHeapSize  = " + shown,
        }, lines);
    }

    [Fact]
    public void MemoryBox_MeasuresOverHalfASecond_AndSkipsFramesWithoutGameTime()
    {
        var host = NewHost(0.02f);
        var box = Add<FPS>(host);
        host.Step();
        // Until the first window closes this box reports 0, where the frame-rate window reports
        // NaN.
        Assert.Equal(0f, box.Rate);
        host.Run(0.5f);
        Assert.Equal(50f, box.Rate, 2);
        // In the background game time stands still: no figure of infinity.
        host.SetFocusLost(true);
        host.Run(1f);
        Assert.True(float.IsFinite(box.Rate));
    }

    // ---- the heap box ----

    /// <summary>Steps of a run: real seconds stepped, heap size in MiB, young collections so far; then the lines expected.</summary>
    public static TheoryData<string, (float Seconds, long HeapMiB, int Collections)[], string[]> HeapRuns => new()
    {
        {
            "the first pass counts the whole heap as allocated",
            new[] { (0f, 10L, 0) },
            new[] { "当前内存占用 : 10MB", "最高内存占用 : 10MB (last  collect 0 MB)", "Allocation rate : 10.0MB" }
        },
        {
            "growth over a window is the rate",
            new[] { (0f, 10L, 0), (0.5f, 14L, 0) },
            new[] { "当前内存占用 : 14MB", "最高内存占用 : 14MB (last  collect 0 MB)", "Allocation rate : 4.0MB" }
        },
        {
            "a shrinking heap keeps the rate, the peak and the size before the collection",
            new[] { (0f, 10L, 0), (0.5f, 14L, 0), (0.5f, 6L, 1) },
            new[] { "当前内存占用 : 6MB", "最高内存占用 : 14MB (last  collect 14 MB)", "Allocation rate : 4.0MB" }
        },
        {
            "within 0.3 s the rate waits",
            new[] { (0f, 10L, 0), (0.25f, 30L, 0) },
            new[] { "当前内存占用 : 30MB", "最高内存占用 : 30MB (last  collect 0 MB)", "Allocation rate : 10.0MB" }
        },
        {
            "a 3 GiB heap reads as 3072",
            new[] { (0f, 3072L, 0) },
            new[] { "当前内存占用 : 3072MB", "最高内存占用 : 3072MB (last  collect 0 MB)", "Allocation rate : 3072.0MB" }
        },
    };

    /// <summary>
    /// The rate is the plain growth since the last window, not divided by time: 10 to 14 MiB reads
    /// 4.0MB. With 1/8 s frames a window closes on the third frame, at 0.375 s, so after 0.25 s the
    /// old rate still stands. When the heap then shrinks to 6 MiB, the rate stays 4.0, the peak
    /// stays 14, and 14 is also kept as the size before the collection.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeapRuns))]
    public void HeapBox_ShowsSizePeakAndRate(string why, (float Seconds, long HeapMiB, int Collections)[] steps, string[] expected)
    {
        // Frames of 1/8 s add up exactly, so the 0.3 s windows fall on known frames.
        var host = NewHost(0.125f);
        var memory = new FakeMemory();
        var box = Add<AllocationStats>(host);
        box.Memory = memory;
        foreach (var (seconds, heap, collections) in steps)
        {
            memory.HeapUsed = heap * MiB;
            memory.YoungCollections = collections;
            // Zero seconds stands for a single frame, which is what lets the box make its first
            // pass.
            if (seconds > 0) host.Run(seconds);
            else host.Step();
        }
        // The box ends its first line with a carriage return and line feed and the others with a
        // line feed alone, so the return is trimmed. Only the first three lines count here; the
        // collection lines have their own test.
        Assert.True(expected.SequenceEqual(box.Text.Split('\n').Take(3).Select(l => l.TrimEnd('\r'))), why + ":\n" + box.Text);
    }

    [Fact]
    public void HeapBox_TimesCollections_AndAddsTheFrameRateWhenAsked()
    {
        var host = NewHost(0.125f);
        var memory = new FakeMemory { HeapUsed = 8 * MiB };
        var box = Add<AllocationStats>(host);
        box.Memory = memory;
        box.showFPS = true;
        host.Run(1.0f);
        memory.YoungCollections = 1;   // seen at 1.125 s
        host.Run(2.5f);
        memory.YoungCollections = 2;   // seen at 3.625 s
        host.Step();

        // The frequency is the time between the two sightings, 3.625 - 1.125 = 2.50 s. The delta
        // is the length of the frame that saw the collection, 0.125 s or 8 fps. The heap never
        // grows after the first pass, so the rate is 0.0.
        Assert.Equal(
            "当前内存占用 : 8MB\r\n最高内存占用 : 8MB (last  collect 8 MB)\nAllocation rate : 0.0MB\n" +
            "Collection frequency : 2.50s\nLast collect delta : 0.125s (8.0 fps)\n8 fps",
            box.Text);
        // The box and its text are drawn, the text line by line.
        Assert.Contains(host.Renderer.Texts, t => t.Text == "当前内存占用 : 8MB");
    }

    [Fact]
    public void HeapBox_DrawsNothing_WhenSwitchedOffOrTheGameIsNotRunning()
    {
        var host = NewHost();
        var box = Add<AllocationStats>(host);
        box.Memory = new FakeMemory { HeapUsed = MiB };
        box.show = false;
        host.Step();
        Assert.Empty(host.Renderer.Texts);
        // Quads are checked too, so that an empty background box left on screen would be caught.
        Assert.Empty(host.Renderer.Quads);

        box.show = true;
        host.Scene.Quit();
        host.Step();
        Assert.Empty(host.Renderer.Texts);
        // This switch lifts the condition that the game must be running, so the box draws again
        // although the scene has quit.
        box.showInEditor = true;
        host.Step();
        Assert.NotEmpty(host.Renderer.Texts);
    }

    [Fact]
    public void EveryCharacterTheOverlaysAndExperimentsShow_IsInTheFont()
    {
        var font = FontCoverage.FromFile(Path.Combine(AppPaths.AssetRoot, "Font", "NotoSansCJKsc-Regular.otf"));
        // These are the fixed parts of the labels copied by hand, with the digits listed once. A
        // label that gains a new character must be added here too, or the check will not cover it.
        var texts = new[]
        {
            "当前内存占用 : MB", "最高内存占用 : MB (last  collect  MB)", "Allocation rate : ", "Collection frequency : s",
            "Last collect delta : s ( fps)", "AllocatedMem = ReservedMem = UnusedReservedMem = monoUsedSize = monoHeapSize  = ",
            "0123456789.NaN FPS", "横0左斜0右斜0", "横0竖0左斜0右斜0",
        };
        // Missing yields code points, turned back into characters for the message; Distinct names
        // each gap once even if several labels share it.
        var missing = texts.SelectMany(t => font.Missing(t)).Distinct().Select(char.ConvertFromUtf32).ToList();
        Assert.True(missing.Count == 0, "missing from the font: " + string.Join(" ", missing));
    }
}
