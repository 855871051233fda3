using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Game.Core.Config;
using Concentric.TableWriter;

namespace Concentric.Game.Tests.Config;

/// <summary>Tests that use the one config manager or capture the log run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConfigCollection
{
    public const string Name = "Config";
}

/// <summary>Collects the log lines written while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly LogListener _listener;

    public LogCapture()
    {
        _listener = (level, _, message) => { lock (_lines) _lines.Add((level, message)); };
        Log.Filter = LogLevel.Log; // the entry component may have narrowed it in an earlier test
        Log.AddListener(_listener);
    }

    public List<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public void Dispose() => Log.RemoveListener(_listener);
}

/// <summary>Paths and builders shared by the table tests.</summary>
internal static class ConfigFixtures
{
    public static string RepoRoot => AppPaths.FindSourceRoot() ?? throw new InvalidOperationException("no source tree above the tests");

    public static string ContentTables => Path.Combine(RepoRoot, "content", "tables");

    public static string AssetFolder => Path.Combine(RepoRoot, "assets", "Config");

    /// <summary>The committed asset bytes by asset path ("Config/ItemData").</summary>
    public static Dictionary<string, byte[]> CommittedAssets() =>
        TableKind.All.ToDictionary(k => "Config/" + k.Name, k => File.ReadAllBytes(Path.Combine(AssetFolder, k.AssetFile)));

    /// <summary>Points the manager at <paramref name="assets"/> and loads every table; returns whether it loaded.</summary>
    public static bool LoadFrom(IReadOnlyDictionary<string, byte[]> assets)
    {
        ConfigManager.Instance.ReadAsset = path => assets.GetValueOrDefault(path);
        return ConfigManager.Instance.LoadConfig();
    }

    /// <summary>As the program starts: every table decoded on workers first, then the loading step.</summary>
    public static bool LoadAheadFrom(IReadOnlyDictionary<string, byte[]> assets)
    {
        ConfigManager.Instance.ReadAsset = path => assets.GetValueOrDefault(path);
        ConfigManager.Instance.PrefetchTables();
        return ConfigManager.Instance.LoadConfig();
    }

    public static ItemData Item(uint id, StoreItemType type) =>
        new() { ID = id, NameCN = "道具" + id, Icon = "item_" + id, Type = (int)type, ItemType = type };

    /// <summary>Holds an item table of the given rows in the manager, as the item-store table expects at its load.</summary>
    public static void UseItems(params ItemData[] items)
    {
        var table = new ItemDataConfig();
        foreach (var item in items) table.AddData(item);
        ConfigManager.Instance.ItemData = table;
    }

    /// <summary>Writes <paramref name="graph"/> with the platform's binary formatter, letting <paramref name="surrogates"/> write chosen classes their own way.</summary>
    public static byte[] WriteWithFormatter(object graph, params (Type Type, ISerializationSurrogate Surrogate)[] surrogates)
    {
        var selector = new SurrogateSelector();
        foreach (var (type, surrogate) in surrogates)
            selector.AddSurrogate(type, new StreamingContext(StreamingContextStates.All), surrogate);
        using var stream = new MemoryStream();
        new BinaryFormatter { SurrogateSelector = selector }.Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>The private map of a table, as the formatter sees it.</summary>
    public static object MapOf(object table) =>
        table.GetType().BaseType!.GetField("m_Datas", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(table)!;
}

/// <summary>Writes an object as a chosen list of members, so a test can give a stream any member it likes.</summary>
internal sealed class MembersSurrogate(Func<object, IEnumerable<(string Name, object? Value)>> members) : ISerializationSurrogate
{
    public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
    {
        foreach (var (name, value) in members(obj)) info.AddValue(name, value);
    }

    public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) =>
        throw new NotSupportedException("the tests only write");
}
