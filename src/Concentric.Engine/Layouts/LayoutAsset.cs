using Concentric.Engine.Scenes;

namespace Concentric.Engine.Layouts;

/// <summary>
/// A parsed and checked layout file. Parsing validates the whole file (types, properties, value
/// kinds, references); <see cref="Instantiate"/> builds a fresh, independent tree from it each time.
/// </summary>
public sealed class LayoutAsset : ISceneTemplate
{
    private readonly NodeSpec _root;
    private readonly List<NodeSpec> _nodes;
    private readonly List<AssetPlan> _assets = new();
    private readonly string[] _paths;

    private LayoutAsset(string file, LayoutContext context, NodeSpec root, List<NodeSpec> nodes)
    {
        File = file;
        Context = context;
        _root = root;
        _nodes = nodes;
        foreach (var node in nodes)
            foreach (var c in node.Components)
                foreach (var v in c.Values) v.Plan.CollectAssets(_assets);
        _paths = nodes.Skip(1).Select(n => n.Path).ToArray();
    }

    /// <summary>The file name used in error messages, e.g. "Prefabs/UI/StoreUI.yaml".</summary>
    public string File { get; }

    public LayoutContext Context { get; }

    /// <summary>The name of the layout's root object.</summary>
    public string RootName => _root.Name;

    /// <summary>Every object's path below the root ("Root/FG/btn_close"), parents before children, in file order.</summary>
    public IReadOnlyList<string> Paths => _paths;

    /// <summary>Parses and checks a layout; throws <see cref="LayoutException"/> naming <paramref name="file"/> and the line.</summary>
    public static LayoutAsset Parse(string file, string text, LayoutContext context)
    {
        var (root, nodes) = LayoutParser.Parse(file, text, context);
        return new LayoutAsset(file, context, root, nodes);
    }

    /// <summary>Whether a path of child names below the root leads to exactly one object ("" is the root).</summary>
    public bool HasPath(string path) => CheckPath(path) is null;

    /// <summary>Null when the path leads to exactly one object; otherwise why not (missing or ambiguous step).</summary>
    public string? CheckPath(string path) => LayoutParser.Resolve(_root, path, out var problem) is null ? problem : null;

    /// <summary>Resolves every sprite and font the layout names; throws for a missing one that is not optional.</summary>
    public void CheckAssets() => ResolveAssets();

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (or as a scene root). The tree is built inactive,
    /// every value and reference is set, and only then is the root made active as the file says, so
    /// each component's created hook sees its layout values. A failure leaves nothing behind.
    /// </summary>
    public SceneObject Instantiate(Scene scene, SceneObject? parent = null)
    {
        var assets = ResolveAssets();
        var state = new BuildState
        {
            Objects = new SceneObject[_nodes.Count],
            Components = new List<Component>[_nodes.Count],
            Assets = assets,
        };
        var root = new SceneObject(_root.Name, parent, scene);
        root.SetActive(false);
        try
        {
            Create(_root, root, state);
            foreach (var node in _nodes)
            {
                for (var i = 0; i < node.Components.Count; i++)
                {
                    var spec = node.Components[i];
                    var component = state.Components[node.Index][i];
                    foreach (var value in spec.Values)
                    {
                        try { value.Member.Set(component, value.Plan.Build(state)); }
                        catch (Exception e)
                        {
                            var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
                            throw new LayoutException(File, value.Line, $"setting \"{value.Member.Name}\" on {spec.Type.Name} failed: {cause.Message}", cause);
                        }
                    }
                }
            }
        }
        catch
        {
            root.Destroy();
            throw;
        }
        root.SetActive(_root.Active);
        return root;
    }

    private void Create(NodeSpec spec, SceneObject obj, BuildState state)
    {
        state.Objects[spec.Index] = obj;
        if (spec.Parent is not null && !spec.Active) obj.SetActive(false);
        obj.Layer = spec.Layer;
        if (spec.Tag is not null) obj.Tag = spec.Tag;
        var p = obj.Placement;
        if (spec.AnchorMin is { } min) p.AnchorMin = min;
        if (spec.AnchorMax is { } max) p.AnchorMax = max;
        if (spec.Pivot is { } pivot) p.Pivot = pivot;
        if (spec.AnchoredPosition is { } pos) p.AnchoredPosition = pos;
        if (spec.SizeDelta is { } size) p.SizeDelta = size;
        if (spec.Scale is { } scale) p.LocalScale = scale;
        if (spec.Rotation is { } rotation) p.LocalRotation = rotation;
        if (spec.Depth is { } depth) p.Depth = depth;

        var components = new List<Component>(spec.Components.Count);
        foreach (var c in spec.Components)
        {
            Component component;
            try { component = (Component)Activator.CreateInstance(c.Type)!; }
            catch (System.Reflection.TargetInvocationException e)
            {
                throw new LayoutException(File, c.Line, $"creating {c.Type.Name} failed: {e.InnerException?.Message}", e.InnerException);
            }
            obj.AddComponent(component);
            components.Add(component);
        }
        state.Components[spec.Index] = components;
        foreach (var child in spec.Children) Create(child, new SceneObject(child.Name, obj, obj.Scene), state);
    }

    private Dictionary<AssetPlan, object?> ResolveAssets()
    {
        var result = new Dictionary<AssetPlan, object?>(_assets.Count);
        if (_assets.Count == 0) return result;
        var byName = new Dictionary<(AssetKind, string), object?>();
        foreach (var a in _assets)
        {
            if (!byName.TryGetValue((a.Kind, a.Name), out var found))
            {
                found = a.Kind switch
                {
                    AssetKind.Sprite => (Context.Sprites ?? throw Missing(a, ": no sprite look-up was given"))(a.Name),
                    AssetKind.Atlas => (Context.Atlases ?? throw Missing(a, ": no atlas look-up was given"))(a.Name),
                    _ => (Context.Fonts ?? throw Missing(a, ": no font look-up was given"))(a.Name),
                };
                byName[(a.Kind, a.Name)] = found;
            }
            if (found is null && !a.Optional) throw Missing(a, " not found");
            result[a] = found;
        }
        return result;
    }

    private LayoutException Missing(AssetPlan a, string why) =>
        new(File, a.Line, $"{a.Kind.ToString().ToLowerInvariant()} \"{a.Name}\"{why}") { MissingAsset = a.Name };
}
