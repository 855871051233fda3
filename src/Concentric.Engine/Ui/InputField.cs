using System.Globalization;
using System.Numerics;
using System.Text;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui;

/// <summary>
/// A one-line text entry: a click focuses it, typed characters go into <see cref="Text"/> and its target
/// text, backspace removes the last character, Enter or a press elsewhere ends the edit. The object needs
/// a graphic that takes pointer hits (its background image) for the click to reach it.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private string _text = "";
    private bool _focused;
    private float _caretShownAt;
    private InputCaret? _caret;
    private bool _warnedTarget;

    /// <summary>The text entered so far; setting it cuts it to <see cref="CharacterLimit"/>.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value ?? "");
    }

    /// <summary>The text component that shows <see cref="Text"/>; it must implement <see cref="ITextTarget"/>.</summary>
    public Component? TextComponent { get; set; }

    /// <summary>Shown while the text is empty (a hint in grey, usually).</summary>
    public SceneObject? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Whether a click may focus the field.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Caret width in design units.</summary>
    public float CaretWidth { get; set; } = 2f;

    public Color CaretColor { get; set; } = new(50 / 255f, 50 / 255f, 50 / 255f);

    /// <summary>Whether the field takes typed text now.</summary>
    public bool IsFocused => _focused;

    /// <summary>Raised after every change of the text.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised when an edit ends (Enter or a press elsewhere), with the text.</summary>
    public event Action<string>? OnEndEdit;

    protected override bool HasUpdate => true;

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        // Closing the screen drops the focus without ending the edit: nobody is there to hear it.
        _focused = false;
        if (_caret is not null) _caret.Visible = false;
    }

    /// <summary>Focuses the field: typed text goes into it from the next frame on.</summary>
    public void Focus()
    {
        if (!IsActiveAndEnabled || _focused) return;
        _focused = true;
        _caretShownAt = Clock.RealTime;
        EnsureCaret();
    }

    /// <summary>Ends the edit: drops the focus and raises <see cref="OnEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        if (_caret is not null) _caret.Visible = false;
        OnEndEdit?.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && CanvasGroup.AllowsInteraction(SceneObject)) Focus();
    }

    protected override void OnUpdate()
    {
        if (!_focused) return;
        var input = Scene.Input;
        if (input.PointerPressed && !IsUnderPointer())
        {
            EndEdit();
            return;
        }
        var typed = input.TypedText;
        var submit = input.SubmitReleased;
        if (typed.Length > 0) submit |= Apply(typed);
        if (submit) EndEdit();
        else UpdateCaret();
    }

    // Applies typed characters; true when a line break asked to end the edit.
    private bool Apply(string typed)
    {
        var text = new StringBuilder(_text);
        var submit = false;
        var elements = StringInfo.GetTextElementEnumerator(typed);
        while (elements.MoveNext())
        {
            var element = (string)elements.Current;
            var first = element[0];
            if (first == '\b')
            {
                RemoveLastElement(text);
            }
            else if (first is '\r' or '\n')
            {
                submit = true;
                break;
            }
            else if (!char.IsControl(first) && (CharacterLimit <= 0 || text.Length + element.Length <= CharacterLimit))
            {
                text.Append(element);
            }
        }
        SetText(text.ToString());
        _caretShownAt = Clock.RealTime;
        return submit;
    }

    // Removes the last whole character, so a surrogate pair or a combining mark never splits.
    private static void RemoveLastElement(StringBuilder text)
    {
        if (text.Length == 0) return;
        var s = text.ToString();
        var last = 0;
        var index = 0;
        while (index < s.Length)
        {
            last = index;
            index += StringInfo.GetNextTextElementLength(s, index);
        }
        text.Length = last;
    }

    private void SetText(string value)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        Refresh();
        OnValueChanged?.Invoke(_text);
    }

    private void Refresh()
    {
        if (SceneObject is null) return;
        var target = Target;
        if (target is not null && target.Text != _text) target.Text = _text;
        if (Placeholder is { IsDestroyed: false } placeholder) placeholder.SetActive(_text.Length == 0);
    }

    private ITextTarget? Target
    {
        get
        {
            if (TextComponent is ITextTarget target && TextComponent.IsAlive) return target;
            if (TextComponent is not null && !_warnedTarget)
            {
                _warnedTarget = true;
                Log.Warning($"input field {SceneObject.Path}: its text component {TextComponent.GetType().Name} cannot show text");
            }
            return null;
        }
    }

    private bool IsUnderPointer()
    {
        var hit = EventSystem.Raycast(Scene, EventSystem.ToCanvas(Scene.Input.PointerPosition));
        for (var o = hit; o is not null; o = o.Parent)
            if (o == SceneObject) return true;
        return false;
    }

    private void EnsureCaret()
    {
        if (_caret is { IsAlive: true }) return;
        var host = TextComponent is { IsAlive: true } text ? text.SceneObject : SceneObject;
        _caret = host.AddComponent<InputCaret>();
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (_caret is not { IsAlive: true } caret) return;
        var blinkOn = CaretBlinkRate <= 0 || ((Clock.RealTime - _caretShownAt) * CaretBlinkRate * 2f) % 2f < 1f;
        caret.Visible = _focused && blinkOn;
        caret.Color = CaretColor;
        var (min, size) = caret.Placement.LocalRect;
        var height = size.Y;
        var x = min.X;
        if (TextComponent is ITextMetrics metrics)
        {
            var width = metrics.Face.Measure(_text, metrics.FontSize).X;
            var align = Math.Clamp(metrics.HorizontalAlignment, 0, 1);
            x = min.X + (size.X - width) * align + width;
            height = MathF.Min(size.Y, metrics.FontSize * 1.2f);
        }
        // Without metrics the caret stays at the left edge: the width of the text is not known.
        caret.Rect = (new Vector2(x, min.Y + (size.Y - height) / 2), new Vector2(CaretWidth, height));
    }
}

/// <summary>The blinking caret of an input field, drawn after the text it follows.</summary>
public sealed class InputCaret : Graphic
{
    public InputCaret() => RaycastTarget = false;

    /// <summary>Whether the caret shows in this frame.</summary>
    public bool Visible { get; set; }

    /// <summary>Where the caret is drawn, in its object's local units: lower-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) Rect { get; set; }

    public override void Draw(IRenderer renderer, float alpha)
    {
        if (!Visible) return;
        var color = Color.WithAlpha(Color.A * alpha);
        if (color.A <= 0) return;
        renderer.DrawQuad(null, default, Rect.Min, Rect.Size, Placement.World, color);
    }
}
