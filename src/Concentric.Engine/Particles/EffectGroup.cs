using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Particles;

/// <summary>
/// Treats every <see cref="ParticleEmitter"/> on its object and below it as one effect: play, stop
/// and tint them together, ask whether anything still shows, and destroy the whole object when
/// everything has finished. The emitters are found on first use (inactive ones included); call
/// <see cref="Refresh"/> after adding or removing emitters.
/// </summary>
public sealed class EffectGroup : Component
{
    private readonly List<ParticleEmitter> _emitters = new();
    private bool _collected;

    /// <summary>Whether the object destroys itself once every emitter has played and finished.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>The emitters of the effect, in scene order.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters
    {
        get
        {
            Collect();
            return _emitters;
        }
    }

    // The list itself, so that the walks of every frame use its struct enumerator and allocate nothing.
    private List<ParticleEmitter> Collected
    {
        get
        {
            Collect();
            return _emitters;
        }
    }

    /// <summary>Live particles of all emitters.</summary>
    public int ParticleCount
    {
        get
        {
            var n = 0;
            foreach (var e in Collected) if (e.IsAlive) n += e.ParticleCount;
            return n;
        }
    }

    public bool HasLiveParticles => ParticleCount > 0;

    /// <summary>Whether any emitter is emitting or still shows particles.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var e in Collected) if (e.IsAlive && e.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>Finds the emitters again.</summary>
    public void Refresh()
    {
        _collected = false;
        Collect();
    }

    public void Play()
    {
        foreach (var e in Collected) if (e.IsAlive) e.Play();
    }

    public void Stop(bool clear = false)
    {
        foreach (var e in Collected) if (e.IsAlive) e.Stop(clear);
    }

    public void Clear()
    {
        foreach (var e in Collected) if (e.IsAlive) e.Clear();
    }

    /// <summary>Sets the start colour of every emitter of the effect.</summary>
    public void SetStartColor(Color color)
    {
        foreach (var e in Collected) if (e.IsAlive) e.StartColor = color;
    }

    /// <summary>Sets the start colour of every emitter on <paramref name="root"/> and below it, inactive ones included, with or without a group.</summary>
    public static void SetStartColor(SceneObject root, Color color)
    {
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleEmitter e && !e.IsDestroyed) e.StartColor = color;
        var children = root.Children;
        for (var i = 0; i < children.Count; i++) SetStartColor(children[i], color);
    }

    protected override bool HasUpdate => true;

    protected override void OnUpdate()
    {
        if (!DestroyWhenDone) return;
        var played = false;
        foreach (var e in Collected)
        {
            if (!e.IsAlive) continue;
            if (e.IsPlaying) return;
            played |= e.IsFinished;
        }
        if (played) SceneObject.Destroy();
    }

    private void Collect()
    {
        if (_collected) return;
        _collected = true;
        _emitters.Clear();
        SceneObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true).ForEach(_emitters.Add);
    }
}
