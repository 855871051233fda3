using System.Diagnostics;
using System.Globalization;
using Concentric.Desktop;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;

// The game against a bare window (the anchor in ../shared/tools/bare-window), each in its own process, run in pairs:
//   startup [runs]    time from process start to the first drawn frame: the bare window's, and the game's first
//                     menu frame, for a Release build and a ReadyToRun publish of both, the game on a fresh data
//                     folder and on an existing one; prints min/median/max of each and the ratio of the medians;
//                     with CONCENTRIC_PROBE_AGAINST=<another source tree> (main's, say) that tree's game runs in the
//                     same rounds too ("base"), for a before and after
//   idle [seconds]    frames a second, processor time per frame and resident memory: the bare window drawing,
//                     the game's idle menu and idle play screen, and the game minimised
//   steps             one start of the game's Release build with the time of each start-up step
//   frame             the game's play screen in the window: managed bytes and time per whole frame
// The builds go to a temporary folder, removed at the end. Run under a display (xvfb-run -a).
var command = args.FirstOrDefault() ?? "startup";
var number = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : double.NaN;
switch (command)
{
    case "frame":
        RunPlayFrames();
        break;
    default:
        using (var probe = new Probe())
        {
            if (command == "startup") probe.Startup(double.IsNaN(number) ? 10 : (int)number);
            else if (command == "idle") probe.Idle(double.IsNaN(number) ? 20 : number);
            else if (command == "steps") probe.Steps();
            else Console.Error.WriteLine($"unknown command \"{command}\"");
        }
        break;
}

static void RunPlayFrames()
{
    var data = Path.Combine(Path.GetTempPath(), "concentric-frames-" + Environment.ProcessId);
    Environment.SetEnvironmentVariable("CONCENTRIC_DATA_DIR", data);
    try
    {
        var scene = new Scene();
        using var store = PreferenceStore.OpenDefault();
        Preferences.Install(scene, store);
        using var host = new DesktopHost(scene, _ => GameBootstrap.Build(scene));
        const int settle = 240, measured = 1200;
        long bytes = 0;
        var watch = new Stopwatch();
        host.FrameDrawn += h =>
        {
            if (h.FramesDrawn == 2)
            {
                Concentric.Game.Data.PlayerData.Instance.GameMode = GameMode.Classic;
                Main.Instance.ChangeState(GameState.StateName);
            }
            else if (h.FramesDrawn == settle)
            {
                bytes = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
            }
            else if (h.FramesDrawn == settle + measured)
            {
                var perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)measured;
                var open = UIManager.Instance.GetOpenedUI(GameState.PlayScreenName(GameMode.Classic)) is not null;
                Console.WriteLine($"play screen open={open}: {perFrame:F1} B/frame, {watch.Elapsed.TotalMilliseconds / measured:F2} ms/frame (vsync off under Xvfb) over {measured} frames");
                h.Exit();
            }
        };
        host.Run();
    }
    finally
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }
}

