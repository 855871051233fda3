using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Game.Board;

/// <summary>The two things the game asks of a particle effect: a start colour, and to go away when it is done.</summary>
public static class EffectLifetime
{
    /// <summary>Filled in by the particle layer: sets the start colour of every emitter in a subtree.</summary>
    public static Action<SceneObject, Color> StartColorSetter { get; set; } = (_, _) => { };

    /// <summary>Filled in by the particle layer: makes a subtree destroy itself when its particles have died.</summary>
    public static Action<SceneObject> DestroyWhenDoneSetter { get; set; } = o => o.Destroy();

    public static void SetStartColor(SceneObject root, Color color) => StartColorSetter(root, color);

    public static void DestroyWhenDone(SceneObject root) => DestroyWhenDoneSetter(root);
}
