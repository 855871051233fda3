using System.Diagnostics.Tracing;
using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;
using Concentric.Engine.Diagnostics;

namespace Concentric;

/// <summary>
/// Compiles ahead, on threads of their own, the methods that the main thread and the first frame's worker
/// (<see cref="Concentric.Desktop.FirstFrameAhead"/>) would otherwise compile while the window waits for them: the
/// graphics library's device, effects and texture uploads, the text library and its rasteriser and our
/// renderer on the main thread once the device is being made; the game's start-up sequence and the
/// menu's build on the worker once the window exists. The start-up profile (<see cref="StartupJit"/>)
/// compiles all that the last start compiled, but on one thread, in the order first compiled, and
/// reaches these too late. The list ("startup-warmup.txt", beside this file, recorded by the probe:
/// docs/performance.md) names each method by its type, name, parameter and return types, in the order
/// its thread needed them; its sections, between empty lines, are compiled side by side. A line that no
/// longer resolves (a library or the game changed) is skipped; StartupWarmupTests say when the list must
/// be recorded again. A publish compiled ahead of time has all of it already and skips the list.
/// </summary>
internal static class StartupWarmup
{
    public const string ListResource = "startup-warmup.txt";

    /// <summary>
    /// Starts a thread for each section of the list, unless the game was compiled ahead of time, or fewer
    /// where the processor has fewer cores to spare beside the main thread, the worker, the profile's thread
    /// and the decoders.
    /// </summary>
    public static void Start()
    {
        try
        {
            var threads = Environment.ProcessorCount - CoresOtherwiseBusy;
            if (threads <= 0 || HasAheadOfTimeCode()) return;
            using var list = typeof(StartupWarmup).Assembly.GetManifestResourceStream(ListResource);
            if (list is null) return;
            foreach (var lines in Threads(Sections(new StreamReader(list).ReadToEnd()), threads))
                new Thread(() => CompileAll(lines)) { IsBackground = true, Name = "start-up warm-up" }.Start();
        }
        catch (Exception e) when (e is IOException or OutOfMemoryException or ThreadStartException)
        {
            // Only start-up's speed depends on this: the methods are compiled where they are first called.
            Log.Warning($"start-up warm-up not started ({e.Message})");
        }
    }

    /// <summary>The main thread, the first frame's worker, the profile's thread and the decoders.</summary>
    private const int CoresOtherwiseBusy = 4;

    /// <summary>
    /// The sections shared out among at most <paramref name="threads"/> threads, in turn: the first sections,
    /// needed first, each start a thread; the later ones follow on those threads.
    /// </summary>
    internal static List<string[]> Threads(List<string[]> sections, int threads) =>
        sections.Select((section, i) => (section, i)).GroupBy(s => s.i % Math.Max(threads, 1))
            .Select(thread => thread.SelectMany(s => s.section).ToArray()).ToList();

    /// <summary>The list's sections: runs of lines between empty lines.</summary>
    internal static List<string[]> Sections(string list) =>
        list.Replace("\r\n", "\n", StringComparison.Ordinal).Split("\n\n", StringSplitOptions.RemoveEmptyEntries)
            .Select(section => section.Split('\n', StringSplitOptions.RemoveEmptyEntries)).Where(section => section.Length > 0).ToList();

