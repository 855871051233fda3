using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Services;

namespace Concentric.Game.Tests.Frontend;

/// <summary>The toast layer in the real game: one live toast, the pool, the hold and the fade, the icon group.</summary>
public class ToastTests
{
    private readonly HeadlessHost _host = GameTestScene.Boot();

    private static HintUI Layer => (HintUI)UIManager.Instance.GetOpenedUI(HintUI.NAME)!;

    private static HintItem Show(string text)
    {
        HintManager.Instance.ShowHint(text);
        return Layer.ShownItems[0];
    }

    /// <summary>Every copy of the template under the layer's content (the template itself is not one).</summary>
    private static List<HintItem> Items() =>
        UIManager.Instance.TopCanvas!.Find("HintUI/BG/Content")!.Children.Skip(1).Select(c => c.GetComponent<HintItem>()!).ToList();

    /// <summary>World x of an object's left edge (the toast's objects are unscaled).</summary>
    private static float Left(Concentric.Engine.Scenes.Component c) => c.Placement.Position.X - c.Placement.Pivot.X * c.Placement.SizeDelta.X;

    [Fact]
    public void AToast_FadesIn_HoldsTwoSeconds_ThenRisesAndFadesOut_AndIsQueuedOnce()
    {
        var item = Show("领取成功！");
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0, -HintUI.ItemSpacing), item.Placement.LocalPosition);
        Assert.Equal(0, item.Txt_info!.Color.A);
        _host.Run(0.15f);
        Assert.Equal(1, item.Txt_info.Color.A, 3);
        Assert.Equal(1, item.Img_BG!.Color.A, 3);

        _host.Run(1.7f); // 1.85 s: still holding
        Assert.True(item.isUsed);
        Assert.Equal(-HintUI.ItemSpacing, item.Placement.LocalPosition.Y);
        _host.Run(0.25f); // past 2 s: ending
        Assert.True(item.isEnd);
        Assert.Same(item, Layer.ShownItems.Single()); // it leaves the list when its fade has ended
        _host.Run(0.4f);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(-HintUI.ItemSpacing + HintItem.RiseDistance, item.Placement.LocalPosition.Y, 2);
        Assert.Equal(0, item.Txt_info.Color.A, 3);
        Assert.Empty(Layer.ShownItems);
        Assert.Equal([item], Layer.RecoveredItems);
    }

    [Fact]
    public void ASecondToastWithinTheHold_EndsTheFirstAtOnce_AndTakesTheLivePlace()
    {
        var first = Show("一");
        _host.Run(1.0f);
        var second = Show("二");
        Assert.NotSame(first, second);
        Assert.True(first.isEnd);
        Assert.Equal([second], Layer.ShownItems);
        Assert.Equal(new Vector2(0, -HintUI.ItemSpacing), second.Placement.LocalPosition);
        var y = first.Placement.LocalPosition.Y;
        _host.Run(0.35f);
        Assert.Equal(y + HintItem.RiseDistance, first.Placement.LocalPosition.Y, 2);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Equal(1, second.Txt_info!.Color.A, 3);
        Assert.Equal([first], Layer.RecoveredItems);
    }

    [Fact]
    public void AToastJustAfterTheHoldRanOut_EndsTheFadingOneOnce_AndNoItemIsEverShared()
    {
        var first = Show("一");
        _host.Run(2.1f); // the hold ran out: fading, still on the list
        Assert.True(first.isEnd);
        var fadeY = first.Placement.LocalPosition.Y;
        var second = Show("二"); // ends it a second time: nothing changes
        Assert.NotSame(first, second);
        Assert.Equal([second], Layer.ShownItems);
        _host.Run(0.35f);
        Assert.Equal([first], Layer.RecoveredItems);
        // The fade that had begun ran to its end: the second end neither restarted nor prolonged it.
        Assert.Equal(-HintUI.ItemSpacing + HintItem.RiseDistance, first.Placement.LocalPosition.Y, 2);

        // Several rounds of toasts: a live toast is never in the queue, and the queue never holds an item twice.
        var live = new List<HintItem> { second };
        for (var i = 0; i < 12; i++)
        {
            live.Add(Show("第" + i));
            _host.Run(i % 3 == 0 ? 2.05f : 0.12f);
            var queued = Layer.RecoveredItems.ToList();
            Assert.Equal(queued.Count, queued.Distinct().Count());
            Assert.DoesNotContain(Layer.ShownItems[0], queued);
            Assert.All(Layer.ShownItems, s => Assert.DoesNotContain(s, queued));
        }
        _host.Run(3f);
        var all = Items();
        Assert.Equal(all.Count, Layer.RecoveredItems.Count);
        Assert.Equal(all.Count, Layer.RecoveredItems.Distinct().Count());
        Assert.True(fadeY > -HintUI.ItemSpacing, "the first toast had begun to rise when the second came");
    }

    [Fact]
    public void ToastsFarApart_ReuseOneItem_AndAReusedItemIsDrawnAboveTheOthers()
    {
        var first = Show("一");
        var second = Show("二"); // first is fading: a second item is made
        _host.Run(0.4f);
        Assert.Equal(2, Items().Count);
        Assert.Equal([first], Layer.RecoveredItems);
        var third = Show("三"); // the queue holds first: no new item
        Assert.Same(first, third);
        Assert.Equal(2, Items().Count);
        Assert.Same(first.SceneObject, first.SceneObject.Parent!.Children[^1]);
        Assert.Equal(new Vector2(0, -HintUI.ItemSpacing), first.Placement.LocalPosition);
        Assert.Equal(1f, first.Placement.LocalScale.X);
        _host.Run(2.5f);
        Assert.Equal(2, Layer.RecoveredItems.Count);
        Assert.Contains(second, Layer.RecoveredItems);
    }

    public static TheoryData<string, string, bool, string> Groups => new()
    {
        // text, main text, icon shown, second text
        { "金币不足", "金币不足", false, "" },
        { "获得#jinb_2#", "获得", true, "" },
        { "获得#jinb_2#×200", "获得", true, "×200" },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void MainIconAndSecondText_StandSideBySide_CentredAsAGroup(string text, string main, bool icon, string second)
    {
        var item = Show(text);
        _host.Step();
        Assert.Equal(main, item.Txt_info!.Content);
        Assert.Equal(icon, item.Img_ItemIcon!.SceneObject.ActiveSelf);
        Assert.Equal(second, item.Txt_info2!.Content);
        var mainWidth = item.Txt_info.Placement.SizeDelta.X;
        Assert.Equal(item.Txt_info.PreferredWidth, mainWidth, 0);
        var w = 0f;
        if (icon)
        {
            var iconRect = item.Img_ItemIcon.Placement;
            Assert.Equal(ResourceManager.Instance.LoadSprite("jinb_2")!.NativeSize, iconRect.SizeDelta);
            w = iconRect.SizeDelta.X + (second.Length > 0 ? item.Txt_info2.Placement.SizeDelta.X : 0);
            // The icon starts where the main text ends, the second text where the icon ends.
            Assert.Equal(Left(item.Txt_info) + mainWidth, Left(item.Img_ItemIcon), 2);
            if (second.Length > 0) Assert.Equal(Left(item.Img_ItemIcon) + iconRect.SizeDelta.X, Left(item.Txt_info2), 2);
        }
        Assert.Equal(new Vector2(-w / 2, 0), item.Txt_info.Placement.AnchoredPosition);
        // The group's middle is the toast's middle.
        var groupMiddle = Left(item.Txt_info) + (mainWidth + w) / 2;
        Assert.Equal(item.Placement.Position.X, groupMiddle, 2);
        Assert.True(item.Img_BG!.Placement.SizeDelta.X >= mainWidth + w);
    }

    [Fact]
    public void MessagesOfAnotherShape_ShowNothing()
    {
        HintManager.Instance.ShowHint("一");
        _host.Run(0.5f);
        var layer = Layer;
        var before = layer.ShownItems.ToList();
        MessageCenter.Instance.SendNotification(MessageID.UI_GAME_SHOW_HINT, new object[] { "a", "b" });
        MessageCenter.Instance.SendNotification(MessageID.UI_GAME_SHOW_MESSAGEBOX, new object[] { "a" });
        layer.NotificationHandle(MessageID.UI_GAME_SHOW_MESSAGEBOX, new object[] { "a" });
        Assert.Equal(before, layer.ShownItems);
        // One element that is not a text shows an empty toast.
        MessageCenter.Instance.SendNotification(MessageID.UI_GAME_SHOW_HINT, new object[] { 5 });
        Assert.Equal("", layer.ShownItems[0].Txt_info!.Content);
    }

    [Fact]
    public void TheToastsTheGameAlreadyShows_NowAppear()
    {
        // No video ready: the ad service's refusal.
        GameTestScene.Host.Results["isReadyRewardVideo"] = false;
        GameADManager.Instance.PlayAwardVideo("free");
        Assert.Equal(CommonFunction.GetConstString(GameADManager.NoVideoTextId), Layer.ShownItems[0].Txt_info!.Content);
        Assert.True(UIManager.Instance.IsTheUIShowing(HintUI.NAME));
        Assert.Equal(EUICanvas.Top, Layer.GetUICanvas());
        // A toast takes no pointer: the menu under it still gets its clicks.
        Assert.All(UIManager.Instance.TopCanvas!.Find("HintUI")!.GetComponentsInChildren<Concentric.Engine.Rendering.Graphic>(includeInactive: true),
            g => Assert.False(g.RaycastTarget));
    }
}
