using System.Diagnostics;
using System.Globalization;

namespace Concentric.Desktop.Tests;

/// <summary>The real mouse and keyboard under an X display, through xdotool.</summary>
internal static class RealInput
{
    /// <summary>Whether xdotool and an X display are there to drive the window with.</summary>
    public static bool Available => File.Exists("/usr/bin/xdotool") && Environment.GetEnvironmentVariable("DISPLAY") is not null;

    public const string SkipReason = "drives the real window with xdotool under an X display (.ci/run installs Xvfb and xdotool)";

    public static void Xdo(params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardOutput = true })!;
        p.WaitForExit();
    }

    public static string XdoRead(params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardOutput = true })!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    /// <summary>The X id of a process's visible window (this test process's by default), or null while it shows none.</summary>
    public static string? WindowOf(int? processId = null)
    {
        var ids = XdoRead("search", "--onlyvisible", "--pid", (processId ?? Environment.ProcessId).ToString(CultureInfo.InvariantCulture));
        return ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
    }

    /// <summary>
    /// The top-left corner on the X screen of a process's game window (this test process's by default),
    /// once the window shows: a game in another process may have run its first frames before the
    /// display has mapped its window.
    /// </summary>
    public static (int X, int Y) WindowOrigin(int? processId = null)
    {
        string? id = null;
        Eventually.Until(() => (id = WindowOf(processId)) is not null, "the game's window shown");
        var geometry = XdoRead("getwindowgeometry", id!);
        var position = geometry.Split('\n').First(l => l.Contains("Position:")).Split(':')[1].Trim().Split(' ')[0].Split(',');
        return (int.Parse(position[0], CultureInfo.InvariantCulture), int.Parse(position[1], CultureInfo.InvariantCulture));
    }

    public static void MoveTo(int x, int y) => Xdo("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Moves by steps while the button is held (the window sees only relative moves then).</summary>
    public static void MoveBy(int dx, int dy) =>
        Xdo("mousemove_relative", "--", dx.ToString(CultureInfo.InvariantCulture), dy.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A drag as a finger makes it, in one xdotool script that paces itself (press, twelve steps of
    /// 40 ms, release): for a game in another process, which runs its own frames meanwhile.
    /// </summary>
    public static void Drag((int X, int Y) from, (int X, int Y) to)
    {
        const int steps = 12;
        var script = new List<string> { "mousemove", I(from.X), I(from.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.15" };
        int dx = (to.X - from.X) / steps, dy = (to.Y - from.Y) / steps;
        for (var i = 0; i < steps; i++) script.AddRange(new[] { "mousemove_relative", "--", I(dx), I(dy), "sleep", "0.04" });
        script.AddRange(new[] { "mousemove_relative", "--", I(to.X - from.X - dx * steps), I(to.Y - from.Y - dy * steps), "sleep", "0.15", "mouseup", "1" });
        Xdo(script.ToArray());
    }

    /// <summary>A click with no delay between press and release, as a touchpad's tap comes.</summary>
    public static void Click((int X, int Y) at) => Xdo("mousemove", I(at.X), I(at.Y), "sleep", "0.1", "click", "1");

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
