using System.Globalization;
using System.Reflection;
using Concentric.Game.Core.Config;

namespace Concentric.TableWriter;

/// <summary>
/// Reads one table source: a tab-separated text file whose first line names the record's stored fields
/// and whose other lines are the records, in table order. Lines starting with "#" and blank lines are
/// skipped. A cell holds its text as is (tabs are not allowed; "\n" is the game's newline symbol).
/// </summary>
public static class TableSource
{
    /// <summary>The fields a source must give for <paramref name="recordType"/>: stored numbers and texts, in declared order.</summary>
    public static IReadOnlyList<FieldInfo> StoredFields(Type recordType) =>
        recordType.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
            .Where(f => f.FieldType == typeof(string) || f.FieldType == typeof(uint) || f.FieldType == typeof(int) || f.FieldType == typeof(float))
            .ToList();

    /// <summary>Parses <paramref name="text"/> (from <paramref name="file"/>, for messages) into records of <paramref name="recordType"/>.</summary>
    public static List<ConfigDataBase> Parse(Type recordType, string text, string file)
    {
        var fields = StoredFields(recordType);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        FieldInfo[]? columns = null;
        var records = new List<ConfigDataBase>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var where = $"{file}:{i + 1}";
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            if (columns is null)
            {
                columns = cells.Select(name => fields.FirstOrDefault(f => f.Name == name)
                    ?? throw new TableSourceException($"{where}: \"{name}\" is not a stored field of {recordType.Name}")).ToArray();
                var missing = fields.Where(f => !columns.Contains(f)).Select(f => f.Name).ToList();
                if (missing.Count > 0) throw new TableSourceException($"{where}: the header lacks {string.Join(", ", missing)}");
                if (columns.Distinct().Count() != columns.Length) throw new TableSourceException($"{where}: a field is named twice");
                continue;
            }
            if (cells.Length != columns.Length)
                throw new TableSourceException($"{where}: {cells.Length} cells, the header has {columns.Length}");
            var record = (ConfigDataBase)Activator.CreateInstance(recordType)!;
            for (var c = 0; c < cells.Length; c++)
                columns[c].SetValue(record, ParseCell(columns[c], cells[c], where));
            records.Add(record);
        }
        if (columns is null) throw new TableSourceException($"{file}: no header line");
        return records;
    }

    private static object ParseCell(FieldInfo field, string cell, string where)
    {
        var type = field.FieldType;
        if (type == typeof(string)) return cell;
        var ok = type == typeof(uint) ? uint.TryParse(cell, NumberStyles.None, CultureInfo.InvariantCulture, out var u) ? (object)u : null
            : type == typeof(int) ? int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null
            : float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;
        return ok ?? throw new TableSourceException($"{where}: {field.Name} \"{cell}\" is not a {type.Name}");
    }
}

/// <summary>A table source that cannot be read, with the file and line.</summary>
public sealed class TableSourceException(string message) : Exception(message);
