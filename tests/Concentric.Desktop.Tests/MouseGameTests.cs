using System.Globalization;
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The play screens driven with the real mouse: xdotool moves and drags under Xvfb (relative steps
/// while the button is held, as the window needs), on a board set up so that the move clears a line.
/// Each mouse step is sent, then frames run until the game has seen it.
/// </summary>
[Collection(WindowFixture.Collection)]
public class MouseGameTests(WindowFixture window) : WindowTest(window)
{
    private const float Scale = 0.625f; // the 450×800 window shows the 720×1280 design area

    /// <summary>Per mode: the two cells holding a small ring of colour 1 and the cell the piece goes to (column, row).</summary>
    public static TheoryData<GameMode, int[], int[]> Boards => new()
    {
        { GameMode.Classic, new[] { 0, 0, 1, 0 }, new[] { 2, 0 } },
        { GameMode.Double, new[] { 0, 2, 1, 2 }, new[] { 2, 2 } },
        { GameMode.OneRing, new[] { -1, 0, 0, 0 }, new[] { 1, 0 } },
    };

    private static (int X, int Y) OnScreen((int X, int Y) origin, Vector2 canvas) =>
        (origin.X + (int)MathF.Round(canvas.X * Scale), origin.Y + (int)MathF.Round((1280 - canvas.Y) * Scale));

    /// <summary>Runs frames until the game sees the pointer at a point of the X screen.</summary>
    private void UntilPointerAt((int X, int Y) origin, (int X, int Y) screen, string what) =>
        Window.RunUntilPointerAt(screen.X - origin.X, screen.Y - origin.Y, what);

    [SkippableTheory]
    [MemberData(nameof(Boards))]
    public void AMoveDraggedWithTheMouse_PlacesAPiece_ClearsALine_AndRaisesTheScore(GameMode mode, int[] filled, int[] target)
    {
        Skip.IfNot(RealInput.Available, RealInput.SkipReason);
        PlayerData.Instance.GameMode = mode;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(1.0f);
        var screenName = GameState.PlayScreenName(mode);
        var play = (GamePlayScreen)UIManager.Instance.GetOpenedUI(screenName)!;
        ChessesItem At(int column, int row) => play.Maps.Values.Single(c => c.Column == column && c.Row == row);
        foreach (var cell in play.Maps.Values) { cell.ClearChesses(); cell.RefreshColor(); }
        for (var i = 0; i < filled.Length; i += 2)
        {
            var cell = At(filled[i], filled[i + 1]);
            cell.CurrentData.SetRingsData(new byte[] { 1, 0, 0 });
            cell.DisPlayRingsData.SetRingsData(cell.CurrentData.Data);
            cell.RefreshColor();
        }
        var piece = play.Blocks[0];
        piece.SetData(new byte[] { 1, 0, 0 });
        RunFor(0.6f);
        var score = play.CurrentScore;
        var targetCell = At(target[0], target[1]);
        Save($"Mouse-{mode}-before");

        var origin = RealInput.WindowOrigin();
        var from = OnScreen(origin, piece.Placement.Position);
        RealInput.MoveTo(from.X, from.Y);
        UntilPointerAt(origin, from, "the pointer over the piece");
        RealInput.Xdo("mousedown", "1");
        Window.RunUntil(() => Window.Scene.Input.PointerHeld, "the button held");
        RunFor(0.2f);
        // The piece rides 120 units above the finger: aim the finger below the target cell.
        var to = OnScreen(origin, targetCell.Placement.Position - new Vector2(0, 120));
        const int steps = 12;
        int dx = (to.X - from.X) / steps, dy = (to.Y - from.Y) / steps;
        var at = from;
        for (var i = 0; i <= steps; i++)
        {
            var step = i < steps ? (dx, dy) : (to.X - at.X, to.Y - at.Y);
            RealInput.MoveBy(step.Item1, step.Item2);
            at = (at.X + step.Item1, at.Y + step.Item2);
            UntilPointerAt(origin, at, $"drag step {i}");
            RunFor(0.04f);
        }
        RealInput.Xdo("mouseup", "1");
        Window.RunUntil(() => !Window.Scene.Input.PointerHeld, "the button released");
        RunFor(1.5f); // the placement, the beam and the breaks
        Save($"Mouse-{mode}-after");

        Assert.Equal(score + 3, play.CurrentScore); // three small rings of one colour in a line, combo 1
        Assert.True(At(filled[0], filled[1]).CurrentData.IsNull());
        Assert.True(targetCell.CurrentData.IsNull());
    }

    /// <summary>Records the frames whose input had a press and a release together.</summary>
    private sealed class TapRecorder : Engine.Scenes.Component
    {
        public int FramesWithBoth;
        protected override bool HasUpdate => true;
        protected override void OnUpdate()
        {
            var input = Scene.Input;
            if (input.PointerPressed && input.PointerReleased) FramesWithBoth++;
        }
    }

    /// <summary>
    /// A tap as a touchpad delivers it: press and release inside one frame. "seam" puts both events in
    /// the backend's queue by hand; "xdotool" clicks the real mouse with no delay while no frame runs,
    /// so both events wait in the window's queue and are read by one frame.
    /// </summary>
    [SkippableTheory]
    [InlineData("seam")]
    [InlineData("xdotool")]
    public void ATapInsideOneFrame_ClicksAButton_AndLiftsAPiece(string how)
    {
        if (how == "xdotool") Skip.IfNot(RealInput.Available, RealInput.SkipReason);
        var origin = how == "xdotool" ? RealInput.WindowOrigin() : (0, 0);
        var recorder = new SceneObject("TapRecorder", Window.Scene.Find("/UIRoot/TopCanvas")).AddComponent<TapRecorder>();

        void Tap(Vector2 canvas)
        {
            if (how == "seam")
            {
                var x = (int)MathF.Round(canvas.X * Scale);
                var y = (int)MathF.Round((1280 - canvas.Y) * Scale);
                Window.Host.OnMouseButton(true, x, y);
                Window.Host.OnMouseButton(false, x, y);
                Window.RunFrames(1);
                return;
            }
            var at = OnScreen(origin, canvas);
            RealInput.MoveTo(at.X, at.Y);
            UntilPointerAt(origin, at, "the pointer over the target");
            RealInput.Xdo("click", "1");
            // A round trip to the display after the click: both of its events have been sent to the
            // window by then, so one reading of the window's events takes both.
            RealInput.XdoRead("getmouselocation");
            Window.RunFrames(1, pumpEvents: true);
            RunFor(0.1f);
        }

        // A button: one click.
        var clicks = 0;
        var probe = new SceneObject("TapProbe", Window.Scene.Find("/UIRoot/TopCanvas"));
        probe.Placement.AnchorMin = probe.Placement.AnchorMax = probe.Placement.Pivot = new Vector2(0.5f, 0.5f);
        probe.Placement.SizeDelta = new Vector2(240, 140);
        probe.AddComponent<Engine.Ui.Image>().Color = new Engine.Rendering.Color(0.2f, 0.6f, 1f);
        probe.AddComponent<Engine.Ui.Button>().OnClick.AddListener(() => clicks++);
        RunFor(0.05f);
        Tap(probe.Placement.Position);
        Assert.Equal(1, clicks);
        Assert.Equal(1, recorder.FramesWithBoth);
        if (how == "seam")
        {
            // A flick inside one frame, from the button to far away, is a press there and a release
            // here a frame later: no click, on the button or on what lies under the release.
            var (bx, by) = ((int)MathF.Round(probe.Placement.Position.X * Scale), (int)MathF.Round((1280 - probe.Placement.Position.Y) * Scale));
            Window.Host.OnMouseButton(true, bx, by);
            Window.Host.OnMouseButton(false, bx + 150, by + 150);
            RunFor(0.05f);
            Assert.Equal(1, clicks);
            Assert.Equal(1, recorder.FramesWithBoth);
        }
        probe.Destroy();

        // A tray piece: pressed (it lifts) and released (it goes back, no cell under it).
        PlayerData.Instance.GameMode = GameMode.Classic;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(1.0f);
        var screenName = GameState.PlayScreenName(GameMode.Classic);
        var play = (GamePlayScreen)UIManager.Instance.GetOpenedUI(screenName)!;
        var piece = play.Blocks.First(b => !b.Used);
        int downs = 0, ups = 0;
        var onDown = piece.EventOnPointerDown;
        var onUp = piece.EventOnPointerUp;
        piece.EventOnPointerDown = b => { downs++; onDown?.Invoke(b); };
        piece.EventOnPointerUp = b => { ups++; onUp?.Invoke(b); };
        try
        {
            Tap(piece.Placement.Position);
            Assert.Equal((1, 1), (downs, ups));
            Assert.Equal(2, recorder.FramesWithBoth);
            Assert.False(piece.Used);
        }
        finally
        {
            piece.EventOnPointerDown = onDown;
            piece.EventOnPointerUp = onUp;
            recorder.SceneObject.Destroy();
        }
    }
}
