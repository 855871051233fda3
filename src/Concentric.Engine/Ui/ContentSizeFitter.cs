using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui;

/// <summary>Whether a fitter sets a size on an axis.</summary>
public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>
/// Sizes its object to what a layout group (or another <see cref="IPreferredSize"/>) on the same object
/// asks for: the content of a scroll list grows with its rows. The side that grows is set by the
/// object's pivot (a pivot at the top grows the rectangle downward).
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    protected override void OnEnable() => LayoutSystem.For(Scene).Add(this);
    protected override void OnDisable() => LayoutSystem.For(Scene).Remove(this);

    /// <summary>Sets the size now (the layout pass calls it every frame).</summary>
    public void Fit()
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var source = Source();
        if (source is null) return;
        var preferred = source.PreferredSize;
        var size = Placement.Size;
        if (HorizontalFit == FitMode.PreferredSize) size.X = preferred.X;
        if (VerticalFit == FitMode.PreferredSize) size.Y = preferred.Y;
        if (size != Placement.Size) Placement.Size = size;
    }

    private IPreferredSize? Source()
    {
        // Indexed: the layout pass asks every frame, and a foreach over the read-only list would box its enumerator.
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IPreferredSize s && components[i].IsActiveAndEnabled) return s;
        return null;
    }
}
