using System.Numerics;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Ui;

public class TextWrapTests
{
    /// <summary>The lines a text of font size 20, ten CJK characters wide, is drawn in.</summary>
    private static string[] Lines(string content)
    {
        var ui = new UiFixture();
        var o = ui.Rect("text", new Vector2(360, 640), new Vector2(200, 400));
        o.AddComponent(new Concentric.Engine.Ui.Text { Content = content, FontSize = 20 });
        ui.Host.Step();
        return ui.Host.Renderer.Texts.Select(t => t.Text).ToArray();
    }

    [Theory]
    // A full stop that would start a line takes the character before it along.
    [InlineData("一二三四五六七八九十。", new[] { "一二三四五六七八九", "十。" })]
    [InlineData("一二三四五六七八九1。", new[] { "一二三四五六七八九", "1。" })]
    // A comma inside the line stays where it is; the break comes after it.
    [InlineData("一二三，五六七八九十一二", new[] { "一二三，五六七八九十", "一二" })]
    // An opening bracket never ends a line: it goes down with what it opens.
    [InlineData("一二三四五六七八九（十）", new[] { "一二三四五六七八九", "（十）" })]
    // Latin words still break at spaces only.
    [InlineData("Every ring you clear, scores.", new[] { "Every ring you", "clear, scores." })]
    public void CjkPunctuation_NeverStartsOrEndsALineOnTheWrongSide(string content, string[] expected)
    {
        Assert.Equal(expected, Lines(content));
    }
}
