using Concentric.Engine.Rendering;

namespace Concentric.Engine.Ui;

/// <summary>Something that shows a text a widget may write (input fields write into it).</summary>
public interface ITextTarget
{
    string Text { get; set; }
}

/// <summary>A text that tells how wide its line is drawn, so an input field can put its caret after it.</summary>
public interface ITextMetrics
{
    /// <summary>The face the text is drawn with.</summary>
    IFontFace Face { get; }

    float FontSize { get; }

    /// <summary>Where the line sits across the rectangle: 0 left, 0.5 centre, 1 right.</summary>
    float HorizontalAlignment { get; }
}
