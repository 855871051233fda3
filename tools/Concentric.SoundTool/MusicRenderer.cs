/*
 * Holds the score model and synthesises a seamless music loop from it. Render sizes a buffer to
 * the exact length of the bars, then walks the sections, letting the instrument methods build each
 * note in an array of its own. Add mixes those notes into the shared _mix buffer, wrapping
 * positions round its end, so _mix must have its final size before the first note. Times are
 * passed in seconds and become sample positions in Add. Levels come from the score by part name,
 * and final loudness is left to the caller.
 */
namespace Concentric.SoundTool;

/// <summary>The score of the background loop: chords per bar in sections, patterns and instrument levels.</summary>
public sealed class MusicScore
{
    public string Name { get; set; } = "";
    public string? Comment { get; set; }
    public double Bpm { get; set; } = 80;
    public int BeatsPerBar { get; set; } = 4;
    /// <summary>Whole-file RMS of the loop (dBFS).</summary>
    public double LoudnessDb { get; set; } = -23;
    public Dictionary<string, ChordDef> Chords { get; set; } = new();
    /// <summary>
    /// Entries index the tones of the current chord, and a negative entry is a rest. The pattern
    /// restarts in each bar and repeats when it has fewer entries than the bar has steps.
    /// </summary>
    public Dictionary<string, List<double>> ArpPatterns { get; set; } = new();
    public Dictionary<string, DrumPattern> DrumPatterns { get; set; } = new();
    /// <summary>
    /// Keys are the part names passed to Level: pad, bass, arp, melody, kick, shaker and rim. A
    /// part without an entry plays at 0 dB.
    /// </summary>
    public Dictionary<string, double> LevelsDb { get; set; } = new();
    public List<MusicSection> Sections { get; set; } = new();
}

/// <summary>A chord: the bass note and the tones (MIDI numbers) the pad holds and the arpeggio walks.</summary>
public sealed class ChordDef
{
    public int Bass { get; set; }
    /// <summary>
    /// Needs at least one tone: Pad divides its level by the count, and Arpeggio takes a remainder
    /// by it.
    /// </summary>
    public List<int> Tones { get; set; } = new();
}

/// <summary>Hit positions in beats within one bar.</summary>
public sealed class DrumPattern
{
    public List<double> Kick { get; set; } = new();
    public List<double> Shaker { get; set; } = new();
    public List<double> Rim { get; set; } = new();
}

public sealed class MusicSection
{
    public string Name { get; set; } = "";
    /// <summary>
    /// One chord name per bar, so the count also sets the length of the section. Repeat a name to
    /// hold a chord for longer.
    /// </summary>
    public List<string> Chords { get; set; } = new();
    /// <summary>Arpeggio pattern name, or empty for none.</summary>
    public string Arp { get; set; } = "";
    /// <summary>Beats between two arpeggio notes.</summary>
    public double ArpStep { get; set; } = 0.5;
    /// <summary>
    /// A key of DrumPatterns, or empty for no drums. An unknown name makes Render throw.
    /// </summary>
    public string Drums { get; set; } = "";
    /// <summary>Melody notes: [beat from section start, MIDI note, length in beats].</summary>
    public List<double[]> Melody { get; set; } = new();
}

/// <summary>
/// Renders the score into one circular buffer: a note that rings past the end wraps to the start,
/// so the loop joins without a click and the tails of the last bar sound under the first.
/// </summary>
public sealed class MusicRenderer(MusicScore score, int sampleRate)
{
    /// <summary>
    /// Replaced at the start of each Render and written through Add. Render hands out this same
    /// array, so one instance must not render on two threads at once.
    /// </summary>
    private double[] _mix = [];

    /// <summary>
    /// Seconds per beat: 0.75 at 80 BPM.
    /// </summary>
    private double Beat => 60.0 / score.Bpm;

    public double[] Render()
    {
        int totalBars = score.Sections.Sum(s => s.Chords.Count);
        // At 80 BPM, a bar of four beats lasts 3 s, or 132300 samples at 44100 Hz. The total is
        // rounded once, and notes are placed from times in seconds, so rounding errors do not add
        // up from bar to bar.
        int n = (int)Math.Round(totalBars * score.BeatsPerBar * Beat * sampleRate);
        _mix = new double[n];
        double barStart = 0;
        foreach (var section in score.Sections)
        {
            double sectionStart = barStart;
            for (int b = 0; b < section.Chords.Count; b++)
            {
                if (!score.Chords.TryGetValue(section.Chords[b], out var chord))
                    throw new InvalidDataException($"section {section.Name}: unknown chord {section.Chords[b]}");
                double barLength = score.BeatsPerBar * Beat;
                Pad(chord, barStart, barLength);
                Bass(chord, barStart, barLength);
                if (section.Arp.Length > 0) Arpeggio(chord, score.ArpPatterns[section.Arp], section.ArpStep, barStart);
                if (section.Drums.Length > 0) Drums(score.DrumPatterns[section.Drums], barStart);
                barStart += barLength;
            }
            // Melody beats count from the start of the section, and barStart has already moved
            // past it, hence the saved sectionStart. Each note needs three numbers, and a
            // fractional MIDI number is truncated.
            foreach (var note in section.Melody)
                Melody(sectionStart + note[0] * Beat, (int)note[1], note[2] * Beat);
        }
        return _mix;
    }

