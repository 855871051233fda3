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
/// </summary>
[Collection("window")]
public class MouseGameTests
{
    private const float Scale = 0.625f; // the 450×800 window shows the 720×1280 design area

    /// <summary>Per mode: the two cells holding a small ring of colour 1 and the cell the piece goes to (column, row).</summary>
    public static TheoryData<GameMode, int[], int[]> Boards => new()
    {
        { GameMode.Classic, new[] { 0, 0, 1, 0 }, new[] { 2, 0 } },
        { GameMode.Double, new[] { 0, 2, 1, 2 }, new[] { 2, 2 } },
        { GameMode.OneRing, new[] { -1, 0, 0, 0 }, new[] { 1, 0 } },
    };

    private readonly WindowFixture _window;

    public MouseGameTests(WindowFixture window)
    {
        _window = window;
        Scene.Current = window.Scene;
    }

    private static (int X, int Y) OnScreen((int X, int Y) origin, Vector2 canvas) =>
        (origin.X + (int)MathF.Round(canvas.X * Scale), origin.Y + (int)MathF.Round((1280 - canvas.Y) * Scale));

    // The window's own picture, drawn into a render target on this thread (GL calls stay on it).
    private void Screenshot(string? folder, string name)
    {
        if (!string.IsNullOrEmpty(folder)) _window.Host.SaveCapture(Path.Combine(folder, name));
    }

    [SkippableTheory]
    [MemberData(nameof(Boards))]
    public void AMoveDraggedWithTheMouse_PlacesAPiece_ClearsALine_AndRaisesTheScore(GameMode mode, int[] filled, int[] target)
    {
        Skip.IfNot(RealInput.Available, RealInput.SkipReason);
        _window.Scene.Find("/UIRoot/TopCanvas/Marker")?.SetActive(false);
        _window.TakeFocus();
        PlayerData.Instance.GameMode = mode;
        Main.Instance.ChangeState(GameState.StateName);
        _window.RunFor(1.0f);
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
        _window.RunFor(0.6f);
        var shots = Environment.GetEnvironmentVariable("CONCENTRIC_SCREENSHOTS");
        if (!string.IsNullOrEmpty(shots)) Directory.CreateDirectory(shots);
        var score = play.CurrentScore;
        var targetCell = At(target[0], target[1]);
        Screenshot(shots, $"Mouse-{mode}-before.png");

        RealInput.WhileRunning(_window, () =>
        {
            var origin = RealInput.WindowOrigin();
            var (fx, fy) = OnScreen(origin, piece.Placement.Position);
            RealInput.Xdo("mousemove", fx.ToString(CultureInfo.InvariantCulture), fy.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(100);
            RealInput.Xdo("mousedown", "1");
            Thread.Sleep(200);
            // The piece rides 120 units above the finger: aim the finger below the target cell.
            var (tx, ty) = OnScreen(origin, targetCell.Placement.Position - new Vector2(0, 120));
            const int steps = 12;
            int dx = (tx - fx) / steps, dy = (ty - fy) / steps;
            for (var i = 0; i < steps; i++)
            {
                RealInput.Xdo("mousemove_relative", "--", dx.ToString(CultureInfo.InvariantCulture), dy.ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(40);
            }
            RealInput.Xdo("mousemove_relative", "--", (tx - fx - dx * steps).ToString(CultureInfo.InvariantCulture), (ty - fy - dy * steps).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(150);
            RealInput.Xdo("mouseup", "1");
            Thread.Sleep(1500);
        });
        Screenshot(shots, $"Mouse-{mode}-after.png");

        Assert.Equal(score + 3, play.CurrentScore); // three small rings of one colour in a line, combo 1
        Assert.True(At(filled[0], filled[1]).CurrentData.IsNull());
        Assert.True(targetCell.CurrentData.IsNull());

        UIManager.Instance.CloseGameUI(screenName, null);
        Main.Instance.ChangeState(MenuState.StateName);
        _window.RunFor(0.05f);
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
        _window.Scene.Find("/UIRoot/TopCanvas/Marker")?.SetActive(false);
        if (how == "xdotool") _window.TakeFocus();
        var origin = how == "xdotool" ? RealInput.WindowOrigin() : (0, 0);
        var recorder = new SceneObject("TapRecorder", _window.Scene.Find("/UIRoot/TopCanvas")).AddComponent<TapRecorder>();

        void Tap(Vector2 canvas)
        {
            if (how == "seam")
            {
                var x = (int)MathF.Round(canvas.X * Scale);
                var y = (int)MathF.Round((1280 - canvas.Y) * Scale);
                _window.Host.OnMouseButton(true, x, y);
                _window.Host.OnMouseButton(false, x, y);
                _window.RunFor(0.001f);
                return;
            }
            var (sx, sy) = OnScreen(origin, canvas);
            RealInput.MoveTo(sx, sy);
            _window.RunFor(0.1f, pumpEvents: true);
            RealInput.Xdo("click", "1");
            // Both events are in the window's queue now; the next frames read them.
            _window.RunFor(0.1f, pumpEvents: true);
        }

        // A button: one click.
        var clicks = 0;
        var probe = new SceneObject("TapProbe", _window.Scene.Find("/UIRoot/TopCanvas"));
        probe.Placement.AnchorMin = probe.Placement.AnchorMax = probe.Placement.Pivot = new Vector2(0.5f, 0.5f);
        probe.Placement.SizeDelta = new Vector2(240, 140);
        probe.AddComponent<Engine.Ui.Image>().Color = new Engine.Rendering.Color(0.2f, 0.6f, 1f);
        probe.AddComponent<Engine.Ui.Button>().OnClick.AddListener(() => clicks++);
        _window.RunFor(0.05f);
        Tap(probe.Placement.Position);
        Assert.Equal(1, clicks);
        Assert.Equal(1, recorder.FramesWithBoth);
        if (how == "seam")
        {
            // A flick inside one frame, from the button to far away, is a press there and a release
            // here a frame later: no click, on the button or on what lies under the release.
            var (bx, by) = ((int)MathF.Round(probe.Placement.Position.X * Scale), (int)MathF.Round((1280 - probe.Placement.Position.Y) * Scale));
            _window.Host.OnMouseButton(true, bx, by);
            _window.Host.OnMouseButton(false, bx + 150, by + 150);
            _window.RunFor(0.05f);
            Assert.Equal(1, clicks);
            Assert.Equal(1, recorder.FramesWithBoth);
        }
        probe.Destroy();

        // A tray piece: pressed (it lifts) and released (it goes back, no cell under it).
        PlayerData.Instance.GameMode = GameMode.Classic;
        Main.Instance.ChangeState(GameState.StateName);
        _window.RunFor(1.0f);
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
            UIManager.Instance.CloseGameUI(screenName, null);
            Main.Instance.ChangeState(MenuState.StateName);
            _window.RunFor(0.5f);
        }
    }
}
