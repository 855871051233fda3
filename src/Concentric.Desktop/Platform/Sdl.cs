using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Concentric.Desktop.Platform;

/// <summary>
/// The few calls we make into the window library that MonoGame runs on: which video driver it
/// found, the displays' sizes, whether the window can be seen and whether its swap waits for the display, the system
/// clipboard, and a watch on its event queue so that mouse buttons arrive as events (a press and a
/// release inside one frame are both seen, as touchpads deliver a tap). The library is the very
/// copy MonoGame loaded, found the way it finds it.
/// </summary>
internal static unsafe partial class Sdl
{
    private const string Library = "SDL2";
    private const uint MouseButtonDown = 0x401; // SDL_MOUSEBUTTONDOWN
    private const uint MouseButtonUp = 0x402;   // SDL_MOUSEBUTTONUP
    private const byte LeftButton = 1;          // SDL_BUTTON_LEFT

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    /// <summary>Receives each left-button press (true) or release (false) with its window position, on the thread that reads the window's events.</summary>
    private static Action<bool, int, int>? _mouseButtons;
    private static bool _watching;

    /// <summary>The name of the video driver in use ("x11", "wayland", "offscreen" …), or null when it cannot be asked.</summary>
    public static string? CurrentVideoDriver()
    {
        try
        {
            var name = GetCurrentVideoDriver();
            return name == 0 ? null : Marshal.PtrToStringUTF8(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Maps a window (the run loop does it itself; frames stepped by hand need it to get input).</summary>
    public static void ShowWindow(nint window)
    {
        try { ShowWindowNative(window); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no window library: nothing to show */ }
    }

    private const uint WindowHidden = 0x00000008;    // SDL_WINDOW_HIDDEN
    private const uint WindowMinimized = 0x00000040; // SDL_WINDOW_MINIMIZED

    /// <summary>Whether the window is minimised, or hidden (unmapped) after it was once shown; a window not shown yet (frames stepped by hand) counts as seen.</summary>
    public static bool IsHidden(nint window, ref bool shownOnce)
    {
        if (window == 0) return false;
        uint flags;
        try { flags = GetWindowFlags(window); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        if ((flags & WindowHidden) == 0) shownOnce = true;
        return (flags & WindowMinimized) != 0 || ((flags & WindowHidden) != 0 && shownOnce);
    }

    /// <summary>The swap interval the driver really took: 0 when the swap does not wait for the display.</summary>
    public static int SwapInterval()
    {
        try { return GetSwapInterval(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>The size in pixels of each display the window could be moved to; empty when it cannot be asked.</summary>
    public static List<(int Width, int Height)> DisplaySizes()
    {
        var sizes = new List<(int, int)>();
        try
        {
            var count = GetNumVideoDisplays();
            for (var i = 0; i < count; i++)
            {
                Rect r;
                if (GetDisplayBounds(i, &r) == 0) sizes.Add((r.W, r.H));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no window library: no displays known */ }
        return sizes;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    /// <summary>Puts a text on the system clipboard; false when there is none (no display, or no window library).</summary>
    public static bool TrySetClipboardText(string text)
    {
        try { return SetClipboardTextNative(text) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Sends left-button events to <paramref name="sink"/> (null stops them). False when the window library could not be reached.</summary>
    public static bool WatchMouseButtons(Action<bool, int, int>? sink)
    {
        _mouseButtons = sink;
        if (sink is null || _watching) return true;
        try
        {
            AddEventWatch(&OnEvent, 0);
            _watching = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _mouseButtons = null;
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(nint userData, MouseButtonEvent* e)
    {
        // Called from inside the library: nothing may be thrown back into it.
        try
        {
            if ((e->Type == MouseButtonDown || e->Type == MouseButtonUp) && e->Button == LeftButton)
                _mouseButtons?.Invoke(e->Type == MouseButtonDown, e->X, e->Y);
        }
        catch (Exception)
        {
            // A broken sink loses this one event; the next frame's mouse state still holds.
        }
        return 1;
    }

    /// <summary>The start of SDL_MouseButtonEvent, which every event of the two kinds we read begins with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MouseButtonEvent
    {
        public uint Type;
        public uint Timestamp;
        public uint WindowId;
        public uint Which;
        public byte Button;
        public byte State;
        public byte Clicks;
        public byte Padding;
        public int X;
        public int Y;
    }

    [LibraryImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver")]
    private static partial nint GetCurrentVideoDriver();

    [LibraryImport(Library, EntryPoint = "SDL_GetWindowFlags")]
    private static partial uint GetWindowFlags(nint window);

    [LibraryImport(Library, EntryPoint = "SDL_GetNumVideoDisplays")]
    private static partial int GetNumVideoDisplays();

    [LibraryImport(Library, EntryPoint = "SDL_GetDisplayBounds")]
    private static partial int GetDisplayBounds(int display, Rect* bounds);

    [LibraryImport(Library, EntryPoint = "SDL_GL_GetSwapInterval")]
    private static partial int GetSwapInterval();
    [LibraryImport(Library, EntryPoint = "SDL_SetClipboardText", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetClipboardTextNative(string text);

    [LibraryImport(Library, EntryPoint = "SDL_ShowWindow")]
    private static partial void ShowWindowNative(nint window);

    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    private static partial void AddEventWatch(delegate* unmanaged[Cdecl]<nint, MouseButtonEvent*, int> filter, nint userData);

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return 0;
        var file = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        // MonoGame looks beside the program under runtimes/<os>-<arch>/native first; loading the same
        // file again gives back the library it already holds, not a second copy with its own state.
        var os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        var arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        foreach (var candidate in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "runtimes", $"{os}-{arch}", "native", file),
                     Path.Combine(AppContext.BaseDirectory, file),
                 })
        {
            if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        }
        return NativeLibrary.TryLoad(file, assembly, path, out var found) ? found : 0;
    }
}
