namespace Concentric.Engine.Audio;

/// <summary>The sound output: makes voices and pauses them all when the application loses focus.</summary>
public interface IAudioDevice
{
    /// <summary>Whether sound really comes out (false for the silent device and after a device failure).</summary>
    bool IsAudible { get; }

    /// <summary>A new idle voice; <paramref name="name"/> is for logs and tests.</summary>
    IAudioVoice CreateVoice(string name);

    /// <summary>Pauses every playing voice (application pause) or resumes those it paused.</summary>
    void SetPaused(bool paused);
}

/// <summary>One playing slot: a clip with its volume, pitch and loop flag.</summary>
public interface IAudioVoice
{
    string Name { get; }

    /// <summary>The clip to play; setting it stops what was playing.</summary>
    AudioClip? Clip { get; set; }

    /// <summary>Volume from 0 to 1; may be changed while playing (fades).</summary>
    float Volume { get; set; }

    /// <summary>Pitch factor, 1 = normal, 2 = an octave up; backends clamp it to what they can play.</summary>
    float Pitch { get; set; }

    bool Loop { get; set; }

    /// <summary>Starts the clip from its beginning (does nothing without a clip).</summary>
    void Play();

    void Stop();

    void Pause();

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    void Resume();

    /// <summary>True from <see cref="Play"/> until the clip ends (never for a loop) or is stopped; true while paused too.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }
}

/// <summary>The mapping from a pitch factor to the octave shift that backends play.</summary>
public static class AudioPitch
{
    /// <summary>Octaves the backend can shift: one each way.</summary>
    public const float MaxOctaves = 1f;

    /// <summary>log2 of the factor, clamped to [-1, 1]; 0 and negative factors give -1.</summary>
    public static float ToOctaves(float factor)
    {
        if (float.IsNaN(factor) || factor <= 0f) return -MaxOctaves;
        return Math.Clamp(MathF.Log2(factor), -MaxOctaves, MaxOctaves);
    }

    /// <summary>The playback speed a factor really gives after clamping.</summary>
    public static float EffectiveFactor(float factor) => MathF.Pow(2f, ToOctaves(factor));
}
