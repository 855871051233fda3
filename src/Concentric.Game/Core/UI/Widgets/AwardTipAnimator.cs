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

    /// <summary>The wobble's turns in degrees, each reached in <see cref="TurnSeconds"/>, back upright at the end.</summary>
    private static readonly float[] Turns = { 14, -12, 8, -4, 0 };

    public const float TurnSeconds = 0.1f;

    // Apart from Play, so that holding a badge still (a count-down does it every second) makes no garbage.
    // The same turns every time: a wobble drawn at random could come out too small to see, and would take
    // its numbers from the game's random source, which deals the pieces.
    private void Wobble()
    {
        var p = Placement;
        var tweens = Scene.Tweens;
        var wobble = tweens.Sequence();
        foreach (var turn in Turns)
            wobble.Append(tweens.To(() => p.LocalRotation, r => p.LocalRotation = r, turn, TurnSeconds).SetEase(Ease.InOutQuad));
        _loop = wobble
            .AppendInterval(Interval)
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
