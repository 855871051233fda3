using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Economy;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Play;

// One MonoGame game per process, never two at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Concentric.Desktop.Tests;

/// <summary>
/// The real window, started once for this test process with the real game in it. Frames are
/// stepped by hand and each one advances the game by <see cref="FrameSeconds"/>, so a test sees the
/// same game on a busy machine as on an idle one: time in a window test is counted in frames.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    /// <summary>The collection every window test class belongs to.</summary>
    public const string Collection = "window";

    /// <summary>Game seconds per stepped frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    public const int Width = 450, Height = 800;

    /// <summary>The seed of the game's random source.</summary>
    public const int Seed = 1;

    public WindowFixture()
    {
        Environment.SetEnvironmentVariable("CONCENTRIC_WINDOW_SIZE", $"{Width}x{Height}");
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
        // As the program does first: big native blocks (decoded pictures) get pages of their own, so
        // a picture a test decodes and frees leaves no free block in the allocator's heap that later
        // allocations (the native-heap tests') would be served from.
        Concentric.Desktop.Platform.NativeHeap.MapLargeBlocks(256 * 1024);
        Preferences.Store = new MemoryPreferenceStore();
        // The modes' first-run tutorials are taken as done: the window tests play ordinary games.
        foreach (var flag in new[] { "isClassicTutorialing", "isDoubleTutorialing", "isOneTutorialing" }) Preferences.SetInt(flag, 0);
        // A sign-in claimed on a date no test reaches: the menu's sign-in pop-up, which opens by itself
        // when a claim is open, stays away from what the window tests look at (tests of it store their own).
        Preferences.SetString(Concentric.Game.Data.PlayerData.DailyRewardKey,
            Concentric.Game.Data.StoredDate.ToText(new DateTime(2099, 1, 1)) + "_1");
        // The same deals and flights on every run.
        Concentric.Engine.Platform.SystemRandomSource.Shared = new Concentric.Engine.Platform.SystemRandomSource(Seed);
        Scene = new Scene();
        // The simulated phone on folders of its own; ads stay off unless a test turns them on,
        // so no banner or interstitial covers what the other window tests look at.
        Phone = new TestPhone(Scene, s => s.IncludeAD = false, Concentric.Game.Services.PurchaserManager.IsCodeOnlyPack);
        Concentric.Game.Services.DovaroSdkTools.Host = Phone.Host;
        Host = new DesktopHost(Scene, _ =>
        {
            GameBootstrap.Build(Scene);
            // A marker the pixel test looks for: a red square in the lower-left quarter of the design area.
            var marker = new SceneObject("Marker", Scene.Find("/UIRoot/TopCanvas"));
            marker.Placement.AnchorMin = marker.Placement.AnchorMax = Vector2.Zero;
            marker.Placement.Pivot = Vector2.Zero;
            marker.Placement.AnchoredPosition = new Vector2(100, 200);
            marker.Placement.SizeDelta = new Vector2(160, 120);
            marker.AddComponent<Image>().Color = new Color(1, 0, 0);
        })
        {
            FixedFrameSeconds = FrameSeconds,
            // An unfocused window would rest between frames; stepped frames need no rest.
            InactiveSleepTime = TimeSpan.Zero,
        };
        Host.Overlay = Phone.Host;
        Phone.Host.WindowToDesign = Host.WindowToDesign;
        Host.Scene.Quitting += () => QuitRan++;
        var resumes = 0;
        void CountResumes(bool paused) { if (!paused) resumes++; }
        Scene.Paused += CountResumes;
        RunFrames(1);
        ResumesAfterFirstFrame = resumes;
        Scene.Paused -= CountResumes;
        // Stepped by hand, the window is shown by us; a hidden one gets no mouse events.
        Host.ShowWindow();
        RunFrames(4, pumpEvents: true);
        var machine = Main.Instance.StateMachine;
        StartStates = (machine.CurrentState()?.GetType(), machine.PreviousState()?.GetType(), machine.GlobalState()?.GetType());
    }

    public Scene Scene { get; }
    public DesktopHost Host { get; }

    /// <summary>The simulated phone host above the game.</summary>
    public TestPhone Phone { get; }
    public int QuitRan;

    /// <summary>Resume notices the game had when its first frame was over.</summary>
    public int ResumesAfterFirstFrame;

    /// <summary>The state machine's current, previous and global state right after start-up, before any test ran.</summary>
    public (Type? Current, Type? Previous, Type? Global) StartStates { get; }

    /// <summary>Reads the window's pending events (mouse, keys, focus), as the game's own run loop does.</summary>
    public void PumpEvents() => SdlWindow.PumpEvents(Host);

    /// <summary>
    /// Gives the window the keyboard focus when another window (a game started by a process test)
    /// took it, and runs frames until the game has seen it, as a player clicking the window would:
    /// a game that lost the focus is paused, its clock stands still. Window tests start with it, and
    /// every frame stepped checks it. (A pause the host's sheets hold is left alone.)
    /// </summary>
    public void TakeFocus()
    {
        PumpEvents();
        if (Offscreen) return; // no other window can take it
        for (var frame = 0; !Host.IsActive; frame++)
        {
            if (frame == FocusBound) throw new InvalidOperationException($"the window did not get the focus back within {FocusBound} frames");
            if (frame % 60 == 0) SdlWindow.Focus(Host);
            PumpEvents();
            Host.RunOneFrame();
        }
    }

    private static bool Offscreen => Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") == "offscreen";

    private const int FocusBound = 3000;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames, bool pumpEvents = false)
    {
        for (var i = 0; i < frames; i++)
        {
            if (pumpEvents) PumpEvents();
            // Without the focus the game is paused, and a frame would let no game time pass.
            if (!Host.IsActive) TakeFocus();
            Host.RunOneFrame();
        }
    }

    /// <summary>Runs the frames that make <paramref name="seconds"/> of game time (at least one).</summary>
    public void RunFor(float seconds, bool pumpEvents = false) =>
        RunFrames(Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-3f)), pumpEvents);

    /// <summary>
    /// Runs frames, reading the window's events, until <paramref name="condition"/> holds: for input
    /// that another process (xdotool) sends to the window. Fails after <paramref name="maxFrames"/>.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 3000)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition()) return;
            RunFrames(1, pumpEvents: true);
        }
        Assert.Fail($"{what}: not seen within {maxFrames} frames");
    }

    /// <summary>Runs frames until the game sees the pointer at a point of the window (pixels from its top-left corner), to a pixel.</summary>
    public void RunUntilPointerAt(int x, int y, string what)
    {
        var buffer = Host.GraphicsDevice.PresentationParameters;
        var (scale, offset) = Host.Letterbox(buffer.BackBufferWidth, buffer.BackBufferHeight);
        var expected = (new Vector2(x, y) - offset) / scale;
        RunUntil(() => Vector2.Distance(Scene.Input.PointerPosition, expected) <= 1.5f / scale, what);
    }

    /// <summary>The design-size picture now; kept as name.png in the folder CONCENTRIC_SCREENSHOTS names, when set.</summary>
    public (int W, int H, byte[] Rgba) Shot(string name)
    {
        var shot = Host.Capture();
        var folder = Environment.GetEnvironmentVariable("CONCENTRIC_SCREENSHOTS");
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
            Host.SaveCapture(Path.Combine(folder, name + ".png"));
        }
        return shot;
    }

    /// <summary>
    /// Leaves the game as a test finds it: the menu showing and nothing above it, the menu state, the
    /// window at its first size, the marker hidden. Window tests call it when they end, also on failure.
    /// </summary>
    public void BackToMenu()
    {
        Scene.Current = Scene;
        var buffer = Host.GraphicsDevice.PresentationParameters;
        if (buffer.BackBufferWidth != Width || buffer.BackBufferHeight != Height) Host.ResizeWindow(Width, Height);
        var ui = UIManager.Instance;
        foreach (var name in ui.ShowingView.ToList())
            if (name != MenuUINewUI.NAME && name != ResBarUI.NAME) ui.CloseGameUI(name, null);
        if (Main.Instance.StateMachine.CurrentState() is not MenuState) Main.Instance.ChangeState(MenuState.StateName);
        RunFor(0.6f); // closing screens fade out
        Scene.Find("/UIRoot/TopCanvas/Marker")?.SetActive(false);
    }

    public void Dispose()
    {
        Host.Exit();
        Host.RunOneFrame();
        Host.Dispose();
        Phone.Dispose();
    }
}

