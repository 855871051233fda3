using System.Numerics;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Particles;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;

namespace Concentric.Game.Play;

/// <summary>
/// The bomb item's blast on a cell ("eff_rings_Bomb"), played by state name: the end state
/// "effect_rings_jingtizhadan_end" is the bomb going off, a hot core swelling under a starburst and a
/// shock ring that race out and fade in <see cref="EndStateSeconds"/>, with sparks and the bomb's thump,
/// just before the cell bursts. Its parts are its children "Glow", "Burst" and "Shock" (images) and the
/// particle emitters beneath it, which wait for the state.
/// </summary>
public sealed class BombEffectAnimator : Component
{
    public const string EndState = "effect_rings_jingtizhadan_end";

    /// <summary>How long the end state lasts: the play screen empties the cell when it is over.</summary>
    public const float EndStateSeconds = 0.3f;

    /// <summary>The state played last, or null.</summary>
    public string? State { get; private set; }

    /// <summary>Plays a state by name; an unknown name is logged and changes nothing.</summary>
    public void Play(string stateName)
    {
        if (stateName != EndState)
        {
            Log.Warning($"{Name}: no state \"{stateName}\"");
            return;
        }
        State = stateName;
        var t = EndStateSeconds;
        Grow(SceneObject.Find("Glow"), 0.35f, 1.35f, t, Ease.OutQuad, rotate: 0);
        Grow(SceneObject.Find("Burst"), 0.2f, 1.25f, t, Ease.OutBack, rotate: 30);
        Grow(SceneObject.Find("Shock"), 0.4f, 2.6f, t, Ease.OutCirc, rotate: 0);
        foreach (var emitter in SceneObject.GetComponentsInChildren<ParticleEmitter>()) emitter.Play();
        SoundManager.Instance?.PlayerSound(GlobalConst.SOUND_EFFECT_BOOMINGAME, 1, 1);
    }

    /// <summary>A part scales out from <paramref name="from"/> to <paramref name="to"/> and fades away over the state.</summary>
    private static void Grow(SceneObject? part, float from, float to, float seconds, Ease ease, float rotate)
    {
        var image = part?.GetComponent<Image>();
        if (part is null || image is null) return;
        var p = part.Placement;
        var tweens = part.Scene.Tweens;
        p.LocalScale = new Vector2(from);
        tweens.To(() => p.LocalScale, s => p.LocalScale = s, new Vector2(to), seconds).SetEase(ease).SetTarget(part);
        tweens.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 0f, seconds).SetEase(Ease.InQuad).SetTarget(part);
        if (rotate != 0) tweens.To(() => p.LocalRotation, r => p.LocalRotation = r, p.LocalRotation + rotate, seconds).SetTarget(part);
    }
}
