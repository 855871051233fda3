using System.Runtime.Serialization.Formatters.Binary;
using Concentric.Game.Core.Config;

namespace Concentric.TableWriter;

/// <summary>One of the ten tables: its table class, record class and names.</summary>
public sealed record TableKind(Type TableType, Type RecordType)
{
    /// <summary>The record class's name: the asset's and the source's name.</summary>
    public string Name => RecordType.Name;

    /// <summary>The source file under content/tables/.</summary>
    public string SourceFile => Name + ".tsv";

    /// <summary>The asset file under assets/Config/.</summary>
    public string AssetFile => Name + ConfigManager.AssetExtension;

    /// <summary>The ten tables, in the order the game loads them.</summary>
    public static readonly IReadOnlyList<TableKind> All =
    [
        new(typeof(ConstStringDataConfig), typeof(ConstStringData)),
        new(typeof(ConstStringDataCNConfig), typeof(ConstStringDataCN)),
        new(typeof(ConstStringDataDEConfig), typeof(ConstStringDataDE)),
        new(typeof(AchievementDataConfig), typeof(AchievementData)),
        new(typeof(AchieveRewardDataConfig), typeof(AchieveRewardData)),
        new(typeof(ItemDataConfig), typeof(ItemData)),
        new(typeof(StoreItemDataConfig), typeof(StoreItemData)),
        new(typeof(StoreGoldDataConfig), typeof(StoreGoldData)),
        new(typeof(SignDataConfig), typeof(SignData)),
        new(typeof(OnlineGiftDataConfig), typeof(OnlineGiftData)),
    ];
}

/// <summary>Turns table sources into assets.</summary>
public static class TableAssets
{
    /// <summary>Builds a table object of <paramref name="kind"/> from records, keeping their order; a repeated id is an error.</summary>
    public static object BuildTable(TableKind kind, IEnumerable<ConfigDataBase> records)
    {
        var table = Activator.CreateInstance(kind.TableType)!;
        var add = kind.TableType.GetMethod("AddData")!;
        var count = kind.TableType.GetProperty("Count")!;
        foreach (var record in records)
        {
            var before = (int)count.GetValue(table)!;
            add.Invoke(table, [record]);
            if ((int)count.GetValue(table)! == before) throw new TableSourceException($"{kind.SourceFile}: the id {record.Key()} is used twice");
        }
        return table;
    }

    /// <summary>The asset bytes of a table object, as the platform's binary formatter writes them.</summary>
    public static byte[] Serialize(object table)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, table);
        return stream.ToArray();
    }

    /// <summary>Reads the ten sources under <paramref name="contentTables"/> and returns each table's asset bytes by name, in load order.</summary>
    public static IReadOnlyList<(TableKind Kind, byte[] Bytes)> BuildAll(string contentTables)
    {
        var result = new List<(TableKind, byte[])>();
        foreach (var kind in TableKind.All)
        {
            var path = Path.Combine(contentTables, kind.SourceFile);
            if (!File.Exists(path)) throw new TableSourceException($"{path}: missing");
            var records = TableSource.Parse(kind.RecordType, File.ReadAllText(path), kind.SourceFile);
            result.Add((kind, Serialize(BuildTable(kind, records))));
        }
        return result;
    }
}
