/*
 * Checks the text list of methods that the warm-up compiles at start-up. A line holds three parts
 * split by tabs: the type with its assembly, the method's name, and its parameters and return
 * type; empty lines divide the list into sections. One test resolves the whole shipped list
 * against the libraries and the game as they are now. The others write lines with Describe and
 * read them back with Resolve, or give small inputs to CompileAll, Sections and Threads.
 */
using System.Reflection;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The start-up warm-up's list names methods of the libraries we ship and of the game; a library update
/// or a rename that leaves lines behind must show here, not as a slower start, and never fail the start.
/// </summary>
public class StartupWarmupTests
{
    private const string RecordAgain =
        "record the list again: CONCENTRIC_PROBE=warmup-list:src/Concentric/startup-warmup.txt on a first start (docs/performance.md, \"start-up, Release JIT\")";

    /// <summary>
    /// Reads the resource embedded in the warm-up's own assembly, so the test sees the list as
    /// built in and not a file of the source tree. A missing resource gives a null stream and fails
    /// here.
    /// </summary>
    private static string ShippedList()
    {
        using var stream = typeof(StartupWarmup).Assembly.GetManifestResourceStream(StartupWarmup.ListResource);
        Assert.NotNull(stream);
        return new StreamReader(stream!).ReadToEnd();
    }

    [Fact]
    public void TheShippedList_ResolvesAgainstTheLibrariesWeShip_AndMostlyAgainstTheGame()
    {
        var sections = StartupWarmup.Sections(ShippedList());
        // The main thread while the device is made, after it, and the worker's build in three parts.
        Assert.Equal(5, sections.Count);
        var lines = sections.SelectMany(s => s).ToList();
        // Resolve answers null for a line it cannot match, so one pass gathers all the stale lines
        // for the message.
        var unresolved = lines.Where(line => StartupWarmup.Resolve(line) is null).ToList();
        // A game line names one of our assemblies (its type's, or a generic argument's).
        static bool OfTheGame(string line) => line.Split('\t')[0].Contains(", Concentric.", StringComparison.Ordinal);
        var library = unresolved.Where(line => !OfTheGame(line)).ToList();
        // Not one stale library line is allowed, while game lines get a margin below.
        Assert.True(library.Count == 0, $"{library.Count} lines name library methods that no longer exist ({RecordAgain}):\n{string.Join('\n', library.Take(20))}");
        // The game changes every day: a few stale lines cost a few compilations, many mean the list is old.
        var game = unresolved.Count - library.Count;
        var ofTheGame = lines.Count(OfTheGame);
        // The division is a whole-number one: 95 game lines allow 9 stale ones, and fewer than ten
        // allow none. The examples can come from all the unresolved lines, because the check above
        // has left only game lines among them.
        Assert.True(game <= ofTheGame / 10, $"{game} of {ofTheGame} lines name game methods that no longer exist ({RecordAgain}):\n{string.Join('\n', unresolved.Take(20))}");
    }

