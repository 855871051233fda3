using Concentric.Engine.Diagnostics;

namespace Concentric.Engine.Platform;

/// <summary>What the backend does for the application: quit, open a web address, the clipboard.</summary>
public interface IPlatformServices
{
    void RequestQuit();
    void OpenUrl(Uri address);

    /// <summary>Puts a text on the system clipboard; false when there is no clipboard to put it on (no display).</summary>
    bool SetClipboardText(string text);
}

/// <summary>Facts about the running application and the few things it may ask of its platform.</summary>
public static class Application
{
    /// <summary>The platform services of the running backend; null in plain tests.</summary>
    public static IPlatformServices? Services { get; set; }

    public static string ProductName { get; set; } = "Concentric";

    /// <summary>The application's own identifier, by which the platform's store knows it.</summary>
    public static string Identifier { get; set; } = "com.concentric";

    /// <summary>The version text shown to players.</summary>
    public static string Version { get; set; } =
        typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>The kind of platform the game runs on, as the game code asks for it.</summary>
    public static string Platform => "Desktop";

    /// <summary>The frame rate the game asks for: the desktop keeps to it when the display does not pace the frames (vertical sync not in effect).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether more than one pointer is read; the desktop has one pointer either way.</summary>
    public static bool MultiTouchEnabled { get; set; }

    /// <summary>Set once the application was asked to quit.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Ends the application after the current frame; quit hooks run first.</summary>
    public static void Quit()
    {
        QuitRequested = true;
        Services?.RequestQuit();
    }

    /// <summary>Opens an https address in the user's browser; anything else is refused and logged.</summary>
    public static bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"refused to open \"{address}\": only https addresses are opened");
            return false;
        }
        if (Services is null) return false;
        Services.OpenUrl(uri);
        return true;
    }

    /// <summary>Forgets a quit request (tests reuse the process).</summary>
    public static void ResetForTests() => QuitRequested = false;
}
