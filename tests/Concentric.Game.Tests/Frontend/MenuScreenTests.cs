using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;

namespace Concentric.Game.Tests.Frontend;

public class MenuScreenTests
{
    [Fact]
    public void FreshStart_ShowsTheMenuOnTheStoredModesPage()
    {
        var menu = new MenuFixture(GameMode.Classic);
        Assert.True(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        Assert.Equal(1, menu.Pager.CurrentPage);
        Assert.Equal(GameMode.Classic, PlayerData.Instance.GameMode);
        Assert.Equal(CommonFunction.GetConstString(14), menu.Menu.ShownModeTitle);
    }
}
