/*
 * Plays redemption codes through PurchaserManager and the "CDKeyUI" screen, then compares coins,
 * bombs, toasts, host calls and the screen with what the code should bring. The first two tests
 * run in a PurchaseRun, where the simulated phone checks codes written by the test; the third
 * forges the host's answer and the fourth gives none. An answer arrives in a later frame than its
 * call, so checks on its effects come after run.Settle() or stepped frames.
 */
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;
using Concentric.Game.Tests.Data;
using Concentric.Host;

namespace Concentric.Game.Tests.Services;

/// <summary>Redemption codes typed in "CDKeyUI", checked by the simulated phone against the developer's codes file.</summary>
public class RedemptionTests : GameDataTest
{
    // Code-only packs of the table: "7" 500 coins and 2 bombs; "8" 1000 coins, 3 bombs, roll-backs and refreshes, 2 revives.
    private static readonly string LongCode = new('L', PurchaserManager.MaxRedemptionCodeLength);

    private static bool CodeScreenShowing => UIManager.Instance.IsTheUIShowing(PurchaserManager.CDKeyUIName);

    private static void OpenCodeScreen() => UIManager.Instance.ShowGameUI(PurchaserManager.CDKeyUIName, Array.Empty<object>());

    [Fact]
    public void ASessionOfCodes_GrantsEachValidCodeOnce_AndToasts113ForTheRest()
    {
        using var run = new PurchaseRun();
        run.Phone.WriteCodes(("GIFT-SMALL", "7"), ("GIFT-BIG", "8"), ("LATE", "7"), (LongCode, "8"), ("PAID-PACK", "1"));
        var purchases = run.Purchases;
        var refused = CommonFunction.GetConstString(PurchaserManager.RedemptionFailedTextId);

        // The rows share one run and depend on their order: "GIFT-SMALL" must be used up before
        // the second row can see it refused, and "GIFT-BIG" must be granted here to be refused
        // after the restart. Gold and Bombs are gains of the row, not totals. The overlong row
        // types LongCode plus "-AND-MORE"; cut to the limit it equals LongCode, which the phone
        // knows as pack "8", hence 1000 coins and 3 bombs.
        var rows = new (string Name, Action Act, int Gold, int Bombs, string[] Sent, string[] Refusals, bool ScreenAfter)[]
        {
            ("a valid code grants its pack once, never doubled, and closes the screen",
                () => Assert.True(purchases.UseRedemptionCode("GIFT-SMALL")), 500, 2, ["GIFT-SMALL"], [], false),
            ("the same code again is refused",
                () => purchases.UseRedemptionCode("GIFT-SMALL"), 0, 0, ["GIFT-SMALL"], [refused], true),
            ("an unknown code is refused",
                () => purchases.UseRedemptionCode("NO-SUCH-CODE"), 0, 0, ["NO-SUCH-CODE"], [refused], true),
            ("a code for a pack that is sold, not given, is unknown to the phone",
                () => purchases.UseRedemptionCode("PAID-PACK"), 0, 0, ["PAID-PACK"], [refused], true),
            ("an empty field sends nothing",
                () => Assert.False(purchases.UseRedemptionCode("")), 0, 0, [], [], true),
            ("spaces go to the host as typed, which refuses them",
                () => purchases.UseRedemptionCode("   "), 0, 0, ["   "], [refused], true),
            ("an overlong code is cut to its longest length",
                () => purchases.UseRedemptionCode(LongCode + "-AND-MORE"), 1000, 3, [LongCode], [], false),
            ("a second code while the first is checked is not sent",
                () => { Assert.True(purchases.UseRedemptionCode("GIFT-BIG")); Assert.False(purchases.UseRedemptionCode("GIFT-SMALL")); },
                1000, 3, ["GIFT-BIG"], [], false),
            ("an answer after the screen closed still grants, once",
                () => { purchases.UseRedemptionCode("LATE"); UIManager.Instance.CloseGameUI(PurchaserManager.CDKeyUIName, null); },
                500, 2, ["LATE"], [], false),
            ("a success with no code waiting grants nothing",
                () => run.Frames.Scene.SendMessage(HostAnswers.Receiver, HostAnswers.UseRedemptionSuccess, "8"), 0, 0, [], [], true),
        };
        foreach (var row in rows)
        {
            // A granting row closes the screen and a refused one leaves it open, so it is opened
            // only when missing.
            if (!CodeScreenShowing) OpenCodeScreen();
            // This frame runs before the baselines are read, so nothing it changes is counted as
            // the row's work.
            run.Frames.Step();
            var gold = run.Data.GoldNum;
            var bombs = run.Data.BombNum;
            // Calls and toasts pile up over the whole run; the counts taken here let Skip pass
            // over those of earlier rows.
            var sent = run.Spy.Calls.Count;
            var toasts = run.Toasts.Messages.Count;
            row.Act();
            run.Settle();
            Assert.True(row.Gold == run.Data.GoldNum - gold, $"{row.Name}: coins +{run.Data.GoldNum - gold}");
            Assert.True(row.Bombs == run.Data.BombNum - bombs, $"{row.Name}: bombs +{run.Data.BombNum - bombs}");
            // Other host calls may stand in the same log, so it is narrowed to "useCDKEY", whose
            // first argument is the code as the host received it.
            Assert.True(row.Sent.SequenceEqual(run.Spy.Calls.Skip(sent).Where(c => c.Method == "useCDKEY").Select(c => (string)c.Args[0]!)),
                $"{row.Name}: codes sent");
            // (Item flights end with a toast of their own.)
            Assert.True(row.Refusals.SequenceEqual(run.ToastTexts.Skip(toasts).Where(t => t == refused)), $"{row.Name}: toasts");
            Assert.True(row.ScreenAfter == CodeScreenShowing, $"{row.Name}: the code screen is {(CodeScreenShowing ? "open" : "closed")}");
            // The wait must be over whether the code was granted, refused or not sent at all; a
            // flag left set would block the next row's code.
            Assert.False(purchases.IsRedemptionPending, row.Name);
        }
        // A redemption is no payment.
        Assert.Equal(0f, purchases.GetAllMonetary());
        Assert.Empty(run.Reports);
        // The used codes are kept by the phone: a new run refuses them too.
        run.Restart();
        OpenCodeScreen();
        run.Purchases.UseRedemptionCode("GIFT-BIG");
        run.Settle();
        // The rows above raised four refusals, yet one is expected here: the restarted run counts
        // its toasts from nothing.
        Assert.Equal(new[] { refused }, run.ToastTexts.Where(t => t == refused));
    }

