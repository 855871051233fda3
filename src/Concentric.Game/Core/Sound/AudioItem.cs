using Concentric.Engine.Audio;

namespace Concentric.Game.Core.Sound;

/// <summary>One request to the sound manager: the clip and how to play it.</summary>
public sealed class AudioItem
{
    public AudioClip? clip;

    /// <summary>Shortest real time between two starts of the same clip.</summary>
    public float minInterval = 0.1f;

    public float volume = 0.3f;

    public float pitch = 1.0f;

    public string name = string.Empty;
}

/// <summary>When a clip last started as a one-shot, in real seconds.</summary>
public sealed class AudioKey
{
    public AudioClip key = null!;

    public float lastTime = -1000f;
}

/// <summary>A source in use: what it plays, since when, and its fade.</summary>
public sealed class AudioState
{
    public IAudioVoice audio = null!;

    /// <summary>Real seconds of the start or of the last fade request.</summary>
    public float stateTime;

    /// <summary>The clip's length in seconds at normal pitch.</summary>
    public float length;

    public bool isFadingIn;

    public bool isFadingOut;

    public float fadeTime;

    public float fadeOutStartVolume;

    public AudioItem item = null!;
}

/// <summary>The float values the sound manager keeps in the preference store.</summary>
public interface ISoundPreferences
{
    float GetFloat(string key, float defaultValue);

    void SetFloat(string key, float value);
}
