using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Platform;

/// <summary>
/// Runs a scene without a window, for tests: frames stepped by hand with a fixed delta, pointer
/// and keys injected in design units (origin top-left, y down, as a window reports them),
/// draw calls recorded; the screen that screenshots read is a picture that tests paint.
/// </summary>
public sealed class HeadlessHost : IPlatformServices
{
    private readonly SceneRenderer _sceneRenderer = new();

    public HeadlessHost(Scene? scene = null, float frameSeconds = 1f / 60f)
    {
        Scene = scene ?? new Scene();
        FrameSeconds = frameSeconds;
        Scene.Current = Scene;
        Assets.SpriteAtlas.RegisterLoaders(Graphics);
        Audio.AudioDevices.RegisterClipLoader();
        Audio.AudioDevices.Current = new Audio.SilentAudioDevice(() => Scene.Clock.RealTime);
        Ui.FontLibrary.Default = new HeadlessFontFace();
        Ui.EventSystem.For(Scene);
        Display = new HeadlessDisplay((int)Scene.DesignSize.X, (int)Scene.DesignSize.Y);
        Scene.Display = Display;
    }

    /// <summary>The screen as screenshots read it: the design size, black until a test paints it.</summary>
    public HeadlessDisplay Display { get; }

    /// <summary>Textures and fonts without a device.</summary>
    public HeadlessGraphics Graphics { get; } = new();

    public Scene Scene { get; }
    public float FrameSeconds { get; set; }
    public RecordingRenderer Renderer { get; } = new();
    public bool QuitWasRequested { get; private set; }
    public List<Uri> OpenedUrls { get; } = new();

    /// <summary>The text last put on the clipboard.</summary>
    public string Clipboard { get; set; } = "";

    /// <summary>Whether a clipboard exists (false plays a machine without a display).</summary>
    public bool HasClipboard { get; set; } = true;

    /// <summary>Whether each frame also draws into the recording renderer.</summary>
    public bool DrawFrames { get; set; } = true;

    /// <summary>The host's screens: stepped before each game frame, drawn above it, given the input while they take it.</summary>
    public IHostOverlay? Overlay { get; set; }

    /// <summary>The input the injected keys go to: the host's screens while one takes input, else the game's.</summary>
    public Input.InputState Input => Overlay is { TakesInput: true } overlay ? overlay.Scene.Input : Scene.Input;

    // A touch that began on a host view (a banner) belongs to the host until it ends.
    private bool _touchOnHostView;

    /// <summary>The input the injected pointer goes to: the keys' input, or the host's while the touch began on one of its views.</summary>
    private Input.InputState PointerInput => _touchOnHostView && Overlay is not null ? Overlay.Scene.Input : Input;

    /// <summary>Runs frames (each drawn, then ended); quits the scene when the game asked to quit.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Overlay?.Step(FrameSeconds);
            Scene.Step(FrameSeconds);
            if (DrawFrames)
            {
                Renderer.Clear();
                _sceneRenderer.Draw(Scene, Renderer);
                if (Overlay is not null) _sceneRenderer.Draw(Overlay.Scene, Renderer);
            }
            Scene.EndOfFrame();
            if (QuitWasRequested && !Scene.HasQuit) Scene.Quit();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f)));

    public void PointerDown(Vector2 screen)
    {
        _touchOnHostView = Overlay is { TakesInput: false } overlay && overlay.TakesPointerAt(screen);
        var input = PointerInput;
        input.PointerPosition = screen;
        input.PointerHeld = true;
        input.PointerPressed = true;
    }

    public void PointerMove(Vector2 screen) => PointerInput.PointerPosition = screen;

    public void PointerUp(Vector2 screen)
    {
        var input = PointerInput;
        input.PointerPosition = screen;
        input.PointerHeld = false;
        input.PointerReleased = true;
        _touchOnHostView = false;
    }

    /// <summary>Press, a frame, release, a frame.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>Press at one point, move in steps (one frame each), release at the other.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerUp(to);
        Step();
    }

    public void PressBack() => Input.BackReleased = true;

    public void Type(string text) => Input.TypedText += text;

    /// <summary>Focus lost (true) or gained (false).</summary>
    public void SetFocusLost(bool lost) => Scene.SetPaused(lost);

    public void RequestQuit() => QuitWasRequested = true;
    public void OpenUrl(Uri address) => OpenedUrls.Add(address);

    public bool SetClipboardText(string text)
    {
        if (!HasClipboard) return false;
        Clipboard = text;
        return true;
    }
}

/// <summary>A renderer that keeps what was drawn, for tests.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public readonly record struct Quad(ITexture? Texture, TexelRect Source, Vector2 WorldMin, Vector2 WorldMax, Color Color,
        BlendMode Blend = BlendMode.Normal, bool InLayer = false);
    public readonly record struct ClipRecord(Vector2 WorldMin, Vector2 WorldMax, Vector2 Softness, bool WholeTarget);
    public readonly record struct TextRun(string Text, float Size, Vector2 WorldTopLeft, Color Color);

    /// <summary>The picture a layer gives back: the design area at one texel per unit.</summary>
    public static readonly ITexture LayerTexture = new HeadlessGraphics.HeadlessTexture((int)Scene.DesignSize.X, (int)Scene.DesignSize.Y);

    private bool _inLayer;

    public List<Quad> Quads { get; } = new();
    public List<TextRun> Texts { get; } = new();
    public List<ClipRecord> Clips { get; } = new();
    public int ClipDepth { get; private set; }

    /// <summary>What the target shows; a test widens it to stand for a letterboxed window.</summary>
    public (Vector2 Min, Vector2 Max) TargetBounds { get; set; } = (Vector2.Zero, new Vector2(720, 1280));

    /// <summary>Layers begun since the last clear.</summary>
    public int LayerCount { get; private set; }

    public void Clear()
    {
        Quads.Clear();
        Texts.Clear();
        Clips.Clear();
        ClipDepth = 0;
        LayerCount = 0;
        _inLayer = false;
    }

    public void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color) =>
        DrawQuad(texture, source, min, size, world, color, BlendMode.Normal);

    public void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color, BlendMode blend)
    {
        var a = Vector2.Transform(min, world);
        var b = Vector2.Transform(min + size, world);
        Quads.Add(new Quad(texture, source, Vector2.Min(a, b), Vector2.Max(a, b), color, blend, _inLayer));
    }

    public void DrawText(IFontFace font, string text, float size, Vector2 topLeft, in Matrix3x2 world, Color color) =>
        Texts.Add(new TextRun(text, size, Vector2.Transform(topLeft, world), color));

    public void PushClip(Vector2 worldMin, Vector2 worldMax) => PushClip(worldMin, worldMax, Vector2.Zero);

    public void PushClip(Vector2 worldMin, Vector2 worldMax, Vector2 softness)
    {
        Clips.Add(new ClipRecord(worldMin, worldMax, softness, false));
        ClipDepth++;
    }

    public void PushTargetClip()
    {
        Clips.Add(new ClipRecord(TargetBounds.Min, TargetBounds.Max, Vector2.Zero, true));
        ClipDepth++;
    }

    public void PopClip() => ClipDepth--;

    public bool BeginLayer()
    {
        LayerCount++;
        _inLayer = true;
        return true;
    }

    public ITexture? EndLayer()
    {
        _inLayer = false;
        return LayerTexture;
    }
}
