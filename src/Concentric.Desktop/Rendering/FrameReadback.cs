using Concentric.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Concentric.Desktop.Rendering;

/// <summary>A render target the desktop backend made; the scene can be drawn into it and read back.</summary>
public sealed class MonoRenderTarget(RenderTarget2D target) : IRenderTarget, IDisposable
{
    public RenderTarget2D Target { get; } = target;
    public int Width => Target.Width;
    public int Height => Target.Height;
    public void Dispose() => Target.Dispose();
}

/// <summary>
/// Reads back what the window shows. A frame that someone waits to read at its end is drawn into
/// an off-screen target of the window's size and then copied to the window, and reads come from
/// that target: reading the back buffer itself is wrong on some drivers (SDL's offscreen one). A
/// read at any other time draws the scene afresh into such a target.
/// </summary>
public sealed class FrameReadback : IDisplay, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Action<RenderTarget2D> _drawWindow;
    private readonly SpriteBatch _batch;
    private RenderTarget2D? _frame;
    private bool _frameHeld;

    /// <param name="drawWindow">Draws the window's picture (clear, letterboxed scene) into a target of the window's size.</param>
    public FrameReadback(GraphicsDevice device, Action<RenderTarget2D> drawWindow)
    {
        _device = device;
        _drawWindow = drawWindow;
        _batch = new SpriteBatch(device);
    }

    public int Width => _device.PresentationParameters.BackBufferWidth;
    public int Height => _device.PresentationParameters.BackBufferHeight;

    /// <summary>Sends this frame's drawing into the held target until <see cref="EndHeldFrame"/>.</summary>
    public void BeginHeldFrame()
    {
        if (_frame is null || _frame.Width != Width || _frame.Height != Height)
        {
            _frame?.Dispose();
            _frame = new RenderTarget2D(_device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        _device.SetRenderTarget(_frame);
    }

    /// <summary>Puts the held frame on the window; reads now come from it until <see cref="ForgetFrame"/>.</summary>
    public void EndHeldFrame()
    {
        _device.SetRenderTarget(null);
        _batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_frame!, new XnaRect(0, 0, _frame!.Width, _frame.Height), XnaColor.White);
        _batch.End();
        _frameHeld = true;
    }

    /// <summary>The frame is over: a later read draws afresh.</summary>
    public void ForgetFrame() => _frameHeld = false;

    public void ReadPixels(IRenderTarget? source, TexelRect rect, Span<byte> rgba)
    {
        var target = source switch
        {
            null => null,
            MonoRenderTarget m => m.Target,
            _ => throw new ArgumentException($"the desktop cannot read a {source.GetType().Name}", nameof(source)),
        };
        if (target is not null)
        {
            Read(target, rect, rgba);
            return;
        }
        if (_frameHeld && _frame is not null)
        {
            Read(_frame, rect, rgba);
            return;
        }
        using var fresh = new RenderTarget2D(_device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _drawWindow(fresh);
        Read(fresh, rect, rgba);
    }

    private static void Read(RenderTarget2D target, TexelRect rect, Span<byte> rgba)
    {
        var pixels = new XnaColor[rect.Width * rect.Height];
        target.GetData(0, new XnaRect(rect.X, rect.Y, rect.Width, rect.Height), pixels, 0, pixels.Length);
        for (int i = 0, j = 0; i < pixels.Length; i++, j += 4)
        {
            var p = pixels[i];
            rgba[j] = p.R;
            rgba[j + 1] = p.G;
            rgba[j + 2] = p.B;
            rgba[j + 3] = p.A;
        }
    }

    public void Dispose()
    {
        _frame?.Dispose();
        _batch.Dispose();
    }
}
