using Concentric.Game.Services;

namespace Concentric.Game.Economy;

/// <summary>Which edge of a content rectangle gives up room to the ad.</summary>
public enum NativeAdRoom
{
    /// <summary>The vertical part of the upper-right corner's offset (a view anchored over the ad's place).</summary>
    OffsetMaxY,

    /// <summary>The height beyond what the anchors span (a list of fixed height).</summary>
    Height,
}

/// <summary>A rectangle of the screen that makes room for the ad: its value without the ad and with it.</summary>
public sealed record NativeAdContent(string Path, NativeAdRoom Room, float WithoutAd, float WithAd);

/// <summary>
/// One screen's native-ad slot: the scene name sent with every show, the ad row and its two corner
/// markers (paths under the screen root), the content that gives up room, and the screens that
/// cover the ad while they show (the host draws the ad above everything, so a dialog over the
/// screen would sit under it).
/// </summary>
public sealed record NativeAdSlotSpec(
    string Screen,
    NativeAdType Scene,
    string Row,
    string TopLeft,
    string BottomRight,
    IReadOnlyList<NativeAdContent> Content,
    IReadOnlyList<string> Covers,
    bool Deferred = false)
{
    /// <summary>The lower-case scene name the host receives.</summary>
    public string SceneName => Scene.ToString();
}

/// <summary>The result screen's slot: a frame that hides as a whole, and the tools row that moves into its place.</summary>
public sealed record ResultNativeAdSpec(
    string Screen,
    NativeAdType Scene,
    string Frame,
    string TopLeft,
    string BottomRight,
    string ToolsRow,
    System.Numerics.Vector2 ToolsWithoutAd,
    System.Numerics.Vector2 ToolsWithAd,
    IReadOnlyList<string> Covers);

/// <summary>The native-ad slot of every screen that has one (docs/native-ad.md).</summary>
public static class NativeAdSlots
{
    /// <summary>
    /// Screens that cover any ad screen while they show: the reward pop-ups, the next-day gift, the
    /// share dialog, the bag and the message box. Each screen adds the dialogs of its own below.
    /// </summary>
    public static readonly IReadOnlyList<string> CommonCovers = new[]
    {
        "GetAwardUI", "SignUI", "GiftUI", "NextDayGiftUI", "ShareUI", "BagUI", "HintMessageBoxUI",
    };

    private static string[] Covers(params string[] own) => own.Concat(CommonCovers).Distinct().ToArray();

    public static readonly NativeAdSlotSpec Store = new(
        "StoreUI", NativeAdType.shop,
        "Content/img_top/adsize", "Content/img_top/adsize/topleft", "Content/img_top/adsize/bottomright",
        new[]
        {
            new NativeAdContent("Content/ViewGold", NativeAdRoom.OffsetMaxY, -18, -190),
            new NativeAdContent("Content/ViewItem", NativeAdRoom.OffsetMaxY, -18, -190),
        },
        Covers("GetAwardUI"));

    public static readonly NativeAdSlotSpec QuickStore = new(
        "StoreTypeUI", NativeAdType.shop,
        "Content/adsize", "Content/adsize/topleft", "Content/adsize/bottomright",
        new[] { new NativeAdContent("Content/ViewItem", NativeAdRoom.OffsetMaxY, 0, -170) },
        Covers("GetAwardUI", "StoreUI", "EvaluationUI"));

    public static readonly NativeAdSlotSpec Achievement = new(
        "AchievementUI", NativeAdType.achievement,
        "adsize", "adsize/topleft", "adsize/bottomright",
        new[] { new NativeAdContent("Scroll View", NativeAdRoom.Height, 679, 563) },
        Covers("GetAwardUI"));

    public static readonly NativeAdSlotSpec Setting = new(
        "SettingUI", NativeAdType.setting,
        "items/adsize", "items/adsize/bg/topleft", "items/adsize/bg/bottomright",
        Array.Empty<NativeAdContent>(),
        Covers("EvaluationUI", "AboutUsUI", "GameRuleUI", "CDKeyUI"),
        Deferred: true);

    public static readonly ResultNativeAdSpec Result = new(
        "GameOverUINewUI", NativeAdType.end,
        "Root/ADFrame", "Root/ADFrame/top_left", "Root/ADFrame/bottome_right",
        "Root/ToolsBtn", new(0, 141), new(0, 55),
        Covers("GetAwardUI", "EvaluationUI"));

    /// <summary>Every slot of the four-method screens.</summary>
    public static readonly IReadOnlyList<NativeAdSlotSpec> All = new[] { Store, QuickStore, Achievement, Setting };
}
