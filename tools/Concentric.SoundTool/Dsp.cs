namespace Concentric.SoundTool;

/// <summary>Small building blocks: levels, filters, conversion.</summary>
public static class Dsp
{
    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    public static double GainToDb(double gain) => gain <= 0 ? -200 : 20 * Math.Log10(gain);

    public static double MidiToHz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    public static double Peak(ReadOnlySpan<double> x)
    {
        double p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>RMS of the loudest 50 ms window (10 ms hop), the loudness measure of our effects and voices.</summary>
    public static double WindowRmsPeak(ReadOnlySpan<double> x, int sampleRate, double window = 0.05)
    {
        int w = Math.Max(1, (int)(window * sampleRate));
        int hop = Math.Max(1, sampleRate / 100);
        if (x.Length <= w) return Rms(x);
        double best = 0;
        for (int s = 0; s + w <= x.Length; s += hop) best = Math.Max(best, Rms(x.Slice(s, w)));
        return best;
    }

    public static double Rms(ReadOnlySpan<double> x)
    {
        if (x.Length == 0) return 0;
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return Math.Sqrt(sum / x.Length);
    }

    /// <summary>One-pole low-pass in place.</summary>
    public static void Lowpass(Span<double> x, double cutoff, int sampleRate)
    {
        double a = Math.Exp(-2 * Math.PI * cutoff / sampleRate);
        double y = 0;
        for (int i = 0; i < x.Length; i++) x[i] = y = (1 - a) * x[i] + a * y;
    }

    /// <summary>One-pole high-pass in place.</summary>
    public static void Highpass(Span<double> x, double cutoff, int sampleRate)
    {
        double a = Math.Exp(-2 * Math.PI * cutoff / sampleRate);
        double lp = 0;
        for (int i = 0; i < x.Length; i++)
        {
            lp = (1 - a) * x[i] + a * lp;
            x[i] -= lp;
        }
    }

    /// <summary>Scales so the loudness meets the target, but never above the peak ceiling.</summary>
    public static double Normalise(Span<double> x, int sampleRate, double loudnessDb, double ceilingDb)
    {
        double loud = WindowRmsPeak(x, sampleRate);
        double peak = Peak(x);
        if (loud <= 0 || peak <= 0) return 1;
        double gain = Math.Min(DbToGain(loudnessDb) / loud, DbToGain(ceilingDb) / peak);
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
        return gain;
    }

    /// <summary>
    /// Brings speech to the target loudness when its peaks would pass the ceiling: samples above a
    /// knee 6 dB under the ceiling are bent smoothly towards it, so only the sharpest peaks change.
    /// </summary>
    public static void NormaliseSoftKnee(Span<double> x, int sampleRate, double loudnessDb, double ceilingDb)
    {
        double ceiling = DbToGain(ceilingDb), knee = DbToGain(ceilingDb - 6);
        for (int pass = 0; pass < 4; pass++)
        {
            double loud = WindowRmsPeak(x, sampleRate);
            if (loud <= 0) return;
            double gain = DbToGain(loudnessDb) / loud;
            if (Math.Abs(GainToDb(gain)) < 0.05 && Peak(x) <= ceiling) break;
            for (int i = 0; i < x.Length; i++)
            {
                double y = x[i] * gain, a = Math.Abs(y);
                if (a > knee) y = Math.Sign(y) * (knee + (ceiling - knee) * Math.Tanh((a - knee) / (ceiling - knee)));
                x[i] = y;
            }
        }
        // Whatever the passes left, no sample may pass the ceiling.
        double peak = Peak(x);
        if (peak > ceiling) for (int i = 0; i < x.Length; i++) x[i] *= ceiling / peak;
    }

    public static short[] ToPcm16(ReadOnlySpan<double> x)
    {
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(x[i], -1, 1) * 32767);
        return pcm;
    }

    public static double[] FromPcm16(ReadOnlySpan<short> pcm)
    {
        var x = new double[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) x[i] = pcm[i] / 32768.0;
        return x;
    }
}
