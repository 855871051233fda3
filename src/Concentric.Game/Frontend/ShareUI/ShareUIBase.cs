namespace Concentric.Game.Frontend;

/// <summary>The binder of the share dialog: the invitation's widgets, the reward's number beside its coin.</summary>
public abstract class ShareUIBase : InvitationUIBase
{
    private const string GoldNum = "Root/Img_Gold/Text_GoldNum";

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths = InvitationPaths.Append(GoldNum).ToArray();

    protected override string GoldNumPath => GoldNum;
}
