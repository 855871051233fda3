using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;

namespace Concentric.Game.Core.States;

/// <summary>Shows the play screen of the chosen mode; the back key returns to the menu.</summary>
public sealed class GameState : State
{
    public static string StateName => nameof(GameState);

    /// <summary>The mode whose play screen this state opened last.</summary>
    private GameMode currentGameMode = GameMode.None;

    public GameMode CurrentGameMode => currentGameMode;

    public override void Enter() => EnterGame();

    private void EnterGame()
    {
        var data = PlayerData.Instance;
        if (currentGameMode == GameMode.None) currentGameMode = data.CurrentGameMode;
        if (data.GameMode != currentGameMode && currentGameMode != GameMode.None)
            data.GameState = GamePlayState.Ready;
        if (data.GameState == GamePlayState.GameOver) data.GameState = GamePlayState.Ready;
        currentGameMode = data.GameMode;
        // The background decodes on the workers while the screen's layout is built.
        Concentric.Engine.Assets.TexturePrefetch.Start(GameBootstrap.PlayTextures(currentGameMode));
        var screen = PlayScreenName(currentGameMode);
        UIManager.Instance.ShowGameUI(screen, Array.Empty<object>());
        // A play screen that could not be built was reported in the window: back to the menu, not a blank board.
        if (!UIManager.Instance.IsTheUIShowing(screen)) Main.Instance.ChangeState(MenuState.StateName);
    }

    public override void Update()
    {
        if (!Main.Instance.Scene.Input.BackReleased) return;
        var ui = UIManager.Instance;
        if (ui.IsTheUIShowing("HintMessageBoxUI"))
        {
            ui.CloseGameUI("HintMessageBoxUI", null);
            return;
        }
        if (ui.IsTheUIShowing("MessageBoxUI")) return;
        if (ui.IsTheUIShowing("GameOverUINewUI"))
        {
            if (GameOverUINewUI.isAni) return;
            ui.CloseGameUI("GameOverUINewUI", null);
        }
        ExitGame();
        Main.Instance.ChangeState(MenuState.StateName);
    }

    /// <summary>Closes the play screen of the mode this state opened last.</summary>
    public void ExitGame() => UIManager.Instance.CloseGameUI(PlayScreenName(currentGameMode), null);

    /// <summary>The play screen of a mode: any value outside 1–4 plays classic.</summary>
    public static string PlayScreenName(GameMode mode) => mode switch
    {
        GameMode.Double => "GameDoubleModeUINewUI",
        GameMode.OneRing => "GameOneRingModeUINewUI",
        GameMode.Time => "GameTimeModeUI",
        _ => "GameClassicModeUINewUI",
    };
}
