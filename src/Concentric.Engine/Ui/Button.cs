using Concentric.Engine.Diagnostics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui;

/// <summary>An ordered list of listeners; each one's failure is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e, "listener"); }
        }
    }
}

/// <summary>An ordered list of listeners taking one value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e, "listener"); }
        }
    }
}

/// <summary>How a button sprite looks pressed: its pressed twin, and how far the face sinks (units of the sprite's own design size).</summary>
public readonly record struct PressedLook(Sprite Sprite, float Depth);

/// <summary>
/// Base of pressable widgets: the interactable flag and the pressed and disabled looks. Pressed, an
/// image whose sprite has a pressed twin (<see cref="PressedLooks"/>) shows the twin and its children
/// (icon, label) sink with the face; any other target graphic is tinted.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    private bool _pressed;
    private bool _interactable = true;
    private Color? _baseColor;
    private Sprite? _releasedSprite;
    private Sprite? _pressedSprite;
    private float _sunk;

    /// <summary>
    /// Finds the pressed look of a sprite, or null when it has none. Set once by the game for its
    /// art; unset, every press tints.
    /// </summary>
    public static Func<Sprite, PressedLook?>? PressedLooks { get; set; }

    /// <summary>The graphic tinted by the press (defaults to the graphic on the same object).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    public bool IsPressed => _pressed;

    /// <summary>Whether the press shows as the sprite's pressed twin with the face sunk (rather than a tint).</summary>
    public bool ShowsPressedSprite => _pressedSprite is not null;

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    protected override void OnEnable()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        // Hidden while held: the button comes back released.
        if (!_pressed) return;
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (!_pressed) return;
        _pressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g is null) return;
        var down = _pressed && _interactable;
        if (down) Sink(g);
        else Rise(g);
        _baseColor ??= g.Color;
        var tint = !_interactable ? DisabledTint : down && _pressedSprite is null ? PressedTint : Color.White;
        g.Color = _baseColor.Value * tint;
    }

    private void Sink(Graphic g)
    {
        if (_pressedSprite is not null || g is not Image { Sprite: { } sprite } image || PressedLooks?.Invoke(sprite) is not { } look) return;
        _releasedSprite = sprite;
        _pressedSprite = look.Sprite;
        image.Sprite = look.Sprite;
        _sunk = look.Depth * DrawnScale(image, sprite);
        MoveChildren(image.SceneObject, -_sunk);
    }

    private void Rise(Graphic g)
    {
        if (_pressedSprite is null) return;
        // A handler that changed the sprite meanwhile (a toggled icon) keeps its choice.
        if (g is Image image && image.Sprite == _pressedSprite) image.Sprite = _releasedSprite;
        MoveChildren(g.SceneObject, _sunk);
        _pressedSprite = null;
        _releasedSprite = null;
        _sunk = 0;
    }

    // What lies on the face (icon, label) sinks with it: the children of the pressed image's object.
    private static void MoveChildren(SceneObject face, float dy)
    {
        var children = face.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].Placement.AnchoredPosition += new System.Numerics.Vector2(0, dy);
    }

    // Design units of the object per unit of the sprite's design size, vertically, as the image draws it.
    private static float DrawnScale(Image image, Sprite sprite)
    {
        var size = image.Placement.Size;
        var native = sprite.NativeSize;
        if (native.X <= 0 || native.Y <= 0) return 1;
        if (image.Type == ImageType.Sliced && !sprite.Border.IsEmpty)
        {
            // The edge lies in the bottom inset, drawn at its own size unless the rectangle is too short for both insets.
            var insets = (sprite.Border.Top + sprite.Border.Bottom) / sprite.PixelsPerUnit;
            return insets > size.Y ? size.Y / insets : 1;
        }
        return image.PreserveAspect ? MathF.Min(size.X / native.X, size.Y / native.Y) : size.Y / native.Y;
    }

    /// <summary>The graphic's colour without the tint; set it here so the press does not undo it.</summary>
    public void SetBaseColor(Color color)
    {
        _baseColor = color;
        ApplyTint();
    }
}

/// <summary>A button: a click (press and release on it, without a drag) runs its listeners in order.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>Runs the click as a player's click would.</summary>
    public virtual void Press() => OnClick.Invoke();
}

/// <summary>A switch with an on-graphic; in a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Shown while on.</summary>
    public SceneObject? Graphic { get; set; }

    public ToggleGroup? Group { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        Graphic?.SetActive(_isOn);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (Group is not null && _isOn && !Group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        Graphic?.SetActive(value);
        if (value) Group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void NotifyOn(Toggle on)
    {
        if (!_toggles.Contains(on)) _toggles.Add(on);
        foreach (var t in _toggles)
            if (t != on) t.IsOn = false;
    }

    public void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
        toggle.Group = this;
    }
}
