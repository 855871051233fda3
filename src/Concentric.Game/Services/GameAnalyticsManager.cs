using System.Globalization;
using Concentric.Game.Core;
using Concentric.Game.Data;

namespace Concentric.Game.Services;

/// <summary>
/// The game's analytics: plain event ids handed to the host as they happen (game starts, rewards,
/// purchases, item use, rewarded-video buttons, tutorial steps). Nothing is queued, counted or kept.
/// The reward pop-ups' richer pack events are <see cref="CommonFunction.SendClickPack"/> and its siblings.
/// </summary>
public sealed class GameAnalyticsManager : MonoSingleton<GameAnalyticsManager>
{
    private static DovaroSdkTools Bridge => DovaroSdkTools.instance;

    public void Initialize() { }

    /// <summary>A reward collected: "Reward_{sysName}_{step}" ("Sign", "SignDouble", "OnlineGift", "AchieveReward", ...).</summary>
    public void GetReward(string sysName, string step) => Send("Reward_{0}_{1}", sysName, step);

    /// <inheritdoc cref="GetReward(string,string)"/>
    public void GetReward(string sysName, long step) => Send("Reward_{0}_{1}", sysName, step);

    /// <summary>A new game of a mode starts: "GameMode_Start_Classic", "…_Double", "…_OneRing".</summary>
    public void GameModleStatistics(GameMode gameMode) => Send("GameMode_Start_" + gameMode);

    /// <summary>A game of a mode ended with its score (nothing sends it).</summary>
    public void GameModleEndScoreStatistics(GameMode gameMode) => Send("GameMode_Complete_" + gameMode);

    /// <summary>An item pack bought for coins: "Purchase_Store_{id}" from the store (type 0), "Purchase_Game_{id}" from the quick store in a game.</summary>
    public void GameBuyItemStatistics(string itemName, int type) => Send("Purchase_{0}_{1}", type != 0 ? "Game" : "Store", itemName);

    /// <summary>A paid coin pack granted to the buyer: "Purchase_Gem_{id}".</summary>
    public void GameBuyGemStatistics(string itemName) => Send("Purchase_Gem_{0}", itemName);

    /// <summary>An item used: "UsedItem_Bomb", "…_Refresh", "…_RollBacking", "…_Revive".</summary>
    public void GameUseItemStatistics(string itemName) => Send("UsedItem_{0}", itemName);

    /// <summary>A press on a screen (nothing sends it).</summary>
    public void GameUIClickEvent(string uiName) => Send("UIClick_{0}", uiName);

    /// <summary>A tutorial step of a mode: "NewTutorial_{mode}_{step}".</summary>
    public void NewTutorialStatistics(GameMode gameMode, int step) => Send("NewTutorial_{0}_{1}", gameMode, step);

    // ---- rewarded-video buttons; their scene texts are capitalised ("Online", "Sign", "Free", "Relive", "GameOver", "Surprise") ----

    /// <summary>A rewarded-video button was pressed: "AD_Incentivized_Show_{scene}", then the host's reward-button click.</summary>
    public void ShowIncentivizedStatistics(string scene)
    {
        Send("AD_Incentivized_Show_{0}", scene);
        Bridge.RewardBtnClick(scene);
    }

    /// <summary>A rewarded-video button was shown: "AD_Incentivized_ShowButton_{scene}", then the host's reward-button show.</summary>
    public void ShowButtonIncentivizedStatistics(string scene)
    {
        Send("AD_Incentivized_ShowButton_{0}", scene);
        Bridge.RewardBtnShow(scene);
    }

    // Ad reports that nothing sends.

    public void ShowInterstitialStatistics(string scene) => Send("AD_Interstitial_Show_{0}", scene);
    public void ReadyInterstitialStatistics(string scene) => Send("AD_Interstitial_Ready_{0}", scene);
    public void ClickInterstitialStatistics(string scene) => Send("AD_Interstitial_Click_{0}", scene);
    public void UnavailableInterstitialStatistics(string scene) => Send("AD_Interstitial_Unavailable_{0}", scene);
    public void UnavailableIncentivizedStatistics(string scene) => Send("AD_Incentivized_Unavailable_{0}", scene);

    /// <summary>Nothing while the player's banner is removed.</summary>
    public void ReadyIncentivizedStatistics(string scene)
    {
        if (!PlayerData.Instance.isRemoveBanner) Send("AD_Incentivized_Ready_{0}", scene);
    }

    /// <summary>Nothing while the player's banner is removed.</summary>
    public void ClickIncentivizedStatistics(string scene)
    {
        if (!PlayerData.Instance.isRemoveBanner) Send("AD_Incentivized_Click_{0}", scene);
    }

    // Numbers are decimal without padding in every culture.
    private static void Send(string format, params object[] args) =>
        Bridge.CustomEvent(string.Format(CultureInfo.InvariantCulture, format, args));
}
