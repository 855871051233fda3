namespace Concentric.Engine.Audio;

/// <summary>
/// A loaded sound: 16-bit PCM samples, interleaved by channel. Immutable once made;
/// backends may keep their own copy of it keyed by the clip object.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
    }

    /// <summary>The name the clip was loaded under (its asset name, without folder).</summary>
    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>Reads a RIFF/WAVE file of 16-bit PCM, mono or stereo.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        var wav = WavFile.Read(bytes);
        return new AudioClip(name, wav.SampleRate, wav.Channels, wav.Samples);
    }

    /// <summary>The clip as a RIFF/WAVE file of 16-bit PCM.</summary>
    public byte[] ToWav() => WavFile.Write(SampleRate, Channels, _samples);

    public override string ToString() => $"{Name} ({Length:0.000} s, {SampleRate} Hz, {Channels} ch)";
}
