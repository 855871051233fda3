/*
 * Supplies the components, records and fakes that the layout tests fill from YAML, and the helpers
 * that turn YAML text into a layout. Parse falls back to a new Context, whose registry holds the
 * engine assembly's components plus four probes registered by hand, and whose sprite and font
 * look-ups return null for some names so that failures can be tested. HookProbe writes to a static
 * trace shared by its instances, so a test that reads the trace has to clear it first and must not
 * overlap another.
 */
using System.Numerics;
using Concentric.Engine.Layouts;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Tests.Layouts;

public enum Mood { Calm, Angry }

/// <summary>One member of every kind a layout can set.</summary>
public sealed class ValueProbe : Component
{
    public int Count { get; set; }
    public float Speed { get; set; }
    /// <summary>
    /// Ratio and Small are fields while their neighbours are properties, so the scalar cases cover
    /// both ways of holding a value.
    /// </summary>
    public double Ratio;
    public byte Small;
    public long Big { get; set; }
    public bool Flag { get; set; }
    /// <summary>
    /// The "unset" default tells a key that was left out (still "unset") from an explicit null
    /// (null).
    /// </summary>
    public string? Label { get; set; } = "unset";
    public Mood Mood { get; set; }
    public Vector2 Offset { get; set; }
    public Vector3 Point { get; set; }
    public Color Tint { get; set; }
    public Color? MaybeTint { get; set; }
    public int? MaybeCount { get; set; }
    public Sprite? Icon { get; set; }
    /// <summary>
    /// With the attribute a sprite that can't be found leaves null here; the same miss on Icon
    /// fails the load.
    /// </summary>
    [OptionalAsset] public Sprite? Badge { get; set; }
    public IFontFace? Font { get; set; }
    public Concentric.Engine.Assets.SpriteAtlas? WordAtlas { get; set; }
    public byte[] Bytes = Array.Empty<byte>();
    public List<string> Words { get; set; } = new();
    public IReadOnlyList<Vector2> Points { get; set; } = Array.Empty<Vector2>();
    public List<StepRecord> Steps { get; set; } = new();
    public DemoRecord Demo = new();
    public Action? Callback { get; set; }

    /// <summary>
    /// A private field that a layout sets by its own name, as in "_coolDown: 2"; -1 remains when
    /// the key is absent.
    /// </summary>
    [InLayout] private float _coolDown = -1;
    public float CoolDown => _coolDown;

    [NotInLayout] public int Hidden { get; set; }
    public int ReadOnly { get; private set; }
}

/// <summary>A nested record as a screen's script would hold it.</summary>
public sealed class StepRecord
{
    /// <summary>
    /// A step that leaves this key out keeps three zero bytes.
    /// </summary>
    public byte[] mMoveRingsData = new byte[3];
    public List<CellRecord> mMapRings = new();
    public int mCanPutOnIndex;
    public int type = 1;
}

public sealed class CellRecord
{
    public int index;
    public byte[] data = Array.Empty<byte>();
}

public sealed class DemoRecord
{
    public List<CellRecord> mMapRings { get; set; } = new();
    public SceneObject? Anchor { get; set; }
}

/// <summary>Members that point at other parts of the layout.</summary>
public sealed class RefHolder : Component
{
    public SceneObject? Target { get; set; }
    public Placement? Follow { get; set; }
    public Concentric.Engine.Ui.Image? Picture { get; set; }
    public Graphic? AnyGraphic { get; set; }
    /// <summary>
    /// The declared type fits any component, so the layout adds "type: CanvasGroup" to say which
    /// one it wants.
    /// </summary>
    public Component? Anything { get; set; }
    public List<Concentric.Engine.Ui.Image> Pictures { get; set; } = new();
    public DemoRecord? Demo { get; set; }
}

/// <summary>Records what its hooks saw into a shared trace.</summary>
public sealed class HookProbe : Component
{
    /// <summary>
    /// Static because the layout creates the probes itself, so a test has no chance to hand them a
    /// list.
    /// </summary>
    public static List<string> Trace { get; } = new();
    public string Id { get; set; } = "";
    public int Value { get; set; }
    public HookProbe? Partner { get; set; }

    /// <summary>
    /// Partner.Id is read while the hook runs, so "partner=child" shows that the other object was
    /// already filled.
    /// </summary>
    protected override void OnCreate() =>
        Trace.Add($"{Id}:create value={Value} partner={Partner?.Id ?? "none"} active={SceneObject.ActiveInHierarchy}");

    protected override void OnEnable() => Trace.Add($"{Id}:enable");
}

/// <summary>A component whose setter refuses a value.</summary>
public sealed class Picky : Component
{
    private int _size;
    public int Size
    {
        get => _size;
        // The throw comes before the assignment, so a refused value leaves _size as it was.
        set => _size = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "size must not be negative");
    }
}

internal sealed class FakeTexture : ITexture
{
    public int Width => 64;
    public int Height => 64;
}

internal sealed class FakeFont(string name) : IFontFace
{
    public string Name { get; } = name;
    /// <summary>
    /// Half the font size per character: four characters at size 20 measure 40 by 20.
    /// </summary>
    public Vector2 Measure(string text, float size) => new(text.Length * size / 2, size);
    public float LineHeight(float size) => size * 1.2f;
}

internal static class LayoutFixtures
{
    /// <summary>
    /// A label, not a file on disk: it is the prefix that error messages carry.
    /// </summary>
    public const string File = "Prefabs/UI/Test.yaml";

    /// <summary>Sprites and fonts whose names start with "missing" do not exist.</summary>
    public static LayoutContext Context(List<string>? asked = null) => new(
        new LayoutTypes().RegisterAssembly(typeof(Component).Assembly)
            .Register<ValueProbe>().Register<RefHolder>().Register<HookProbe>().Register<Picky>(),
        name =>
        {
            // Noted before the name is judged, so sprites that turn out missing are listed too;
            // font names are not.
            asked?.Add(name);
            return name.StartsWith("missing", StringComparison.Ordinal) ? null : new Sprite(name, new FakeTexture(), new TexelRect(0, 0, 64, 64));
        },
        name => name.StartsWith("missing", StringComparison.Ordinal) ? null : new FakeFont(name));

    public static LayoutAsset Parse(string yaml, LayoutContext? context = null) =>
        LayoutAsset.Parse(File, yaml, context ?? Context());

    public static string RepoRoot => Platform.AppPaths.FindSourceRoot() ?? throw new InvalidOperationException("no source tree above the tests");
}
