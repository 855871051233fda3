/*
 * Drives the rules pages and the about screen as a player would: a headless game is booted, the
 * settings are opened from the menu, and a row is clicked to reach the screen under test.
 * OpenRules and OpenAbout do that shared walk, after which a test clicks on and reads widget
 * positions, the host's recorded calls or the toasts. Host answers are passed in at boot, so they
 * are in place before a screen asks for them. Screens are found through static managers, so a game
 * has to be disposed before another is booted.
 */
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Frontend;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Frontend;

/// <summary>The rules' pages and the about screen's contacts, opened from the settings, through the pointer.</summary>
public class RulesAndAboutTests : GameDataTest
{
    /// <summary>
    /// Rests at -576 times the page index: 0, -576 and -1152 for pages 0, 1 and 2. It is looked up
    /// again on each read, so it follows a running slide.
    /// </summary>
    private static float StripX => SettingsFixture.Find(GameRuleUI.NAME, "pages").Placement.AnchoredPosition.X;
    /// <summary>
    /// Moves 50 per page around the middle one: -50, 0 and 50 for pages 0, 1 and 2.
    /// </summary>
    private static float MarkerX => SettingsFixture.Find(GameRuleUI.NAME, "PageHander/PageHanderFG").Placement.AnchoredPosition.X;

    private static SettingsFixture OpenRules()
    {
        var game = SettingsFixture.Recording();
        game.OpenSettings();
        game.ClickAndSettle(SettingUI.NAME, "items/SettingItem_rules/btn_click_rules");
        return game;
    }

    [Fact]
    public void TheArrows_SlideThePagesAndTheMarker_AndStopAtBothEnds()
    {
        using var game = OpenRules();
        var rules = SettingsFixture.Ui<GameRuleUI>(GameRuleUI.NAME);
        Assert.Equal((0, 0f, -50f), (rules.CurrentIndex, StripX, MarkerX));

        game.Click(GameRuleUI.NAME, "Left"); // already on the first page
        game.Host.Run(0.6f);
        Assert.Equal((0, 0f, -50f), (rules.CurrentIndex, StripX, MarkerX));

        game.Click(GameRuleUI.NAME, "Right");
        game.Host.Run(0.2f);
        // The range leaves out both 0 and -576, so a strip that jumped at once or had not started
        // yet would fail.
        Assert.InRange(StripX, -575f, -1f); // on its way
        game.Host.Run(0.4f);
        Assert.Equal((1, -576f, 0f), (rules.CurrentIndex, StripX, MarkerX));

        // Two quick presses: the second move starts while the first runs and both end on the last page.
        game.Click(GameRuleUI.NAME, "Left");
        // From page 1 the three presses take the index to 0, 1 and then 2 while slides overlap, so
        // the strip must land on 2 × -576 = -1152 and not on a sum of half-finished moves.
        game.Click(GameRuleUI.NAME, "Right");
        game.Click(GameRuleUI.NAME, "Right");
        game.Host.Run(0.7f);
        Assert.Equal((2, -1152f, 50f), (rules.CurrentIndex, StripX, MarkerX));
        game.Click(GameRuleUI.NAME, "Right"); // already on the last page
        game.Host.Run(0.6f);
        Assert.Equal((2, -1152f, 50f), (rules.CurrentIndex, StripX, MarkerX));
    }

    [Fact]
    public void ClosingDuringQuickMoves_LeavesThePageInPlace_ForTheNextOpening()
    {
        using var game = OpenRules();
        // Listening starts after the rules are already open, so the single open message expected
        // further down is the reopening alone.
        var opens = DataFixture.Listen(MessageID.UI_GAMERULEUI_OPEN);
        var closes = DataFixture.Listen(MessageID.UI_GAMERULEUI_CLOSE);
        game.Click(GameRuleUI.NAME, "Right");
        game.Click(GameRuleUI.NAME, "Right");
        // Both moves still run: the close ends both, the earlier one too.
        game.ClickAndSettle(GameRuleUI.NAME, "Close");
        Assert.False(SettingsFixture.Showing(GameRuleUI.NAME));
        Assert.Single(closes);
        // Well past the length of a slide: a move that had outlived the close would show up as a
        // shifted strip or marker.
        game.Host.Run(1f);
        Assert.Equal((-1152f, 50f), (StripX, MarkerX));

        game.ClickAndSettle(SettingUI.NAME, "items/SettingItem_rules/btn_click_rules");
        Assert.Single(opens);
        Assert.Equal((2, -1152f, 50f), (SettingsFixture.Ui<GameRuleUI>(GameRuleUI.NAME).CurrentIndex, StripX, MarkerX));
        // The pages outside the window are clipped to it: the strip's mask names the fixed window.
        var mask = SettingsFixture.Find(GameRuleUI.NAME, "pages").GetComponent<Concentric.Engine.Ui.RectMask>()!;
        Assert.Equal("Viewport", mask.Area!.Name);
        // The step is negative because the strip slides left. Matching the window's width means
        // one step swaps exactly one page for the next.
        Assert.Equal(GameRuleUI.PageDistance, -mask.Area.Placement.SizeDelta.X);
    }

