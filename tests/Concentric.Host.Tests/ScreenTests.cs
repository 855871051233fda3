/*
 * Checks the host's redemption codes and the screens it lays over the game. CodeTests sends typed
 * codes through Redeem and reads the single answer, with the pack ids that codes may give supplied
 * by CodePacks. ScreenTests opens the share, store page and exit sheets by host calls, then steps
 * frames to see when the game pauses, resumes and gets its answer. A last test compares the host's
 * captions with the characters in the game's font.
 */
using Concentric.Engine.Text;

namespace Concentric.Host.Tests;

public class CodeTests
{
    /// <summary>
    /// Codes may give packs 7 and 8 only; a codes file that names another pack, such as "1", has
    /// that entry ignored.
    /// </summary>
    private static readonly Func<string, bool> CodePacks = id => id is "7" or "8";

    /// <summary>
    /// Earlier answers are cleared first, so one rig can redeem several codes in turn and
    /// Assert.Single still means one answer for this code.
    /// </summary>
    private static (string Method, string Argument) Redeem(PhoneRig rig, string? code)
    {
        rig.Answers.Clear();
        rig.Host.Call("useCDKEY", code);
        rig.Step(3);
        var a = Assert.Single(rig.Answers);
        return (a.Method, a.Argument);
    }

    [Fact]
    public void WithoutACodesFile_EveryCodeIsRefused()
    {
        using var rig = new PhoneRig(isCodePack: CodePacks);
        Assert.Equal((HostAnswers.UseRedemptionFailed, HostCaptions.CodeUnknownMessage), Redeem(rig, "WELCOME"));
    }

    [Fact]
    public void ACode_RedeemsItsPackOnce_TrimmedOfSpaces_AndStaysUsedInTheNextRun()
    {
        using var rig = new PhoneRig(isCodePack: CodePacks);
        // The rig has already initialized the host, so the codes file is picked up after the
        // start, not only during it.
        rig.Phone.WriteCodes(("WELCOME", "7"), ("BIG-2026", "8"));
        Assert.Equal((HostAnswers.UseRedemptionSuccess, "7"), Redeem(rig, "  WELCOME\n"));
        Assert.Equal((HostAnswers.UseRedemptionFailed, HostCaptions.CodeUsedMessage), Redeem(rig, "WELCOME"));
        // Codes are case-sensitive: the lower-case form is reported as unknown, not as used.
        Assert.Equal((HostAnswers.UseRedemptionFailed, HostCaptions.CodeUnknownMessage), Redeem(rig, "welcome"));

        rig.Restart();
        // The used mark has to come from disk here, since Restart builds a new host on the same
        // folders.
        Assert.Equal((HostAnswers.UseRedemptionFailed, HostCaptions.CodeUsedMessage), Redeem(rig, "WELCOME"));
        Assert.Equal((HostAnswers.UseRedemptionSuccess, "8"), Redeem(rig, "BIG-2026"));
        // Packs given by codes cost nothing and must not raise the paid total.
        Assert.Equal(0f, rig.Host.Call<float>("getPayAmount"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("'; DROP TABLE used_codes; --")]
    [InlineData("../../host-ledger.db")]
    public void EmptyOrHostileTexts_AreRefusedAsCodes_AndTheLedgerStaysIntact(string? typed)
    {
        using var rig = new PhoneRig(isCodePack: CodePacks);
        rig.Phone.WriteCodes(("WELCOME", "7"));
        Assert.Equal(HostAnswers.UseRedemptionFailed, Redeem(rig, typed).Method);
        // A good code must still redeem after the refused text, which needs both the codes file
        // and the record of used codes to be working.
        Assert.Equal(HostAnswers.UseRedemptionSuccess, Redeem(rig, "WELCOME").Method);
    }

    [Fact]
    public void AnOverlongCode_IsRefusedEvenWhenTheFileNamesIt_AndNoCodeIsLoggedInFull()
    {
        // One character over the limit, so the length alone causes the refusal although the file
        // lists the code.
        var longCode = new string('K', HostCodes.MaxCodeLength + 1);
        using var rig = new PhoneRig(isCodePack: CodePacks);
        rig.Phone.WriteCodes((longCode, "7"), ("SECRET-CODE-42", "8"), ("NOT-A-GIFT", "1"));
        // Listening starts after the codes file is written, yet the warning about the bad pack is
        // caught, because the file is read during the redemptions below.
        using var log = new LogLines();
        Assert.Equal(HostAnswers.UseRedemptionFailed, Redeem(rig, longCode).Method);
        Assert.Equal(HostAnswers.UseRedemptionSuccess, Redeem(rig, "SECRET-CODE-42").Method);
        // A code naming a pack that codes may not give is ignored when the file is read.
        Assert.Contains(log.Lines, l => l.Message.Contains("not a code-only coin pack"));
        Assert.Equal(HostAnswers.UseRedemptionFailed, Redeem(rig, "NOT-A-GIFT").Method);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("SECRET-CODE-42") || l.Message.Contains("NOT-A-GIFT"));
    }
}

public class ScreenTests
{
    [Fact]
    public void Share_PausesTheGame_WaitsItsTime_ResumesIt_ThenAnswers()
    {
        using var rig = new PhoneRig(s => { s.ShareSeconds = 6; s.ShareAnswers = true; });
        rig.Step();
        // Drops notices from before the share, so the list compared below holds only its pause and
        // its resume.
        rig.Bridge.Pauses.Clear();
        rig.Host.Call("share", "来玩同心环！");
        rig.Step();
        var sheet = Assert.IsType<ShareSheet>(rig.Host.Sheet);
        Assert.Equal(new[] { true }, rig.Bridge.Pauses);
        // At 0.1 seconds a frame, the step above and this run make 5.9 of the 6 seconds, so the
        // sheet is still open; the next 0.4 takes it to 6.3 and it closes by itself.
        rig.Run(5.8f);
        Assert.NotNull(rig.Host.Sheet);
        rig.Run(0.4f);
        Assert.Null(rig.Host.Sheet);
        Assert.Equal(new[] { true, false }, rig.Bridge.Pauses);
        // The answer is looked for only now, after the resume notice, because a paused game could
        // not act on it.
        rig.Step(2);
        Assert.Equal(new[] { HostAnswers.ShareCallBack }, rig.AnswerNames);
        Assert.True(sheet.IsDestroyed);
    }