[CollectionDefinition(WindowFixture.Collection)]
public class WindowCollection : ICollectionFixture<WindowFixture> { }

/// <summary>
/// The base of a window test class: the fixture's scene is current on the test's thread, the red
/// marker is hidden, and when the test ends (passed or failed) the game is back in the menu.
/// </summary>
public abstract class WindowTest : IDisposable
{
    protected WindowTest(WindowFixture window)
    {
        Window = window;
        Scene.Current = window.Scene; // the scene is kept per thread
        // Every test deals, bursts and shakes from the same seed, whatever the tests before it drew.
        Concentric.Engine.Platform.SystemRandomSource.Shared = new Concentric.Engine.Platform.SystemRandomSource(WindowFixture.Seed);
        window.Scene.Find("/UIRoot/TopCanvas/Marker")?.SetActive(false);
        window.TakeFocus();
    }

    protected WindowFixture Window { get; }

    protected void RunFor(float seconds) => Window.RunFor(seconds);

    /// <summary>Starts a new game of <paramref name="mode"/> from wherever the window is, and gives its play screen once it is showing.</summary>
    protected GamePlayScreen StartGame(GameMode mode)
    {
        var data = PlayerData.Instance;
        data.GameMode = mode;
        data.GameState = GamePlayState.Ready;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(1.0f);
        return (GamePlayScreen)UIManager.Instance.GetOpenedUI(GameState.PlayScreenName(mode))!;
    }

