namespace Concentric.Engine.Tweens;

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
