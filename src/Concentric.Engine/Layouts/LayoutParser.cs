using System.Globalization;
using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Concentric.Engine.Layouts;

/// <summary>Turns the text of a layout file into checked node specs (two passes: the tree, then the component values).</summary>
internal sealed class LayoutParser
{
    private readonly string _file;
    private readonly LayoutContext _context;
    private readonly List<NodeSpec> _nodes = new();
    private readonly List<(NodeSpec Node, YamlNode Entry)> _pendingComponents = new();

    private static readonly Dictionary<string, (Vector2 Min, Vector2 Max)> AnchorPresets = new(StringComparer.Ordinal)
    {
        ["stretch"] = (Vector2.Zero, Vector2.One),
        ["center"] = (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ["top"] = (new(0.5f, 1), new(0.5f, 1)),
        ["bottom"] = (new(0.5f, 0), new(0.5f, 0)),
        ["left"] = (new(0, 0.5f), new(0, 0.5f)),
        ["right"] = (new(1, 0.5f), new(1, 0.5f)),
        ["top-left"] = (new(0, 1), new(0, 1)),
        ["top-right"] = (new(1, 1), new(1, 1)),
        ["bottom-left"] = (new(0, 0), new(0, 0)),
        ["bottom-right"] = (new(1, 0), new(1, 0)),
    };

    // Object keys with their long and short spellings; a key and its other spelling may not both appear.
    private static readonly Dictionary<string, string> ObjectKeys = new(StringComparer.Ordinal)
    {
        ["name"] = "name", ["active"] = "active", ["layer"] = "layer", ["tag"] = "tag",
        ["anchors"] = "anchors", ["anchorMin"] = "anchorMin", ["anchorMax"] = "anchorMax", ["pivot"] = "pivot",
        ["anchoredPosition"] = "pos", ["pos"] = "pos", ["sizeDelta"] = "size", ["size"] = "size",
        ["scale"] = "scale", ["rotation"] = "rotation", ["depth"] = "depth",
        ["components"] = "components", ["children"] = "children",
    };

    private LayoutParser(string file, LayoutContext context)
    {
        _file = file;
        _context = context;
    }

    public static (NodeSpec Root, List<NodeSpec> Nodes) Parse(string file, string text, LayoutContext context)
    {
        var parser = new LayoutParser(file, context);
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new LayoutException(file, (int)e.Start.Line, "not valid YAML: " + e.Message, e);
        }
        if (stream.Documents.Count == 0) throw new LayoutException(file, 1, "the file holds no layout");
        if (stream.Documents.Count > 1)
            throw new LayoutException(file, Line(stream.Documents[1].RootNode), "a layout file holds one document");
        var root = parser.ParseObject(stream.Documents[0].RootNode, null);
        foreach (var node in parser._nodes)
        {
            if (node.AnchorMin is { } min && node.AnchorMax is { } max && node.SizeDelta is null)
            {
                // A stretched axis without a size fits its parent; a point anchor keeps the engine's default size.
                node.SizeDelta = new Vector2(min.X == max.X ? 100 : 0, min.Y == max.Y ? 100 : 0);
            }
        }
        // Every component's type is known before any value is read, so references may point anywhere in the file.
        var bodies = new List<(ComponentSpec Spec, YamlNode? Body)>();
        foreach (var (node, entry) in parser._pendingComponents)
        {
            var (spec, body) = parser.ParseComponentType(entry);
            node.Components.Add(spec);
            bodies.Add((spec, body));
        }
        foreach (var (spec, body) in bodies) parser.ParseComponentValues(root, spec, body);
        return (root, parser._nodes);
    }

    private static int Line(YamlNode node) => (int)node.Start.Line;

    private LayoutException Error(YamlNode node, string detail) => new(_file, Line(node), detail);

    // ---------- first pass: the tree ----------

