using System.Diagnostics;
using System.Numerics;
using Concentric.Desktop;
using Concentric.Engine.Scenes;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;

namespace Concentric;

/// <summary>
/// The scripted session of the start-up probe ("session:MINUTES"): round after round, each mode's
/// play screen for a minute of moves (press a tray piece, drag it over the first cell where it fits,
/// release, wait for the clears and the deal; a new game when one ends; pop-ups closed, tutorials
/// taken as done), then the menu for a few seconds. The pointer is written into the frame's input before the event system reads it, so the
/// real mouse plays no part. Every minute it prints the resident memory and the managed heap, and on
/// stderr where they are: each generation's live size after the last collection, the collections so
/// far, the C allocator's heap in use and free, and the resident pages by kind of mapping.
/// </summary>
internal sealed class ProbeSession : ISceneSystem
{
    private const int DragFrames = 10;
    private const float SettleSeconds = 1.5f;
    private const float MinutePerMode = 60f;
    private const float MenuSeconds = 5f;
    private const float OpeningSeconds = 4.5f; // the menu's opening sequence: 2.1 s, then 1.5 s to the sign-in

    private readonly DesktopHost _host;
    private readonly double _minutes;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private IEnumerator<object?>? _script;
    private double _nextReport;
    private int _moves, _clearsSeen;

    private ProbeSession(DesktopHost host, double minutes)
    {
        _host = host;
        _minutes = minutes;
    }

    /// <summary>
    /// Plays the session from the first frame drawn on: on the window's thread, once start-up's worker has
    /// built the scene, and ahead of the event system, which reads the pointer the session sets.
    /// </summary>
    public static void Attach(DesktopHost host, double minutes)
    {
        var session = new ProbeSession(host, minutes);
        host.FrameDrawn += Start;

        void Start(DesktopHost h)
        {
            h.FrameDrawn -= Start;
            h.Scene.AddSystemFirst(session);
        }
    }

    public FramePhase Phase => FramePhase.Pointer;

    public void Run(Scene scene)
    {
        WatchFreshStarts();
        if (_wall.Elapsed.TotalSeconds >= _nextReport)
        {
            Report();
            _nextReport += 60;
        }
        if (_wall.Elapsed.TotalMinutes >= _minutes)
        {
            Report();
            _host.Exit();
            return;
        }
        if (_script is null)
        {
            if (Main.Instance.StateMachine.CurrentState() is not MenuState) return;
            _script = Script(scene).GetEnumerator();
        }
        _script.MoveNext();
    }

    // Frame intervals on the window's thread: the frames right after the glyphs were let go (they
    // rasterise what they draw again) against the minute's ordinary frames.
    private double _lastFrameAt = -1;
    private int _freshStartsSeen, _framesToWatch;
    private readonly List<double> _intervals = new();
    private readonly List<string> _afterFreshStarts = new();

    private void WatchFreshStarts()
    {
        var now = _wall.Elapsed.TotalMilliseconds;
        if (_lastFrameAt >= 0)
        {
            var interval = now - _lastFrameAt;
            _intervals.Add(interval);
            if (_framesToWatch > 0)
            {
                _afterFreshStarts.Add($"{interval:F1}");
                _framesToWatch--;
            }
        }
        _lastFrameAt = now;
        var freshStarts = Faces().Sum(f => f.FreshStarts);
        if (freshStarts == _freshStartsSeen) return;
        _freshStartsSeen = freshStarts;
        // The frame that let them go ends now; the next draws them again, and shows in the interval after it.
        _afterFreshStarts.Add("|");
        _framesToWatch = 3;
    }

    private static IEnumerable<Concentric.Desktop.Rendering.MonoFontFace> Faces() =>
        new[] { "mljxx", "showcardgothic", "Redocn" }.Select(Concentric.Engine.Ui.FontLibrary.Get).Append(Concentric.Engine.Ui.FontLibrary.Default)
            .OfType<Concentric.Desktop.Rendering.MonoFontFace>().Distinct();

