using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Legacy;

/// <summary>
/// A rate-the-game panel: a row of stars set from one to five, a submit that sends a rating above 3
/// to the store page on Android and thanks the player with a toast otherwise, and a close that
/// counts as a 4. A stored rating of 4 or 5 is final. Both close the screen "EvaluationUI". It acts
/// only where a layout carries it.
/// </summary>
public sealed class EvaluationApp : Component
{
    public const string key_ratescore = "key_ratescore";
    public const string key_levelfinish = "key_levelfinish";

    /// <summary>The screen the panel sits on.</summary>
    public const string ScreenName = "EvaluationUI";

    /// <summary>The toast that thanks a rating that does not go to the store page.</summary>
    public const uint ThanksText = 46;

    /// <summary>The star objects, left to right.</summary>
    public SceneObject[] obj_allstar { get; set; } = Array.Empty<SceneObject>();

    /// <summary>The rating shown: 5 whenever the panel is enabled.</summary>
    public int curstar { get; set; } = 5;

    /// <summary>The platform the store-page rule asks about: the running one (tests give another).</summary>
    [NotInLayout]
    public string Platform { get; set; } = Application.Platform;

    protected override void OnEnable()
    {
        curstar = 5;
        UpdateStarNum();
    }

    public void OnChoosesStar(int idx)
    {
        curstar = idx;
        UpdateStarNum();
    }

    public void OnClickedSubmit()
    {
        SaveCurRate(curstar);
        if (curstar > 3 && Platform == "Android") CommonFunction.OpenAPPinMarket(Application.Identifier);
        else HintManager.Instance.ShowHint(CommonFunction.GetConstString(ThanksText));
        UIManager.Instance.CloseGameUI(ScreenName, null);
    }

    public void OnClickedClose()
    {
        SaveCurRate(4);
        UIManager.Instance.CloseGameUI(ScreenName, null);
    }

    /// <summary>Shows the stars left of the rating and hides the others.</summary>
    public void UpdateStarNum()
    {
        for (var i = 0; i < obj_allstar.Length; i++) obj_allstar[i]?.SetActive(i < curstar);
    }

    /// <summary>Stores a rating and restarts the count of finished games, unless a rating of 4 or 5 is stored.</summary>
    public static void SaveCurRate(int score)
    {
        if (Preferences.GetInt(key_ratescore) > 3) return;
        Preferences.SetInt(key_ratescore, score);
        Preferences.SetInt(key_levelfinish, 0);
    }

    public static void SaveLevelFinish() => Preferences.SetInt(key_levelfinish, Preferences.GetInt(key_levelfinish) + 1);

    public static int GetCurRate() => Preferences.GetInt(key_ratescore);

    public static int GetLevelFinish() => Preferences.GetInt(key_levelfinish);

    /// <summary>Whether to ask for a rating: none given yet, or more than 10 games finished since the last one.</summary>
    public static bool NeedRate() => GetCurRate() == 0 || GetLevelFinish() > 10;
}
