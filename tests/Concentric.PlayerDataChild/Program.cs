// A game session on a headless host, over the on-disk store, that the player-data crash tests kill
// with SIGKILL at chosen moments. The game boots as it does on the desktop (player data loaded).
//
//   once <folder>     one frame changes coins, items, a best score and a store limit; stdout "changed"
//                     after that frame's end-of-frame write; then idle frames run until killed.
//   session <folder>  every frame plays one more step of a scripted session (SessionStep) and stdout gets
//                     the step's number after the frame's write. Runs until killed.
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Data;

if (args.Length != 2 || args[0] is not ("once" or "session"))
{
    Console.Error.WriteLine("usage: Concentric.PlayerDataChild once|session <folder>");
    return 2;
}

Log.Tag = "child";
var store = new PreferenceStore(args[1]);
var host = new HeadlessHost(new Scene()) { DrawFrames = false };
Application.Services = host;
Preferences.Install(host.Scene, store);
GameBootstrap.Build(host.Scene);
host.Step();
var data = PlayerData.Instance;
var stdout = Console.Out;

if (args[0] == "once")
{
    OnceFrame.Apply(data);
    host.Step();
    stdout.WriteLine("changed");
    stdout.Flush();
    while (true)
    {
        Thread.Sleep(16);
        host.Step();
    }
}

while (true)
{
    var step = SessionStep.Apply(data);
    host.Step();
    stdout.WriteLine(step);
    stdout.Flush();
}

/// <summary>The changes of the single frame of "once".</summary>
public static class OnceFrame
{
    public static void Apply(PlayerData data)
    {
        data.ChangeGold(123);
        data.ChangeBombNum(2);
        data.ChangeRefreshNum(-1);
        data.ChangeRollBackNum(4);
        data.ChangeReviveItemCount(3);
        data.ChangeUsedItemCount(1);
        data.ChangeCanUseItemCount(2);
        data.ClassicMaxScore = 4567;
        data.OneMaxScore = 890;
        data.MaxCombo = 12;
        data.SetStoreBuyTimes("12");
        data.SetDoubleState("6");
    }
}

/// <summary>
/// One step of the scripted session: the step number is the coins above the starting 200. The tests
/// check a reopened store against <see cref="Expected"/> of the step it holds.
/// </summary>
public static class SessionStep
{
    public static int Apply(PlayerData data)
    {
        var step = data.GoldNum - 200 + 1;
        data.ChangeGold(1);
        data.ChangeBombNum(1);
        data.ChangeReviveItemCount(-1);
        data.ClassicMaxScore = 10 * step;
        data.MaxCombo = step;
        data.SetStoreBuyTimes(StoreRow(step));
        return step;
    }

    public static string StoreRow(int step) => "row" + step % 3;

    /// <summary>What the store holds after <paramref name="step"/> steps (0: none yet).</summary>
    public static (int Gold, int Bombs, int Revives, int Best, int Combo, string Limits) Expected(int step)
    {
        var limits = new Dictionary<string, int>();
        for (var s = 1; s <= step; s++) limits[StoreRow(s)] = limits.GetValueOrDefault(StoreRow(s)) + 1;
        return (200 + step, 3 + step, 5 - step, 10 * step, step, PlayerData.TurnString(limits));
    }
}
