/*
 * Drives the EvaluationApp panel on a booted headless host and watches what it shows, stores and
 * opens. NewPanel builds a panel with five star objects and a chosen platform; the tests then
 * choose stars, submit or close, and read the result from the preferences, the host's recorded
 * calls and the toast screen's messages. The stored rating and the count of finished games work
 * together: storing a rating sets the count back to 0, and NeedRate reads both.
 */
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Legacy;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Legacy;

/// <summary>The star-rating panel: its stars, its stored rating rules and where a submit leads.</summary>
public sealed class StarRatingTests
{
    /// <summary>
    /// Records the hint messages, so a thank-you toast shows up as one more entry in Messages.
    /// </summary>
    private readonly RecordingScreen _toasts = new("HintUI", MessageID.UI_GAME_SHOW_HINT);
    private readonly RecordingScreen _panel = new(EvaluationApp.ScreenName);
    private static int StorePages => GameTestScene.Host.Count("OpenAPPinMarket");

    private EvaluationApp NewPanel(string platform = "Desktop")
    {
        var host = DataFixture.Boot(null, _toasts, _panel);
        var root = new SceneObject("Stars", null, host.Scene);
        // Kept inactive until the stars and the platform are assigned, because the panel sets its
        // stars when it is activated and needs obj_allstar by then.
        root.SetActive(false);
        var stars = Enumerable.Range(1, 5).Select(i => new SceneObject("star" + i, root)).ToArray();
        var app = root.AddComponent<EvaluationApp>();
        app.obj_allstar = stars;
        app.Platform = platform;
        root.SetActive(true);
        return app;
    }

    private static string Stars(EvaluationApp app) => string.Concat(app.obj_allstar.Select(s => s.ActiveSelf ? '*' : '.'));

    [Fact]
    public void ThePanel_OpensWithFiveStars_AndShowsTheStarsLeftOfTheRating()
    {
        var app = NewPanel();
        Assert.Equal(5, app.curstar);
        Assert.Equal("*****", Stars(app));
        // A rating of n lights the first n stars. Going from 3 to 0 and then to 5 shows that stars
        // are switched both off and on.
        foreach (var (rating, shown) in new[] { (1, "*...."), (3, "***.."), (0, "....."), (5, "*****") })
        {
            app.OnChoosesStar(rating);
            Assert.Equal(shown, Stars(app));
        }
        // Choosing 2 first makes the reset visible: reopening the panel returns it to five stars
        // instead of keeping the last choice.
        app.OnChoosesStar(2);
        app.SceneObject.SetActive(false);
        app.SceneObject.SetActive(true);
        Assert.Equal((5, "*****"), (app.curstar, Stars(app)));
    }

    /// <summary>
    /// Actions: "submit N" chooses N stars and submits, "close" closes, "finish" counts a finished game.
    /// Then the stored rating and count, and what each submit led to (store page or toast).
    /// </summary>
    [Theory]
    [InlineData("Android", "submit 5", 5, 0, "store")]
    [InlineData("Android", "submit 4", 4, 0, "store")]
    [InlineData("Android", "submit 3", 3, 0, "toast")]
    [InlineData("Android", "submit 1", 1, 0, "toast")]
    [InlineData("Desktop", "submit 5", 5, 0, "toast")]
    [InlineData("Desktop", "submit 4", 4, 0, "toast")]
    [InlineData("Desktop", "close", 4, 0, "")]
    [InlineData("Android", "submit 2; finish; finish; submit 3", 3, 0, "toast toast")]
    [InlineData("Android", "submit 5; finish; submit 1", 5, 1, "store toast")]
    [InlineData("Android", "close; finish; submit 5", 4, 1, "store")]
    [InlineData("Desktop", "submit 3; finish; close", 4, 0, "toast")]
    [InlineData("Desktop", "submit 5; close; finish; finish", 5, 2, "toast")]
    public void Ratings_AreStoredUntilOneAbove3_AndASubmitLeadsToTheStorePageOrAThankYou(
        string platform, string actions, int rate, int finished, string outcomes)
    {
        var app = NewPanel(platform);
        var thanks = CommonFunction.GetConstString(EvaluationApp.ThanksText);
        Assert.Equal("感谢您的评价！", thanks);
        var led = new List<string>();
        foreach (var action in actions.Split(';', StringSplitOptions.TrimEntries))
        {
            if (action == "finish")
            {
                // Finishing a game does not involve the panel, so the steps that show it and check
                // that it closed are skipped.
                EvaluationApp.SaveLevelFinish();
                continue;
            }
            UIManager.Instance.ShowGameUI(EvaluationApp.ScreenName, Array.Empty<object>());
            // Counts taken before the action, so that only what this action adds is credited to
            // it.
            int pages = StorePages, toasts = _toasts.Messages.Count;
            if (action == "close") app.OnClickedClose();
            else
            {
                app.OnChoosesStar(int.Parse(action.Split(' ')[1]));
                app.OnClickedSubmit();
            }
            // Submitting and closing both have to hide the panel.
            Assert.False(UIManager.Instance.IsTheUIShowing(EvaluationApp.ScreenName));
            if (StorePages > pages)
            {
                // The host opens the page of the game's own identifier.
                Assert.Equal(new object?[] { Application.Identifier }, GameTestScene.Host.Calls.Last(c => c.Method == "OpenAPPinMarket").Args);
                led.Add("store");
            }
            if (_toasts.Messages.Count > toasts)
            {
                Assert.Equal(thanks, (string)_toasts.Messages[^1].Content.Single());
                led.Add("toast");
            }
        }
        // Closing stores 4 unless a rating above 3 is already there: "submit 3; finish; close"
        // gives 4 and count 0, while "submit 5; close; finish; finish" keeps 5 and counts 2. A
        // refused rating leaves the count alone too, as in "submit 5; finish; submit 1", which
        // ends at 5 and 1.
        Assert.Equal((rate, finished), (Preferences.GetInt("key_ratescore"), Preferences.GetInt("key_levelfinish")));
        Assert.Equal((rate, finished), (EvaluationApp.GetCurRate(), EvaluationApp.GetLevelFinish()));
        // The outcome follows the stars just submitted, not the stored rating: on Android "close;
        // finish; submit 5" keeps the stored 4 yet opens the store.
        Assert.Equal(outcomes, string.Join(' ', led));
    }

    [Fact]
    public void NeedRate_AtFirst_NotAfterARating_AgainAfterElevenFinishedGames()
    {
        NewPanel();
        Assert.True(EvaluationApp.NeedRate());
        EvaluationApp.SaveCurRate(2);
        Assert.False(EvaluationApp.NeedRate());
        // Ten finished games are still too few; the eleventh, below, makes the panel due again.
        for (var i = 0; i < 10; i++) EvaluationApp.SaveLevelFinish();
        Assert.False(EvaluationApp.NeedRate());
        EvaluationApp.SaveLevelFinish();
        Assert.True(EvaluationApp.NeedRate());
    }

    [Fact]
    public void OnTheDesktop_ThePlatformIsNotAndroid()
    {
        var app = NewPanel();
        // NewPanel overwrites Platform, so a bare instance is needed to see the value it starts
        // with.
        Assert.Equal(Application.Platform, new EvaluationApp().Platform);
        Assert.NotEqual("Android", Application.Platform);
        _ = app;
    }
}
