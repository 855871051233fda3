namespace Concentric.Engine.Audio;

/// <summary>
/// Loads clips by exact name from one sound folder through its manifest, each clip read once:
/// WAV files held in memory, Ogg Vorbis files streamed as they play.
/// Unknown names and unreadable files give null; the caller decides how to report that.
/// </summary>
public sealed class SoundBank
{
    private readonly string _folder;
    private readonly Dictionary<string, AudioClip> _cache = new(StringComparer.Ordinal);

    public SoundBank(string folder)
    {
        _folder = folder;
        var manifestPath = Path.Combine(folder, SoundManifest.FileName);
        Manifest = File.Exists(manifestPath)
            ? SoundManifest.Parse(File.ReadAllText(manifestPath))
            : new SoundManifest(new Dictionary<string, string>());
    }

    public SoundManifest Manifest { get; }

    /// <summary>The clip of that name (case matters), or null when the manifest or the folder lacks it.</summary>
    public AudioClip? Load(string name)
    {
        if (_cache.TryGetValue(name, out var cached)) return cached;
        var file = Manifest.FileOf(name);
        if (file is null) return null;
        var path = Path.Combine(_folder, file);
        if (!File.Exists(path)) return null;
        AudioClip clip;
        var ogg = file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
        try
        {
            if (ogg)
            {
                // Long sounds (the music) are streamed: only their format and length are read now.
                var (rate, channels, frames) = OggVorbisFile.ReadInfo(path);
                clip = new AudioClip(name, rate, channels, frames, () => OggVorbisFile.Open(path));
            }
            else
            {
                clip = AudioClip.FromWav(name, File.ReadAllBytes(path));
            }
        }
        catch (InvalidDataException e)
        {
            Diagnostics.Log.Error($"sound \"{name}\" ({file}) is not a readable {(ogg ? "Ogg Vorbis file" : "WAV")}: {e.Message}");
            return null;
        }
        _cache[name] = clip;
        return clip;
    }
}
