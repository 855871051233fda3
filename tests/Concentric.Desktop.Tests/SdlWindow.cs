using System.Reflection;
using System.Runtime.InteropServices;

namespace Concentric.Desktop.Tests;

/// <summary>
/// What the game's own run loop does to its window that frames stepped by hand skip: reading its
/// events. And focusing it, which a player does with the mouse. Reached through MonoGame's own
/// platform and the window library it loaded.
/// </summary>
internal static class SdlWindow
{
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private delegate int WindowCall(IntPtr window);

    private static readonly Type? Sdl = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Sdl");
    private static MethodInfo? _pump;

    /// <summary>Reads the window's pending events (mouse, keys, focus) into the game.</summary>
    public static void PumpEvents(Microsoft.Xna.Framework.Game game)
    {
        var platform = typeof(Microsoft.Xna.Framework.Game).GetField("Platform", Any)?.GetValue(game);
        _pump ??= platform?.GetType().GetMethod("SdlRunLoop", Any);
        _pump?.Invoke(platform, null);
    }

    /// <summary>Raises the window and asks for the keyboard focus; the game sees it with the next events read.</summary>
    public static void Focus(Microsoft.Xna.Framework.Game game)
    {
        if (Sdl?.GetField("NativeLibrary", Any)?.GetValue(null) is not IntPtr library || library == IntPtr.Zero) return;
        foreach (var name in new[] { "SDL_RaiseWindow", "SDL_SetWindowInputFocus" })
        {
            if (NativeLibrary.TryGetExport(library, name, out var address))
                Marshal.GetDelegateForFunctionPointer<WindowCall>(address)(game.Window.Handle);
        }
    }
}
