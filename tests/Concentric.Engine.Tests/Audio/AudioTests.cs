/*
 * Checks WAV reading and writing, the manifest that maps sound names to files, the bank that loads
 * clips through it, and audio devices that make no sound. File tests build their bytes with
 * WavFile.Write and then damage or extend them, so they depend on the layout that writer gives the
 * header. Device tests pass in a clock function: the voices tell what is playing from that clock,
 * so a test moves time by assigning a local variable and never sleeps.
 */
using Concentric.Engine.Audio;

namespace Concentric.Engine.Tests.Audio;

public sealed class WavFileTests
{
    [Fact]
    public void Written_file_reads_back_to_the_same_clip()
    {
        // Six samples in two channels make three frames. The extremes of short are included
        // because a conversion that scaled or negated samples would change them.
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue, 7];
        var clip = new AudioClip("x", 48000, 2, samples);
        var back = AudioClip.FromWav("x", clip.ToWav());
        Assert.Equal((48000, 2, 3), (back.SampleRate, back.Channels, back.FrameCount));
        Assert.Equal(samples, back.Samples.ToArray());
        Assert.Equal(3 / 48000f, back.Length);
    }

    [Fact]
    public void Chunks_before_the_data_are_skipped_and_odd_sizes_padded()
    {
        // The header before the data chunk takes 36 bytes: 12 for RIFF and 24 for the format
        // chunk. The extra chunk is spliced in at that point.
        var plain = WavFile.Write(8000, 1, [5, -5]);
        // The chunk declares 3 bytes but takes 4, since RIFF pads chunks to an even length. A
        // reader that advanced by 3 would land on the pad byte and miss the data chunk.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        var withList = plain[..36].Concat(list).Concat(plain[36..]).ToArray();
        Assert.Equal([5, -5], WavFile.Read(withList).Samples);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = WavFile.Write(8000, 1, [1, 2]);
        // Each call patches a fresh copy, so a case carries one defect and the shared good file
        // stays intact.
        byte[] With(int offset, params byte[] bytes)
        {
            var copy = (byte[])good.Clone();
            bytes.CopyTo(copy, offset);
            return copy;
        }
        // In the header, the format tag is at byte 20, the channel count at 22 and the bits per
        // sample at 34, each as two little-endian bytes. Cutting at 36 leaves a valid format chunk
        // with no data after it.
        return new()
        {
            { "not a RIFF", "RIFX"u8.ToArray().Concat(good[4..]).ToArray() },
            { "only 16-bit PCM", With(20, 3, 0) },          // float format
            { "only 16-bit PCM", With(34, 8, 0) },          // 8-bit
            { "only mono or stereo", With(22, 6, 0) },
            { "no data chunk", good[..36] },
            { "not a RIFF", new byte[3] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Unsupported_files_are_refused_with_a_reason(string reason, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(bytes));
        Assert.Contains(reason, e.Message);
    }
}

public sealed class SoundManifestTests
{
    [Fact]
    public void Names_differing_by_case_keep_their_own_files()
    {
        // The two files differ by more than case, because a manifest whose file names differ only
        // by case is refused, as the next test shows.
        var m = SoundManifest.Parse("""{ "NewRecord": "NewRecord.wav", "newrecord": "newrecord_2.wav" }""");
        Assert.Equal("NewRecord.wav", m.FileOf("NewRecord"));
        Assert.Equal("newrecord_2.wav", m.FileOf("newrecord"));
        Assert.Null(m.FileOf("NEWRECORD"));
        Assert.Equal(m.Files, SoundManifest.Parse(m.ToJson()).Files);
    }

    [Theory]
    [InlineData("""{ "a": "Same.wav", "b": "same.wav" }""", "differ only by case")]
    [InlineData("""{ "a": "../a.wav" }""", "plain file name")]
    [InlineData("""{ "a": "sub/a.wav" }""", "plain file name")]
    [InlineData("""{ "a": "" }""", "plain file name")]
    public void Unsafe_or_colliding_file_names_are_refused(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => SoundManifest.Parse(json));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// The text null is valid JSON, so its refusal is an InvalidDataException; the other cases fail
    /// inside the JSON reader. Record.Exception gives null when nothing is thrown, which fails the
    /// assertion, and a subclass of the expected type is accepted.
    /// </summary>
    [Theory]
    [InlineData("null", typeof(InvalidDataException))]
    [InlineData("""[ "a.wav" ]""", typeof(System.Text.Json.JsonException))]
    [InlineData("""{ "a": 1 }""", typeof(System.Text.Json.JsonException))]
    [InlineData("""{ "a": null }""", typeof(System.Text.Json.JsonException))]
    [InlineData("""{ "a": "a.wav" """, typeof(System.Text.Json.JsonException))]
    public void A_manifest_that_is_not_one_object_of_file_names_is_refused(string json, Type refusal)
    {
        Assert.IsAssignableFrom(refusal, Record.Exception(() => SoundManifest.Parse(json)));
    }

    [Fact]
    public void A_name_given_twice_keeps_its_last_file()
    {
        Assert.Equal("b.wav", SoundManifest.Parse("""{ "a": "a.wav", "a": "b.wav" }""").FileOf("a"));
    }

    [Fact]
    public void Bank_loads_by_exact_name_once_and_gives_null_for_unknown_or_missing()
    {
        using var dir = new TempFolder("bank");
        File.WriteAllText(dir.File(SoundManifest.FileName), """{ "Beep": "Beep.wav", "beep": "beep_2.wav", "gone": "gone.wav" }""");
        // The lengths differ so that a clip shows which file it came from: 800 frames at 8000 Hz
        // last 0.1 s, and 80 last 0.01 s.
        File.WriteAllBytes(dir.File("Beep.wav"), WavFile.Write(8000, 1, new short[800]));
        File.WriteAllBytes(dir.File("beep_2.wav"), WavFile.Write(8000, 1, new short[80]));
        var bank = new SoundBank(dir.Path);
        var clip = bank.Load("Beep");
        Assert.Equal(0.1f, clip!.Length);
        Assert.Same(clip, bank.Load("Beep"));
        Assert.Equal(0.01f, bank.Load("beep")!.Length);
        // This name is in the manifest but has no file on disk, while the next is not in the
        // manifest at all. Both give null instead of throwing.
        Assert.Null(bank.Load("gone"));
        Assert.Null(bank.Load("BEEP"));
    }
}

public sealed class SilentAudioDeviceTests
{
    /// <summary>
    /// The result is the base-2 logarithm of the factor, held to the range -1 to 1: 1.5 gives about
    /// 0.585 and 4 would give 2 but is cut to 1. Zero and negative factors, which have no
    /// logarithm, give -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(4f, 1f)]       // clamped to an octave
    [InlineData(0.25f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(-3f, -1f)]
    [InlineData(1.5f, 0.5849625f)]
    public void Pitch_factor_maps_to_clamped_octaves(float factor, float octaves) =>
        Assert.Equal(octaves, AudioPitch.ToOctaves(factor), 5);

    [Fact]
    public void Voice_plays_for_its_length_at_its_pitch_and_loops_forever()
    {
        // The lambda captures the variable itself, so each later assignment moves the device's
        // clock.
        double now = 0;
        var device = new SilentAudioDevice(() => now);
        // 1000 frames at 1000 Hz last one second, or half a second at pitch 2. At 0.6 only the
        // fast voice has ended; at 1.01 the normal one has too.
        var clip = new AudioClip("c", 1000, 1, new short[1000]);
        var normal = device.CreateVoice("a");
        var fast = device.CreateVoice("b");
        var loop = device.CreateVoice("c");
        foreach (var v in new[] { normal, fast, loop }) v.Clip = clip;
        fast.Pitch = 2f;
        loop.Loop = true;
        foreach (var v in new[] { normal, fast, loop }) v.Play();

        now = 0.6;
        Assert.Equal((true, false, true), (normal.IsPlaying, fast.IsPlaying, loop.IsPlaying));
        now = 1.01;
        Assert.Equal((false, false, true), (normal.IsPlaying, fast.IsPlaying, loop.IsPlaying));
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void Paused_time_does_not_count_and_a_new_clip_stops_the_voice()
    {
        double now = 0;
        var device = new SilentAudioDevice(() => now);
        var voice = device.CreateVoice("a");
        voice.Clip = new AudioClip("c", 1000, 1, new short[1000]);
        voice.Play();
        now = 0.5;
        voice.Pause();
        now = 5;
        // A paused voice still counts as playing, so callers that need to know whether time is
        // running must check IsPaused too.
        Assert.True(voice.IsPlaying && voice.IsPaused);
        voice.Resume();
        // The voice has used 0.5 s of its one second when the whole device pauses at 5. After the
        // device resumes at 10 the other 0.5 s runs out at 10.5, between the two checks below.
        device.SetPaused(true);
        now = 10;
        device.SetPaused(false);
        now = 10.4;
        Assert.True(voice.IsPlaying);
        now = 10.6;
        Assert.False(voice.IsPlaying);

        // The clock stands still from here on, so it is the change of clip that stops the voice,
        // not the end of the sound.
        voice.Play();
        voice.Clip = new AudioClip("d", 1000, 1, new short[10]);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Recording_device_keeps_every_change_in_order()
    {
        var device = new RecordingAudioDevice(() => 2.5);
        var voice = device.CreateVoice("v");
        voice.Clip = new AudioClip("c", 1000, 1, new short[10]);
        voice.Volume = 0.5f;
        voice.Play();
        // Playing again before the clip ends is recorded as a second event, not merged with the
        // first.
        voice.Play();
        Assert.Equal(
            [AudioEventKind.Created, AudioEventKind.ClipSet, AudioEventKind.VolumeSet, AudioEventKind.Played, AudioEventKind.Played],
            device.Events.Select(e => e.Kind));
        Assert.All(device.Plays, p => Assert.Equal(("c", 0.5f, 2.5), (p.Clip, p.Volume, p.Time)));
    }
}
