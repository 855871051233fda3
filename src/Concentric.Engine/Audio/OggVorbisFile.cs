using System.Buffers.Binary;
using NVorbis;

namespace Concentric.Engine.Audio;

/// <summary>
/// Ogg Vorbis files: their format and length read from the first and the last page alone (no
/// decoding, so a clip is known at once), and readers that decode them as they play.
/// </summary>
public static class OggVorbisFile
{
    /// <summary>The sample rate, channels and frames of the file, from its identification header and its last page's position.</summary>
    public static (int SampleRate, int Channels, int Frames) ReadInfo(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
        Span<byte> head = stackalloc byte[64];
        if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < 58 || !head[..4].SequenceEqual("OggS"u8))
            throw new InvalidDataException("not an Ogg file");
        // The first page holds the one identification packet: its segment table, then 0x01 "vorbis".
        var packet = head[(27 + head[26])..];
        if (packet.Length < 16 || packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8))
            throw new InvalidDataException("not an Ogg Vorbis file");
        int channels = packet[11];
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(packet.Slice(12, 4));
        if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException($"unsupported Vorbis stream ({channels} channels, {rate} Hz)");

        // The last page's granule position is the number of frames of the whole stream.
        var tailLength = (int)Math.Min(file.Length, 65536);
        var tail = new byte[tailLength];
        file.Seek(-tailLength, SeekOrigin.End);
        file.ReadExactly(tail);
        for (var i = tailLength - 27; i >= 0; i--)
        {
            if (tail[i] != 'O' || tail[i + 1] != 'g' || tail[i + 2] != 'g' || tail[i + 3] != 'S') continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6, 8));
            if (granule < 0 || granule > int.MaxValue) throw new InvalidDataException("unreadable stream length");
            return (rate, channels, (int)granule);
        }
        throw new InvalidDataException("no last page");
    }

    /// <summary>A reader that decodes the file as it is read.</summary>
    public static IPcmStream Open(string path) =>
        new VorbisPcmStream(new VorbisReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16384), closeOnDispose: true));

    /// <summary>Decodes a whole file (tools and tests).</summary>
    public static WavData DecodeAll(string path)
    {
        var (_, channels, frames) = ReadInfo(path);
        using var stream = Open(path);
        var samples = new short[(long)frames * channels];
        var filled = 0;
        int n;
        while (filled < samples.Length && (n = stream.Read(samples.AsSpan(filled))) > 0) filled += n;
        if (filled < samples.Length) Array.Resize(ref samples, filled);
        return new WavData(stream.SampleRate, stream.Channels, samples);
    }

    private sealed class VorbisPcmStream(VorbisReader reader) : IPcmStream
    {
        private float[] _floats = [];

        public int Channels => reader.Channels;
        public int SampleRate => reader.SampleRate;

        public int Read(Span<short> buffer)
        {
            var want = buffer.Length - buffer.Length % reader.Channels;
            if (_floats.Length < want) _floats = new float[want];
            var total = 0;
            while (total < want)
            {
                var n = reader.ReadSamples(_floats, total, want - total);
                if (n <= 0) break;
                total += n;
            }
            for (var i = 0; i < total; i++)
                buffer[i] = (short)Math.Clamp((int)MathF.Round(_floats[i] * 32767f), short.MinValue, short.MaxValue);
            return total;
        }

        public void Rewind() => reader.SeekTo(0L);

        public void Dispose() => reader.Dispose();
    }
}
