/*
 * Drives PlayerData's video reward over a memory store, with a clock the test moves by reassigning
 * the local that its lambda captures. A payment advances a stored step; that step and its stored
 * date decide the next reward and wait. Reads on a later day act as if no video had been watched.
 */
using Concentric.Engine.Storage;
using Concentric.Game.Data;

namespace Concentric.Game.Tests.Data;

/// <summary>The free coins' steps of the day, on the scene's clock.</summary>
public class AdCoinTests : GameDataTest
{
    [Fact]
    public void EachVideoOfTheDay_AdvancesTheStep_AndANewDayStartsOver()
    {
        var store = new MemoryPreferenceStore();
        var now = new DateTime(2024, 12, 31, 23, 0, 0);
        var host = GameTestScene.Boot(store, h => h.Scene.Clock.Now = () => now);
        var data = PlayerData.Instance;

        var paid = new List<(int Coins, int Wait, int Next)>();
        // Tuple items are evaluated left to right, so the wait and next reward are read after the
        // payment. The first pass pays 40, then reports 15 and 80.
        for (var i = 0; i < 5; i++) paid.Add((data.GetAdGift(), data.GetCoinAdNeedTime, data.GetCurCoinAdNum()));
        Assert.Equal(new[] { (40, 15, 80), (80, 30, 120), (120, 60, 120), (120, 60, 120), (120, 60, 120) }, paid);
        // Five payments leave the count at 3, because it stops rising once the reward has reached
        // 120.
        Assert.Equal(3, store.GetInt("key_AdCount"));
        Assert.Equal(60, store.GetInt("key_GetCoinAdNeedTime"));

        // The next calendar day (a new year here) starts over, with no wait.
        now = new DateTime(2025, 1, 1, 0, 5, 0);
        // The day of the year falls from 366 to 1 here, so comparing day numbers without the year
        // would miss the change.
        Assert.Equal(40, data.GetCurCoinAdNum());
        Assert.Equal(0, data.GetCoinAdNeedTime);
        Assert.Equal(40, data.GetAdGift());

        // A clock set back keeps the step.
        now = new DateTime(2024, 12, 30, 12, 0, 0);
        Assert.Equal(80, data.GetCurCoinAdNum());
    }

    [Fact]
    public void TheStepStoredOnAnEarlierDay_IsReadAsTheFirst_AndOneStoredTodayIsKept()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("key_AdCount", 2);
        // A wait of 20 is none of the 15, 30 or 60 that payments set, so reading it back shows it
        // came from the store.
        store.SetInt("key_GetCoinAdNeedTime", 20);
        store.SetText("key_AdTime", StoredDate.ToText(new DateTime(2025, 3, 1, 10, 0, 0)));
        var now = new DateTime(2025, 3, 1, 18, 0, 0);
        GameTestScene.Boot(store, h => h.Scene.Clock.Now = () => now);
        Assert.Equal(120, PlayerData.Instance.GetCurCoinAdNum());
        Assert.Equal(20, PlayerData.Instance.GetCoinAdNeedTime);

        // Dropping the singletons makes the second boot load its player data from the same store
        // again.
        GameTestScene.ResetStatics();
        now = new DateTime(2025, 3, 2, 8, 0, 0);
        GameTestScene.Boot(store, h => h.Scene.Clock.Now = () => now);
        Assert.Equal(40, PlayerData.Instance.GetCurCoinAdNum());
        Assert.Equal(0, PlayerData.Instance.GetCoinAdNeedTime);
    }
}
