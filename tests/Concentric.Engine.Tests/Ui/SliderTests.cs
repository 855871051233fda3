/*
 * Assigns one value to a slider on a 400-unit bar and checks that the stored value, the normalized
 * value, the fill's width and the number of change events agree.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Ui;

public class SliderTests
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.8f, 1f)]     // past the end: full
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void TheFill_RunsFromTheLeftEdgeToTheValuesShare(float value, float expected)
    {
        var scene = new Scene();
        var bar = new SceneObject("Bar", null, scene);
        bar.Placement.SizeDelta = new System.Numerics.Vector2(400, 20);
        var fill = new SceneObject("Fill", bar);
        fill.Placement.Stretch();
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        slider.Value = value;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected, slider.NormalizedValue);
        Assert.Equal(400 * expected, fill.Placement.Size.X, 3);
        // The cases that end at 0 (-3 and NaN) expect no event because the slider already stands
        // at 0; 1.8 is clamped to 1, a real change, and raises one.
        Assert.Equal(expected == 0 ? 0 : 1, changes.Count);
    }
}
