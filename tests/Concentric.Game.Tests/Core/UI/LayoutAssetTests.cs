using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Play;

namespace Concentric.Game.Tests.Core.UI;

public class LayoutAssetTests
{
    private readonly HeadlessHost _host = GameTestScene.Boot();

    private static LayoutLibrary Library() => new(AppPaths.AssetRoot, GameLayouts.NewContext());

    [Fact]
    public void EveryLayoutOfTheGame_LoadsAndBuilds_WithTheRealArt()
    {
        var library = Library();
        var paths = library.List("Prefabs/UI/").Concat(library.List("Effect/")).ToList();
        Assert.Contains("Prefabs/UI/GameClassicModeUINewUI", paths);
        var failures = new List<string>();
        foreach (var path in paths)
        {
            try
            {
                library.Load(path)!.Instantiate(_host.Scene).Destroy();
            }
            catch (LayoutException e)
            {
                failures.Add(e.Message);
            }
        }
        Assert.Empty(failures);
    }

    public static TheoryData<string> BinderPaths()
    {
        var data = new TheoryData<string>();
        foreach (var settings in new[] { PlayModeSettings.Classic, PlayModeSettings.Double, PlayModeSettings.OneRing })
            foreach (var path in GamePlayScreenBase.BinderPaths(settings))
                data.Add(settings.ScreenName + ":" + path);
        foreach (var path in Concentric.Game.Economy.ResBarUIBase.BinderPaths) data.Add("ResBarUI:" + path);
        foreach (var path in Concentric.Game.Economy.GoldFlyUIBase.BinderPaths) data.Add("GoldFlyUI:" + path);
        foreach (var path in Concentric.Game.Frontend.HintUIBase.BinderPaths) data.Add("HintUI:" + path);
        foreach (var path in Concentric.Game.Frontend.HintMessageBoxUIBase.BinderPaths) data.Add("HintMessageBoxUI:" + path);
        foreach (var path in Concentric.Game.Frontend.AgeTipUIBase.BinderPaths) data.Add("AgeTipUI:" + path);
        return data;
    }

    [Theory]
    [MemberData(nameof(BinderPaths))]
    public void EveryPathABinderLists_IsInItsLayout(string screenAndPath)
    {
        var (screen, path) = (screenAndPath[..screenAndPath.IndexOf(':')], screenAndPath[(screenAndPath.IndexOf(':') + 1)..]);
        var layout = Library().Load(GlobalConst.PATH_UI + screen)!;
        Assert.Null(layout.CheckPath(path));
    }
}
