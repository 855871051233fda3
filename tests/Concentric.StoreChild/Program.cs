// A stand-in for a game session that the store's crash tests kill with SIGKILL at chosen moments.
//
//   once <folder>     frame 1 changes values of every type and ends; stdout "changed" after its
//                     end-of-frame write; then idle frames run until the process is killed.
//   session <folder>  every frame counts on from the stored "frame" counter, sets values of every
//                     type and writes them at the end of the frame; stdout gets the frame number
//                     after each write. Runs until killed.
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Storage;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Concentric.StoreChild once|session <folder>");
    return 2;
}

Log.Tag = "child";
var store = new PreferenceStore(args[1]);
var stdout = Console.Out;

switch (args[0])
{
    case "once":
        store.SetInt("GoldNum", 321);
        store.SetFloat("LOCAL_KEY_MUSIC", 0.25f);
        store.SetText("key_DailyReward", "2026/12/27 12:00:00_3");
        store.SetText("nickname", "环环相扣 🎯");
        store.DeleteKey("RateUsKey");
        store.EndFrame();
        stdout.WriteLine("changed");
        stdout.Flush();
        while (true)
        {
            Thread.Sleep(16);
            store.EndFrame();
        }

    case "session":
        for (var frame = store.GetInt("frame") + 1; ; frame++)
        {
            SessionFrame.Apply(store, frame);
            store.EndFrame();
            stdout.WriteLine(frame);
            stdout.Flush();
        }

    default:
        Console.Error.WriteLine("unknown mode " + args[0]);
        return 2;
}

/// <summary>What one frame of the scripted session changes; the tests check the same rules.</summary>
public static class SessionFrame
{
    public const int Slots = 10;

    public static void Apply(PreferenceStore store, int frame)
    {
        store.SetInt("frame", frame);
        store.SetFloat("frame_f", frame * 0.5f);
        store.SetText("frame_t", Text(frame));
        store.SetInt("slot" + frame % Slots, frame);
        // A key set on one frame and deleted on the next.
        if (frame % 2 == 0) store.SetInt("odd_gone", frame);
        else store.DeleteKey("odd_gone");
    }

    public static string Text(int frame) => $"frame {frame} ✓ 环";
}
