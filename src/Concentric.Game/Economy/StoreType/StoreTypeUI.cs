using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.Effects;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>
/// The quick store, opened over a game when the player lacks an item: the item packs that hold an
/// item of one type, in the store's rows, with the coins, the count of that item and a native ad
/// above the list; the bag button opens the bag, the close button goes back to the game.
/// </summary>
public sealed class StoreTypeUI : StoreTypeUIBase
{
    public const string NAME = "StoreTypeUI";

    private readonly List<StoreUI_ParticleColorCtl> storeUI_Particles = new();
    private readonly List<StoreItemItem> allitem = new();
    private NativeAdSlot? _nativeAd;
    private StoreCounters? _counters;

    /// <summary>The rows made so far (the list never shrinks; rows past the shown packs are hidden).</summary>
    public IReadOnlyList<StoreItemItem> Rows => allitem;

    /// <summary>The type whose packs the rows show; none before the first show with a type.</summary>
    public StoreItemType? ShownType { get; private set; }

    /// <summary>The particle effects that registered with the quick store.</summary>
    public IReadOnlyList<StoreUI_ParticleColorCtl> Particles => storeUI_Particles;

    /// <summary>The native-ad slot.</summary>
    public NativeAdSlot? NativeAd => _nativeAd;

    /// <summary>True from the moment this screen asked the host to show its ad until it asks to hide it.</summary>
    public bool nativeState => _nativeAd?.nativeState ?? false;

    public override List<uint>? NotificationRegister() => new()
    {
        MessageID.UI_STORE_PARTICLE_REGISTER, MessageID.UI_RATEUI_OPEN, MessageID.UI_RATEUI_CLOSE,
        MessageID.UI_GETAWARDUI_CLOSE, MessageID.UI_GETAWARDUI_OPEN, MessageID.UI_STOREUI_CLOSE, MessageID.UI_STOREUI_OPEN,
    };

    public override void NotificationHandle(uint msgID, object[] content)
    {
        switch (msgID)
        {
            case MessageID.UI_STORE_PARTICLE_REGISTER:
                if (content is [StoreUI_ParticleColorCtl particle, ..]) storeUI_Particles.Add(particle);
                break;
            // The ad hides under a covering screen and comes back at the next tick after the last one closed.
            case MessageID.UI_GETAWARDUI_OPEN:
            case MessageID.UI_STOREUI_OPEN:
            case MessageID.UI_RATEUI_OPEN:
            case MessageID.UI_GETAWARDUI_CLOSE:
            case MessageID.UI_STOREUI_CLOSE:
            case MessageID.UI_RATEUI_CLOSE:
                _nativeAd?.CoversChanged();
                break;
        }
    }

    public override void OnInitialize()
    {
        base.OnInitialize();
        Btn_btn_close?.OnClick.AddListener(BtnEvnt_btn_close);
        Btn_Bag?.OnClick.AddListener(BtnEvnt_Bag);
        _nativeAd = new NativeAdSlot(NativeAdSlots.QuickStore, UIRoot!);
        _counters = new StoreCounters(Utxt_GoldNum, Txt_BombItemNum, Txt_RollBackItemNum, Txt_RefreshItemNum, Txt_ReviveItemNum);
    }

    /// <summary>Shows the packs of the type passed; without one, the rows of the last type stay.</summary>
    public override void OnShow(object[] args)
    {
        _counters?.Subscribe();
        if (args is [StoreItemType type, ..]) UpdateItemView(type);
        else foreach (var row in allitem) row.UpdateLimit();
        _counters?.ShowAll();
        _nativeAd?.OnScreenShow();
    }

    public override void OnClose()
    {
        foreach (var particle in storeUI_Particles)
            if (particle is { IsDestroyed: false }) particle.Hide();
        _counters?.Unsubscribe();
        _nativeAd?.OnScreenClose();
    }

    /// <summary>
    /// Fills the rows with the packs that hold an item of <paramref name="type"/>, in table order,
    /// making rows as needed and hiding the rest; only the counter of that type shows.
    /// </summary>
    public void UpdateItemView(StoreItemType type)
    {
        ShownType = type;
        var packs = ConfigManager.Instance.StoreItemData?.GetDataListByType(type) ?? new List<StoreItemData>();
        for (var i = 0; i < packs.Count; i++)
        {
            if (allitem.Count < i + 1)
            {
                if (Gobj_StoreItemItem is null) break;
                var copy = SceneCloner.Clone(Gobj_StoreItemItem, Gobj_StoreItemItem.Parent);
                copy.SetAsLastSibling();
                allitem.Add(new StoreItemItem(copy));
            }
            var row = allitem[i];
            row.SetValue(packs[i]);
            row.SetEnd(i == packs.Count - 1);
            row.root.SetActive(true);
        }
        for (var i = packs.Count; i < allitem.Count; i++) allitem[i].root.SetActive(false);
        // The counters carry the type's value name in their object names ("BombBtn" for Bomb); Gold and Magic have none.
        var name = type.ToString();
        foreach (var counter in new[] { Gobj_BombBtn, Gobj_RollBackBtn, Gobj_RefreshBtn, Gobj_ReviveBtn })
            counter?.SetActive(counter.Name.Contains(name, StringComparison.Ordinal));
    }

    public void BtnEvnt_btn_close() => UIManager.Instance.CloseGameUI(NAME, null);

    public void BtnEvnt_Bag() => UIManager.Instance.ShowGameUI(BagUI.NAME, Array.Empty<object>());
}
