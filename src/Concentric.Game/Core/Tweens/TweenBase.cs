using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using EngineTween = Concentric.Engine.Tweens.Tween;

namespace Concentric.Game.Core.Tweens;

/// <summary>When a tween component plays by itself.</summary>
public enum EPlayWhen
{
    /// <summary>Once, when the component starts.</summary>
    Start = 0,
    /// <summary>Each time the object is enabled; reset each time it is disabled.</summary>
    OnEnable = 1,
    /// <summary>Only when code calls it.</summary>
    Manual = 2,
}

/// <summary>
/// A tween set up in a layout: one property of its own object animated from <c>Original</c> to <c>End</c>
/// with the component's duration, ease, delay and loops.
/// </summary>
public abstract class TweenBase : Component
{
    /// <summary>Called when a played tween completes.</summary>
    public Action? OnCompleted;

    public EPlayWhen TweenWhen { get; set; } = EPlayWhen.Manual;
    public Ease EaseType { get; set; } = Ease.Linear;
    public float Delay { get; set; }
    public float Duration { get; set; } = 1;
    public bool IsLoop { get; set; }
    public int LoopTime { get; set; } = -1;
    public LoopType LoopType { get; set; } = LoopType.Yoyo;

    protected EngineTween? _tweener;

    /// <summary>The tween last created by <see cref="Play"/>.</summary>
    public EngineTween? Tweener => _tweener;

    protected static Tweener Tweens => Scene.Current!.Tweens;

    protected override void OnStart()
    {
        if (TweenWhen == EPlayWhen.Start) ResetToPlay();
    }

    protected override void OnEnable()
    {
        if (TweenWhen == EPlayWhen.OnEnable) ResetToPlay();
    }

    protected override void OnDisable()
    {
        if (TweenWhen == EPlayWhen.OnEnable) ResetTween();
    }

    /// <summary>Back to the start, then play.</summary>
    public virtual void ResetToPlay()
    {
        ResetTween();
        Play();
    }

    /// <summary>Stops the running tween and puts the property back to its start.</summary>
    public virtual void ResetTween() => Stop();

    public virtual EngineTween? Play()
    {
        ControlPlay();
        return _tweener;
    }

    public virtual void PlayInverse() { }

    /// <summary>Applies the component's ease, delay, loops and completion to the tween just made.</summary>
    public virtual void ControlPlay()
    {
        if (_tweener is null) return;
        _tweener.SetEase(EaseType);
        if (Delay > 0) _tweener.SetDelay(Delay);
        if (IsLoop) _tweener.SetLoops(LoopTime, LoopType);
        if (OnCompleted is not null) _tweener.OnComplete(OnCompleted);
    }

    /// <summary>Kills the tween without completing it.</summary>
    public virtual void Stop() => _tweener?.Kill();

    /// <summary>Makes a tween of this component, aimed at its object so that it dies with it.</summary>
    protected EngineTween Make(EngineTween tween) => _tweener = tween.SetTarget(SceneObject);
}

/// <summary>Tweens its rectangle's size.</summary>
public sealed class TweenAnchorScale : TweenBase
{
    public Vector2 Original { get; set; } = Vector2.Zero;
    public Vector2 End { get; set; } = Vector2.One;

    public override void ResetTween()
    {
        Stop();
        Placement.Size = Original;
    }

    public override EngineTween? Play()
    {
        Make(Tweens.To(() => Placement.Size, v => Placement.Size = v, End, Duration));
        return base.Play();
    }
}

/// <summary>Tweens the colour of the graphic on its object.</summary>
public sealed class TweenColor : TweenBase
{
    public Engine.Rendering.Color Original { get; set; } = Engine.Rendering.Color.White;
    public Engine.Rendering.Color End { get; set; } = Engine.Rendering.Color.White;
    private Engine.Rendering.Graphic? _graphic;

    protected override void OnCreate() => _graphic = SceneObject.GetComponent<Engine.Rendering.Graphic>();

    public override void ResetTween()
    {
        Stop();
        if (_graphic is not null) _graphic.Color = Original;
    }

    public override EngineTween? Play()
    {
        var graphic = _graphic;
        if (graphic is null) return null;
        Make(Tweens.To(() => graphic.Color, c => graphic.Color = c, End, Duration, Engine.Rendering.Color.Lerp));
        return base.Play();
    }
}

/// <summary>Tweens the alpha of the canvas group on its object.</summary>
public sealed class TweenGroupAlpha : TweenBase
{
    public float Original { get; set; }
    public float End { get; set; } = 1;
    private CanvasGroup? _group;

