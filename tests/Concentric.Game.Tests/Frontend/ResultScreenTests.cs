/*
 * Checks the result screen that follows a game: its count-up, coin payment, records and bests, and
 * then the ways to leave it, the video offer, the ad slot and the prompts it can open.
 * ResultFixture boots the game, Open brings it to a finished game with chosen values, and Settle
 * runs frames until the static flag GameOverUINewUI.isAni is off. Coins, records and bests are
 * stored as soon as the screen shows, while the numbers on it catch up during the settlement. Home
 * and Replay respond only after that, so tests call Settle before pressing them.
 */
using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Frontend;

/// <summary>The result screen over stand-in play screens: the settlement, the double offer, leaving, the ad slot.</summary>
internal sealed class ResultFixture
{
    public HeadlessHost Host { get; }

    /// <summary>
    /// Boots with stubbed play screens, since Open enters the game state and that opens one. A test
    /// that needs stored values passes its own store, because the values must be there before the
    /// boot. The short run lets the start finish.
    /// </summary>
    public ResultFixture(IPreferenceStore? store = null)
    {
        Host = GameTestScene.Boot(store, _ => GameTestScene.StubPlayScreens());
        Host.Run(0.2f);
    }

    /// <summary>
    /// Valid once Open has run. The lookup also finds a screen that was closed but not destroyed,
    /// which Showing would report as false.
    /// </summary>
    public static GameOverUINewUI Screen => (GameOverUINewUI)UIManager.Instance.GetOpenedUI(GameOverUINewUI.NAME)!;

    public static bool Showing => UIManager.Instance.IsTheUIShowing(GameOverUINewUI.NAME);

    /// <summary>A game of <paramref name="mode"/> in progress, ended with these values.</summary>
    public GameOverUINewUI Open(int score, int best, GameMode mode, int merges, int combo, int multi)
    {
        // The mode is set before the state change, because the state picks the play screen from
        // it. GameOver is set after the step, once the game is running, so the screen finds a game
        // that has just ended. The six arguments are read by position: score, best before, mode,
        // merges, combo and multi-line clears.
        PlayerData.Instance.GameMode = mode;
        Main.Instance.ChangeState(GameState.StateName);
        Host.Step();
        PlayerData.Instance.GameState = GamePlayState.GameOver;
        UIManager.Instance.ShowGameUI(GameOverUINewUI.NAME, new object[] { score, best, mode, merges, combo, multi });
        return Screen;
    }

    /// <summary>Runs frames until the settlement is over (Home and Replay work again).</summary>
    public void Settle()
    {
        // The limit of 600 frames makes a settlement that hangs fail the assertion below instead
        // of blocking the test run.
        for (var i = 0; i < 600 && GameOverUINewUI.isAni; i++) Host.Step();
        Assert.False(GameOverUINewUI.isAni, "the settlement did not end");
    }

    public static SceneObject Part(string path) => UIManager.Instance.MiddleCanvas!.Find(GameOverUINewUI.NAME + "/" + path)!;

    public static string Text(string path) => Part(path).GetComponent<Text>()!.Content;

    public static void Press(string path) => Part(path).GetComponent<UIButton>()!.Press();
}

public class ResultScreenTests
{
    private const string Rows = "Root/Center/";

    // ---- tables ----