    private double Level(string part) => Dsp.DbToGain(score.LevelsDb.GetValueOrDefault(part));

    private void Add(double[] note, double start, double gain)
    {
        int offset = (int)Math.Round(start * sampleRate);
        int n = _mix.Length;
        // C# gives a negative remainder for a negative position, so n is added and the remainder
        // taken again. The first pad needs this: it starts 0.6 s before zero and so lands at the
        // end of the buffer. A note longer than the loop wraps more than once and adds onto
        // itself.
        for (int i = 0; i < note.Length; i++) _mix[(((offset + i) % n) + n) % n] += note[i] * gain;
    }

    private void Pad(ChordDef chord, double start, double length)
    {
        const double attack = 1.2, release = 1.8;
        int n = (int)((length + release) * sampleRate);
        var note = new double[n];
        foreach (int tone in chord.Tones)
        {
            double f = Dsp.MidiToHz(tone);
            // Three copies of each tone, 7 cents apart, beat slowly against each other and thicken
            // the sound.
            foreach (double cents in new[] { -7.0, 0.0, 7.0 })
            {
                double fd = f * Math.Pow(2, cents / 1200);
                double phase = tone * 0.37 + cents;
                for (int i = 0; i < n; i++)
                {
                    // The phase is counted in cycles, not radians, so only its fraction matters.
                    // The next line needs that form for its sawtooth, and multiplies by 2π only
                    // for the sine.
                    double p = phase + fd * i / sampleRate;
                    note[i] += (2 * (p - Math.Floor(p + 0.5))) * 0.25 + Math.Sin(2 * Math.PI * p) * 0.5;
                }
            }
        }
        Dsp.Lowpass(note, 900, sampleRate);
        Dsp.Lowpass(note, 1400, sampleRate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sampleRate;
            double env = Math.Min(1, t / attack);
            // Half-cosine attack and release overlap the next bar's pad, so chords melt into each other.
            env = 0.5 - 0.5 * Math.Cos(Math.PI * env);
            if (t > length) env *= 0.5 + 0.5 * Math.Cos(Math.PI * Math.Min(1, (t - length) / release));
            // A slow tremolo moves the gain between 0.8 and 1.0 once every four seconds.
            note[i] *= env * (0.9 + 0.1 * Math.Sin(2 * Math.PI * 0.25 * t));
        }
        // Starting half an attack early puts the pad at half level on the bar line, while the
        // previous pad, 0.6 s into its release, is still at 0.75. Dividing by the tone count stops
        // chords with more tones from being louder.
        Add(note, start - attack * 0.5, Level("pad") / chord.Tones.Count);
    }

