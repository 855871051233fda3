/*
 * Duplicates a scene subtree in two passes, tied together by a map from each source object or
 * component to its copy. Clone first has CopyTree build the nodes and bare components, then runs
 * CopyMembers over the map to fill those components in. The order matters: Remap can redirect a
 * reference only once its target's copy is in the map, and a component may refer to one that comes
 * later in the tree. MembersOf picks the members by reflection and caches them per type for later
 * clones.
 */
using System.Collections;
using System.Reflection;

namespace Concentric.Engine.Scenes;

/// <summary>Marks a component member that a copy must not take over (it belongs to the running instance).</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Copies a subtree of objects with their components. Each component's public settable properties
/// and public fields are copied; references to objects and components inside the subtree point to
/// their copies, references outside stay as they are. The copy's hooks run once it is active.
/// </summary>
public static class SceneCloner
{
    private static readonly Dictionary<Type, MemberInfo[]> MembersByType = new();

    public static SceneObject Clone(SceneObject source, SceneObject? parent)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot make two
        // sources share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, parent, source.Scene, map, root: true);
        foreach (var (from, to) in map)
            if (from is Component c) CopyMembers(c, (Component)to, map);
        // Activation comes last because it can run component hooks at once. With an inactive
        // source this changes nothing, and under an inactive parent the hooks wait.
        copy.SetActive(source.ActiveSelf);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Scene scene, Dictionary<object, object> map, bool root)
    {
        var copy = new SceneObject(source.Name, parent, scene) { Layer = source.Layer, Tag = source.Tag };
        // The root stays inactive while it is filled in, so no hook sees a half-made copy.
        copy.SetActive(root ? false : source.ActiveSelf);
        var from = source.Placement;
        var to = copy.Placement;
        to.SetAnchors(from.AnchorMin, from.AnchorMax);
        to.Pivot = from.Pivot;
        to.AnchoredPosition = from.AnchoredPosition;
        to.SizeDelta = from.SizeDelta;
        to.LocalScale = from.LocalScale;
        to.LocalRotation = from.LocalRotation;
        to.Depth = from.Depth;
        map[source] = copy;
        foreach (var component in source.Components)
        {
            // A skipped component gets no map entry, so a copied reference to it still points to
            // the original.
            if (component.IsDestroyed) continue;
            // Needs a public parameterless constructor on the component type; without one this
            // throws.
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            // Set by hand because MembersOf leaves out the properties that Component itself
            // declares.
            clone.Enabled = component.Enabled;
            copy.AddComponent(clone);
            map[component] = clone;
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) CopyTree(child, copy, scene, map, root: false);
        return copy;
    }

    private static void CopyMembers(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var member in MembersOf(from.GetType()))
        {
            switch (member)
            {
                case PropertyInfo p:
                    // This runs the real getter and setter, so a setter's side effects happen
                    // while the copied root is still inactive.
                    p.SetValue(to, Remap(p.GetValue(from), map));
                    break;
                case FieldInfo f:
                    f.SetValue(to, Remap(f.GetValue(from), map));
                    break;
            }
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            // Only an exact List<T> gets a new list, whatever its items: [inside, outside, null]
            // becomes [copy of inside, outside, null]. Arrays fail the generic test and go on to
            // the next case.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            case Array array when value.GetType().GetElementType() is { } element && (element.IsAssignableTo(typeof(SceneObject)) || element.IsAssignableTo(typeof(Component))):
            {
                var copy = Array.CreateInstance(element, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
            default:
                // Anything else is handed over as it is, so source and copy share one instance of,
                // say, a dictionary or an int[].
                return value;
        }
    }

    private static MemberInfo[] MembersOf(Type type)
    {
        // The lock covers lookup and fill, since a Dictionary does not allow reads during a write
        // from another thread.
        lock (MembersByType)
        {
            if (MembersByType.TryGetValue(type, out var members)) return members;
            var list = new List<MemberInfo>();
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // Indexers are left out because reading one needs an index argument that
                // CopyMembers does not pass.
                if (p.DeclaringType == typeof(Component) || p.GetIndexParameters().Length > 0) continue;
                if (p.GetCustomAttribute<NotCopiedAttribute>() is not null) continue;
                if (p.CanRead && p.CanWrite && p.SetMethod!.IsPublic && p.GetMethod!.IsPublic) list.Add(p);
            }
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.IsInitOnly || f.GetCustomAttribute<NotCopiedAttribute>() is not null) continue;
                list.Add(f);
            }
            members = list.ToArray();
            MembersByType[type] = members;
            return members;
        }
    }
}
