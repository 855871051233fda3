namespace Concentric.Game.Economy;

/// <summary>
/// The request of the gift pop-up, made by its opener (the menu, the play screens): the online-gift row
/// offered, the texts, whether it can be claimed now, its items and the two claim actions (true when granted).
/// </summary>
public sealed class GiftInfo
{
    public uint ID;
    public string Title;
    public string Desc;
    public string Sure;

    /// <summary>The gift can be claimed now; a pop-up opened during the count-down turns it on when the gift becomes due.</summary>
    public bool btn_state;

    public Dictionary<uint, int> AllItem;
    public Func<bool>? SureAction;
    public Func<bool>? DoubleAction;

    public GiftInfo(uint id, string title, string desc, string sure, bool surestate, Dictionary<uint, int> allitem,
        Func<bool>? callback, Func<bool>? Dublecallback)
    {
        ID = id;
        Title = title;
        Desc = desc;
        Sure = sure;
        btn_state = surestate;
        AllItem = allitem;
        SureAction = callback;
        DoubleAction = Dublecallback;
    }
}
