using System.Diagnostics;
using System.Runtime;
using Concentric.Desktop;
using Concentric.Game.Core;
using Concentric.Game.Core.States;

namespace Concentric;

/// <summary>
/// The measuring end of bench/startup-probe.sh, asked for through CONCENTRIC_PROBE; without it
/// nothing here runs. "startup" prints the time from process start to the first frame drawn in the
/// menu, and where it went, then quits; "idle:SECONDS" stays that long on the menu (pop-ups closed)
/// and prints the frame rate, the processor time per frame and the resident memory; "play:SECONDS"
/// does the same on the classic play screen (no tutorial); "menu" says "menu shown" at the first menu frame and goes on;
/// "session:MINUTES" plays a scripted session and prints the memory every minute (<see cref="ProbeSession"/>);
/// "warmup-list:PATH" is a "startup" that records the start-up warm-up's list (<see cref="StartupWarmup"/>);
/// "first-frame:PATH" writes to PATH the atlas sprites the first menu frame draws, then quits.
/// </summary>
internal static class StartupProbe
{
    public static string? Mode => Environment.GetEnvironmentVariable("CONCENTRIC_PROBE");

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Starts noting the steps of start-up (called first thing in Program).</summary>
    public static void Begin()
    {
        if (Mode is null) return;
        if (WarmupListPath is not null) Recorder = new StartupWarmup.Recorder();
        var steps = new List<Step>();
        Steps = steps;
        MainThread = Environment.CurrentManagedThreadId;
        steps.Add(Now("Program"));
        Main.StartupTrace = Mark;
        DesktopHost.StartupTrace = Mark;
    }

    /// <summary>Notes the start of a step of start-up, on the thread that takes it (workers take some).</summary>
    public static void Mark(string name)
    {
        var steps = Steps;
        if (steps is null) return;
        // The warm-up list: what the main thread compiles while the device is made and after it, and what the
        // worker compiles from the scene's build on (in three parts, compiled side by side: it is the longest).
        if (Recorder is not null)
        {
            var main = Environment.CurrentManagedThreadId == MainThread;
            if (main && name is "Run" or "DeviceReady") Recorder.Section();
            else if (!main && name == "BuildScene") Recorder.Section(parts: 3);
        }
        var step = Now(name);
        lock (steps) steps.Add(step);
    }

    /// <summary>
    /// A mark: when, how many methods were compiled by then (all threads), and the marking thread's
    /// processor time so far, in user code and in the system (page faults, mappings), which tells a
    /// step slowed by waiting from one slowed by working.
    /// </summary>
    private readonly record struct Step(string Name, double At, long Jitted, int Thread, double UserMs, double SystemMs);

