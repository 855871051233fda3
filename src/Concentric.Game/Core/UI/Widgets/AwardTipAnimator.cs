using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;

namespace Concentric.Game.Core.UI;

/// <summary>
/// The badge look of a button that leads to a reward, played by state name: "awardtip_shake" (a
/// reward can be taken now) wobbles the button every couple of seconds, "awardtip_idle" holds it still.
/// </summary>
public sealed class AwardTipAnimator : Component
{
    public const string Shake = "awardtip_shake";
    public const string Idle = "awardtip_idle";

    /// <summary>The swing's turns, degrees, each reached in <see cref="WobbleStep"/> seconds (0.5 s in all).</summary>
    private static readonly float[] WobbleAngles = { 14f, -12f, 9f, -6f, 3f, 0f };

    private const float WobbleStep = 0.5f / 6;

    /// <summary>Seconds between two wobbles.</summary>
    public float Interval { get; set; } = 1.6f;

    /// <summary>The state played last.</summary>
    public string State { get; private set; } = Idle;

    private Sequence? _loop;

    /// <summary>Plays a state by name; an unknown name is logged and changes nothing.</summary>
    public void Play(string stateName)
    {
        if (stateName != Shake && stateName != Idle)
        {
            Log.Warning($"{Name}: no badge state \"{stateName}\"");
            return;
        }
        State = stateName;
        Stop();
        if (stateName == Shake) Wobble();
    }

    // Apart from Play: the tweens' closures are made only for a wobble, so holding a badge still (a
    // count-down does it every second) makes no garbage.
    private void Wobble()
    {
        var p = Placement;
        var tweens = Scene.Tweens;
        var loop = tweens.Sequence();
        // A fixed, dying swing: the same on every play, and no draw from the game's random source
        // (which deals the pieces), so a badge never changes the game a seed gives.
        foreach (var angle in WobbleAngles)
            loop.Append(tweens.To(() => p.LocalRotation, r => p.LocalRotation = r, angle, WobbleStep).SetEase(Ease.InOutSine));
        _loop = loop.AppendInterval(Interval)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(SceneObject);
    }

    /// <summary>Hidden, the button comes back upright; its screen plays the state again when it shows.</summary>
    protected override void OnDisable() => Stop();

    private void Stop()
    {
        _loop?.Kill();
        _loop = null;
        Placement.LocalRotation = 0;
    }
}
