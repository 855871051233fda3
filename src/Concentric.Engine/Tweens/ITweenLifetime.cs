namespace Concentric.Engine.Tweens;

/// <summary>
/// Something that tweens may be attached to with <see cref="TweenSettings.SetTarget{TTween}"/>; once it is
/// no longer alive its tweens stop silently: no more setter calls and no completion.
/// </summary>
public interface ITweenLifetime
{
    /// <summary>False once the object has been destroyed.</summary>
    bool IsAlive { get; }
}
