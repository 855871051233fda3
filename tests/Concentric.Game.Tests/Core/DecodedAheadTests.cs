using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Frontend;
using Concentric.Game.Tests.Play;

namespace Concentric.Game.Tests.Core;

/// <summary>
/// The big pictures decoded ahead must be the ones the screens show: one decoded for a screen that
/// never takes it stays in memory for good, and one the screen shows but nobody decoded ahead stalls
/// the screen's first frame.
/// </summary>
public sealed class DecodedAheadTests
{
    // The full-window backgrounds of the screens open now, by picture name.
    private static string[] Backgrounds(string screen) =>
        UIManager.Instance.GetOpenedUI(screen)!.UIRoot!.GetComponentsInChildren<Image>(includeInactive: true)
            .Where(i => i.FillsLetterbox && i.Sprite is not null).Select(i => i.Sprite!.Name).Distinct().ToArray();

    private static IEnumerable<string> Names(IEnumerable<string> paths) => paths.Select(Path.GetFileName)!;

    [Fact]
    public void TheMenusBackground_IsDecodedAtStartUp_AndNoPlayScreensIs()
    {
        GameTestScene.Boot();
        var background = Assert.Single(Backgrounds(MenuUINewUI.NAME));
        Assert.Contains(background, Names(GameBootstrap.StartupTextures));
        foreach (var mode in new[] { GameMode.Classic, GameMode.Double, GameMode.OneRing })
            Assert.Empty(Names(GameBootstrap.PlayTextures(mode)).Intersect(Names(GameBootstrap.StartupTextures)));
    }

    [Fact]
    public void ThePicturesOfTheFirstScreens_AreTheOnesDecodedAtStartUp()
    {
        GameTestScene.Boot();
        // Every picture of its own file (not in an atlas) that the menu and the coin bar hold, shown or not yet.
        var loose = new[] { MenuUINewUI.NAME, "ResBarUI" }
            .SelectMany(screen => UIManager.Instance.GetOpenedUI(screen)!.UIRoot!.GetComponentsInChildren<Image>(includeInactive: true))
            .Where(i => i.Sprite is not null && ResourceManager.Instance.LoadSpriteForAtlas(i.Sprite.Name) is null)
            .Select(i => i.Sprite!.Name).Distinct().Order().ToArray();
        var ahead = Names(GameBootstrap.StartupTextures).Except(Names(PreloadedResManager.AtlasPaths)).Order().ToArray();
        // None is missing (building the menu would decode it), none is extra (it would wait in memory for good).
        Assert.Equal(loose, ahead);
    }

    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Double)]
    [InlineData(GameMode.OneRing)]
    public void APlayScreensBackground_IsTheOneDecodedAheadForItsMode(GameMode mode)
    {
        _ = new PlayFixture(mode, seed: 1);
        var background = Assert.Single(Backgrounds(GameState.PlayScreenName(mode)));
        var ahead = Names(GameBootstrap.PlayTextures(mode)).ToList();
        Assert.Contains(background, ahead);
        // The other backgrounds are not decoded for this screen.
        Assert.Single(ahead, n => n.StartsWith("bg_", StringComparison.Ordinal));
        // The words of the clearing moves and the new-best banner, shown later on every play screen.
        Assert.Contains("ComboAtlas", ahead);
        Assert.Contains("newrecord_banner", ahead);
    }
}
