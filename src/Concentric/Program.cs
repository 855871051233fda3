using Concentric.Desktop;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;

// Composition root: the desktop window, the engine scene and the game.
Concentric.StartupProbe.Begin();
Log.OpenFile(Path.Combine(AppPaths.DataFolder, "logs", "concentric.log"));
// The big textures decode on worker threads while the window opens.
Concentric.Engine.Assets.TexturePrefetch.Start(GameBootstrap.StartupTextures, DesktopGraphicsFactory.DecodePng);
GameLayouts.PrefetchStartupLayouts();
var scene = new Scene();
using var store = PreferenceStore.OpenDefault();
Preferences.Install(scene, store);
using var host = new DesktopHost(scene, _ => GameBootstrap.Build(scene));
// A session ending (SIGTERM) closes the game as closing its window does: quit hooks run, progress is written.
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
    {
        context.Cancel = true;
        Application.Quit();
    });
Concentric.StartupProbe.Attach(host);
host.Run();
Log.CloseFile();
