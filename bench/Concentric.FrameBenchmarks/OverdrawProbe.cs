using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Data;

namespace Concentric.FrameBenchmarks;

/// <summary>
/// How many times a steady frame covers the screen: the area of every quad drawn (clipped to the
/// design area) over the design area, for the menu and the play screens, with the largest quads.
/// Under a software renderer the cost of a frame grows with this figure.
/// </summary>
internal static class OverdrawProbe
{
    public static void Run()
    {
        SystemRandomSource.Shared = new SystemRandomSource(7);
        Preferences.Store = new MemoryPreferenceStore();
        var host = new HeadlessHost(new Scene()) { DrawFrames = true };
        Scene.Current = host.Scene;
        Application.Services = host;
        GameBootstrap.Build(host.Scene);
        host.Run(3f);
        Report("menu", host);
        foreach (var mode in new[] { GameMode.Classic, GameMode.Double, GameMode.OneRing })
        {
            PlayerData.Instance.GameMode = mode;
            Main.Instance.ChangeState(GameState.StateName);
            host.Run(3f);
            Report(mode.ToString(), host);
            // As the play screen's back button does: close it, then the menu.
            Concentric.Game.Core.UI.UIManager.Instance.CloseGameUI(GameState.PlayScreenName(mode), null);
            Main.Instance.ChangeState(MenuState.StateName);
            host.Run(1f);
        }
    }

    private static void Report(string what, HeadlessHost host)
    {
        var recorder = new RecordingRenderer();
        new SceneRenderer().Draw(host.Scene, recorder);
        var screen = Scene.DesignSize;
        double Area(RecordingRenderer.Quad q)
        {
            var min = Vector2.Max(q.WorldMin, Vector2.Zero);
            var max = Vector2.Min(q.WorldMax, screen);
            return max.X > min.X && max.Y > min.Y ? (double)(max.X - min.X) * (max.Y - min.Y) : 0;
        }
        var total = recorder.Quads.Sum(Area) / (screen.X * screen.Y);
        Console.WriteLine($"{what}: {recorder.Quads.Count} quads, {recorder.Texts.Count} text runs, quads cover the screen {total:F2} times");
        foreach (var q in recorder.Quads.OrderByDescending(Area).Take(8))
            Console.WriteLine($"  {Area(q) / (screen.X * screen.Y),5:P0} {(q.Texture is null ? "solid" : $"{q.Texture.Width}x{q.Texture.Height} texture, {q.Source.Width}x{q.Source.Height} texels")} alpha {q.Color.A:F2}");
    }
}
