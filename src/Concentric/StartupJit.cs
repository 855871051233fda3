using System.Runtime;
using Concentric.Engine.Diagnostics;

namespace Concentric;

/// <summary>
/// The runtime's start-up profile: each start records which methods it compiled, and the next start
/// compiles them on other cores before the main thread reaches them, so that the window opens and
/// the menu is built without waiting on the compiler. The profile is a cache: losing it only makes
/// one start slower. Beside it, <see cref="StartupWarmup"/> compiles what the main thread needs once
/// the graphics device exists, and <see cref="InteropWarmup"/> makes the native entry points' stubs.
/// </summary>
internal static class StartupJit
{
    public const string ProfileName = "startup.jitprofile";

    public static void Start(string cacheFolder)
    {
        // The native entry points' marshalling stubs, which no build holds ahead of time.
        InteropWarmup.Start();
        // Recording the warm-up's list: the main thread compiles all it needs itself.
        if (StartupProbe.WarmupListPath is not null) return;
        // The main thread's methods after the device's making, which the profile reaches too late.
        StartupWarmup.Start();
        try
        {
            Directory.CreateDirectory(cacheFolder);
            ProfileOptimization.SetProfileRoot(cacheFolder);
            ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"start-up profile not used ({e.Message})");
        }
    }
}
