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

    [Fact]
    public void EscapeInTheMenu_SavesAndQuits()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null) return; // keys need a display (CI runs under Xvfb)
        var folder = Directory.CreateTempSubdirectory("concentric-escape").FullName;
        using var game = StartGame(folder);
        try
        {
            WaitForStore(folder, game);
            // Held for a few frames as a finger would: a tap shorter than one frame (xdotool's "key" is
            // about 12 ms) is never seen by a keyboard polled once per frame when an early frame is slow.
            Process.Start("xdotool", new[] { "keydown", "Escape", "sleep", "0.15", "keyup", "Escape" })!.WaitForExit();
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
