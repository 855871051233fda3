using Concentric.Game.Core;

namespace Concentric.Game.Services;

/// <summary>
/// The ad service. Until the host bridge exists it only records what was asked of it,
/// so the menu and play screens can call it as they will later.
/// </summary>
public sealed class GameADManager : Singleton<GameADManager>
{
    public bool IsInitialized { get; private set; }

    /// <summary>Requests made so far (scene names), oldest first.</summary>
    public List<string> Requests { get; } = new();

    public void Initialize() => IsInitialized = true;

    public void ShowBannerAd(string eventtype, bool isbottom) => Requests.Add("banner:" + eventtype);

    public void HideBannerAd() => Requests.Add("hidebanner");

    public void ShowInterstitial(string eventtype) => Requests.Add("interstitial:" + eventtype);
}
