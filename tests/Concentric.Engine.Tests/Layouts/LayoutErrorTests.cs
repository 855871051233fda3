/*
 * Feeds broken layout texts to the parser and checks the LayoutException it throws. Most cases are
 * rows of one table, each pairing a text with the line and the exact wording expected, so changing
 * a message in the parser means changing its row here. Text that is not valid YAML is tested
 * apart, by line and by the start of the message only. The helpers build texts with predictable
 * line numbers, and LayoutFixtures does the parsing under a fixed file name.
 */
using Concentric.Engine.Layouts;

namespace Concentric.Engine.Tests.Layouts;

/// <summary>Every broken layout fails at parse time with the file, the line and what is wrong.</summary>
public class LayoutErrorTests
{
    private static string Probe(string member) => Lines(
        "name: Root",
        "components:",
        "  - ValueProbe:",
        "      " + member); // line 4

    /// <summary>
    /// Joins with a bare line feed on every platform, so the nth argument is line n of the file.
    /// </summary>
    private static string Lines(params string[] lines) => string.Join("\n", lines) + "\n";

    private static readonly string TwoChildren = Lines(
        "name: Root",
        "children:",
        "  - name: A",
        "  - name: X",       // 4
        "  - name: X",       // 5
        "components:",
        "  - RefHolder:",
        "      Target: {ref: X}"); // 8

