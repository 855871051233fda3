using System.Globalization;
using Concentric.Engine.Diagnostics;

namespace Concentric.Game.Core.Config;

/// <summary>Parsing of table cells.</summary>
public static class ConfigParse
{
    /// <summary>Turns every backslash-n and every "/n" into a newline (null gives the empty text).</summary>
    public static string ReplaceNewLineSymbol(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        return text.Replace("\\n", "\n").Replace("/n", "\n");
    }

    /// <summary>True for a null text, the empty text and "0": a cell that holds nothing.</summary>
    public static bool StringIsNull(string? text) => string.IsNullOrEmpty(text) || text == "0";

    /// <summary>The text split at <paramref name="separator"/> with one trailing empty part dropped; null for a cell that holds nothing.</summary>
    public static List<string>? ToStringList(string? text, char separator)
    {
        if (StringIsNull(text)) return null;
        var parts = new List<string>(text!.Split(separator));
        if (parts.Count > 0 && parts[^1].Length == 0) parts.RemoveAt(parts.Count - 1);
        return parts;
    }

    /// <summary>The non-empty parts as signed integers; empty for a cell that holds nothing. A part that is not a number throws.</summary>
    public static List<int> ToIntList(string? text, char separator)
    {
        var result = new List<int>();
        foreach (var part in ToStringList(text, separator) ?? [])
            if (part.Length > 0) result.Add(int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return result;
    }

    /// <summary>The non-empty parts as unsigned integers; empty for a cell that holds nothing. A part that is not a number throws.</summary>
    public static List<uint> ToUintList(string? text, char separator)
    {
        var result = new List<uint>();
        foreach (var part in ToStringList(text, separator) ?? [])
            if (part.Length > 0) result.Add(uint.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return result;
    }

    /// <summary>
    /// Reads an item cell ("id:count" pairs joined by commas, quotes ignored) into an ordered map.
    /// A repeated id keeps its first count and logs <paramref name="duplicateText"/> with the id; a part
    /// that is not one pair is skipped and logs <paramref name="malformedText"/> with the record id.
    /// <paramref name="keep"/>, when given, may refuse a pair before it is added. A number that does not parse throws.
    /// </summary>
    internal static Dictionary<uint, int> ToItemMap(string? cell, uint recordId, string duplicateText, string malformedText,
        Func<uint, bool>? keep = null)
    {
        var items = new Dictionary<uint, int>();
        var parts = ToStringList(cell?.Replace("\"", ""), ',');
        if (parts is null) return items;
        foreach (var part in parts)
        {
            var pieces = part.Split(':');
            if (pieces.Length != 2)
            {
                Log.Info(malformedText + recordId.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            var id = uint.Parse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
            var count = int.Parse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (items.ContainsKey(id))
            {
                Log.Error(duplicateText + id.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            if (keep is not null && !keep(id)) continue;
            items.Add(id, count);
        }
        return items;
    }
}
