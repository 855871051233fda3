/*
 * Converts between the bytes of a RIFF/WAVE file and interleaved 16-bit samples, without touching
 * the file system. Read walks the chunks in file order, keeps the format chunk's values in locals
 * and returns at the first data chunk, so the format must come first. Input it refuses raises
 * InvalidDataException, which SoundBank.Load catches and turns into a logged error and null. Write
 * lays out one fixed header followed by the samples, which Read accepts for mono or stereo.
 */
using System.Buffers.Binary;

namespace Concentric.Engine.Audio;

/// <summary>The samples of a 16-bit PCM WAVE file.</summary>
public readonly record struct WavData(int SampleRate, int Channels, short[] Samples);

/// <summary>Reads and writes RIFF/WAVE files of 16-bit PCM (the only kind our assets use).</summary>
public static class WavFile
{
    /// <summary>Parses the file; anything but 16-bit PCM mono or stereo is refused with a clear message.</summary>
    public static WavData Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int sampleRate = 0, channels = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // Compared as uint before any cast, so a huge stored size can't turn negative; past
            // this block, size fits the remaining bytes.
            if (size > (uint)(bytes.Length - body))
            {
                // A truncated data chunk still carries whole samples; take what is there.
                if (!id.SequenceEqual("data"u8)) throw new InvalidDataException("chunk runs past the end of the file");
                size = (uint)(bytes.Length - body);
            }

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("format chunk too short");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                // With this tag the format that counts is read from offset 24 of the body; a chunk
                // under 26 bytes keeps 0xFFFE and is refused next.
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                if (format != 1 || bits != 16) throw new InvalidDataException($"only 16-bit PCM is supported (format {format}, {bits} bits)");
                if (channels is < 1 or > 2) throw new InvalidDataException($"only mono or stereo is supported ({channels} channels)");
                // A stored rate above int.MaxValue became negative in the cast, so it is refused
                // here too.
                if (sampleRate <= 0) throw new InvalidDataException("sample rate is zero");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Until a format chunk is read channels is 0, and the division below would fail.
                if (!haveFormat) throw new InvalidDataException("data chunk before format chunk");
                int frameBytes = 2 * channels;
                // Rounds down to whole frames, as AudioClip's constructor demands: 10 bytes of
                // stereo give 2 frames, 4 samples, and the last 2 bytes are dropped.
                int count = (int)(size / frameBytes) * channels;
                var samples = new short[count];
                var data = bytes.Slice(body, count * 2);
                for (int i = 0; i < count; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2));
                return new WavData(sampleRate, channels, samples);
            }

            // Chunks start on even offsets, so an odd size is followed by a pad byte: a 5-byte
            // body advances 6.
            pos = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>Writes a canonical 44-byte-header WAVE file.</summary>
    public static byte[] Write(int sampleRate, int channels, ReadOnlySpan<short> samples)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts all that follows this field, the 44-byte header less its first 8 bytes plus the
        // data: 12 data bytes give 48.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)sampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