    public static TheoryData<int, int[]> CountUps => new()
    {
        { 25, [2, 5, 7, 10, 12, 15, 17, 20, 22, 25] },
        { 11, [1, 2, 3, 4, 5, 6, 7, 8, 9, 11] },
        { 123, [12, 24, 36, 49, 61, 73, 86, 98, 110, 123] },
        { 3, [1, 2, 3] },
        { 7, [1, 2, 3, 4, 5, 6, 7] },
        { 10, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
    };

    /// <summary>
    /// A number is reached in at most ten steps of equal size, with fractions cut off. For 25 a
    /// step is 2.5, which shows 2, 5, 7, 10 and so on; for 123 it is 12.3, which shows 12, 24, 36,
    /// 49. The last step has to land on the number itself. Below ten there is one step for each
    /// unit, so 3 shows 1, 2, 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountUps))]
    public void TheCountUp_StepsInSinglePrecision(int num, int[] shown)
    {
        var steps = Math.Min(num, SettlementItem.MaxSteps);
        Assert.Equal(shown, Enumerable.Range(0, steps).Select(i => SettlementItem.StepValue(i, steps, num)));
    }

    /// <summary>
    /// The rows sit on both sides of each limit. A limit belongs to the band below it: 3000 still
    /// gives 95 and 3001 gives 99, and 150 gives 10 where 151 gives 50.
    /// </summary>
    [Theory]
    [InlineData(3001, 99)] [InlineData(3000, 95)] [InlineData(2001, 95)] [InlineData(2000, 90)] [InlineData(1001, 90)]
    [InlineData(1000, 80)] [InlineData(251, 80)] [InlineData(250, 50)] [InlineData(151, 50)] [InlineData(150, 10)] [InlineData(0, 10)]
    public void ThePercentage_FollowsTheScoreBands(int score, int percent) => Assert.Equal(percent, GameOverUINewUI.Percent(score));

    [Theory]
    // merges, combo, multi-lines, coins of each row, total
    [InlineData(4, 0, 0, 0, 0, 0, 0)]
    [InlineData(5, 0, 0, 1, 0, 0, 1)]
    [InlineData(14, 3, 2, 2, 15, 4, 21)]
    [InlineData(123, 9, 17, 24, 45, 34, 103)]
    public void TheCoinRows_AreWorthMergesOverFiveComboTimesFiveAndMultiLinesTimesTwo(int merges, int combo, int multi, int m, int c, int l, int total)
    {
        // Merges use whole division, so 4 merges are worth nothing and 14 are worth 2. With combo
        // 3 and 2 multi-lines that row adds 15 and 4, which makes 21.
        Assert.Equal((m, c, l), (GameOverUINewUI.MergeCoins(merges), GameOverUINewUI.ComboCoins(combo), GameOverUINewUI.MultiLineCoins(multi)));
        Assert.Equal(total, m + c + l);
    }

    // ---- the rows in the real layout ----

    [Fact]
    public void ARow_CountsUpOneStepEveryFiftiethOfASecond_ThenDecidesTheBadge_ThenCountsTheCoins()
    {
        var f = new ResultFixture();
        // Just the merge count is above zero, so the row under test is the one that has something
        // to count.
        f.Open(300, 0, GameMode.Classic, 25, 0, 0);
        var row = ResultFixture.Part(Rows + "MergeItem");
        var num = row.Find("Num")!.GetComponent<Text>()!;
        var coins = row.Find("Coins")!.GetComponent<Text>()!;
        var seen = new List<string>();
        var coinSeen = new List<string>();
        var badgeAt = -1;
        for (var frame = 0; frame < 120; frame++)
        {
            f.Host.Step();
            // Keeps a text only when it differs from the last one, so the lists hold the order of
            // values shown and not the number of frames each stayed.
            if (seen.Count == 0 || seen[^1] != num.Content) seen.Add(num.Content);
            if (coinSeen.Count == 0 || coinSeen[^1] != coins.Content) coinSeen.Add(coins.Content);
            // Notes how many different counts had been shown when the badge first appeared. Had it
            // come early, this number would be smaller than the final length of seen, which is 11
            // here.
            if (badgeAt < 0 && row.Find("New")!.ActiveSelf) badgeAt = seen.Count;
        }
        Assert.Equal(["0", "2", "5", "7", "10", "12", "15", "17", "20", "22", "25"], seen);
        // 25 rings are worth 5 coins; the badge shows once the count has arrived, before the coins count.
        Assert.Equal(["0", "+1", "+2", "+3", "+4", "+5"], coinSeen);
        Assert.Equal(seen.Count, badgeAt);
    }

    [Fact]
    public void AZeroCount_ShowsZeroAtOnce_WithoutAPlus_AndTheBadgeIsDecidedRightAway()
    {
        var f = new ResultFixture();
        // Zero merges and zero multi-lines surround a combo of 3, so the rows with nothing to
        // count and the one with something are checked in the same settlement.
        f.Open(10, 0, GameMode.Classic, 0, 3, 0);
        f.Settle();
        Assert.Equal(("0", "0"), (ResultFixture.Text(Rows + "MergeItem/Num"), ResultFixture.Text(Rows + "MergeItem/Coins")));
        Assert.False(ResultFixture.Part(Rows + "MergeItem/New").ActiveSelf);
        // The combo of 3 pays 3 times 5 coins and beats the empty record of a new store, so its
        // row does get a plus sign and a badge.
        Assert.Equal(("3", "+15"), (ResultFixture.Text(Rows + "MaxCombo/Num"), ResultFixture.Text(Rows + "MaxCombo/Coins")));
        Assert.True(ResultFixture.Part(Rows + "MaxCombo/New").ActiveSelf);
        Assert.Equal(("0", "0"), (ResultFixture.Text(Rows + "MultiLine/Num"), ResultFixture.Text(Rows + "MultiLine/Coins")));
    }

    // ---- records, coins and the best, stored at show ----

    [Fact]
    public void TheCoinsRecordsAndBest_AreStoredTheMomentTheScreenShows_SoAKillFindsThem()
    {
        // Using declarations are disposed in reverse order, so the stores are closed before the
        // folder they write to goes away.
        using var folder = new Concentric.TestSupport.TempFolder("concentric-result");
        using var store = new PreferenceStore(folder.Path);
        // Merges start from a record that this game beats and the combo from one that it does not.
        // MaxMultiLine is left unset, so 3 is a record there.
        store.SetInt("MaxMergeCount", 20);
        store.SetInt("MaxCombo", 9);
        store.SetInt("ClassicMaxScore", 400);
        store.Flush();
        var f = new ResultFixture(store);
        // Connects the file store to the scene before the screen opens, so that the frame step
        // below can write the changes to disk.
        Preferences.Install(f.Host.Scene, store);
        // Read after the boot, because the checks are about the gain and must not depend on the
        // starting balance.
        var gold = PlayerData.Instance.GoldNum;
        f.Open(900, 400, GameMode.Classic, 25, 4, 3);
        f.Host.Step(); // the end of this frame writes its changes
        Assert.True(GameOverUINewUI.isAni);
        Assert.Equal("0", ResultFixture.Text(Rows + "MergeItem/Num")); // nothing has moved yet

        // The process is killed here: the next start reads the file as it is.
        using var reader = new PreferenceStore(folder.Path);
        // 25 merges give 5 coins, a combo of 4 gives 20 and 3 multi-lines give 6, together 31.
        Assert.Equal(gold + 5 + 20 + 6, reader.GetInt("GoldNum"));
        // MaxCombo stays at 9 because this game reached 4; the other two records are raised to
        // this game's values.
        Assert.Equal((25, 9, 3), (reader.GetInt("MaxMergeCount"), reader.GetInt("MaxCombo"), reader.GetInt("MaxMultiLine")));
        Assert.Equal(900, reader.GetInt("ClassicMaxScore"));

        // The badges compare with the records before this game: merges beat 20, the combo 4 did not beat 9.
        f.Settle();
        Assert.True(ResultFixture.Part(Rows + "MergeItem/New").ActiveSelf);
        Assert.False(ResultFixture.Part(Rows + "MaxCombo/New").ActiveSelf);
        Assert.True(ResultFixture.Part(Rows + "MultiLine/New").ActiveSelf);
        Assert.Equal(gold + 31, PlayerData.Instance.GoldNum); // paid once, not again by the settlement
    }

    [Fact]
    public void TheCoinCounters_KeepTheOldBalance_UntilTheCoinsLand()
    {
        var f = new ResultFixture();
        var gold = PlayerData.Instance.GoldNum;
        // 50 merges are worth 10 coins and a combo of 2 another 10, which makes the 20 expected
        // below.
        f.Open(900, 0, GameMode.Double, 50, 2, 0);
        var counter = ResultFixture.Part("Root/ResBar/GoldNum").GetComponent<Text>()!;
        var bar = (Concentric.Game.Economy.ResBarUI)UIManager.Instance.GetOpenedUI(Concentric.Game.Economy.ResBarUI.NAME)!;
        // The balance in PlayerData is already the new one, while both counters on screen must
        // still show the old one a second later.
        Assert.Equal(gold + 20, PlayerData.Instance.GoldNum);
        f.Host.Run(1.0f);
        Assert.Equal(gold.ToString(), counter.Content);
        Assert.Equal(gold, bar.ShownGold);
        f.Settle();
        // The end of the settlement does not mean the coins have landed, so the counters get more
        // time to reach the new balance.
        f.Host.Run(2.5f);
        Assert.Equal((gold + 20).ToString(), counter.Content);
        Assert.Equal(gold + 20, bar.ShownGold);
    }

    [Fact]
    public void ANewBest_ShowsTheBadge_RaisesTheModesBest_AndShowsTheOldBestBesideIt()
    {
        var f = new ResultFixture();
        // The stored best is set to the same 300 that is passed to the screen, as it would be
        // after a real game.
        PlayerData.Instance.OneMaxScore = 300;
        f.Open(1250, 300, GameMode.OneRing, 10, 2, 1);
        Assert.True(ResultFixture.Part("Root/newRecord").ActiveSelf);
        Assert.Equal(1250, PlayerData.Instance.OneMaxScore);
        // The best shown is the 300 from before this game, although the stored one is 1250 by now.
        // The score lies between 1001 and 2000, which gives 90%.
        Assert.Equal(("1250", "300", "90%"), (ResultFixture.Text("Root/TopObj/ScoreText"), ResultFixture.Text("Root/TopObj/MaxScoreText"), ResultFixture.Text(Rows + "Des")));
        f.Host.Step(2);
        // The effect is added as a child of the badge within two frames, and its name is matched
        // by its beginning only.
        Assert.Contains(ResultFixture.Part("Root/newRecord").Children, c => c.Name.StartsWith("eff_newhighscore"));
    }

    [Theory]
    [InlineData(300, 300)] // equal is no new best
    [InlineData(250, 300)]
    public void NoNewBest_NoBadge_AndTheBestStays(int score, int best)
    {
        var f = new ResultFixture();
        PlayerData.Instance.ClassicMaxScore = best;
        // The best passed in and the stored best are equal, so a changed stored value can only
        // come from the screen.
        f.Open(score, best, GameMode.Classic, 1, 1, 0);
        Assert.False(ResultFixture.Part("Root/newRecord").ActiveSelf);
        Assert.Equal(best, PlayerData.Instance.ClassicMaxScore);
    }

    [Fact]
    public void ATimeTrialResult_ChangesNoBest_AndLeavingClosesNoPlayScreen()
    {
        var f = new ResultFixture();
        // An ordinary classic game comes first and is left through Home, so the time-trial result
        // is shown with no play screen open.
        f.Open(5000, 0, GameMode.Classic, 0, 0, 0);
        f.Settle();
        ResultFixture.Press("Root/ToolsBtn/HomeBtn");
        // Read after the first result, which has already raised the classic best to 5000. The
        // time-trial score of 9000 must leave this value and the two zeros alone.
        var classic = PlayerData.Instance.ClassicMaxScore;
        // A time-trial game's result: no best changes and no play screen is closed by it.
        UIManager.Instance.ShowGameUI(GameOverUINewUI.NAME, new object[] { 9000, 0, GameMode.Time, 0, 0, 0 });
        Assert.Equal((classic, 0, 0), (PlayerData.Instance.ClassicMaxScore, PlayerData.Instance.DoubleMaxScore, PlayerData.Instance.OneMaxScore));
        Assert.Null(GameOverUINewUI.PlayScreenOf(GameMode.Time));
    }

    [Fact]
    public void FewerThanSixArguments_CountNothing_AndTheScreenKeepsItsMode()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("key_NextDayGift_Get", 1); // no next-day pop-up to open
        var f = new ResultFixture(store);
        var gold = PlayerData.Instance.GoldNum;
        // Pays 1 + 25 + 10 coins for 5 merges, a combo of 5 and 5 multi-lines. These are the only
        // coins the final check allows for.
        f.Open(800, 0, GameMode.Double, 5, 5, 5);
        f.Settle();
        // The back key closes the screen and keeps its object, so the next show keeps the mode.
        f.Host.PressBack();
        f.Host.Step(2);
        using var log = new LogCapture();
        // The values 1 and 2 must not appear on the screen: with too few arguments the score and
        // the best are 0, the percentage is that of score 0, and nothing is paid.
        UIManager.Instance.ShowGameUI(GameOverUINewUI.NAME, new object[] { 1, 2 });
        f.Settle();
        // Double is left over from the first show, which is possible because the back key kept the
        // same screen object.
        Assert.Equal(GameMode.Double, ResultFixture.Screen.CurrentGameMode);
        Assert.Equal(("0", "0", "10%", "+0"), (ResultFixture.Text("Root/TopObj/ScoreText"), ResultFixture.Text("Root/TopObj/MaxScoreText"),
            ResultFixture.Text(Rows + "Des"), ResultFixture.Text(Rows + "Balance/TotalGlodNum")));
        Assert.Equal(gold + 1 + 25 + 10, PlayerData.Instance.GoldNum);
        Assert.Empty(log.Errors());
    }