    private void Report()
    {
        var process = Process.GetCurrentProcess();
        Console.WriteLine($"session {_wall.Elapsed.TotalMinutes:F1} min: rss {process.WorkingSet64 / 1048576.0:F0} MiB, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB, " +
                          $"{_moves} moves, {_clearsSeen} scoring moves");
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        var generations = string.Join(" ", gc.GenerationInfo.ToArray().Select((g, i) => $"{(i < 3 ? $"gen{i}" : i == 3 ? "loh" : "poh")} {g.SizeAfterBytes / 1048576.0:F2}"));
        Console.Error.WriteLine($"  managed after the last collection (#{gc.Index}, gen{gc.Generation}): {generations} MiB; " +
                                $"committed {gc.TotalCommittedBytes / 1048576.0:F1}, fragmented {gc.FragmentedBytes / 1048576.0:F1} MiB; " +
                                $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}; " +
                                $"compiled {System.Runtime.JitInfo.GetCompiledMethodCount()} methods");
        Console.Error.WriteLine("  glyph pages: " + string.Join(", ", Faces().Select(f => $"{f.Name} {f.GlyphPages} ({f.FreshStarts} fresh starts)")));
        if (_intervals.Count > 0)
        {
            _intervals.Sort();
            Console.Error.WriteLine($"  frames: {_intervals.Count}, interval median {_intervals[_intervals.Count / 2]:F1} ms, 99th percentile {_intervals[_intervals.Count * 99 / 100]:F1}, worst {_intervals[^1]:F1}" +
                                    (_afterFreshStarts.Count > 0 ? "; the three after each fresh start: " + string.Join(" ", _afterFreshStarts) + " ms" : ""));
            _intervals.Clear();
            _afterFreshStarts.Clear();
        }
        if (NativeAllocator() is { } heap)
            Console.Error.WriteLine($"  C heap: in use {heap.InUse / 1048576.0:F1}, free {heap.Free / 1048576.0:F1}, own mappings {heap.Mapped / 1048576.0:F1} MiB");
        if (ResidentByMapping() is { } kinds)
            Console.Error.WriteLine("  resident by mapping: " + string.Join(", ", kinds.Where(k => k.Value >= 100).OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value / 1024.0:F1}")) + " MiB");
    }