    private static Step Now(string name)
    {
        var (user, system) = ThreadTimes();
        return new Step(name, SinceProcessStart(), System.Runtime.JitInfo.GetCompiledMethodCount(), Environment.CurrentManagedThreadId, user, system);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetResourceUsage(int who, long[] usage);

    /// <summary>The calling thread's processor time in ms (user, system); NaN where the system cannot say.</summary>
    private static (double User, double System) ThreadTimes()
    {
        if (!OperatingSystem.IsLinux()) return (double.NaN, double.NaN);
        // struct rusage: ru_utime and ru_stime (seconds, microseconds each), then 14 counters.
        var usage = new long[18];
        const int ThisThread = 1; // RUSAGE_THREAD
        if (GetResourceUsage(ThisThread, usage) != 0) return (double.NaN, double.NaN);
        return (usage[0] * 1000.0 + usage[1] / 1000.0, usage[2] * 1000.0 + usage[3] / 1000.0);
    }

    /// <summary>"warmup-list:PATH": a start that records the warm-up list to PATH (<see cref="StartupWarmup"/>), without the start-up profile or the list itself.</summary>
    public static string? WarmupListPath => Mode is { } mode && mode.StartsWith("warmup-list:", StringComparison.Ordinal) ? mode["warmup-list:".Length..] : null;

    private static StartupWarmup.Recorder? Recorder;
    private static List<Step>? Steps;
    private static int MainThread;

    /// <summary>Hooks the window's frames when a probe was asked for.</summary>
    public static void Attach(DesktopHost host)
    {
        var mode = Mode;
        if (mode is null) return;
        if (mode == "startup" || WarmupListPath is not null) AttachStartup(host);
        else if (mode == "menu") AttachMenu(host);
        else if (mode.StartsWith("first-frame:", StringComparison.Ordinal)) AttachFirstFrame(host, mode["first-frame:".Length..]);
        else if (mode.StartsWith("session:", StringComparison.Ordinal)) ProbeSession.Attach(host, double.Parse(mode[8..], System.Globalization.CultureInfo.InvariantCulture));
        else if (mode.StartsWith("idle:", StringComparison.Ordinal)) AttachIdle(host, double.Parse(mode[5..]), play: false);
        else if (mode.StartsWith("play:", StringComparison.Ordinal)) AttachIdle(host, double.Parse(mode[5..]), play: true);
        else Console.Error.WriteLine($"probe: unknown mode \"{mode}\"");
    }

    private static bool InMenu() =>
        Main.Instance.StateMachine.CurrentState() is MenuState && Concentric.Game.Core.UI.UIManager.Instance.GetOpenedUI("MenuUINewUI") is not null;

    private static void AttachStartup(DesktopHost host)
    {
        host.FrameDrawn += h =>
        {
            if (!InMenu()) return;
            var at = SinceProcessStart();
            Mark("end");
            List<Step> all;
            lock (Steps!) all = Steps.ToList();
            // Each thread's steps last until its next mark; the main thread's first, then each worker's, its last mark ending it.
            foreach (var thread in all.Select(s => s.Thread).Distinct().OrderBy(t => t == MainThread ? 0 : 1))
            {
                var steps = all.Where(s => s.Thread == thread).ToList();
                if (thread != MainThread) Console.Error.WriteLine($"worker from {steps[0].At:F0} ms:");
                for (var i = 0; i + 1 < steps.Count; i++)
                    Console.Error.WriteLine($"step {steps[i].Name,-16} {steps[i + 1].At - steps[i].At,6:F0} ms {steps[i + 1].Jitted - steps[i].Jitted,5} methods compiled" +
                        (double.IsNaN(steps[i].UserMs) ? "" : $", on the processor {steps[i + 1].UserMs - steps[i].UserMs,4:F0} ms user {steps[i + 1].SystemMs - steps[i].SystemMs,4:F0} ms system") +
                        $" (from {steps[i].At:F0} ms)");
            }
            Console.Error.WriteLine($"compiled {System.Runtime.JitInfo.GetCompiledMethodCount()} methods in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms (all threads)");
            if (Recorder is not null) Console.Error.WriteLine($"warm-up list: {Recorder.WriteTo(WarmupListPath!)} methods written to {WarmupListPath}");
            Console.WriteLine($"first menu frame {at:F0} ms (frame {h.FramesDrawn})");
            h.Exit();
        };
    }

    /// <summary>
    /// Records the textures and texels the frames draw from and, at the first menu frame, writes the
    /// atlas sprites among them to <paramref name="path"/>, one "Atlas sprite" a line, sorted: the
    /// sprites the art tool puts on each atlas's first page.
    /// </summary>
    private static void AttachFirstFrame(DesktopHost host, string path)
    {
        var drawn = new HashSet<(Concentric.Engine.Rendering.ITexture Texture, Concentric.Engine.Rendering.TexelRect Texels)>();
        host.TexelsDrawn = drawn;
        host.FrameDrawn += h =>
        {
            if (!InMenu())
            {
                drawn.Clear();
                return;
            }
            h.TexelsDrawn = null;
            var lines = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var atlas in ResourceManager.Instance.Atlases)
            {
                foreach (var name in atlas.SpriteNames)
                {
                    var sprite = atlas.GetSprite(name)!;
                    var r = sprite.Rect;
                    // A 9-sliced sprite is drawn from its slices: any rectangle inside its own counts.
                    if (drawn.Any(d => ReferenceEquals(d.Texture, sprite.Texture) && d.Texels.X >= r.X && d.Texels.Y >= r.Y
                            && d.Texels.X + d.Texels.Width <= r.X + r.Width && d.Texels.Y + d.Texels.Height <= r.Y + r.Height))
                        lines.Add(atlas.Name + " " + name);
                }
            }
            File.WriteAllLines(path, lines);
            Console.Error.WriteLine($"first frame: {lines.Count} atlas sprites written to {path}");
            h.Exit();
        };
    }

    private static void AttachMenu(DesktopHost host)
    {
        var said = false;
        host.FrameDrawn += _ =>
        {
            if (said || !InMenu()) return;
            said = true;
            Console.WriteLine("menu shown");
        };
    }

    private static void AttachIdle(DesktopHost host, double seconds, bool play)
    {
        var process = Process.GetCurrentProcess();
        double startWall = 0;
        TimeSpan startCpu = default;
        int startFrame = 0, phase = 0;
        host.FrameDrawn += h =>
        {
            var now = SinceProcessStart();
            // The screen itself, as a returning player leaves it: no tutorial, the day's pop-ups closed.
            if (phase > 0) ProbeSession.CloseDialogs(play ? GameState.PlayScreenName(Concentric.Game.Core.GameMode.Classic) : Concentric.Game.Frontend.MenuUINewUI.NAME);
            switch (phase)
            {
                case 0 when InMenu():
                    ProbeSession.SkipTutorials();
                    if (play)
                    {
                        Concentric.Game.Data.PlayerData.Instance.GameMode = Concentric.Game.Core.GameMode.Classic;
                        Main.Instance.ChangeState(GameState.StateName);
                    }
                    phase = 1;
                    startWall = now + 3000; // settle: openings, first deal, music start
                    break;
                case 1 when now >= startWall:
                    process.Refresh();
                    startCpu = process.TotalProcessorTime;
                    startFrame = h.FramesDrawn;
                    startWall = now;
                    phase = 2;
                    break;
                case 2 when now - startWall >= seconds * 1000:
                    process.Refresh();
                    var frames = h.FramesDrawn - startFrame;
                    var cpu = (process.TotalProcessorTime - startCpu).TotalMilliseconds;
                    var wall = now - startWall;
                    var gc = GC.GetGCMemoryInfo();
                    Console.WriteLine(
                        $"{(play ? "play" : "menu")}: {frames / (wall / 1000):F1} frames/s, cpu {cpu / frames:F2} ms/frame, " +
                        $"{cpu / wall:F2} cores, rss {process.WorkingSet64 / 1048576.0:F0} MiB (managed heap {gc.HeapSizeBytes / 1048576.0:F1} MiB, " +
                        $"committed {gc.TotalCommittedBytes / 1048576.0:F1} MiB) at {now / 1000:F0} s");
                    var (same, damaged, share, whole, straight) = h.FramesByDrawing;
                    Console.Error.WriteLine($"frames since start: {same} unchanged, {damaged} partly drawn again ({share:P1} of the window each), {whole} whole, {straight} straight");
                    h.Exit();
                    break;
            }
        };
    }
}
