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
//   frame           the game's play screen in the window: managed bytes and time per whole frame (update, draw, present)
//   atlas           a bare window that times loading each atlas and background image into a texture
switch (args.FirstOrDefault() ?? "compare")
{
    case "bare":
        using (var bare = new BareWindow()) bare.Run();
        break;
    case "atlas":
        using (var bare = new BareWindow { TimeImages = true }) bare.Run();
        break;
    case "game":
        RunGame();
        break;
    case "frame":
        RunPlayFrames();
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
        var main = SinceProcessStart();
        // The game names each step of its start-up through an internal hook; the probe reads it to say where the time goes.
        var steps = new List<(string Name, double At)>();
        typeof(Main).GetField("StartupTrace", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)
            ?.SetValue(null, (Action<string>)(name => steps.Add((name, SinceProcessStart()))));
        double window = 0, started = 0;
        // As the game's own entry does: the big textures decode on worker threads while the window opens.
        Concentric.Engine.Assets.TexturePrefetch.Start(GameBootstrap.StartupTextures, DesktopGraphicsFactory.DecodePng);
        GameLayouts.PrefetchStartupLayouts();
        var scene = new Scene();
        using var store = PreferenceStore.OpenDefault();
        Preferences.Install(scene, store);
        using var host = new DesktopHost(scene, _ =>
        {
            // Called at the end of the window's initialisation (device, audio, default font).
            window = SinceProcessStart();
            GameBootstrap.Build(scene);
            // Its first update runs after every start hook of the first frame, so after the game's start-up.
            new SceneObject("StartupProbe", null, scene).AddComponent<FirstUpdate>().Seen = () => started = SinceProcessStart();
        });
        host.FrameDrawn += h =>
        {
            if (Main.Instance.StateMachine.CurrentState() is not MenuState) return;
            var menuOpen = UIManager.Instance.GetOpenedUI("MenuUINewUI") is not null;
            for (var i = 0; i < steps.Count; i++)
                Console.Error.WriteLine($"step {steps[i].Name,-16} {(i + 1 < steps.Count ? steps[i + 1].At : started) - steps[i].At,6:F0} ms");
            Console.WriteLine($"{SinceProcessStart():F0} frames={h.FramesDrawn} menuScreen={menuOpen} main={main:F0} window={window:F0} gameStarted={started:F0}");
            h.Exit();
        };
        host.Run();
    }
    finally
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }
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

static void Compare(int runs)
{
    var self = Environment.ProcessPath!;
    var dll = typeof(BareWindow).Assembly.Location;
    // The game's window at the bare window's size, so both clear the same back buffer.
    Environment.SetEnvironmentVariable("CONCENTRIC_WINDOW_SIZE", "540x960");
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

    /// <summary>Whether to time loading the game's images once the device exists.</summary>
    public bool TimeImages { get; init; }

    protected override void LoadContent()
    {
        if (!TimeImages) return;
        var assets = AppPaths.AssetRoot;
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "Atlas"), "*.png").Concat(Directory.GetFiles(Path.Combine(assets, "Image"), "*.png")))
        {
            var watch = Stopwatch.StartNew();
            using var stream = File.OpenRead(file);
            using var texture = Microsoft.Xna.Framework.Graphics.Texture2D.FromStream(GraphicsDevice, stream, Microsoft.Xna.Framework.Graphics.DefaultColorProcessors.PremultiplyAlpha);
            Console.Error.WriteLine($"image {Path.GetFileName(file),-20} {texture.Width}x{texture.Height} {watch.Elapsed.TotalMilliseconds,6:F0} ms");
        }
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        base.Draw(gameTime);
        Console.WriteLine($"{(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0}");
        Exit();
    }
}

/// <summary>Notes the time of its first update.</summary>
internal sealed class FirstUpdate : Component
{
    public Action? Seen;
    protected override bool HasUpdate => true;

    protected override void OnUpdate()
    {
        Seen?.Invoke();
        Seen = null;
    }
}
