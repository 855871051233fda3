using Concentric.Engine.Diagnostics;

namespace Concentric.Game.Core.Config;

/// <summary>What the loader asks of every table, whatever its record class.</summary>
public interface IConfigTable
{
    /// <summary>Number of records.</summary>
    int Count { get; }

    /// <summary>Why the records cannot serve the game although they loaded, or null when they can.</summary>
    string? ContentProblem();
}

/// <summary>A read-only table of records keyed by id, kept in the order in which its asset stores them.</summary>
[Serializable]
public abstract class ConfigBase<T> : IConfigTable where T : ConfigDataBase
{
    // The only stored member. A dictionary that is never removed from enumerates in insertion
    // order, and that order is the table's order everywhere (lists, first matches, gift steps).
    private Dictionary<uint, T> m_Datas = new();

    [NonSerialized]
    private List<T>? _list;

    /// <summary>Number of records.</summary>
    public int Count => m_Datas.Count;

    /// <summary>Why the records cannot serve the game although they loaded, or null; most tables ask nothing more.</summary>
    public virtual string? ContentProblem() => null;

    /// <summary>The record stored under <paramref name="key"/>, or null (logged) when there is none.</summary>
    public T? GetData(uint key)
    {
        if (m_Datas.TryGetValue(key, out var data)) return data;
        Log.Error($"can't find {GetType().Name} data by key = {key}");
        return null;
    }

    /// <summary>Whether a record is stored under <paramref name="key"/>; does not log.</summary>
    public bool ContainsKey(uint key) => m_Datas.ContainsKey(key);

    /// <summary>All records in table order; built on the first call, the same list afterwards.</summary>
    public List<T> GetDataList() => _list ??= new List<T>(m_Datas.Values);

    /// <summary>Adds a record of this table's record class under its key unless the key is present. A list already handed out is not updated.</summary>
    public void AddData(ConfigDataBase data)
    {
        if (data is T record) m_Datas.TryAdd(record.Key(), record);
    }

    /// <summary>Runs every record's post-load step in table order.</summary>
    public void DeserializeDataMember()
    {
        foreach (var record in m_Datas.Values)
        {
            try
            {
                record.DeserializeMember();
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new ConfigLoadException($"record {record.Key()}: a cell does not parse ({e.Message})", e);
            }
        }
    }

    /// <summary>Replaces the stored map; used by the asset reader only.</summary>
    internal void SetDatas(Dictionary<uint, T> datas)
    {
        m_Datas = datas;
        _list = null;
    }
}

/// <summary>A table could not be read: missing asset, bad stream, wrong shape or a cell that does not parse.</summary>
public sealed class ConfigLoadException : Exception
{
    public ConfigLoadException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
