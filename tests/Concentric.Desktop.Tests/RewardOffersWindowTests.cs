using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;

namespace Concentric.Desktop.Tests;

/// <summary>The reward chest and the online-gift button of the play screens in the real window. Set CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.</summary>
[Collection(WindowFixture.Collection)]
public sealed class RewardOffersWindowTests(WindowFixture window) : WindowTest(window)
{
    private readonly int _gold = PlayerData.Instance.GoldNum;
    private readonly (bool, bool, bool) _free = (PlayerData.Instance.isClassicWatchAd, PlayerData.Instance.isDoubleWatchAd, PlayerData.Instance.isOneWatchAd);

    public override void Dispose()
    {
        var data = PlayerData.Instance;
        // The other window tests find the coins and the free chests as they were.
        data.ChangeGold(_gold - data.GoldNum, false);
        (data.isClassicWatchAd, data.isDoubleWatchAd, data.isOneWatchAd) = _free;
        data.SaveClassicWatchAd();
        data.SaveDoubleWatchAd();
        data.SaveOneWatchAd();
        data.GameState = GamePlayState.Ready;
        base.Dispose();
    }

    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Double)]
    [InlineData(GameMode.OneRing)]
    public void TheChestSlidesInBesideTheBoard_PaysItsFreeCoins_AndLeaves_WhileTheGiftButtonCountsDown(GameMode mode)
    {
        var data = PlayerData.Instance;
        var play = StartGame(mode);
        var chest = play.Chest!;
        var gift = play.OnlineGift!;

        // The gift button counts down beside the coin bar.
        Assert.True(gift.SceneObject.ActiveInHierarchy);
        Assert.Matches(@"^\d\d:\d\d$", gift.text_gifttime!.Content);
        var before = Window.Shot($"Reward-{mode}-Out");

        // A score in the first band brings the chest, which the fresh profile's board pays for without a video.
        play.ChangeScore(120);
        play.RefreshScore();
        RunFor(0.25f);
        Save($"Reward-{mode}-Sliding");
        RunFor(0.5f);
        Assert.True(chest.isCanWatchAd);
        var shown = Window.Shot($"Reward-{mode}-In");
        AtSize(360, 640, () => Save($"Reward-{mode}-In-Small"));

        // Where the chest stands, its wood and gold now cover the dark background of the screen without it.
        var at = chest.TreasureBoxBtn!.SceneObject.Placement.Position;
        var (r0, g0, b0) = Captures.Pixel(before, at);
        var (r1, g1, b1) = Captures.Pixel(shown, at);
        Assert.True(r1 > r0 + 60 && r1 > b1, $"no chest at its place: {(r0, g0, b0)} then {(r1, g1, b1)}");

        Assert.True(play.Settings.IsFreeChest(data));
        var gold = data.GoldNum;
        chest.TreasureBoxBtn!.OnClick.Invoke();
        Assert.Equal(gold + RewardChest.RewardCoins, data.GoldNum);
        RunFor(0.3f);
        Save($"Reward-{mode}-Paid");
        RunFor(0.4f);
        Assert.False(chest.IsShown);
        Save($"Reward-{mode}-Gone");
    }
}