    // ---- leaving ----

    [Fact]
    public void HomeReplayAndTheBackKey_DoNothingDuringTheSettlement()
    {
        var f = new ResultFixture();
        f.Open(700, 0, GameMode.Classic, 30, 3, 2);
        // Half a second is well inside the settlement; the check on isAni makes sure of it before
        // anything is pressed.
        f.Host.Run(0.5f);
        Assert.True(GameOverUINewUI.isAni);
        ResultFixture.Press("Root/ToolsBtn/HomeBtn");
        ResultFixture.Press("Root/ToolsBtn/ReplayBtn");
        f.Host.PressBack();
        f.Host.Step(2);
        Assert.True(ResultFixture.Showing);
        Assert.IsType<GameState>(Main.Instance.StateMachine.CurrentState());
        // The play screen is still open as well, so none of the three inputs has started to leave
        // the game.
        Assert.True(UIManager.Instance.IsTheUIShowing("GameClassicModeUINewUI"));
    }

    [Fact]
    public void Home_AfterTheSettlement_ReturnsToTheMenu_AndDestroysTheScreen()
    {
        var f = new ResultFixture();
        f.Open(700, 0, GameMode.Double, 30, 3, 2);
        f.Settle();
        ResultFixture.Press("Root/ToolsBtn/HomeBtn");
        f.Host.Step();
        Assert.IsType<MenuState>(Main.Instance.StateMachine.CurrentState());
        Assert.True(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        Assert.False(UIManager.Instance.IsTheUIShowing("GameDoubleModeUINewUI"));
        // IsUIOpened is false, so the screen has been removed and not just hidden. The back key,
        // tested below, leaves it in place.
        Assert.False(UIManager.Instance.IsUIOpened(GameOverUINewUI.NAME));
        Assert.Equal(GamePlayState.Ready, PlayerData.Instance.GameState);
        // The menu comes back with the 700 of this game, which beat the earlier best of 0.
        Assert.Equal("700", ((MenuUINewUI)UIManager.Instance.GetOpenedUI(MenuUINewUI.NAME)!).ShownBestScore);
    }

    [Fact]
    public void Replay_AfterTheSettlement_StartsTheSameModeAgain_OnANewScreenObject()
    {
        var f = new ResultFixture();
        var first = f.Open(700, 0, GameMode.OneRing, 30, 3, 2);
        f.Settle();
        ResultFixture.Press("Root/ToolsBtn/ReplayBtn");
        f.Host.Step();
        Assert.IsType<GameState>(Main.Instance.StateMachine.CurrentState());
        Assert.True(UIManager.Instance.IsTheUIShowing("GameOneRingModeUINewUI"));
        Assert.False(ResultFixture.Showing);
        Assert.Equal(GamePlayState.Ready, PlayerData.Instance.GameState);
        // Opening the result a second time shows that Replay destroyed the first screen, since a
        // kept one would be handed out again.
        var second = f.Open(10, 700, GameMode.OneRing, 0, 0, 0);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void TheBackKey_AfterTheSettlement_ClosesTheScreenWithoutDestroyingIt_AndGoesHome()
    {
        var f = new ResultFixture();
        var first = f.Open(700, 0, GameMode.Classic, 30, 3, 2);
        f.Settle();
        f.Host.PressBack();
        f.Host.Step(2);
        Assert.IsType<MenuState>(Main.Instance.StateMachine.CurrentState());
        Assert.False(ResultFixture.Showing);
        // The same object is still registered after the back key, though it no longer shows. The
        // next result will reuse it with its fields as they are.
        Assert.Same(first, UIManager.Instance.GetOpenedUI(GameOverUINewUI.NAME));
        Assert.False(GameOverUINewUI.isAni);
    }

    // ---- the double offer ----

    [Fact]
    public void TheDoubleOffer_PaysOnceForTheVideoThisScreenAskedFor()
    {
        var f = new ResultFixture();
        var gold = PlayerData.Instance.GoldNum;
        f.Open(700, 0, GameMode.Classic, 30, 3, 2); // 6 + 15 + 4 = 25 coins
        // The offer appears when the settlement ends, not when the screen opens, and the
        // RewardBtnShow call is checked after it has appeared.
        Assert.False(ResultFixture.Part(Rows + "DoubleBtn").ActiveSelf);
        f.Settle();
        Assert.True(ResultFixture.Part(Rows + "DoubleBtn").ActiveSelf);
        Assert.Contains(GameTestScene.Host.Calls, c => c.Method == "RewardBtnShow" && (string)c.Args[0]! == "GameOver");

        // A "gift" success nobody here asked for pays nothing.
        Concentric.Game.Services.GameADManager.Instance.ShowAwardVideoCallBack("gift");
        Assert.Equal(gold + 25, PlayerData.Instance.GoldNum);

        ResultFixture.Press(Rows + "DoubleBtn");
        Assert.Contains(GameTestScene.Host.Calls, c => c.Method == "loadAndShowRewardVideoAD" && (string)c.Args[0]! == "gift");
        Assert.Contains(GameTestScene.Host.Calls, c => c.Method == "CustomEvent" && (string)c.Args[0]! == "AD_Incentivized_Show_GameOver");
        // Delivers the host's answer to the video request made by the press. The coins of this
        // game, 25, are paid a second time and the button goes away.
        RecordingHost.Answer(f.Host.Scene, "ShowAwardVideoCallBack");
        f.Host.Step();
        Assert.Equal(gold + 50, PlayerData.Instance.GoldNum);
        Assert.False(ResultFixture.Part(Rows + "DoubleBtn").ActiveSelf);

        // A repeated answer, and a second success of the scene, pay nothing more.
        RecordingHost.Answer(f.Host.Scene, "ShowAwardVideoCallBack");
        f.Host.Step();
        Concentric.Game.Services.GameADManager.Instance.ShowAwardVideoCallBack("gift");
        Assert.Equal(gold + 50, PlayerData.Instance.GoldNum);
        Assert.Empty(GameTestScene.Host.Refused);
    }

    [Fact]
    public void TheDoubleOffer_WithoutAReadyVideo_ShowsTheNoVideoToast_AndStays()
    {
        var f = new ResultFixture();
        f.Open(700, 0, GameMode.Classic, 30, 3, 2);
        f.Settle();
        // The answer changes after the offer has appeared, so the button is there but its video is
        // not. The offer stays for another try and no video is requested.
        GameTestScene.Host.Results["isReadyRewardVideo"] = false;
        ResultFixture.Press(Rows + "DoubleBtn");
        var toast = (HintUI)UIManager.Instance.GetOpenedUI(HintUI.NAME)!;
        Assert.Equal(CommonFunction.GetConstString(71), toast.ShownItems[0].Txt_info!.Content);
        Assert.True(ResultFixture.Part(Rows + "DoubleBtn").ActiveSelf);
        Assert.DoesNotContain(GameTestScene.Host.Calls, c => c.Method == "loadAndShowRewardVideoAD");
    }

    [Fact]
    public void WithoutAdsOrVideos_NoDoubleOfferIsMade()
    {
        var f = new ResultFixture();
        // Set before Open, so the screen sees no ads from the moment it is shown.
        GameTestScene.Host.Results["includeAD"] = false;
        f.Open(700, 0, GameMode.Classic, 30, 3, 2);
        f.Settle();
        Assert.False(ResultFixture.Part(Rows + "DoubleBtn").ActiveSelf);
        Assert.DoesNotContain(GameTestScene.Host.Calls, c => c.Method == "RewardBtnShow");
    }

    [Fact]
    public void TheDoubleOffer_WithTheSimulatedPhone_PlaysTheGiftVideo_AndPaysOnceWhenItIsWatched()
    {
        // Uses the simulated phone in place of the recorded host, with an ad that loads in half a
        // second and a video of one second. The run of 0.7 seconds afterwards is long enough for
        // that load.
        var frames = GameTestScene.BootWithPhone(out var phone, s => { s.VideoSeconds = 1; s.AdLoadSeconds = 0.5f; });
        using var _ = phone;
        frames.Run(0.7f);
        // Goes through the steps of ResultFixture.Open by hand, because the fixture would boot its
        // own host without the phone.
        PlayerData.Instance.GameMode = GameMode.Classic;
        Main.Instance.ChangeState(GameState.StateName);
        frames.Step();
        var gold = PlayerData.Instance.GoldNum;
        UIManager.Instance.ShowGameUI(GameOverUINewUI.NAME, new object[] { 700, 0, GameMode.Classic, 30, 3, 2 });
        for (var i = 0; i < 600 && GameOverUINewUI.isAni; i++) frames.Step();
        Assert.True(ResultFixture.Part(Rows + "DoubleBtn").ActiveSelf);

        ResultFixture.Press(Rows + "DoubleBtn");
        frames.Step();
        Assert.IsType<Concentric.Host.RewardVideoSheet>(phone.Host.Sheet);
        Assert.Equal(gold + 25, PlayerData.Instance.GoldNum); // nothing until the video is watched
        // Waits for the video sheet to close, for 300 frames at most. The three frames after it
        // let the answer reach the screen.
        for (var i = 0; i < 300 && phone.Host.Sheet is not null; i++) frames.Step();
        frames.Step(3);
        Assert.Equal(gold + 50, PlayerData.Instance.GoldNum);
        Assert.False(ResultFixture.Part(Rows + "DoubleBtn").ActiveSelf);
        // The finished video is reported exactly once, in step with the single payment.
        Assert.Equal(1, phone.Host.Analytics.Events.Count(e => e.Args[0] == "AD_Finish_gift"));
    }

    // ---- the native-ad slot ----

    [Fact]
    public void WithAds_TheFrameShows_TheToolsRowDrops_AndTheAdFillsTheFrame_HiddenUnderCoveringDialogs()
    {
        // The next-day gift's pop-up opened from an earlier game already: nothing covers the ad at first.
        var store = new MemoryPreferenceStore();
        store.SetInt(GameOverUINewUI.key_TipNextGift, 1);
        var f = new ResultFixture(store);
        f.Open(700, 0, GameMode.Classic, 30, 3, 2);
        var frame = ResultFixture.Part("Root/ADFrame");
        Assert.True(frame.ActiveSelf);
        // The tools row sits at 55 to leave room for the ad frame; without ads it is at 141, as
        // the test below checks.
        Assert.Equal(new Vector2(0, 55), ResultFixture.Part("Root/ToolsBtn").Placement.AnchoredPosition);
        var show = GameTestScene.Host.Calls.Single(c => c.Method == "showNativeAd");
        // The headless screen is the design area at one pixel a unit: the frame's rectangle, from the top-left.
        var p = frame.Placement;
        // Placement gives the centre of the frame and counts y from the bottom, while the host
        // wants the top-left corner counted from the top. A frame 200 high centred at y 300 has
        // its top edge at 400, so its y for the host is 1280 - 400 = 880.
        var expected = ((int)(p.Position.X - p.SizeDelta.X / 2), (int)(1280 - (p.Position.Y + p.SizeDelta.Y / 2)), (int)p.SizeDelta.X, (int)p.SizeDelta.Y);
        Assert.Equal(("end", expected), ((string)show.Args[0]!, ((int)show.Args[1]!, (int)show.Args[2]!, (int)show.Args[3]!, (int)show.Args[4]!)));

        // A box over the screen covers the ad; closing it brings the ad back (a load, when none is ready).
        var hides = GameTestScene.Host.Count("hideNativeAd");
        HintManager.Instance.ShowMessageBox(HintManager.Instance.ResetGameInfo);
        Assert.Equal(hides + 1, GameTestScene.Host.Count("hideNativeAd"));
        UIManager.Instance.CloseGameUI(HintMessageBoxUI.NAME, null);
        f.Host.Step();
        Assert.Equal(2, GameTestScene.Host.Count("showNativeAd"));
        HintManager.Instance.ShowMessageBox(HintManager.Instance.ResetGameInfo);
        // From here no ad is ready, so closing the box must ask for a load instead of a third
        // showNativeAd.
        GameTestScene.Host.Results["isReadyNative"] = false;
        UIManager.Instance.CloseGameUI(HintMessageBoxUI.NAME, null);
        f.Host.Step();
        Assert.Equal(1, GameTestScene.Host.Count("loadNative"));
        // Taken again after the second box, so that the last check counts just the hide caused by
        // Home.
        hides = GameTestScene.Host.Count("hideNativeAd");
        f.Settle();
        ResultFixture.Press("Root/ToolsBtn/HomeBtn");
        Assert.Equal(hides + 1, GameTestScene.Host.Count("hideNativeAd"));
    }

    [Fact]
    public void WithoutAds_TheFrameHides_TheToolsRowRises_AndNoAdIsAskedFor()
    {
        var f = new ResultFixture();
        GameTestScene.Host.Results["includeAD"] = false;
        f.Open(700, 0, GameMode.Classic, 30, 3, 2);
        Assert.False(ResultFixture.Part("Root/ADFrame").ActiveSelf);
        // With no frame to make room for, the row is 86 units higher than with ads.
        Assert.Equal(new Vector2(0, 141), ResultFixture.Part("Root/ToolsBtn").Placement.AnchoredPosition);
        Assert.DoesNotContain(GameTestScene.Host.Calls, c => c.Method is "showNativeAd" or "loadNative");
    }

    // ---- rate-us, next-day gift, share ----

    [Theory]
    // draw, multi-line clears, best before, score, the prompt shows after Home
    [InlineData(50, 11, 0, 100, true)]
    [InlineData(81, 11, 0, 100, false)]
    [InlineData(50, 10, 0, 100, false)]   // a first best does not count
    [InlineData(50, 0, 400, 500, true)]
    [InlineData(50, 0, 500, 500, false)]  // an equal score is no new best
    public void TheRateChance_ArmsThePrompt_WhichHomeThenShows(int draw, int multi, int best, int score, bool shown)
    {
        // A draw of 50 passes and 81 does not, and 11 multi-line clears are enough where 10 are
        // not. The last two rows have no clears, so there the prompt depends on the score beating
        // an earlier best that is above zero.
        var f = new ResultFixture();
        // The scripted draw is installed after the boot and before Open, so the chance uses the
        // number from the row.
        SystemRandomSource.Shared = new ScriptedRandom(draw);
        f.Open(score, best, GameMode.Classic, 10, 2, multi);
        Assert.Equal(1, RateUsManager.Instance.PlayCount);
        f.Settle();
        ResultFixture.Press("Root/ToolsBtn/HomeBtn");
        // The box and the armed flag must agree: both are on in the rows that arm the prompt and
        // both are off in the others.
        Assert.Equal(shown, UIManager.Instance.IsTheUIShowing(HintMessageBoxUI.NAME));
        Assert.Equal(shown, RateUsManager.Instance.isRateUs);
        if (shown) Assert.Equal(CommonFunction.GetConstString(76), UIManager.Instance.TopCanvas!.Find(HintMessageBoxUI.NAME + "/Root/TitleBG/Title")!.GetComponent<Text>()!.Content);
    }

    /// <summary>A stand-in next-day pop-up with an empty layout.</summary>
    private static RecordingScreen NextDayGift()
    {
        // The screen is registered under its name, so the normal opening path finds it and gift
        // records its shows and their arguments.
        var gift = new RecordingScreen("NextDayGiftUI");
        ScreenRegistry.TestScreens[gift.Name] = () => gift;
        // The previous source is kept in a local, so that other layouts still load through it. If
        // the new function read LayoutSource instead, it would call itself without end.
        var layouts = UIManager.Instance.LayoutSource;
        UIManager.Instance.LayoutSource = path => path.EndsWith("/" + gift.Name) ? new SceneObject(gift.Name, null, Scene.Current) : layouts(path);
        return gift;
    }

    [Fact]
    public void TheNextDayGift_OpensFromHereOncePerInstallation()
    {
        var store = new MemoryPreferenceStore();
        var f = new ResultFixture(store);
        var gift = NextDayGift();
        f.Open(100, 0, GameMode.Classic, 1, 1, 1);
        Assert.Equal(1, gift.Shows);
        Assert.Equal(new object[] { true, OpenPackageUIEnum.GameOver }, gift.ShowArgs[0]);
        // The key is written as soon as the pop-up opens, which is what stops the second opening
        // below.
        Assert.Equal(1, store.GetInt(GameOverUINewUI.key_TipNextGift));
        // The pop-up is closed first, so that the settlement and the Replay press go on with
        // nothing over the result screen.
        UIManager.Instance.CloseGameUI(gift.Name, null);
        f.Settle();
        ResultFixture.Press("Root/ToolsBtn/ReplayBtn");
        f.Open(100, 0, GameMode.Classic, 1, 1, 1);
        // The second result is on a new screen object, because Replay destroyed the first. The
        // limit therefore comes from the stored key and not from a field of the screen.
        Assert.Equal(1, gift.Shows);
    }

    [Fact]
    public void TheNextDayGift_OnceClaimed_NeverOpensFromHere()
    {
        var store = new MemoryPreferenceStore();
        // This key marks the gift as claimed, and it is set before the boot so that it holds from
        // the start.
        store.SetInt("key_NextDayGift_Get", 1);
        var f = new ResultFixture(store);
        var gift = NextDayGift();
        f.Open(100, 0, GameMode.Classic, 1, 1, 1);
        Assert.Equal(0, gift.Shows);
        // The tip key is not written either: it records an opening, and there was none.
        Assert.False(store.HasKey(GameOverUINewUI.key_TipNextGift));
    }

    [Fact]
    public void TheShareAndRateButtons_FollowTheHostsSwitches_AndTheShareBadgeShakesWhileTheRewardWaits()
    {
        var f = new ResultFixture();
        // Answers by the first argument of the call: false for "share" and true for other names.
        // The share button goes and the rate button stays.
        GameTestScene.Host.Results["showState"] = (Func<object?[], object?>)(a => (string)a[0]! != "share");
        f.Open(100, 0, GameMode.Classic, 1, 1, 1);
        Assert.False(ResultFixture.Part("Root/ToolsBtn/ShareBtn").ActiveSelf);
        Assert.True(ResultFixture.Part("Root/ToolsBtn/RateUsBtn").ActiveSelf);
        Assert.False(ResultFixture.Part("Root/ToolsBtn/NoadBtn").ActiveSelf);

        // Boots again for the second half, which needs the share button that the switch above
        // hides.
        var g = new ResultFixture();
        g.Open(100, 0, GameMode.Classic, 1, 1, 1);
        var badge = ResultFixture.Part("Root/ToolsBtn/ShareBtn").GetComponent<AwardTipAnimator>()!;
        Assert.True(badge.SceneObject.ActiveSelf);
        Assert.Equal(AwardTipAnimator.Shake, badge.State);
        // Taking the share gift succeeds and must stop the shaking at once, since no frame is run
        // before the state is read again.
        Assert.True(PlayerData.Instance.GetShareGift());
        Assert.Equal(AwardTipAnimator.Idle, badge.State);
    }
}
