namespace Concentric.Game.Core.Config;

/// <summary>What an item of the item table is, and so which player counter a grant of it raises.</summary>
public enum StoreItemType
{
    Gold = 0,
    Bomb = 1,
    RollBack = 2,
    Refresh = 3,
    Revive = 4,
    Magic = 5,
}

/// <summary>How a coin pack is obtained.</summary>
public enum GoldBuyType
{
    /// <summary>Given for a watched rewarded video.</summary>
    Free = 0,
    /// <summary>Paid through the host.</summary>
    Money = 1,
    /// <summary>Granted only by a redemption code (or as the next-day gift); never listed.</summary>
    CDKey = 2,
}

/// <summary>The statistic that an achievement watches.</summary>
public enum EAchievementType
{
    Combo = 1,
    DoubleBreakCount = 2,
    TripleBreakCount = 3,
    QuadraBreakCount = 4,
    SituBreakCount = 5,
    ClassicScore = 6,
    DiamondScore = 7,
    OneRingScore = 8,
    SignDay = 9,
    RecoverCount = 10,
    UseItemCount = 11,
    WatchADCount = 12,
    CompleteAllAchieve = 13,
}
