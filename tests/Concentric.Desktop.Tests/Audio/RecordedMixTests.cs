/*
 * Checks what the desktop audio output really plays by running a probe program in a child process
 * and examining its output. The recording tests write an OpenAL configuration that sends the mix
 * to a WAV file, run the probe, and read the file once the process has ended. They then compare
 * the mix with the source sound, resampled to the recording's rate, by onset, silence beforehand
 * and normalised correlation. The other tests choose a driver by environment variable and check
 * the probe's printed state and its error lines. RunProbeRaw starts the child for all of them.
 */
using System.Buffers.Binary;
using System.Globalization;
using Concentric.Engine.Audio;

namespace Concentric.Desktop.Tests.Audio;

/// <summary>
/// Plays an effect through the desktop audio device in a child process whose OpenAL writes its mix
/// to a WAV file, then looks for the effect in that recording.
/// </summary>
public sealed class RecordedMixTests
{
    /// <summary>
    /// Seconds, handed to the probe as its play and stop times. The checks use the time the probe
    /// reports instead, since the clip may start later than asked.
    /// </summary>
    private const double PlayAt = 0.6;
    private const double StopAt = 1.4;

    [Fact]
    public void Effect_is_heard_in_the_mix_when_it_was_played() => WithRecordingDriver((output, config) =>
    {
        string effect = Path.Combine(FindRepoRoot(), "assets", "Sound", "Game_Biu.wav");

        var (audible, playedAt) = RunProbe(effect, config);
        Assert.True(audible, "the wave driver should give a working device");

        var (mix, rate) = ReadMix(File.ReadAllBytes(output));
        // Expects nine tenths of the 1.4 seconds, so at least 1.26 seconds of mix.
        Assert.True(mix.Length >= (int)(StopAt * rate * 0.9), $"recording too short: {mix.Length / (double)rate:0.00} s");

        // If nothing exceeds the level, the onset is the end of the recording, which lies outside
        // the range checked next.
        double onset = FirstAbove(mix, 0.01f) / (double)rate;
        // The mixer works in blocks of a few milliseconds; a loaded machine may start the clip a little late.
        Assert.InRange(onset, playedAt - 0.05, playedAt + 0.25);
        Assert.True(Peak(mix, 0, (int)((playedAt - 0.05) * rate)) < 0.001f, "sound before the effect was played");

        var clip = AudioClip.FromWav("Game_Biu", File.ReadAllBytes(effect));
        var reference = Resample(clip, rate);
        // Searches 50 ms either side of the onset, because the first sample above the level need
        // not be the clip's first sample.
        double match = BestCorrelation(mix, reference, (int)(onset * rate), rate / 20);
        Assert.True(match > 0.9, $"the recorded sound does not match the effect (correlation {match:0.000})");
    });

    /// <summary>Runs <paramref name="test"/> with a sound-library configuration whose device writes its mix to a WAV file; the folder is removed after.</summary>
    private static void WithRecordingDriver(Action<string, string> test)
    {
        // Disposed only after the test delegate returns, so the recording can still be read inside
        // it.
        using var dir = new TempFolder("concentric-mix");
        string output = dir.File("mix.wav");
        string config = dir.File("alsoft.conf");
        File.WriteAllText(config, $"[general]\ndrivers=wave\n[wave]\nfile={output}\n");
        test(output, config);
    }

    [Fact]
    public void Streamed_music_is_heard_from_its_start_when_it_was_played() => WithRecordingDriver((output, config) =>
    {
        string music = Path.Combine(FindRepoRoot(), "assets", "Sound", "GameBgm.ogg");

        var (audible, playedAt) = RunProbe(music, config, 0.6, 2.2);
        Assert.True(audible);
        var (mix, rate) = ReadMix(File.ReadAllBytes(output));
        Assert.True(Peak(mix, 0, (int)((playedAt - 0.05) * rate)) < 0.001f, "sound before the music was played");

        // The decoded music from 0.2 s to 0.7 s in, found where it should be: the stream starts within a
        // few of its buffers of the play, and plays the file's samples in order.
        var decoded = OggVorbisFile.DecodeAll(music);
        var clip = new AudioClip("GameBgm", decoded.SampleRate, decoded.Channels, decoded.Samples);
        // Half a second of music, starting 0.2 seconds in.
        var reference = Resample(clip, rate).Skip(rate / 5).Take(rate / 2).ToArray();
        // The search centre allows a delay of 0.15 seconds and reaches 0.2 seconds either way, so
        // the stream may start between 0.05 seconds before and 0.35 seconds after the reported
        // play time.
        double match = BestCorrelation(mix, reference, (int)((playedAt + 0.2 + 0.15) * rate), rate / 5);
        Assert.True(match > 0.9, $"the recording does not hold the music's start (correlation {match:0.000})");
    });