    private NodeSpec ParseObject(YamlNode yaml, NodeSpec? parent)
    {
        if (yaml is not YamlMappingNode map) throw Error(yaml, "an object is a mapping with a \"name\"");
        var nameNode = Get(map, "name") ?? throw Error(map, "object without a \"name\"");
        if (nameNode is not YamlScalarNode { Value: { Length: > 0 } name } || IsNull(nameNode))
            throw Error(nameNode, "an object's name is a non-empty text");
        if (name.Contains('/')) throw Error(nameNode, $"object name \"{name}\" may not contain \"/\"");

        var node = new NodeSpec { Name = name, Line = Line(map), Parent = parent };
        node.Index = _nodes.Count;
        node.Path = parent is null ? "" : parent.Parent is null ? name : parent.Path + "/" + name;
        _nodes.Add(node);

        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        YamlSequenceNode? children = null;
        foreach (var (keyNode, value) in map.Children)
        {
            var key = Key(keyNode);
            if (!ObjectKeys.TryGetValue(key, out var canonical))
                throw Error(keyNode, $"unknown key \"{key}\" on object \"{name}\"");
            var clash = seen.GetValueOrDefault(canonical) ?? AnchorClash(seen, canonical);
            if (clash is not null) throw Error(keyNode, $"\"{key}\" and \"{clash}\" both set on object \"{name}\"");
            seen[canonical] = key;
            var what = $"\"{key}\" of object \"{name}\"";
            switch (key)
            {
                case "name":
                    break;
                case "active":
                    node.Active = (bool)Scalar(value, typeof(bool), what);
                    break;
                case "layer":
                {
                    var layerName = Text(value, what);
                    var layer = Layers.NameToLayer(layerName);
                    if (layer < 0) throw Error(value, $"unknown layer \"{layerName}\"");
                    node.Layer = layer;
                    break;
                }
                case "tag":
                    node.Tag = Text(value, what);
                    break;
                case "anchors":
                    (node.AnchorMin, node.AnchorMax) = Anchors(value, what);
                    break;
                case "anchorMin": node.AnchorMin = Vector(value, what); break;
                case "anchorMax": node.AnchorMax = Vector(value, what); break;
                case "pivot": node.Pivot = Vector(value, what); break;
                case "anchoredPosition" or "pos": node.AnchoredPosition = Vector(value, what); break;
                case "sizeDelta" or "size": node.SizeDelta = Vector(value, what); break;
                case "scale":
                    node.Scale = value is YamlScalarNode
                        ? new Vector2((float)Scalar(value, typeof(float), what))
                        : Vector(value, what);
                    break;
                case "rotation": node.Rotation = (float)Scalar(value, typeof(float), what); break;
                case "depth": node.Depth = (float)Scalar(value, typeof(float), what); break;
                case "components":
                    foreach (var entry in Sequence(value, what)) _pendingComponents.Add((node, entry));
                    break;
                case "children":
                    children = Sequence(value, what);
                    break;
            }
        }
        if (node.AnchorMin.HasValue != node.AnchorMax.HasValue)
        {
            // One anchor alone keeps the engine's default for the other.
            node.AnchorMin ??= new Vector2(0.5f, 0.5f);
            node.AnchorMax ??= new Vector2(0.5f, 0.5f);
        }
        if (children is not null)
            foreach (var child in children) node.Children.Add(ParseObject(child, node));
        return node;
    }

    // "anchors" sets both anchors, so it may not meet "anchorMin" or "anchorMax".
    private static string? AnchorClash(Dictionary<string, string> seen, string canonical) => canonical switch
    {
        "anchors" => seen.GetValueOrDefault("anchorMin") ?? seen.GetValueOrDefault("anchorMax"),
        "anchorMin" or "anchorMax" => seen.GetValueOrDefault("anchors"),
        _ => null,
    };

