/*
 * Plays games to the point where no piece fits and checks what follows: the revive dialog, a
 * revive by items or by video, or the result screen. Each test builds a GameOverFixture first,
 * which holds the play screen, the real dialog and a recording result screen, and then sets or
 * reads the shared PlayerData and the recording phone host. The host only notes video requests and
 * returns preset results, so a test sends the answer to a reward video itself. Much of the
 * checking is about timing, measured on the scene's clock.
 */
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Play;

namespace Concentric.Game.Tests.Play;

public class GameOverTests
{
    private static RecordingHost Phone => GameTestScene.Host;
    private static PlayerData Data => PlayerData.Instance;

    /// <summary>
    /// The preset stays until it is changed, and it has to be set before the game ends, because the
    /// dialog then offers either the video or the items.
    /// </summary>
    private static void VideoReady(bool ready) => Phone.Results["isReadyRewardVideo"] = ready;

    /// <summary>
    /// Without a scene every interstitial video request counts; with one, only requests whose first
    /// argument equals it.
    /// </summary>
    private static int VideoRequests(string? scene = null) =>
        Phone.Calls.Count(c => c.Method == "loadAndShowInterstitialVideoAd" && (scene is null || (string?)c.Args[0] == scene));

    public static TheoryData<GameMode, int> Modes => new() { { GameMode.Classic, 31 }, { GameMode.Double, 32 }, { GameMode.OneRing, 33 } };

