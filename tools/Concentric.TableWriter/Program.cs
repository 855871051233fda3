using Concentric.Engine.Platform;
using Concentric.Game.Core.Config;

namespace Concentric.TableWriter;

/// <summary>
/// Builds the ten table assets under assets/Config/ from the sources under content/tables/, loads them back
/// through the game's own reader and validates them. Usage: Concentric.TableWriter [--check] [repository root].
/// With --check nothing is written; the run fails when a committed asset differs from its rebuild.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var check = args.Contains("--check");
        var root = args.FirstOrDefault(a => !a.StartsWith("--")) ?? AppPaths.FindSourceRoot(Environment.CurrentDirectory) ?? AppPaths.FindSourceRoot();
        if (root is null)
        {
            Console.Error.WriteLine("no repository root found; pass it as an argument");
            return 2;
        }
        try
        {
            var built = TableAssets.BuildAll(Path.Combine(root, "content", "tables"));
            var errors = LoadAndValidate(built);
            foreach (var error in errors) Console.Error.WriteLine(error);
            if (errors.Count > 0) return 1;

            var assets = Path.Combine(root, "assets", "Config");
            Directory.CreateDirectory(assets);
            var stale = 0;
            foreach (var (kind, bytes) in built)
            {
                var path = Path.Combine(assets, kind.AssetFile);
                var same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
                if (same) continue;
                stale++;
                if (check) Console.Error.WriteLine($"{kind.AssetFile} differs from its source");
                else File.WriteAllBytes(path, bytes);
            }
            Console.WriteLine(check ? $"{stale} stale asset(s)" : $"{stale} asset(s) written");
            return check && stale > 0 ? 1 : 0;
        }
        catch (TableSourceException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>Loads built assets through the game's reader (into the one manager) and returns the broken rules, or the load failure.</summary>
    public static List<string> LoadAndValidate(IReadOnlyList<(TableKind Kind, byte[] Bytes)> built)
    {
        var config = ConfigManager.Instance;
        var byPath = built.ToDictionary(b => "Config/" + b.Kind.Name, b => b.Bytes);
        var previous = config.ReadAsset;
        config.ReadAsset = path => byPath.GetValueOrDefault(path);
        try
        {
            if (!config.LoadConfig()) return [$"{config.LoadFailure!.Table}: {config.LoadFailure.Cause}"];
            return TableValidator.Validate(config);
        }
        finally
        {
            config.ReadAsset = previous;
        }
    }
}
