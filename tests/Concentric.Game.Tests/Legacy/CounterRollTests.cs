using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core.UI;
using Concentric.Game.Economy;
using Concentric.Game.Legacy;

namespace Concentric.Game.Tests.Legacy;

/// <summary>The rolling counter: from an old number to a new one in at most ten steps.</summary>
public sealed class CounterRollTests
{
    // Frames of 1 ms: each 0.022 s step takes 22 of them, so every value can be read as it is written.
    private const float Frame = 0.001f;

    private static (HeadlessHost Host, UIText Text, UpdateResItemAni Roll) NewCounter(string shown = "old")
    {
        var host = GameTestScene.NewHost(frameSeconds: Frame);
        var obj = new SceneObject("Num", null, host.Scene);
        var text = obj.AddComponent<UIText>();
        text.Content = shown;
        var roll = obj.AddComponent<UpdateResItemAni>();
        roll.InitCom(text);
        host.Step();
        return (host, text, roll);
    }

    /// <summary>Every value the text shows while the host runs, in order, each once.</summary>
    private static List<string> Watch(HeadlessHost host, UIText text, float seconds)
    {
        var seen = new List<string> { text.Content };
        for (var t = 0f; t < seconds; t += Frame)
        {
            host.Step();
            if (text.Content != seen[^1]) seen.Add(text.Content);
        }
        return seen;
    }

    [Theory]
    [InlineData(0, 3, "1 2 3")]
    [InlineData(100, 97, "99 98 97")]
    [InlineData(0, 7, "1 2 3 4 5 6 7")]
    [InlineData(0, 250, "25 50 75 100 125 150 175 200 225 250")]
    [InlineData(0, 15, "1 3 4 6 7 9 10 12 13 15")]          // the part of 15 × k/10 towards zero
    [InlineData(0, -15, "-1 -3 -4 -6 -7 -9 -10 -12 -13 -15")]
    [InlineData(1000, 1001, "1001")]
    [InlineData(5, 5, "")]                                  // no change writes nothing
    public void ARoll_ShowsAtMostTenValues_TheLastOneTheNewNumber(int before, int after, string values)
    {
        var (host, text, roll) = NewCounter();
        roll.SetInfo(after, before);
        // The first value is written inside the call; no change leaves the old text.
        var seen = Watch(host, text, 0.3f);
        Assert.Equal(values.Length == 0 ? new[] { "old" } : values.Split(' '), seen);
    }

    [Fact]
    public void TheFirstValue_IsWrittenAtOnce_AndTenStepsTakeAbout022Seconds()
    {
        var (host, text, roll) = NewCounter();
        roll.SetInfo(100, 0);
        Assert.Equal("10", text.Content);
        var start = host.Scene.Clock.Time;
        while (text.Content != "100") host.Step();
        // The last value comes after nine waits of 0.022 s (each ends on the first frame past it); the roll ends one wait later.
        Assert.InRange(host.Scene.Clock.Time - start, 9 * 0.022f, 9 * (0.022f + Frame));
        Assert.Equal(1, host.Scene.Routines.Count);
        host.Run(0.022f + 2 * Frame);
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Fact]
    public void TwoRollsAtOnce_WriteInTurn_AndTheLaterEndingOneLeavesItsValue()
    {
        var (host, text, roll) = NewCounter();
        roll.SetInfo(10, 0);     // ten steps: 1 … 10
        host.Run(0.05f);
        roll.SetInfo(502, 500);  // two steps: 501, 502
        var seen = Watch(host, text, 0.3f);
        Assert.Contains("501", seen);
        Assert.Contains("502", seen);
        Assert.Equal("10", seen[^1]);
        Assert.True(seen.IndexOf("502") < seen.IndexOf("10"));
    }

    [Fact]
    public void InitAniCom_GivesTheCounterItsRoll_OnceAndOnlyWithANumber()
    {
        var (host, text, _) = NewCounter("7");
        var item = text.SceneObject.AddComponent<ResItem>();
        item.num = text;
        item.InitAniCom();
        Assert.Same(text.GetComponent<UpdateResItemAni>(), item.aniCom);
        item.InitAniCom();
        Assert.Single(text.SceneObject.Components.OfType<UpdateResItemAni>());

        // Counting still changes the number at once; a roll goes through the component.
        item.SetNum(9);
        Assert.Equal("9", text.Content);
        item.aniCom!.SetInfo(12, 9);
        Assert.Equal("10", text.Content);

        var bare = new SceneObject("Bare", null, host.Scene).AddComponent<ResItem>();
        bare.InitAniCom();
        Assert.Null(bare.aniCom);
    }
}
