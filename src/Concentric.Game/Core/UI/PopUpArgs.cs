namespace Concentric.Game.Core.UI;

/// <summary>
/// The open arguments of the reward pop-ups: [bool isself, <see cref="OpenPackageUIEnum"/> from],
/// whether the pop-up opened by itself and which screen it opened from. An opening without them
/// keeps the values of the one before.
/// </summary>
public static class PopUpArgs
{
    public static void Read(object[]? args, ref bool isself, ref OpenPackageUIEnum openUI)
    {
        if (args is not [bool self, OpenPackageUIEnum from, ..]) return;
        isself = self;
        openUI = from;
    }
}