    /// <summary>The GNU C allocator's own figures (mallinfo2), in bytes; null elsewhere.</summary>
    private static (long InUse, long Free, long Mapped)? NativeAllocator()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var info = MallInfo2();
            return ((long)info.InUse, (long)info.Free, (long)info.MappedBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "mallinfo2")]
    private static extern MallocInfo MallInfo2();

    /// <summary>struct mallinfo2: ten size_t fields.</summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private readonly struct MallocInfo
    {
        public readonly nuint Arena, OrdinaryBlocks, SmallBlocks, MappedBlocks, MappedBytes, MaxUsed, SmallFree, InUse, Free, KeepCost;
    }

    /// <summary>
    /// Resident KiB by kind of mapping from /proc/self/smaps: the C heap, anonymous memory (the
    /// managed heap, the renderer's textures and big blocks, thread stacks), code and other files.
    /// </summary>
    private static Dictionary<string, long>? ResidentByMapping()
    {
        if (!File.Exists("/proc/self/smaps")) return null;
        var kinds = new Dictionary<string, long>();
        var kind = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length >= 5 && fields[0].Contains('-') && !fields[0].EndsWith(':'))
            {
                var path = fields.Length == 6 ? fields[5].Trim() : "";
                var executable = fields[1].Contains('x');
                kind = path switch
                {
                    "" => executable ? "anonymous code" : "anonymous",
                    "[heap]" => "heap",
                    "[stack]" => "stack",
                    _ when path.StartsWith('[') => path,
                    _ when path.StartsWith("/memfd:", StringComparison.Ordinal) => "memfd " + (executable ? "code" : "data"),
                    _ when path.StartsWith("/dev/", StringComparison.Ordinal) => "device",
                    _ => executable ? "file code" : "file data",
                };
            }
            else if (fields.Length >= 2 && fields[0] == "Rss:")
            {
                kinds[kind] = kinds.GetValueOrDefault(kind) + long.Parse(fields[1]);
            }
        }
        return kinds;
    }

    /// <summary>One step per frame.</summary>
    private IEnumerable<object?> Script(Scene scene)
    {
        // The menu's opening sequence first (it opens the day's sign-in over whatever screen is up), then
        // its pop-ups closed, as a returning player does before playing.
        foreach (var _ in Wait(scene, OpeningSeconds)) yield return null;
        CloseDialogs(Concentric.Game.Frontend.MenuUINewUI.NAME);
        for (var round = 0; ; round++)
        {
            foreach (var mode in new[] { GameMode.Classic, GameMode.Double, GameMode.OneRing })
            {
                SkipTutorials();
                PlayerData.Instance.GameMode = mode;
                Main.Instance.ChangeState(GameState.StateName);
                foreach (var _ in Wait(scene, 2f)) yield return null;
                var screen = (GamePlayScreen)UIManager.Instance.GetOpenedUI(GameState.PlayScreenName(mode))!;
                var until = scene.Clock.Time + MinutePerMode;
                while (scene.Clock.Time < until)
                {
                    CloseDialogs(GameState.PlayScreenName(mode));
                    if (FirstMove(screen) is not { } move)
                    {
                        screen.ResetGame();
                        foreach (var _ in Wait(scene, SettleSeconds)) yield return null;
                        continue;
                    }
                    var scoreBefore = PlayerData.Instance.CurrentScore;
                    foreach (var _ in Drag(scene, move.Piece, move.Cell)) yield return null;
                    foreach (var _ in Wait(scene, SettleSeconds)) yield return null;
                    _moves++;
                    if (PlayerData.Instance.CurrentScore != scoreBefore) _clearsSeen++;
                }
                // As the play screen's back button does.
                UIManager.Instance.CloseGameUI(GameState.PlayScreenName(mode), null);
                Main.Instance.ChangeState(MenuState.StateName);
                foreach (var _ in Wait(scene, MenuSeconds)) yield return null;
            }
            // The same point of every round: what the scene holds there should not grow round by round.
            Console.Error.WriteLine($"round {round + 1} on the menu: {scene.CountObjects()} scene objects, {scene.Tweens.Count} tweens, " +
                                    $"{scene.Routines.Count} routines, {scene.Delayed.Count} delayed calls, {(Concentric.Game.Services.DovaroSdkTools.Host as Concentric.Host.SimulatedHost)?.Analytics.Events.Count} analytics events kept");
        }
    }

    /// <summary>
    /// Closes whatever a play screen or the menu opened over itself (the day's sign-in, a gift, an
    /// achievement's tip), as the player's close button would: the session plays, it answers no pop-up.
    /// </summary>
    internal static void CloseDialogs(string screen)
    {
        var ui = UIManager.Instance;
        foreach (var name in ui.ShowingView.ToArray())
            if (name != screen && name is not (Concentric.Game.Frontend.MenuUINewUI.NAME or Concentric.Game.Economy.ResBarUI.NAME or Concentric.Game.Frontend.HintUI.NAME))
                ui.CloseGameUI(name, null);
    }

    /// <summary>A returning player's games: the first games' tutorials are behind them.</summary>
    internal static void SkipTutorials() =>
        PlayerData.Instance.isClassicTutorialing = PlayerData.Instance.isDoubleTutorialing = PlayerData.Instance.isOneTutorialing = false;

    private static IEnumerable<object?> Wait(Scene scene, float seconds)
    {
        var until = scene.Clock.Time + seconds;
        while (scene.Clock.Time < until) yield return null;
    }

    /// <summary>Window position (design units, y down) of a canvas point.</summary>
    private static Vector2 ToScreen(Vector2 canvas) => new(canvas.X, Scene.DesignSize.Y - canvas.Y);

    private static IEnumerable<object?> Drag(Scene scene, DragBlock piece, ChessesItem cell)
    {
        var input = scene.Input;
        var from = ToScreen(piece.Placement.Position);
        // The piece rides 120 units above the finger.
        var to = ToScreen(cell.Placement.Position - new Vector2(0, 120));
        input.PointerPosition = from;
        input.PointerHeld = true;
        input.PointerPressed = true;
        yield return null;
        for (var i = 1; i <= DragFrames; i++)
        {
            input.PointerPosition = Vector2.Lerp(from, to, i / (float)DragFrames);
            input.PointerHeld = true;
            yield return null;
        }
        input.PointerPosition = to;
        input.PointerHeld = false;
        input.PointerReleased = true;
        yield return null;
    }

    /// <summary>The first tray piece and the first cell, in board order, where it fits.</summary>
    private static (DragBlock Piece, ChessesItem Cell)? FirstMove(GamePlayScreen screen)
    {
        if (PlayerData.Instance.GameState == GamePlayState.GameOver) return null;
        foreach (var piece in screen.Blocks)
        {
            if (piece.Used) continue;
            foreach (var (_, cell) in screen.Maps.OrderBy(p => p.Key))
                if (cell.CheckCanPutOn(piece.Data)) return (piece, cell);
        }
        return null;
    }
}
