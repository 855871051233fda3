using Concentric.Desktop.Rendering;
using Concentric.Engine.Assets;
using Concentric.Engine.Audio;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.TestSupport;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The first frame built on a worker while the window's device is made: the build and the first update
/// run there, its textures reach the device, its failures and log lines reach the main thread as its own.
/// </summary>
[Collection(WindowFixture.Collection)]
public class FirstFrameAheadTests(WindowFixture window) : WindowTest(window)
{
    private static byte[] Png(string file) => File.ReadAllBytes(Path.Combine(AppPaths.AssetRoot, file));

    public static TheoryData<string> Endings => new() { "built", "its build failed", "no window" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void TheFirstFrameBuiltAhead_RunsTheBuildAndFirstUpdateOnTheWorker_AndReportsAsTheMainThread(string ending)
    {
        var loaders = Window.Host.Graphics;
        var sound = AudioDevices.Current;
        var heard = new List<string>();
        LogMessageListener listener = (m, _, _) => { if (m.Contains("ahead-probe")) heard.Add(m); };
        Log.AddMainThreadListener(listener);
        var scene = new Scene();
        var store = Preferences.Store;
        var counting = new TroubledStore();
        Preferences.Install(scene, counting);
        var ahead = new FirstFrameAhead(scene);
        var builder = -1;
        ITexture? texture = null;
        Probe? probe = null;
        try
        {
            ahead.Start(() => Task.FromResult(sound), () => null, () =>
            {
                builder = Environment.CurrentManagedThreadId;
                if (ending == "its build failed") throw new InvalidDataException("ahead-probe: the build failed");
                texture = ahead.Graphics.LoadTexture(Png("Image/waikuang.png"));
                probe = new SceneObject("Probe", null, scene).AddComponent<Probe>();
            });
            if (ending == "no window")
            {
                ahead.NoWindow();
                Assert.Equal(-1, builder);
                return;
            }
            ahead.WindowMade(2, WindowFixture.Width, WindowFixture.Height);
            ahead.Graphics.AttachDevice(Window.Host.GraphicsDevice);
            if (ending == "its build failed")
            {
                // Thrown where the main thread would have met it, as it was thrown.
                var e = Assert.Throws<InvalidDataException>(ahead.Join);
                Assert.Equal("ahead-probe: the build failed", e.Message);
                // No first frame will come: frames write their data again.
                Assert.True(Preferences.WriteAtFrameEnd);
                return;
            }
            ahead.Join();
            Assert.NotEqual(Environment.CurrentManagedThreadId, builder);
            // The first update ran there (no time advancing); the texture made there is on the device now.
            Assert.Equal((1, 0f), (probe!.Updates, probe.LastDelta));
            Assert.Equal(((MonoTexture)texture!).Width / 2, ((MonoTexture)texture).Texture.Width);
            // The first resume was sent there too, once, after the first update, as the window's first update sends it.
            Assert.Equal(new[] { (false, builder, 1) }, probe.Pauses);
            Assert.True(ahead.FirstResumeSent);
            // Its data is not written on the way to the first frame: the window lets it go once that is drawn.
            Assert.Equal(0, counting.FrameEnds);
            Assert.False(Preferences.WriteAtFrameEnd);
            scene.Step(0f);
            Assert.Equal(0, counting.FrameEnds);
            FirstFrameAhead.ReleaseFirstWrites();
            scene.Step(0f);
            Assert.Equal(1, counting.FrameEnds);
            // The window's size is what the scene's display said while nothing could be drawn.
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), probe.DisplaySize);
            // A failure logged in a component's hook on the worker was heard as the main thread's.
            Assert.Contains(heard, m => m.Contains("ahead-probe: started"));
        }
        finally
        {
            Log.RemoveMainThreadListener(listener);
            FirstFrameAhead.ReleaseFirstWrites();
            Preferences.Store = store;
            // The worker registered its own loaders and sound output: the window's come back.
            SpriteAtlas.RegisterLoaders(loaders);
            AudioDevices.RegisterClipLoader();
            AudioDevices.Current = sound;
            Scene.Current = Window.Scene;
        }
    }

    private sealed class Probe : Component
    {
        public int Updates;
        public float LastDelta = -1;
        public (int, int) DisplaySize;
        public readonly List<(bool Paused, int Thread, int Updates)> Pauses = [];

        protected override bool HasUpdate => true;

        protected override void OnStart()
        {
            DisplaySize = (Scene.Display!.Width, Scene.Display.Height);
            Log.Error("ahead-probe: started");
        }

        protected override void OnUpdate()
        {
            Updates++;
            LastDelta = Clock.DeltaTime;
        }

        protected override void OnPause(bool paused) => Pauses.Add((paused, Environment.CurrentManagedThreadId, Updates));
    }
}
