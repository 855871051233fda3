namespace Concentric.Engine.Audio;

/// <summary>
/// A loaded sound: 16-bit PCM, interleaved by channel, either held whole in memory (effects) or
/// streamed, decoded from its file as it plays (music), so that a long loop costs neither the
/// memory of its samples nor the time to read it all before it starts. Immutable once made;
/// backends may keep their own copy of a held clip keyed by the clip object.
/// </summary>
public sealed class AudioClip
{
    private readonly short[]? _samples;
    private readonly Func<IPcmStream>? _open;
    private readonly int _frames;

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        Check(sampleRate, channels);
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
        _frames = samples.Length / channels;
    }

    /// <summary>A streamed clip of <paramref name="frameCount"/> frames, each play reading it through <paramref name="open"/>.</summary>
    public AudioClip(string name, int sampleRate, int channels, int frameCount, Func<IPcmStream> open)
    {
        Check(sampleRate, channels);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _frames = frameCount;
        _open = open;
    }

    private static void Check(int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
    }

    /// <summary>The name the clip was loaded under (its asset name, without folder).</summary>
    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Whether the clip is decoded as it plays rather than held in memory.</summary>
    public bool IsStreamed => _samples is null;

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount => _frames;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The interleaved samples of a held clip; a streamed clip is read with <see cref="OpenStream"/>.</summary>
    public ReadOnlySpan<short> Samples => _samples ?? throw new InvalidOperationException($"{Name} is streamed: read it with OpenStream");

    /// <summary>A new reader of the clip's samples from its start (any thread).</summary>
    public IPcmStream OpenStream() => _open is not null ? _open() : new HeldPcmStream(_samples!, Channels, SampleRate);

    /// <summary>Reads a RIFF/WAVE file of 16-bit PCM, mono or stereo.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        var wav = WavFile.Read(bytes);
        return new AudioClip(name, wav.SampleRate, wav.Channels, wav.Samples);
    }

    /// <summary>The clip as a RIFF/WAVE file of 16-bit PCM.</summary>
    public byte[] ToWav() => WavFile.Write(SampleRate, Channels, Samples);

    public override string ToString() => $"{Name} ({Length:0.000} s, {SampleRate} Hz, {Channels} ch{(IsStreamed ? ", streamed" : "")})";

    private sealed class HeldPcmStream(short[] samples, int channels, int sampleRate) : IPcmStream
    {
        private int _position;

        public int Channels => channels;
        public int SampleRate => sampleRate;

        public int Read(Span<short> buffer)
        {
            var n = Math.Min(buffer.Length - buffer.Length % channels, samples.Length - _position);
            samples.AsSpan(_position, n).CopyTo(buffer);
            _position += n;
            return n;
        }

        public void Rewind() => _position = 0;

        public void Dispose() { }
    }
}

/// <summary>A reader of interleaved 16-bit samples, from a clip's start; one thread at a time.</summary>
public interface IPcmStream : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>Fills <paramref name="buffer"/> with whole frames; fewer samples than asked only at the end, 0 after it.</summary>
    int Read(Span<short> buffer);

    /// <summary>Goes back to the first sample, so a loop runs on without a gap.</summary>
    void Rewind();
}
