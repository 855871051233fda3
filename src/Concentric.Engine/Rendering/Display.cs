namespace Concentric.Engine.Rendering;

/// <summary>A texture the backend can draw into and read back (screenshots of a part of the scene, effects).</summary>
public interface IRenderTarget : ITexture
{
}

/// <summary>
/// The window's drawing surface as the backend drew it. Reads give what was drawn in the current
/// frame; at the end of a frame (<see cref="Timing.WaitForEndOfFrame"/>) that is the finished picture.
/// </summary>
public interface IDisplay
{
    /// <summary>Width of the drawing surface in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the drawing surface in pixels.</summary>
    int Height { get; }

    /// <summary>
    /// Copies a rectangle of the screen (<paramref name="source"/> null) or of a render target into
    /// <paramref name="rgba"/>: 4 bytes per pixel, red first, the rectangle's top row first, as
    /// graphics read-backs deliver it. The rectangle lies inside the source.
    /// </summary>
    void ReadPixels(IRenderTarget? source, TexelRect rect, Span<byte> rgba);
}
