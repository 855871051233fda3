using static Concentric.Desktop.Tests.GameProcess;

namespace Concentric.Desktop.Tests;

/// <summary>The game as a player starts it: its own process, its own data folder.</summary>
[Collection(WindowFixture.Collection)]
public class ProcessTests
{
    [Fact]
    public void EndingTheSession_RunsTheQuitHooks_AndTheProgressIsWritten()
    {
        using var folder = new TempFolder("concentric-quit");
        using var game = Start(folder.Path);
        Assert.True(WaitForStart(game, folder.Path), "the game did not start");
        Assert.Equal(-1, Int(ReadStore(folder.Path), "GameMode")); // written only by a save
        game.Terminate();
        Assert.True(game.WaitForExit(Bound), "the game did not end");
        Assert.Equal(0, game.ExitCode);
        Assert.Equal(3, Int(ReadStore(folder.Path), "GameMode")); // the player data saved itself on quit
    }

    [SkippableFact]
    public void EscapeInTheMenu_Saves_AndTheHostsExitConfirmationQuits()
    {
        Skip.IfNot(CanLookAtWindows, SkipWithoutDisplay);
        using var folder = new TempFolder("concentric-escape");
        using var game = Start(folder.Path);
        Assert.True(WaitForStart(game, folder.Path), "the game did not start");
        // Another window of this test run may hold the focus: give it to the game's window, and wait until it has it.
        Assert.True(game.WaitUntil(() => RealInput.WindowOf(game.Id) is not null, Bound), "the game shows no window");
        var window = RealInput.WindowOf(game.Id)!;
        Assert.True(game.WaitUntil(() =>
        {
            if (RealInput.XdoRead("getwindowfocus").Trim() == window) return true;
            RealInput.Xdo("windowfocus", window);
            return false;
        }, Bound), "the game's window never got the focus");
        // A quick tap (xdotool's "key" holds it about 12 ms) must not be lost between two frames.
        RealInput.Xdo("key", "Escape");
        // The progress is saved before the host asks; the game goes on until the player confirms.
        Assert.True(game.WaitUntil(() => Int(ReadStore(folder.Path), "GameMode") == 3, Bound), "the game did not save");
        Assert.False(game.HasExited);
        // The confirmation's quit button, in a 360×640 window (half the design size), once it is drawn there (coral).
        bool ConfirmShown()
        {
            using var shot = Screenshot(window);
            var i = (385 * shot.Width + 248) * 4;
            var px = shot.Pixels;
            int r = px[i], g = px[i + 1], b = px[i + 2];
            return r > 200 && g is > 70 and < 150 && b is > 70 and < 150;
        }
        Assert.True(game.WaitUntil(ConfirmShown, Bound), "the host's exit confirmation never showed its quit button");
        RealInput.Xdo("mousemove", "--window", window, "248", "385");
        RealInput.Xdo("click", "1");
        Assert.True(game.WaitForExit(Bound), "the game did not end");
        Assert.Equal(0, game.ExitCode);
        Assert.Equal(3, Int(ReadStore(folder.Path), "GameMode"));
    }

    [Fact]
    public void WithNoDisplay_TheGameSaysSoInOnePlainLine_AndExitsWithCode2()
    {
        using var folder = new TempFolder("concentric-nodisplay");
        using var game = Start(folder.Path, new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_VIDEODRIVER"] = null, // the offscreen window is for tests that ask for it
        });
        Assert.True(game.WaitForExit(Bound), "the game kept running without a display");
        Assert.Equal(2, game.ExitCode);
        var line = Assert.Single(game.ErrorLines);
        Assert.Contains("needs a graphical display", line);
        Assert.Empty(game.Lines);
        Assert.False(File.Exists(folder.File("prefs.db"))); // nothing was started
    }

    [SkippableFact]
    public void WithADisplayThatCannotBeOpened_TheGameSaysSo_AndExitsWithCode2()
    {
        Skip.If(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), "X11 displays only");
        using var folder = new TempFolder("concentric-baddisplay");
        using var game = Start(folder.Path, new Dictionary<string, string?>
        {
            ["DISPLAY"] = ":65000",
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_VIDEODRIVER"] = null,
        });
        Assert.True(game.WaitForExit(Bound), "the game kept running on an offscreen window");
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(game.ErrorLines, l => l.Contains("the display \":65000\" could not be opened"));
    }
}
