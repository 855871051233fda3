using System.Numerics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui;

/// <summary>
/// A progress bar: <see cref="Value"/> between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown
/// by the fill object's anchors, which run from the bar's left edge to the value's share of its width.
/// The fill should stretch over its parent (anchors and offsets zero); it takes no pointer input.
/// </summary>
public sealed class Slider : Component
{
    private float _value;
    private SceneObject? _fillRect;

    /// <summary>The object that grows with the value.</summary>
    public SceneObject? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateFill();
        }
    }

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;

    /// <summary>The value, kept between the bounds; a value that is no number counts as the minimum.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
            if (v == _value) return;
            _value = v;
            UpdateFill();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The value's share of the range, 0 to 1 (0 when the range is empty).</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

    /// <summary>Raised when the value changes.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    protected override void OnEnable() => UpdateFill();

    private void UpdateFill()
    {
        if (FillRect is null) return;
        var p = FillRect.Placement;
        p.SetAnchors(new Vector2(0, p.AnchorMin.Y), new Vector2(NormalizedValue, p.AnchorMax.Y));
    }
}
