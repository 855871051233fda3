using Concentric.Desktop.Audio;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Desktop;

/// <summary>
/// A scene's first frame built on a worker while the window and its graphics device are made, which
/// hold the main thread for most of start-up. The worker does what the window would do before its
/// first frame, in the same order: the texture and clip loaders, the sound output, the event system,
/// then, once the window is made (without one the game's own start-up never runs), the scene's build
/// and its first update (no time advancing, as the window's own first update).
/// Textures made meanwhile wait for the device (<see cref="DesktopGraphicsFactory"/>); the window
/// (<see cref="DesktopHost"/> made with this) waits for the worker once its device exists, uploading
/// them as they come, and takes up at its second update. A failure on the worker is thrown from the
/// window's Run, where the main thread would have met it.
/// </summary>
public sealed class FirstFrameAhead
{
    private readonly TaskCompletionSource<int> _textureReduction = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<bool> _windowMade = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly SizeOnlyDisplay _display = new();
    private Task? _built;

    public FirstFrameAhead(Scene scene)
    {
        Scene = scene;
        Graphics = new DesktopGraphicsFactory(_textureReduction.Task);
    }

    public Scene Scene { get; }

    /// <summary>The textures' factory: textures made before the device exists keep their pixels until it does.</summary>
    public DesktopGraphicsFactory Graphics { get; }

    /// <summary>Painted pixels per texel kept, once the window has found it (<see cref="DesktopHost.TextureReduction"/>).</summary>
    public Task<int> TextureReduction => _textureReduction.Task;

    /// <summary>The host's screens, made by the worker before the scene is built; stepped before each game frame.</summary>
    public IHostOverlay? Overlay { get; private set; }

    /// <summary>The worker: done once the first update has run.</summary>
    internal Task Built => _built ?? throw new InvalidOperationException("the first frame was not started");

    /// <summary>
    /// Starts the worker: <paramref name="prepare"/> first (what the scene needs and the window does not;
    /// it returns the host's screens), then the loaders, the sound output (<paramref name="sound"/> when
    /// it is being opened already), the scene's <paramref name="build"/> and its first update.
    /// </summary>
    public void Start(Func<IHostOverlay?> prepare, Task<Concentric.Engine.Audio.IAudioDevice>? sound, Action build)
    {
        if (_built is not null) throw new InvalidOperationException("the first frame is being built already");
        var mainThread = Environment.CurrentManagedThreadId;
        Scene.Display = _display;
        _built = Task.Factory.StartNew(() =>
        {
            Scene.Current = Scene;
            // The worker does the main thread's work: its log lines and listeners are the main thread's.
            using var standIn = Log.StandInFor(mainThread);
            Overlay = prepare();
            if (!Prepare(Scene, Graphics, sound, build, () => _windowMade.Task.GetAwaiter().GetResult())) return;
            DesktopHost.StartupTrace?.Invoke("FirstUpdate");
            // The first update's data is written at the window's first update's end, as when the window ran it.
            Concentric.Engine.Storage.Preferences.WriteAtFrameEnd = false;
            Step(Overlay, Scene, 0f);
            DesktopHost.StartupTrace?.Invoke("done");
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// What the window does before its first frame that needs no graphics device: the loaders, the sound
    /// output, the scene's build, unless <paramref name="mayBuild"/> says no (then false).
    /// </summary>
    internal static bool Prepare(Scene scene, IGraphicsFactory graphics, Task<Concentric.Engine.Audio.IAudioDevice>? sound, Action build, Func<bool>? mayBuild = null)
    {
        Concentric.Engine.Assets.SpriteAtlas.RegisterLoaders(graphics);
        Concentric.Engine.Audio.AudioDevices.RegisterClipLoader();
        DesktopHost.StartupTrace?.Invoke("AudioDevice");
        Concentric.Engine.Audio.AudioDevices.Current = sound is null ? MonoGameAudioDevice.Open() : sound.GetAwaiter().GetResult();
        Concentric.Engine.Ui.EventSystem.For(scene);
        if (mayBuild is not null && !mayBuild()) return false;
        DesktopHost.StartupTrace?.Invoke("BuildScene");
        build();
        return true;
    }

    /// <summary>One update of the host's screens and the game's scene.</summary>
    internal static void Step(IHostOverlay? overlay, Scene scene, float delta)
    {
        overlay?.Step(delta);
        scene.Step(delta);
    }

    /// <summary>Called by the window once it is made: its texture detail and its size.</summary>
    internal void WindowMade(int textureReduction, int width, int height)
    {
        _display.Width = width;
        _display.Height = height;
        _textureReduction.TrySetResult(textureReduction);
        _windowMade.TrySetResult(true);
    }

    /// <summary>
    /// No window could be made: the scene is not built, the work waiting for the texture detail goes on
    /// at full detail; returns once the worker has ended (its failure, if any, is logged).
    /// </summary>
    public void NoWindow()
    {
        _textureReduction.TrySetResult(1);
        _windowMade.TrySetResult(false);
        if (_built is null) return;
        try { _built.GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Exception(e, "start-up"); }
    }

    /// <summary>
    /// On the main thread, once the device exists: uploads the worker's textures as it makes them (and
    /// as the pixels of those handed out while they decode arrive), until the worker is done and no
    /// texture waits; a failure on the worker, or pixels that do not decode, are thrown here.
    /// </summary>
    internal void Join()
    {
        try
        {
            JoinWorker();
        }
        finally
        {
            Concentric.Engine.Storage.Preferences.WriteAtFrameEnd = true;
        }
    }

    private void JoinWorker()
    {
        var built = ((IAsyncResult)Built).AsyncWaitHandle;
        while (true)
        {
            Graphics.UploadWaiting();
            if (Built.IsCompleted)
            {
                Built.GetAwaiter().GetResult();
                // Textures other threads make from now on are made where they are asked for, as before start-up's worker.
                if (Graphics.TryEndDeferring()) return;
                Graphics.TextureWaits.WaitOne();
            }
            else
            {
                WaitHandle.WaitAny([built, Graphics.TextureWaits]);
            }
        }
    }

    /// <summary>The window's size while the first frame is built: what the scene may ask of its display before anything is drawn.</summary>
    private sealed class SizeOnlyDisplay : IDisplay
    {
        public int Width { get; set; } = (int)Scene.DesignSize.X;
        public int Height { get; set; } = (int)Scene.DesignSize.Y;

        public void ReadPixels(IRenderTarget? source, TexelRect rect, Span<byte> rgba) =>
            throw new InvalidOperationException("nothing is drawn before the graphics device exists");
    }
}
