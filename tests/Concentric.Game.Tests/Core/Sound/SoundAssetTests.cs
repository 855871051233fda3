using System.Reflection;
using Concentric.Engine.Audio;
using Concentric.Game.Core;

namespace Concentric.Game.Tests.Core.Sound;

/// <summary>The committed sounds: every name the game plays is there, and the files are clean.</summary>
public sealed class SoundAssetTests
{
    private static readonly string SoundFolder = Path.Combine(FindRepoRoot(), "assets", "Sound");
    private static readonly SoundManifest Manifest = SoundManifest.Parse(File.ReadAllText(Path.Combine(SoundFolder, SoundManifest.FileName)));

    /// <summary>Names the game passes to the sound manager directly rather than through a constant.</summary>
    private static readonly string[] LiteralNames =
    [
        "GameBgm", "click", "buy", "achieve", "loading",
        "fly_gold_start", "fly_gold_end", "fly_item_start", "fly_item_end",
        "Fireworks_Swoosh1", "Fireworks_Swoosh2",   // the emission constant followed by 1 or 2
        "Good", "Great", "Perfect",                 // first-generation words
    ];

    public static IEnumerable<object[]> PlayedNames()
    {
        var constants = typeof(GlobalConst).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && (f.Name.StartsWith("SOUN") || f.Name.StartsWith("SOND") || f.Name.StartsWith("COMBO_")))
            .Select(f => (string)f.GetRawConstantValue()!);
        return constants.Concat(LiteralNames).Distinct(StringComparer.Ordinal).Select(n => new object[] { n });
    }

    public static IEnumerable<object[]> Files() =>
        Manifest.Files.Select(p => new object[] { p.Key, p.Value });

    [Theory]
    [MemberData(nameof(PlayedNames))]
    public void Every_played_name_has_its_own_readable_file(string name)
    {
        var file = Manifest.FileOf(name);
        Assert.True(file is not null, $"\"{name}\" is not in the manifest");
        var clip = new SoundBank(SoundFolder).Load(name);
        Assert.NotNull(clip);
        Assert.True(clip.Length > 0.03f, $"{name} is empty");
    }

    [Fact]
    public void Constants_cover_the_table_of_sounds()
    {
        var names = PlayedNames().Select(n => (string)n[0]).ToHashSet(StringComparer.Ordinal);
        Assert.True(names.Count >= 57, $"only {names.Count} names collected");
        // Names that differ only by case are distinct sounds with distinct files.
        foreach (var (a, b) in new[] { ("NewRecord", "newrecord"), ("Good", "good"), ("Great", "great"), ("Perfect", "perfect") })
        {
            Assert.Contains(a, names);
            Assert.Contains(b, names);
            Assert.NotEqual(Manifest.FileOf(a)!, Manifest.FileOf(b)!, StringComparer.OrdinalIgnoreCase);
        }
    }

    /// <summary>The music decoded once for all the tests here (72 s of samples).</summary>
    private static readonly Lazy<WavData> DecodedMusic = new(() => OggVorbisFile.DecodeAll(Path.Combine(SoundFolder, Manifest.FileOf("GameBgm")!)));

    /// <summary>The samples of a sound file as the game plays them: a WAV as stored, an Ogg Vorbis file decoded.</summary>
    private static WavData Read(string file)
    {
        if (file == Manifest.FileOf("GameBgm")) return DecodedMusic.Value;
        var path = Path.Combine(SoundFolder, file);
        return file.EndsWith(".ogg", StringComparison.Ordinal) ? OggVorbisFile.DecodeAll(path) : WavFile.Read(File.ReadAllBytes(path));
    }

    [Fact]
    public void Folder_holds_exactly_the_manifest_files()
    {
        var onDisk = Directory.GetFiles(SoundFolder, "*.wav").Concat(Directory.GetFiles(SoundFolder, "*.ogg"))
            .Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(Manifest.Files.Values.Order(StringComparer.Ordinal), onDisk);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void File_is_pcm16_at_a_standard_rate_and_peaks_below_minus_one_dbfs(string name, string file)
    {
        var wav = Read(file);
        Assert.Contains(wav.SampleRate, new[] { 44100, 48000 });
        int peak = wav.Samples.Max(s => Math.Abs((int)s));
        double peakDb = 20 * Math.Log10(peak / 32768.0);
        Assert.True(peakDb < -1.0, $"{name}: peak {peakDb:0.00} dBFS");
    }

    [Fact]
    public void Music_is_streamed_from_a_compressed_file()
    {
        var clip = new SoundBank(SoundFolder).Load("GameBgm")!;
        Assert.True(clip.IsStreamed);
        Assert.EndsWith(".ogg", Manifest.FileOf("GameBgm"));
        // Its length comes from the file's last page without decoding, and is the decoded length.
        var decoded = Read(Manifest.FileOf("GameBgm")!);
        Assert.Equal(decoded.Samples.Length / decoded.Channels, clip.FrameCount);
        Assert.Equal((decoded.SampleRate, decoded.Channels), (clip.SampleRate, clip.Channels));
        Assert.True(new FileInfo(Path.Combine(SoundFolder, Manifest.FileOf("GameBgm")!)).Length < decoded.Samples.Length / 4,
            "the compressed music should be far smaller than its samples");
    }

    /// <summary>What a player hears over the joint of the loop: the streamed clip read to its end, rewound, and read on.</summary>
    private static short[] AcrossTheJoint(AudioClip clip, int frames)
    {
        using var stream = clip.OpenStream();
        var buffer = new short[4096 * clip.Channels];
        var tail = new List<short>();
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            tail.AddRange(buffer.AsSpan(0, n));
            if (tail.Count > 2 * frames * clip.Channels) tail.RemoveRange(0, tail.Count - frames * clip.Channels);
        }
        stream.Rewind();
        var head = new short[frames * clip.Channels];
        Assert.Equal(head.Length, stream.Read(head));
        return tail.Skip(tail.Count - frames * clip.Channels).Concat(head).ToArray();
    }

    [Fact]
    public void Music_loop_joins_without_a_jump()
    {
        var wav = Read(Manifest.FileOf("GameBgm")!);
        // The streamed loop starts again exactly where the file starts: the rewind loses and repeats nothing.
        var clip = new SoundBank(SoundFolder).Load("GameBgm")!;
        var joint = AcrossTheJoint(clip, 64);
        Assert.Equal(wav.Samples[^(64 * wav.Channels)..], joint[..(64 * wav.Channels)]);
        Assert.Equal(wav.Samples[..(64 * wav.Channels)], joint[(64 * wav.Channels)..]);
        var x = wav.Samples;
        int ch = wav.Channels;
        Assert.True(x.Length / ch / wav.SampleRate >= 60, "the loop should be at least a minute long");
        for (int c = 0; c < ch; c++)
        {
            double first = x[c], second = x[ch + c];
            double last = x[^(ch - c)], beforeLast = x[^(2 * ch - c)];
            // Over the joint the wave moves like between any two neighbouring samples: a small step
            // and the same slope on both sides.
            double jump = Math.Abs(first - last);
            double slopeChange = Math.Abs((second - first) - (last - beforeLast));
            double typicalStep = 0;
            for (int i = ch + c; i < x.Length; i += ch) typicalStep = Math.Max(typicalStep, Math.Abs(x[i] - x[i - ch]));
            Assert.True(jump <= typicalStep, $"joint jump {jump} above the largest step {typicalStep}");
            Assert.True(jump < 0.02 * 32768, $"joint jump {jump}");
            Assert.True(slopeChange < 0.01 * 32768, $"slope change {slopeChange} at the joint");
        }
    }

    [Fact]
    public void Voices_are_clearly_louder_than_the_music()
    {
        double music = LoudestWindowDb("GameBgm");
        foreach (var word in new[] { "good", "great", "perfect", "gameover", "newrecord", "comeon" })
            Assert.True(LoudestWindowDb(word) > music + 6, $"{word} is not clearly above the music");
    }

    private static double LoudestWindowDb(string name)
    {
        var wav = Read(Manifest.FileOf(name)!);
        int w = wav.SampleRate / 20 * wav.Channels;
        double best = 0;
        for (int s = 0; s + w <= wav.Samples.Length; s += w / 5)
        {
            double sum = 0;
            for (int i = s; i < s + w; i++) sum += (double)wav.Samples[i] * wav.Samples[i];
            best = Math.Max(best, Math.Sqrt(sum / w) / 32768);
        }
        return 20 * Math.Log10(best);
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Concentric.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
