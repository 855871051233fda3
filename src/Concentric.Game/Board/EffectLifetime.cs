using Concentric.Engine.Particles;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Game.Board;

/// <summary>The two things the game asks of a particle effect: a start colour, and to go away when it is done.</summary>
public static class EffectLifetime
{
    /// <summary>Sets the start colour of every emitter in a subtree.</summary>
    public static void SetStartColor(SceneObject root, Color color) => EffectGroup.SetStartColor(root, color);

    /// <summary>Makes an effect remove itself once its particles have died.</summary>
    public static void DestroyWhenDone(SceneObject root)
    {
        var group = root.GetComponent<EffectGroup>() ?? root.AddComponent<EffectGroup>();
        group.DestroyWhenDone = true;
    }
}
