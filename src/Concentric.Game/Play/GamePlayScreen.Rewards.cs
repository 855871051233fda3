using Concentric.Game.Services;

namespace Concentric.Game.Play;

/// <summary>The two reward offers of a play screen: the reward chest and the online-gift button, each a component of its own.</summary>
public abstract partial class GamePlayScreen
{
    private RewardChest? _chest;
    private OnlineGiftButton? _onlineGift;

    /// <summary>The paths of the two offers under the screen root, for the layout check.</summary>
    public static readonly string[] RewardPaths =
    {
        RewardChest.ContainerPath, RewardChest.ContainerPath + "/" + RewardChest.ButtonPath,
        OnlineGiftButton.ButtonPath, OnlineGiftButton.ButtonPath + "/" + OnlineGiftButton.LabelPath,
    };

    /// <summary>The reward chest, when the layout has one.</summary>
    public RewardChest? Chest => _chest;

    /// <summary>The online-gift button, when the layout has one.</summary>
    public OnlineGiftButton? OnlineGift => _onlineGift;

    private void InitTreasureBox()
    {
        _chest = UIRoot!.Find(RewardChest.ContainerPath)?.GetComponent<RewardChest>();
        _chest?.InitTreasureBox(Settings);
    }

    public void HideTreasureBox() => _chest?.HideTreasureBox();

    /// <summary>After every refresh of the score text: the chest comes when the score enters a new band.</summary>
    private void CheckWatchAd() => _chest?.CheckWatchAd(_currentScore);

    /// <summary>Every rewarded video watched while the screen shows.</summary>
    public void WatchAdBack(string state) => _chest?.WatchAdBack(state);

    private void SubscribeWatchAdBack()
    {
        GameADManager.Instance.eventAwardVideoCallBack -= WatchAdBack;
        GameADManager.Instance.eventAwardVideoCallBack += WatchAdBack;
    }

    private void UnsubscribeWatchAdBack() => GameADManager.Instance.eventAwardVideoCallBack -= WatchAdBack;

    private void BindOnlineGiftCom()
    {
        _onlineGift = UIRoot!.Find(OnlineGiftButton.ButtonPath)?.GetComponent<OnlineGiftButton>();
        _onlineGift?.BindOnlineGiftCom();
    }

    private void UpdateOnlineGiftTime() => _onlineGift?.UpdateOnlineGiftTime();
}
