using BenchmarkDotNet.Running;
using Concentric.FrameBenchmarks;

// "alloc": a quick harness that counts managed bytes per frame and names what a steady frame allocates.
if (args.Length > 0 && args[0] == "alloc")
{
    AllocationProbe.Run(args.Skip(1).ToArray());
    return;
}
if (args.Length > 0 && args[0] == "overdraw")
{
    OverdrawProbe.Run();
    return;
}
if (args.Length > 0 && args[0] == "moves")
{
    AllocationProbe.RunMoves(args.Skip(1).ToArray());
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(PlayFrameBenchmarks).Assembly).Run(args);
