using Concentric.Engine.Storage;

namespace Concentric.Game.Data;

// The few reward members that start-up and the rate-us prompt need before the daily and timed
// rewards are built in full; those rewards replace this file.
public sealed partial class PlayerData
{
    /// <summary>Host switch: the store page may be offered for a rating. On until the host bridge answers it.</summary>
    public static Func<bool> ShowMarket { get; set; } = () => true;

    /// <summary>The one-second play-time clock; the online gift's bookkeeping comes with the daily rewards.</summary>
    public void UpdateGameTime() { }

    /// <summary>Stores the first-start date once.</summary>
    public void SetNextDayGiftTime()
    {
        if (Preferences.HasKey("key_NextDayGift_Time")) return;
        Preferences.SetString("key_NextDayGift_Time", StoredDate.ToText(Clock.Now()));
    }

    /// <summary>Counts one more start of the application.</summary>
    public void SetAppOpen() => Preferences.SetInt("key_AppOpenTime", Preferences.GetInt("key_AppOpenTime", 0) + 1);

    /// <summary>The rate reward is on offer: the host offers the store page and the player has not gone there yet.</summary>
    public bool GetGotoMarket() => ShowMarket() && !Preferences.HasKey("key_GotoMarket");
}
