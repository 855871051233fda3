using System.Diagnostics;
using System.Numerics;
using Concentric.Desktop.Rendering;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;
using Vector2 = System.Numerics.Vector2;

namespace Concentric.Desktop;

/// <summary>
/// Runs a scene in a resizable portrait window: the 720×1280 design area letterboxed into it, the
/// mouse as the one pointer, Escape as the back key, focus loss and gain as pause, closing as quit.
/// </summary>
public sealed class DesktopHost : Microsoft.Xna.Framework.Game, IPlatformServices
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly Action<DesktopHost> _build;
    private readonly SceneRenderer _sceneRenderer = new();
    private readonly FramePacer _pacer = FramePacer.System();
    private bool _hidden;
    private bool _shownOnce;
    private readonly Platform.MemoryRelease _memoryRelease = new();
    private MonoGameRenderer? _renderer;
    private RetainedFrame? _retained;
    private Action<IRenderer>? _drawScenes;

    /// <summary>The window's kept picture (tests read how each frame was made and what it shows).</summary>
    internal RetainedFrame? Retained => _retained;

    /// <summary>
    /// Frames made so far each way: the kept picture shown again, partly drawn again (with the mean
    /// share of the window drawn again), drawn whole, drawn straight onto the window (the start-up probe).
    /// </summary>
    public (int Unchanged, int Damaged, double DamagedShare, int Whole, int Straight) FramesByDrawing
    {
        get
        {
            if (_retained is null) return default;
            var damaged = _retained.Count(FrameDrawing.Damaged);
            var pp = GraphicsDevice.PresentationParameters;
            var share = damaged == 0 ? 0 : _retained.DamagedPixels / (double)damaged / (pp.BackBufferWidth * pp.BackBufferHeight);
            return (_retained.Count(FrameDrawing.Unchanged), damaged, share, _retained.Count(FrameDrawing.Whole), _retained.Count(FrameDrawing.Straight));
        }
    }

    /// <summary>Whether frames update a kept picture instead of drawing everything again (tests compare both ways).</summary>
    internal bool RetainFrames { get; set; } = true;
    private readonly FirstFrameAhead? _ahead;
    private bool _aheadJoined;
    private bool _firstUpdateTakenAhead;
    private bool _firstWritesHeld;

    /// <summary>The window's renderer (tests switch its background copies off to compare).</summary>
    internal MonoGameRenderer? Renderer => _renderer;

    /// <summary>
    /// While set, every texture and painted texel rectangle the frames draw from is added to it (the
    /// start-up probe's record of the sprites the first frame draws).
    /// </summary>
    public ISet<(ITexture Texture, TexelRect Texels)>? TexelsDrawn
    {
        get => _texelsDrawn;
        set
        {
            _texelsDrawn = value;
            if (_renderer is not null) _renderer.TexelsDrawn = value;
        }
    }

    private ISet<(ITexture Texture, TexelRect Texels)>? _texelsDrawn;
    private FrameReadback? _readback;
    private bool _drawPending;
    private bool _backReleasedPending;
    private bool _submitReleasedPending;
    private bool _mouseWasDown;
    private bool _touchOnHostView;
    private bool _mouseButtonEvents;
    private readonly Queue<(bool Down, int X, int Y)> _mouseButtons = new();
    private bool _sentFirstResume;
    private bool _quitting;
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Opens the window. Throws <see cref="NoDisplayException"/> when there is no display to open it on.</summary>
    public DesktopHost(Scene scene, Action<DesktopHost> build) : this(scene, build, null)
    {
    }

    /// <summary>
    /// Opens the window for a scene whose first frame is being built on a worker (<see cref="FirstFrameAhead"/>):
    /// once its graphics device exists the window waits for it, uploads the textures it made, takes its
    /// host's screens as <see cref="Overlay"/> and goes on from the second update.
    /// </summary>
    public DesktopHost(FirstFrameAhead ahead) : this(ahead.Scene, _ => { }, ahead)
    {
    }

    private DesktopHost(Scene scene, Action<DesktopHost> build, FirstFrameAhead? ahead)
    {
        // The window library falls back to an invisible offscreen window when it finds no display;
        // a player would see nothing at all, so only a test that asks for it gets one.
        Display.ThrowIfOffscreen(Platform.Sdl.CurrentVideoDriver());
        Scene = scene;
        _build = build;
        Scene.Current = scene;
        _graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            // Everything is drawn in painter's order: a depth buffer would be a window-sized buffer
            // that nothing reads (2 MiB at 540×960, held in memory by a software renderer).
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        // Soft clips draw into layers and then return to the window: what was drawn before must stay.
        _graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        var (w, h) = InitialWindowSize();
        _graphics.PreferredBackBufferWidth = w;
        _graphics.PreferredBackBufferHeight = h;
        // The window can grow to fill any display, so textures are kept at the detail the largest of them shows.
        var surfaces = Platform.Sdl.DisplaySizes();
        surfaces.Add((w, h));
        TextureReduction = Concentric.Engine.Rendering.TextureReduction.For(Concentric.Engine.Assets.SpriteAtlas.PaintedTexelsPerUnit,
            Concentric.Engine.Rendering.TextureReduction.MostPixelsPerUnit(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(surfaces)));
        _ahead = ahead;
        if (ahead is not null)
        {
            Graphics = ahead.Graphics;
            ahead.WindowMade(TextureReduction, w, h);
        }
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Concentric.Engine.Platform.Application.ProductName;
        Concentric.Engine.Platform.Application.Services = this;
    }

    public Scene Scene { get; }
    public IGraphicsFactory Graphics { get; private set; } = null!;

    /// <summary>Painted pixels per texel the textures are kept at (<see cref="Concentric.Engine.Rendering.TextureReduction"/>).</summary>
    public int TextureReduction { get; }

    /// <summary>The host's screens: stepped before each game frame, drawn above the game, given the input while they take it.</summary>
    public IHostOverlay? Overlay { get; set; }

    /// <summary>Receives the name of each step of the window's start-up as it begins (the start-up probe).</summary>
    public static Action<string>? StartupTrace { get; set; }

    /// <summary>Raised after each drawn frame (the window tests capture it).</summary>
    public event Action<DesktopHost>? FrameDrawn;

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>
    /// When set, every frame advances the game by this many seconds whatever the wall clock says,
    /// so a frame stepped by hand is the same length on a busy machine as on an idle one (tests).
    /// </summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>A size that fits the display: about 85 % of its height, portrait 9:16.</summary>
    private static (int W, int H) InitialWindowSize()
    {
        var env = Environment.GetEnvironmentVariable("CONCENTRIC_WINDOW_SIZE");
        if (env is not null)
        {
            var parts = env.Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], out var ew) && int.TryParse(parts[1], out var eh)) return (ew, eh);
        }
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var h = Math.Max(480, (int)(mode.Height * 0.85f));
        return (h * 9 / 16, h);
    }

    protected override void Initialize()
    {
        StartupTrace?.Invoke("DeviceReady");
        base.Initialize();
        Activated += (_, _) => { if (_sentFirstResume) Scene.SetPaused(false); };
        Deactivated += (_, _) => { if (_sentFirstResume) Scene.SetPaused(true); };
        Exiting += (_, _) => RunQuit();
        // Key releases come as window events, so a tap shorter than a frame still counts.
        Window.KeyUp += (_, e) =>
        {
            if (e.Key == Keys.Escape) _backReleasedPending = true;
            else if (e.Key == Keys.Enter) _submitReleasedPending = true;
        };
        Window.TextInput += (_, e) =>
        {
            if (e.Character == '\b' || !char.IsControl(e.Character)) _typed.Append(e.Character);
        };
        Window.ClientSizeChanged += (_, _) => { };
        // Mouse buttons come as window events too, so a press and release inside one frame both count.
        _mouseButtonEvents = Platform.Sdl.WatchMouseButtons(OnMouseButton);
        if (!_mouseButtonEvents) Log.Warning("mouse button events are not available; the mouse is read once per frame");
        _renderer = new MonoGameRenderer(GraphicsDevice) { TexelsDrawn = _texelsDrawn };
        _retained = new RetainedFrame(GraphicsDevice, _renderer);
        _drawScenes = DrawScenes;
        _readback = new FrameReadback(GraphicsDevice, DrawWindowInto);
        if (_ahead is null)
        {
            Graphics = new DesktopGraphicsFactory(GraphicsDevice, TextureReduction);
            Scene.Display = _readback;
            FirstFrameAhead.Prepare(Scene, Graphics, null, () => _build(this));
            return;
        }
        StartupTrace?.Invoke("JoinFirstFrame");
        _ahead.Graphics.AttachDevice(GraphicsDevice);
        _aheadJoined = true;
        _ahead.Join();
        Overlay ??= _ahead.Overlay;
        Scene.Display = _readback;
        _firstUpdateTakenAhead = true;
        _sentFirstResume = _ahead.FirstResumeSent;
        _firstWritesHeld = true;
    }

    /// <summary>The letterbox: pixels per design unit and the offset of the design area in the window.</summary>
    public (float Scale, Vector2 Offset) Letterbox(int width, int height)
    {
        var box = Concentric.Engine.Rendering.Letterbox.Of(width, height);
        return (box.Scale, box.Offset);
    }

    /// <summary>A point of the window in pixels (origin top-left) in design units (origin top-left), through the letterbox.</summary>
    public Vector2 WindowToDesign(Vector2 pixel)
    {
        var bounds = GraphicsDevice.PresentationParameters;
        return Concentric.Engine.Rendering.Letterbox.Of(bounds.BackBufferWidth, bounds.BackBufferHeight).WindowToDesign(pixel);
    }

    /// <summary>
    /// The rate frames are kept to: the game's target when the swap does not wait for the display
    /// (as under a virtual display), a few frames a second while nobody can see the window, and
    /// the display's own rate when the swap waits for it.
    /// </summary>
    private int PacedFrameRate() =>
        PacedFrameRate(FixedFrameSeconds is not null, FramesDrawn, _hidden, Platform.Sdl.SwapInterval, Concentric.Engine.Platform.Application.TargetFrameRate);

    /// <summary>
    /// The frame rate to pace to (0: not paced). Frames stepped by hand with a fixed length (tests) run
    /// as fast as they are asked for; so does a shown window's first frame, which would otherwise wait
    /// most of a period after the update that start-up's worker took, with nothing on screen yet.
    /// </summary>
    internal static int PacedFrameRate(bool fixedFrames, int framesDrawn, bool hidden, Func<int> swapInterval, int target)
    {
        if (fixedFrames) return 0;
        if (hidden) return FramePacer.HiddenFrameRate;
        if (framesDrawn == 0 || swapInterval() != 0) return 0;
        return target;
    }

    /// <summary>A window nobody can see is not drawn.</summary>
    protected override bool BeginDraw() => !_hidden && base.BeginDraw();

    protected override void Update(GameTime gameTime)
    {
        // A frame that was not drawn (a minimised window) still ends before the next begins.
        if (_drawPending) EndFrame();
        _hidden = Platform.Sdl.IsHidden(Window.Handle, ref _shownOnce);
        // The data of the first update taken ahead is written at the end of the first update after the
        // first frame (or of one that is not drawn: a window hidden from the start).
        if (_firstWritesHeld && (FramesDrawn > 0 || _hidden))
        {
            _firstWritesHeld = false;
            FirstFrameAhead.ReleaseFirstWrites();
        }
        _pacer.WaitForSlot(PacedFrameRate());
        if (_firstUpdateTakenAhead)
            _firstUpdateTakenAhead = false; // the worker that built the first frame took its update
        else
            TakeInputAndStep(gameTime);
        _drawPending = true;
        if (!_sentFirstResume)
        {
            // Phones send one resume right after start; so do we.
            _sentFirstResume = true;
            Scene.SetPaused(false);
        }
        // Start-up's collections when due; the allocator's free pages go back on a worker, so the frame does not wait for the walk.
        if (_memoryRelease.AfterFramesDrawn(FramesDrawn) && Platform.NativeHeap.IsTunable)
            ThreadPool.UnsafeQueueUserWorkItem(_ => Platform.NativeHeap.Trim(), null);
        // Streamed sound gets its next buffers; it starts once the first frame is on screen.
        if (FramesDrawn > 0) (Concentric.Engine.Audio.AudioDevices.Current as Audio.MonoGameAudioDevice)?.AfterFrame();
        // The atlases' pages that the first frame does not draw reach the device from the second, one a frame.
        if (FramesDrawn > 0 && Graphics is DesktopGraphicsFactory factory) factory.SendLaterPage();
        if (Concentric.Engine.Platform.Application.QuitRequested && !_quitting) Exit();
        base.Update(gameTime);
    }

    /// <summary>This frame's pointer and keys to the scene that takes them, then one update of both scenes.</summary>
    private void TakeInputAndStep(GameTime gameTime)
    {
        // While a host screen is open it takes the pointer and the keys; the game sees none.
        var overlay = Overlay;
        var keys = overlay is { TakesInput: true } ? overlay.Scene.Input : Scene.Input;
        var mouse = Mouse.GetState(Window);
        var pointer = new Vector2(mouse.X, mouse.Y);
        bool pressed, released;
        if (_mouseButtonEvents)
        {
            (pointer, pressed, released) = TakeMouseButtons(pointer);
        }
        else
        {
            var down = mouse.LeftButton == ButtonState.Pressed;
            pressed = down && !_mouseWasDown;
            released = !down && _mouseWasDown;
            _mouseWasDown = down;
        }
        var position = WindowToDesign(pointer);
        // A touch that begins on one of the host's views (its banner) is the host's until it ends.
        if (pressed) _touchOnHostView = overlay is { TakesInput: false } && overlay.TakesPointerAt(position);
        var input = _touchOnHostView && overlay is not null ? overlay.Scene.Input : keys;
        if (input != Scene.Input) Scene.Input.PointerHeld = false;
        input.PointerPressed |= pressed;
        input.PointerReleased |= released;
        input.PointerHeld = _mouseWasDown;
        input.PointerPosition = position;
        if (!_mouseWasDown) _touchOnHostView = false;
        keys.BackReleased |= _backReleasedPending;
        keys.SubmitReleased |= _submitReleasedPending;
        _backReleasedPending = false;
        _submitReleasedPending = false;
        if (_typed.Length > 0)
        {
            keys.TypedText += _typed.ToString();
            _typed.Clear();
        }

        FirstFrameAhead.Step(Overlay, Scene, FixedFrameSeconds ?? (float)gameTime.ElapsedGameTime.TotalSeconds);
    }

    /// <summary>
    /// A left-button press (true) or release (false) at a window position, as the window reports it.
    /// The window's event watch calls it; tests inject taps through it.
    /// </summary>
    public void OnMouseButton(bool down, int x, int y)
    {
        lock (_mouseButtons) _mouseButtons.Enqueue((down, x, y));
    }

    /// <summary>
    /// Applies this frame's button events: at most one press and one release, press first, so a
    /// tap inside one frame is a whole click; a press after a release waits for the next frame, and
    /// so does a release away from this frame's press (a flick is a drag: down here, up there).
    /// Returns the pointer position of the last event taken (else the mouse's own) and whether a
    /// press and a release were taken.
    /// </summary>
    private (Vector2 Pointer, bool Pressed, bool Released) TakeMouseButtons(Vector2 pointer)
    {
        const int TapSlop = 4; // pixels a tap may wander between its press and its release
        bool pressed = false, released = false;
        lock (_mouseButtons)
        {
            while (_mouseButtons.TryPeek(out var e))
            {
                if (e.Down)
                {
                    if (pressed || released) break;
                    pressed = true;
                }
                else
                {
                    if (released) break;
                    if (pressed && (Math.Abs(e.X - pointer.X) > TapSlop || Math.Abs(e.Y - pointer.Y) > TapSlop)) break;
                    released = true;
                }
                _mouseButtons.Dequeue();
                _mouseWasDown = e.Down;
                pointer = new Vector2(e.X, e.Y);
            }
        }
        return (pointer, pressed, released);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (FramesDrawn == 0) StartupTrace?.Invoke("FirstDraw");
        // A routine waiting for the end of this frame may read the picture: keep it readable.
        var hold = Scene.Routines.WaitingForEndOfFrame && _readback is not null;
        var pp = GraphicsDevice.PresentationParameters;
        var (scale, offset) = Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
        // The kept picture is brought up to date and shown, unless a screen effect draws the frame
        // off-screen itself or the frame is to be read back: those are drawn whole, straight.
        if (_retained is not null && RetainFrames && !hold && !HasScreenEffect())
        {
            _retained.Draw(scale, offset, Scene.DesignSize.Y, _drawScenes!);
        }
        else
        {
            if (hold) _readback!.BeginHeldFrame();
            GraphicsDevice.Clear(XnaColor.Black);
            DrawScene(scale, offset);
            if (hold) _readback!.EndHeldFrame();
            _retained?.DrewStraight();
        }
        base.Draw(gameTime);
        EndFrame();
        FramesDrawn++;
        FrameDrawn?.Invoke(this);
    }

    private void EndFrame()
    {
        _drawPending = false;
        Scene.EndOfFrame();
        _readback?.ForgetFrame();
    }

    private void DrawScene(float scale, Vector2 offset)
    {
        if (_renderer is null) return;
        _renderer.Begin(scale, offset, Scene.DesignSize.Y);
        DrawScenes(_renderer);
        _renderer.End();
    }

    /// <summary>The game's scene and the host's screens above it, into a renderer set up for the target.</summary>
    private void DrawScenes(IRenderer renderer)
    {
        var scale = _renderer!.PixelScale;
        _sceneRenderer.Draw(Scene, renderer, scale);
        if (Overlay is not null) _sceneRenderer.Draw(Overlay.Scene, renderer, scale);
    }

    private bool HasScreenEffect() => Scene.ScreenEffects.Count > 0 || Overlay is { Scene.ScreenEffects.Count: > 0 };

    /// <summary>Draws the scene into an off-screen target of the design size (times <paramref name="scale"/>) and returns its pixels (RGBA, top row first).</summary>
    public (int Width, int Height, byte[] Rgba) Capture(float scale = 1)
    {
        var w = (int)(Scene.DesignSize.X * scale);
        var h = (int)(Scene.DesignSize.Y * scale);
        using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(XnaColor.Black);
        DrawScene(scale, Vector2.Zero);
        GraphicsDevice.SetRenderTarget(null);
        var pixels = new byte[w * h * 4];
        target.GetData(pixels);
        return (w, h, pixels);
    }

    /// <summary>
    /// Shows the window when frames are stepped by hand (<see cref="Microsoft.Xna.Framework.Game.RunOneFrame"/>):
    /// the run loop shows it itself, and a window never shown gets no mouse or key events.
    /// </summary>
    public void ShowWindow() => Platform.Sdl.ShowWindow(Window.Handle);

    /// <summary>Resizes the window's drawing area (the design area is letterboxed into it).</summary>
    public void ResizeWindow(int width, int height)
    {
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
    }

    /// <summary>The window's picture as it is drawn (RGBA, top row first), letterbox bars included.</summary>
    public (int Width, int Height, byte[] Rgba) CaptureWindow()
    {
        // Drawn into a target of the window's size: reading the back buffer back is not reliable on every driver.
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        DrawWindowInto(target);
        var pixels = new byte[w * h * 4];
        target.GetData(pixels);
        return (w, h, pixels);
    }

    /// <summary>Draws the window's picture (the letterboxed scene, black where no background fills the bars) into a target of any size.</summary>
    private void DrawWindowInto(RenderTarget2D target)
    {
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(XnaColor.Black);
        var (scale, offset) = Letterbox(target.Width, target.Height);
        DrawScene(scale, offset);
        GraphicsDevice.SetRenderTarget(null);
    }

    /// <summary>A render target the scene can be drawn into (<see cref="DrawSceneInto"/>) and the game can read back.</summary>
    public MonoRenderTarget CreateRenderTarget(int width, int height) =>
        new(new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents));

    /// <summary>Draws the scene letterboxed into a render target, as the window shows it.</summary>
    public void DrawSceneInto(MonoRenderTarget target) => DrawWindowInto(target.Target);

    /// <summary>Writes RGBA pixels (top row first) to a PNG file.</summary>
    public void SavePng(string path, int width, int height, byte[] rgba)
    {
        // The window shows the picture opaque; the alpha that blending left in the target is no part
        // of it, and kept in the file it makes a viewer show dimmed parts lighter than they are.
        var opaque = (byte[])rgba.Clone();
        for (var i = 3; i < opaque.Length; i += 4) opaque[i] = 255;
        using var texture = new Texture2D(GraphicsDevice, width, height, false, SurfaceFormat.Color);
        texture.SetData(opaque);
        using var file = File.Create(path);
        texture.SaveAsPng(file, width, height);
    }

    /// <summary>Saves <see cref="Capture"/> as a PNG file.</summary>
    public void SaveCapture(string path, float scale = 1)
    {
        var (w, h, rgba) = Capture(scale);
        SavePng(path, w, h, rgba);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && _ahead is not null && !_aheadJoined)
        {
            // The device failed before the first frame was joined: let the worker end before the scene goes.
            _aheadJoined = true;
            try { _ahead.Built.GetAwaiter().GetResult(); }
            catch (Exception e) { Log.Exception(e, "start-up"); }
        }
        if (disposing && _mouseButtonEvents) Platform.Sdl.WatchMouseButtons(null);
        if (disposing) _retained?.Dispose();
        base.Dispose(disposing);
    }

    private void RunQuit()
    {
        if (_quitting) return;
        _quitting = true;
        Scene.Quit();
    }

    public void RequestQuit()
    {
        // Exit is taken at the end of the current update.
    }

    public void OpenUrl(Uri address)
    {
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { start.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { start.FileName = "open"; }
            else { start.FileName = "xdg-open"; }
            start.ArgumentList.Add(address.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"could not open {address}: {e.Message}");
        }
    }

    public bool SetClipboardText(string text) => Platform.Sdl.TrySetClipboardText(text);
}