    /// <summary>Runs a body at a window size and puts the window back as the other tests expect it, also when an assertion failed.</summary>
    protected void AtSize(int width, int height, Action body)
    {
        try
        {
            Window.Host.ResizeWindow(width, height);
            RunFor(0.05f);
            body();
        }
        finally
        {
            Window.Host.ResizeWindow(WindowFixture.Width, WindowFixture.Height);
            RunFor(0.05f);
        }
    }

    /// <summary>Saves the design-size picture as NAME.png when CONCENTRIC_SCREENSHOTS names a folder.</summary>
    protected void Save(string name, float scale = 1)
    {
        var folder = ScreenshotFolder();
        if (folder is not null) Window.Host.SaveCapture(Path.Combine(folder, name + ".png"), scale);
    }

    /// <summary>The folder named by CONCENTRIC_SCREENSHOTS (made if missing), or null.</summary>
    protected static string? ScreenshotFolder()
    {
        var folder = Environment.GetEnvironmentVariable("CONCENTRIC_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder)) return null;
        Directory.CreateDirectory(folder);
        return folder;
    }

    public virtual void Dispose()
    {
        Window.BackToMenu();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Reading a design-size capture (<see cref="WindowFixture.Shot"/>) at canvas points.</summary>
public static class Captures
{
    /// <summary>Red, green and blue at a canvas point (design units, y up) of a capture.</summary>
    public static (int R, int G, int B) Pixel((int W, int H, byte[] Rgba) shot, Vector2 canvas)
    {
        var scale = shot.W / 720f;
        var x = Math.Clamp((int)(canvas.X * scale), 0, shot.W - 1);
        var y = Math.Clamp(shot.H - 1 - (int)(canvas.Y * scale), 0, shot.H - 1);
        var i = (y * shot.W + x) * 4;
        return (shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
    }

    /// <summary>The largest difference between two pictures of the same size, over every channel of every pixel.</summary>
    public static int Worst(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var worst = 0;
        for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        return worst;
    }

    /// <summary>The mean of the three channels, 0 to 255.</summary>
    public static int Brightness((int R, int G, int B) p) => (p.R + p.G + p.B) / 3;
}
