using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;

namespace Concentric.Game.Play;

/// <summary>How the word pop-up and the new-best banner move; every tween is aimed at the pop-up, so killing its tweens stops it all.</summary>
internal static class PopUpMotion
{
    private static Tweener Tweens => Scene.Current!.Tweens;

    /// <summary>Stops everything the pop-up is doing and hides it: scale 0, upright.</summary>
    public static void Hide(SceneObject o)
    {
        Tweens.Kill(o);
        o.Placement.LocalScale = Vector2.Zero;
        o.Placement.LocalRotation = 0;
    }

    /// <summary>A swing of the rotation: 0.4 s, strength 90, vibrato 10, randomness 90.</summary>
    public static void Wobble(SceneObject o)
    {
        var p = o.Placement;
        Tweens.Shake(() => p.LocalRotation, r => p.LocalRotation = r, 0.4f, 90, 10, 90).SetTarget(o);
    }

    /// <summary>Scales to 1 in 0.4 s with an overshoot, then after 0.8 s back to 0 in 0.4 s: 1.6 s in all.</summary>
    public static void PopInAndOut(SceneObject o)
    {
        var p = o.Placement;
        Tweens.To(() => p.LocalScale, s => p.LocalScale = s, Vector2.One, 0.4f).SetEase(Ease.OutBack).SetTarget(o)
            .OnComplete(() => Tweens.To(() => p.LocalScale, s => p.LocalScale = s, Vector2.Zero, 0.4f)
                .SetEase(Ease.InBack).SetDelay(0.8f).SetTarget(o));
    }
}
