using Concentric.Desktop;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;

// Composition root: the desktop window, the engine scene and the game.
Log.OpenFile(Path.Combine(AppPaths.DataFolder, "logs", "concentric.log"));
var scene = new Scene();
using var host = new DesktopHost(scene, _ => GameBootstrap.Build(scene));
host.Run();
Log.CloseFile();