    private (Vector2, Vector2) Anchors(YamlNode value, string what)
    {
        if (value is YamlScalarNode s && !IsNull(s))
        {
            if (AnchorPresets.TryGetValue(s.Value ?? "", out var preset)) return preset;
            throw Error(value, $"{what} expects one of {string.Join(", ", AnchorPresets.Keys)} or [minX, minY, maxX, maxY], got \"{s.Value}\"");
        }
        var n = Numbers(value, 4, what, "one of the anchor names or [minX, minY, maxX, maxY]");
        return (new Vector2(n[0], n[1]), new Vector2(n[2], n[3]));
    }

    // ---------- second pass: components and their values ----------

    private (ComponentSpec, YamlNode?) ParseComponentType(YamlNode entry)
    {
        YamlNode typeNode;
        YamlNode? body = null;
        switch (entry)
        {
            case YamlScalarNode s when !IsNull(s):
                typeNode = s;
                break;
            case YamlMappingNode { Children.Count: 1 } m:
                typeNode = m.Children[0].Key;
                body = m.Children[0].Value;
                break;
            default:
                throw Error(entry, "a component is a type name, or a type name with a mapping of its values");
        }
        var typeName = Key(typeNode);
        if (!_context.Types.TryGet(typeName, out var type)) throw Error(typeNode, $"unknown component type \"{typeName}\"");
        return (new ComponentSpec { Type = type, Line = Line(typeNode) }, body);
    }

    private void ParseComponentValues(NodeSpec root, ComponentSpec spec, YamlNode? body)
    {
        if (body is null || IsNull(body)) return;
        if (body is not YamlMappingNode values) throw Error(body, $"the values of {spec.Type.Name} are a mapping of its properties");
        spec.Values.AddRange(Members(root, values, spec.Type));
    }

    private List<MemberValue> Members(NodeSpec root, YamlMappingNode values, Type type)
    {
        var members = LayoutMembers.Of(type);
        var list = new List<MemberValue>();
        foreach (var (keyNode, value) in values.Children)
        {
            var key = Key(keyNode);
            if (!members.TryGetValue(key, out var member))
            {
                var near = members.Keys.FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
                throw Error(keyNode, $"unknown property \"{key}\" on {type.Name}" + (near is null ? "" : $" (did you mean \"{near}\"?)"));
            }
            var plan = Value(root, value, member.Type, $"\"{key}\" on {type.Name}", member.OptionalAsset);
            list.Add(new MemberValue(member, plan, Line(keyNode)));
        }
        return list;
    }

    private ValuePlan Value(NodeSpec root, YamlNode node, Type type, string what, bool optionalAsset)
    {
        var line = Line(node);
        var underlying = Nullable.GetUnderlyingType(type);
        if (IsNull(node))
        {
            if (!type.IsValueType || underlying is not null) return new ConstPlan(line, null);
            throw Error(node, $"{what} cannot be null");
        }
        type = underlying ?? type;

        if (type == typeof(string)) return new ConstPlan(line, Text(node, what));
        if (type == typeof(bool) || IsNumber(type) || type.IsEnum) return new ConstPlan(line, Scalar(node, type, what));
        if (type == typeof(Vector2)) return new ConstPlan(line, Vector(node, what));
        if (type == typeof(Vector3))
        {
            var n = Numbers(node, 3, what, "[x, y, z]");
            return new ConstPlan(line, new Vector3(n[0], n[1], n[2]));
        }
        if (type == typeof(Color))
        {
            var text = node is YamlScalarNode s ? s.Value ?? "" : null;
            if (text is null || !text.StartsWith('#'))
                throw Error(node, $"{what} expects a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe(node)}");
            try { return new ConstPlan(line, Color.FromHex(text)); }
            catch (FormatException) { throw Error(node, $"{what} expects a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe(node)}"); }
        }
        if (type == typeof(Sprite)) return new AssetPlan(line, AssetKind.Sprite, AssetName(node, what, "a sprite name"), optionalAsset);
        if (type == typeof(IFontFace)) return new AssetPlan(line, AssetKind.Font, AssetName(node, what, "a font name"), optionalAsset);
        if (type == typeof(Assets.SpriteAtlas)) return new AssetPlan(line, AssetKind.Atlas, AssetName(node, what, "an atlas name"), optionalAsset);
        if (type == typeof(SceneObject) || type == typeof(Placement) || typeof(Component).IsAssignableFrom(type) || type.IsInterface && !IsListType(type, out _))
            return Reference(root, node, type, what);
        if (type.IsArray && type.GetArrayRank() == 1)
            return List(root, node, type.GetElementType()!, true, what);
        if (IsListType(type, out var element)) return List(root, node, element, false, what);
        if (IsRecordType(type))
        {
            if (node is not YamlMappingNode map) throw Error(node, $"{what} expects a mapping of {type.Name}'s members, got {Describe(node)}");
            return new RecordPlan(line, type, Members(root, map, type));
        }
        throw Error(node, $"{what} has a type that layouts cannot set ({type.Name})");
    }