    /// <summary>
    /// The host callback runs during boot, before the about screen exists, so it can also set
    /// answers that the screen reads only when it is made.
    /// </summary>
    private static SettingsFixture OpenAbout(Action<RecordingHost>? host = null)
    {
        var game = SettingsFixture.Recording(host: host);
        game.OpenSettings();
        game.ClickAndSettle(SettingUI.NAME, "items/SettingItem_aboutus/btn_click_aboutus");
        Assert.True(SettingsFixture.Showing(AboutUsUI.NAME));
        return game;
    }

    private const string Qq = "Root/FG/grid/item_qq/btn_qq";
    private const string Email = "Root/FG/grid/item_email/btn_email";
    private const string Phone = "Root/FG/grid/item_phone/btn_phone";

    /// <summary>
    /// An empty copied value stands for no copy call, and a null toast for no toast. The chat flag
    /// matters only to the group entry, which falls back to copying when the chat does not open.
    /// </summary>
    public static TheoryData<string, bool, bool, string, string?> Contacts => new()
    {
        // entry, the chat opens, the copy works: what is copied, the toast
        { Qq, true, true, "", null },
        { Qq, false, true, "8086123456", "已复制群号：8086123456" },
        { Qq, false, false, "8086123456", null },
        { Email, false, true, "service@concentric.example", "已复制：service@concentric.example" },
        { Email, false, false, "service@concentric.example", null },
        { Phone, false, true, "010-65432100", "已复制：010-65432100" },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void AnEntry_OpensTheChatOrCopiesItsValue_AndToastsOnlyAfterASuccessfulCopy(
        string entry, bool chatOpens, bool copyWorks, string copied, string? toast)
    {
        using var game = OpenAbout(host =>
        {
            host.Results["skipQQChat"] = chatOpens;
            host.Results["copyContent"] = copyWorks;
        });
        game.Click(AboutUsUI.NAME, entry);
        var calls = GameTestScene.Host.Calls;
        // The group entry tries the chat once whether or not it opens; the other two entries must
        // not try it.
        Assert.Equal(entry == Qq ? 1 : 0, calls.Count(c => c.Method == "skipQQChat" && (string)c.Args[0]! == "8086123456"));
        // Comparing whole sequences checks the number of copies as well as the text, so a second
        // copy would fail too.
        Assert.Equal(copied == "" ? Array.Empty<string>() : new[] { copied },
            calls.Where(c => c.Method == "copyContent").Select(c => (string)c.Args[0]!));
        Assert.Equal(toast is null ? Array.Empty<string>() : new[] { toast }, game.ToastTexts);
        Assert.True(SettingsFixture.Showing(AboutUsUI.NAME));
    }

    [Fact]
    public void TheGroupEntry_IsDecidedOnceWhenTheScreenIsMade()
    {
        // The host's answer below captures this variable, so changing it later changes what the
        // running host replies. Names other than qqgroup get true.
        var qqgroup = false;
        using var game = OpenAbout(host =>
            host.Results["showState"] = (Func<object?[], object?>)(a => (string)a[0]! != "qqgroup" || qqgroup));
        Assert.False(SettingsFixture.Find(AboutUsUI.NAME, "Root/FG/grid/item_qq").ActiveSelf);
        game.ClickAndSettle(AboutUsUI.NAME, "Root/FG/btn_close");
        qqgroup = true;
        game.ClickAndSettle(SettingUI.NAME, "items/SettingItem_aboutus/btn_click_aboutus");
        // The host would now say yes, yet the entry stays hidden; the single recorded query
        // confirms that reopening did not ask again.
        Assert.False(SettingsFixture.Find(AboutUsUI.NAME, "Root/FG/grid/item_qq").ActiveSelf);
        Assert.Equal(1, GameTestScene.Host.Calls.Count(c => c.Method == "showState" && (string)c.Args[0]! == "qqgroup"));
        // The backdrop closes it too.
        game.ClickBeside();
        Assert.False(SettingsFixture.Showing(AboutUsUI.NAME));
    }

    [Fact]
    public void OnTheSimulatedPhone_TheChatCannotOpen_SoTheNumberGoesToTheClipboard()
    {
        using var game = SettingsFixture.WithPhone();
        game.OpenSettings();
        game.ClickAndSettle(SettingUI.NAME, "items/SettingItem_aboutus/btn_click_aboutus");
        game.Click(AboutUsUI.NAME, Qq);
        Assert.Equal("8086123456", game.Host.Clipboard);
        Assert.Equal(new[] { "已复制群号：8086123456" }, game.ToastTexts);
        // With the clipboard gone the next copy fails, so the earlier number must stay in it and
        // the toast count must stay at one.
        game.Host.HasClipboard = false;
        game.Click(AboutUsUI.NAME, Phone);
        Assert.Equal("8086123456", game.Host.Clipboard);
        Assert.Single(game.ToastTexts);
    }
}
