using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Data;
using Concentric.Game.Services;
using Concentric.Host;

/// <summary>
/// One purchase of the real game over the on-disk store and the simulated phone's on-disk ledger,
/// held still at a chosen step so that the crash tests can kill the process exactly there.
/// </summary>
public static class PurchaseSession
{
    public const string Product = "3";

    /// <summary>
    /// The steps, in the order they happen: the payment asked for (nothing paid yet); paid in the
    /// phone's ledger, its answer not yet handled; granted by the buyer in memory only; the grant in
    /// the store's file, the order not yet reported; the order reported complete.
    /// </summary>
    public static readonly string[] Stops = { "asked", "paid", "granted", "stored", "reported" };

    public static int Buy(string folder, string stop)
    {
        var (frames, phone, spy) = Boot(folder);
        spy.Before = method =>
        {
            if (method == "pay" && stop == "asked") Hold(stop);
            if (method == "reportOrderComplete" && stop == "stored") Hold(stop);
        };
        spy.After = method =>
        {
            if (method == "pay" && stop == "paid") Hold(stop);
            if (method == "reportOrderComplete" && stop == "reported") Hold(stop);
        };
        var bought = PurchaserManager.Instance.BuyProductID(Product, product =>
        {
            // The store's coin-pack row grants the pack like this.
            PurchaserManager.GrantPaidPack(ConfigManager.Instance.StoreGoldData!.GetDataByProductId(product.productId)!);
            if (stop == "granted") Hold(stop);
        });
        if (!bought)
        {
            Console.Error.WriteLine("the purchase could not be started");
            return 1;
        }
        for (var i = 0; i < 600; i++) frames.Step();
        Console.Error.WriteLine($"the purchase never reached \"{stop}\"");
        phone.Dispose();
        return 1;
    }

    public static int Check(string folder)
    {
        var (frames, phone, _) = Boot(folder);
        // Orders not yet credited are delivered again after the phone's start; a second of frames is plenty.
        frames.Step(60);
        var data = PlayerData.Instance;
        Console.Out.WriteLine($"gold {data.GoldNum} bombs {data.BombNum} pending {phone.Ledger!.Pending().Count} paid {phone.Ledger.PaidTotal}");
        Console.Out.Flush();
        phone.Dispose();
        Preferences.Save();
        return 0;
    }

    private static (HeadlessHost Frames, SimulatedHost Phone, HoldingHost Spy) Boot(string folder)
    {
        Log.Tag = "child";
        var store = new PreferenceStore(folder);
        var frames = new HeadlessHost(new Scene()) { DrawFrames = false };
        Application.Services = frames;
        Preferences.Install(frames.Scene, store);
        var phone = new SimulatedHost(frames.Scene, Path.Combine(folder, "config"), folder, PurchaserManager.IsCodeOnlyPack);
        var spy = new HoldingHost(phone);
        DovaroSdkTools.Host = spy;
        frames.Overlay = phone;
        GameBootstrap.Build(frames.Scene);
        frames.Step();
        return (frames, phone, spy);
    }

    /// <summary>Says where the purchase stands, then never moves again: the test kills the process here.</summary>
    private static void Hold(string stop)
    {
        Console.Out.WriteLine(stop);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    /// <summary>The phone as the game reaches it, with a look at each call before and after the phone handles it.</summary>
    private sealed class HoldingHost(IHostSdk phone) : IHostSdk
    {
        public Action<string>? Before;
        public Action<string>? After;

        public void Call(string method, params object?[] args)
        {
            Before?.Invoke(method);
            phone.Call(method, args);
            After?.Invoke(method);
        }

        public T Call<T>(string method, params object?[] args) => phone.Call<T>(method, args);
    }
}