    private ValuePlan List(NodeSpec root, YamlNode node, Type element, bool array, string what)
    {
        if (node is not YamlSequenceNode seq) throw Error(node, $"{what} expects a list, got {Describe(node)}");
        var items = new List<ValuePlan>();
        for (var i = 0; i < seq.Children.Count; i++)
            items.Add(Value(root, seq.Children[i], element, $"{what} [{i}]", false));
        return new ListPlan(Line(node), element, array, items);
    }

    private ValuePlan Reference(NodeSpec root, YamlNode node, Type type, string what)
    {
        if (node is not YamlMappingNode map || Get(map, "ref") is not YamlScalarNode pathNode)
            throw Error(node, $"{what} expects a reference {{ref: \"path\"}}, got {Describe(node)}");
        Type? wanted = null;
        foreach (var (k, v) in map.Children)
        {
            var key = Key(k);
            if (key == "ref") continue;
            if (key != "type") throw Error(k, $"unknown key \"{key}\" in a reference (it takes \"ref\" and \"type\")");
            var typeName = Text(v, "the type of a reference");
            if (!_context.Types.TryGet(typeName, out var t)) throw Error(v, $"unknown component type \"{typeName}\"");
            if (!type.IsAssignableFrom(t)) throw Error(v, $"{what} cannot hold a {typeName}");
            wanted = t;
        }
        var path = pathNode.Value ?? "";
        var target = Resolve(root, path, out var problem) ?? throw Error(pathNode, $"reference \"{path}\": {problem}");
        if (wanted is null && type == typeof(SceneObject)) return new RefPlan(Line(node), target.Index, RefTarget.Object, -1);
        if (wanted is null && type == typeof(Placement)) return new RefPlan(Line(node), target.Index, RefTarget.Placement, -1);
        wanted ??= type;
        var index = target.Components.FindIndex(c => wanted.IsAssignableFrom(c.Type));
        if (index < 0) throw Error(pathNode, $"reference \"{path}\": \"{target.Name}\" has no {wanted.Name}");
        return new RefPlan(Line(node), target.Index, RefTarget.Component, index);
    }

    /// <summary>The node at a path of child names below the root ("" or "." is the root); null with the reason when missing or ambiguous.</summary>
    public static NodeSpec? Resolve(NodeSpec root, string path, out string problem)
    {
        problem = "";
        var current = root;
        if (path is "" or ".") return root;
        foreach (var part in path.Split('/'))
        {
            NodeSpec? found = null;
            foreach (var child in current.Children)
            {
                if (child.Name != part) continue;
                if (found is not null)
                {
                    problem = $"two children named \"{part}\" under \"{Label(current)}\" (lines {found.Line} and {child.Line})";
                    return null;
                }
                found = child;
            }
            if (found is null)
            {
                problem = $"no object \"{part}\" under \"{Label(current)}\"";
                return null;
            }
            current = found;
        }
        return current;
    }

