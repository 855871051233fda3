using System.Numerics;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Particles;

/// <summary>
/// A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> for each particle;
/// a <see cref="Max"/> at or below <see cref="Min"/> means the constant <see cref="Min"/>.
/// Layouts write it as <c>{Min: 0.4, Max: 0.6}</c> (or <c>{Min: 0.5}</c> for a constant).
/// </summary>
public record struct FloatRange(float Min, float Max)
{
    /// <summary>The constant <paramref name="value"/>.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    /// <summary>Whether every draw gives <see cref="Min"/>.</summary>
    public readonly bool IsConstant => Max <= Min;
}

/// <summary>Where new particles appear, in the emitter's local space.</summary>
public enum EmitterShape
{
    /// <summary>At the emitter's pivot.</summary>
    Point,

    /// <summary>Anywhere inside a disc of <see cref="ParticleEmitter.Radius"/>.</summary>
    Circle,

    /// <summary>On the edge of a circle of <see cref="ParticleEmitter.Radius"/>.</summary>
    Ring,

    /// <summary>On a segment of <see cref="ParticleEmitter.Length"/> along the local x axis, centred on the pivot.</summary>
    Line,
}

/// <summary>Which way new particles fly, before the spread of <see cref="ParticleEmitter.ConeAngle"/>.</summary>
public enum EmitDirection
{
    /// <summary>Away from the shape's centre: radially for point, circle and ring (any direction from a point); to either side of a line.</summary>
    Outward,

    /// <summary>Along the emitter's local +y (a cone when <see cref="ParticleEmitter.ConeAngle"/> is set).</summary>
    Up,
}

/// <summary>What a reader sees of one live particle (a copy; positions in the simulation space).</summary>
public readonly record struct ParticleInfo(
    Vector2 Position,
    Vector2 Velocity,
    Color Color,
    Vector2 Size,
    float Rotation,
    float RemainingLifetime,
    float StartLifetime);

/// <summary>The state of one particle; kept in a preallocated array, so a value type.</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
}
