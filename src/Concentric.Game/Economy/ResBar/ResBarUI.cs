using Concentric.Engine.Diagnostics;
using System.Globalization;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>
/// The coin bar: the player's coins and the bag button, shown from the first menu entry on. It publishes
/// the objects every reward flight aims at, and counts its number up while flying coins land.
/// </summary>
public sealed class ResBarUI : ResBarUIBase
{
    public const string NAME = "ResBarUI";

    /// <summary>Destination of flying items; hops when one lands.</summary>
    public static SceneObject? BagIconTrans { get; private set; }

    /// <summary>The bar that hops when a coin lands.</summary>
    public static SceneObject? GoldBarTrans { get; private set; }

    /// <summary>Destination of flying coins.</summary>
    public static SceneObject? GoldIconTrans { get; private set; }

    /// <summary>Origin of rewards that have no source widget of their own.</summary>
    public static SceneObject? CenterTrans { get; private set; }

    /// <summary>The coin number, passed along with every coin flight.</summary>
    public static UIText? GoldText { get; private set; }

    /// <summary>The coin delta of the latest change message; a count-up request resets it.</summary>
    public int LastChangeGold { get; private set; }

    /// <summary>The number the text shows.</summary>
    public int ShownGold { get; private set; }

    /// <summary>The running count, if any (also while it waits for the coins to land).</summary>
    private ValueTween<int>? _countTween;

    /// <summary>Game time at which the running count starts moving.</summary>
    private float _countStartTime;

    public override List<uint>? NotificationRegister() => new()
    {
        MessageID.UI_RESBAR_CHANGE_GOLD, MessageID.UI_RESBAR_GOLD_NUM_ANIM, MessageID.UI_RESBAR_HIDE_BAG,
    };

    public override void NotificationHandle(uint msgID, object[] content)
    {
        switch (msgID)
        {
            case MessageID.UI_RESBAR_CHANGE_GOLD:
                if (content is not [int delta, bool anim, ..]) return;
                LastChangeGold = delta;
                if (IsCounting)
                    // A change during a count: count on from what shows to the new balance, still waiting
                    // for the coins in flight, so the count never stops on an old target.
                    StartCount(Math.Max(0f, _countStartTime - Main.GameTime));
                else if (!anim)
                    UpdateGold();
                break;
            case MessageID.UI_RESBAR_GOLD_NUM_ANIM:
                if (LastChangeGold != 0) ShowGoldNumAnim();
                LastChangeGold = 0;
                break;
            case MessageID.UI_RESBAR_HIDE_BAG:
                if (content is [bool hide, ..]) Btn_Bag?.SceneObject.SetActive(!hide);
                break;
        }
    }

    public override void OnInitialize()
    {
        base.OnInitialize();
        BindingBtnEvent();
        InitSourceBarTrans();
    }

    public override void OnShow(object[] args) => UpdateGold();

    public override void OnClose() { }

    /// <summary>True while a count runs or waits for its coins.</summary>
    public bool IsCounting => _countTween is { IsActive: true };

    private void BindingBtnEvent() => Btn_Bag?.OnClick.AddListener(BtnEvnt_Bag);

    public void BtnEvnt_Bag() => UIManager.Instance.ShowGameUI("BagUI", Array.Empty<object>());

    private void InitSourceBarTrans()
    {
        var root = UIRoot!;
        BagIconTrans = Btn_Bag?.SceneObject;
        GoldBarTrans = root.Find("ResBar");
        GoldIconTrans = root.Find("ResBar/Icon");
        CenterTrans = root.Find("Center");
        GoldText = Utxt_GoldNum;
    }

    /// <summary>
    /// A reward's coins fly from <paramref name="from"/> (the bar's centre when null) to the coin
    /// icon, and the number counts up as they land. Nothing flies before the bar's first opening.
    /// </summary>
    public static void FlyGold(int count, SceneObject? from = null)
    {
        from ??= CenterTrans;
        if (from is not { IsAlive: true } || GoldIconTrans is not { IsAlive: true } icon) return;
        HintManager.Instance.ShowFlyGold(count, from, icon, GoldBarTrans, GoldText);
    }

    /// <summary>
    /// What a grant gave flies from <paramref name="from"/> (the bar's centre when null): coins to the
    /// coin icon, other items to the bag, or to the coin icon as well when <paramref name="itemsToCoinIcon"/>.
    /// False (logged, nothing flies) while the bar or the source is not there.
    /// </summary>
    public static bool FlyGranted(List<StoreItemFlyInfo>? granted, SceneObject? from = null, bool itemsToCoinIcon = false)
    {
        if (granted is null || granted.Count == 0) return false;
        from ??= CenterTrans;
        var bag = itemsToCoinIcon ? GoldIconTrans : BagIconTrans;
        if (from is not { IsAlive: true } || GoldIconTrans is not { IsAlive: true } icon || bag is not { IsAlive: true })
        {
            Log.Warning("the coin bar or the reward's widget is not there: the granted reward does not fly");
            return false;
        }
        CommonFunction.AccessStoreItemFlyAnim(granted, from, bag, icon, GoldBarTrans, GoldText);
        return true;
    }

    /// <summary>Shows the current balance at once, stopping any count.</summary>
    public void UpdateGold()
    {
        _countTween?.Kill();
        _countTween = null;
        SetShown(PlayerData.Instance.GoldNum);
    }

    /// <summary>Counts from what shows to the balance once the first coin has landed.</summary>
    private void ShowGoldNumAnim() => StartCount(GoldFlyUI._GoldFlyAtt.flyTimer);

    private void StartCount(float delay)
    {
        _countTween?.Kill();
        var target = PlayerData.Instance.GoldNum;
        var seconds = GoldFlyUI.GetAnimationTimeForGoldCount(target - ShownGold) + 0.1f;
        _countStartTime = Main.GameTime + delay;
        _countTween = Tweens.To(() => ShownGold, SetShown, target, seconds).SetDelay(delay);
        if (Utxt_GoldNum is not null) _countTween.SetTarget(Utxt_GoldNum);
    }

    private void SetShown(int value)
    {
        ShownGold = value;
        if (Utxt_GoldNum is not null) Utxt_GoldNum.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
