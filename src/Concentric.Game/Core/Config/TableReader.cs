using System.Collections.Concurrent;
using System.Formats.Nrbf;
using System.Reflection;
using System.Reflection.Metadata;

namespace Concentric.Game.Core.Config;

/// <summary>
/// Reads a table asset (an MS-NRBF stream holding one table object) with the safe record decoder and maps
/// the records onto our classes by member name, strictly: a member our class lacks, a value of the wrong
/// kind or a root of another class fails; a member the stream leaves out keeps its default. No general
/// binary formatter is involved, so an asset can only ever produce our own table and record objects.
/// </summary>
internal static class TableReader
{
    private const string DataMember = "m_Datas";
    private const string QualifiedDataMember = "ConfigBase`1+" + DataMember;
    private const string DictionaryName = "System.Collections.Generic.Dictionary`2";
    private const string PairName = "System.Collections.Generic.KeyValuePair`2";

    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Members = new();

    /// <summary>Decodes <paramref name="stream"/> into a table of class <typeparamref name="T"/>; null for a null root. Throws <see cref="ConfigLoadException"/>.</summary>
    public static T? Read<T, F>(Stream stream) where T : ConfigBase<F>, new() where F : ConfigDataBase, new()
    {
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, leaveOpen: true);
        }
        catch (EndOfStreamException e)
        {
            throw new ConfigLoadException("the file ends too early: it is cut short or damaged", e);
        }
        catch (Exception e)
        {
            // Whatever the decoder trips over (a bad record, a bad text), the file is unusable.
            throw new ConfigLoadException("the file is not a table of the game: it is damaged (" + e.Message + ")", e);
        }

        try
        {
            return MapTable<T, F>(root);
        }
        catch (ConfigLoadException)
        {
            throw;
        }
        catch (Exception e)
        {
            // The decoder resolves references between records lazily, so a damaged stream can also
            // show itself while the records are walked.
            throw new ConfigLoadException("the table stream is damaged (" + e.Message + ")", e);
        }
    }

    private static T? MapTable<T, F>(SerializationRecord root) where T : ConfigBase<F>, new() where F : ConfigDataBase, new()
    {
        if (root.RecordType == SerializationRecordType.ObjectNull) return null;
        if (root is not ClassRecord table || !IsOurClass(table.TypeName, typeof(T)))
            throw new ConfigLoadException($"the root is {Describe(root)}, not {typeof(T).Name}");

        var result = new T();
        foreach (var member in table.MemberNames)
        {
            if (member is not (DataMember or QualifiedDataMember))
                throw new ConfigLoadException($"{typeof(T).Name} has no member \"{member}\"");
            var value = table.GetRawValue(member);
            if (value is null) continue;
            if (value is not ClassRecord map) throw new ConfigLoadException($"{typeof(T).Name}.{DataMember} is not a map");
            result.SetDatas(ReadMap<F>(map));
        }
        return result;
    }

    private static Dictionary<uint, F> ReadMap<F>(ClassRecord map) where F : ConfigDataBase, new()
    {
        if (!IsGeneric(map.TypeName, DictionaryName, typeof(uint), typeof(F)))
            throw new ConfigLoadException($"the table's map is {Describe(map)}, not a map from UInt32 to {typeof(F).Name}");

        var datas = new Dictionary<uint, F>();
        foreach (var member in map.MemberNames)
        {
            switch (member)
            {
                case "Version" or "Comparer" or "HashSize":
                    break; // how the dictionary sized itself; the order of the pairs is what counts
                case "KeyValuePairs":
                    if (map.GetRawValue(member) is not SZArrayRecord<SerializationRecord> pairs)
                        throw new ConfigLoadException("the map's pairs are not an array of records");
                    foreach (var pair in pairs.GetArray())
                        ReadPair(pair, datas);
                    break;
                default:
                    throw new ConfigLoadException($"the map has an unknown member \"{member}\"");
            }
        }
        return datas;
    }

    private static void ReadPair<F>(SerializationRecord? pair, Dictionary<uint, F> datas) where F : ConfigDataBase, new()
    {
        if (pair is not ClassRecord kv || !IsGeneric(kv.TypeName, PairName, typeof(uint), typeof(F)))
            throw new ConfigLoadException($"a pair of the map is {(pair is null ? "null" : Describe(pair))}");
        uint? key = null;
        F? value = null;
        foreach (var member in kv.MemberNames)
        {
            var raw = kv.GetRawValue(member);
            switch (member)
            {
                case "key":
                    key = raw as uint? ?? throw new ConfigLoadException("a pair's key is not a UInt32");
                    break;
                case "value":
                    value = raw is ClassRecord record ? ReadRecord<F>(record)
                        : throw new ConfigLoadException($"the record under a pair is not a {typeof(F).Name}");
                    break;
                default:
                    throw new ConfigLoadException($"a pair has an unknown member \"{member}\"");
            }
        }
        if (key is null || value is null) throw new ConfigLoadException("a pair lacks its key or its record");
        if (value.Key() != key) throw new ConfigLoadException($"the record stored under key {key} has the id {value.Key()}");
        if (!datas.TryAdd(key.Value, value)) throw new ConfigLoadException($"the key {key} is stored twice");
    }

    private static F ReadRecord<F>(ClassRecord record) where F : ConfigDataBase, new()
    {
        if (!IsOurClass(record.TypeName, typeof(F)))
            throw new ConfigLoadException($"a record is {Describe(record)}, not {typeof(F).Name}");
        var fields = Members.GetOrAdd(typeof(F), FindMembers);
        var result = new F();
        foreach (var member in record.MemberNames)
        {
            if (!fields.TryGetValue(member, out var field))
                throw new ConfigLoadException($"{typeof(F).Name} has no member \"{member}\"");
            var raw = record.GetRawValue(member);
            if (TryConvert(raw, field.FieldType, out var value))
            {
                if (value is not null || !field.FieldType.IsValueType) field.SetValue(result, value);
            }
            else
            {
                throw new ConfigLoadException($"{typeof(F).Name} {ReadId(record, fields)}: member \"{member}\" holds {Describe(raw)}, not {field.FieldType.Name}");
            }
        }
        return result;
    }

    private static string ReadId(ClassRecord record, Dictionary<string, FieldInfo> fields) =>
        fields.ContainsKey("ID") && record.HasMember("ID") && record.GetRawValue("ID") is uint id ? id.ToString() : "?";

    /// <summary>Converts one member value; false when its kind does not fit the field.</summary>
    private static bool TryConvert(object? raw, Type fieldType, out object? value)
    {
        value = null;
        if (raw is PrimitiveTypeRecord primitive) raw = primitive.Value;
        if (fieldType == typeof(string))
        {
            // A text cell written as null reads as the empty text: the fields are never null.
            value = raw ?? string.Empty;
            return raw is null or string;
        }
        if (fieldType.IsEnum)
        {
            // The formatter writes an enum field as a small record of the enum's class holding "value__".
            if (raw is ClassRecord boxed && IsOurClass(boxed.TypeName, fieldType) && boxed.MemberNames.SequenceEqual(["value__"])
                && boxed.GetRawValue("value__") is int boxedValue)
                raw = boxedValue;
            if (raw is not int number) return false;
            value = Enum.ToObject(fieldType, number);
            return true;
        }
        if (fieldType.IsPrimitive)
        {
            value = raw;
            return raw is not null && raw.GetType() == fieldType;
        }
        // A collection field (an item map) is derived by the post-load step; whatever the asset holds
        // there is replaced, so it is accepted and not read.
        return true;
    }

    private static Dictionary<string, FieldInfo> FindMembers(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!field.IsDefined(typeof(NonSerializedAttribute), inherit: false)) fields[field.Name] = field;
        return fields;
    }

    private static bool IsOurClass(TypeName name, Type type) =>
        name.FullName == type.FullName && name.AssemblyName?.Name == type.Assembly.GetName().Name;

    private static bool IsGeneric(TypeName name, string definition, Type key, Type value)
    {
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != definition) return false;
        var arguments = name.GetGenericArguments();
        return arguments.Length == 2 && arguments[0].FullName == key.FullName && IsOurClass(arguments[1], value);
    }

    private static string Describe(object? raw) => raw switch
    {
        null => "nothing",
        SerializationRecord record => record.RecordType == SerializationRecordType.ObjectNull
            ? "null"
            : "a record of " + SafeName(record),
        _ => $"a {raw.GetType().Name} ({raw})",
    };

    private static string SafeName(SerializationRecord record)
    {
        try { return record.TypeName.FullName; }
        catch (Exception) { return record.RecordType.ToString(); }
    }
}
