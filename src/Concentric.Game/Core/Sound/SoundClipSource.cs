using Concentric.Engine.Audio;
using Concentric.Engine.Diagnostics;

namespace Concentric.Game.Core.Sound;

/// <summary>
/// Clip look-up by asset path ("Sound/" + name) over a sound bank, with the resource loader's
/// missing-asset error. Stands in for the resource loader's clip loading until that is wired.
/// </summary>
public static class SoundClipSource
{
    private const string Folder = "Sound/";

    public static Func<string, AudioClip?> From(SoundBank bank) => path =>
    {
        var clip = path.StartsWith(Folder, StringComparison.Ordinal) ? bank.Load(path[Folder.Length..]) : null;
        if (clip is null) Log.Error(path + " asset == null pls check the path");
        return clip;
    };
}
