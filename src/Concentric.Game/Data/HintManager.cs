using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Data;

/// <summary>
/// The one entry for transient feedback: toasts, the confirm box and flying coins and items. Each
/// request opens its screen by name when it is not showing, then hands it the request as a message.
/// </summary>
public sealed class HintManager : Singleton<HintManager>
{
    public const string HintUIName = "HintUI";
    public const string MessageBoxUIName = "HintMessageBoxUI";
    public const string GoldFlyUIName = "GoldFlyUI";

    /// <summary>The restart confirmation; <see cref="ResetTheGame"/> sets its confirm action.</summary>
    public readonly MessageInfo ResetGameInfo = new()
    {
        Title = 28,
        Info = 29,
        SureTxt = 19,
        CancelTxt = 20,
        Type = MessageBoxType.YesAndNo,
    };

    /// <summary>Does nothing.</summary>
    public void Initialize() { }

    /// <summary>Shows a toast: "text", or "text#icon#second text".</summary>
    public void ShowHint(string info) => Send(HintUIName, MessageID.UI_GAME_SHOW_HINT, new object[] { info });

    /// <summary>Shows the confirm box with that request.</summary>
    public void ShowMessageBox(MessageInfo info) => Send(MessageBoxUIName, MessageID.UI_GAME_SHOW_MESSAGEBOX, new object[] { info });

    /// <summary>Builds a confirm-box request from its parts and shows it.</summary>
    public void ShowMessageBox(MessageBoxType type, uint title, uint info, Action? sureAction = null, Action? cancelAction = null,
        uint sureTxt = 0, uint cancelTxt = 0) =>
        ShowMessageBox(new MessageInfo
        {
            Type = type,
            Title = title,
            Info = info,
            SureAction = sureAction,
            CancelAction = cancelAction,
            SureTxt = sureTxt,
            CancelTxt = cancelTxt,
        });

    /// <summary>Coins fly from <paramref name="originalTrans"/> to the coin bar. The message carries the bar before the icon.</summary>
    public void ShowFlyGold(int count, SceneObject originalTrans, SceneObject goldIcon, SceneObject? goldBarTrans, Component? goldTxt) =>
        // Absent optional targets travel as null entries; the flight screen checks them.
        Send(GoldFlyUIName, MessageID.UI_FLYGOLD_GOLD, new object[] { count, originalTrans, goldBarTrans!, goldIcon, goldTxt! });

    /// <summary><paramref name="count"/> icons of the item fly from <paramref name="originalTrans"/> to the bag.</summary>
    public void ShowFlyItem(int count, string icon, SceneObject originalTrans, SceneObject bagIcon) =>
        Send(GoldFlyUIName, MessageID.UI_FLYGOLD_ITEM, new object[] { count, icon, originalTrans, bagIcon });

    /// <summary>Asks to confirm a restart; <paramref name="callback"/> runs only on confirmation (the latest one given).</summary>
    public void ResetTheGame(Action callback)
    {
        ResetGameInfo.SureAction = callback;
        ShowMessageBox(ResetGameInfo);
    }

    private static void Send(string screen, uint msgID, object[] content)
    {
        var ui = UIManager.Instance;
        if (!ui.IsTheUIShowing(screen)) ui.ShowGameUI(screen, Array.Empty<object>());
        MessageCenter.Instance.SendNotification(msgID, content);
    }
}