    [Fact]
    public void Share_LeftEarlyWithEscape_ResumesAtOnce_AndMayAnswerNothing()
    {
        // With answers switched off the game hears nothing back, so it has to resume through the
        // pause notice alone.
        using var rig = new PhoneRig(s => s.ShareAnswers = false);
        rig.Host.Call("share", "x");
        rig.Step();
        rig.Run(1);
        rig.BackOutOfTheSheet();
        rig.Step(3);
        Assert.Empty(rig.Answers);
    }

    [Theory]
    [InlineData("gotoMarket", new[] { HostAnswers.GotoMarketCallBack })]
    [InlineData("OpenAPPinMarket", new string[0])]
    public void StorePage_ShowsTheGamesPage_AndOnlyGotoMarketAnswersOnTheWayBack(string method, string[] expected)
    {
        using var rig = new PhoneRig();
        // OpenAPPinMarket takes the package name as an argument; gotoMarket takes none.
        if (method == "gotoMarket") rig.Host.Call(method);
        else rig.Host.Call(method, "com.concentric.game");
        rig.Step();
        var sheet = Assert.IsType<StorePageSheet>(rig.Host.Sheet);
        Assert.True(rig.Game.IsPaused);
        // Ten frames with the page open show that the answer waits for the player's return and is
        // not sent on opening.
        rig.Step(10);
        Assert.Empty(rig.Answers);
        Assert.True(sheet.Press("Back"));
        rig.Step(3);
        Assert.Equal(expected, rig.AnswerNames);
    }

    [Theory]
    [InlineData("Confirm", true)]
    [InlineData("Cancel", false)]
    [InlineData(null, false)]
    public void Exit_AsksFirst_AndOnlyConfirmQuits(string? press, bool quits)
    {
        using var rig = new PhoneRig();
        rig.Host.Call("exit");
        rig.Step();
        var sheet = Assert.IsType<ExitSheet>(rig.Host.Sheet);
        // A null press stands for Escape, which must count as Cancel.
        if (press is null) rig.Frames.PressBack();
        else Assert.True(sheet.Press(press));
        rig.Step();
        Assert.Null(rig.Host.Sheet);
        // A confirmed exit has to reach both the window's quit request and the scene, so both are
        // compared.
        Assert.Equal(quits, rig.Frames.QuitWasRequested);
        Assert.Equal(quits, rig.Game.HasQuit);
        Assert.Empty(rig.Answers);
    }

    [Fact]
    public void TheHostsTexts_AreAllInTheGamesFont()
    {
        var font = Path.Combine(Concentric.Engine.Platform.AppPaths.AssetRoot, "Font", "NotoSansCJKsc-Regular.otf");
        var coverage = FontCoverage.FromFile(font);
        // The star string is added to the captions so that its glyph is checked too. A failure
        // lists the missing characters themselves.
        foreach (var text in HostCaptions.All.Append("★★★★★"))
            Assert.True(!coverage.Missing(text).Any(), $"\"{text}\" has characters the font lacks: " +
                string.Concat(coverage.Missing(text).Select(char.ConvertFromUtf32)));
    }
}
