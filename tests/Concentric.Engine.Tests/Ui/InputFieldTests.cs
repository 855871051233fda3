/*
 * Drives an InputField as a user would and checks its text, focus, events and caret. Form builds
 * the field, its text and placeholder children and a second image, and records both events in
 * lists. Tests click screen points, send characters through Form.Type, which also runs the frame
 * that delivers them, and then read the results. A click on the field has to come before typing,
 * since unfocused input is dropped.
 */
using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Ui;

public class InputFieldTests
{
    // A 300×60 field centred at canvas (360, 640) with a background image, a text child filling it
    // and a placeholder child; a plain image elsewhere to click on.
    private sealed class Form
    {
        public readonly UiFixture Ui = new();
        public readonly InputField Field;
        public readonly FakeText Text;
        public readonly SceneObject Placeholder;
        public readonly List<string> Changes = new();
        public readonly List<string> Ends = new();
        public static readonly Vector2 FieldPoint = UiFixture.Screen(new Vector2(360, 640));
        public static readonly Vector2 ElsewherePoint = UiFixture.Screen(new Vector2(360, 200));

        /// <summary>
        /// A limit of 0 leaves the length unbounded, as the typing rows with 0 show.
        /// </summary>
        public Form(int limit = 0)
        {
            var field = Ui.Rect("Input", new Vector2(360, 640), new Vector2(300, 60));
            field.AddComponent<Image>();
            var text = new SceneObject("Text", field);
            text.Placement.Stretch();
            Text = text.AddComponent<FakeText>();
            Placeholder = new SceneObject("Placeholder", field);
            Ui.Rect("Elsewhere", new Vector2(360, 200), new Vector2(300, 100)).AddComponent<Image>();
            Field = field.AddComponent<InputField>();
            Field.TextComponent = Text;
            Field.Placeholder = Placeholder;
            Field.CharacterLimit = limit;
            Field.OnValueChanged += Changes.Add;
            Field.OnEndEdit += Ends.Add;
            Ui.Host.Step();
        }

        /// <summary>
        /// The whole string arrives in one frame, so the field raises one change for it: "hi" is
        /// recorded once, not as "h" and then "hi".
        /// </summary>
        public void Type(string typed)
        {
            Ui.Host.Type(typed);
            Ui.Host.Step();
        }
    }

    /// <summary>
    /// The limit counts UTF-16 units: in the last row "ab" leaves room for one, and the emoji needs
    /// two, so it is left out whole. In the "abcd\bef" row the text goes abcd, abc, abce, and then
    /// f finds no room.
    /// </summary>
    [Theory]
    [InlineData(0, "abc", "abc")]
    [InlineData(0, "abc\b", "ab")]
    [InlineData(0, "a\b\b\bxy", "xy")]          // backspace on empty does nothing
    [InlineData(4, "abcdef", "abcd")]           // the limit drops the rest
    [InlineData(4, "abcd\bef", "abce")]         // room made by a backspace is used again
    [InlineData(0, "a\tb\u0001c", "abc")]        // control characters are not text
    [InlineData(0, "中文\b", "中")]
    [InlineData(0, "a\U0001F600\b", "a")]       // a character beyond 16 bits goes as a whole
    [InlineData(3, "ab\U0001F600", "ab")]       // and never half of it fits a limit
    public void Typing_into_a_focused_field_edits_its_text(int limit, string typed, string expected)
    {
        var form = new Form(limit);
        form.Ui.Host.Click(Form.FieldPoint);
        Assert.True(form.Field.IsFocused);
        form.Type(typed);
        Assert.Equal(expected, form.Field.Text);
        Assert.Equal(expected, form.Text.Text);
        Assert.Equal(expected.Length == 0, form.Placeholder.ActiveSelf);
    }

