namespace Concentric.Engine.Tweens;

/// <summary>Easing curves by their usual names. Every tween starts with <see cref="OutQuad"/>.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,

    /// <summary>Play forward, then backward, then forward again.</summary>
    Yoyo,

    /// <summary>Each pass starts where the last one ended and moves on by the same change (plain tweens only).</summary>
    Incremental,
}

/// <summary>
/// Something that tweens may be attached to with <see cref="TweenSettings.SetTarget{TTween}"/>; once it is
/// no longer alive its tweens stop silently: no more setter calls and no completion.
/// </summary>
public interface ITweenLifetime
{
    /// <summary>False once the object has been destroyed.</summary>
    bool IsAlive { get; }
}
