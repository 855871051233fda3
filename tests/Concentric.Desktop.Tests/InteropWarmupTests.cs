namespace Concentric.Desktop.Tests;

/// <summary>
/// The interop warm-up finds the graphics library's entry-point delegates by the classes that hold them; a
/// library update that moves them must show here, not as a slower start.
/// </summary>
public class InteropWarmupTests
{
    [Fact]
    public void EachEntryPointClass_StillHoldsTheLibrarysDelegates_AndEachStubIsMade()
    {
        var types = InteropWarmup.EntryPointTypes().ToList();
        foreach (var holder in InteropWarmup.EntryPointClasses)
            Assert.True(types.Any(t => t.FullName!.StartsWith(holder + "+", StringComparison.Ordinal)),
                $"the graphics library has no entry-point delegates in {holder} any more: name the class that holds them now in InteropWarmup");
        // The window's (its context, displays, input) and OpenGL's: about a hundred each in this library.
        Assert.Contains(types, t => t.FullName == "Sdl+Window+d_sdl_createwindow");
        Assert.Contains(types, t => t.FullName == "MonoGame.OpenGL.GL+MakeCurrentDelegate");
        // Every one made, none refused by the runtime (a refusal would leave that stub to the main thread).
        Assert.Equal(types.Count, InteropWarmup.MakeStubs());
    }
}
