using Concentric.Game.Core;
using Concentric.Game.Data;
using Concentric.Game.Play;

namespace Concentric.Game.Tests.Play;

public class PacingTests
{
    private static RecordingHost Phone => GameTestScene.Host;

    private static List<string> VideoScenes() =>
        Phone.Calls.Where(c => c.Method == "loadAndShowInterstitialVideoAd").Select(c => (string)c.Args[0]!).ToList();

    /// <summary>Steps the fake clock until <paramref name="seconds"/> of game time have passed since the game began.</summary>
    private static void At(PlayFixture play, float start, float seconds)
    {
        while (Main.GameTime - start < seconds) play.Host.Step();
    }

    public static TheoryData<string, string[]> Schedules => new()
    {
        // Each step: seconds since the game began, what is asked for ("checkpoint": a 30th placement),
        // and whether the host is asked for it (+) or not (-).
        { "the first 45 s", new[] { "44.9 home -", "45.0 home +" } },
        { "45 s from the last one", new[] { "50 restart +", "60 end -", "94.9 home -", "95.1 home +" } },
        { "a checkpoint does not delay the others", new[] { "10 checkpoint +", "46 home +" } },
        { "nor is it delayed by them", new[] { "46 home +", "47 checkpoint +", "48 end -" } },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void InterstitialVideos_AreSpacedBy45SecondsOfGameTime_AndTheCheckpointVideoByPlacementsAlone(string name, string[] steps)
    {
        _ = name;
        var play = new PlayFixture(GameMode.Classic, 3);
        var screen = play.Screen;
        var start = screen.EnterGameTime;
        var expected = new List<string>();
        foreach (var step in steps)
        {
            var parts = step.Split(' ');
            var (seconds, scene, asked) = (float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1], parts[2] == "+");
            At(play, start, seconds);
            if (scene == "checkpoint")
                for (var i = screen.ScoreAdCount; i < 30; i++) screen.ShowScoreAd();
            else
                screen.PlayInterstitialVideo(scene);
            if (asked) expected.Add(scene);
            Assert.Equal(expected, VideoScenes());
        }
        // Always the interstitial video, never the plain interstitial.
        Assert.Equal(0, Phone.Count("loadAndShowInterstitialAD"));
    }

    [Fact]
    public void EveryThirtiethPlacement_AsksForTheCheckpointVideo_AndLogsIt_WithACountPerMode()
    {
        var play = new PlayFixture(GameMode.Classic, 3);
        using var log = new LogCapture();
        var classic = play.Screen;
        Assert.Equal(0, classic.ScoreAdCount);
        var counts = new List<int>();
        for (var i = 1; i <= 61; i++)
        {
            classic.ShowScoreAd();
            counts.Add(VideoScenes().Count);
        }
        Assert.Equal(0, counts[28]);
        Assert.Equal(1, counts[29]);
        Assert.Equal(1, counts[30]);
        Assert.Equal(1, counts[58]);
        Assert.Equal(2, counts[59]);
        Assert.Equal(2, counts[60]);
        Assert.Equal(2, log.Messages.Count(m => m == "播放插屏checkpoint"));

        // Each play screen counts its own placements.
        for (var i = 0; i < 20; i++) classic.ShowScoreAd();
        play.Open(GameMode.Double);
        var diamond = play.Screen;
        for (var i = 0; i < 29; i++) diamond.ShowScoreAd();
        Assert.Equal(2, VideoScenes().Count);
        // The classic screen went on from 21.
        for (var i = 0; i < 8; i++) classic.ShowScoreAd();
        Assert.Equal(2, VideoScenes().Count);
        classic.ShowScoreAd();
        Assert.Equal(3, VideoScenes().Count);
        Assert.Equal(29, diamond.ScoreAdCount);

        // A placement with the pointer counts: the 30th asks.
        var (piece, cell) = play.Moves().First();
        play.Drag(piece, cell);
        Assert.Equal(4, VideoScenes().Count);
        Assert.Equal("checkpoint", VideoScenes()[^1]);
        // A new game counts from 0 again.
        diamond.ResetGame();
        Assert.Equal(0, diamond.ScoreAdCount);
    }
}