    /// <summary>Compiles each method of <paramref name="lines"/> that resolves, in order; returns how many did.</summary>
    internal static int CompileAll(IEnumerable<string> lines)
    {
        StartupProbe.Mark("WarmUp");
        var resolver = new Resolver();
        var compiled = 0;
        foreach (var line in lines)
        {
            if (resolver.Resolve(line) is not { } method) continue;
            try
            {
                var type = method.DeclaringType!;
                RuntimeHelpers.PrepareMethod(method.MethodHandle, type.IsGenericType ? type.GetGenericArguments().Select(t => t.TypeHandle).ToArray() : null);
                compiled++;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
            {
                // Compiled where it is first called instead.
            }
        }
        StartupProbe.Mark("WarmedUp");
        return compiled;
    }

    /// <summary>
    /// Whether this assembly was compiled ahead of time (a ReadyToRun publish compiles all of the game's
    /// libraries): preparing a method never called compiles nothing then.
    /// </summary>
    private static bool HasAheadOfTimeCode()
    {
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        RuntimeHelpers.PrepareMethod(typeof(StartupWarmup).GetMethod(nameof(NeverCalled), BindingFlags.NonPublic | BindingFlags.Static)!.MethodHandle);
        return JitInfo.GetCompiledMethodCount(currentThread: true) == before;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int NeverCalled(int value) => value * 31 + 7;

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A line of the list: the type's name with its assembly (a generic type with its arguments, each with
    /// its assembly), the method's name, and its parameter and return types, separated by tabs.
    /// </summary>
    internal static string Describe(MethodBase method)
    {
        var type = method.DeclaringType!;
        return $"{TypeName(type)}, {type.Assembly.GetName().Name}\t{method.Name}\t{Signature(method)}";
    }

    /// <summary>Parameter types, then the return type (conversion operators differ only in it).</summary>
    private static string Signature(MethodBase method) =>
        string.Join(';', method.GetParameters().Select(p => p.ParameterType.ToString())) + " -> " + (method is MethodInfo m ? m.ReturnType : typeof(void));

    private static string TypeName(Type type) =>
        type.IsConstructedGenericType
            ? $"{type.GetGenericTypeDefinition().FullName}[{string.Join(',', type.GetGenericArguments().Select(a => $"[{TypeName(a)}, {a.Assembly.GetName().Name}]"))}]"
            : type.FullName!;

    /// <summary>The method a line names, or null when its library no longer has it.</summary>
    internal static MethodBase? Resolve(string line) => new Resolver().Resolve(line);

    /// <summary>Resolves lines, keeping each type and its methods for the lines after it (the list names a type many times).</summary>
    private sealed class Resolver
    {
        private readonly Dictionary<string, Type?> _types = new();
        private readonly Dictionary<Type, ILookup<string, MethodBase>> _methods = new();

        public MethodBase? Resolve(string line)
        {
            var parts = line.Split('\t');
            if (parts.Length != 3 || TypeNamed(parts[0]) is not { } type) return null;
            if (!_methods.TryGetValue(type, out var methods))
            {
                methods = type.GetMethods(Declared).Where(m => !m.IsGenericMethodDefinition).Cast<MethodBase>()
                    .Concat(type.GetConstructors(Declared))
                    .Concat(type.TypeInitializer is { } initializer ? [initializer] : [])
                    .Where(m => !m.IsAbstract).Distinct().ToLookup(m => m.Name);
                _methods[type] = methods;
            }
            var signature = parts[2];
            var matching = methods[parts[1]].Where(m => Signature(m) == signature).Take(2).ToList();
            return matching.Count == 1 ? matching[0] : null;
        }

        private Type? TypeNamed(string name)
        {
            if (_types.TryGetValue(name, out var known)) return known;
            Type? type;
            try
            {
                type = Type.GetType(name, throwOnError: false);
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or ArgumentException or TypeLoadException)
            {
                type = null;
            }
            if (type is { ContainsGenericParameters: true }) type = null;
            _types[name] = type;
            return type;
        }
    }

    /// <summary>
    /// The probe's recorder (CONCENTRIC_PROBE=warmup-list:PATH, a start without the start-up profile, so that
    /// each thread compiles all it needs itself): what the threads that open a section compile, in the
    /// order compiled, as the list's lines and sections. Generic methods, the program's own methods (the
    /// probe's), the compiler's lambdas and the runtime's stubs are left out.
    /// </summary>
    internal sealed class Recorder : EventListener
    {
        private const int MethodLoadVerbose = 143;
        private const EventKeywords JitKeyword = (EventKeywords)0x10;
        private readonly List<(long Thread, string TypeName, int Token, DateTime At)> _compiled = new();
        private readonly List<(long Thread, DateTime From, int Parts)> _sections = new();
        private volatile bool _recording;

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
        private static extern int GetThreadId();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
        }

        /// <summary>
        /// What the calling thread compiles from here on (until its next section) goes to a section of the list,
        /// split in <paramref name="parts"/>, each compiled on a thread of its own.
        /// </summary>
        public void Section(int parts = 1)
        {
            lock (_compiled) _sections.Add((GetThreadId(), DateTime.UtcNow, parts));
            _recording = true;
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!_recording || e.EventId != MethodLoadVerbose || e.Payload is not { } p) return;
            // MethodID, ModuleID, MethodStartAddress, MethodSize, MethodToken, MethodFlags, MethodNamespace, MethodName, ...
            lock (_compiled) _compiled.Add((e.OSThreadId, (string)p[6]!, Convert.ToInt32(p[4]), e.TimeStamp.ToUniversalTime()));
        }

        /// <summary>Writes the list once the events so far have arrived (they come on the listener's own thread).</summary>
        public int WriteTo(string path)
        {
            Thread.Sleep(1000);
            _recording = false;
            List<(long Thread, string TypeName, int Token, DateTime At)> compiled;
            List<(long Thread, DateTime From, int Parts)> sections;
            lock (_compiled) (compiled, sections) = (_compiled.ToList(), _sections.ToList());
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            var written = new HashSet<string>();
            var output = new List<string>();
            foreach (var (thread, from, parts) in sections)
            {
                var until = sections.Where(s => s.Thread == thread && s.From > from).Select(s => s.From).DefaultIfEmpty(DateTime.MaxValue).Min();
                var lines = new List<string>();
                foreach (var (_, typeName, token, _) in compiled.Where(c => c.Thread == thread && c.At >= from && c.At < until))
                {
                    // Code shared by every instantiation over reference types is named with the runtime's
                    // placeholder; the instantiation over object compiles that same code.
                    if (EventType(typeName.Replace("System.__Canon", "System.Object", StringComparison.Ordinal), assemblies) is not { } type) continue;
                    var method = type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared))
                        .FirstOrDefault(m => m.MetadataToken == token && !m.IsGenericMethodDefinition && !m.IsAbstract);
                    // Not the program's own (the probe's, at this point), nor the compiler's (lambdas, iterators):
                    // their names change with any edit.
                    if (method is null || method.DeclaringType!.Assembly == typeof(StartupWarmup).Assembly || method.Name.Contains('<') || Describe(method).Contains("+<")) continue;
                    var line = Describe(method);
                    if (Resolve(line) == method && written.Add(line)) lines.Add(line);
                }
                var size = (lines.Count + parts - 1) / Math.Max(parts, 1);
                for (var part = 0; part < parts && size > 0; part++)
                {
                    if (output.Count > 0) output.Add("");
                    output.AddRange(lines.Skip(part * size).Take(size));
                }
            }
            File.WriteAllLines(path, output);
            return output.Count(line => line.Length > 0);
        }

        /// <summary>A type as the runtime's events name it: "Namespace.Type+Nested`1[Namespace.Argument]", without assemblies.</summary>
        private static Type? EventType(string name, Assembly[] assemblies)
        {
            var open = name.IndexOf('[');
            if (open < 0)
            {
                foreach (var assembly in assemblies)
                    if (!assembly.IsDynamic && assembly.GetType(name) is { } found) return found;
                return null;
            }
            var definition = EventType(name[..open], assemblies);
            var arguments = SplitArguments(name[(open + 1)..^1]).Select(a => EventType(a, assemblies)).ToArray();
            if (definition is null || arguments.Any(a => a is null)) return null;
            try
            {
                return definition.MakeGenericType(arguments!);
            }
            catch (ArgumentException)
            {
                return null;
            }
        }

        private static IEnumerable<string> SplitArguments(string list)
        {
            var depth = 0;
            var start = 0;
            for (var i = 0; i < list.Length; i++)
            {
                if (list[i] == '[') depth++;
                else if (list[i] == ']') depth--;
                else if (list[i] == ',' && depth == 0)
                {
                    yield return list[start..i];
                    start = i + 1;
                }
            }
            yield return list[start..];
        }
    }
}