    /// <summary>After a revive: two to five of the filled cells emptied, the rest as they were, undo off, and play on.</summary>
    private static void AssertRevived(GameOverFixture f, Dictionary<int, byte[]> before, int revives)
    {
        f.RunUntil(() => Data.GameState == GamePlayState.Playing, 3);
        Assert.False(f.DialogShowing);
        var after = f.Board();
        // Counts only cells that held a ring before and hold none now; a cell that was already
        // empty does not count.
        var emptied = before.Keys.Count(k => before[k].Any(r => r != 0) && after[k].All(r => r == 0));
        var changed = before.Keys.Count(k => !before[k].SequenceEqual(after[k]));
        Assert.InRange(emptied, 2, 5);
        // Equal counts mean that each changed cell was emptied completely. A cell going from
        // {1,2,3} to {0,2,3} would raise changed but not emptied, and fail here.
        Assert.Equal(emptied, changed);
        Assert.False(f.Screen.IsRollBack);
        Assert.Equal(revives, Data.DieCount);
        Assert.NotEmpty(f.Play.Moves());
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void AGamePlayedToNoFit_RevivesByItemsAndByVideo_AndAfterTheThirdRevive_EndsOnTheResultScreenWithoutAVideo(GameMode mode, int seed)
    {
        var f = new GameOverFixture(mode, seed);
        // Enough items for the two revives paid with them, the first and the third.
        Data.ChangeReviveItemCount(45);

        // First end: no video to offer, so revive items.
        VideoReady(false);
        f.PlayUntilTheGameEnds();
        Assert.True(f.DialogShowing);
        Assert.False(f.Dialog.IsAds);
        Assert.InRange(f.Dialog.CountDownTime, 2, 5);
        Assert.Equal(GamePlayState.GameOver, Data.GameState);
        // The board, the item count and the price are read before the tap, since the revive alters
        // the first two and closes the dialog.
        var before = f.Board();
        var (items, price) = (Data.ReviveItemCount, f.Dialog.NeedItemCount);
        Assert.Equal(CommonFunction.GetReviveItmeNeedNum(1, f.Screen.CurrentScore), price);
        f.TapDialog("Root/NextBtn");
        Assert.Equal(items - price, Data.ReviveItemCount);
        // The payment must be in the store right after the tap, not only in memory.
        Assert.Equal(items - price, f.Store.GetInt("ReviveItemCount"));
        AssertRevived(f, before, 1);

        // Second end: the video.
        VideoReady(true);
        f.PlayUntilTheGameEnds();
        Assert.True(f.Dialog.IsAds);
        before = f.Board();
        items = Data.ReviveItemCount;
        f.TapDialog("Root/VideoBtn");
        Assert.Equal(new object?[] { "relive" }, Phone.Calls.Last(c => c.Method == "loadAndShowRewardVideoAD").Args);
        // The host has only recorded the request, so the test plays the phone's part and reports
        // the video as watched. The item count must then be unchanged.
        RecordingHost.Answer(f.Play.Host.Scene, "ShowAwardVideoCallBack");
        AssertRevived(f, before, 2);
        Assert.Equal(items, Data.ReviveItemCount);

        // Third end: the last revive, by items again.
        VideoReady(false);
        f.PlayUntilTheGameEnds();
        before = f.Board();
        f.TapDialog("Root/NextBtn");
        AssertRevived(f, before, 3);

        // Fourth end: the result screen at once, and no interstitial video on this path.
        var best = f.Screen.Settings.BestScore(Data);
        // The best score is read before the last stretch is played, because the result screen is
        // to be given the best from before this game ended.
        f.PlayUntilTheGameEnds();
        Assert.False(f.DialogShowing);
        Assert.Equal(1, f.Result.Shows);
        Assert.Equal(new object[] { f.Screen.CurrentScore, best, mode, f.Screen.MergeCount, f.Screen.CurrentMaxCombo, f.Screen.MultiLineCount },
            f.Result.ShowArgs[0]);
        Assert.Equal(0, VideoRequests("end"));
        Assert.Equal(GamePlayState.GameOver, Data.GameState);
        Assert.Empty(Phone.Refused);
    }

    /// <summary>
    /// The cases bracket the moment the video becomes due without pinning it down: letting the time
    /// run out at 10 s gives about 15 s in all, too early, while 42 s gives about 47 s, late
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, false)]
    [InlineData(true, 50f, true)]
    [InlineData(false, 10f, false)]
    // 42 s into the game, plus the 5 s the dialog waits: the "end" video is due.
    [InlineData(false, 42f, true)]
    public void GivingUp_OrLettingTheTimeRunOut_OpensTheResultScreen_AfterTheEndVideoWhenOneIsDue(bool giveUp, float secondsIn, bool video)
    {
        var f = new GameOverFixture(GameMode.Classic, 5, s => s.SetInt("ClassicMaxScore", 120));
        var screen = f.Screen;
        while (Main.GameTime - screen.EnterGameTime < secondsIn) f.Step();
        screen.ChangeScore(37);
        screen.SetCurrentMergeCount(12);
        screen.SetMultiLine(2);
        // A game starts with a combo of 1, so adding 3 gives the 4 expected as the highest combo
        // in the result screen's arguments.
        screen.ChangeComboNum(3);
        f.StageFullBoard();

        // A refused drop with nothing fitting anywhere ends the game in the same frame.
        f.Drop(screen.Blocks[0], f.Cell(1, 1));
        Assert.Equal(GamePlayState.GameOver, Data.GameState);
        Assert.True(f.DialogShowing);
        // The dim layer takes the touches meant for the board's buttons.
        f.TapScreen("TopObj/BackBtn");
        Assert.True(f.DialogShowing);
        Assert.True(UIManager.Instance.IsTheUIShowing(screen.Settings.ScreenName));
        if (giveUp) f.TapDialog("Root/NextBtn1");
        else f.RunUntil(() => !f.DialogShowing, 5.2f);

        Assert.Equal(1, f.Result.Shows);
        Assert.Equal(new object[] { 37, 120, GameMode.Classic, 12, 4, 2 }, f.Result.ShowArgs[0]);
        Assert.Equal(video ? 1 : 0, VideoRequests("end"));
        Assert.Equal(0, Phone.Count("loadAndShowInterstitialAD"));
        // Giving up or running out of time must not count as a revive.
        Assert.Equal(0, Data.DieCount);
        Assert.Equal(GamePlayState.GameOver, Data.GameState);
    }

    /// <summary>
    /// Stay is the control case, in which the dialog does appear; the other three must each cancel
    /// it while it is still pending.
    /// </summary>
    public enum Leave { Stay, Escape, BackButton, Restart }

    [Theory]
    [InlineData(Leave.Stay)]
    [InlineData(Leave.Escape)]
    [InlineData(Leave.BackButton)]
    [InlineData(Leave.Restart)]
    public void TheEnd_WaitsForTheMovesClears_AndLeavingOrRestartingMeanwhile_PopsNothingUpLater(Leave leave)
    {
        // The placed small red ring clears the top row's reds; the two big rings left in the tray then
        // fit nowhere, since every big slot is taken.
        var f = new GameOverFixture(GameMode.Classic, 5, s => s.SetInt("ClassicMaxScore", 1000));
        // The slots are given in the order small, middle, big, and 0 leaves a slot empty.
        byte[] R(byte s, byte m, byte b) => new[] { s, m, b };
        f.Stage(new[]
        {
            ((0, 0), R(0, 2, 3)), ((1, 0), R(1, 2, 3)), ((2, 0), R(1, 3, 2)),
            ((0, 1), R(2, 3, 4)), ((1, 1), R(3, 4, 2)), ((2, 1), R(4, 2, 3)),
            ((0, 2), R(3, 2, 4)), ((1, 2), R(4, 3, 2)), ((2, 2), R(2, 4, 3)),
        }, R(1, 0, 0), R(0, 0, 4), R(0, 0, 4));
        var piece = f.Screen.Blocks[0];
        f.Drop(piece, f.Cell(0, 0));
        f.RunUntil(() => piece.Used && piece.Data.IsNull(), 1);
        var cleared = f.Now;
        // The state changes in the frame of the clear, while the dialog comes later; the rest of
        // the test acts inside that gap.
        Assert.Equal(GamePlayState.GameOver, Data.GameState);
        // Only the small red is gone. The middle and big rings stay, which keeps the two big
        // pieces from fitting.
        Assert.Equal(new byte[] { 0, 2, 3 }, f.Cell(0, 0).CurrentData.Data);

        // A line of three: 3 × 0.2 + 0.7 s.
        while (f.Now - cleared < 0.5f) f.Step();
        Assert.False(f.DialogShowing);
        // PressBack needs a step of its own to be handled, TapScreen already makes one, and the
        // reset message is sent directly, without input.
        switch (leave)
        {
            case Leave.Escape: f.Play.Host.PressBack(); f.Step(); break;
            case Leave.BackButton: f.TapScreen("TopObj/BackBtn"); break;
            case Leave.Restart: MessageCenter.Instance.SendNotification(MessageID.UI_GAME_RESET, Array.Empty<object>()); break;
        }
        if (leave == Leave.Stay)
        {
            while (f.Now - cleared < 1.3f - 0.03f) f.Step();
            // Checked just short of 1.3 s and again four frames later, so a dialog that comes too
            // early fails as well as one that comes too late.
            Assert.False(f.DialogShowing);
            f.Step(4);
            Assert.True(f.DialogShowing);
            return;
        }
        // Four seconds is well past the 1.3 s wait, so a delayed end that was not cancelled would
        // have shown itself by now.
        f.Play.Host.Run(4);
        Assert.False(f.DialogShowing);
        Assert.Null(UIManager.Instance.GetOpenedUI(MessageBoxUI.NAME));
        Assert.Equal(0, f.Result.Shows);
        if (leave == Leave.Restart)
        {
            Assert.Equal(GamePlayState.Ready, Data.GameState);
            Assert.Equal(0, f.Screen.CurrentScore);
            return;
        }
        Assert.IsType<MenuState>(Main.Instance.StateMachine.CurrentState());
        Assert.False(UIManager.Instance.IsTheUIShowing(f.Screen.Settings.ScreenName));
        // The finished game is not resumed: the next visit deals a new one.
        f.Play.Open(GameMode.Classic);
        Assert.Equal(0, f.Screen.CurrentScore);
        Assert.NotEqual(GamePlayState.GameOver, Data.GameState);
        // Runs on once more, to show that the end of the old game does not reach the new one
        // either.
        f.Play.Host.Run(3);
        Assert.False(f.DialogShowing);
    }

    [Fact]
    public void TheScreensOwnVideoAnswer_EndsAFinishedGameOnAFailure_AndAllowsAnUndoOnASuccessDuringPlay()
    {
        // Nothing in the game asks for this video; the answer is handled all the same.
        var f = new GameOverFixture(GameMode.Classic, 5);
        var screen = f.Screen;
        screen.PlayIncentivizedAdCallBack(false);
        Assert.False(screen.IsRollBack);
        screen.PlayIncentivizedAdCallBack(true);
        Assert.True(screen.IsRollBack);
        Assert.Equal(0, f.Result.Shows);

        // The state is set by hand and undo switched off again, so that a success after the end
        // can be seen to leave undo off.
        Data.GameState = GamePlayState.GameOver;
        screen.SetRollBackEnable(false);
        screen.PlayIncentivizedAdCallBack(true);
        Assert.False(screen.IsRollBack);
        Assert.Equal(0, f.Result.Shows);
        screen.PlayIncentivizedAdCallBack(false);
        Assert.Equal(1, f.Result.Shows);

        var called = 0;
        var start = f.Now;
        screen.GameOverAnimation(() => called++);
        while (f.Now - start < 0.72f) f.Step();
        // The callback must still be waiting after 0.72 s, and have run exactly once two frames
        // later.
        Assert.Equal(0, called);
        f.Step(2);
        Assert.Equal(1, called);
    }
}
