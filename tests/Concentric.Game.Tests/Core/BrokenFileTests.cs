using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Engine.Text;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.TestSupport;

namespace Concentric.Game.Tests.Core;

/// <summary>
/// A file the game needs that is missing or damaged: at start-up the game ends on its error view,
/// naming the file and the cause; later a screen that cannot be built is told in the window and
/// the player is taken back.
/// </summary>
public class BrokenFileTests
{
    /// <summary>The game's own layouts, except that <paramref name="broken"/> gives what <paramref name="instead"/> makes of it.</summary>
    private static Func<string, SceneObject?> LayoutsWith(string broken, Func<Scene, SceneObject?> instead) => path =>
    {
        var scene = Scene.Current!;
        return path == GlobalConst.PATH_UI + broken ? instead(scene) : GameLayouts.Library.Load(path)?.Instantiate(scene, null);
    };

    private static List<SystemNotice> Notices(HeadlessHost host) => SystemNotice.Layer(host.Scene).GetComponentsInChildren<SystemNotice>();

    /// <summary>Every text of the start-up error view, top to bottom.</summary>
    internal static string ErrorText(HeadlessHost host)
    {
        var view = host.Scene.Find("/UIRoot/TopCanvas/" + StartupErrorView.ObjectName) ?? throw new Xunit.Sdk.XunitException("the start-up error view is not shown");
        return string.Join("\n", view.GetComponentsInChildren<Text>().Select(t => t.Content));
    }

    public static TheoryData<string, string, string> StartUpFailures => new()
    {
        // what breaks, the file the view must name, the cause it must give
        { "menu layout", "Prefabs/UI/MenuUINewUI.yaml", ": not valid YAML" },
        { "menu picture", "Image/no_such_picture.png", "the file is missing; the sprite \"no_such_picture\" is in no atlas either, and Prefabs/UI/MenuUINewUI.yaml needs it (line 5)" },
        { "coin bar layout", "Prefabs/UI/ResBarUI.yaml", "line 1: the file holds no layout" },
    };

    [Theory]
    [MemberData(nameof(StartUpFailures))]
    public void ABrokenFileOfTheFirstScreens_EndsTheStartUpOnTheErrorView_NamingTheFileAndTheCause(string what, string file, string cause)
    {
        var host = GameTestScene.Boot(beforeStart: _ => UIManager.Instance.LayoutSource = what switch
        {
            "menu layout" => LayoutsWith(MenuUINewUI.NAME, _ => LayoutAsset.Parse("Prefabs/UI/MenuUINewUI.yaml", "name: MenuUINewUI\nchildren:\n  - [", GameLayouts.NewContext()).Instantiate(Scene.Current!)),
            "menu picture" => LayoutsWith(MenuUINewUI.NAME, scene => LayoutAsset.Parse("Prefabs/UI/MenuUINewUI.yaml",
                "name: MenuUINewUI\nchildren:\n  - name: Back\n    components:\n      - Image: {Sprite: no_such_picture}\n", GameLayouts.NewContext()).Instantiate(scene)),
            _ => LayoutsWith("ResBarUI", scene => LayoutAsset.Parse("Prefabs/UI/ResBarUI.yaml", "", GameLayouts.NewContext()).Instantiate(scene)),
        });

        var text = ErrorText(host);
        Assert.Contains($"\n{file}\n", text);
        Assert.Contains(cause, text);
        Assert.StartsWith("游戏无法启动\n游戏文件缺失或损坏", text);
        // No step after the failure ran (no session counted), and the view covers whatever was shown.
        Assert.False(Main.Instance.IsInitialized);
        Assert.Equal(0, Preferences.GetInt("key_AppOpenTime"));
        Assert.Equal(StartupErrorView.ObjectName, host.Scene.Find("/UIRoot/TopCanvas")!.Children[^1].Name);
        host.Step(5); // and it keeps running without crashing
    }

    [Fact]
    public void AMissingAtlas_StopsThePreload_NamingItsFile()
    {
        GameTestScene.Boot();
        var failure = Assert.Throws<FileFailureException>(() => ResourceManager.Instance.PreloadAtlas(new[] { "NoSuchAtlas" })).Failure;
        Assert.Equal(new FileFailure("Atlas/NoSuchAtlas.atlas.json", "the file is missing"), failure);
    }

    [Fact]
    public void TheErrorViewsFixedTexts_AreAllInTheFont()
    {
        var font = FontCoverage.FromFile(Path.Combine(AppPaths.AssetRoot, "Font", "NotoSansCJKsc-Regular.otf"));
        var message = new FileFailure("Atlas/UIAtlas.png", "the picture cannot be decoded: the file is cut short or damaged").Message;
        Assert.Empty(font.Missing(message + "游戏无法启动"));
    }

    [Fact]
    public void APlayScreenThatCannotBeBuilt_IsToldInTheWindow_AndThePlayerIsBackInTheMenu()
    {
        var host = GameTestScene.Boot();
        var play = GameState.PlayScreenName(GameMode.Classic);
        UIManager.Instance.LayoutSource = LayoutsWith(play.Replace(GlobalConst.PATH_UI, ""),
            _ => throw new LayoutException("Prefabs/UI/" + play + ".yaml", 12, "unknown property \"colour\" on Image"));
        PlayerData.Instance.GameMode = GameMode.Classic;
        Main.Instance.ChangeState(GameState.StateName);
        host.Run(0.5f);

        Assert.IsType<MenuState>(Main.Instance.StateMachine.CurrentState());
        Assert.True(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        Assert.False(UIManager.Instance.IsUIOpened(play));
        Assert.Null(host.Scene.Find("/UIRoot/MiddleCanvas/" + play));
        var notice = Assert.Single(Notices(host));
        Assert.Contains($"Prefabs/UI/{play}.yaml: line 12: unknown property \"colour\" on Image", notice.Content);
        Assert.StartsWith("这个界面无法打开", notice.Content);

        // The notice closes itself after a while; a second try fails the same way, and is told again.
        host.Run(notice.Seconds + 1f);
        Assert.Empty(Notices(host));
        Main.Instance.ChangeState(GameState.StateName);
        host.Run(0.5f);
        Assert.Single(Notices(host));
        Assert.IsType<MenuState>(Main.Instance.StateMachine.CurrentState());
    }

    [Fact]
    public void ASaveThatCannotBeWritten_AndADamagedSaveKeptAside_AreEachToldOnce()
    {
        var store = new TroubledStore { Aside = "/home/player/.local/share/Concentric/prefs.db.corrupt-20260101-120000" };
        var host = GameTestScene.Boot(store);
        host.Run(0.2f);
        var aside = Assert.Single(Notices(host));
        Assert.Contains(store.Aside, aside.Content);
        Assert.StartsWith("存档文件已损坏", aside.Content);

        store.Failing = true; // a full disk, later in the game
        host.Run(0.2f);
        var notices = Notices(host).ToList();
        Assert.Equal(2, notices.Count);
        var cannot = notices.Single(n => n != aside);
        Assert.StartsWith("无法保存进度", cannot.Content);
        Assert.True(cannot.Placement.AnchoredPosition.Y < aside.Placement.AnchoredPosition.Y, "the second notice stacks below the first");

        // Told once: the trouble goes on, no new notice comes.
        host.Run(cannot.Seconds + 1f);
        Assert.Empty(Notices(host));
        host.Run(2f);
        Assert.Empty(Notices(host));
    }
}
