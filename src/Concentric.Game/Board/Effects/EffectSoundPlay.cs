using System.Collections;
using Concentric.Engine.Particles;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;

namespace Concentric.Game.Board;

/// <summary>Gives a fireworks emitter its sounds: a swoosh when a particle is born, a bang and crackles when one dies.</summary>
public sealed class EffectSoundPlay : Component
{
    public ParticleEmitter? ps { get; set; }

    private ParticleInfo[]? particles;

    /// <summary>The seconds after a particle's death at which its crackles sound.</summary>
    public static readonly float[] CrackleDelays = { 0.25f, 0.40f, 0.55f, 0.70f, 0.85f };

    /// <summary>Draws the swoosh take, 1 or 2; the shared random source by default.</summary>
    public IRandomSource? Random { get; set; }

    protected override bool HasLateUpdate => true;

    protected override void OnLateUpdate()
    {
        if (ps is null) return;
        if (particles is null || particles.Length == 0)
        {
            var count = ps.ParticleCount;
            if (count == 0) return;
            particles = new ParticleInfo[count];
        }
        var live = ps.GetParticles(particles);
        var dt = Clock.DeltaTime;
        for (var i = 0; i < live; i++)
        {
            var p = particles[i];
            if (p.RemainingLifetime < dt)
            {
                Play(GlobalConst.SOUND_EFFECT_BOOM, 1);
                foreach (var delay in CrackleDelays) StartRoutine(Crackle(delay));
            }
            if (p.RemainingLifetime >= p.StartLifetime - dt)
            {
                var take = (Random ?? SystemRandomSource.Shared).Range(1, 3);
                Play(GlobalConst.SOUND_EFFECT_EMISSION + take, 0.2f);
            }
        }
    }

    private IEnumerator Crackle(float delay)
    {
        yield return new WaitSeconds(delay);
        Play(GlobalConst.SOUND_EFFECT_CRACKLE, 0.4f);
    }

    private static void Play(string name, float volume) => SoundManager.Instance?.PlayerSound(name, volume, 1);

    protected override void OnDisable() => StopAllRoutines();
}
