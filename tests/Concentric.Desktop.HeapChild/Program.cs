using System.Globalization;
using System.Runtime.InteropServices;
using Concentric.Desktop.Platform;

// Allocates, touches and frees native blocks in a process of its own, for NativeHeapTests. In the test
// runner's process the blocks would come from wherever other tests left free space in the allocator's
// shared arenas, and what they measure would depend on which tests ran before on the same arena.
// Usage: heap-child <big|small>. Prints "tunable False" and stops where the allocator cannot be told
// anything; otherwise (all sizes in MiB):
//   big:   "own <blocks with pages of their own> of 6" and "released <resident before - after freeing them>"
//   small: "trimmed <True|False>" and "released <resident before - after trimming>"
var inv = CultureInfo.InvariantCulture;
if (args.Length != 1 || args[0] is not ("big" or "small"))
{
    Console.Error.WriteLine("usage: heap-child <big|small>");
    return 2;
}
Console.WriteLine("tunable " + NativeHeap.IsTunable);
if (!NativeHeap.IsTunable) return 0;

if (args[0] == "big")
{
    // Decoded pictures of a few megabytes, freed after upload, after a bigger picture was freed (which
    // on its own makes the allocator keep blocks below that size in its heap, resident once freed).
    if (!NativeHeap.MapLargeBlocks(256 * 1024)) return 3;
    Marshal.FreeHGlobal(Touched(24 << 20));
    var blocks = Enumerable.Range(0, 6).Select(_ => Touched(6 << 20)).ToList();
    // The allocator marks a block with pages of its own in the size word just before it.
    const long pagesOfItsOwn = 2;
    Console.WriteLine($"own {blocks.Count(b => (Marshal.ReadInt64(b, -8) & pagesOfItsOwn) != 0)} of 6");
    var held = ResidentMiB();
    foreach (var b in blocks) Marshal.FreeHGlobal(b);
    Console.WriteLine("released " + (held - ResidentMiB()).ToString("F1", inv));
}
else
{
    // 36 MiB in blocks of 2 KiB, the last one kept, so the heap cannot shrink from its end by itself.
    var blocks = Enumerable.Range(0, 18 * 1024).Select(_ => Touched(2048)).ToList();
    foreach (var b in blocks.SkipLast(1)) Marshal.FreeHGlobal(b);
    var before = ResidentMiB();
    Console.WriteLine("trimmed " + NativeHeap.Trim());
    Console.WriteLine("released " + (before - ResidentMiB()).ToString("F1", inv));
    Marshal.FreeHGlobal(blocks[^1]);
}
return 0;

static double ResidentMiB() =>
    long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1], CultureInfo.InvariantCulture) * Environment.SystemPageSize / 1048576.0;

static IntPtr Touched(int bytes)
{
    var block = Marshal.AllocHGlobal(bytes);
    for (var i = 0; i < bytes; i += 4096) Marshal.WriteByte(block, i, 1);
    Marshal.WriteByte(block, bytes - 1, 1);
    return block;
}
