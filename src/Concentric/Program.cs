using Concentric.Desktop;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Services;
using Concentric.Host;

// Composition root: the desktop window, the engine scene and the game.
Concentric.StartupProbe.Begin();
// Big native blocks (decoded pictures, texture storage) get pages of their own, returned when freed,
// before the workers start decoding.
Concentric.Desktop.Platform.NativeHeap.MapLargeBlocks(256 * 1024);
// Start-up's objects mostly live on: no collection copies them before the first frame.
Concentric.Desktop.Platform.MemoryRelease.HoldCollectionsThroughStartup();
// Exit codes: 0 the game ended, 2 no display to open the window on, 3 the game already runs on this data folder.
if (Display.Missing() is { } noDisplay)
{
    Console.Error.WriteLine(noDisplay);
    return 2;
}
// One copy per data folder, taken before anything there is touched (the log rolls, the store opens) and
// before any other work starts: a second copy closes at once.
using var instance = InstanceLock.TryAcquire(AppPaths.DataFolder);
if (instance is null)
{
    Console.Error.WriteLine($"Concentric is already running (data folder {AppPaths.DataFolder}); this second copy closes without touching it.");
    return 3;
}
Log.OpenFile(Path.Combine(AppPaths.DataFolder, "logs", "concentric.log"));
// The window and its graphics device hold the main thread for most of start-up, and it goes to them next;
// everything else starts beside them: a worker opens the store and the sound output, makes the phone and,
// once the window is there, builds the first frame. Even starting those openings costs the main thread
// milliseconds of first-time work (the thread pool's start among it), so the worker starts them.
var scene = new Scene();
var ahead = new FirstFrameAhead(scene);
DeferredPreferenceStore? store = null;
var hostMade = new TaskCompletionSource<DesktopHost>(TaskCreationOptions.RunContinuationsAsynchronously);
SimulatedHost? phone = null;
// The sound output opens on a worker of its own; the first frame's build takes it.
ahead.Start(() => Task.Run<Concentric.Engine.Audio.IAudioDevice>(() => Concentric.Desktop.Audio.MonoGameAudioDevice.Open()), () =>
{
    // The store opens on a worker of its own; the game's first read waits for it.
    store = PreferenceStore.OpenDefaultInBackground();
    Concentric.StartupProbe.Mark("Decoders");
    // The big textures decode on worker threads from here (the biggest takes longer than the window does);
    // once the window knows the detail the displays can show, the same workers reduce them to it. What an
    // earlier start decoded at that detail is read back instead: decoding keeps processors busy that the
    // window and its device would otherwise have.
    var decoded = new Concentric.Engine.Assets.DecodedImageCache(Path.Combine(AppPaths.CacheFolder, "pictures"));
    Concentric.Engine.Assets.TexturePrefetch.Start(GameBootstrap.StartupTextures, (path, png) =>
        decoded.Decode(path, png, DesktopGraphicsFactory.DecodePng, () => ahead.TextureReduction.GetAwaiter().GetResult()));
    // The methods the last start compiled are compiled again on other cores ahead of their first call; in a
    // build without ahead-of-time code, those the window and this worker need next, on threads of their own.
    Concentric.StartupJit.Start(AppPaths.CacheFolder);
    Concentric.StartupProbe.Mark("Prefetch");
    GameLayouts.PrefetchStartupLayouts();
    // The tables are read and decoded on workers too; start-up takes them in its own order.
    Concentric.Game.Core.Config.ConfigManager.Instance.PrefetchTables();
    Preferences.Install(scene, store);
    // The phone the game was made for, simulated: ads, payments, share and store page through the bridge.
    Concentric.StartupProbe.Mark("Phone");
    phone = new SimulatedHost(scene, AppPaths.ConfigFolder, AppPaths.DataFolder, PurchaserManager.IsCodeOnlyPack)
    {
        // Its screens take the pointer from the window's first input on, when the window is there.
        WindowToDesign = pixel => hostMade.Task.GetAwaiter().GetResult().WindowToDesign(pixel),
    };
    DovaroSdkTools.Host = phone;
    return phone;
}, () => GameBootstrap.Build(scene));
try
{
    Concentric.StartupProbe.Mark("CreateWindow");
    DesktopHost host;
    try
    {
        host = new DesktopHost(ahead);
    }
    catch (NoDisplayException e)
    {
        // Opening the sound output mutes native stderr for its moment: the refusal is said after it.
        ahead.NoWindow();
        return Refuse(e.Message, 2);
    }
    hostMade.SetResult(host);
    using (host)
    {
        // A session ending (SIGTERM) closes the game as closing its window does: quit hooks run, progress is written.
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                Application.Quit();
            });
        Concentric.StartupProbe.Attach(host);
        Concentric.StartupProbe.Mark("Run");
        try
        {
            host.Run();
        }
        catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
        {
            return Refuse($"Concentric could not open its window: it needs a graphical display with OpenGL ({e.Message}).", 2);
        }
    }
    Log.CloseFile();
    return 0;
}
finally
{
    phone?.Dispose();
    store?.Dispose();
}

// One plain line on the terminal (and in the log), and the exit code that says why the game did not run.
static int Refuse(string line, int code)
{
    Log.ToStandardError = false;
    Log.Error(line);
    Log.CloseFile();
    Console.Error.WriteLine(line);
    return code;
}
