using System.Diagnostics;
using Concentric.Desktop;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;

// Start-up time: from process start to the first drawn frame, of a bare window and of the game's menu.
//   compare [runs]  runs both, alternating, each in a fresh process, and prints the medians
//   bare            one bare window: prints the milliseconds to its first drawn frame and exits
//   game            the game: prints the milliseconds to the first frame drawn in the menu state and exits
switch (args.FirstOrDefault() ?? "compare")
{
    case "bare":
        using (var bare = new BareWindow()) bare.Run();
        break;
    case "game":
        RunGame();
        break;
    default:
        Compare(args.Length > 1 ? int.Parse(args[1]) : 10);
        break;
}

static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

static void RunGame()
{
    // A throw-away data folder, so that every run starts as a first start does and nothing of the player's is touched.
    var data = Path.Combine(Path.GetTempPath(), "concentric-startup-" + Environment.ProcessId);
    Environment.SetEnvironmentVariable("CONCENTRIC_DATA_DIR", data);
    try
    {
        var scene = new Scene();
        using var store = PreferenceStore.OpenDefault();
        Preferences.Install(scene, store);
        using var host = new DesktopHost(scene, _ => GameBootstrap.Build(scene));
        host.FrameDrawn += h =>
        {
            if (Main.Instance.StateMachine.CurrentState() is not MenuState) return;
            var menuOpen = UIManager.Instance.GetOpenedUI("MenuUINewUI") is not null;
            Console.WriteLine($"{SinceProcessStart():F0} frames={h.FramesDrawn} menuScreen={menuOpen}");
            h.Exit();
        };
        host.Run();
    }
    finally
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }
}

static void Compare(int runs)
{
    var self = Environment.ProcessPath!;
    var dll = typeof(BareWindow).Assembly.Location;
    var times = new Dictionary<string, List<double>> { ["bare"] = new(), ["game"] = new() };
    for (var i = 0; i < runs; i++)
    {
        foreach (var what in new[] { "bare", "game" })
        {
            var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Run through the host when started as "dotnet x.dll", directly when started as the apphost.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(dll);
            info.ArgumentList.Add(what);
            using var p = Process.Start(info)!;
            var line = p.StandardOutput.ReadToEnd().Trim().Split('\n').LastOrDefault() ?? "";
            p.WaitForExit();
            if (double.TryParse(line.Split(' ')[0], out var ms)) times[what].Add(ms);
            Console.WriteLine($"{what,-5} run {i + 1}: {line}");
        }
    }
    static double Median(List<double> v) { v.Sort(); return v.Count == 0 ? double.NaN : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2; }
    var bareMs = Median(times["bare"]);
    var gameMs = Median(times["game"]);
    Console.WriteLine($"median bare {bareMs:F0} ms, game menu {gameMs:F0} ms, ratio {gameMs / bareMs:F2}");
}

/// <summary>A MonoGame window that clears once and exits: the floor for start-up on this machine.</summary>
internal sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private readonly Microsoft.Xna.Framework.GraphicsDeviceManager _graphics;

    public BareWindow()
    {
        // The same window the game opens: its size and vertical sync.
        _graphics = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
        };
        IsFixedTimeStep = false;
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        base.Draw(gameTime);
        Console.WriteLine($"{(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0}");
        Exit();
    }
}
