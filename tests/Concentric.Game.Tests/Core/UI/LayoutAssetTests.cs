/*
 * Guards the contract between the game's layout assets and the code that looks up objects in them
 * by path. One test loads and instantiates the listed UI and effect layouts. The other takes the
 * path lists that the screen and row classes publish, turns each entry into a "screen:path" string
 * and checks that path against the screen's layout. Renaming an object in a layout, or a path in a
 * binder, therefore fails a test case that names both the screen and the path.
 */
using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Play;

namespace Concentric.Game.Tests.Core.UI;

public class LayoutAssetTests
{
    private readonly HeadlessHost _host = GameTestScene.Boot();

    /// <summary>
    /// Returns a new library on each call. It is static because BinderPaths, which xUnit requires
    /// to be static, uses it too.
    /// </summary>
    private static LayoutLibrary Library() => new(AppPaths.AssetRoot, GameLayouts.NewContext());

    [Fact]
    public void EveryLayoutOfTheGame_LoadsAndBuilds_WithTheRealArt()
    {
        var library = Library();
        var paths = library.List("Prefabs/UI/").Concat(library.List("Effect/")).ToList();
        // A known entry guards against an empty listing, with which the loop below would check
        // nothing and still pass.
        Assert.Contains("Prefabs/UI/GameClassicModeUINewUI", paths);
        var failures = new List<string>();
        foreach (var path in paths)
        {
            try
            {
                // Destroying each tree at once keeps the scene from filling up with the layouts
                // already checked.
                library.Load(path)!.Instantiate(_host.Scene).Destroy();
            }
            catch (LayoutException e)
            {
                // Messages are collected instead of stopping at the first, so one run reports
                // every layout that throws a LayoutException. Other exceptions still end the test.
                failures.Add(e.Message);
            }
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// Supplies the theory below with one case per path. A new screen or row class is covered only
    /// once its list is added here.
    /// </summary>
    public static TheoryData<string> BinderPaths()
    {
        var data = new TheoryData<string>();
        // The three play modes use different settings, and the screen name comes from the
        // settings; the reward paths are checked on each mode's screen.
        foreach (var settings in new[] { PlayModeSettings.Classic, PlayModeSettings.Double, PlayModeSettings.OneRing })
            foreach (var path in GamePlayScreenBase.BinderPaths(settings).Concat(GamePlayScreen.RewardPaths))
                data.Add(settings.ScreenName + ":" + path);
        foreach (var path in Concentric.Game.Economy.ResBarUIBase.BinderPaths) data.Add("ResBarUI:" + path);
        foreach (var path in Concentric.Game.Economy.GoldFlyUIBase.BinderPaths) data.Add("GoldFlyUI:" + path);
        foreach (var path in Concentric.Game.Frontend.HintUIBase.BinderPaths) data.Add("HintUI:" + path);
        foreach (var path in Concentric.Game.Frontend.HintMessageBoxUIBase.BinderPaths) data.Add("HintMessageBoxUI:" + path);
        foreach (var path in Concentric.Game.Frontend.AgeTipUIBase.BinderPaths) data.Add("AgeTipUI:" + path);
        foreach (var path in Concentric.Game.Frontend.GameOverUINewUIBase.BinderPaths) data.Add("GameOverUINewUI:" + path);
        foreach (var path in Concentric.Game.Economy.StoreUIBase.BinderPaths) data.Add("StoreUI:" + path);
        // Row paths are relative to a row, so the location of the row template inside the screen
        // goes in front: the result is the full path from the screen's root.
        foreach (var path in Concentric.Game.Economy.StoreGoldItem.RowPaths) data.Add("StoreUI:Content/ViewGold/Viewport/Content/StoreGoldItem/" + path);
        foreach (var path in Concentric.Game.Economy.StoreItemItem.RowPaths) data.Add("StoreUI:Content/ViewItem/Viewport/Content/StoreItemItem/" + path);
        foreach (var path in Concentric.Game.Economy.BagUIBase.BinderPaths) data.Add("BagUI:" + path);
        foreach (var path in Concentric.Game.Economy.StoreTypeUIBase.BinderPaths) data.Add("StoreTypeUI:" + path);
        // StoreItemItem rows appear in two screens, so the same row paths are checked again under
        // the other layout.
        foreach (var path in Concentric.Game.Economy.StoreItemItem.RowPaths) data.Add("StoreTypeUI:Content/ViewItem/Viewport/Content/StoreItemItem/" + path);
        foreach (var path in new[] { "Icon", "Name", "Desc", "Num" }) data.Add("BagUI:root/Scroll View/Viewport/Content/Item/" + path);
        // The native-ad slot's row, markers and content, of every screen whose layout exists.
        foreach (var slot in Concentric.Game.Economy.NativeAdSlots.All)
        {
            // Load returns null for a screen without a layout. Such a slot is skipped, since its
            // cases would fail in the theory on the missing layout and not on a path.
            if (Library().Load(GlobalConst.PATH_UI + slot.Screen) is null) continue;
            foreach (var path in new[] { slot.Row, slot.TopLeft, slot.BottomRight }.Concat(slot.Content.Select(c => c.Path)))
                data.Add(slot.Screen + ":" + path);
        }
        foreach (var path in Concentric.Game.Frontend.MessageBoxUIBase.BinderPaths) data.Add("MessageBoxUI:" + path);
        foreach (var path in Concentric.Game.Frontend.SettingUIBase.BinderPaths) data.Add("SettingUI:" + path);
        foreach (var path in Concentric.Game.Frontend.GameRuleUIBase.BinderPaths) data.Add("GameRuleUI:" + path);
        foreach (var path in Concentric.Game.Frontend.AboutUsUIBase.BinderPaths) data.Add("AboutUsUI:" + path);
        foreach (var path in Concentric.Game.Frontend.CDKeyUIBase.BinderPaths) data.Add("CDKeyUI:" + path);
        foreach (var path in Concentric.Game.Frontend.ShareUIBase.BinderPaths) data.Add("ShareUI:" + path);
        foreach (var path in Concentric.Game.Frontend.EvaluationUIBase.BinderPaths) data.Add("EvaluationUI:" + path);
        foreach (var path in Concentric.Game.Economy.GetAwardUIBase.BinderPaths) data.Add("GetAwardUI:" + path);
        foreach (var path in Concentric.Game.Economy.SignUIBase.BinderPaths) data.Add("SignUI:" + path);
        foreach (var path in Concentric.Game.Economy.GiftUIBase.BinderPaths) data.Add("GiftUI:" + path);
        foreach (var path in Concentric.Game.Economy.NextDayGiftUIBase.BinderPaths) data.Add("NextDayGiftUI:" + path);
        foreach (var path in Concentric.Game.Economy.AchievementUIBase.BinderPaths) data.Add("AchievementUI:" + path);
        foreach (var path in Concentric.Game.Economy.AchievementItem.RowPaths) data.Add("AchievementUI:Scroll View/Viewport/Content/Item/" + path);
        // The template path comes from the screen class itself, so this case follows when that
        // constant changes.
        foreach (var path in Concentric.Game.Economy.AchUI_RewardItem.MarkerPaths) data.Add("AchievementUI:" + Concentric.Game.Economy.AchievementUIBase.RewardItemTemplatePath + "/" + path);
        foreach (var path in Concentric.Game.Economy.AchieveTipUIBase.BinderPaths) data.Add("AchieveTipUI:" + path);
        return data;
    }

    [Theory]
    [MemberData(nameof(BinderPaths))]
    public void EveryPathABinderLists_IsInItsLayout(string screenAndPath)
    {
        // Splits at the first colon: "StoreUI:Content/ViewGold" gives "StoreUI" and
        // "Content/ViewGold", and a later colon would stay in the path.
        var (screen, path) = (screenAndPath[..screenAndPath.IndexOf(':')], screenAndPath[(screenAndPath.IndexOf(':') + 1)..]);
        var layout = Library().Load(GlobalConst.PATH_UI + screen)!;
        // CheckPath returns null when the path resolves. The layout is checked as loaded, without
        // building it in a scene.
        Assert.Null(layout.CheckPath(path));
    }
}
