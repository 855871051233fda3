using Concentric.Game.Core.Config;

namespace Concentric.Game.Data;

/// <summary>One granted entry, for the flights that show it: the item's sprite, its kind and the count after doubling.</summary>
public readonly record struct StoreItemFlyInfo(string icon, StoreItemType type, int num);

/// <summary>The request of the reward pop-up: a sprite name, the amount just added and a description.</summary>
public sealed class GetAwardInfo
{
    public string Icon = "";
    public int Num;
    public string Desc = "";
}
