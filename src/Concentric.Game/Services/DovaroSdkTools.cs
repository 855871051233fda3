using Concentric.Engine.Platform;

namespace Concentric.Game.Services;

/// <summary>The bridge to the host. On the desktop the host's exit flow ends the application.</summary>
public static class DovaroSdkTools
{
    /// <summary>Hands the exit decision to the host.</summary>
    public static void ExitSDK() => Application.Quit();
}
