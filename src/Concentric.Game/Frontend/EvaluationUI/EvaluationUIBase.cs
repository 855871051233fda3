using Concentric.Engine.Ui;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the rate-us dialog: the invitation's widgets, and the reward's line with its coin and number.</summary>
public abstract class EvaluationUIBase : InvitationUIBase
{
    private const string GoldNum = "Root/Info_TipGold/Img_Gold/Text_GoldNum";

    protected Text? Txt_Info_TipGold;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
        InvitationPaths.Concat(new[] { "Root/Info_TipGold", GoldNum, "Root/Info_TipGold/Img_Gold" }).ToArray();

    protected override string GoldNumPath => GoldNum;

    public override void OnInitialize()
    {
        base.OnInitialize();
        Txt_Info_TipGold = Find<Text>("Root/Info_TipGold");
    }
}
