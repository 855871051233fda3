namespace Concentric.Engine.Timing;

/// <summary>
/// The clocks of one running scene: scaled game time (stops while paused or at time scale 0),
/// real time since start, and the frame counter. The scene advances it once per frame.
/// </summary>
public sealed class GameClock
{
    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since start (not stopped by pause or time scale).</summary>
    public float RealTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplies the real frame time into game time. The game never changes it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>While true, game time stands still (the application is in the background).</summary>
    public bool Paused { get; set; }

    /// <summary>The local date and time the game reads for its daily rewards; tests replace it.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Starts a frame that lasted <paramref name="realDelta"/> real seconds.</summary>
    public void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        DeltaTime = Paused ? 0 : realDelta * TimeScale;
        Time += DeltaTime;
    }
}