    protected override void OnCreate() => _group = SceneObject.GetComponent<CanvasGroup>();

    public override void ResetTween()
    {
        Stop();
        if (_group is not null) _group.Alpha = Original;
    }

    public override EngineTween? Play()
    {
        var group = _group;
        if (group is null) return null;
        Make(Tweens.To(() => group.Alpha, a => group.Alpha = a, End, Duration));
        return base.Play();
    }
}

/// <summary>Tweens its local position.</summary>
public sealed class TweenPosition : TweenBase
{
    public Vector3 Original { get; set; }
    public Vector3 End { get; set; }

    public override void ResetTween()
    {
        Stop();
        Placement.LocalPosition = new Vector2(Original.X, Original.Y);
    }

    public override EngineTween? Play()
    {
        Make(Tweens.To(() => Placement.LocalPosition, v => Placement.LocalPosition = v, new Vector2(End.X, End.Y), Duration));
        return base.Play();
    }
}

/// <summary>Tweens its world position from one object's position to another's.</summary>
public sealed class TweenPositionByObj : TweenBase
{
    public Vector3 Original { get; set; }
    public Vector3 End { get; set; }
    public SceneObject? OriginalObj { get; set; }
    public SceneObject? EndObj { get; set; }

    protected override void OnCreate()
    {
        if (OriginalObj is not null) Original = new Vector3(OriginalObj.Placement.Position, 0);
        if (EndObj is not null) End = new Vector3(EndObj.Placement.Position, 0);
    }

    public override void ResetTween()
    {
        Stop();
        if (OriginalObj is not null) Placement.Position = OriginalObj.Placement.Position;
    }

    public override EngineTween? Play()
    {
        if (EndObj is null) return null;
        Make(Tweens.To(() => Placement.Position, v => Placement.Position = v, EndObj.Placement.Position, Duration));
        return base.Play();
    }
}

/// <summary>Tweens its anchored position; the menu's buttons slide in and out with it.</summary>
public sealed class TweenPositionOffset : TweenBase
{
    public Vector2 Original { get; set; }
    public Vector2 End { get; set; }

    public override void ResetTween()
    {
        Stop();
        Placement.AnchoredPosition = Original;
    }

    public override EngineTween? Play()
    {
        Make(Tweens.To(() => Placement.AnchoredPosition, v => Placement.AnchoredPosition = v, End, Duration));
        return base.Play();
    }

    /// <summary>Jumps to the end and moves back to the start, once, without ease, delay, loops or completion.</summary>
    public override void PlayInverse()
    {
        Stop();
        Placement.AnchoredPosition = End;
        Make(Tweens.To(() => Placement.AnchoredPosition, v => Placement.AnchoredPosition = v, Original, Duration));
    }
}

/// <summary>How a rotation tween turns (only the plain turn is used by the 2D canvas).</summary>
public enum RotateMode
{
    Fast = 0,
    FastBeyond360 = 1,
}

/// <summary>Tweens its rotation (the z angle: the canvas is flat).</summary>
public sealed class TweenRotation : TweenBase
{
    public Vector3 Original { get; set; }
    public Vector3 End { get; set; }
    public RotateMode RotateMode { get; set; } = RotateMode.Fast;

    public override void ResetTween()
    {
        Stop();
        var parentAngle = SceneObject.Parent is { } p ? WorldAngle(p) : 0;
        Placement.LocalRotation = Original.Z - parentAngle;
    }

    public override EngineTween? Play()
    {
        Make(Tweens.To(() => Placement.LocalRotation, r => Placement.LocalRotation = r, End.Z, Duration));
        return base.Play();
    }

    private static float WorldAngle(SceneObject o)
    {
        var angle = 0f;
        for (var at = o; at is not null; at = at.Parent) angle += at.Placement.LocalRotation;
        return angle;
    }
}

/// <summary>Tweens its local scale.</summary>
public sealed class TweenScale : TweenBase
{
    public Vector3 Original { get; set; } = Vector3.Zero;
    public Vector3 End { get; set; } = Vector3.One;

    public override void ResetTween()
    {
        Stop();
        Placement.LocalScale = new Vector2(Original.X, Original.Y);
    }

    public override EngineTween? Play()
    {
        Make(Tweens.To(() => Placement.LocalScale, v => Placement.LocalScale = v, new Vector2(End.X, End.Y), Duration));
        return base.Play();
    }
}
