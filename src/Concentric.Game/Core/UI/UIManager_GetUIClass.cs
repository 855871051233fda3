/*
 * Maps a screen's name to a factory for its class, so that screens can be made from names alone.
 * GetUIClass tries the live test registrations first, then a map that ScreenRegistry.Build makes
 * on the first lookup that needs it and that the instance keeps from then on. Knows answers from
 * that same map without constructing a screen.
 */
namespace Concentric.Game.Core.UI;

/// <summary>The screen registry: the class of every screen by its name (also its layout's name).</summary>
public sealed class UIManager_GetUIClass
{
    /// <summary>
    /// Null until a lookup first needs it. Build copies the test entries present at that moment, so
    /// the map is a snapshot.
    /// </summary>
    private Dictionary<string, Func<UIBase>>? _classes;

    /// <summary>A new instance of the class registered under the name, or null for an empty or unknown name.</summary>
    public UIBase? GetUIClass(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Read on every call rather than from the cached map, so a test screen registered after
        // the map was built is still found, and wins over a game screen of the same name.
        if (ScreenRegistry.TestScreens.TryGetValue(name, out var test)) return test();
        _classes ??= ScreenRegistry.Build();
        return _classes.TryGetValue(name, out var make) ? make() : null;
    }

    /// <summary>
    /// Needs a non-null name, since ContainsKey throws on null; an empty name is simply looked up.
    /// </summary>
    public bool Knows(string name)
    {
        _classes ??= ScreenRegistry.Build();
        return _classes.ContainsKey(name);
    }
}

/// <summary>Every screen class the game has, by registered name.</summary>
public static class ScreenRegistry
{
    /// <summary>Extra registrations for tests.</summary>
    internal static readonly Dictionary<string, Func<UIBase>> TestScreens = new();

    /// <summary>
    /// Returns a fresh dictionary on each call. The values are lambdas, so no screen is constructed
    /// until its entry is invoked, and names match case-sensitively.
    /// </summary>
    public static Dictionary<string, Func<UIBase>> Build()
    {
        var map = new Dictionary<string, Func<UIBase>>
        {
            ["GameClassicModeUINewUI"] = () => new Play.GameClassicModeUINewUI(),
            ["GameDoubleModeUINewUI"] = () => new Play.GameDoubleModeUINewUI(),
            ["GameOneRingModeUINewUI"] = () => new Play.GameOneRingModeUINewUI(),
            ["ResBarUI"] = () => new Economy.ResBarUI(),
            ["GoldFlyUI"] = () => new Economy.GoldFlyUI(),
            ["MenuUINewUI"] = () => new Frontend.MenuUINewUI(),
            ["HintUI"] = () => new Frontend.HintUI(),
            ["HintMessageBoxUI"] = () => new Frontend.HintMessageBoxUI(),
            ["AgeTipUI"] = () => new Frontend.AgeTipUI(),
            ["StoreUI"] = () => new Economy.StoreUI(),
            ["BagUI"] = () => new Economy.BagUI(),
            ["StoreTypeUI"] = () => new Economy.StoreTypeUI(),
            ["MessageBoxUI"] = () => new Frontend.MessageBoxUI(),
            ["GameOverUINewUI"] = () => new Frontend.GameOverUINewUI(),
            ["SettingUI"] = () => new Frontend.SettingUI(),
            ["GameRuleUI"] = () => new Frontend.GameRuleUI(),
            ["AboutUsUI"] = () => new Frontend.AboutUsUI(),
            ["CDKeyUI"] = () => new Frontend.CDKeyUI(),
            ["ShareUI"] = () => new Frontend.ShareUI(),
            ["EvaluationUI"] = () => new Frontend.EvaluationUI(),
            ["GetAwardUI"] = () => new Economy.GetAwardUI(),
            ["SignUI"] = () => new Economy.SignUI(),
            ["GiftUI"] = () => new Economy.GiftUI(),
            ["NextDayGiftUI"] = () => new Economy.NextDayGiftUI(),
            ["AchievementUI"] = () => new Economy.AchievementUI(),
            ["AchieveTipUI"] = () => new Economy.AchieveTipUI(),
        };
        // Runs last and assigns through the indexer, so a test entry replaces a game screen of the
        // same name, where Add would throw.
        foreach (var (name, make) in TestScreens) map[name] = make;
        return map;
    }
}
