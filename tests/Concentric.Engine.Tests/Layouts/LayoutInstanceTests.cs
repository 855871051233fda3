/*
 * Instantiates parsed layouts in a new scene and checks the resulting tree: names, placement,
 * references, hook order and what is left after a failure. Most tests share the Screen text; the
 * two hook tests share Hooked and adapt it by text replacement before parsing. Those two also read
 * the static HookProbe.Trace, which they clear before instantiating, and the collection declared
 * at the end keeps them from running beside other tests.
 */
using System.Numerics;
using Concentric.Engine.Layouts;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Layouts;

/// <summary>The trees a layout builds: structure, placement, references, independence, activation.</summary>
[Collection("HookProbe")]
public class LayoutInstanceTests
{
    /// <summary>
    /// RefHolder sits on the root but names objects declared further down, so its references can't
    /// be resolved in plain reading order. Paths leave out the root's own name: "Root/FG" is the
    /// child called Root, then FG.
    /// </summary>
    private const string Screen = """
        name: StoreUI
        tag: screen
        anchors: stretch
        components:
          - RefHolder:
              Target: {ref: Root/FG/btn_close}
              Follow: {ref: Root/FG}
              Picture: {ref: Root/FG/btn_close}
              AnyGraphic: {ref: Root/FG/btn_close}
              Anything: {ref: Root/FG/btn_close, type: CanvasGroup}
              Pictures: [{ref: Root/FG/btn_close}, {ref: Root/BG}]
              Demo:
                Anchor: {ref: .}
        children:
          - name: Root
            anchors: stretch
            children:
              - name: BG
                anchors: [0, 0, 1, 0.5]
                components:
                  - Image: {Color: "#000000"}
              - name: FG
                pos: [10, -20]
                size: [600, 400]
                pivot: [0.5, 1]
                scale: 2
                rotation: 15
                layer: Default
                children:
                  - name: btn_close
                    anchors: top-right
                    active: false
                    components:
                      - CanvasGroup
                      - Image: {Color: "#FF0000"}
        """;