    [Fact]
    public void Text_reaches_the_target_placeholder_and_listeners_only_while_focused()
    {
        var form = new Form();
        Assert.True(form.Placeholder.ActiveSelf);
        // Typed before the click, this is dropped and not held back: Changes below begins with
        // "hi".
        form.Type("ignored");
        Assert.Equal("", form.Field.Text);

        form.Ui.Host.Click(Form.FieldPoint);
        form.Type("hi");
        Assert.False(form.Placeholder.ActiveSelf);
        Assert.Equal(new[] { "hi" }, form.Changes);
        form.Type("\b\b");
        Assert.True(form.Placeholder.ActiveSelf);
        Assert.Equal(new[] { "hi", "" }, form.Changes);
    }

    [Fact]
    public void Enter_ends_the_edit_once_and_drops_the_focus()
    {
        var form = new Form();
        form.Ui.Host.Click(Form.FieldPoint);
        form.Type("code");
        // Enter arrives in two forms in the same frame, the submit flag and a carriage return, yet
        // just one end may be recorded.
        form.Ui.Scene.Input.SubmitReleased = true;
        form.Type("\r");
        Assert.False(form.Field.IsFocused);
        Assert.Equal(new[] { "code" }, form.Ends);
        form.Type("more");
        Assert.Equal("code", form.Field.Text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_a_press_on_the_field_keeps_it()
    {
        var form = new Form();
        form.Ui.Host.Click(Form.FieldPoint);
        form.Type("x");
        // The field covers x 210..510 and y 610..670, and the stretched text child lies over its
        // background there.
        form.Ui.Host.Click(UiFixture.Screen(new Vector2(400, 650))); // on the text inside the field
        Assert.True(form.Field.IsFocused);
        Assert.Empty(form.Ends);

        form.Ui.Host.Click(Form.ElsewherePoint);
        Assert.False(form.Field.IsFocused);
        Assert.Equal(new[] { "x" }, form.Ends);
    }

    [Fact]
    public void Setting_the_text_cuts_it_to_the_limit_and_shows_it()
    {
        var form = new Form(limit: 5);
        // The field has no focus here, yet the setter still raises the change, once and with the
        // cut text.
        form.Field.Text = "123456789";
        Assert.Equal("12345", form.Field.Text);
        Assert.Equal("12345", form.Text.Text);
        Assert.False(form.Placeholder.ActiveSelf);
        Assert.Equal(new[] { "12345" }, form.Changes);
    }

    [Fact]
    public void The_caret_blinks_after_the_measured_text_while_focused()
    {
        var form = new Form();
        Assert.DoesNotContain(form.Ui.Host.Renderer.Quads, IsCaret);
        form.Ui.Host.Click(Form.FieldPoint);
        form.Type("abc");
        var caret = Assert.Single(form.Ui.Host.Renderer.Quads, IsCaret);
        // The field's left edge is at x 210; three characters of 10 units each.
        Assert.Equal(new Vector2(240, 628), caret.WorldMin);
        Assert.Equal(new Vector2(242, 652), caret.WorldMax);

        var seen = new List<bool>();
        for (var i = 0; i < 90; i++)
        {
            form.Ui.Host.Step();
            seen.Add(form.Ui.Host.Renderer.Quads.Exists(IsCaret));
        }
        // This check must come first: with no hidden frame IndexOf returns -1, Skip drops nothing,
        // and the next check would pass for a caret that never blinks. Together they ask for off
        // and then on again within 90 frames.
        Assert.Contains(false, seen);
        Assert.Contains(true, seen.Skip(seen.IndexOf(false)));

        form.Ui.Host.Click(Form.ElsewherePoint);
        Assert.DoesNotContain(form.Ui.Host.Renderer.Quads, IsCaret);
    }

    /// <summary>
    /// The caret is recognised only by its width of about 2; the two background images are 300
    /// wide.
    /// </summary>
    private static bool IsCaret(Platform.RecordingRenderer.Quad q) => q.WorldMax.X - q.WorldMin.X is > 1.9f and < 2.1f;
}
