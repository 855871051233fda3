namespace Concentric.Game.Core;

/// <summary>The sound manager (placeholder until the audio layer lands): remembers the music asked for.</summary>
public sealed class SoundManager : MonoSingleton<SoundManager>
{
    public string? CurrentMusic { get; private set; }

    public void Initialize() { }

    public void PlayerBG(string name) => CurrentMusic = name;

    public void PlayerSound(string soundName, float volume = 1f, float pitch = 1f) { }
}
