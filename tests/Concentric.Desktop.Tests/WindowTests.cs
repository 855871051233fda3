using System.Numerics;
using Concentric.Desktop;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.TestSupport;

// One MonoGame game per process, never two at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Concentric.Desktop.Tests;

/// <summary>The real window, started once for this test process with the real game in it.</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        Environment.SetEnvironmentVariable("CONCENTRIC_WINDOW_SIZE", "450x800");
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
        Preferences.Store = new MemoryPreferenceStore();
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
        });
        Host.Overlay = Phone.Host;
        Phone.Host.WindowToDesign = Host.WindowToDesign;
        Host.Scene.Quitting += () => QuitRan++;
        var resumes = 0;
        void CountResumes(bool paused) { if (!paused) resumes++; }
        Scene.Paused += CountResumes;
        Host.RunOneFrame();
        ResumesAfterFirstFrame = resumes;
        Scene.Paused -= CountResumes;
        // Stepped by hand, the window is shown by us; a hidden one gets no mouse events.
        Host.ShowWindow();
        for (var i = 0; i < 4; i++) Host.RunOneFrame();
    }

    public Scene Scene { get; }
    public DesktopHost Host { get; }

    /// <summary>The simulated phone host above the game.</summary>
    public TestPhone Phone { get; }
    public int QuitRan;

    /// <summary>Resume notices the game had when its first frame was over.</summary>
    public int ResumesAfterFirstFrame;

    // A frame stepped by hand does not read the window's events; the run loop does. The tests call
    // the platform's event pump themselves so the real mouse and keyboard reach the game.
    private static readonly System.Reflection.FieldInfo? PlatformField =
        typeof(Microsoft.Xna.Framework.Game).GetField("Platform", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    private System.Reflection.MethodInfo? _pump;
    private object? _platform;

    /// <summary>Reads the window's pending events (mouse, keys, focus), as the game's own loop does.</summary>
    public void PumpEvents()
    {
        _platform ??= PlatformField?.GetValue(Host);
        _pump ??= _platform?.GetType().GetMethod("SdlRunLoop", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        _pump?.Invoke(_platform, null);
    }

    /// <summary>
    /// Gives this process's window the keyboard focus (xdotool), as a player's click would, and reads
    /// the events that follow. Another test's window may have taken it, and a game without focus is
    /// paused: its clock stands still.
    /// </summary>
    public void TakeFocus()
    {
        if (RealInput.WindowOf() is { } id) RealInput.Xdo("windowfocus", "--sync", id);
        PumpEvents();
        Host.RunOneFrame();
    }

    /// <summary>Runs frames until that much game time has passed (frames are as long as the machine makes them).</summary>
    public void RunFor(float seconds, bool pumpEvents = false)
    {
        // The time since the last frame (the previous test's captures, this test's set-up) is not
        // game time: without this the first frame would take it all at once, and a fade the test
        // means to catch half way could be over in that one frame.
        Host.ResetElapsedTime();
        var until = Scene.Clock.Time + seconds;
        for (var guard = 0; Scene.Clock.Time < until && guard < 100_000; guard++)
        {
            if (pumpEvents) PumpEvents();
            // Another test's window took the focus and the game paused: its clock stands still, and
            // this would never end. Give the focus back, as a player clicking the window would.
            if (Scene.IsPaused && RealInput.Available) TakeFocus();
            if (Scene.IsPaused) throw new InvalidOperationException("the game is paused: its window lost the focus");
            Host.RunOneFrame();
            if (Scene.Clock.DeltaTime <= 0) Thread.Sleep(1);
        }
    }

    /// <summary>The window's picture now; kept as name.png in the folder CONCENTRIC_SCREENSHOTS names, when set.</summary>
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

    public void Dispose()
    {
        Host.Exit();
        Host.RunOneFrame();
        Host.Dispose();
        Phone.Dispose();
    }
}

[CollectionDefinition("window")]
public class WindowCollection : ICollectionFixture<WindowFixture> { }

[Collection("window")]
public class WindowTests
{
    private readonly WindowFixture window;

    public WindowTests(WindowFixture window)
    {
        this.window = window;
        Scene.Current = window.Scene; // the scene is kept per thread
    }

    [Fact]
    public void TheFirstFrame_IsFollowedByExactlyOneResume_AsOnAPhone()
    {
        // The entry component takes the first resume as the start; a later one (after a share) runs the share's action.
        Assert.Equal(1, window.ResumesAfterFirstFrame);
    }

    [Fact]
    public void GameStarts_InTheMenuState_AndRendersFrames()
    {
        Assert.True(window.Host.FramesDrawn >= 5);
        Assert.IsType<MenuState>(Main.Instance.StateMachine.CurrentState());
        Assert.IsType<InitState>(Main.Instance.StateMachine.PreviousState());
        Assert.IsType<GlobalState>(Main.Instance.StateMachine.GlobalState());
    }

    [SkippableFact]
    public void AWindowNobodyCanSee_IsNotDrawn_AndIsDrawnAgainOnceShown()
    {
        Skip.IfNot(RealInput.Available, "the window is unmapped with xdotool under an X display");
        var id = RealInput.WindowOf();
        Skip.If(id is null, "no window of this process found");
        var drawn = window.Host.FramesDrawn;
        try
        {
            RealInput.Xdo("windowunmap", "--sync", id!);
            window.PumpEvents();
            for (var i = 0; i < 3; i++) window.Host.RunOneFrame();
            Assert.Equal(drawn, window.Host.FramesDrawn);
        }
        finally
        {
            RealInput.Xdo("windowmap", "--sync", id!);
            window.PumpEvents();
        }
        window.Host.RunOneFrame();
        Assert.Equal(drawn + 1, window.Host.FramesDrawn);
    }

    [Fact]
    public void TheBackgroundDrawnFromItsScaledCopy_LooksAsDrawnStraight()
    {
        // Every screen of the game (the menu, the play screens) has a full-window background.
        var renderer = window.Host.Renderer!;
        try
        {
            // The window's size and a capture's: each has its own copy.
            foreach (var capture in new Func<(int, int, byte[])>[] { window.Host.CaptureWindow, () => window.Host.Capture() })
            {
                renderer.UseBackdropCopies = true;
                var (w, h, copied) = capture();
                renderer.UseBackdropCopies = false;
                var (_, _, straight) = capture();
                var worst = 0;
                for (var i = 0; i < copied.Length; i++) worst = Math.Max(worst, Math.Abs(copied[i] - straight[i]));
                Assert.True(worst <= 1, $"{w}x{h}: pixels differ by up to {worst}");
            }
        }
        finally
        {
            renderer.UseBackdropCopies = true;
        }
    }

    [Fact]
    public void Capture_ShowsWhatWasDrawn()
    {
        var (w, h, rgba) = window.Host.Capture();
        Assert.Equal((720, 1280), (w, h));
        (byte R, byte G, byte B) At(int x, int yFromBottom)
        {
            var y = h - 1 - yFromBottom;
            var i = (y * w + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
        // Inside the marker: red; just outside it: not red.
        Assert.Equal((255, 0, 0), At(180, 260));
        Assert.Equal((255, 0, 0), At(101, 201));
        Assert.Equal((255, 0, 0), At(258, 318));
        Assert.NotEqual((255, 0, 0), At(98, 260));
        Assert.NotEqual((255, 0, 0), At(180, 322));
    }

    [Theory]
    [InlineData(450, 800, 0.625f, 0f, 0f)]     // exactly portrait 9:16
    [InlineData(1000, 800, 0.625f, 275f, 0f)]  // wide: bars left and right
    [InlineData(450, 1000, 0.625f, 0f, 100f)]  // tall: bars above and below
    public void Letterbox_KeepsTheDesignAspect(int width, int height, float scale, float ox, float oy)
    {
        var (s, offset) = window.Host.Letterbox(width, height);
        Assert.Equal(scale, s, 3);
        Assert.Equal(new Vector2(ox, oy), offset);
    }

    [Fact]
    public void Window_IsPortraitAndResizable()
    {
        var bounds = window.Host.Window.ClientBounds;
        Assert.True(bounds.Height > bounds.Width);
        Assert.True(window.Host.Window.AllowUserResizing);
    }
}
