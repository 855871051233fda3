using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;

namespace Concentric.Game.Board;

/// <summary>
/// The line-clear beam: one or more parallel beams, 26 units apart and centred on the effect, grow
/// along a cleared line and then collapse. Beam 0 is the asset's own template; more beams are copies.
/// </summary>
public sealed class EffectXiaoChuLine : Component
{
    /// <summary>The gap between two parallel beams.</summary>
    public const float BeamSpacing = 26;

    public SceneObject? trail { get; set; }
    public SceneObject? LineRect { get; set; }
    public SceneObject? HaloRect { get; set; }
    public Image? HaloImage { get; set; }

    public List<SceneObject> LineRects { get; } = new(5);
    public List<SceneObject> HaloRects { get; } = new(5);
    public List<Image> HaloImages { get; } = new(5);
    public List<SceneObject> Trails { get; } = new(5);

    // Copies made for beams 1 and up, kept and reused by later plays so that they do not pile up.
    private readonly List<(SceneObject Trail, SceneObject Halo, SceneObject Line)> _copies = new();

    /// <summary>
    /// Set on a beam made for one play (the play screens' line clears): it removes itself once it has
    /// collapsed. The menu's showcase keeps its beam and replays it.
    /// </summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Copies of the template made so far (reused, never more than the widest play needed).</summary>
    public int CopyCount => _copies.Count;

    private static Tweener Tweens => Scene.Current!.Tweens;

    /// <summary>The y of beam index among count beams.</summary>
    public static float GetIndexPos(int index, int count) => BeamSpacing * index - BeamSpacing / 2 * (count - 1);

    /// <summary>Builds the beams and plays them: they grow to <paramref name="with"/> over <paramref name="time"/>, then collapse.</summary>
    public void PlayAnimation(float with, Color color, float time, int count)
    {
        CreatEffectLine(count);
        if (count <= 0)
        {
            if (DestroyWhenDone) SceneObject.Destroy();
            return;
        }
        for (var i = 0; i < LineRects.Count; i++)
        {
            var line = LineRects[i];
            var halo = HaloRects[i];
            var trailObj = Trails[i];
            HaloImages[i].Color = color;
            Tweens.To(() => line.Placement.SizeDelta.X, w => line.Placement.SizeDelta = line.Placement.SizeDelta with { X = w }, with, time).SetTarget(line);
            var haloTween = Tweens.To(() => halo.Placement.SizeDelta.X, w => halo.Placement.SizeDelta = halo.Placement.SizeDelta with { X = w }, with + 100, time).SetTarget(halo);
            if (i == 0) haloTween.OnComplete(PlayOverAni);
            Tweens.To(() => trailObj.Placement.LocalPosition.X, x => trailObj.Placement.LocalPosition = trailObj.Placement.LocalPosition with { X = x }, with, time).SetTarget(trailObj);
        }
    }

    /// <summary>Collapses every beam: lines and halos flatten in 0.1 s.</summary>
    public void PlayOverAni()
    {
        ValueTween<float>? last = null;
        foreach (var obj in LineRects.Concat(HaloRects))
            last = Tweens.To(() => obj.Placement.LocalScale.Y, y => obj.Placement.LocalScale = obj.Placement.LocalScale with { Y = y }, 0f, 0.1f).SetTarget(obj);
        if (!DestroyWhenDone) return;
        if (last is null) SceneObject.Destroy();
        else last.OnComplete(() => SceneObject.Destroy());
    }

    /// <summary>Puts the template beam back to its start: no width, head at the origin, full scale.</summary>
    public void InitCom()
    {
        if (LineRect is null || HaloRect is null || trail is null) return;
        foreach (var obj in new[] { LineRect, HaloRect, trail }) Tweens.Kill(obj);
        LineRect.Placement.SizeDelta = LineRect.Placement.SizeDelta with { X = 0 };
        HaloRect.Placement.SizeDelta = HaloRect.Placement.SizeDelta with { X = 0 };
        trail.Placement.LocalPosition = Vector2.Zero;
        LineRect.Placement.LocalScale = Vector2.One;
        HaloRect.Placement.LocalScale = Vector2.One;
    }

    public void CreatEffectLine(int count)
    {
        LineRects.Clear();
        HaloRects.Clear();
        HaloImages.Clear();
        Trails.Clear();
        if (LineRect is null || HaloRect is null || HaloImage is null || trail is null) return;
        LineRects.Add(LineRect);
        HaloRects.Add(HaloRect);
        HaloImages.Add(HaloImage);
        Trails.Add(trail);
        InitCom();
        for (var i = 1; i < count; i++)
        {
            if (_copies.Count < i)
            {
                var copyTrail = SceneCloner.Clone(trail, SceneObject);
                var copyHalo = SceneCloner.Clone(HaloRect, SceneObject);
                var copyLine = SceneCloner.Clone(LineRect, SceneObject);
                _copies.Add((copyTrail, copyHalo, copyLine));
            }
            var (t, h, l) = _copies[i - 1];
            foreach (var obj in new[] { t, h, l })
            {
                Tweens.Kill(obj);
                obj.SetActive(true);
            }
            l.Placement.SizeDelta = l.Placement.SizeDelta with { X = 0 };
            h.Placement.SizeDelta = h.Placement.SizeDelta with { X = 0 };
            LineRects.Add(l);
            HaloRects.Add(h);
            HaloImages.Add(h.GetComponent<Image>()!);
            Trails.Add(t);
            SetIndexPos(i, GetIndexPos(i, count));
        }
        // Copies beyond this play's beams wait hidden for a wider one.
        for (var i = Math.Max(count - 1, 0); i < _copies.Count; i++)
        {
            _copies[i].Trail.SetActive(false);
            _copies[i].Halo.SetActive(false);
            _copies[i].Line.SetActive(false);
        }
        if (count > 0) SetIndexPos(0, GetIndexPos(0, count));
    }

    /// <summary>Places beam index at height y: head and halo at x 0, line from x 50.</summary>
    public void SetIndexPos(int index, float y)
    {
        if (index < 0 || index >= LineRects.Count) return;
        Trails[index].Placement.LocalPosition = new Vector2(0, y);
        HaloRects[index].Placement.LocalPosition = new Vector2(0, y);
        HaloRects[index].Placement.LocalScale = Vector2.One;
        LineRects[index].Placement.LocalPosition = new Vector2(50, y);
        LineRects[index].Placement.LocalScale = Vector2.One;
    }
}
