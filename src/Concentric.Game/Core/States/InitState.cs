using Concentric.Game.Data;

namespace Concentric.Game.Core.States;

/// <summary>Loads the player's data and the preloaded atlases, then hands over to the menu at once.</summary>
public sealed class InitState : State
{
    public static string StateName => nameof(InitState);

    public override void Enter()
    {
        Main.Step("LoadGameData");
        LoadGameData();
        Main.Step("PreloadAtlas");
        PreloadedRes();
        Main.Step("MenuState");
        Main.Instance.ChangeState(MenuState.StateName);
    }

    private static void LoadGameData() => PlayerData.Instance.LoadData();

    private static void PreloadedRes() => PreloadedResManager.Instance.PreloadAtlas();
}
