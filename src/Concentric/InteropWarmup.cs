using System.Runtime.InteropServices;
using Concentric.Engine.Diagnostics;

namespace Concentric;

/// <summary>
/// Makes ahead, on a thread of its own, the marshalling stubs of the graphics library's native entry
/// points (the window library's and OpenGL's, which it calls through delegates made from function
/// pointers). The runtime makes such a stub, and compiles it, when a delegate of that shape is first made;
/// a publish compiled ahead of time cannot hold them, so without this the main thread makes them itself
/// while it opens the window and makes the device. The runtime keeps one stub for each shape, whichever
/// delegate type asks for it, so delegates made here of the library's own types and dropped at once leave
/// the stubs ready for the library's. They are made from the address of a function that is never called:
/// no native code runs here. A type that a library update renames is not found and is skipped.
/// </summary>
internal static class InteropWarmup
{
    /// <summary>The classes whose nested delegate types the library makes at start, in the order it makes them.</summary>
    internal static readonly string[] EntryPointClasses = ["Sdl", "MonoGame.OpenGL.GL"];

    public static void Start()
    {
        try
        {
            new Thread(() => MakeStubs()) { IsBackground = true, Name = "interop warm-up" }.Start();
        }
        catch (Exception e) when (e is OutOfMemoryException or ThreadStartException)
        {
            // Only start-up's speed depends on this: the stubs are made where the library first needs them.
            Log.Warning($"interop warm-up not started ({e.Message})");
        }
    }

    /// <summary>Makes a delegate of each entry-point type found; returns how many were made.</summary>
    internal static int MakeStubs()
    {
        StartupProbe.Mark("InteropWarmUp");
        var made = 0;
        if (NeverCalledAddress() is { } address)
            foreach (var type in EntryPointTypes())
            {
                try
                {
                    Marshal.GetDelegateForFunctionPointer(address, type);
                    made++;
                }
                catch (Exception e) when (e is ArgumentException or MarshalDirectiveException or NotSupportedException or TypeLoadException or InvalidOperationException)
                {
                    // Made where the library first needs it instead.
                }
            }
        StartupProbe.Mark("InteropWarmedUp");
        return made;
    }

    /// <summary>The delegate types declared in the entry-point classes and the classes nested in them.</summary>
    internal static IEnumerable<Type> EntryPointTypes()
    {
        var library = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var name in EntryPointClasses)
        {
            Type? holder;
            try
            {
                holder = library.GetType(name, throwOnError: false);
            }
            catch (Exception e) when (e is TypeLoadException or BadImageFormatException or FileLoadException)
            {
                holder = null;
            }
            if (holder is null) continue;
            foreach (var type in Nested(holder))
                if (type.IsSubclassOf(typeof(MulticastDelegate)) && !type.ContainsGenericParameters)
                    yield return type;
        }
    }

    private static IEnumerable<Type> Nested(Type holder)
    {
        foreach (var type in holder.GetNestedTypes(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            yield return type;
            foreach (var inner in Nested(type)) yield return inner;
        }
    }

    /// <summary>
    /// The address the delegates are made from: a C library function that takes nothing and changes nothing,
    /// never called here (the delegates are dropped unused). Null where it cannot be found: no stubs are made.
    /// </summary>
    private static nint? NeverCalledAddress()
    {
        foreach (var name in (string[])["libc.so.6", "libc"])
            if (NativeLibrary.TryLoad(name, out var libc) && NativeLibrary.TryGetExport(libc, "getpid", out var address))
                return address;
        return null;
    }
}
