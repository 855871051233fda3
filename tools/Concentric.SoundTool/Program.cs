/*
 * Builds the game's sound files in one run. It reads three recipe files, renders effects, voices
 * and music into memory at a shared sample rate, and levels each sound. It then picks file names,
 * removes stale files, writes the sounds with a report line for each, and finishes with the
 * manifest. Rendering and naming come before any change to existing sound files, so a bad recipe
 * or a failing voice tool leaves the previous ones in place.
 */
using System.Globalization;
using Concentric.Engine.Audio;
using Concentric.SoundTool;

// Builds assets/Sound from the recipes in content/sound: synthesised effects, spoken words and the
// background loop, then the manifest that maps each exact sound name to its file.
// Usage: dotnet run --project tools/Concentric.SoundTool [-- repo-root]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The default set above covers threads started later; this covers the current one, so numbers are
// formatted the same on any machine.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

string root = args.Length > 0 ? args[0] : FindRepoRoot();
string content = Path.Combine(root, "content", "sound");
string output = Path.Combine(root, "assets", "Sound");
Directory.CreateDirectory(output);

// All three files are read before rendering starts, so a misspelt property, which the reader
// rejects, fails at once.
var effects = RecipeJson.Read<EffectsFile>(Path.Combine(content, "effects.json"));
var voices = RecipeJson.Read<VoicesFile>(Path.Combine(content, "voices.json"));
var music = RecipeJson.Read<MusicScore>(Path.Combine(content, "music.json"));
var settings = effects.Output;
int rate = settings.SampleRate;

// The order, effects then voices then music, decides who keeps the plain file name when two names
// clash.
var rendered = new List<(string Name, string Kind, double[] Samples)>();
foreach (var effect in effects.Effects)
{
    var x = EffectSynth.Render(effect, rate);
    Dsp.Normalise(x, rate, settings.EffectLoudnessDb, settings.PeakCeilingDb);
    rendered.Add((effect.Name, "effect", x));
}

string work = Directory.CreateTempSubdirectory("concentric-voices-").FullName;
try
{
    foreach (var voice in voices.Voices)
    {
        var x = VoiceMaker.Make(voice, voices.CommonSox, rate, work);
        Dsp.NormaliseSoftKnee(x, rate, settings.VoiceLoudnessDb, settings.PeakCeilingDb);
        rendered.Add((voice.Name, "voice", x));
    }
}
finally
{
    // Runs after a failure too, so the intermediate voice files do not pile up in the temp
    // directory.
    Directory.Delete(work, recursive: true);
}

{
    var x = new MusicRenderer(music, rate).Render();
    double rms = Dsp.Rms(x);
    // The smaller gain wins: loudness reaches its target unless that would push the peak over the
    // ceiling. With RMS 0.1 and peak 0.9, a -23 dB target gives 0.71 and a -1.5 dB ceiling gives
    // 0.93, so 0.71 is used. One constant gain also keeps the loop's end and start matched.
    double gain = Math.Min(Dsp.DbToGain(music.LoudnessDb) / rms, Dsp.DbToGain(settings.PeakCeilingDb) / Dsp.Peak(x));
    for (int i = 0; i < x.Length; i++) x[i] *= gain;
    rendered.Add((music.Name, "music", x));
}

// File names: the sound's name, with _2, _3... when an earlier name differs from it only by case.
var files = new Dictionary<string, string>(StringComparer.Ordinal);
// Ignoring case keeps two sounds from overwriting each other on a file system that does not tell
// case apart.
var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
foreach (var (name, kind, _) in rendered)
{
    if (files.ContainsKey(name)) throw new InvalidDataException($"sound {name} is defined twice");
    // The music is long: it ships compressed and the game streams it; the short sounds stay PCM.
    string extension = kind == "music" ? ".ogg" : ".wav";
    string file = name + extension;
    // After Pop.wav, a sound named pop becomes pop_2.wav. Extensions are part of the comparison,
    // so Pop.ogg does not clash with Pop.wav.
    for (int k = 2; taken.Contains(file); k++) file = $"{name}_{k}{extension}";
    taken.Add(file);
    files.Add(name, file);
}
var manifest = new SoundManifest(files);

// Removes sounds whose recipe was dropped or renamed. Other file types, the manifest included, are
// not matched.
foreach (var stale in Directory.GetFiles(output, "*.wav").Concat(Directory.GetFiles(output, "*.ogg")))
    if (!taken.Contains(Path.GetFileName(stale))) File.Delete(stale);

Console.WriteLine($"{"name",-20} {"kind",-7} {"file",-24} {"length s",9} {"peak dB",8} {"RMS pk dB",10} {"RMS dB",7}");
foreach (var (name, kind, x) in rendered)
{
    var pcm = Dsp.ToPcm16(x);
    var target = Path.Combine(output, files[name]);
    // The levels reported below are measured on the 16-bit or decoded Ogg samples, so they include
    // what conversion and compression changed.
    double[] back;
    if (target.EndsWith(".ogg", StringComparison.Ordinal))
    {
        OggEncoder.Encode(WavFile.Write(rate, 1, pcm), target);
        back = Dsp.FromPcm16(OggVorbisFile.DecodeAll(target).Samples);
    }
    else
    {
        File.WriteAllBytes(target, WavFile.Write(rate, 1, pcm));
        back = Dsp.FromPcm16(pcm);
    }
    Console.WriteLine($"{name,-20} {kind,-7} {files[name],-24} {x.Length / (double)rate,9:0.000} {Dsp.GainToDb(Dsp.Peak(back)),8:0.0} {Dsp.GainToDb(Dsp.WindowRmsPeak(back, rate)),10:0.0} {Dsp.GainToDb(Dsp.Rms(back)),7:0.0}");
}
// Written last, so if an encode or write fails the earlier manifest is still there.
File.WriteAllText(Path.Combine(output, SoundManifest.FileName), manifest.ToJson());
Console.WriteLine($"{rendered.Count} sounds written to {output}");

static string FindRepoRoot()
{
    // Walks up from the current directory and takes the nearest one holding the solution file, so
    // the tool can be started from a subdirectory.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Concentric.slnx"))) return dir.FullName;
    throw new InvalidOperationException("run inside the repository or pass its root");
}
