using Concentric.Engine.Scenes;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>
/// The resource counters a screen carries in its own layout (coins, bombs, roll-backs, refreshes);
/// any of them may be absent. It only reads the player's counts and writes them.
/// </summary>
public sealed class ResBarCom : Component
{
    public ResItem? goldItem { get; set; }
    public ResItem? bombItem { get; set; }
    public ResItem? rollbackItem { get; set; }
    public ResItem? refreshItem { get; set; }

    /// <summary>Shows every counter present: coins, bombs, roll-backs, refreshes.</summary>
    public void InitItemCom()
    {
        SetGoldNum();
        SetBombNum();
        SetRollBackNum();
        SetRefreshNum();
    }

    public void SetGoldNum() => goldItem?.SetNum(PlayerData.Instance.GoldNum);
    public void SetBombNum() => bombItem?.SetNum(PlayerData.Instance.BombNum);
    public void SetRollBackNum() => rollbackItem?.SetNum(PlayerData.Instance.RollBackNum);
    public void SetRefreshNum() => refreshItem?.SetNum(PlayerData.Instance.RefreshNum);
}
