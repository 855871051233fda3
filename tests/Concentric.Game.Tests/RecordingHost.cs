using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Host;

namespace Concentric.Game.Tests;

/// <summary>
/// A host for the bridge's tests: it records every call (method and arguments), answers queries
/// from <see cref="Results"/> (a value, or a function of the arguments), and checks each call
/// against the host's contract, so a wrong name, order or type shows in <see cref="Refused"/>.
/// It sends no answers by itself: a test posts one with <see cref="Answer"/>.
/// </summary>
internal sealed class RecordingHost : IHostSdk
{
    /// <summary>A phone with ads loaded and every switch on; tests change what they need.</summary>
    public Dictionary<string, object?> Results { get; } = new(StringComparer.Ordinal)
    {
        ["getChannelName"] = "test",
        ["showState"] = true,
        ["showMarket"] = true,
        ["showADTip"] = true,
        ["includeAD"] = true,
        ["getPayAmount"] = 0f,
        ["getNoAdAmount"] = 30f,
        ["getOrbinSdkVersionName"] = "1.0.0-test",
        ["isReadyRewardVideo"] = true,
        ["isReadyNative"] = true,
        ["copyContent"] = true,
        ["skipQQChat"] = false,
    };

    public List<(string Method, object?[] Args)> Calls { get; } = new();

    /// <summary>Calls that do not fit the host's contract (should stay empty).</summary>
    public List<string> Refused { get; } = new();

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);

    /// <summary>Runs inside each call, after it was recorded (to look at the game at that moment).</summary>
    public Action<string, object?[]>? OnCall { get; set; }

    public int Count(string method) => Calls.Count(c => c.Method == method);

    public void Call(string method, params object?[] args) => Record(method, args);

    public T Call<T>(string method, params object?[] args)
    {
        Record(method, args);
        if (!Results.TryGetValue(method, out var value)) return default!;
        if (value is Func<object?[], object?> f) value = f(args);
        return value is T t ? t : default!;
    }

    private void Record(string method, object?[] args)
    {
        Calls.Add((method, args));
        var contract = HostContract.Find(method);
        var problem = contract is null ? $"no host method \"{method}\"" : contract.Mismatch(args);
        if (problem is not null) Refused.Add(problem);
        OnCall?.Invoke(method, args);
    }

    /// <summary>Posts an answer as the host does: a message to "DovaroSdk", delivered at the start of the next frame.</summary>
    public static void Answer(Scene scene, string method, string argument = "") =>
        scene.SendMessage(HostAnswers.Receiver, method, argument);
}
