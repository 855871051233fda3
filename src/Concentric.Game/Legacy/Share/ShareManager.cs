using Concentric.Engine.Diagnostics;
using Concentric.Game.Core;
using Concentric.Game.Services;

namespace Concentric.Game.Legacy;

/// <summary>Shares the game through the host: a text, or a text after a capture of the screen.</summary>
public sealed class ShareManager : Singleton<ShareManager>
{
    /// <summary>
    /// Captures the screen at the end of this frame and, once the picture is ready a frame later,
    /// hands the text to the host's share. The host's share carries text only, so the picture
    /// goes no further.
    /// </summary>
    public void ShareImage(string content)
    {
        var tool = ScreenShotTool.Instance;
        if (tool is null)
        {
            Log.Error("share: there is no scene object \"Main\" to hold the screenshot tool");
            return;
        }
        tool.TakeScreenShot(_ => HostShare(content));
    }

    /// <summary>Hands the text to the host's share.</summary>
    public void ShareText(string content) => HostShare(content);

    private static void HostShare(string content)
    {
        var bridge = DovaroSdkTools.instance;
        if (bridge is null)
        {
            Log.Error("share: there is no scene to hold the host bridge");
            return;
        }
        bridge.Share(content);
    }
}