    /// <summary>
    /// Each row holds a case name, the layout, the line and the full detail. The line is that of
    /// the offending value or key, not of the component around it: a bad member deep in a nested
    /// record gives its own line. When two keys exclude each other, the later one is reported.
    /// Positions in lists count from zero, so the bad item in [1, x] is [1]. A reference path is
    /// followed name by name, and the message gives the name that failed and the object it was
    /// sought under. A second document is reported where its content starts, not at the separator.
    /// </summary>
    public static TheoryData<string, string, int, string> Cases => new()
    {
        { "unknown component type", Lines("name: Root", "components:", "  - Imag"), 3, "unknown component type \"Imag\"" },
        {
            "unknown property on a widget",
            Lines("name: Root", "children:", "  - name: FG", "    components:", "      - Image:", "          colour: \"#FFFFFF\""),
            6, "unknown property \"colour\" on Image"
        },
        { "property name in the wrong case", Lines("name: Root", "components:", "  - Image: {color: \"#FFFFFF\"}"), 3, "unknown property \"color\" on Image (did you mean \"Color\"?)" },
        { "member marked not for layouts", Probe("Hidden: 1"), 4, "unknown property \"Hidden\" on ValueProbe" },
        { "member with a private setter", Probe("ReadOnly: 1"), 4, "unknown property \"ReadOnly\" on ValueProbe" },
        { "engine member of the component base", Probe("IsDestroyed: true"), 4, "unknown property \"IsDestroyed\" on ValueProbe" },
        { "member of a type layouts cannot set", Probe("Callback: go"), 4, "\"Callback\" on ValueProbe has a type that layouts cannot set (Action)" },
        { "fraction for an integer", Probe("Count: 2.5"), 4, "\"Count\" on ValueProbe expects an integer, got \"2.5\"" },
        { "quoted number is a text", Probe("Count: \"3\""), 4, "\"Count\" on ValueProbe expects an integer, got \"3\"" },
        { "integer out of range", Probe("Small: 300"), 4, "\"Small\" on ValueProbe: 300 is out of range for Byte" },
        { "word for a number", Probe("Speed: fast"), 4, "\"Speed\" on ValueProbe expects a number, got \"fast\"" },
        { "infinite number", Probe("Speed: .inf"), 4, "\"Speed\" on ValueProbe expects a number, got \".inf\"" },
        { "yes is not a bool", Probe("Flag: yes"), 4, "\"Flag\" on ValueProbe expects true or false, got \"yes\"" },
        { "unknown enum name", Probe("Mood: Happy"), 4, "\"Mood\" on ValueProbe expects one of Calm, Angry, got \"Happy\"" },
        { "enum by number", Probe("Mood: 1"), 4, "\"Mood\" on ValueProbe expects one of Calm, Angry, got \"1\"" },
        { "colour by name", Probe("Tint: red"), 4, "\"Tint\" on ValueProbe expects a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"red\"" },
        { "colour of five digits", Probe("Tint: \"#12345\""), 4, "\"Tint\" on ValueProbe expects a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"#12345\"" },
        { "vector of one number", Probe("Offset: [1]"), 4, "\"Offset\" on ValueProbe expects [x, y], got a list" },
        { "vector of three numbers", Probe("Offset: [1, 2, 3]"), 4, "\"Offset\" on ValueProbe expects [x, y], got a list" },
        { "position of three numbers", Lines("name: Root", "pos: [1, 2, 3]"), 2, "\"pos\" of object \"Root\" expects [x, y], got a list" },
        { "null for a value type", Probe("Count: null"), 4, "\"Count\" on ValueProbe cannot be null" },
        { "list item of the wrong kind", Probe("Words: [a, [b]]"), 4, "\"Words\" on ValueProbe [1] expects a text, got a list" },
        { "mapping for a list", Probe("Words: {a: 1}"), 4, "\"Words\" on ValueProbe expects a list, got a mapping" },
        {
            "unknown member of a nested record",
            Lines("name: Root", "components:", "  - ValueProbe:", "      Steps:", "        - type: 2", "          mCanPutOn: 4"),
            6, "unknown property \"mCanPutOn\" on StepRecord"
        },
        {
            "wrong kind deep in a nested record",
            Lines("name: Root", "components:", "  - ValueProbe:", "      Steps:", "        - mMapRings:", "            - {index: 1, data: [1, x]}"),
            6, "\"data\" on CellRecord [1] expects an integer, got \"x\""
        },
        { "sprite name missing", Probe("Icon: [a]"), 4, "\"Icon\" on ValueProbe expects a sprite name, got a list" },
        {
            "reference to a missing object",
            Lines("name: Root", "children:", "  - name: A", "components:", "  - RefHolder:", "      Target: {ref: A/B}"),
            6, "reference \"A/B\": no object \"B\" under \"A\""
        },
        { "reference through a duplicate name", TwoChildren, 8, "reference \"X\": two children named \"X\" under \"Root\" (lines 4 and 5)" },
        {
            "reference to a component the object lacks",
            Lines("name: Root", "children:", "  - name: A", "    components: [CanvasGroup]", "components:", "  - RefHolder:", "      Picture: {ref: A}"),
            7, "reference \"A\": \"A\" has no Image"
        },
        {
            "reference asking for a type the member cannot hold",
            Lines("name: Root", "children:", "  - name: A", "    components: [CanvasGroup]", "components:", "  - RefHolder:", "      Picture: {ref: A, type: CanvasGroup}"),
            7, "\"Picture\" on RefHolder cannot hold a CanvasGroup"
        },
        { "path where a reference belongs", Lines("name: Root", "components:", "  - RefHolder:", "      Target: A"), 4, "\"Target\" on RefHolder expects a reference {ref: \"path\"}, got \"A\"" },
        {
            "reference inside a list",
            Lines("name: Root", "components:", "  - RefHolder:", "      Pictures:", "        - {ref: Nope}"),
            5, "reference \"Nope\": no object \"Nope\" under \"Root\""
        },
        { "unknown object key", Lines("name: Root", "colour: red"), 2, "unknown key \"colour\" on object \"Root\"" },
        { "unknown layer", Lines("name: Root", "layer: Foo"), 2, "unknown layer \"Foo\"" },
        { "object without a name", Lines("name: Root", "children:", "  - active: false"), 3, "object without a \"name\"" },
        { "name with a slash", Lines("name: Root", "children:", "  - name: a/b"), 3, "object name \"a/b\" may not contain \"/\"" },
        { "a key and its short form", Lines("name: Root", "pos: [0, 0]", "anchoredPosition: [1, 1]"), 3, "\"anchoredPosition\" and \"pos\" both set on object \"Root\"" },
        { "anchors and one anchor", Lines("name: Root", "anchorMin: [0, 0]", "anchors: stretch"), 3, "\"anchors\" and \"anchorMin\" both set on object \"Root\"" },
        {
            "unknown anchor preset", Lines("name: Root", "anchors: middle"), 2,
            "\"anchors\" of object \"Root\" expects one of stretch, center, top, bottom, left, right, top-left, top-right, bottom-left, bottom-right or [minX, minY, maxX, maxY], got \"middle\""
        },
        { "active as a word", Lines("name: Root", "active: no"), 2, "\"active\" of object \"Root\" expects true or false, got \"no\"" },
        { "component with two type keys", Lines("name: Root", "components:", "  - {Image: {}, CanvasGroup: {}}"), 3, "a component is a type name, or a type name with a mapping of its values" },
        { "children as a mapping", Lines("name: Root", "children: {name: A}"), 2, "\"children\" of object \"Root\" expects a list, got a mapping" },
        { "second document", Lines("name: Root", "---", "name: Other"), 3, "a layout file holds one document" },
        { "key that is a list", Lines("name: Root", "components:", "  - Image:", "      ? [a, b]", "      : 1"), 4, "a key is a plain name, got a list" },
        { "root is a list", Lines("- name: Root"), 1, "an object is a mapping with a \"name\"" },
    };

    /// <summary>
    /// The case name serves only to label a failure; the layout is parsed from text and touches no
    /// file on disk.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_layout_names_file_and_line(string @case, string yaml, int line, string detail)
    {
        var e = Assert.Throws<LayoutException>(() => LayoutFixtures.Parse(yaml));
        // A plain equality assertion would not say which case failed, so the message is built by
        // hand with the case name and both texts.
        Assert.True(detail == e.Detail, $"{@case}: expected \"{detail}\", got \"{e.Detail}\"");
        Assert.Equal(line, e.Line);
        // The message is the file, the line and the detail joined by colons, the form in which an
        // author of layouts sees it.
        Assert.Equal($"{LayoutFixtures.File}:{line}: {detail}", e.Message);
    }

    /// <summary>
    /// The faults are a second colon within a plain value, an indent that matches no open level,
    /// and a key given twice. The last counts as malformed text and is refused here, instead of the
    /// later value winning as it does in a sound manifest.
    /// </summary>
    [Theory]
    [InlineData("name: Root\nactive: a: b\n", 2)]
    [InlineData("name: Root\nchildren:\n  - name: A\n   bad: indent\n", 4)]
    [InlineData("name: Root\nname: Again\n", 2)]
    public void Malformed_yaml_names_the_line(string yaml, int line)
    {
        var e = Assert.Throws<LayoutException>(() => LayoutFixtures.Parse(yaml));
        // Only the opening words are fixed, so the explanation after them may change without
        // breaking the test.
        Assert.StartsWith("not valid YAML", e.Detail);
        Assert.Equal(line, e.Line);
    }

    [Fact]
    public void Empty_file_is_an_error()
    {
        var e = Assert.Throws<LayoutException>(() => LayoutFixtures.Parse(""));
        Assert.Equal("Prefabs/UI/Test.yaml:1: the file holds no layout", e.Message);
    }
}