    [Fact]
    public void ARedeemedPack_IsInTheFile_WhenTheCodeScreenCloses()
    {
        using var run = new PurchaseRun();
        run.Phone.WriteCodes(("GIFT-SMALL", "7"));
        var screen = new ClosingScreen();
        // Registered after the run is built and before the screen opens, because
        // GameTestScene.ResetStatics empties TestScreens.
        ScreenRegistry.TestScreens[PurchaserManager.CDKeyUIName] = () => screen;
        OpenCodeScreen();
        // Stays -1 if the screen never closes, so the test then fails instead of comparing a real
        // balance.
        var fileAtClose = -1;
        // Reads the stored value at the moment of closing; a read after Settle would also pass if
        // the save came later than the close.
        screen.Closed = () => fileAtClose = run.Store.FileInt("GoldNum");
        run.Purchases.UseRedemptionCode("GIFT-SMALL");
        run.Settle();
        // The code is used up on the phone as it answers: the pack must not wait for the frame's end.
        Assert.Equal(PurchaseRun.StartGold + 500, fileAtClose);
    }

    /// <summary>
    /// Reports its own closing, which lets a test look at the store in the middle of the
    /// redemption.
    /// </summary>
    private sealed class ClosingScreen : UIBase
    {
        /// <summary>
        /// Null until a test sets it, and OnClose then does nothing.
        /// </summary>
        public Action? Closed;
        public override EUICanvas GetUICanvas() => EUICanvas.Top;
        public override void OnClose() => Closed?.Invoke();
    }

    [Fact]
    public void ASuccessForAPackTheGameDoesNotHave_IsAnError_WithToast113_AndTheScreenStaysOpen()
    {
        var toasts = new RecordingScreen("HintUI", MessageID.UI_GAME_SHOW_HINT);
        var screen = new RecordingScreen(PurchaserManager.CDKeyUIName);
        var frames = DataFixture.Boot(null, toasts, screen);
        OpenCodeScreen();
        using var log = new LogCapture();
        var gold = PlayerData.Instance.GoldNum;
        // Puts a code in waiting first, since a success with none waiting is ignored and would not
        // reach the search for the pack.
        PurchaserManager.Instance.UseRedemptionCode("ANY");
        RecordingHost.Answer(frames.Scene, HostAnswers.UseRedemptionSuccess, "99");
        frames.Step(2);
        Assert.Equal(gold, PlayerData.Instance.GoldNum);
        Assert.True(CodeScreenShowing);
        Assert.Equal(CommonFunction.GetConstString(PurchaserManager.RedemptionFailedTextId), Assert.Single(toasts.Messages).Content[0]);
        Assert.Contains(log.Errors(), m => m.StartsWith("商品没有找到", StringComparison.Ordinal));
    }

    [Fact]
    public void ACodeNeverAnswered_StopsBlockingAfterThirtySecondsOfRealTime_EvenWhileTheGameIsPaused()
    {
        // Frames of half a second make the limit exact: 29.5 seconds are 59 frames and 30 seconds
        // are 60, with no rounding of the sum.
        var frames = GameTestScene.NewHost(frameSeconds: 0.5f);
        // Has to follow NewHost, which clears the registered screens, and precede Build, which
        // starts the game.
        GameTestScene.StubPlayScreens();
        GameBootstrap.Build(frames.Scene);
        frames.Step();
        var purchases = PurchaserManager.Instance;
        var host = GameTestScene.Host;
        Assert.True(purchases.UseRedemptionCode("FIRST"));
        frames.Scene.PauseHeld = true; // a host screen covers the game: scaled time stands still, real time does not
        frames.Run(29.5f);
        Assert.True(purchases.IsRedemptionPending);
        Assert.False(purchases.UseRedemptionCode("SECOND"));
        // The sixtieth frame brings real time to 30 seconds and ends the wait, though PauseHeld is
        // still set.
        frames.Run(0.5f);
        Assert.False(purchases.IsRedemptionPending);
        Assert.True(purchases.UseRedemptionCode("THIRD"));
        // "SECOND" was turned down before it reached the host, so it leaves no call behind.
        Assert.Equal(new[] { "FIRST", "THIRD" }, host.Calls.Where(c => c.Method == "useCDKEY").Select(c => (string)c.Args[0]!));
        Assert.Empty(host.Refused);
    }
}
