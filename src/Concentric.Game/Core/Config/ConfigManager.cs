using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;

namespace Concentric.Game.Core.Config;

/// <summary>Why the tables could not be loaded at start-up: which table, its file, the cause, and a text for the player.</summary>
public sealed record ConfigLoadFailure(string Table, string Cause)
{
    /// <summary>The table's file under the resource root ("Config/ItemData.bytes").</summary>
    public string File => "Config/" + Table + ConfigManager.AssetExtension;

    /// <summary>The failure as the start-up error view shows it.</summary>
    public FileFailure AsFileFailure() => new(File, Cause);

    /// <summary>What the start-up shows in the window (the text tables themselves may be what failed, so it is fixed there).</summary>
    public string Message => AsFileFailure().Message;
}

/// <summary>Loads the ten configuration tables once at start-up and holds them for the rest of the run.</summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    /// <summary>File extension of the table assets under "Config/".</summary>
    public const string AssetExtension = ".bytes";

    public ConstStringDataConfig? ConstStringData { get; internal set; }
    public ConstStringDataCNConfig? ConstStringDataCN { get; internal set; }
    public ConstStringDataDEConfig? ConstStringDataDE { get; internal set; }
    public AchievementDataConfig? AchievementData { get; internal set; }
    public AchieveRewardDataConfig? AchieveRewardData { get; internal set; }
    public StoreItemDataConfig? StoreItemData { get; internal set; }
    public StoreGoldDataConfig? StoreGoldData { get; internal set; }
    public SignDataConfig? SignData { get; internal set; }
    public ItemDataConfig? ItemData { get; internal set; }
    public OnlineGiftDataConfig? OnlineGiftData { get; internal set; }

    /// <summary>
    /// Reads the raw bytes of an asset by its path under the resource root ("Config/ItemData"); null when
    /// it does not exist. The resource layer may replace it; the default reads files under the asset root.
    /// </summary>
    public Func<string, byte[]?> ReadAsset { get; set; } = ReadAssetFile;

    /// <summary>The failure of the last <see cref="LoadConfig()"/>, or null when it loaded every table.</summary>
    public ConfigLoadFailure? LoadFailure { get; private set; }

    /// <summary>
    /// Loads the ten tables in order, each stored before the next is read (the item-store table looks its
    /// items up in the item table). Stops at the first table that fails, logs it once and records it in
    /// <see cref="LoadFailure"/>; returns whether every table loaded.
    /// </summary>
    public bool LoadConfig()
    {
        LoadFailure = null;
        ConstStringData = null;
        ConstStringDataCN = null;
        ConstStringDataDE = null;
        AchievementData = null;
        AchieveRewardData = null;
        ItemData = null;
        StoreItemData = null;
        StoreGoldData = null;
        SignData = null;
        OnlineGiftData = null;
        var loaded = Load(nameof(ConstStringData), () => ConstStringData = LoadConfig<ConstStringDataConfig, Config.ConstStringData>())
            && Load(nameof(ConstStringDataCN), () => ConstStringDataCN = LoadConfig<ConstStringDataCNConfig, Config.ConstStringDataCN>())
            && Load(nameof(ConstStringDataDE), () => ConstStringDataDE = LoadConfig<ConstStringDataDEConfig, Config.ConstStringDataDE>())
            && Load(nameof(AchievementData), () => AchievementData = LoadConfig<AchievementDataConfig, Config.AchievementData>())
            && Load(nameof(AchieveRewardData), () => AchieveRewardData = LoadConfig<AchieveRewardDataConfig, Config.AchieveRewardData>())
            && Load(nameof(ItemData), () => ItemData = LoadConfig<ItemDataConfig, Config.ItemData>())
            && Load(nameof(StoreItemData), () => StoreItemData = LoadConfig<StoreItemDataConfig, Config.StoreItemData>())
            && Load(nameof(StoreGoldData), () => StoreGoldData = LoadConfig<StoreGoldDataConfig, Config.StoreGoldData>())
            && Load(nameof(SignData), () => SignData = LoadConfig<SignDataConfig, Config.SignData>())
            && Load(nameof(OnlineGiftData), () => OnlineGiftData = LoadConfig<OnlineGiftDataConfig, Config.OnlineGiftData>());
        // Tables decoded ahead but not reached (after a failure) belong to this load only; their
        // failures, if any, were this load's business and are not reported again later.
        lock (_prefetched)
        {
            foreach (var left in _prefetched.Values)
                left.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            _prefetched.Clear();
        }
        return loaded;
    }

    private bool Load(string table, Func<object?> load)
    {
        string cause;
        try
        {
            // A null root would leave the table empty (null) and every later look-up would crash far
            // from here, so it fails the start-up like any other broken asset.
            switch (load())
            {
                // A table without records leaves every look-up in it empty: blank texts, no items.
                case IConfigTable { Count: 0 }:
                    cause = $"the table {table} holds no records";
                    break;
                // Records the game would divide by zero with (an achievement's target) stop the start-up here, not a screen later.
                case IConfigTable checkedTable when checkedTable.ContentProblem() is { } problem:
                    cause = problem;
                    break;
                case not null:
                    return true;
                default:
                    cause = "the file holds no table";
                    break;
            }
        }
        catch (ConfigLoadException e)
        {
            cause = e.Message;
        }
        catch (Exception e)
        {
            // A post-load step tripping over odd data must still end in the clear start-up failure.
            cause = $"{e.GetType().Name}: {e.Message}";
        }
        LoadFailure = new ConfigLoadFailure(table, cause);
        Log.Error($"Config table \"{table}\" could not be loaded: {cause}");
        return false;
    }

    private readonly Dictionary<string, Task<object?>> _prefetched = new();

    /// <summary>
    /// Starts reading and decoding the ten tables on worker threads (the program calls it first thing);
    /// <see cref="LoadConfig()"/> then takes each decoded table in its turn and runs its post-load step
    /// there, so the tables appear, and their post-load messages are written, in the same order as without.
    /// </summary>
    public void PrefetchTables()
    {
        Prefetch<ConstStringDataConfig, Config.ConstStringData>();
        Prefetch<ConstStringDataCNConfig, Config.ConstStringDataCN>();
        Prefetch<ConstStringDataDEConfig, Config.ConstStringDataDE>();
        Prefetch<AchievementDataConfig, Config.AchievementData>();
        Prefetch<AchieveRewardDataConfig, Config.AchieveRewardData>();
        Prefetch<ItemDataConfig, Config.ItemData>();
        Prefetch<StoreItemDataConfig, Config.StoreItemData>();
        Prefetch<StoreGoldDataConfig, Config.StoreGoldData>();
        Prefetch<SignDataConfig, Config.SignData>();
        Prefetch<OnlineGiftDataConfig, Config.OnlineGiftData>();
    }

    private void Prefetch<T, F>() where T : ConfigBase<F>, new() where F : ConfigDataBase, new()
    {
        var path = PathOf<F>();
        var read = ReadAsset;
        lock (_prefetched)
        {
            if (!_prefetched.ContainsKey(path)) _prefetched[path] = Task.Run(() => (object?)ReadTable<T, F>(path, read));
        }
    }

    private static string PathOf<F>() => string.Format("Config/{0}", typeof(F).Name);

    /// <summary>Reads the table <typeparamref name="T"/> from the asset "Config/" + the record class's name. Throws <see cref="ConfigLoadException"/>.</summary>
    public T? LoadConfig<T, F>() where T : ConfigBase<F>, new() where F : ConfigDataBase, new()
    {
        var path = PathOf<F>();
        Task<object?>? prefetched;
        lock (_prefetched) _prefetched.Remove(path, out prefetched);
        // A failure of the worker comes out here, as it would have from reading it now.
        var table = prefetched is null ? ReadTable<T, F>(path, ReadAsset) : (T?)prefetched.GetAwaiter().GetResult();
        table?.DeserializeDataMember();
        return table;
    }

    /// <summary>Reads and decodes one table without its post-load step; any thread.</summary>
    private static T? ReadTable<T, F>(string path, Func<string, byte[]?> readAsset) where T : ConfigBase<F>, new() where F : ConfigDataBase, new()
    {
        byte[]? bytes;
        try
        {
            bytes = readAsset(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigLoadException($"the file could not be read ({e.Message})", e);
        }
        if (bytes is null) throw new ConfigLoadException("the file is missing");
        if (bytes.Length == 0) throw new ConfigLoadException("the file is empty");
        using var stream = new MemoryStream(bytes, writable: false);
        return TableReader.Read<T, F>(stream);
    }

    /// <summary>Reads the table <typeparamref name="T"/> from <paramref name="stream"/>; null for a null stream. Throws <see cref="ConfigLoadException"/>.</summary>
    public T? LoadConfig<T, F>(Stream? stream) where T : ConfigBase<F>, new() where F : ConfigDataBase, new()
    {
        if (stream is null) return null;
        T? table;
        using (stream)
            table = TableReader.Read<T, F>(stream);
        table?.DeserializeDataMember();
        return table;
    }

    private static byte[]? ReadAssetFile(string path)
    {
        var file = Path.Combine(AppPaths.AssetRoot, path + AssetExtension);
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }
}