    [Fact]
    public void Without_a_sound_device_the_effect_plays_silently_and_the_log_says_so_once()
    {
        string effect = Path.Combine(FindRepoRoot(), "assets", "Sound", "Game_Biu.wav");
        // A null value removes the variable, so a configuration inherited from the test runner
        // can't affect the result.
        var env = new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver", ["ALSOFT_CONF"] = null };
        var (stdout, stderr) = RunProbeRaw(effect, env, "0.1", "0.3");
        Assert.Contains("audible False", stdout);
        Assert.Contains("playing True", stdout);   // a 0.35 s clip is still playing by time at 0.2 s in
        Assert.Single(stderr.Split('\n'), l => l.Contains("the game runs silent"));
    }

    [Theory]
    [InlineData("no-such-driver")]
    [InlineData("alsa")] // on a machine without a sound card, the ALSA library prints a screen of errors
    public void Opening_the_sound_output_prints_nothing_but_our_own_line(string driver)
    {
        string effect = Path.Combine(FindRepoRoot(), "assets", "Sound", "Game_Biu.wav");
        var env = new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = driver, ["ALSOFT_CONF"] = null };
        var (stdout, stderr) = RunProbeRaw(effect, env, "0.05", "0.1");
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // With a working device nothing is printed; without one, only the game's own line.
        Assert.All(lines, l => Assert.Contains("the game runs silent", l));
        // Ties the error output to the reported state: one line when there is no working device,
        // none when there is.
        Assert.Equal(stdout.Contains("audible False") ? 1 : 0, lines.Length);
    }

    private static (bool Audible, double PlayedAt) RunProbe(string effect, string config, double playAt = PlayAt, double stopAt = StopAt)
    {
        // CI's null driver would override the config.
        var env = new Dictionary<string, string?> { ["ALSOFT_CONF"] = config, ["ALSOFT_DRIVERS"] = null };
        // The invariant culture keeps the decimal point, whatever the machine's locale.
        var (stdout, _) = RunProbeRaw(effect, env, playAt.ToString(CultureInfo.InvariantCulture), stopAt.ToString(CultureInfo.InvariantCulture));
        var lines = stdout.Split('\n', StringSplitOptions.TrimEntries);
        bool audible = lines.Contains("audible True");
        // Takes the number from a line such as "played 0.61". Single makes the test fail if the
        // line is missing or repeated.
        double played = double.Parse(lines.Single(l => l.StartsWith("played ")).Split(' ')[1], CultureInfo.InvariantCulture);
        return (audible, played);
    }

    private static (string Stdout, string Stderr) RunProbeRaw(string effect, Dictionary<string, string?> env, string playAt, string stopAt)
    {
        var start = ChildProcess.For("Concentric.Desktop.AudioProbe", effect, playAt, stopAt);
        foreach (var (key, value) in env)
        {
            // The child inherits this process's environment, so leaving a variable out of the
            // dictionary would pass the inherited value on; null has to remove it.
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        var (exitCode, stdout, stderr) = ChildProcess.RunToEnd(start, TimeSpan.FromMinutes(1));
        // A null exit code means the child didn't end within the minute, which is reported apart
        // from a failing exit code.
        Assert.True(exitCode is not null, "audio probe did not finish");
        Assert.True(exitCode == 0, $"probe failed ({exitCode}): {stdout} {stderr}");
        return (stdout, stderr);
    }

    /// <summary>The recording as mono floats. OpenAL leaves the sizes unwritten when the process ends, so the data runs to the end of the file.</summary>
    private static (float[] Mix, int Rate) ReadMix(byte[] bytes)
    {
        // Starts after the 12 bytes of the RIFF header, at the first chunk.
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            // Clamped to the bytes left, so an unwritten or oversized length can't move the
            // position far past the end or overflow the int.
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4)), (uint)(bytes.Length - pos - 8));
            var body = bytes.AsSpan(pos + 8);
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // 0xFFFE marks the extensible form of the header, where the actual format code is
                // the first two bytes of the subformat at offset 24.
                if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id == "data")
            {
                // Needs the values of the fmt chunk, which has to come before the data. Stereo
                // 32-bit samples give 2 * 32 / 8 = 8 bytes a frame, and the division below drops
                // an incomplete last frame.
                int frameBytes = channels * bits / 8;
                int frames = (bytes.Length - pos - 8) / frameBytes;
                var mix = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        var s = body[(f * frameBytes + c * bits / 8)..];
                        // Format 3 is floating point and is taken as it is; format 1 is 16-bit
                        // integer and is scaled to the same -1 to 1 range.
                        sum += format == 3 && bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s)
                            : format == 1 && bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f
                            : throw new InvalidDataException($"recording format {format}/{bits} not expected");
                    }
                    mix[f] = sum / channels;
                }
                return (mix, rate);
            }
            // RIFF chunks are padded to an even length: a body of 5 bytes advances the position by
            // 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("recording has no data");
    }

    /// <summary>
    /// Resamples the clip's first channel by linear interpolation and scales it to -1 to 1. From
    /// 22050 to 44100 Hz, output sample 3 lies at source position 1.5, halfway between frames 1 and
    /// 2.
    /// </summary>
    private static float[] Resample(AudioClip clip, int rate)
    {
        var s = clip.Samples;
        // Multiplied as long: ten seconds at 44100 Hz times 48000 is about 21 billion, beyond an
        // int.
        int n = (int)((long)clip.FrameCount * rate / clip.SampleRate);
        var y = new float[n];
        for (int i = 0; i < n; i++)
        {
            double at = (double)i * clip.SampleRate / rate;
            int k = (int)at;
            double t = at - k;
            // The last frame has no successor, so it is interpolated towards silence.
            double a = s[k * clip.Channels], b = k + 1 < clip.FrameCount ? s[(k + 1) * clip.Channels] : 0;
            y[i] = (float)((a + (b - a) * t) / 32768);
        }
        return y;
    }

    /// <summary>Largest normalised correlation of the reference against the mix around a position.</summary>
    private static double BestCorrelation(float[] mix, float[] reference, int around, int search)
    {
        // Dividing by both energies makes the result independent of volume: the same waveform at
        // half the gain still gives 1. Starting from 0 means an inverted match counts as none.
        double best = 0, refEnergy = reference.Sum(v => (double)v * v);
        // Only lags where the whole reference fits inside the mix are tried; if there are none,
        // the result is 0.
        for (int lag = Math.Max(0, around - search); lag <= around + search && lag + reference.Length <= mix.Length; lag++)
        {
            double dot = 0, energy = 0;
            for (int i = 0; i < reference.Length; i++)
            {
                dot += mix[lag + i] * reference[i];
                energy += mix[lag + i] * mix[lag + i];
            }
            // A stretch of pure silence has no energy and would divide by zero.
            if (energy > 0) best = Math.Max(best, dot / Math.Sqrt(energy * refEnergy));
        }
        return best;
    }

    /// <summary>
    /// Index of the first sample whose magnitude is strictly above the level, or the array's length
    /// when there is none.
    /// </summary>
    private static int FirstAbove(float[] x, float level)
    {
        for (int i = 0; i < x.Length; i++)
            if (Math.Abs(x[i]) > level) return i;
        return x.Length;
    }

    /// <summary>
    /// The end is cut to the array's length, and an empty or reversed range gives 0.
    /// </summary>
    private static float Peak(float[] x, int from, int to)
    {
        float p = 0;
        for (int i = from; i < Math.Min(to, x.Length); i++) p = Math.Max(p, Math.Abs(x[i]));
        return p;
    }

    /// <summary>
    /// Climbs from the test's output folder to the first parent holding the solution file, so the
    /// assets are found whatever the build configuration's depth.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Concentric.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
