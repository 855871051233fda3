using System.Text.Json;

namespace Concentric.Engine.Audio;

/// <summary>
/// The map from a sound's exact name to its file under the sound folder. Names may differ only by
/// case ("NewRecord" and "newrecord"); their files never do, so the folder works on any file system.
/// </summary>
public sealed class SoundManifest
{
    /// <summary>The manifest's file name inside the sound folder.</summary>
    public const string FileName = "sounds.json";

    private readonly Dictionary<string, string> _files;

    public SoundManifest(IReadOnlyDictionary<string, string> files)
    {
        _files = new Dictionary<string, string>(StringComparer.Ordinal);
        var seen = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, file) in files)
        {
            if (!IsPlainFileName(file))
                throw new InvalidDataException($"sound \"{name}\": file \"{file}\" must be a plain file name in the sound folder");
            if (seen.TryGetValue(file, out var other))
                throw new InvalidDataException($"sounds \"{other}\" and \"{name}\" use files that differ only by case: \"{file}\"");
            seen.Add(file, name);
            _files.Add(name, file);
        }
    }

    /// <summary>Every sound name, exactly as the code plays it.</summary>
    public IEnumerable<string> Names => _files.Keys;

    /// <summary>The name-to-file pairs.</summary>
    public IReadOnlyDictionary<string, string> Files => _files;

    /// <summary>The file of a sound name (case matters), or null.</summary>
    public string? FileOf(string name) => _files.GetValueOrDefault(name);

    /// <summary>Parses the manifest's JSON: one object, name to file name.</summary>
    /// <remarks>
    /// Read as a document rather than through the serializer: the manifest is read while start-up builds
    /// its first frame, where the serializer's first use cost 10–20 ms; the atlases are read the same way.
    /// </remarks>
    public static SoundManifest Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null) throw new InvalidDataException("sound manifest is empty");
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("sound manifest: one object of sound names and file names was expected");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in root.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String) throw new JsonException($"sound \"{entry.Name}\": its file name must be a string");
            // A name given twice keeps its last file, as the serializer read it.
            map[entry.Name] = entry.Value.GetString()!;
        }
        return new SoundManifest(map);
    }

    public string ToJson() =>
        JsonSerializer.Serialize(_files.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary(p => p.Key, p => p.Value),
            new JsonSerializerOptions { WriteIndented = true }) + "\n";

    private static bool IsPlainFileName(string file) =>
        file.Length > 0 && file == Path.GetFileName(file) && file is not "." and not ".." && file.IndexOfAny(['/', '\\']) < 0;
}
