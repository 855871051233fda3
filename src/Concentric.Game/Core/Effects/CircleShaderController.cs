using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;

namespace Concentric.Game.Core.Effects;

/// <summary>
/// The tutorial's spotlight: on a <see cref="SpotlightImage"/> that dims the screen, a round hole that
/// closes in on a widget. <see cref="SetShowGuide"/> starts the hole at least as wide as the screen's
/// farthest corner and eases it down to the radius with a critically damped 0.2 s smoothing;
/// <see cref="ClearCircle"/> lets go of the widget. Centre and radius are the material's "_Center" and
/// "_Slider", in units of the canvas, from its centre.
/// </summary>
public sealed class CircleShaderController : Component
{
    public const string CenterProperty = "_Center";
    public const string SliderProperty = "_Slider";

    /// <summary>The widget the spotlight is on, or none.</summary>
    public SceneObject? Target { get; private set; }

    private readonly Vector3[] _corners = new Vector3[4];
    private Vector4 _center;
    private float _radius;
    private Material? _material;
    private float _currentRadius;
    private float _shrinkTime = 0.2f;
    private SceneObject? _canvas;
    private float _velocity;

    public float CurrentRadius => _currentRadius;
    public float Radius => _radius;

    protected override bool HasUpdate => true;

    /// <summary>The spotlight image's material, made for it on first use when it has none.</summary>
    public Material? Material
    {
        get
        {
            if (_material is not null) return _material;
            var image = SceneObject.GetComponent<Graphic>();
            if (image is null) return null;
            return _material = image.Material ??= new Material("Spotlight");
        }
    }

    /// <summary>Centres the spotlight on <paramref name="target"/> and closes it down to <paramref name="radius"/>.</summary>
    public void SetShowGuide(SceneObject target, int radius)
    {
        Target = target;
        _radius = radius;
        UpdateShow();
    }

    /// <summary>Lets go of the widget and sets the radius to 1; the hole is then left as it is.</summary>
    public void ClearCircle()
    {
        Target = null;
        Material?.SetFloat(SliderProperty, 1);
    }

    /// <summary>The centre from the widget's corners, and a start radius that reaches every corner of the canvas.</summary>
    public void UpdateShow()
    {
        if (Target is null || Material is not { } material) return;
        _canvas ??= CanvasOf(SceneObject);
        Span<Vector2> corners = stackalloc Vector2[4];
        Target.Placement.GetWorldCorners(corners);
        for (var i = 0; i < 4; i++) _corners[i] = new Vector3(corners[i], 0);
        var world = new Vector2(
            _corners[0].X + (_corners[3].X - _corners[0].X) / 2,
            _corners[0].Y + (_corners[1].Y - _corners[0].Y) / 2);
        var c = WorldToCanvasPos(_canvas, world);
        _center = new Vector4(c, 0, 0);
        material.SetVector(CenterProperty, _center);
        _canvas.Placement.GetWorldCorners(corners);
        for (var i = 0; i < 4; i++)
        {
            var distance = Vector2.Distance(WorldToCanvasPos(_canvas, corners[i]), c);
            if (distance > _currentRadius) _currentRadius = distance;
        }
        material.SetFloat(SliderProperty, _currentRadius);
    }

    protected override void OnUpdate()
    {
        if (Target is null || Material is not { } material) return;
        var r = Smoothing.SmoothDamp(_currentRadius, _radius, ref _velocity, _shrinkTime, Clock.DeltaTime);
        if (Smoothing.Approximately(r, _currentRadius)) return;
        _currentRadius = r;
        material.SetFloat(SliderProperty, r);
    }

    /// <summary>A world point as a point of the canvas's rectangle, from its centre (its pivot).</summary>
    public static Vector2 WorldToCanvasPos(SceneObject canvas, Vector2 world) =>
        Matrix3x2.Invert(canvas.Placement.World, out var inverse) ? Vector2.Transform(world, inverse) : world;

    /// <summary>The canvas an object is drawn on: its ancestor right under the root (the UI root's canvases).</summary>
    public static SceneObject CanvasOf(SceneObject o)
    {
        while (o.Parent is { Parent: not null } parent) o = parent;
        return o;
    }
}

/// <summary>
/// A dimming colour over the whole rectangle but for a round hole: the "_Center" (canvas units from the
/// canvas's centre) and "_Slider" (radius) of its material. The hole's soft rim is <see cref="HoleSprite"/>
/// stretched over it; four plain rectangles dim the rest. Without a material it dims everything.
/// </summary>
public sealed class SpotlightImage : Graphic
{
    /// <summary>White all round a clear disc ("fx_hole").</summary>
    public Sprite? HoleSprite { get; set; }

    public SpotlightImage() => Color = new Color(0, 0, 0, 0.7f);

    public override void Draw(IRenderer renderer, float alpha)
    {
        var color = Color.WithAlpha(Color.A * alpha);
        if (color.A <= 0) return;
        var (min, size) = Placement.LocalRect;
        var world = Placement.World;
        var max = min + size;
        if (Material is not { } material || !material.HasFloat(CircleShaderController.SliderProperty))
        {
            renderer.DrawQuad(null, default, min, size, world, color);
            return;
        }
        var canvas = CircleShaderController.CanvasOf(SceneObject);
        var centerWorld = Vector2.Transform(new Vector2(material.GetVector(CircleShaderController.CenterProperty).X,
            material.GetVector(CircleShaderController.CenterProperty).Y), canvas.Placement.World);
        if (!Matrix3x2.Invert(world, out var inverse)) return;
        var c = Vector2.Transform(centerWorld, inverse);
        var r = MathF.Max(0, material.GetFloat(CircleShaderController.SliderProperty));
        // The hole's square, cut to the rectangle, and the four bands around it.
        var holeMin = Vector2.Clamp(c - new Vector2(r), min, max);
        var holeMax = Vector2.Clamp(c + new Vector2(r), min, max);
        Band(renderer, min, new Vector2(max.X, holeMin.Y), world, color);
        Band(renderer, new Vector2(min.X, holeMax.Y), max, world, color);
        Band(renderer, new Vector2(min.X, holeMin.Y), new Vector2(holeMin.X, holeMax.Y), world, color);
        Band(renderer, new Vector2(holeMax.X, holeMin.Y), new Vector2(max.X, holeMax.Y), world, color);
        if (r <= 0 || holeMax.X <= holeMin.X || holeMax.Y <= holeMin.Y) return;
        // Without the sprite the hole is its square, undimmed.
        if (HoleSprite is not { } hole) return;
        // The part of the hole sprite that falls inside the rectangle.
        var full = 2 * r;
        var rect = hole.Rect;
        var u0 = (holeMin.X - (c.X - r)) / full;
        var u1 = (holeMax.X - (c.X - r)) / full;
        var v0 = ((c.Y + r) - holeMax.Y) / full; // texels run down from the top
        var v1 = ((c.Y + r) - holeMin.Y) / full;
        var source = new TexelRect(
            rect.X + (int)MathF.Round(u0 * rect.Width), rect.Y + (int)MathF.Round(v0 * rect.Height),
            Math.Max(1, (int)MathF.Round((u1 - u0) * rect.Width)), Math.Max(1, (int)MathF.Round((v1 - v0) * rect.Height)));
        renderer.DrawQuad(hole.Texture, source, holeMin, holeMax - holeMin, world, color);
    }

    private static void Band(IRenderer renderer, Vector2 from, Vector2 to, in Matrix3x2 world, Color color)
    {
        var size = to - from;
        if (size.X > 0 && size.Y > 0) renderer.DrawQuad(null, default, from, size, world, color);
    }
}
