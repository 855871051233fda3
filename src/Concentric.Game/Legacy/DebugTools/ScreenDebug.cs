using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Ui.Immediate;
using Concentric.Game.Core;
using LogKind = Concentric.Engine.Diagnostics.LogLevel;

namespace Concentric.Game.Legacy;

/// <summary>
/// An on-screen console: the last 21 messages the debug logger passed on, each in the colour of its
/// kind, in a scroll view at the top-left corner. The back key (Escape) hides and shows it; hiding
/// keeps the lines.
/// </summary>
public sealed class ScreenDebug : MonoSingleton<ScreenDebug>, IImmediateDrawer
{
    /// <summary>One line of the console.</summary>
    public readonly record struct Log(string message, string stackTrace, LogKind type);

    /// <summary>The most lines held; the oldest goes first.</summary>
    public const int MaxLines = 21;

    private static readonly Color Yellow = new(1, 0.92f, 0.016f);

    /// <summary>Text colour per kind of message, shared by every console.</summary>
    public static readonly IReadOnlyDictionary<LogKind, Color> logTypeColors = new Dictionary<LogKind, Color>
    {
        [LogKind.Assert] = Color.White,
        [LogKind.Error] = new(1, 0, 0),
        [LogKind.Exception] = new(1, 0, 0),
        [LogKind.Log] = Color.White,
        [LogKind.Warning] = Yellow,
    };

    private readonly List<Log> _lines = new();

    /// <summary>The lines held, oldest first.</summary>
    public IReadOnlyList<Log> mLines => _lines;

    /// <summary>How far the list is scrolled, in pixels.</summary>
    public Vector2 scrollPosition { get; set; }

    /// <summary>Whether the console draws.</summary>
    public bool visible { get; set; } = true;

    public bool isVisible
    {
        get => visible;
        set => visible = value;
    }

    protected override bool HasUpdate => true;

    /// <summary>Adds a line while the game runs; lines arriving before or after are dropped.</summary>
    public void LogInfo(string message, string stackTrace, LogKind type)
    {
        if (!Scene.IsPlaying) return;
        if (_lines.Count >= MaxLines) _lines.RemoveAt(0);
        _lines.Add(new Log(message, stackTrace, type));
    }

    public void Clear() => _lines.Clear();

    protected override void OnUpdate()
    {
        if (Scene.Input.BackReleased) visible = !visible;
    }

    public void DrawImmediate(ImmediateGui gui)
    {
        if (!visible || _lines.Count == 0) return;
        scrollPosition = gui.BeginScrollView(scrollPosition);
        foreach (var line in _lines)
        {
            gui.ContentColor = logTypeColors.TryGetValue(line.type, out var color) ? color : Color.White;
            gui.Label(line.message);
        }
        gui.EndScrollView();
        gui.ContentColor = Color.White;
    }

    /// <summary>Outlines a box (centre and half-size, world units) in red for this frame, at the centre's depth.</summary>
    public void DrawBounds(Vector3 center, Vector3 extents)
    {
        var min = center - extents;
        var max = center + extents;
        var z = center.Z;
        var red = new Color(1, 0, 0);
        var lines = Scene.DebugLines;
        lines.Add(new Vector3(min.X, min.Y, z), new Vector3(max.X, min.Y, z), red);
        lines.Add(new Vector3(min.X, min.Y, z), new Vector3(min.X, max.Y, z), red);
        lines.Add(new Vector3(max.X, min.Y, z), new Vector3(max.X, max.Y, z), red);
        lines.Add(new Vector3(min.X, max.Y, z), new Vector3(max.X, max.Y, z), red);
    }
}