    [Fact]
    public void Tree_placement_and_flags_follow_the_file()
    {
        var scene = new Scene();
        var root = LayoutFixtures.Parse(Screen).Instantiate(scene);

        Assert.Equal("StoreUI", root.Name);
        Assert.Equal("screen", root.Tag);
        // The text gives the root no layer, so UI is the default; FG below asks for Default by
        // name.
        Assert.Equal(Layers.UI, root.Layer);
        Assert.Equal(new[] { "Root" }, root.Children.Select(c => c.Name));
        Assert.Equal(new[] { "BG", "FG" }, root.Find("Root")!.Children.Select(c => c.Name));

        var stretch = root.Placement;
        // "stretch" means anchors from (0, 0) to (1, 1) with no size delta, so the object takes
        // its parent's size.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (stretch.AnchorMin, stretch.AnchorMax, stretch.SizeDelta));
        var bg = root.Find("Root/BG")!.Placement;
        // Four anchor numbers are min x, min y, max x, max y: [0, 0, 1, 0.5] gives min (0, 0) and
        // max (1, 0.5).
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 0.5f), Vector2.Zero), (bg.AnchorMin, bg.AnchorMax, bg.SizeDelta));

        var fg = root.Find("Root/FG")!;
        Assert.Equal(Layers.Default, fg.Layer);
        Assert.Equal(new Vector2(10, -20), fg.Placement.AnchoredPosition);
        Assert.Equal(new Vector2(600, 400), fg.Placement.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 1), fg.Placement.Pivot);
        // A single scale number applies to both axes, so 2 becomes (2, 2).
        Assert.Equal(new Vector2(2, 2), fg.Placement.LocalScale);
        Assert.Equal(15f, fg.Placement.LocalRotation);

        var close = root.Find("Root/FG/btn_close")!;
        Assert.Equal(new Vector2(1, 1), close.Placement.AnchorMin);
        Assert.Equal(new Vector2(100, 100), close.Placement.SizeDelta); // a point anchor keeps the engine's default size
        Assert.False(close.ActiveSelf);
        Assert.True(root.ActiveInHierarchy);
        // Components keep the order of the file, and a bare "- CanvasGroup" entry is enough to add
        // one without values.
        Assert.Equal(new[] { typeof(CanvasGroup), typeof(Image) }, close.Components.Select(c => c.GetType()));
    }

    [Fact]
    public void References_point_into_the_same_instance()
    {
        var scene = new Scene();
        var root = LayoutFixtures.Parse(Screen).Instantiate(scene);
        var holder = root.GetComponent<RefHolder>()!;
        var close = root.Find("Root/FG/btn_close")!;

        // One and the same ref path gives the object, its placement or one of its components,
        // depending on the type of the member that receives it.
        Assert.Same(close, holder.Target);
        Assert.Same(root.Find("Root/FG")!.Placement, holder.Follow);
        Assert.Same(close.GetComponent<Image>(), holder.Picture);
        // The member is declared as the abstract Graphic, and the Image on the object satisfies
        // it.
        Assert.Same(close.GetComponent<Image>(), holder.AnyGraphic);
        Assert.Same(close.GetComponent<CanvasGroup>(), holder.Anything);
        Assert.Equal(new[] { close.GetComponent<Image>(), root.Find("Root/BG")!.GetComponent<Image>() }, holder.Pictures);
        // "." is the root of the layout, and it resolves inside a nested record just as on the
        // component itself.
        Assert.Same(root, holder.Demo!.Anchor);
    }

    [Fact]
    public void Two_instances_share_nothing()
    {
        var scene = new Scene();
        var asset = LayoutFixtures.Parse(Screen);
        var a = asset.Instantiate(scene);
        var b = asset.Instantiate(scene);
        var ha = a.GetComponent<RefHolder>()!;
        var hb = b.GetComponent<RefHolder>()!;

        Assert.NotSame(a, b);
        Assert.Same(b.Find("Root/FG/btn_close"), hb.Target);
        Assert.NotSame(ha.Pictures, hb.Pictures);
        Assert.NotSame(ha.Demo, hb.Demo);
        // Changes one instance through a list, a component and a placement, then reads the other,
        // which would reveal sharing that the identity checks above don't look at.
        ha.Pictures.Clear();
        ha.Picture!.Color = Rendering.Color.White;
        a.Find("Root/FG")!.Placement.AnchoredPosition = Vector2.Zero;
        Assert.Equal(2, hb.Pictures.Count);
        Assert.Equal(Rendering.Color.FromHex("#FF0000"), hb.Picture!.Color);
        Assert.Equal(new Vector2(10, -20), b.Find("Root/FG")!.Placement.AnchoredPosition);
        // Both roots stay in the scene under the same name; the second is neither renamed nor
        // refused.
        Assert.Equal(new[] { "StoreUI", "StoreUI" }, scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Instance_goes_under_the_given_parent()
    {
        var scene = new Scene();
        var canvas = new SceneObject("MiddleCanvas", null, scene);
        // Called through the interface, so this also covers the layout as a general scene
        // template.
        ISceneTemplate template = LayoutFixtures.Parse(Screen);
        var root = template.Instantiate(scene, canvas);
        Assert.Same(canvas, root.Parent);
        // The path starts at the scene's top object, so the given parent comes first.
        Assert.Equal("/MiddleCanvas/StoreUI/Root/FG", root.Find("Root/FG")!.Path);
    }

    /// <summary>
    /// Each test replaces ACTIVE and "{ref: ..}" before parsing, so neither text reaches the
    /// parser.
    /// </summary>
    private const string Hooked = """
        name: Popup
        active: ACTIVE
        components:
          - HookProbe: {Id: root, Value: 1, Partner: {ref: Child}}
        children:
          - name: Child
            components:
              - HookProbe: {Id: child, Value: 2, Partner: {ref: ..}}
          - name: Hidden
            active: false
            components:
              - HookProbe: {Id: hidden, Value: 3}
        """;

    [Fact]
    public void Created_hooks_run_after_the_whole_load_and_see_every_value()
    {
        // The trace is static and may still hold lines from an earlier test.
        HookProbe.Trace.Clear();
        // Child now refers to itself by the path "Child", which works because paths are read from
        // the layout's root and not from the object that holds the component.
        var yaml = Hooked.Replace("ACTIVE", "true").Replace("{ref: ..}", "{ref: Child}");
        LayoutFixtures.Parse(yaml).Instantiate(new Scene());
        // The root's create line already shows its partner's Id although Child comes later in the
        // file, so values and references are all set before the first hook. Each object gets
        // create and then enable, parent before child. The probe on Hidden adds no line because
        // its object is inactive.
        Assert.Equal(new[]
        {
            "root:create value=1 partner=child active=True",
            "root:enable",
            "child:create value=2 partner=child active=True",
            "child:enable",
        }, HookProbe.Trace);
    }

    [Fact]
    public void Inactive_root_runs_no_hook_until_it_is_shown()
    {
        HookProbe.Trace.Clear();
        var yaml = Hooked.Replace("ACTIVE", "false").Replace("{ref: ..}", "{ref: Hidden}");
        var root = LayoutFixtures.Parse(yaml).Instantiate(new Scene());
        Assert.False(root.ActiveSelf);
        Assert.Empty(HookProbe.Trace);
        // Showing the root releases the hooks that loading held back. Hidden has its own inactive
        // flag and still runs none, yet "partner=hidden" proves that its Id was set.
        root.SetActive(true);
        Assert.Equal(new[]
        {
            "root:create value=1 partner=child active=True",
            "root:enable",
            "child:create value=2 partner=hidden active=True",
            "child:enable",
        }, HookProbe.Trace);
    }

    [Fact]
    public void A_setter_that_refuses_its_value_fails_the_load_and_leaves_nothing()
    {
        var scene = new Scene();
        // Parsing accepts -1, since only the setter knows the range; the failure comes when the
        // value is assigned during Instantiate. Picky stands on the fifth line of the text, hence
        // ":5:" in the message.
        var asset = LayoutFixtures.Parse("name: Root\nchildren:\n  - name: A\n    components:\n      - Picky: {Size: -1}\n");
        var e = Assert.Throws<LayoutException>(() => asset.Instantiate(scene));
        Assert.Equal("Prefabs/UI/Test.yaml:5: setting \"Size\" on Picky failed: size must not be negative (Parameter 'value')", e.Message);
        // Neither Root nor A may stay in the scene after the failed load.
        Assert.Equal(0, scene.CountObjects());
    }

    [Fact]
    public void Paths_list_every_object_and_check_uniqueness()
    {
        var asset = LayoutFixtures.Parse(Screen);
        // Paths come parent first, in file order, without an entry for the root itself.
        Assert.Equal(new[] { "Root", "Root/BG", "Root/FG", "Root/FG/btn_close" }, asset.Paths);
        Assert.True(asset.HasPath("Root/FG/btn_close"));
        // The empty path stands for the root.
        Assert.True(asset.HasPath(""));
        Assert.False(asset.HasPath("Root/FG/btn_open"));
        // The message names the deepest object that was found and the first name missing below it.
        Assert.Equal("no object \"btn_open\" under \"Root/FG\"", asset.CheckPath("Root/FG/btn_open"));

        // Twins are legal in a layout and both are listed, but a path to them is ambiguous, so
        // HasPath says no and CheckPath gives the lines of both.
        var twins = LayoutFixtures.Parse("name: R\nchildren:\n  - name: X\n  - name: X\n");
        Assert.Equal(new[] { "X", "X" }, twins.Paths);
        Assert.False(twins.HasPath("X"));
        Assert.Equal("two children named \"X\" under \"R\" (lines 3 and 4)", twins.CheckPath("X"));
    }
}

/// <summary>
/// Keeps the collection from running in parallel with others, because HookProbe.Trace is one list
/// for the whole process.
/// </summary>
[CollectionDefinition("HookProbe", DisableParallelization = true)]
public sealed class HookProbeCollection;
