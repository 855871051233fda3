using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>
/// Announces each completed achievement: its icon slides in at the top right, its completed ring
/// fills, it stays two seconds and slides out. Completions that arrive meanwhile wait their turn;
/// with none left the toast closes itself.
/// </summary>
public sealed class AchieveTipUI : AchieveTipUIBase
{
    public const string NAME = AchieveManager.TipUIName;

    public const string Sound = "achieve";

    /// <summary>Where the icon waits outside the screen's right edge, and where it rests inside it.</summary>
    public static readonly Vector2 OutPosition = new(66, -72);
    public const float RestX = -66;

    /// <summary>The slide in and the slide out; also the delay of the fill.</summary>
    public float timer1 { get; } = 0.3f;

    /// <summary>The fill of the completed ring.</summary>
    public float timer2 { get; } = 0.2f;

    /// <summary>How long the icon stays before it slides out.</summary>
    public float showTimer { get; } = 2.0f;

    /// <summary>One showing, from the slide in to the end of the slide out.</summary>
    public float ShowingSeconds => timer1 + timer2 + showTimer + timer1;

    /// <summary>The completions waiting, oldest first.</summary>
    public List<AchievementData> ShowIconList { get; } = new();

    /// <summary>An icon is on show.</summary>
    public bool showing { get; private set; }

    /// <summary>The achievement on show, or null.</summary>
    public AchievementData? Current { get; private set; }

    private Placement? Rtran_Icon;
    private Tween? _slideIn, _fill, _slideOut;

    public override List<uint>? NotificationRegister() => new() { MessageID.ACHIEVE_COMPLETED_TIP };

    public override void NotificationHandle(uint msgID, object[] content)
    {
        if (msgID == MessageID.ACHIEVE_COMPLETED_TIP && content is [AchievementData data, ..]) ShowIcon(data);
    }

    public override void OnInitialize()
    {
        base.OnInitialize();
        Rtran_Icon = Img_Icon?.Placement;
    }

    /// <summary>
    /// Queues a completion and starts the next showing when none runs. A showing whose tweens were
    /// killed before they ended would never hand on; seen here, it counts as over.
    /// </summary>
    public void ShowIcon(AchievementData data)
    {
        ShowIconList.Add(data);
        if (showing && !IsAnimating) showing = false;
        if (!showing) SetIcon();
    }

    private bool IsAnimating => _slideIn is { IsActive: true } || _fill is { IsActive: true } || _slideOut is { IsActive: true };

    private void SetIcon()
    {
        if (ShowIconList.Count == 0)
        {
            showing = false;
            Current = null;
            UIManager.Instance.CloseGameUI(NAME, null);
            return;
        }
        showing = true;
        var data = ShowIconList[0];
        ShowIconList.RemoveAt(0);
        Current = data;
        var manager = AchieveManager.Instance;
        if (Img_Icon is not null)
        {
            Img_Icon.Sprite = manager.GetAchievementIcon(data.Icon);
            Img_Icon.Color = AchieveManager.GetAchieveIconColor(data.IconColor);
        }
        if (Img_Lv is not null)
        {
            Img_Lv.Enabled = data.Level != 0;
            if (data.Level != 0) Img_Lv.Sprite = manager.GetAchievementIcon("CJLV_" + data.Level);
        }
        Img_Icon?.SetNativeSize();
        SoundManager.Instance?.PlayerSound(Sound, 1.0f, 1.0f);
        if (Img_Completed is not null) Img_Completed.FillAmount = 0;
        if (Rtran_Icon is not { } icon) return;
        icon.AnchoredPosition = OutPosition;
        var tweens = Tweens;
        _slideIn = tweens.To(() => icon.AnchoredPosition.X, x => icon.AnchoredPosition = icon.AnchoredPosition with { X = x }, RestX, timer1)
            .SetEase(Ease.OutBack).SetTarget(Img_Icon!.SceneObject);
        if (Img_Completed is { } ring)
            _fill = tweens.To(() => ring.FillAmount, a => ring.FillAmount = a, 1f, timer2).SetDelay(timer1).SetTarget(ring).OnComplete(DisappearIcon);
        else DisappearIcon();
    }

    private void DisappearIcon()
    {
        if (Rtran_Icon is not { } icon) return;
        _slideOut = Tweens.To(() => icon.AnchoredPosition.X, x => icon.AnchoredPosition = icon.AnchoredPosition with { X = x }, OutPosition.X, timer1)
            .SetDelay(showTimer).SetTarget(Img_Icon!.SceneObject).OnComplete(SetIcon);
    }
}
