using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Concentric.Engine.Tweens;

namespace Concentric.TweenBenchmarks;

/// <summary>One frame of a busy screen: many looping value tweens and a few sequences, all running.</summary>
[MemoryDiagnoser]
public class TweenerBenchmarks
{
    private sealed class Widget
    {
        public float Alpha;
        public System.Numerics.Vector2 Position;
    }

    private Tweener _tweener = null!;

    [Params(100, 1000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _tweener = new Tweener();
        for (int i = 0; i < Tweens; i++)
        {
            var w = new Widget();
            _tweener.To(() => w.Alpha, a => w.Alpha = a, 1f, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetTarget(w);
            if (i % 10 == 0)
            {
                _tweener.Sequence()
                    .Append(_tweener.To(() => w.Position, p => w.Position = p, new(100f, 50f), 0.3f))
                    .AppendInterval(0.2f)
                    .AppendCallback(() => w.Alpha = 0f)
                    .Append(_tweener.To(() => w.Position, p => w.Position = p, default, 0.3f).SetEase(Ease.InBack))
                    .SetLoops(-1);
            }
        }
        for (int f = 0; f < 120; f++) _tweener.Update(1f / 60f, 1f / 60f);
    }

    [Benchmark]
    public void Frame() => _tweener.Update(1f / 60f, 1f / 60f);
}

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
