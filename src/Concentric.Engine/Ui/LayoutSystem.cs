using Concentric.Engine.Scenes;

namespace Concentric.Engine.Ui;

/// <summary>
/// The layout pass: once a frame, after the late per-frame hooks and the removal of destroyed objects,
/// sizes the objects with a <see cref="ContentSizeFitter"/> (deepest first, so an outer fitter sees the
/// sizes of the inner ones) and then lets every <see cref="LayoutGroup"/> place its children (outermost
/// first, so an inner group works in the rectangle its parent gave it). Groups and fitters join it when
/// they are enabled and leave when disabled.
/// </summary>
public sealed class LayoutSystem : ISceneSystem
{
    private static readonly Comparison<Entry> DeepestFirst = (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly List<Component> _members = new();
    private readonly List<Entry> _fitters = new();
    private readonly List<Entry> _groups = new();

    private readonly record struct Entry(Component Component, int Depth);

    public FramePhase Phase => FramePhase.Layout;

    /// <summary>The layout pass of a scene, installed on first use.</summary>
    public static LayoutSystem For(Scene scene)
    {
        var existing = scene.GetSystem<LayoutSystem>();
        if (existing is not null) return existing;
        var system = new LayoutSystem();
        scene.AddSystem(system);
        return system;
    }

    internal void Add(Component member)
    {
        if (!_members.Contains(member)) _members.Add(member);
    }

    internal void Remove(Component member) => _members.Remove(member);

    public void Run(Scene scene) => Rebuild();

    /// <summary>Runs the pass now, for code that must read the arranged placements in the same frame.</summary>
    public void Rebuild()
    {
        _fitters.Clear();
        _groups.Clear();
        foreach (var m in _members)
        {
            if (!m.IsActiveAndEnabled) continue;
            var entry = new Entry(m, Depth(m.SceneObject));
            if (m is ContentSizeFitter) _fitters.Add(entry);
            else _groups.Add(entry);
        }
        // Sizes bottom-up, then positions top-down.
        _fitters.Sort(DeepestFirst);
        _groups.Sort(DeepestFirst);
        foreach (var f in _fitters)
        {
            try { ((ContentSizeFitter)f.Component).Fit(); }
            catch (Exception e) { Diagnostics.Log.Exception(e, $"layout of {f.Component}"); }
        }
        for (var i = _groups.Count - 1; i >= 0; i--)
        {
            var g = (LayoutGroup)_groups[i].Component;
            try { g.Arrange(); }
            catch (Exception e) { Diagnostics.Log.Exception(e, $"layout of {g}"); }
        }
    }

    private static int Depth(SceneObject o)
    {
        var depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }
}
