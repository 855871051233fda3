namespace Concentric.Game.Core.Config;

/// <summary>Base of every configuration record: its key in its table and its post-load step.</summary>
[Serializable]
public abstract class ConfigDataBase
{
    /// <summary>The record's key in its table.</summary>
    public virtual uint Key() => 0;

    /// <summary>Derives the run-time fields from the stored cells; runs once, right after the table is read.</summary>
    public virtual void DeserializeMember()
    {
    }
}
