/*
 * Measures what frames and moves of a running game cost, on a PlaySession with seed 7. Run goes
 * through three stages on one session: steady frames, frames with a held drag, then whole moves.
 * Measure splits the first two into step and draw bytes, while MeasureMoves counts bytes per move
 * and times each frame. Both create an AllocationListener after their warm-up, so its type samples
 * leave the warm-up out. RunMoves is a separate entry that only times moves.
 */
using System.Diagnostics.Tracing;
using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Game.Core;

namespace Concentric.FrameBenchmarks;

/// <summary>
/// Counts the managed bytes of steady and drag frames of each mode (step and draw apart) and lists the
/// types the runtime's allocation sampling saw, to find what a frame allocates.
/// </summary>
internal static class AllocationProbe
{
    /// <summary>Times whole moves one by one after the move benchmark's warm-up, with the scene's size, to see a slow stretch.</summary>
    public static void RunMoves(string[] args)
    {
        var mode = args.Length > 0 ? Enum.Parse<GameMode>(args[0]) : GameMode.Classic;
        var session = new PlaySession(mode, seed: 7);
        for (var i = 0; i < 100; i++)
        {
            var (piece, cell) = session.NextMove();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            session.PlayMove(piece, cell);
            // The watch is read first, as interpolation holes are evaluated left to right, so
            // counting the objects is not in the time.
            Console.WriteLine($"move {i,3}: {watch.Elapsed.TotalMilliseconds,6:F2} ms, {session.Host.Scene.CountObjects()} objects, " +
                $"{session.Host.Renderer.Quads.Count} quads, score {session.Screen.CurrentScore}");
        }
    }

    public static void Run(string[] args)
    {
        var mode = args.Length > 0 ? Enum.Parse<GameMode>(args[0]) : GameMode.Classic;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 20000;
        var session = new PlaySession(mode, seed: 7);
        var host = session.Host;
        // The host must not draw while Measure runs: Measure draws with its own renderer, which
        // keeps draw bytes out of the step count.
        host.DrawFrames = false;
        var renderer = new SceneRenderer();

        Measure("steady", frames, host, renderer, () => { });

        var (piece, cell) = session.NextMove();
        var at = PlaySession.ToScreen(piece.Placement.Position);
        host.PointerDown(at);
        host.Step();
        at = Vector2.Lerp(at, PlaySession.ToScreen(cell.Placement.Position - new Vector2(0, 120)), 0.5f);
        host.PointerMove(at);
        host.Step(2);
        var wiggle = 4f;
        Measure("drag", frames, host, renderer, () =>
        {
            // The sign flips on each call, so the pointer jumps 8 units between frames (-4, +4,
            // -4) and no frame sees it at rest.
            wiggle = -wiggle;
            host.PointerMove(at + new Vector2(wiggle, 0));
        });
        host.PointerUp(at);
        host.Run(PlaySession.SettleSeconds);

        // Drawing goes back on because the move timings cover step and draw together.
        host.DrawFrames = true;
        // The default 20000 frames give 100 moves; 1000 would give 5, so the floor of 20 applies.
        MeasureMoves(session, moves: Math.Max(20, frames / 200));
    }

    private static void MeasureMoves(PlaySession session, int moves)
    {
        // Warm up: the first moves load effects and compile paths.
        for (var i = 0; i < 20; i++)
        {
            var (p, c) = session.NextMove();
            session.PlayMove(p, c);
        }
        using var listener = new AllocationListener();
        long bytes = 0, frames = 0;
        var slowest = TimeSpan.Zero;
        var total = TimeSpan.Zero;
        var watch = new System.Diagnostics.Stopwatch();
        // PlayMove asks for its settle frames in one call, so they are stepped singly here;
        // otherwise the slowest figure would be a whole batch.
        void TimedFrames(int n)
        {
            for (var k = 0; k < n; k++)
            {
                watch.Restart();
                session.Host.Step();
                watch.Stop();
                total += watch.Elapsed;
                if (watch.Elapsed > slowest) slowest = watch.Elapsed;
                frames++;
            }
        }
        for (var i = 0; i < moves; i++)
        {
            var (piece, cell) = session.NextMove();
            // Read after NextMove, which may deal a new game and run its frames. The listener
            // still samples those allocations, so its list can hold types that the byte count
            // leaves out.
            var a = GC.GetAllocatedBytesForCurrentThread();
            session.PlayMove(piece, cell, TimedFrames);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        Console.WriteLine($"move: {bytes / (double)moves:F0} B/move over {moves} moves; frames {total.TotalMicroseconds / frames:F1} us mean, slowest {slowest.TotalMicroseconds:F0} us (step and draw)");
        listener.Print();
    }

    private static void Measure(string what, int frames, Concentric.Engine.Platform.HeadlessHost host, SceneRenderer renderer, Action input)
    {
        // Warm up, so first-use caches are not counted.
        for (var i = 0; i < 200; i++) { input(); host.Step(); host.Renderer.Clear(); renderer.Draw(host.Scene, host.Renderer); }
        using var listener = new AllocationListener();
        long step = 0, draw = 0;
        for (var i = 0; i < frames; i++)
        {
            // Input runs before the first reading, so what it allocates itself counts as neither
            // step nor draw.
            input();
            var a = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var b = GC.GetAllocatedBytesForCurrentThread();
            // Emptied each frame, so the quad and text counts printed at the end are those of the
            // last frame.
            host.Renderer.Clear();
            renderer.Draw(host.Scene, host.Renderer);
            var c = GC.GetAllocatedBytesForCurrentThread();
            step += b - a;
            draw += c - b;
        }
        Console.WriteLine($"{what}: step {step / (double)frames:F1} B/frame, draw {draw / (double)frames:F1} B/frame over {frames} frames; " +
            $"{renderer.LastDrawCount} graphics, {host.Renderer.Quads.Count} quads, {host.Renderer.Texts.Count} texts, {host.Scene.CountObjects()} objects");
        listener.Print();
    }

    /// <summary>The runtime's allocation ticks (one about every 100 KB), by type name.</summary>
    private sealed class AllocationListener : EventListener
    {
        /// <summary>
        /// Locked on each use, since events arrive on whichever thread allocates.
        /// </summary>
        private readonly Dictionary<string, int> _types = new();

        public void Print()
        {
            KeyValuePair<string, int>[] seen;
            lock (_types) seen = _types.OrderByDescending(kv => kv.Value).Take(25).ToArray();
            foreach (var (type, n) in seen) Console.WriteLine($"  {n,6} samples  {type}");
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Allocation ticks are verbose events; a lower level would leave the list empty.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Two versions of the event name are accepted; other GC events enabled by the same
            // keyword are dropped.
            if (e.EventName is not "GCAllocationTick_V4" and not "GCAllocationTick_V3" || e.PayloadNames is null) return;
            var i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0) return;
            var name = e.Payload![i] as string ?? "?";
            lock (_types) _types[name] = _types.GetValueOrDefault(name) + 1;
        }
    }
}