    private void Bass(ChordDef chord, double start, double length)
    {
        double f = Dsp.MidiToHz(chord.Bass);
        // Start and duration in beats: a long note on the first beat, then a shorter one at 0.7 of
        // its level.
        foreach (var (at, dur) in new[] { (0.0, 2.5), (2.5, 1.5) })
        {
            // The extra 0.4 s holds the linear fade after the note's nominal end, so the first
            // note's tail overlaps the second. At 80 BPM the first buffer lasts 1.875 + 0.4 s.
            int n = (int)((dur * Beat + 0.4) * sampleRate);
            var note = new double[n];
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / sampleRate;
                double env = Math.Min(1, t / 0.03) * Math.Exp(-t / 1.6);
                if (t > dur * Beat) env *= Math.Max(0, 1 - (t - dur * Beat) / 0.4);
                note[i] = (Math.Sin(2 * Math.PI * f * t) + 0.2 * Math.Sin(4 * Math.PI * f * t)) * env;
            }
            Add(note, start + at * Beat, Level("bass") * (at == 0 ? 1 : 0.7));
        }
        _ = length;
    }

    private void Arpeggio(ChordDef chord, List<double> pattern, double step, double start)
    {
        var tones = chord.Tones;
        double barBeats = score.BeatsPerBar;
        // Four beats at a step of 0.5 give 8 notes. The step must be above zero.
        int count = (int)Math.Round(barBeats / step);
        for (int k = 0; k < count; k++)
        {
            double index = pattern[k % pattern.Count];
            if (index < 0) continue; // a rest
            int i = (int)index;
            // Indexes beyond the chord continue in higher octaves, and the whole line sits one
            // octave above the written tones. With three tones, index 4 is the second tone raised
            // by 24 semitones.
            int midi = tones[i % tones.Count] + 12 * (i / tones.Count) + 12;
            double at = start + k * step * Beat;
            var note = Bell(Dsp.MidiToHz(midi), 0.9);
            double accent = k % 4 == 0 ? 1 : 0.75;
            Add(note, at, Level("arp") * accent);
            // Soft echoes at a dotted eighth give the arpeggio space without a reverb.
            Add(note, at + 0.75 * Beat, Level("arp") * accent * 0.35);
            Add(note, at + 1.5 * Beat, Level("arp") * accent * 0.12);
        }
    }

    private double[] Bell(double f, double decay)
    {
        // After four decay constants the envelope is down to about 1.8 %, so the cut at the end of
        // the buffer is small.
        int n = (int)((decay * 4) * sampleRate);
        var note = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sampleRate;
            double env = Math.Min(1, t / 0.004) * Math.Exp(-t / decay);
            // Modulation at twice the pitch makes the strike bright. It fades with a 0.15 s
            // constant, much faster than the note, leaving a nearly pure tone to ring.
            double mod = 0.8 * Math.Exp(-t / 0.15) * Math.Sin(2 * Math.PI * f * 2 * t);
            note[i] = (Math.Sin(2 * Math.PI * f * t + mod) + 0.15 * Math.Sin(2 * Math.PI * f * 3 * t) * Math.Exp(-t / 0.2)) * env;
        }
        Dsp.Lowpass(note, 5000, sampleRate);
        return note;
    }

    private void Melody(double start, int midi, double length)
    {
        double f = Dsp.MidiToHz(midi);
        const double release = 0.6;
        int n = (int)((length + release) * sampleRate);
        var note = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sampleRate;
            double vib = 1 + 0.003 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, t / 0.4);
            double p = f * vib * t;
            double tri = 1 - 4 * Math.Abs(p - Math.Floor(p + 0.5));
            // After a 60 ms attack the level settles towards 0.6 and holds there until the nominal
            // length, where the release fades it to zero.
            double env = Math.Min(1, t / 0.06) * (0.6 + 0.4 * Math.Exp(-t / 0.5));
            if (t > length) env *= Math.Max(0, 1 - (t - length) / release);
            note[i] = (0.6 * Math.Sin(2 * Math.PI * p) + 0.4 * tri) * env;
        }
        Dsp.Lowpass(note, 2500, sampleRate);
        Add(note, start, Level("melody"));
        Add(note, start + 0.75 * Beat, Level("melody") * 0.25);
    }

    private void Drums(DrumPattern pattern, double barStart)
    {
        // Seeding from the bar's start time in milliseconds varies the noise between bars but
        // repeats it on each run. Shaker and rim draw from this one generator in turn, so adding a
        // shaker hit also changes the rim noise in that bar.
        var rng = new Random((int)(barStart * 1000));
        foreach (double beat in pattern.Kick)
        {
            int n = (int)(0.35 * sampleRate);
            var note = new double[n];
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / sampleRate;
                double f = 45 + 70 * Math.Exp(-t / 0.03);
                // The pitch drops from 115 Hz towards 45 Hz, so the phase is summed sample by
                // sample. Multiplying the current frequency by t would give the wrong pitch while
                // it moves.
                phase += 2 * Math.PI * f / sampleRate;
                note[i] = Math.Sin(phase) * Math.Min(1, t / 0.003) * Math.Exp(-t / 0.12);
            }
            Add(note, barStart + beat * Beat, Level("kick"));
        }
        foreach (double beat in pattern.Shaker)
        {
            int n = (int)(0.09 * sampleRate);
            var note = new double[n];
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / sampleRate;
                note[i] = (rng.NextDouble() * 2 - 1) * Math.Min(1, t / 0.008) * Math.Exp(-t / 0.025);
            }
            Dsp.Highpass(note, 5000, sampleRate);
            Dsp.Highpass(note, 5000, sampleRate);
            // Hits on a whole beat are softer than those between beats: 2.0 gets 0.6 and 2.5 gets
            // 1.0. The tolerance absorbs rounding in the beat value.
            double accent = Math.Abs(beat - Math.Round(beat)) < 1e-6 ? 0.6 : 1.0;
            Add(note, barStart + beat * Beat, Level("shaker") * accent * (0.85 + 0.3 * rng.NextDouble()));
        }
        foreach (double beat in pattern.Rim)
        {
            int n = (int)(0.12 * sampleRate);
            var note = new double[n];
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / sampleRate;
                note[i] = (Math.Sin(2 * Math.PI * 620 * t) * 0.7 + (rng.NextDouble() * 2 - 1) * 0.3) * Math.Exp(-t / 0.018);
            }
            Dsp.Lowpass(note, 3000, sampleRate);
            Add(note, barStart + beat * Beat, Level("rim"));
        }
    }
}