    private static string Label(NodeSpec node) => node.Parent is null ? node.Name : node.Path;

    // ---------- scalars ----------

    private static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ushort)
        || t == typeof(ulong) || t == typeof(decimal);

    private static bool IsInteger(Type t) => t != typeof(float) && t != typeof(double) && t != typeof(decimal);

    private object Scalar(YamlNode node, Type type, string what)
    {
        var text = node is YamlScalarNode { Style: ScalarStyle.Plain } s && !IsNull(s) ? s.Value ?? "" : null;
        if (type == typeof(bool))
        {
            if (text is "true") return true;
            if (text is "false") return false;
            throw Error(node, $"{what} expects true or false, got {Describe(node)}");
        }
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            if (text is not null && names.Contains(text)) return Enum.Parse(type, text);
            throw Error(node, $"{what} expects one of {string.Join(", ", names)}, got {Describe(node)}");
        }
        if (IsInteger(type))
        {
            if (text is null || !decimal.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
                throw Error(node, $"{what} expects an integer, got {Describe(node)}");
            try { return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw Error(node, $"{what}: {text} is out of range for {type.Name}"); }
        }
        if (text is null || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            throw Error(node, $"{what} expects a number, got {Describe(node)}");
        if (type == typeof(float))
        {
            if (Math.Abs(d) > float.MaxValue) throw Error(node, $"{what}: {text} is out of range for Single");
            return (float)d;
        }
        if (type == typeof(decimal)) return decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        return d;
    }

    private string Text(YamlNode node, string what)
    {
        if (node is YamlScalarNode s && !(s.Style == ScalarStyle.Plain && IsNull(s))) return s.Value ?? "";
        throw Error(node, $"{what} expects a text, got {Describe(node)}");
    }

    private string AssetName(YamlNode node, string what, string kind)
    {
        if (node is YamlScalarNode { Value: { Length: > 0 } name }) return name;
        throw Error(node, $"{what} expects {kind}, got {Describe(node)}");
    }

    private Vector2 Vector(YamlNode node, string what)
    {
        var n = Numbers(node, 2, what, "[x, y]");
        return new Vector2(n[0], n[1]);
    }

    private float[] Numbers(YamlNode node, int count, string what, string shape)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count != count)
            throw Error(node, $"{what} expects {shape}, got {Describe(node)}");
        var result = new float[count];
        for (var i = 0; i < count; i++) result[i] = (float)Scalar(seq.Children[i], typeof(float), what);
        return result;
    }

    private YamlSequenceNode Sequence(YamlNode node, string what) =>
        node as YamlSequenceNode ?? throw Error(node, $"{what} expects a list, got {Describe(node)}");

    private string Key(YamlNode node) =>
        node is YamlScalarNode { Value: { } key } && !IsNull(node) ? key : throw Error(node, $"a key is a plain name, got {Describe(node)}");

    private static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode { Value: var s } && s == key) return v;
        return null;
    }

    private static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain, Value: null or "" or "~" or "null" or "Null" or "NULL" };

    private static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s when IsNull(s) => "null",
        YamlScalarNode s => $"\"{s.Value}\"",
        YamlSequenceNode => "a list",
        _ => "a mapping",
    };

    private static bool IsListType(Type type, out Type element)
    {
        element = typeof(object);
        if (!type.IsGenericType) return false;
        var def = type.GetGenericTypeDefinition();
        if (def != typeof(List<>) && def != typeof(IList<>) && def != typeof(IReadOnlyList<>) && def != typeof(ICollection<>)
            && def != typeof(IReadOnlyCollection<>) && def != typeof(IEnumerable<>)) return false;
        element = type.GetGenericArguments()[0];
        return true;
    }

    // A record is a plain class or struct of ours with a parameterless constructor; framework types are not.
    private static bool IsRecordType(Type type) =>
        !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type) && !type.IsGenericTypeDefinition
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);
}
