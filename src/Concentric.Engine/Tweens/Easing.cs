/*
 * Turns the linear progress of a tween into eased progress through one stateless switch, computed
 * afresh on each call. Simple curves are written in place, while power, Back and Bounce curves
 * share the private helpers below. Out curves are their In curves turned about the centre, 1 - f(1
 * - t), and in-out curves join a half-size copy of each at t = 0.5, where both give 0.5. Progress
 * is not clamped on entry, so callers should keep it within 0..1.
 */
namespace Concentric.Engine.Tweens;

/// <summary>The easing curves: each maps the linear progress 0..1 of a pass to the eased progress.</summary>
public static class Easing
{
    /// <summary>The ease every tween gets unless it is given another.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>Overshoot of the Back curves (about 10 % past the end).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Eased progress at <paramref name="t"/> (0..1). Back and Elastic leave 0..1 on the way.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // With n = 2, t = 0.25 gives 2 * 0.0625 = 0.125 and t = 0.75 gives 1 - 0.25 / 2 =
            // 0.875.
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // The power alone would give 2^-10, about 0.001, at t = 0, so the start is pinned to
            // 0; at t = 1 it is already 2^0 = 1.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // Max keeps the root's argument from going negative, which would give NaN, if t strays
            // slightly past 1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - (2f - 2f * t) * (2f - 2f * t))) + 1f) / 2f;
            case Ease.InBack: return InBack(t);
            case Ease.OutBack: return 1f - InBack(1f - t);
            case Ease.InOutBack:
            {
                // The larger overshoot, about 2.595, serves both halves. They meet at t = 0.5: u =
                // 1 gives 1 / 2, and v = -1 gives (-1 + 2) / 2.
                const float s = BackOvershoot * 1.525f;
                if (t < 0.5f)
                {
                    float u = 2f * t;
                    return u * u * ((s + 1f) * u - s) / 2f;
                }
                float v = 2f * t - 2f;
                return (v * v * ((s + 1f) * v + s) + 2f) / 2f;
            }
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // One swing takes 0.3 of the pass, and its size doubles with every 0.1 of
                // progress. The phase shift puts the sine at -1 when t = 1, so the curve arrives
                // at 1.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // A swing here takes 0.225 of the pass. At t = 0.5 the sine is -1, so both
                // branches below give 0.5.
                const float c = 2f * MathF.PI / 4.5f;
                float s = MathF.Sin((20f * t - 11.125f) * c);
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * s) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * s / 2f + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                // At t = 0.25 this is (1 - OutBounce(0.5)) / 2 = (1 - 0.765625) / 2, about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1; a smaller n returns x itself.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    // The power curves' in-out form: the in curve on the first half, the out curve mirrored on the second.
    private static float InOut(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(-2f * t + 2f, n) / 2f;

    /// <summary>
    /// Runs from 0 to 1 but dips below 0 first, to about -0.1 near t = 0.42, because the square
    /// term outweighs the cubic one early on.
    /// </summary>
    private static float InBack(float t) => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;

    private static float OutBounce(float t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Each later arc is the same parabola moved to its own centre and raised so that it
        // touches 1 at both edges: here 0.5 / d from the centre gives 0.25 + 0.75.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        // The last arc ends at t = 1, which is 0.125 / d past its centre: 0.015625 + 0.984375 = 1.
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