    /// <summary>
    /// Finds public, private, static and instance methods by their exact parameter types; with none
    /// given it looks for the overload without parameters. It throws when nothing matches, so a
    /// wrong test case cannot pass as a null method.
    /// </summary>
    private static MethodBase Method(Type type, string name, params Type[] parameters) =>
        (MethodBase?)type.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static, parameters)
        ?? throw new MissingMethodException(type.FullName, name);

    /// <summary>
    /// The static field's initializer is what gives this class a type initializer; without it
    /// TypeInitializer would be null and the case below would have no method.
    /// </summary>
    private sealed class WithInitializer
    {
        public static readonly int Seed = Environment.ProcessId;
    }

    /// <summary>
    /// One case for each kind of method that a line could mix up with another. The decimal
    /// conversion is picked by hand because several share the name op_Explicit and the same
    /// parameter, and only the return type tells them apart.
    /// </summary>
    public static TheoryData<string, MethodBase> Methods() => new()
    {
        { "an overload chosen by its parameters", Method(typeof(Math), nameof(Math.Max), typeof(double), typeof(double)) },
        { "a constructor", typeof(List<int>).GetConstructor([typeof(int)])! },
        { "a type initializer", typeof(WithInitializer).TypeInitializer! },
        { "a generic type over a library's value type", Method(typeof(List<Microsoft.Xna.Framework.Vector2>), "Add", typeof(Microsoft.Xna.Framework.Vector2)) },
        { "a nested generic type over two arguments", Method(typeof(Dictionary<string, Microsoft.Xna.Framework.Color>.Enumerator), "MoveNext") },
        { "a parameter passed by reference", Method(typeof(int), nameof(int.TryParse), typeof(string), typeof(int).MakeByRefType()) },
        { "conversions that differ only in what they return", typeof(decimal).GetMethods().Single(m => m.Name == "op_Explicit" && m.ReturnType == typeof(long) && m.GetParameters()[0].ParameterType == typeof(decimal)) },
        { "a library's private method", Method(typeof(Microsoft.Xna.Framework.Graphics.SpriteBatch), "Setup") },
    };

    [Theory]
    [MemberData(nameof(Methods))]
    public void ALineAsRecorded_NamesExactlyItsMethod(string what, MethodBase method)
    {
        var line = StartupWarmup.Describe(method);
        // The round trip must give back the same method on the same constructed type: Add of
        // List<Vector2>, not Add of the open List<T>.
        Assert.True(StartupWarmup.Resolve(line) == method, $"{what}: \"{line}\" resolves to {StartupWarmup.Resolve(line)?.ToString() ?? "nothing"}");
    }

    /// <summary>
    /// Most cases spoil one part of a line that resolves. Should Describe's format change so that a
    /// Replace finds nothing, the line would stay good and its case would fail, because it still
    /// resolves.
    /// </summary>
    public static TheoryData<string, string> Stale()
    {
        var good = StartupWarmup.Describe(Method(typeof(Math), nameof(Math.Max), typeof(double), typeof(double)));
        var parts = good.Split('\t');
        return new()
        {
            { "an assembly no longer shipped", good.Replace(", System.Private.CoreLib", ", Gone.Library", StringComparison.Ordinal) },
            { "a type renamed", good.Replace("System.Math", "System.Maths", StringComparison.Ordinal) },
            { "a method renamed", $"{parts[0]}\tMaximum\t{parts[2]}" },
            { "parameters changed", $"{parts[0]}\t{parts[1]}\tSystem.String;System.String -> System.Double" },
            { "the return type changed", $"{parts[0]}\t{parts[1]}\tSystem.Double;System.Double -> System.Int32" },
            { "a generic type without its arguments", "System.Collections.Generic.List`1, System.Private.CoreLib\tAdd\tT -> System.Void" },
            { "a line cut short", $"{parts[0]}\t{parts[1]}" },
            { "a line of nonsense", "[[[, ,\tx\ty" },
        };
    }

    [Theory]
    [MemberData(nameof(Stale))]
    public void AStaleLine_IsSkipped_AndTheOthersAreStillCompiled(string what, string line)
    {
        Assert.True(StartupWarmup.Resolve(line) is null, what);
        var before = StartupWarmup.Describe(typeof(List<int>).GetConstructor([typeof(int)])!);
        var after = StartupWarmup.Describe(Method(typeof(Microsoft.Xna.Framework.Rectangle), "Intersect", typeof(Microsoft.Xna.Framework.Rectangle), typeof(Microsoft.Xna.Framework.Rectangle)));
        // The stale line stands between two good ones, so a count of 2 shows that the work went on
        // past it; stopping there would give 1.
        Assert.Equal(2, StartupWarmup.CompileAll([before, line, after]));
    }

    [Fact]
    public void TheListsSections_AreTheRunsOfLinesBetweenEmptyLines_WhateverTheLineEnds()
    {
        // Covers both line endings: the carriage return must not stay on "c" or hide the empty
        // line after it, and the final line break must not add a fourth section.
        Assert.Equal(new List<string[]> { new[] { "a", "b" }, new[] { "c" }, new[] { "d" } }, StartupWarmup.Sections("a\nb\n\nc\r\n\r\nd\n"));
    }

    [Theory]
    [InlineData(5, "a b | c | d | e | f")]
    [InlineData(9, "a b | c | d | e | f")]
    [InlineData(2, "a b d f | c e")]
    [InlineData(1, "a b c d e f")]
    public void OnFewerThreadsThanSections_EachThreadStartsWithOneOfTheFirstSections_AndKeepsEveryLine(int threads, string expected)
    {
        // Five sections, the first with two lines. On two threads they are dealt in turn: sections
        // 1, 3 and 5 give "a b d f", 2 and 4 give "c e". Nine threads give the same five groups as
        // five do, with no empty ones.
        var sections = StartupWarmup.Sections("a\nb\n\nc\n\nd\n\ne\n\nf\n");
        Assert.Equal(expected, string.Join(" | ", StartupWarmup.Threads(sections, threads).Select(t => string.Join(' ', t))));
    }
}
