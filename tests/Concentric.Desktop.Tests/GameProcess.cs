using System.Diagnostics;
using Concentric.Engine.Assets;
using Microsoft.Data.Sqlite;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The real game binary as a player starts it, in its own process with its own data folder, under
/// the test run's display (or SDL's offscreen driver when there is none).
/// </summary>
public static class GameProcess
{
    /// <summary>Whether the real window can be looked at (xdotool finds it, ImageMagick's import takes its picture).</summary>
    public static bool CanLookAtWindows =>
        RealInput.Available && File.Exists("/usr/bin/import");

    public const string SkipWithoutDisplay = "looks at the real window with xdotool and ImageMagick under an X display (.ci/run installs them)";

    /// <summary>Starts the game on <paramref name="dataFolder"/>; <paramref name="environment"/> adds or (with null) removes variables.</summary>
    public static KillableChild Start(string dataFolder, IReadOnlyDictionary<string, string?>? environment = null, string windowSize = "360x640")
    {
        var env = new Dictionary<string, string?>
        {
            ["CONCENTRIC_DATA_DIR"] = dataFolder,
            // The simulated phone host writes its settings on first start: never into the user's own config folder.
            ["CONCENTRIC_CONFIG_DIR"] = Path.Combine(dataFolder, "config"),
            ["CONCENTRIC_WINDOW_SIZE"] = windowSize,
            ["ALSOFT_DRIVERS"] = "null",
        };
        if (Environment.GetEnvironmentVariable("DISPLAY") is null) env["SDL_VIDEODRIVER"] = "offscreen";
        if (environment is not null)
            foreach (var (name, value) in environment) env[name] = value;
        return KillableChild.Start("Concentric", env);
    }

    /// <summary>A generous bound for the game to start, draw or end on a busy machine.</summary>
    public static readonly TimeSpan Bound = Eventually.Bound;

    /// <summary>Waits until the game's first frames ran: the start counter reached the store.</summary>
    public static bool WaitForStart(KillableChild game, string dataFolder) =>
        game.WaitUntil(() => Int(ReadStore(dataFolder), "key_AppOpenTime") >= 1, Bound);

    /// <summary>Every key of the store file in <paramref name="folder"/> as the game last wrote it (empty while there is none).</summary>
    public static Dictionary<string, object?> ReadStore(string folder)
    {
        var values = new Dictionary<string, object?>();
        var file = Path.Combine(folder, "prefs.db");
        if (!File.Exists(file)) return values;
        try
        {
            using var connection = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, value FROM prefs";
            using var reader = command.ExecuteReader();
            while (reader.Read()) values[reader.GetString(0)] = reader.IsDBNull(1) ? null : reader.GetValue(1);
        }
        catch (SqliteException)
        {
            // Created but without its table yet: nothing written so far.
        }
        return values;
    }

    public static int Int(IReadOnlyDictionary<string, object?> store, string key, int absent = -1) =>
        store.TryGetValue(key, out var v) && v is long l ? (int)l : absent;

    /// <summary>The game window's picture as the X server shows it (RGBA, top row first).</summary>
    public static DecodedImage Screenshot(string window, string? saveAs = null)
    {
        var start = new ProcessStartInfo("import", new[] { "-window", window, "png:-" }) { RedirectStandardOutput = true, UseShellExecute = false };
        using var import = Process.Start(start)!;
        using var png = new MemoryStream();
        import.StandardOutput.BaseStream.CopyTo(png);
        import.WaitForExit();
        if (saveAs is not null) File.WriteAllBytes(saveAs, png.ToArray());
        return DesktopGraphicsFactory.DecodePng(png.ToArray());
    }

    /// <summary>Share of the pixels in a region (fractions of the picture) that pass <paramref name="test"/>.</summary>
    public static double Share(DecodedImage image, Func<byte, byte, byte, bool> test, float left = 0, float top = 0, float right = 1, float bottom = 1)
    {
        int x0 = (int)(left * image.Width), x1 = (int)(right * image.Width), y0 = (int)(top * image.Height), y1 = (int)(bottom * image.Height);
        long hits = 0, all = 0;
        var pixels = image.Pixels;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var i = (y * image.Width + x) * 4;
            all++;
            if (test(pixels[i], pixels[i + 1], pixels[i + 2])) hits++;
        }
        return all == 0 ? 0 : hits / (double)all;
    }
}

/// <summary>
/// A copy of the game's asset folder for one test, made of links to the real files, in which a test
/// replaces or removes the few it breaks. Removed when the test ends.
/// </summary>
public sealed class AssetCopy : IDisposable
{
    private readonly TempFolder _folder = new("concentric-assets");

    public AssetCopy()
    {
        var root = Concentric.Engine.Platform.AppPaths.AssetRoot;
        foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(root, dir)));
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            File.CreateSymbolicLink(Path.Combine(Root, Path.GetRelativePath(root, file)), file);
    }

    public string Root => _folder.Path;

    /// <summary>The real bytes of an asset file ("Atlas/UIAtlas.png").</summary>
    public byte[] Original(string file) => File.ReadAllBytes(Path.Combine(Concentric.Engine.Platform.AppPaths.AssetRoot, file));

    /// <summary>Puts <paramref name="bytes"/> in place of the file (the link to the real one goes).</summary>
    public void Replace(string file, byte[] bytes)
    {
        var path = Path.Combine(Root, file);
        File.Delete(path);
        File.WriteAllBytes(path, bytes);
    }

    public void Remove(string file) => File.Delete(Path.Combine(Root, file));

    public void Dispose() => _folder.Dispose();
}
