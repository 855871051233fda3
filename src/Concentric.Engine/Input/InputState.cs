using System.Numerics;

namespace Concentric.Engine.Input;

/// <summary>What the backend saw since the last frame: one pointer (the mouse as a finger), the back key, typed text, focus.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in design units (720×1280, origin top-left), already mapped through the letterbox.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the pointer is held down now.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Whether the pointer went down during this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>Whether the pointer was released during this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Whether the back key (Escape) was released during this frame.</summary>
    public bool BackReleased { get; set; }

    /// <summary>Whether the confirm key (Enter) was released during this frame.</summary>
    public bool SubmitReleased { get; set; }

    /// <summary>Characters typed during this frame (backspace as '\b').</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Number of fingers on the screen: 1 while the mouse button is held.</summary>
    public int TouchCount => PointerHeld ? 1 : 0;

    /// <summary>Clears the one-frame edges after a frame has read them.</summary>
    public void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        BackReleased = false;
        SubmitReleased = false;
        TypedText = "";
    }
}
