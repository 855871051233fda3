namespace Concentric.Desktop;

/// <summary>There is no display to open the game's window on.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>Whether this desktop has a display the game's window can open on.</summary>
public static class Display
{
    /// <summary>The variable through which a test asks the window library for a driver (offscreen, for one).</summary>
    public const string DriverVariable = "SDL_VIDEODRIVER";

    /// <summary>
    /// Why there is surely no display, before any window is tried (on Linux: no X11 or Wayland
    /// display named and no driver asked for); null when one may be there.
    /// </summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DriverVariable))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return Sentence("no display is named (DISPLAY and WAYLAND_DISPLAY are not set)");
    }

    /// <summary>Throws when the window library, finding no display, fell back to a window nobody can see that no one asked for.</summary>
    internal static void ThrowIfOffscreen(string? driver)
    {
        if (driver is null || !(driver.Equals("offscreen", StringComparison.OrdinalIgnoreCase) || driver.Equals("dummy", StringComparison.OrdinalIgnoreCase)))
            return;
        var asked = Environment.GetEnvironmentVariable(DriverVariable);
        if (asked is not null && asked.Contains(driver, StringComparison.OrdinalIgnoreCase)) return;
        var named = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        throw new NoDisplayException(Sentence(named is null ? "no display was found" : $"the display \"{named}\" could not be opened"));
    }

    private static string Sentence(string why) =>
        $"Concentric needs a graphical display (X11 or Wayland with OpenGL) to open its window, and {why}.";
}
