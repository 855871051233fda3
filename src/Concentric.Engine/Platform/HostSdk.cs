using Concentric.Engine.Scenes;

namespace Concentric.Engine.Platform;

/// <summary>
/// The phone host's SDK as the game reaches it: a method by name with its arguments in order.
/// Queries return their value at once; operations return nothing and answer later as a message
/// to a named scene object, between frames, never inside the call. An unknown method or arguments
/// of the wrong types are logged and give the type's default: a call never throws into the game.
/// </summary>
public interface IHostSdk
{
    /// <summary>Calls a host method that returns nothing.</summary>
    void Call(string method, params object?[] args);

    /// <summary>Calls a host method and returns its result (the default of <typeparamref name="T"/> when the call is refused).</summary>
    T Call<T>(string method, params object?[] args);
}

/// <summary>
/// The host's own screens (ads, payment, share, store page): a scene of their own, drawn above the
/// game and stepped on real time by the backend before each game frame. While it
/// <see cref="TakesInput"/>, the pointer and the keys go to it and the game sees none; a touch that
/// begins on one of its views (<see cref="TakesPointerAt"/>) goes to it as well.
/// </summary>
public interface IHostOverlay
{
    /// <summary>The host screens' scene, in design units like the game's.</summary>
    Scene Scene { get; }

    /// <summary>Whether a host screen is open that takes the pointer and the keys.</summary>
    bool TakesInput { get; }

    /// <summary>
    /// Whether a host view that stays on screen beside the game (a banner) lies under a point of the
    /// design area (y down, like the pointer). A press there, and the rest of that touch, go to the
    /// host instead of the game, as a phone's own views take their touches; the keys stay with the game.
    /// </summary>
    bool TakesPointerAt(System.Numerics.Vector2 point);

    /// <summary>One frame of the host, between two game frames: its screens, its timers, its answers.</summary>
    void Step(float realDelta);
}
