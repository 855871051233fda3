using System.Reflection;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Layouts;

/// <summary>
/// The component types that layouts may create, by simple type name. Names are unique: registering
/// two types of one name (from two namespaces) is an error.
/// </summary>
public sealed class LayoutTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    /// <summary>The registered names.</summary>
    public IReadOnlyCollection<string> Names => _byName.Keys;

    /// <summary>Registers a component type under its simple name.</summary>
    public LayoutTypes Register<T>() where T : Component, new() => Register(typeof(T));

    /// <summary>Registers a component type under its simple name; it must be a concrete component with a public parameterless constructor.</summary>
    public LayoutTypes Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} is not a concrete component with a public parameterless constructor", nameof(type));
        if (_byName.TryGetValue(type.Name, out var present))
        {
            if (present == type) return this;
            throw new InvalidOperationException($"two component types are named \"{type.Name}\": {present.FullName} and {type.FullName}");
        }
        _byName.Add(type.Name, type);
        return this;
    }

    /// <summary>Registers every public concrete component type of an assembly that has a public parameterless constructor and no <see cref="NotInLayoutAttribute"/>.</summary>
    public LayoutTypes RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters) continue;
            if (type.GetConstructor(Type.EmptyTypes) is null) continue;
            if (type.IsDefined(typeof(NotInLayoutAttribute), false)) continue;
            Register(type);
        }
        return this;
    }

    /// <summary>The component type registered under a name.</summary>
    public bool TryGet(string name, out Type type) => _byName.TryGetValue(name, out type!);

    /// <summary>A registry of the engine's own components (images, canvas groups, masks and the other widgets).</summary>
    public static LayoutTypes ForEngine() => new LayoutTypes().RegisterAssembly(typeof(Component).Assembly);
}

/// <summary>A property or field that a layout may set.</summary>
internal sealed class LayoutMember
{
    private readonly PropertyInfo? _property;
    private readonly FieldInfo? _field;

    public LayoutMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        OptionalAsset = property.IsDefined(typeof(OptionalAssetAttribute), false);
    }

    public LayoutMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        OptionalAsset = field.IsDefined(typeof(OptionalAssetAttribute), false);
    }

    public string Name { get; }
    public Type Type { get; }
    public bool OptionalAsset { get; }

    public void Set(object target, object? value)
    {
        if (_property is not null) _property.SetValue(target, value);
        else _field!.SetValue(target, value);
    }
}

/// <summary>The settable members of a component or record type, found once per type.</summary>
internal static class LayoutMembers
{
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, LayoutMember>> Cache = new();
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static IReadOnlyDictionary<string, LayoutMember> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            var members = new Dictionary<string, LayoutMember>(StringComparer.Ordinal);
            // Most derived first, so a member hidden with "new" is the derived one.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                var engineBase = t == typeof(Component);
                foreach (var p in t.GetProperties(Declared))
                {
                    if (p.GetIndexParameters().Length > 0 || members.ContainsKey(p.Name)) continue;
                    // Of the engine's base members only the enabled flag is data; the rest belong to the scene.
                    if (engineBase && p.Name != nameof(Component.Enabled)) continue;
                    var setter = p.SetMethod;
                    if (setter is null) continue;
                    var allowed = p.IsDefined(typeof(InLayoutAttribute), false)
                        || (setter.IsPublic && !p.IsDefined(typeof(NotInLayoutAttribute), false));
                    if (allowed) members.Add(p.Name, new LayoutMember(p));
                }
                if (engineBase) continue;
                foreach (var f in t.GetFields(Declared))
                {
                    if (f.IsInitOnly || f.IsLiteral || members.ContainsKey(f.Name)) continue;
                    var allowed = f.IsDefined(typeof(InLayoutAttribute), false)
                        || (f.IsPublic && !f.IsDefined(typeof(NotInLayoutAttribute), false));
                    if (allowed) members.Add(f.Name, new LayoutMember(f));
                }
            }
            Cache[type] = members;
            return members;
        }
    }
}
