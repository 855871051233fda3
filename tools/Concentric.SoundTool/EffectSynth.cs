/*
 * Turns an effect recipe into mono samples from arithmetic alone. Render works out the start,
 * length, pitch, gain and seed of each repeat, has RenderLayer synthesise it from sample 0, then
 * adds the result at its offset. RenderLayer shapes each raw sample with Envelope and filters the
 * finished buffer. No state is kept between calls, and noise comes from a seeded generator.
 * Nothing here limits the sum, so overlapping layers can exceed 1 and the caller has to scale the
 * mix.
 */
namespace Concentric.SoundTool;

/// <summary>Renders an effect recipe: every layer (and its repeats) is synthesised, filtered and mixed.</summary>
public static class EffectSynth
{
    public static double[] Render(EffectRecipe recipe, int sampleRate)
    {
        if (recipe.Length <= 0) throw new InvalidDataException($"effect {recipe.Name}: length must be positive");
        var mix = new double[(int)Math.Ceiling(recipe.Length * sampleRate)];
        foreach (var layer in recipe.Layers)
        {
            for (int r = 0; r < Math.Max(1, layer.Repeat); r++)
            {
                // With Start 0.1 and Interval 0.2, the third copy (r = 2) starts at 0.5 s.
                double start = layer.Start + r * layer.Interval;
                double length = layer.Length > 0 ? layer.Length : recipe.Length - start;
                // A copy that would begin at or after the end of the effect is dropped, not
                // treated as an error.
                if (length <= 0 || start >= recipe.Length) continue;
                double semis = r * layer.PitchStep;
                double gain = Dsp.DbToGain(layer.GainDb + r * layer.RepeatGainDb);
                // Twelve semitones double the frequency, so a shift of 6 gives a factor of about
                // 1.414. The seed differs per repeat so that noise copies are not identical, yet
                // stays the same from run to run.
                var voice = RenderLayer(layer, length, Math.Pow(2, semis / 12), layer.Seed + r * 7919, sampleRate);
                int offset = (int)(start * sampleRate);
                // A voice that outlasts the effect is cut at the end of the mix. Its release is
                // timed from its own length, so the cut can come before the fade.
                for (int i = 0; i < voice.Length && offset + i < mix.Length; i++) mix[offset + i] += voice[i] * gain;
            }
        }
        return mix;
    }

    /// <summary>One layer at one pitch shift, starting at sample 0.</summary>
    public static double[] RenderLayer(LayerRecipe l, double length, double pitchFactor, int seed, int sampleRate)
    {
        int n = (int)(length * sampleRate);
        var x = new double[n];
        var rng = new Random(seed);
        double phase = 0, modPhase = 0;
        double f0 = l.Freq * pitchFactor;
        double f1 = (l.FreqEnd > 0 ? l.FreqEnd : l.Freq) * pitchFactor;
        double sweep = l.SweepTime > 0 ? l.SweepTime : length;
        double crackle = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sampleRate;
            // k stops at 1, so a sweep shorter than the layer holds its end frequency. Going from
            // 440 to 880 Hz, k = 0.5 gives about 622 Hz.
            double k = Math.Min(1, t / sweep);
            // Exponential glide sounds even across octaves.
            double f = f0 * Math.Pow(f1 / f0, k);
            if (l.VibratoDepth != 0) f *= Math.Pow(2, l.VibratoDepth / 12 * Math.Sin(2 * Math.PI * l.VibratoHz * t));
            double s;
            switch (l.Wave)
            {
                case "sine":
                    double mod = 0;
                    if (l.FmRatio > 0)
                    {
                        mod = l.FmIndex * Math.Exp(-t / Math.Max(0.01, l.Decay > 0 ? l.Decay : length)) * Math.Sin(modPhase);
                        modPhase += 2 * Math.PI * f * l.FmRatio / sampleRate;
                    }
                    s = Math.Sin(phase + mod);
                    break;
                case "triangle":
                    // The difference is the distance in cycles to the nearest whole cycle, -0.5 to
                    // 0.5. The triangle is therefore 1 at phase 0 and -1 half a cycle later.
                    s = 1 - 4 * Math.Abs(phase / (2 * Math.PI) - Math.Floor(phase / (2 * Math.PI) + 0.5));
                    break;
                case "square":
                    s = Math.Sin(phase) >= 0 ? 0.7 : -0.7;
                    break;
                case "saw":
                    s = 2 * (phase / (2 * Math.PI) - Math.Floor(phase / (2 * Math.PI) + 0.5)) * 0.7;
                    break;
                case "noise":
                    s = rng.NextDouble() * 2 - 1;
                    break;
                case "crackle":
                    // The chance per sample is Density / sampleRate, so 200 at 44100 Hz averages
                    // 200 impulses a second. A new impulse replaces what is left of the previous
                    // one, which shrinks by a tenth per sample.
                    if (rng.NextDouble() < l.Density / sampleRate) crackle = (rng.NextDouble() * 0.6 + 0.4) * (rng.Next(2) == 0 ? -1 : 1);
                    s = crackle;
                    crackle *= 0.9;
                    break;
                default:
                    throw new InvalidDataException($"unknown wave \"{l.Wave}\"");
            }
            phase += 2 * Math.PI * f / sampleRate;
            // Removing exactly 1000 cycles leaves the waveform unchanged and keeps the phase small
            // enough for good precision.
            if (phase > 2 * Math.PI * 1000) phase -= 2 * Math.PI * 1000;
            x[i] = s * Envelope(l, t, length);
        }
        if (l.Highpass > 0) Dsp.Highpass(x, l.Highpass, sampleRate);
        if (l.Lowpass > 0) Dsp.Lowpass(x, l.Lowpass, sampleRate);
        return x;
    }

    public static double Envelope(LayerRecipe l, double t, double length)
    {
        double a = l.Attack > 0 && t < l.Attack ? t / l.Attack : 1;
        // Negative until attack and hold are over, which keeps the decay factor at 1. With Decay
        // 0.1, the level is down to about 0.37 when this reaches 0.1 s.
        double after = t - l.Attack - l.Hold;
        double d = l.Decay > 0 && after > 0 ? Math.Exp(-after / l.Decay) : 1;
        double r = l.Release > 0 && length - t < l.Release ? Math.Max(0, (length - t) / l.Release) : 1;
        return a * d * r;
    }
}
