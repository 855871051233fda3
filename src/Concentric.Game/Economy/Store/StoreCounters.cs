using System.Globalization;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>
/// The coin and item counters of a store screen: each shows the player's count in decimal and follows
/// its count's event while the screen subscribes (from its show to its close). Any counter may be absent.
/// </summary>
public sealed class StoreCounters
{
    private readonly UIText? _gold;
    private readonly Text? _bomb, _rollBack, _refresh, _revive;
    private bool _subscribed;

    public StoreCounters(UIText? gold, Text? bomb, Text? rollBack, Text? refresh, Text? revive)
    {
        (_gold, _bomb, _rollBack, _refresh, _revive) = (gold, bomb, rollBack, refresh, revive);
    }

    /// <summary>Follows the five counts; a second call adds nothing.</summary>
    public void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        var data = PlayerData.Instance;
        data.ChangeGoldNumEvent += UpdateGold;
        data.ChangeBombNumEvent += UpdateBomb;
        data.ChangeRollBackNumEvent += UpdateRollBack;
        data.ChangeRefreshNumEvent += UpdateRefresh;
        data.ChangeReviveNumEvent += UpdateRevive;
    }

    public void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        var data = PlayerData.Instance;
        data.ChangeGoldNumEvent -= UpdateGold;
        data.ChangeBombNumEvent -= UpdateBomb;
        data.ChangeRollBackNumEvent -= UpdateRollBack;
        data.ChangeRefreshNumEvent -= UpdateRefresh;
        data.ChangeReviveNumEvent -= UpdateRevive;
    }

    /// <summary>Writes the five counts: coins, bombs, roll-backs, refreshes, revive items.</summary>
    public void ShowAll()
    {
        UpdateGold();
        UpdateBomb();
        UpdateRollBack();
        UpdateRefresh();
        UpdateRevive();
    }

    private void UpdateGold()
    {
        if (_gold is not null) _gold.Content = PlayerData.Instance.GoldNum.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateBomb() => SetCount(_bomb, PlayerData.Instance.BombNum);
    private void UpdateRollBack() => SetCount(_rollBack, PlayerData.Instance.RollBackNum);
    private void UpdateRefresh() => SetCount(_refresh, PlayerData.Instance.RefreshNum);
    private void UpdateRevive() => SetCount(_revive, PlayerData.Instance.ReviveItemCount);

    private static void SetCount(Text? text, int count)
    {
        if (text is not null) text.Content = count.ToString(CultureInfo.InvariantCulture);
    }
}
