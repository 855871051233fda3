/*
 * Gives each of three languages its own record and table class, whose full names and field names
 * TableReader matches against the stream, so a renamed class or field no longer fits existing
 * assets.
 */
namespace Concentric.Game.Core.Config;

/// <summary>One English text.</summary>
[Serializable]
public class ConstStringData : ConfigDataBase
{
    public uint ID;
    public string Content = string.Empty;

    /// <summary>
    /// TableReader rejects the table when this differs from the key the record is stored under.
    /// </summary>
    public override uint Key() => ID;

    public override void DeserializeMember() => Content = ConfigParse.ReplaceNewLineSymbol(Content);
}

/// <summary>One Chinese text.</summary>
[Serializable]
public class ConstStringDataCN : ConfigDataBase
{
    public uint ID;
    public string Content = string.Empty;

    public override uint Key() => ID;

    public override void DeserializeMember() => Content = ConfigParse.ReplaceNewLineSymbol(Content);
}

/// <summary>One German text.</summary>
[Serializable]
public class ConstStringDataDE : ConfigDataBase
{
    public uint ID;
    public string Content = string.Empty;

    public override uint Key() => ID;

    public override void DeserializeMember() => Content = ConfigParse.ReplaceNewLineSymbol(Content);
}

/// <summary>
/// Needs no members: the type itself names the root class TableReader accepts and fixes its record
/// type.
/// </summary>
[Serializable]
public class ConstStringDataConfig : ConfigBase<ConstStringData>
{
}

[Serializable]
public class ConstStringDataCNConfig : ConfigBase<ConstStringDataCN>
{
}

[Serializable]
public class ConstStringDataDEConfig : ConfigBase<ConstStringDataDE>
{
}
