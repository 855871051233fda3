namespace Concentric.Engine.Tweens;

/// <summary>Following a moving target smoothly, frame by frame, without a tween.</summary>
public static class Smoothing
{
    /// <summary>
    /// One frame of a critically damped spring from <paramref name="current"/> toward <paramref name="target"/>:
    /// it gets there in about <paramref name="smoothTime"/> seconds without overshooting. The caller keeps
    /// <paramref name="velocity"/> between frames.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A close fit of e^-x that stays stable for long frames.
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var maxChange = maxSpeed * smoothTime;
        var change = Math.Clamp(current - target, -maxChange, maxChange);
        var goal = current - change;
        var spring = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * spring) * decay;
        var next = goal + (change + spring) * decay;
        // Never past the target.
        if (target - current > 0f == next > target)
        {
            next = target;
            velocity = 0f;
        }
        return next;
    }

    /// <summary>Whether two values are equal but for float rounding.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
