/*
 * Follows values from YAML text onto component members: scalars, colours, vectors, lists, nested
 * records, and assets found by name. Build wraps a few lines of YAML in a layout with a single
 * ValueProbe, instantiates it and returns the probe for the test to read. Tests of failures write
 * the whole layout out instead, because they compare the line number in the message.
 */
using System.Numerics;
using Concentric.Engine.Layouts;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Tests.Layouts;

/// <summary>Values of every kind arrive on the component as the file wrote them.</summary>
public class LayoutValueTests
{
    /// <summary>
    /// Indents each given line by six spaces to place it under "ValueProbe:", so "Count: 1" becomes
    /// the fourth line of the layout. Text of several lines keeps its relative indentation, which
    /// nested values depend on.
    /// </summary>
    private static ValueProbe Build(string values, LayoutContext? context = null)
    {
        var yaml = "name: Root\ncomponents:\n  - ValueProbe:\n" + string.Join("\n", values.Split('\n').Select(l => "      " + l)) + "\n";
        var scene = new Scene();
        var root = LayoutFixtures.Parse(yaml, context).Instantiate(scene);
        return root.GetComponent<ValueProbe>()!;
    }

    /// <summary>
    /// Each row holds a YAML line, a way to read the member, and the expected value. The member's
    /// type decides the reading: 100 and "100" both give text on Label, while null and "null"
    /// differ. Colour bytes are divided by 255, so hex 80 is 128 / 255. Lists are joined into text
    /// to compare their contents.
    /// </summary>
    public static TheoryData<string, Func<ValueProbe, object?>, object?> Scalars => new()
    {
        { "Count: -42", p => p.Count, -42 },
        { "Speed: 2.5", p => p.Speed, 2.5f },
        { "Speed: 3", p => p.Speed, 3f },
        { "Speed: -1e-2", p => p.Speed, -0.01f },
        { "Ratio: 0.125", p => p.Ratio, 0.125 },
        { "Small: 255", p => p.Small, (byte)255 },
        { "Big: 9000000000", p => p.Big, 9_000_000_000L },
        { "Flag: true", p => p.Flag, true },
        { "Label: Hello world", p => p.Label, "Hello world" },
        { "Label: \"100\"", p => p.Label, "100" },
        { "Label: 100", p => p.Label, "100" },
        { "Label: \"null\"", p => p.Label, "null" },
        { "Label: null", p => p.Label, null },
        { "Label: \"\"", p => p.Label, "" },
        { "Label: 金币不足", p => p.Label, "金币不足" },
        { "Mood: Angry", p => p.Mood, Mood.Angry },
        { "Offset: [12.5, -3]", p => p.Offset, new Vector2(12.5f, -3) },
        { "Point: [1, 2, 3]", p => p.Point, new Vector3(1, 2, 3) },
        { "Tint: \"#FF8000\"", p => p.Tint, new Color(1, 128 / 255f, 0, 1) },
        { "Tint: \"#FF800040\"", p => p.Tint, new Color(1, 128 / 255f, 0, 64 / 255f) },
        { "MaybeTint: \"#000000\"", p => p.MaybeTint, (Color?)Color.Black },
        { "MaybeTint: null", p => p.MaybeTint, null },
        { "MaybeCount: 7", p => p.MaybeCount, (int?)7 },
        { "Enabled: false", p => p.Enabled, false },
        { "_coolDown: 2", p => p.CoolDown, 2f },
        { "Bytes: [1, 0, 14]", p => string.Join(",", p.Bytes), "1,0,14" },
        { "Words: [a, b, c]", p => string.Join(",", p.Words), "a,b,c" },
        { "Words: []", p => p.Words.Count, 0 },
        { "Points: [[1, 2], [3, 4]]", p => string.Join(";", p.Points), "<1, 2>;<3, 4>" },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Value_arrives_with_the_declared_type(string line, Func<ValueProbe, object?> read, object? expected)
    {
        var probe = Build(line);
        // Both sides are boxed, so the type counts as well as the number: 3f does not equal the
        // int 3. That is why the rows use typed literals.
        Assert.Equal(expected, read(probe));
    }

    [Fact]
    public void Members_not_in_the_file_keep_their_defaults()
    {
        // Only Count is given, so the other members must still hold what their initialisers set.
        var probe = Build("Count: 1");
        Assert.Equal("unset", probe.Label);
        Assert.Equal(-1f, probe.CoolDown);
        Assert.True(probe.Enabled);
    }

    [Fact]
    public void Sprites_and_fonts_come_from_the_look_ups()
    {
        var asked = new List<string>();
        var probe = Build("Icon: btn_close\nFont: NotoSans", LayoutFixtures.Context(asked));
        Assert.Equal("btn_close", probe.Icon?.Name);
        Assert.Equal("NotoSans", probe.Font?.Name);
        // Only the sprite look-up fills this list, so the font's name doesn't appear in it.
        Assert.Equal(new[] { "btn_close" }, asked);
    }

    [Fact]
    public void Optional_sprite_that_is_missing_stays_null_and_a_required_one_fails()
    {
        Assert.Null(Build("Badge: missing_badge").Badge);
        // An explicit null is allowed even where a named sprite would have to exist.
        Assert.Null(Build("Icon: null").Icon);

        var scene = new Scene();
        // Parsing doesn't fail over the missing sprite; that surfaces in Instantiate, which
        // reports the fourth line, where Icon stands.
        var asset = LayoutFixtures.Parse("name: Root\ncomponents:\n  - ValueProbe:\n      Icon: missing_icon\n");
        var e = Assert.Throws<LayoutException>(() => asset.Instantiate(scene));
        Assert.Equal("Prefabs/UI/Test.yaml:4: sprite \"missing_icon\" not found", e.Message);
        Assert.Equal(0, scene.CountObjects());
        // CheckAssets finds the same fault without building anything in a scene.
        Assert.Throws<LayoutException>(asset.CheckAssets);
    }

    [Fact]
    public void Font_without_a_look_up_fails_with_its_line()
    {
        // Only the registry is passed, so there is nothing to ask for a font. The message then
        // differs from that of a font which was looked up and not found.
        var context = new LayoutContext(new LayoutTypes().Register<ValueProbe>());
        var asset = LayoutFixtures.Parse("name: Root\ncomponents:\n  - ValueProbe:\n      Count: 1\n      Font: NotoSans\n", context);
        var e = Assert.Throws<LayoutException>(() => asset.Instantiate(new Scene()));
        Assert.Equal("Prefabs/UI/Test.yaml:5: font \"NotoSans\": no font look-up was given", e.Message);
    }

    [Fact]
    public void An_atlas_comes_from_the_atlas_look_up_and_a_missing_one_fails_with_its_line()
    {
        var atlas = Concentric.Engine.Assets.SpriteAtlas.Parse("Words", new Concentric.Engine.Tests.Ui.FakeTexture(8, 8),
            "{\"scale\": 2, \"sprites\": {\"good\": {\"x\": 0, \"y\": 0, \"w\": 8, \"h\": 8}}}");
        // Passed by name because the sprite and font look-ups before it are left out.
        var context = new LayoutContext(new LayoutTypes().Register<ValueProbe>(), atlases: name => name == "Words" ? atlas : null);
        // string.Format fills in {0}; this works only while the YAML has no other braces, so flow
        // maps can't be used here.
        var yaml = "name: Root\ncomponents:\n  - ValueProbe:\n      WordAtlas: {0}\n";
        var probe = LayoutFixtures.Parse(string.Format(yaml, "Words"), context).Instantiate(new Scene()).GetComponent<ValueProbe>()!;
        Assert.Same(atlas, probe.WordAtlas);
        Assert.NotNull(probe.WordAtlas!.GetSprite("good"));

        var e = Assert.Throws<LayoutException>(() => LayoutFixtures.Parse(string.Format(yaml, "Faces"), context).Instantiate(new Scene()));
        Assert.Equal("Prefabs/UI/Test.yaml:4: atlas \"Faces\" not found", e.Message);
        // The default context has sprite and font look-ups but none for atlases, so even "Words"
        // fails, with a different message from the unknown "Faces" above.
        e = Assert.Throws<LayoutException>(() => LayoutFixtures.Parse(string.Format(yaml, "Words")).Instantiate(new Scene()));
        Assert.Equal("Prefabs/UI/Test.yaml:4: atlas \"Words\": no atlas look-up was given", e.Message);
    }

    [Fact]
    public void Nested_records_and_lists_of_records_are_built_whole()
    {
        // The indentation inside these strings is the nesting, and Build shifts all of it by the
        // same amount.
        var probe = Build(string.Join("\n",
            "Steps:",
            "  - mMoveRingsData: [1, 2, 0]",
            "    mCanPutOnIndex: 4",
            "    mMapRings:",
            "      - {index: 3, data: [5, 5, 5]}",
            "      - {index: 7, data: [0, 1, 0]}",
            "  - type: 4",
            "Demo:",
            "  mMapRings:",
            "    - index: 2",
            "      data: [9]"));
        Assert.Equal(2, probe.Steps.Count);
        var first = probe.Steps[0];
        // The list from the file replaces the three default zeros; it is not added after them.
        Assert.Equal(new byte[] { 1, 2, 0 }, first.mMoveRingsData);
        Assert.Equal(4, first.mCanPutOnIndex);
        // The first step doesn't give type, so the record's initial 1 remains.
        Assert.Equal(1, first.type);
        Assert.Equal(new[] { 3, 7 }, first.mMapRings.Select(c => c.index));
        Assert.Equal(new byte[] { 0, 1, 0 }, first.mMapRings[1].data);
        var second = probe.Steps[1];
        Assert.Equal(4, second.type);
        // The second step gives only type. It is a new record with its own defaults, and nothing
        // carries over from the first step.
        Assert.Equal(new byte[3], second.mMoveRingsData);
        Assert.Empty(second.mMapRings);
        Assert.Equal(2, probe.Demo.mMapRings.Single().index);
    }

    [Fact]
    public void Engine_widgets_take_their_values()
    {
        // Uses the three ways to write a component: a block of keys, a map on one line, and a bare
        // name.
        var yaml = string.Join("\n",
            "name: Root",
            "components:",
            "  - Image:",
            "      Color: \"#10203040\"",
            "      Sprite: panel",
            "      Type: Filled",
            "      FillMethod: Radial360",
            "      FillAmount: 0.25",
            "      RaycastTarget: false",
            "  - CanvasGroup: {Alpha: 0.5, Interactable: false}",
            "  - RectMask");
        var root = LayoutFixtures.Parse(yaml).Instantiate(new Scene());
        var image = root.GetComponent<Concentric.Engine.Ui.Image>()!;
        Assert.Equal(Color.FromHex("#10203040"), image.Color);
        // The default context's look-up makes a sprite for this name, so no image file is needed.
        Assert.Equal("panel", image.Sprite?.Name);
        Assert.Equal(Concentric.Engine.Ui.ImageType.Filled, image.Type);
        Assert.Equal(Concentric.Engine.Ui.FillMethod.Radial360, image.FillMethod);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.False(image.RaycastTarget);
        var group = root.GetComponent<Concentric.Engine.Ui.CanvasGroup>()!;
        Assert.Equal(0.5f, group.Alpha);
        Assert.False(group.Interactable);
        Assert.NotNull(root.GetComponent<Concentric.Engine.Ui.RectMask>());
    }
}
