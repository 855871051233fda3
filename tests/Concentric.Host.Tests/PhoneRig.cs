using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.TestSupport;

// The host reaches the backend through Application's statics (quit, clipboard): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Concentric.Host.Tests;

/// <summary>
/// A game scene stepped by hand with the simulated host on temporary folders above it, and a
/// stand-in for the game's bridge that records every answer (with the game frame it arrived in)
/// and every pause notice.
/// </summary>
internal sealed class PhoneRig : IDisposable
{
    public PhoneRig(Action<HostSettings>? configure = null, Func<string, bool>? isCodePack = null, bool initialize = true, float frameSeconds = 0.1f)
    {
        Application.ResetForTests();
        Game = new Scene();
        Frames = new HeadlessHost(Game, frameSeconds) { DrawFrames = false };
        Application.Services = Frames;
        Phone = new TestPhone(Game, configure, isCodePack);
        Frames.Overlay = Phone.Host;
        Bridge = new SceneObject(HostAnswers.Receiver, null, Game).AddComponent<AnswerRecorder>();
        if (initialize) Host.Call("Initialize");
    }

    public Scene Game { get; private set; }
    public HeadlessHost Frames { get; private set; }
    public TestPhone Phone { get; }
    public SimulatedHost Host => Phone.Host;
    public AnswerRecorder Bridge { get; private set; }

    public List<(string Method, string Argument, int Frame)> Answers => Bridge.Answers;
    public IEnumerable<string> AnswerNames => Bridge.Answers.Select(a => a.Method);

    public void Step(int frames = 1) => Frames.Step(frames);

    /// <summary>Runs frames for that many seconds (real and, while nothing pauses it, game).</summary>
    public void Run(float seconds) => Frames.Run(seconds);

    /// <summary>Runs frames until the condition holds; fails after a generous number of frames.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 5000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frames.Step();
        }
        Assert.Fail("the condition never held");
    }

    /// <summary>Escape on the open sheet: it closes, and the game runs again.</summary>
    public void BackOutOfTheSheet()
    {
        Frames.PressBack();
        Frames.Step();
        Assert.Null(Host.Sheet);
        Assert.False(Game.IsPaused);
    }

    /// <summary>The next run of the game on the same folders: a new scene, a new host, "Initialize".</summary>
    public void Restart()
    {
        Game = new Scene();
        Frames = new HeadlessHost(Game, Frames.FrameSeconds) { DrawFrames = false };
        Application.Services = Frames;
        Phone.Restart(Game);
        Frames.Overlay = Phone.Host;
        Bridge = new SceneObject(HostAnswers.Receiver, null, Game).AddComponent<AnswerRecorder>();
        Host.Call("Initialize");
    }

    public void Dispose()
    {
        Phone.Dispose();
        Application.Services = null;
        Application.ResetForTests();
    }
}

/// <summary>Receives every answer the host may send, as the game's bridge would, and the pause notices.</summary>
internal sealed class AnswerRecorder : Component
{
    public readonly List<(string Method, string Argument, int Frame)> Answers = new();
    public readonly List<bool> Pauses = new();

    /// <summary>Runs as each answer arrives, inside the game's frame.</summary>
    public Action<string, string>? OnAnswer;

    protected override void OnCreate()
    {
        foreach (var name in HostAnswers.All)
        {
            var method = name;
            DeclareReceiver(method, argument =>
            {
                Answers.Add((method, argument, Clock.FrameCount));
                OnAnswer?.Invoke(method, argument);
            });
        }
    }

    protected override void OnPause(bool paused) => Pauses.Add(paused);
}

/// <summary>Collects log lines while it lives.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly LogListener _listener;
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public LogLines()
    {
        _listener = (level, _, message) => { lock (Lines) Lines.Add((level, message)); };
        Log.Filter = LogLevel.Log;
        Log.AddListener(_listener);
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    public void Dispose() => Log.RemoveListener(_listener);
}
