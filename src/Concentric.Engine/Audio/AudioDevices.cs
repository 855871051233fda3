using Concentric.Engine.Assets;
using Concentric.Engine.Platform;

namespace Concentric.Engine.Audio;

/// <summary>The sound output of the running backend (silent until a backend sets one), and the clip loader of the resource root.</summary>
public static class AudioDevices
{
    public static IAudioDevice Current { get; set; } = new SilentAudioDevice();

    /// <summary>Lets the resource cache load "Sound/" + name through the sound manifest.</summary>
    public static void RegisterClipLoader()
    {
        SoundBank? bank = null;
        AssetLoaders.Register<AudioClip>(path =>
        {
            const string folder = "Sound/";
            if (!path.StartsWith(folder, StringComparison.Ordinal)) return null;
            bank ??= new SoundBank(Path.Combine(AppPaths.AssetRoot, "Sound"));
            return bank.Load(path[folder.Length..]);
        });
    }
}
