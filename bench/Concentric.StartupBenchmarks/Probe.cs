using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Concentric.Engine.Platform;

/// <summary>
/// Builds the bare window and the game (Release, and a ReadyToRun publish of each) into a temporary
/// folder and runs them side by side, each in its own process, alternated, so that the load of the
/// machine falls on both alike.
/// </summary>
internal sealed partial class Probe : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("concentric-probe").FullName;
    private readonly string _repo = AppPaths.FindSourceRoot() ?? throw new InvalidOperationException("run the probe from the source tree");
    private readonly string _rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
    private string Font => Path.Combine(_repo, "assets", "Font", "NotoSansCJKsc-Regular.otf");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"could not remove {_root}: {e.Message}"); }
    }

    /// <summary>The bare window's sources: ../shared/tools/bare-window above the source tree, or CONCENTRIC_BARE_WINDOW.</summary>
    private string BareSources()
    {
        var env = Environment.GetEnvironmentVariable("CONCENTRIC_BARE_WINDOW");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(_repo); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "shared", "tools", "bare-window");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("shared/tools/bare-window not found above the source tree; set CONCENTRIC_BARE_WINDOW");
    }

    private record Builds(string BareJit, string BareR2R, string GameJit, string GameR2R, string? BaseJit, string? BaseR2R);

    /// <summary>Another source tree of the game (CONCENTRIC_PROBE_AGAINST, e.g. main's) run in the same rounds, for a before and after.</summary>
    private static string? Against => Environment.GetEnvironmentVariable("CONCENTRIC_PROBE_AGAINST") is { Length: > 0 } other ? other : null;

    private Builds? _builds;

    private Builds Build()
    {
        if (_builds is not null) return _builds;
        var bareSrc = Path.Combine(_root, "bare-src");
        CopyDirectory(BareSources(), bareSrc);
        Dotnet("build", "-c", "Release", bareSrc, "-o", Path.Combine(_root, "bare-jit"));
        Dotnet("publish", "-c", "Release", bareSrc, "-r", _rid, "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", Path.Combine(_root, "bare-r2r"));
        var game = Path.Combine(_repo, "src", "Concentric");
        Dotnet("build", "-c", "Release", game, "-o", Path.Combine(_root, "game-jit"));
        // The game's own publish settings (ReadyToRun, the assets beside the program), as a player gets it.
        Dotnet("publish", "-c", "Release", game, "-r", _rid, "-o", Path.Combine(_root, "game-r2r"));
        if (Against is { } other)
        {
            var baseGame = Path.Combine(other, "src", "Concentric");
            Dotnet("build", "-c", "Release", baseGame, "-o", Path.Combine(_root, "base-jit"));
            Dotnet("publish", "-c", "Release", baseGame, "-r", _rid, "-o", Path.Combine(_root, "base-r2r"));
        }
        return _builds = new Builds(
            Path.Combine(_root, "bare-jit", "BareWindow"), Path.Combine(_root, "bare-r2r", "BareWindow"),
            Path.Combine(_root, "game-jit", "Concentric"), Path.Combine(_root, "game-r2r", "Concentric"),
            Against is null ? null : Path.Combine(_root, "base-jit", "Concentric"), Against is null ? null : Path.Combine(_root, "base-r2r", "Concentric"));
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(dir);
            if (name is "bin" or "obj") continue;
            CopyDirectory(dir, Path.Combine(to, name));
        }
    }

    private static void Dotnet(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine(output.Result + errors.Result);
            throw new InvalidOperationException("dotnet " + string.Join(' ', args) + " failed");
        }
    }

    private ProcessStartInfo Start(string exe, string? data, string? probe, params string[] args) => Start(exe, data, null, probe, args);

    private ProcessStartInfo Start(string exe, string? data, string? cache, string? probe, params string[] args)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The game's window at the bare window's size, so both fill the same back buffer; a sound device that
        // always opens (the null device of the sound library), as a player's machine has one.
        start.Environment["CONCENTRIC_WINDOW_SIZE"] = "540x960";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        if (!File.Exists(Path.Combine(Path.GetDirectoryName(exe)!, "assets", "Sound", "sounds.json")))
            start.Environment["CONCENTRIC_ASSETS_DIR"] = Path.Combine(_repo, "assets");
        if (data is not null)
        {
            start.Environment["CONCENTRIC_DATA_DIR"] = data;
            start.Environment["CONCENTRIC_CONFIG_DIR"] = data + "-config";
        }
        if (cache is not null) start.Environment["CONCENTRIC_CACHE_DIR"] = cache;
        if (probe is not null) start.Environment["CONCENTRIC_PROBE"] = probe;
        return start;
    }

    /// <summary>Runs to its end and returns the first number of the line matching <paramref name="pattern"/>.</summary>
    private static double RunFor(ProcessStartInfo start, Regex pattern, out string stderr)
    {
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) p.Kill(true);
        stderr = errors.Result;
        var match = pattern.Match(output);
        if (!match.Success) throw new InvalidOperationException($"{start.FileName}: no result in \"{output.Trim()}\" ({stderr.Trim()})");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"first frame (\d+) ms")]
    private static partial Regex BareFirstFrame();

    [GeneratedRegex(@"first menu frame (\d+) ms")]
    private static partial Regex GameFirstFrame();

    private string FreshData() => Path.Combine(_root, "data-" + Guid.NewGuid().ToString("N"));

    public void Startup(int runs)
    {
        var b = Build();
        PrintLoad("before");
        var existing = new Dictionary<string, string> { ["jit"] = FreshData(), ["r2r"] = FreshData(), ["base jit"] = FreshData(), ["base r2r"] = FreshData() };
        var caches = new Dictionary<string, string> { ["jit"] = FreshData(), ["r2r"] = FreshData(), ["base jit"] = FreshData(), ["base r2r"] = FreshData() };
        var times = new Dictionary<string, List<double>>();
        void Note(string key, double ms) { if (!times.TryGetValue(key, out var l)) times[key] = l = new(); l.Add(ms); }
        var bareFirst = BareFirstFrame();
        var gameFirst = GameFirstFrame();
        // Round 0 warms the disk cache and makes the existing data folders and start-up profiles; it is not counted.
        for (var round = 0; round <= runs; round++)
        {
            foreach (var (kind, bare, game, baseGame) in new[] { ("jit", b.BareJit, b.GameJit, b.BaseJit), ("r2r", b.BareR2R, b.GameR2R, b.BaseR2R) })
            {
                var results = new List<(string Key, double Ms)>
                {
                    ($"{kind} bare", RunFor(Start(bare, null, null, "--font=" + Font, "--frames=1"), bareFirst, out _)),
                };
                // A first start on this machine: no data and no start-up profile.
                var first = FreshData();
                results.Add(($"{kind} game first", RunFor(Start(game, first, "startup"), gameFirst, out _)));
                Directory.Delete(first, recursive: true);
                // A new player on a machine where the game ran before (its start-up profile in the cache).
                var fresh = FreshData();
                results.Add(($"{kind} game fresh", RunFor(Start(game, fresh, caches[kind], "startup"), gameFirst, out _)));
                Directory.Delete(fresh, recursive: true);
                results.Add(($"{kind} game existing", RunFor(Start(game, existing[kind], caches[kind], "startup"), gameFirst, out _)));
                if (baseGame is not null)
                {
                    var baseFirst = FreshData();
                    results.Add(($"{kind} base first", RunFor(Start(baseGame, baseFirst, "startup"), gameFirst, out _)));
                    Directory.Delete(baseFirst, recursive: true);
                    var baseFresh = FreshData();
                    results.Add(($"{kind} base fresh", RunFor(Start(baseGame, baseFresh, caches["base " + kind], "startup"), gameFirst, out _)));
                    Directory.Delete(baseFresh, recursive: true);
                    results.Add(($"{kind} base existing", RunFor(Start(baseGame, existing["base " + kind], caches["base " + kind], "startup"), gameFirst, out _)));
                }
                if (round == 0) continue;
                foreach (var (key, ms) in results) Note(key, ms);
                Console.WriteLine($"run {round,2} {kind}: " + string.Join(", ", results.Select(r => $"{r.Key[4..]} {r.Ms:F0}")));
            }
        }
        PrintLoad("after");
        Console.WriteLine();
        Console.WriteLine($"{"first drawn frame, ms",-26} {"min",6} {"median",7} {"max",6}  ratio of medians");
        foreach (var kind in new[] { "jit", "r2r" })
        {
            var bare = Median(times[$"{kind} bare"]);
            foreach (var what in new[] { "bare", "game first", "game fresh", "game existing", "base first", "base fresh", "base existing" }.Where(w => times.ContainsKey($"{kind} {w}")))
            {
                var v = times[$"{kind} {what}"];
                var ratio = what == "bare" ? "" : $"{Median(v) / bare:F2}×";
                Console.WriteLine($"{(kind == "jit" ? "Release " : "ReadyToRun ") + what,-26} {v.Min(),6:F0} {Median(v),7:F0} {v.Max(),6:F0}  {ratio}");
            }
        }
    }

    public void Steps()
    {
        var b = Build();
        foreach (var (kind, game) in new[] { ("Release", b.GameJit), ("ReadyToRun", b.GameR2R) })
        {
            var data = FreshData();
            RunFor(Start(game, data, "startup"), GameFirstFrame(), out _); // the first run makes the store
            var ms = RunFor(Start(game, data, "startup"), GameFirstFrame(), out var steps);
            Console.WriteLine($"{kind}: first menu frame {ms:F0} ms (existing data folder)");
            foreach (var line in steps.Split('\n').Where(l => l.StartsWith("step ", StringComparison.Ordinal) || l.StartsWith("compiled ", StringComparison.Ordinal)))
                Console.WriteLine("  " + line.TrimEnd());
        }
    }

    public void Idle(double seconds)
    {
        var b = Build();
        PrintLoad("before");
        // The bare window draws as fast as it can (no vertical sync under a virtual display): two runs that
        // differ only in their number of frames give the time and processor time of those frames.
        var extra = (int)(seconds * 120);
        var (wallShort, cpuShort) = Measure(Start(b.BareJit, null, null, "--font=" + Font, "--frames=120"));
        var (wallLong, cpuLong) = Measure(Start(b.BareJit, null, null, "--font=" + Font, $"--frames={120 + extra}"));
        var bareCpu = (cpuLong - cpuShort) / extra;
        var bareRate = extra / ((wallLong - wallShort) / 1000);
        var bareRss = RssAfter(Start(b.BareJit, null, null, "--font=" + Font, "--frames=100000000"), 20);
        Console.WriteLine($"bare window: {bareRate:F1} frames/s, cpu {bareCpu:F2} ms/frame, rss after 20 s {bareRss:F0} MiB");
        foreach (var mode in new[] { "idle", "play" })
        {
            var data = FreshData();
            using var p = Process.Start(Start(b.GameJit, data, $"{mode}:{seconds.ToString(CultureInfo.InvariantCulture)}"))!;
            var err = p.StandardError.ReadToEndAsync();
            var line = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            var cpu = Regex.Match(line, @"cpu ([\d.]+) ms/frame");
            var ratio = cpu.Success ? $" ({double.Parse(cpu.Groups[1].Value, CultureInfo.InvariantCulture) / bareCpu:F2}× the bare window's cpu per frame)" : "";
            Console.WriteLine($"game {line}{ratio}");
            if (!cpu.Success) Console.Error.WriteLine(err.Result);
        }
        Console.WriteLine($"game menu minimised: {HiddenCores(b.GameJit, seconds):F3} cores");
        // As the start-up's figures: a new player on a machine where the game ran before (its cache kept: the
        // start-up profile and the pictures kept decoded), and apart from it the first start on a machine,
        // which decodes its pictures and keeps them.
        var cache = FreshData();
        var firstRss = RssAfter(Start(b.GameJit, FreshData(), cache, "menu"), 20);
        var freshRss = RssAfter(Start(b.GameJit, FreshData(), cache, "menu"), 20);
        Console.WriteLine($"game menu rss after 20 s: {freshRss:F0} MiB (a new player; the first start on a machine {firstRss:F0} MiB)");
        PrintLoad("after");
    }

    /// <summary>Wall milliseconds and processor milliseconds of a whole run (the shell's count of its child's time).</summary>
    private static (double Wall, double Cpu) Measure(ProcessStartInfo start)
    {
        var shell = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (key, value) in start.Environment) shell.Environment[key] = value;
        shell.ArgumentList.Add("-c");
        shell.ArgumentList.Add("\"$0\" \"$@\" >/dev/null 2>&1; times");
        shell.ArgumentList.Add(start.FileName);
        foreach (var a in start.ArgumentList) shell.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(shell)!;
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        var wall = watch.Elapsed.TotalMilliseconds;
        // The second line of "times" holds the children's user and system time, as "1m2.345s 0m0.678s".
        var cpu = lines[1].Split(' ').Sum(t =>
        {
            var m = Regex.Match(t, @"(\d+)m([\d.]+)s");
            return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 60 + double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)) * 1000;
        });
        return (wall, cpu);
    }

    /// <summary>The resident memory of the process <paramref name="seconds"/> after its start, in MiB; the process is then ended.</summary>
    private static double RssAfter(ProcessStartInfo start, double seconds)
    {
        using var p = Process.Start(start)!;
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        p.Refresh();
        var rss = p.WorkingSet64 / 1048576.0;
        Stop(p);
        return rss;
    }

    /// <summary>Cores the game uses on its menu while its window is unmapped (as when minimised).</summary>
    private double HiddenCores(string exe, double seconds)
    {
        var start = Start(exe, FreshData(), "menu");
        using var p = Process.Start(start)!;
        _ = p.StandardError.ReadToEndAsync();
        var ready = p.StandardOutput.ReadLine();
        if (ready is null || !ready.StartsWith("menu", StringComparison.Ordinal)) throw new InvalidOperationException("the game did not reach its menu");
        _ = p.StandardOutput.ReadToEndAsync();
        Thread.Sleep(2000);
        var window = Capture("xdotool", "search", "--pid", p.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        if (window is null) throw new InvalidOperationException("xdotool found no window of the game");
        Capture("xdotool", "windowunmap", window);
        Thread.Sleep(2000);
        p.Refresh();
        var cpu0 = p.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        p.Refresh();
        var cores = (p.TotalProcessorTime - cpu0).TotalMilliseconds / watch.Elapsed.TotalMilliseconds;
        Stop(p);
        return cores;
    }

    private static void Stop(Process p)
    {
        Process.Start("kill", new[] { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) })!.WaitForExit();
        if (!p.WaitForExit(20_000)) p.Kill(true);
    }

    private static string Capture(string exe, params string[] args)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    private static void PrintLoad(string when) =>
        Console.WriteLine($"load average {when}: {File.ReadAllText("/proc/loadavg").Trim()} ({Environment.ProcessorCount} cores)");

    private static double Median(List<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v.Count == 0 ? double.NaN : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }
}
