using System.Globalization;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.Tweens;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>
/// One milestone on the achievements bar. Unlit until the bar's light-up reaches it; then lit, with
/// the claim mark while its items wait to be taken, or with the claimed mark filling. Every hiding
/// puts it back to unlit, so each opening lights it again.
/// </summary>
public sealed class AchUI_RewardItem : Component
{
    /// <summary>Every path the marker looks up under itself, for the layout check.</summary>
    public static readonly string[] MarkerPaths = { "Icon", "IconBG", "IconFG", "Notice", "Got", "Progress", "Num", "BG" };

    private enum Look
    {
        Unlit,
        Claimable,
        Claimed,
    }

    private Image? Icon, IconBG, IconFG, Notice, Got;
    private UIButton? Btn_Icon;
    private Text? Progress, Num;
    private SceneObject? BG;
    private bool _bound;
    private bool _claimable;
    private Look _look = Look.Unlit;

    /// <summary>The claimed fill, the claim mark's fade and the lit fade.</summary>
    private readonly Tween?[] tweeners = new Tween?[3];

    /// <summary>Duration, and delay of the claimed fill, of the light-up tweens.</summary>
    public float lightUpTimer { get; set; } = 0.2f;

    /// <summary>The milestone shown.</summary>
    public AchieveRewardData? Data { get; private set; }

    /// <summary>Whether the marker shows the claim mark (lit, items not taken).</summary>
    public bool ShowsClaimable => _look == Look.Claimable;

    /// <summary>Whether the marker shows the claimed mark.</summary>
    public bool ShowsClaimed => _look == Look.Claimed;

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        Icon = Find<Image>("Icon");
        Btn_Icon = Find<UIButton>("Icon");
        IconBG = Find<Image>("IconBG");
        IconFG = Find<Image>("IconFG");
        Notice = Find<Image>("Notice");
        Got = Find<Image>("Got");
        Progress = Find<Text>("Progress");
        Num = Find<Text>("Num");
        BG = SceneObject.Find("BG");
        Btn_Icon?.OnClick.AddListener(Click);
    }

    private T? Find<T>(string path) where T : class => SceneObject.Find(path)?.GetComponent<T>();

    public void InitItem(AchieveRewardData data)
    {
        Bind();
        Data = data;
        if (Progress is not null) Progress.Content = data.CompletedCount.ToString(CultureInfo.InvariantCulture);
        if (Num is not null) Num.Content = string.Format(CultureInfo.InvariantCulture, "+{0}", data.RewardCount);
    }

    /// <summary>Puts the marker's background under the markers' parent, where it stands now, behind every marker.</summary>
    public void SetBG()
    {
        Bind();
        if (BG is null || SceneObject.Parent is not { } parent || BG.Parent == parent) return;
        var at = BG.Placement.Position;
        BG.SetParent(parent);
        BG.Placement.Position = at;
        BG.SetAsFirstSibling();
    }

    /// <summary>
    /// Shows the milestone's state once the completed count has reached it. The light-up calls it on
    /// every step of the bar, so it starts its tweens only when the state it shows changes.
    /// </summary>
    public void Refresh()
    {
        if (Data is null || AchieveManager.Instance.CompletedCount < Data.CompletedCount) return;
        if (AchieveManager.Instance.IsGotAchieveCountReward(Data.ID)) Show(Look.Claimed);
        else
        {
            Show(Look.Claimable);
            _claimable = true;
        }
    }

    private void Show(Look look)
    {
        if (_look == look) return;
        _look = look;
        ShowLightUpAnim(look == Look.Claimed);
    }

    public void ShowLightUpAnim(bool got)
    {
        var tweens = Scene.Tweens;
        if (got)
        {
            tweeners[0]?.Kill();
            tweeners[1]?.Kill();
            if (Got is { } fill)
                tweeners[0] = tweens.To(() => fill.FillAmount, a => fill.FillAmount = a, 1f, lightUpTimer).SetDelay(lightUpTimer).SetTarget(fill);
            if (Notice is not null) Notice.Color = Color.White.WithAlpha(0);
        }
        else
        {
            tweeners[1]?.Kill();
            if (Notice is not null) tweeners[1] = tweens.FadeAlpha(Notice, 1f, lightUpTimer);
            if (Got is not null) Got.FillAmount = 0;
        }
        tweeners[2]?.Kill();
        if (IconFG is not null) tweeners[2] = tweens.FadeAlpha(IconFG, 1f, lightUpTimer);
    }

    /// <summary>Back to unlit: the tweens stop where they are, the marks go.</summary>
    public void ResetLightUpAnim()
    {
        foreach (var tween in tweeners) tween?.Kill();
        if (Got is not null) Got.FillAmount = 0;
        if (Notice is not null) Notice.Color = Color.White.WithAlpha(0);
        if (IconFG is not null) IconFG.Color = Color.White.WithAlpha(0);
        _look = Look.Unlit;
    }

    protected override void OnDisable() => ResetLightUpAnim();

    /// <summary>Claims the milestone; the manager ignores one not reached or already claimed.</summary>
    public void Click()
    {
        if (_claimable && Data is not null) AchieveManager.Instance.GetAchieveCountReward(Data);
    }
}
