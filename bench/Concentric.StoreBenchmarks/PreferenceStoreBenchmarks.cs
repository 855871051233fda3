using BenchmarkDotNet.Attributes;
using Concentric.Engine.Storage;

namespace Concentric.StoreBenchmarks;

/// <summary>
/// What a frame pays for the store. Sets touch memory only; the end of the frame writes all of
/// them in one transaction, so a thousand sets cost about what one set costs on disk; writing
/// each set on its own (the last case) pays one transaction per set.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class PreferenceStoreBenchmarks
{
    private const int Keys = 1000;
    private string _folder = "";
    private PreferenceStore _store = null!;
    private string[] _keys = [];
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "concentric-store-bench-" + Guid.NewGuid().ToString("N"));
        _store = new PreferenceStore(_folder);
        _keys = Enumerable.Range(0, Keys).Select(i => "AchievementProgress_" + i).ToArray();
        foreach (var key in _keys) _store.SetInt(key, 0);
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A thousand sets within one frame, without its end: memory only, no disk write.</summary>
    [Benchmark]
    public void ThousandSets()
    {
        var round = ++_round;
        foreach (var key in _keys) _store.SetInt(key, round);
    }

    /// <summary>A thousand sets and the end of the frame: one transaction.</summary>
    [Benchmark]
    public void ThousandSetsThenEndFrame()
    {
        var round = ++_round;
        foreach (var key in _keys) _store.SetInt(key, round);
        _store.EndFrame();
    }

    /// <summary>One set and the end of the frame: the cost of one transaction.</summary>
    [Benchmark(Baseline = true)]
    public void OneSetThenEndFrame()
    {
        _store.SetInt(_keys[0], ++_round);
        _store.EndFrame();
    }

    /// <summary>For contrast: a hundred sets, each written at once in its own transaction.</summary>
    [Benchmark]
    public void HundredSetsEachFlushed()
    {
        var round = ++_round;
        for (var i = 0; i < 100; i++)
        {
            _store.SetInt(_keys[i], round);
            _store.Flush();
        }
    }
}
