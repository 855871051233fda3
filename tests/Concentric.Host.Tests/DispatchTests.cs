/*
 * Checks how the simulated phone host takes calls by name and argument list, and how it replies.
 * Queries return their value at once from the settings; actions answer later, in a frame after the
 * call; calls that do not fit the contract are logged and give a default value. The remaining
 * tests cover the single initialisation, the analytics events kept in memory and in a file, and
 * the clipboard. Each one drives the host through a PhoneRig, which initialises it unless told not
 * to.
 */
namespace Concentric.Host.Tests;

public class DispatchTests
{
    /// <summary>
    /// Argument count and types must match exactly, with no conversion between text, int and float.
    /// The last row is one argument short: the event accepted further down carries seven.
    /// </summary>
    public static TheoryData<string, object?[]> RefusedCalls => new()
    {
        { "noSuchMethod", Array.Empty<object?>() },
        { "getchannelname", Array.Empty<object?>() },                       // names are case-sensitive
        { "pay", new object?[] { "6", "1", "n", "d", null } },               // price as a text
        { "pay", new object?[] { "1", 6, "n", "d", null } },                 // price and id swapped
        { "pay", new object?[] { 6, "1", "n", "d" } },                       // the category left out
        { "showNativeAd", new object?[] { "shop", 1f, 2f, 3f, 4f } },        // floats for ints
        { "reportOrderComplete", new object?[] { "1", "true" } },            // flag as a text
        { "showState", new object?[] { 1 } },
        { "loadAndShowRewardVideoAD", new object?[] { "free", "extra" } },
        { "CustomEventObject", new object?[] { "a", "b", "c", "d", "e", "f" } },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public void AWrongNameOrArgumentList_IsLoggedAndRefused_WithoutThrowing(string method, object?[] args)
    {
        using var rig = new PhoneRig();
        using var log = new LogLines();
        // The bad call is made in its three forms, without a result, as bool and as string. Each
        // logs one error, which makes the three counted below, and the typed ones return false and
        // null.
        rig.Host.Call(method, args);
        Assert.False(rig.Host.Call<bool>(method, args));
        Assert.Null(rig.Host.Call<string>(method, args));
        rig.Run(5);
        Assert.Equal(3, log.Errors.Count(e => e.Contains("simulated host:")));
        // A refused call is not entered in Calls, so tests that read that list see accepted calls
        // only.
        Assert.DoesNotContain(rig.Host.Calls, c => c.Method == method);
        Assert.Empty(rig.Answers);
        Assert.Null(rig.Host.Sheet);
    }

    /// <summary>
    /// The method exists and takes no arguments, but the type asked for must be the one it answers
    /// with: a float is not turned into an int, nor a bool into text. The caller gets 0 or null and
    /// the log one error for each.
    /// </summary>
    [Fact]
    public void AQueryAskedForAnotherType_GivesTheDefault()
    {
        using var rig = new PhoneRig();
        using var log = new LogLines();
        Assert.Equal(0, rig.Host.Call<int>("getPayAmount"));       // it answers a float
        Assert.Null(rig.Host.Call<string>("includeAD"));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void Queries_AnswerAtOnce_FromTheSettings()
    {
        using var rig = new PhoneRig(s =>
        {
            s.Channel = "oppo";
            s.Switches = new() { ["share"] = true, ["kefu"] = false };
            s.ShowMarket = false;
            s.IncludeAD = true;
            s.NoAdAmount = 45.5f;
            s.SdkVersion = "2.1.0";
        });
        var host = rig.Host;
        Assert.Equal("oppo", host.Call<string>("getChannelName"));
        Assert.True(host.Call<bool>("showState", "share"));
        Assert.False(host.Call<bool>("showState", "kefu"));
        Assert.False(host.Call<bool>("showState", "no such switch"));
        // The cast makes null one argument of the call; a bare null would be taken as the whole
        // argument array. A null switch name then reads as off, like an unknown one.
        Assert.False(host.Call<bool>("showState", (object?)null));
        Assert.False(host.Call<bool>("showMarket"));
        Assert.True(host.Call<bool>("showADTip"));
        Assert.True(host.Call<bool>("includeAD"));
        Assert.Equal(45.5f, host.Call<float>("getNoAdAmount"));
        // Nothing has been paid in this new rig, so the total is zero.
        Assert.Equal(0f, host.Call<float>("getPayAmount"));
        Assert.Equal("2.1.0", host.Call<string>("getOrbinSdkVersionName"));
        Assert.False(host.Call<bool>("skipQQChat", "123456"));
    }

    [Fact]
    public void EveryMethodOfTheContract_HasItsHandler_AndEveryAnswerAName()
    {
        using var rig = new PhoneRig();
        // Find looks a method up by name alone, so two entries with one name could not be told
        // apart.
        Assert.Equal(HostContract.Methods.Count, HostContract.Methods.Select(m => m.Name).Distinct().Count());
        Assert.Equal(9, HostAnswers.All.Count);
        Assert.Equal("void pay(int, String, String, String, String)", HostContract.Find("pay")!.ToString());
        Assert.Equal("void showNativeAd(String, int, int, int, int)", HostContract.Find("showNativeAd")!.ToString());
    }

    [Fact]
    public void AnAnswer_NeverArrivesInsideTheCall_OnlyAfterTheGameRanAFrame()
    {
        // Cancel settles the payment with no action by the player, so the test needs only to step
        // frames.
        using var rig = new PhoneRig(s => s.Pay = PayOutcome.Cancel);
        rig.Step(3);
        var frameOfCall = rig.Game.Clock.FrameCount;
        rig.Host.Call("pay", 6, "1", "n", "d", null);
        Assert.Empty(rig.Answers);
        // Nothing is queued as sent either, so the answer is not merely waiting for delivery when
        // the call returns.
        Assert.Empty(rig.Host.Sent);
        rig.Step();
        rig.Step();
        var answer = Assert.Single(rig.Answers);
        Assert.Equal(HostAnswers.OnPurchaseFailed, answer.Method);
        // With the call in frame 10, the answer must carry frame 12 or later, which leaves at
        // least one whole frame between them.
        Assert.True(answer.Frame > frameOfCall + 1, "the game ran a frame between the call and the answer");
        // Twenty further frames give a repeated answer time to show itself.
        rig.Step(20);
        Assert.Single(rig.Answers);
    }

    [Fact]
    public void Initialize_RunsOnce()
    {
        using var rig = new PhoneRig(initialize: false);
        Assert.Null(rig.Host.Ledger);
        rig.Host.Call("Initialize");
        var ledger = rig.Host.Ledger;
        Assert.NotNull(ledger);
        using var log = new LogLines();
        rig.Host.Call("Initialize");
        // Asks for the same object: a second Initialize may only log a line, not build a new
        // ledger in place of the one in use.
        Assert.Same(ledger, rig.Host.Ledger);
        Assert.Contains(log.Lines, l => l.Message.Contains("called again"));
    }

    [Theory]
    [InlineData("CustomEvent", new[] { "AD_Finish_free" })]
    [InlineData("RewardBtnShow", new[] { "Online" })]
    [InlineData("RewardBtnClick", new[] { "Relive" })]
    [InlineData("CustomEventObject", new[] { "clickPack", "orbinVersion,1;packId,5", "", "", "", "", "" })]
    public void Analytics_AreKeptInMemory_AndAppendedToTheEventFile(string method, string[] args)
    {
        using var rig = new PhoneRig();
        rig.Host.Call(method, args.Cast<object?>().ToArray());
        // Sent twice to show that the file is appended to and not written over.
        rig.Host.Call(method, args.Cast<object?>().ToArray());
        Assert.Equal(2, rig.Host.Analytics.Events.Count);
        var e = rig.Host.Analytics.Events[0];
        Assert.Equal(method, e.Method);
        Assert.Equal(args, e.Args);
        var lines = File.ReadAllLines(Path.Combine(rig.Phone.DataFolder, HostAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        // Each event is a JSON object on its own line, so the second line can be parsed alone.
        using var doc = System.Text.Json.JsonDocument.Parse(lines[1]);
        Assert.Equal(method, doc.RootElement.GetProperty("method").GetString());
        Assert.Equal(args, doc.RootElement.GetProperty("args").EnumerateArray().Select(a => a.GetString()!).ToArray());
        Assert.Empty(rig.Answers);
    }

    [Fact]
    public void Analytics_KeepTheLatestInMemory_OverALongSession_AndAppendEveryOneToTheEventFile()
    {
        using var rig = new PhoneRig();
        // Goes 25 past the limit, so the oldest 25, "move_0" to "move_24", fall out of memory and
        // "move_25" becomes the first one kept. The file has no such limit and holds them all.
        const int sent = HostAnalytics.EventsKept + 25;
        for (var i = 0; i < sent; i++) rig.Host.Call("CustomEvent", "move_" + i);
        var kept = rig.Host.Analytics.Events;
        Assert.Equal(HostAnalytics.EventsKept, kept.Count);
        Assert.Equal("move_25", kept[0].Args[0]);
        Assert.Equal("move_" + (sent - 1), kept[^1].Args[0]);
        Assert.Equal(sent, File.ReadAllLines(Path.Combine(rig.Phone.DataFolder, HostAnalytics.FileName)).Length);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void CopyContent_PutsTheTextOnTheClipboard_FalseWithoutOne(bool hasClipboard, bool expected)
    {
        using var rig = new PhoneRig();
        rig.Frames.HasClipboard = hasClipboard;
        Assert.Equal(expected, rig.Host.Call<bool>("copyContent", "QQ群 123456"));
        // Without a clipboard the call reports false and the text stays empty.
        Assert.Equal(hasClipboard ? "QQ群 123456" : "", rig.Frames.Clipboard);
    }
}
