// A stand-in for a game session that the ledger's crash test kills with SIGKILL.
//
//   pay <config> <data>   starts the simulated host on those folders (the test has forced payments
//                         to succeed), pays for product "1", and once the success answer has reached
//                         the game prints "paid" and runs idle frames without ever reporting the
//                         order complete, until it is killed.
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Host;

if (args.Length != 3 || args[0] != "pay")
{
    Console.Error.WriteLine("usage: Concentric.HostChild pay <config folder> <data folder>");
    return 2;
}

Log.Tag = "child";
var game = new Scene();
var frames = new HeadlessHost(game) { DrawFrames = false };
using var phone = new SimulatedHost(game, args[1], args[2]);
frames.Overlay = phone;
var receiver = new SceneObject(HostAnswers.Receiver, null, game).AddComponent<AnswerReceiver>();

phone.Call("Initialize");
phone.Call("pay", 6, "1", "600金币", "获得600金币", null);
for (var i = 0; i < 600 && !receiver.Paid; i++) frames.Step();
if (!receiver.Paid)
{
    Console.Error.WriteLine("the payment was never answered");
    return 1;
}
Console.Out.WriteLine("paid");
Console.Out.Flush();
while (true)
{
    Thread.Sleep(16);
    frames.Step();
}

/// <summary>The game's side of the answers: it only notes that the payment succeeded.</summary>
internal sealed class AnswerReceiver : Component
{
    public bool Paid;

    protected override void OnCreate() => DeclareReceiver(HostAnswers.OnPurchaseSuccess, _ => Paid = true);
}
