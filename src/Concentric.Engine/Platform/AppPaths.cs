namespace Concentric.Engine.Platform;

/// <summary>Where the game keeps its files on this desktop: data (store, logs), config (settings) and the asset root.</summary>
public static class AppPaths
{
    private static string? _dataOverride;
    private static string? _configOverride;
    private static string? _assetOverride;

    public const string ProductFolder = "Concentric";

    /// <summary>The user's data folder for the game: $XDG_DATA_HOME/Concentric on Linux, the local application data folder elsewhere.</summary>
    public static string DataFolder
    {
        get
        {
            if (_dataOverride is not null) return _dataOverride;
            var env = Environment.GetEnvironmentVariable("CONCENTRIC_DATA_DIR");
            if (!string.IsNullOrEmpty(env)) return env;
            if (OperatingSystem.IsLinux()) return Path.Combine(XdgFolder("XDG_DATA_HOME", ".local", "share"), ProductFolder);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ProductFolder);
        }
    }

    /// <summary>The user's config folder for the game: $XDG_CONFIG_HOME/Concentric on Linux, the application data folder elsewhere.</summary>
    public static string ConfigFolder
    {
        get
        {
            if (_configOverride is not null) return _configOverride;
            var env = Environment.GetEnvironmentVariable("CONCENTRIC_CONFIG_DIR");
            if (!string.IsNullOrEmpty(env)) return env;
            if (OperatingSystem.IsLinux()) return Path.Combine(XdgFolder("XDG_CONFIG_HOME", ".config"), ProductFolder);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), ProductFolder);
        }
    }

    /// <summary>
    /// Files the game can make again (the start-up compilation profile): $XDG_CACHE_HOME/Concentric on
    /// Linux, a "cache" folder in the local application data elsewhere. A data folder given by
    /// CONCENTRIC_DATA_DIR (tests, probes) keeps its cache inside it, so such runs share nothing with the player's.
    /// </summary>
    public static string CacheFolder
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("CONCENTRIC_CACHE_DIR");
            if (!string.IsNullOrEmpty(env)) return env;
            if (_dataOverride is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CONCENTRIC_DATA_DIR")))
                return Path.Combine(DataFolder, "cache");
            if (OperatingSystem.IsLinux()) return Path.Combine(XdgFolder("XDG_CACHE_HOME", ".cache"), ProductFolder);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ProductFolder, "cache");
        }
    }

    /// <summary>
    /// The resource root: the "assets" folder copied beside the program, or, when running from a
    /// source tree without a copy, the nearest "assets" folder above it.
    /// </summary>
    public static string AssetRoot
    {
        get
        {
            if (_assetOverride is not null) return _assetOverride;
            var env = Environment.GetEnvironmentVariable("CONCENTRIC_ASSETS_DIR");
            if (!string.IsNullOrEmpty(env)) return env;
            return _assetOverride = FindAssetRoot(AppContext.BaseDirectory);
        }
    }

    /// <summary>An XDG base folder: the variable's value, or its default under the home folder.</summary>
    private static string XdgFolder(string variable, params string[] underHome)
    {
        var xdg = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(xdg)
            ? Path.Combine([Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), .. underHome])
            : xdg;
    }

    /// <summary>The repository root found above the program (the folder holding assets/ and content/); null outside a source tree.</summary>
    public static string? FindSourceRoot(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "assets")) && File.Exists(Path.Combine(dir.FullName, "Concentric.slnx")))
                return dir.FullName;
        }
        return null;
    }

    private static string FindAssetRoot(string start)
    {
        var beside = Path.Combine(start, "assets");
        if (Directory.Exists(beside)) return beside;
        var source = FindSourceRoot(start);
        return source is null ? beside : Path.Combine(source, "assets");
    }

    /// <summary>Points the folders somewhere else (tests use temporary folders). Null leaves a folder as it is.</summary>
    public static void Override(string? dataFolder = null, string? configFolder = null, string? assetRoot = null)
    {
        if (dataFolder is not null) _dataOverride = dataFolder;
        if (configFolder is not null) _configOverride = configFolder;
        if (assetRoot is not null) _assetOverride = assetRoot;
    }
}
