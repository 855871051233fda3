using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>
/// At most one claim per opening of a reward pop-up. The latch closes when the claim is made (the
/// call that grants), not at the press, so a refused press leaves the pop-up usable and a doubled
/// claim can still come from its video; nothing is claimed once the pop-up is closing.
/// </summary>
public sealed class RewardClaimLatch
{
    private readonly string _screen;

    public RewardClaimLatch(string screen) => _screen = screen;

    /// <summary>A claim was made in this opening.</summary>
    public bool Claimed { get; private set; }

    /// <summary>A new opening: one claim may be made again.</summary>
    public void Open() => Claimed = false;

    /// <summary>The pop-up shows and is not closing: only then does a press do anything.</summary>
    public bool Showing => UIManager.Instance.IsTheUIShowing(_screen);

    /// <summary>A claim may still be made: the pop-up shows (it is not closing) and nothing was claimed in this opening.</summary>
    public bool CanClaim => !Claimed && Showing;

    /// <summary>Takes this opening's claim: true once, then false until the next opening (and false while closing).</summary>
    public bool TryClaim()
    {
        if (!CanClaim) return false;
        Claimed = true;
        return true;
    }
}

/// <summary>
/// The pack events of one reward pop-up: its pack, whether it opened by itself and where from (kept
/// from one opening to the next, as the pop-ups keep them), written through the one pack-event writer.
/// </summary>
public sealed class RewardPackEvents
{
    public RewardPackEvents(PackageTypeEnum pack) => Pack = pack;

    public PackageTypeEnum Pack { get; }

    /// <summary>The pop-up opened by itself rather than on a press.</summary>
    public bool isself;

    /// <summary>Where it was opened from.</summary>
    public OpenPackageUIEnum openUI;

    /// <summary>Takes [bool isself, <see cref="OpenPackageUIEnum"/> from] from the open arguments at <paramref name="first"/>, when they are there.</summary>
    public void TakeArgs(object[]? args, int first = 0) =>
        PopUpArgs.Read(args is null || first == 0 ? args : args[Math.Min(first, args.Length)..], ref isself, ref openUI);

    /// <summary>Shown: the click event, only when a press opened it.</summary>
    public void Click(bool canGet)
    {
        if (!isself) CommonFunction.SendClickPack(Pack, openUI, canGet);
    }

    /// <summary>A claim button was pressed, before anything is checked.</summary>
    public void Receive(bool canGet, bool isdouble) => CommonFunction.SendReceivePack(Pack, openUI, isself, canGet, isdouble);

    /// <summary>The player data granted the claim.</summary>
    public void Success(bool canGet, bool isdouble) => CommonFunction.SendReceiveSuccess(Pack, openUI, isself, canGet, isdouble);

    /// <summary>Closed by the player.</summary>
    public void Close(bool canGet) => CommonFunction.SendClosePack(Pack, openUI, isself, canGet);
}

/// <summary>The look of the reward pop-ups' claim buttons.</summary>
public static class RewardButtons
{
    /// <summary>The grey face of a claim button while nothing can be claimed.</summary>
    public const string Waiting = "hui";

    /// <summary>Puts a sprite of our art on the button's own image.</summary>
    public static void SetFace(UIButton? button, string sprite)
    {
        if (button?.SceneObject.GetComponent<Image>() is { } face) face.Sprite = ResourceManager.Instance.LoadSprite(sprite);
    }
}
