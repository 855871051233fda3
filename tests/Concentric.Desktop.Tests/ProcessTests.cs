using System.Diagnostics;
using Concentric.Engine.Storage;

namespace Concentric.Desktop.Tests;

/// <summary>The game as a player starts it: its own process, its own data folder.</summary>
[Collection("window")]
public class ProcessTests
{
    private static Process StartGame(string dataFolder)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Concentric.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(exe);
        start.Environment["CONCENTRIC_DATA_DIR"] = dataFolder;
        start.Environment["CONCENTRIC_WINDOW_SIZE"] = "360x640";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        if (Environment.GetEnvironmentVariable("DISPLAY") is null) start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        var p = Process.Start(start)!;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    private static void WaitForStore(string folder, Process game)
    {
        // The first frame has run once the start counter reached the file.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            if (File.Exists(Path.Combine(folder, "prefs.db")))
            {
                using var store = new PreferenceStore(folder + "-probe-unused");
                if (ReadInt(folder, "key_AppOpenTime") == 1) return;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("the game did not start");
    }

    private static int ReadInt(string folder, string key)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "prefs.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $k";
        command.Parameters.AddWithValue("$k", key);
        var value = command.ExecuteScalar();
        return value is long l ? (int)l : -1;
    }

    [Fact]
    public void EndingTheSession_RunsTheQuitHooks_AndTheProgressIsWritten()
    {
        var folder = Directory.CreateTempSubdirectory("concentric-quit").FullName;
        using var game = StartGame(folder);
        try
        {
            WaitForStore(folder, game);
            Assert.Equal(-1, ReadInt(folder, "GameMode")); // written only by a save
            Process.Start("kill", new[] { "-TERM", game.Id.ToString() })!.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the game did not end");
            Assert.Equal(0, game.ExitCode);
            Assert.Equal(3, ReadInt(folder, "GameMode")); // the player data saved itself on quit
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }

    [SkippableFact]
    public void EscapeInTheMenu_SavesAndQuits()
    {
        Skip.IfNot(File.Exists("/usr/bin/xdotool") && Environment.GetEnvironmentVariable("DISPLAY") is not null,
            "keys are sent with xdotool under an X display (.ci/run installs Xvfb and xdotool)");
        var folder = Directory.CreateTempSubdirectory("concentric-escape").FullName;
        using var game = StartGame(folder);
        try
        {
            WaitForStore(folder, game);
            // Another window of this test run may hold the focus: give it to the game's window first.
            using (var search = Process.Start(new ProcessStartInfo("xdotool", new[] { "search", "--pid", game.Id.ToString() }) { RedirectStandardOutput = true })!)
            {
                var id = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
                search.WaitForExit();
                if (id is not null) Process.Start("xdotool", new[] { "windowfocus", id })!.WaitForExit();
            }
            // A quick tap (xdotool's "key" holds it about 12 ms) must not be lost between two frames.
            Process.Start("xdotool", new[] { "key", "Escape" })!.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the game did not end");
            Assert.Equal(0, game.ExitCode);
            Assert.Equal(3, ReadInt(folder, "GameMode"));
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }
}
