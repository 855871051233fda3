using System.Numerics;
using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Particles;

/// <summary>
/// A particle system: emits tinted sprite particles from a shape, moves them under gravity and drag,
/// changes their colour and size over their life and draws each as one quad. Every setting is a
/// plain property so that effect layouts can set it. Particles live in an array preallocated to
/// <see cref="MaxParticles"/>; a running emitter allocates nothing per frame.
/// </summary>
/// <remarks>
/// Emission that <see cref="Play"/> starts (the burst and the rate) happens in the emitter's next
/// frame, so a start colour set right after the effect was created, or right after Play, reaches
/// every particle of the burst. Glows and sparks set <see cref="Graphic.Blend"/> to additive, so
/// their light adds to the dark background instead of greying it.
/// </remarks>
public sealed class ParticleEmitter : Graphic
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 100;
    private Color _startColor = Color.White;
    private IRandomSource? _random;
    private bool _emitting;
    private bool _burstPending;
    private bool _played;
    private float _time;
    private float _rateCarry;

    public ParticleEmitter() => RaycastTarget = false;

    // ---- look ----

    /// <summary>The particle sprite (white art, tinted by the particle colour); solid squares when null. Layouts give its name.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The name of <see cref="Sprite"/>, for logs and tests.</summary>
    public string? SpriteName => Sprite?.Name;

    /// <summary>The colour every new particle starts with; the game tints a whole effect with it.</summary>
    public Color StartColor
    {
        get => _startColor;
        set
        {
            _startColor = value;
            if (!ApplyColorToLive) return;
            for (var i = 0; i < _count; i++) _particles[i].StartColor = value;
        }
    }

    /// <summary>Whether setting <see cref="StartColor"/> also recolours the particles already alive (off: only new ones change).</summary>
    public bool ApplyColorToLive { get; set; }

    /// <summary>The factor the start colour is multiplied by at the end of a particle's life, reached linearly (white: no change).</summary>
    public Color ColorOverLife { get; set; } = Color.White;

    /// <summary>Whether a particle's alpha falls linearly to 0 over its life.</summary>
    public bool FadeOut { get; set; }

    /// <summary>Width of a new particle in design units; its height follows the sprite's aspect ratio.</summary>
    public FloatRange StartSize { get; set; } = FloatRange.Constant(16);

    /// <summary>The factor the size is multiplied by at the end of a particle's life (1: no change).</summary>
    public float SizeOverLife { get; set; } = 1f;

    /// <summary>Rotation of a new particle in degrees, counter-clockwise.</summary>
    public FloatRange StartRotation { get; set; }

    /// <summary>Spin of a new particle in degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; }

    /// <summary>Whether each particle is turned along its velocity (sparks, shards); its rotation is then added to that.</summary>
    public bool AlignToVelocity { get; set; }

    // ---- motion ----

    /// <summary>Seconds a new particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = FloatRange.Constant(1);

    /// <summary>Speed of a new particle in design units per second.</summary>
    public FloatRange StartSpeed { get; set; } = FloatRange.Constant(100);

    /// <summary>Acceleration in design units per second², y up (so falling is negative y), in the simulation space.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Loss of speed per second: the velocity is multiplied by e^(−Drag × seconds).</summary>
    public float Drag { get; set; }

    /// <summary>Whether particles, once born, stay where they are in the world when the emitter moves (positions kept in world units).</summary>
    public bool SimulateInWorldSpace { get; set; }

    // ---- shape ----

    public EmitterShape Shape { get; set; } = EmitterShape.Point;

    /// <summary>Radius of the circle and ring shapes.</summary>
    public float Radius { get; set; } = 10f;

    /// <summary>Length of the line shape.</summary>
    public float Length { get; set; } = 100f;

    public EmitDirection Direction { get; set; } = EmitDirection.Outward;

    /// <summary>Spread in degrees around the direction: each particle deviates by up to half of it either way.</summary>
    public float ConeAngle { get; set; }

    // ---- emission ----

    /// <summary>Particles emitted at once at the start of each emission cycle.</summary>
    public int Burst { get; set; }

    /// <summary>Particles emitted per second while emitting.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds one emission cycle lasts; 0 emits the burst alone (or, with <see cref="Loop"/>, the rate without end).</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Whether a cycle that ended starts again (with its burst).</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the emitter plays each time it is enabled. Disabling it always stops and clears it.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Most particles alive at once; emission beyond it is dropped. Changing it resizes the store (keeping the oldest).</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            var size = Math.Max(0, value);
            if (size == _maxParticles) return;
            _maxParticles = size;
            if (_particles.Length == 0) return;
            Array.Resize(ref _particles, size);
            _count = Math.Min(_count, size);
        }
    }

    /// <summary>Whether the object destroys itself once emission ended and every particle died (after it has played).</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Whether the emitter runs on real time, so pauses and time scale do not stop it.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>The random source of spawning; tests give a seeded one.</summary>
    [NotInLayout]
    public IRandomSource Random
    {
        get => _random ?? SystemRandomSource.Shared;
        set => _random = value;
    }

    // ---- read-out ----

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    public bool HasLiveParticles => _count > 0;

    /// <summary>Whether an emission cycle is running (from <see cref="Play"/> until <see cref="Stop"/> or the end of a cycle that does not loop).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>Whether it has played and has nothing more to show: emission over and every particle dead.</summary>
    public bool IsFinished => _played && !_emitting && _count == 0;

    /// <summary>Copies the live particles into <paramref name="into"/> (as many as fit) and returns how many were copied.</summary>
    public int GetParticles(Span<ParticleInfo> into)
    {
        var n = Math.Min(into.Length, _count);
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = LifeFraction(p);
            into[i] = new ParticleInfo(p.Position, p.Velocity, ColorAt(p, t), SizeAt(p, t), RotationAt(p), p.Lifetime - p.Age, p.Lifetime);
        }
        return n;
    }

    // ---- control ----

    /// <summary>Starts an emission cycle (its burst comes in the next frame); does nothing while one is running.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _played = true;
        _burstPending = true;
        _time = 0;
        _rateCarry = 0;
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _burstPending = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once; emission goes on if it was running.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as there is room for), playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureStore();
        var room = _particles.Length - _count;
        if (count > room) count = room;
        if (count <= 0) return;
        var world = Placement.World;
        var worldScale = SimulateInWorldSpace ? Placement.LossyScale.X : 1f;
        for (var i = 0; i < count; i++) Spawn(ref _particles[_count++], world, worldScale);
    }

    // ---- frame ----

    protected override bool HasUpdate => true;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void OnUpdate()
    {
        Simulate(UseRealTime ? Clock.RealDeltaTime : Clock.DeltaTime);
        if (DestroyWhenDone && IsFinished) SceneObject.Destroy();
    }

    /// <summary>Advances the particles and the emission by <paramref name="dt"/> seconds (the scene calls it every frame).</summary>
    internal void Simulate(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        Age(dt);
        if (!_emitting) return;

        if (_burstPending)
        {
            _burstPending = false;
            Emit(Burst);
        }
        // A looping emitter emits without a gap across the cycle boundary; a single cycle stops at its end.
        var rateSeconds = Loop ? dt : Duration > 0 ? MathF.Max(0, MathF.Min(_time + dt, Duration) - _time) : 0;
        if (Rate > 0 && rateSeconds > 0)
        {
            _rateCarry += Rate * rateSeconds;
            var n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
        }
        _time += dt;
        if (Duration <= 0)
        {
            if (!Loop) _emitting = false;
        }
        else if (_time >= Duration)
        {
            if (Loop)
            {
                _time %= Duration;
                _burstPending = true;
            }
            else
            {
                _emitting = false;
            }
        }
    }

    private void Age(float dt)
    {
        if (_count == 0) return;
        var drag = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        var gravity = Gravity * dt;
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var p = _particles[read];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            _particles[write++] = p;
        }
        _count = write;
    }

    private void EnsureStore()
    {
        if (_particles.Length != _maxParticles) Array.Resize(ref _particles, _maxParticles);
    }

    private void Spawn(ref Particle p, in Matrix3x2 world, float worldScale)
    {
        var random = Random;
        var angle = Direction == EmitDirection.Up ? MathF.PI / 2 : 0f;
        var position = Vector2.Zero;
        switch (Shape)
        {
            case EmitterShape.Circle:
            case EmitterShape.Ring:
            {
                var a = random.Range(0f, MathF.Tau);
                var r = Shape == EmitterShape.Ring ? Radius : Radius * MathF.Sqrt(random.Value);
                position = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (Direction == EmitDirection.Outward) angle = a;
                break;
            }
            case EmitterShape.Line:
                position = new Vector2(random.Range(-Length / 2, Length / 2), 0);
                if (Direction == EmitDirection.Outward) angle = random.Value < 0.5f ? MathF.PI / 2 : -MathF.PI / 2;
                break;
            default:
                if (Direction == EmitDirection.Outward) angle = random.Range(0f, MathF.Tau);
                break;
        }
        if (ConeAngle > 0) angle += random.Range(-ConeAngle / 2, ConeAngle / 2) * (MathF.PI / 180f);
        var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Sample(StartSpeed, random);

        if (SimulateInWorldSpace)
        {
            position = Vector2.Transform(position, world);
            velocity = Vector2.TransformNormal(velocity, world);
        }
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-4f, Sample(StartLifetime, random));
        p.Size = Sample(StartSize, random) * worldScale;
        p.Rotation = Sample(StartRotation, random);
        p.AngularVelocity = Sample(AngularVelocity, random);
        p.StartColor = _startColor;
    }

    private static float Sample(FloatRange range, IRandomSource random) =>
        range.IsConstant ? range.Min : random.Range(range.Min, range.Max);

    // ---- look over life ----

    private static float LifeFraction(in Particle p) => Math.Clamp(p.Age / p.Lifetime, 0f, 1f);

    private Color ColorAt(in Particle p, float t)
    {
        var c = p.StartColor * Color.Lerp(Color.White, ColorOverLife, t);
        return FadeOut ? c.WithAlpha(c.A * (1 - t)) : c;
    }

    private Vector2 SizeAt(in Particle p, float t)
    {
        var width = p.Size * (1 + (SizeOverLife - 1) * t);
        var sprite = Sprite;
        var aspect = sprite is null || sprite.Rect.Width == 0 ? 1f : sprite.Rect.Height / (float)sprite.Rect.Width;
        return new Vector2(width, width * aspect);
    }

    private float RotationAt(in Particle p) =>
        AlignToVelocity && p.Velocity != Vector2.Zero
            ? MathF.Atan2(p.Velocity.Y, p.Velocity.X) * (180f / MathF.PI) + p.Rotation
            : p.Rotation;

    public override void Draw(IRenderer renderer, float alpha)
    {
        if (_count == 0) return;
        var tint = Color;
        tint = tint.WithAlpha(tint.A * alpha);
        if (tint.A <= 0) return;
        var space = SimulateInWorldSpace ? Matrix3x2.Identity : Placement.World;
        var sprite = Sprite;
        var texture = sprite?.Texture;
        var source = sprite?.Rect ?? default;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = LifeFraction(p);
            var color = ColorAt(p, t) * tint;
            if (color.A <= 0) continue;
            var size = SizeAt(p, t);
            var world = Matrix3x2.CreateRotation(RotationAt(p) * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position) * space;
            renderer.DrawQuad(texture, source, -size / 2, size, world, color, Blend);
        }
    }
}
