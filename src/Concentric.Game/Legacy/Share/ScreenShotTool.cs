using System.Collections;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Timing;
using Concentric.Game.Core;

namespace Concentric.Game.Legacy;

/// <summary>The step the last capture of <see cref="ScreenShotTool"/> has reached.</summary>
public enum EScreenShotState
{
    /// <summary>Idle, or a screen capture has been reported.</summary>
    None = 0,
    /// <summary>A capture waits for the end of the frame.</summary>
    CreateTex = 1,
    /// <summary>The picture has been read; it is handed over a frame later.</summary>
    ShowTex = 2,
    /// <summary>A render-target capture has ended.</summary>
    WriteToLocal = 3,
}

/// <summary>
/// Captures the finished picture of a frame (the screen, or a render target) into an RGB image and
/// hands it to a callback one frame later. Every capture keeps its own callback and image, so
/// captures asked for in the same frame or overlapping across frames each get their own picture.
/// </summary>
public sealed class ScreenShotTool : MonoSingleton<ScreenShotTool>
{
    private bool _initialized;
    private Action<RgbImage>? _writeCompleted;
    private Action<RgbImage>? _screenshotCompleted;

    /// <summary>Where a screenshot file would go: the data folder's "screenShot.png"; set on first use.</summary>
    public string? TexPath { get; private set; }

    /// <summary>The picture of the capture that read last.</summary>
    public RgbImage? ScreenShotPic { get; private set; }

    /// <summary>The step the last capture has reached.</summary>
    public EScreenShotState State { get; private set; }

    /// <summary>The compression quality kept for a screenshot file (nothing encodes with it yet).</summary>
    public int CompressQuality { get; } = 20;

    public void Initialize()
    {
        TexPath = AppPaths.DataFolder + "/screenShot.png";
        _initialized = true;
    }

    /// <summary>Captures the screen at the end of this frame; the callback gets the picture in the next frame.</summary>
    public void TakeScreenShot(Action<RgbImage>? callback)
    {
        if (!_initialized) Initialize();
        _screenshotCompleted = callback;
        StartRoutine(ScreenShot(callback));
    }

    /// <summary>
    /// Captures a render target at the end of this frame; a frame later the capture ends in
    /// <see cref="EScreenShotState.WriteToLocal"/> and the callback gets the picture. Without a
    /// target nothing starts.
    /// </summary>
    public void TakeRT(IRenderTarget? target, Action<RgbImage>? callback)
    {
        if (!_initialized) Initialize();
        if (target is null) return;
        _writeCompleted = callback;
        StartRoutine(RTTOTexture(target, callback));
    }

    private IEnumerator ScreenShot(Action<RgbImage>? callback)
    {
        State = EScreenShotState.CreateTex;
        yield return WaitForEndOfFrame.Instance;
        var display = Scene.Display;
        if (display is null)
        {
            Log.Error("screenshot: there is no screen to read");
            State = EScreenShotState.None;
            yield break;
        }
        var picture = new RgbImage(display.Width, display.Height);
        ScreenShotPic = picture;
        picture.ReadPixels(display, null, 0, 0, picture.Width, picture.Height, 0, 0);
        State = EScreenShotState.ShowTex;
        yield return null;
        try
        {
            callback?.Invoke(picture);
        }
        finally
        {
            State = EScreenShotState.None;
        }
    }

    private IEnumerator RTTOTexture(IRenderTarget target, Action<RgbImage>? callback)
    {
        State = EScreenShotState.CreateTex;
        yield return WaitForEndOfFrame.Instance;
        var picture = new RgbImage(target.Width, target.Height);
        ScreenShotPic = picture;
        // The target is named for the read, so the target the backend draws into stays as it was.
        if (!picture.ReadPixels(Scene.Display, target, 0, 0, picture.Width, picture.Height, 0, 0))
            Log.Error("screenshot: the render target could not be read");
        State = EScreenShotState.ShowTex;
        yield return null;
        State = EScreenShotState.WriteToLocal;
        callback?.Invoke(picture);
    }

    /// <summary>The callbacks of the last screen capture and the last render-target capture asked for (tests read them).</summary>
    internal (Action<RgbImage>? Screen, Action<RgbImage>? Target) LastCallbacks => (_screenshotCompleted, _writeCompleted);
}
