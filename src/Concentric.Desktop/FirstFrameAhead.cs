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
    /// Starts the worker: <paramref name="openSound"/> first (it starts opening the sound output, or
    /// returns null to have the worker open it in its turn), then <paramref name="prepare"/> (what the
    /// scene needs and the window does not; it returns the host's screens), then the loaders, the sound
    /// output, the scene's <paramref name="build"/>, its first update and the first resume, as the
    /// window's first update would send it.
    /// </summary>
    public void Start(Func<Task<Concentric.Engine.Audio.IAudioDevice>?> openSound, Func<IHostOverlay?> prepare, Action build)
    {
        if (_built is not null) throw new InvalidOperationException("the first frame is being built already");
        var mainThread = Environment.CurrentManagedThreadId;
        Scene.Display = _display;
        _built = Task.Factory.StartNew(() =>
        {
            Scene.Current = Scene;
            // The worker does the main thread's work: its log lines and listeners are the main thread's.
            using var standIn = Log.StandInFor(mainThread);
            var sound = _soundOpening = openSound();
            Overlay = prepare();
            if (!Prepare(Scene, Graphics, sound, build, () => _windowMade.Task.GetAwaiter().GetResult())) return;
            DesktopHost.StartupTrace?.Invoke("FirstUpdate");
            // The first update's data is written once the window has drawn its first frame (ReleaseFirstWrites).
            Concentric.Engine.Storage.Preferences.WriteAtFrameEnd = false;
            Step(Overlay, Scene, 0f);
            // Phones send one resume right after start; so does the window's first update, this one.
            Scene.SetPaused(false);
            FirstResumeSent = true;
            DesktopHost.StartupTrace?.Invoke("done");
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private Task<Concentric.Engine.Audio.IAudioDevice>? _soundOpening;

    /// <summary>Whether the worker sent the scene its first resume after its first update (read once joined).</summary>
    internal bool FirstResumeSent { get; private set; }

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
    /// at full detail; returns once the worker and the sound output's opening have ended (a failure, if
    /// any, is logged).
    /// </summary>
    public void NoWindow()
    {
        _textureReduction.TrySetResult(1);
        _windowMade.TrySetResult(false);
        if (_built is null) return;
        try { _built.GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Exception(e, "start-up"); }
        // The sound output's opening, which the worker waits for unless it failed before.
        try { _soundOpening?.GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Exception(e, "start-up"); }
    }

    /// <summary>
    /// On the main thread, once the device exists: uploads the worker's textures as it makes them (and
    /// as the pixels of those handed out while they decode arrive), until the worker is done and no
    /// texture waits; a failure on the worker, or pixels that do not decode, are thrown here. The first
    /// update's data stays pending: the window writes it once its first frame is drawn
    /// (<see cref="ReleaseFirstWrites"/>), unless the worker failed.
    /// </summary>
    internal void Join()
    {
        try
        {
            JoinWorker();
        }
        catch
        {
            ReleaseFirstWrites();
            throw;
        }
    }

    /// <summary>
    /// Frames write their data at their end again. The first update's data (a new player's start, the
    /// day's visit) is held until the window has drawn its first frame: the file's first write, some
    /// milliseconds of the main thread, then comes after the menu is on screen rather than before.
    /// A pause or quit before that still writes it at once.
    /// </summary>
    internal static void ReleaseFirstWrites() => Concentric.Engine.Storage.Preferences.WriteAtFrameEnd = true;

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
