using System.Runtime.InteropServices;

namespace Concentric.Desktop;

/// <summary>
/// What the window layer knows but does not tell: whether the window can be seen and whether the
/// swap waits for the display. Read from the SDL library it has already loaded (no extra package);
/// without it the window counts as shown and unsynchronised.
/// </summary>
internal static class SdlWindowState
{
    private const uint Hidden = 0x00000008;
    private const uint Minimized = 0x00000040;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlagsFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetSwapIntervalFn();

    private static readonly (GetWindowFlagsFn? Flags, GetSwapIntervalFn? Swap) Functions = Bind();

    /// <summary>Whether the window is minimised, or hidden (unmapped) after it was once shown.</summary>
    public static bool IsHidden(IntPtr window, ref bool shownOnce)
    {
        if (Functions.Flags is not { } flags || window == IntPtr.Zero) return false;
        var state = flags(window);
        // A window not shown yet (a test stepping frames by hand) is drawn as usual.
        if ((state & Hidden) == 0) shownOnce = true;
        return (state & Minimized) != 0 || ((state & Hidden) != 0 && shownOnce);
    }

    /// <summary>The swap interval the driver really took (0: no waiting for the display).</summary>
    public static int SwapInterval() => Functions.Swap?.Invoke() ?? 0;

    private static (GetWindowFlagsFn?, GetSwapIntervalFn?) Bind()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var library)) continue;
            var flags = NativeLibrary.TryGetExport(library, "SDL_GetWindowFlags", out var f) ? Marshal.GetDelegateForFunctionPointer<GetWindowFlagsFn>(f) : null;
            var swap = NativeLibrary.TryGetExport(library, "SDL_GL_GetSwapInterval", out var s) ? Marshal.GetDelegateForFunctionPointer<GetSwapIntervalFn>(s) : null;
            return (flags, swap);
        }
        return (null, null);
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return new[] { "SDL2.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" };
        var rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        return new[]
        {
            "libSDL2-2.0.so.0",
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", "libSDL2-2.0.so.0"),
        };
    }
}
