/*
 * A layout is held as a tree of NodeSpec, whose components pair each member with a ValuePlan that
 * produces its value for one instance. Before values are built, CollectAssets gathers the asset
 * plans, including those nested in lists and records, so that each can be resolved into
 * BuildState.Assets. Build then recurses through the same plans, reading assets and referenced
 * objects from the BuildState, so the entries it reads must already be filled. Plans store nothing
 * from a build, so one tree can serve many instances, each with its own state.
 */
using System.Collections;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Layouts;

// The parsed, checked form of a layout file. Everything is validated when the file is parsed;
// instantiation only creates objects and copies values, so it cannot fail on the data.

internal sealed class NodeSpec
{
    public required string Name { get; init; }
    public required int Line { get; init; }
    public NodeSpec? Parent { get; init; }
    public int Index { get; set; }
    public string Path { get; set; } = "";
    public bool Active { get; set; } = true;
    public int Layer { get; set; } = Layers.UI;
    public string? Tag { get; set; }
    /// <summary>
    /// Null keeps "not given" distinct from an explicit zero.
    /// </summary>
    public System.Numerics.Vector2? AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, Scale;
    public float? Rotation, Depth;
    public List<ComponentSpec> Components { get; } = new();
    public List<NodeSpec> Children { get; } = new();
}

internal sealed class ComponentSpec
{
    public required Type Type { get; init; }
    public required int Line { get; init; }
    public List<MemberValue> Values { get; } = new();
}

internal readonly record struct MemberValue(LayoutMember Member, ValuePlan Plan, int Line);

internal enum AssetKind { Sprite, Font, Atlas }

/// <summary>What one instantiation has made so far: the objects and components by node index, and the resolved assets.</summary>
internal sealed class BuildState
{
    public required SceneObject[] Objects { get; init; }
    public required List<Component>[] Components { get; init; }
    /// <summary>
    /// AssetPlan has reference equality, so two plans with the same kind and name are separate keys
    /// and each needs its own entry.
    /// </summary>
    public required Dictionary<AssetPlan, object?> Assets { get; init; }
}

internal abstract class ValuePlan
{
    protected ValuePlan(int line) => Line = line;

    public int Line { get; }

    /// <summary>A fresh value for one instance (lists and records are new objects each time).</summary>
    public abstract object? Build(BuildState state);

    /// <summary>
    /// Does nothing for leaf plans; a plan that holds other plans must override it and recurse, or
    /// their assets go uncollected.
    /// </summary>
    public virtual void CollectAssets(List<AssetPlan> into) { }
}

/// <summary>An immutable value: number, bool, text, enum, vector, colour or null.</summary>
internal sealed class ConstPlan(int line, object? value) : ValuePlan(line)
{
    public object? Value { get; } = value;
    public override object? Build(BuildState state) => Value;
}

internal sealed class AssetPlan(int line, AssetKind kind, string name, bool optional) : ValuePlan(line)
{
    public AssetKind Kind { get; } = kind;
    public string Name { get; } = name;
    public bool Optional { get; } = optional;
    /// <summary>
    /// A missing entry throws, while an entry holding null is returned as null.
    /// </summary>
    public override object? Build(BuildState state) => state.Assets[this];
    public override void CollectAssets(List<AssetPlan> into) => into.Add(this);
}

internal enum RefTarget { Object, Placement, Component }

internal sealed class RefPlan(int line, int node, RefTarget target, int component) : ValuePlan(line)
{
    /// <summary>
    /// Only the component case uses the second index: node 2, component 1 reads Components[2][1].
    /// </summary>
    public override object? Build(BuildState state) => target switch
    {
        RefTarget.Object => state.Objects[node],
        RefTarget.Placement => state.Objects[node].Placement,
        _ => state.Components[node][component],
    };
}

internal sealed class ListPlan(int line, Type elementType, bool array, List<ValuePlan> items) : ValuePlan(line)
{
    public override object? Build(BuildState state)
    {
        if (array)
        {
            var a = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) a.SetValue(items[i].Build(state), i);
            return a;
        }
        // The count is passed as capacity, not length: with 3 items the list starts empty and Add
        // fills it to 3.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Count)!;
        foreach (var item in items) list.Add(item.Build(state));
        return list;
    }

    public override void CollectAssets(List<AssetPlan> into)
    {
        foreach (var item in items) item.CollectAssets(into);
    }
}

internal sealed class RecordPlan(int line, Type type, List<MemberValue> members) : ValuePlan(line)
{
    public override object? Build(BuildState state)
    {
        // Held as object so that a struct stays in one box, which the reflective setters change in
        // place. Members without a plan keep what the constructor gave them.
        var record = Activator.CreateInstance(type)!;
        foreach (var m in members) m.Member.Set(record, m.Plan.Build(state));
        return record;
    }

    public override void CollectAssets(List<AssetPlan> into)
    {
        foreach (var m in members) m.Plan.CollectAssets(into);
    }
}
