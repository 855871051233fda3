using System.Collections;
using System.Globalization;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Concentric.Engine.Ui;
using Concentric.Engine.Ui.Immediate;

namespace Concentric.Game.Legacy;

/// <summary>
/// A small draggable window with the frame rate, tinted by how good it is: green from 30 frames a
/// second, red above 10, yellow at 10 and below. The figure is renewed every <see cref="frequency"/> seconds.
/// </summary>
public sealed class SampleHUDFPS : Component, IImmediateDrawer
{
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    /// <summary>The window's place and size in pixels; follows the window as it is dragged.</summary>
    public GuiRect startRect { get; set; } = new(10, 10, 75, 50);

    /// <summary>Tint the window with the grading colour.</summary>
    public bool updateColor { get; set; } = true;

    /// <summary>The window can be dragged.</summary>
    public bool allowDrag { get; set; } = true;

    /// <summary>Seconds of game time between two updates of the figure.</summary>
    public float frequency { get; set; } = 0.5f;

    /// <summary>Decimals shown, 0 to 10.</summary>
    public int nbDecimal { get; set; } = 1;

    private float accum;
    private int frames;
    private Color color = Color.White;
    private string sFPS = "";
    private GuiStyle? style;
    private ImmediateGui? _gui;
    private Action<int>? _body;

    /// <summary>The figure as shown, without " FPS".</summary>
    public string Figure => sFPS;

    /// <summary>The grading colour of the figure shown.</summary>
    public Color GradeColor => color;

    protected override bool HasUpdate => true;

    protected override void OnStart() => StartRoutine(FPS());

    protected override void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        // A frame with no game time (the game in the background) has no rate to add.
        if (dt <= 0) return;
        accum += Clock.TimeScale / dt;
        ++frames;
    }

    /// <summary>The colour of a rate: green at 30 or more, red above 10, yellow otherwise.</summary>
    public static Color Grade(float rate) => rate >= 30 ? Green : rate > 10 ? Red : Yellow;

    /// <summary>A rate as shown with a number of decimals, clamped to 0..10.</summary>
    public static string Format(float rate, int decimals) =>
        rate.ToString("F" + Math.Clamp(decimals, 0, 10).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>Renews the figure from the frames counted since the last time, for the life of the component.</summary>
    private IEnumerator FPS()
    {
        while (true)
        {
            // Before any frame is counted this is 0 / 0: the first figure shows as NaN, in yellow.
            var rate = accum / frames;
            sFPS = Format(rate, nbDecimal);
            color = Grade(rate);
            accum = 0;
            frames = 0;
            yield return new WaitSeconds(frequency);
        }
    }

    public void DrawImmediate(ImmediateGui gui)
    {
        if (style is null)
        {
            style = gui.Skin.Label.Copy();
            style.TextColor = Color.White;
            style.Alignment = TextAnchor.MiddleCenter;
        }
        gui.DrawColor = updateColor ? color : Color.White;
        _gui = gui;
        startRect = gui.Window(0, startRect, _body ??= DoMyWindow, "");
        _gui = null;
    }

    /// <summary>The window's body: the figure over the whole window, and the whole window as its drag handle.</summary>
    public void DoMyWindow(int windowID)
    {
        var gui = _gui;
        if (gui is null) return;
        gui.Label(new GuiRect(0, 0, startRect.Width, startRect.Height), sFPS + " FPS", style);
        if (allowDrag) gui.DragWindow(new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight));
    }
}
