using System.Globalization;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Storage;
using Concentric.Game.Board;
using Concentric.Game.Core;

namespace Concentric.Game.Data;

/// <summary>A board cell or tray piece that writes and reads its part of the saved game.</summary>
public interface IStoredPiece
{
    void Save();
    void Load();
}

/// <summary>
/// The keys of the saved game: the name of the player data's <see cref="PlayerData.GameMode"/> ("Classic",
/// "Double", "OneRing"; during a save, the mode of the screen whose game it is), then the cell, tray
/// piece or dealt-list entry, then the slot or flag.
/// </summary>
public static class SavedGameKeys
{
    private static string Mode => PlayerData.Instance.GameMode.ToString();

    /// <summary>"{mode}_ChessesItem_{row}_{column}_Rings{slot}".</summary>
    public static string CellRing(int row, int column, int slot) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_ChessesItem_{1}_{2}_Rings{3}", Mode, row, column, slot);

    /// <summary>"{mode}_DragBlock_{index}_used".</summary>
    public static string BlockUsed(int index) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_DragBlock_{1}_used", Mode, index);

    /// <summary>"{mode}_DragBlock_{index}_Rings{slot}".</summary>
    public static string BlockRing(int index, int slot) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_DragBlock_{1}_Rings{2}", Mode, index, slot);

    /// <summary>"{mode}_SpawnBlock_Count".</summary>
    public static string SpawnCount() => Mode + "_SpawnBlock_Count";

    /// <summary>"{mode}_SpawnBlock_{entry}_Rings{slot}".</summary>
    public static string SpawnRing(int entry, int slot) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_SpawnBlock_{1}_Rings{2}", Mode, entry, slot);

    /// <summary>"{mode}_SpawnBlock_{entry}_index{entry}".</summary>
    public static string SpawnIndex(int entry) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_SpawnBlock_{1}_index{1}", Mode, entry);

    /// <summary>
    /// A stored ring slot: empty (0), a palette index or the bomb. Any other value is unusable: logged and
    /// read as an empty slot, so a damaged save can never index past the palette.
    /// </summary>
    public static byte ReadRing(string key)
    {
        var value = Preferences.GetInt(key, 0);
        if ((value >= 0 && value < GlobalConst.COMMONMODE.Count) || value == RingsData.Bomb) return (byte)value;
        Log.Error($"stored ring \"{key}\" = {value} is outside the palette: taken as empty");
        return 0;
    }
}
