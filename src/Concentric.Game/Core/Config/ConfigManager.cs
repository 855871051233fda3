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
        return Load(nameof(ConstStringData), () => ConstStringData = LoadConfig<ConstStringDataConfig, Config.ConstStringData>())
            && Load(nameof(ConstStringDataCN), () => ConstStringDataCN = LoadConfig<ConstStringDataCNConfig, Config.ConstStringDataCN>())
            && Load(nameof(ConstStringDataDE), () => ConstStringDataDE = LoadConfig<ConstStringDataDEConfig, Config.ConstStringDataDE>())
            && Load(nameof(AchievementData), () => AchievementData = LoadConfig<AchievementDataConfig, Config.AchievementData>())
            && Load(nameof(AchieveRewardData), () => AchieveRewardData = LoadConfig<AchieveRewardDataConfig, Config.AchieveRewardData>())
            && Load(nameof(ItemData), () => ItemData = LoadConfig<ItemDataConfig, Config.ItemData>())
            && Load(nameof(StoreItemData), () => StoreItemData = LoadConfig<StoreItemDataConfig, Config.StoreItemData>())
            && Load(nameof(StoreGoldData), () => StoreGoldData = LoadConfig<StoreGoldDataConfig, Config.StoreGoldData>())
            && Load(nameof(SignData), () => SignData = LoadConfig<SignDataConfig, Config.SignData>())
            && Load(nameof(OnlineGiftData), () => OnlineGiftData = LoadConfig<OnlineGiftDataConfig, Config.OnlineGiftData>());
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

    /// <summary>Reads the table <typeparamref name="T"/> from the asset "Config/" + the record class's name. Throws <see cref="ConfigLoadException"/>.</summary>
    public T? LoadConfig<T, F>() where T : ConfigBase<F>, new() where F : ConfigDataBase, new()
    {
        var path = string.Format("Config/{0}", typeof(F).Name);
        byte[]? bytes;
        try
        {
            bytes = ReadAsset(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigLoadException($"the file could not be read ({e.Message})", e);
        }
        if (bytes is null) throw new ConfigLoadException("the file is missing");
        if (bytes.Length == 0) throw new ConfigLoadException("the file is empty");
        using var stream = new MemoryStream(bytes, writable: false);
        return LoadConfig<T, F>(stream);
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
