using System.Numerics;
using Concentric.Engine.Audio;
using Concentric.Engine.Scenes;
using Scene = Concentric.Engine.Scenes.Scene;
using Concentric.Engine.Storage;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Data;
using Concentric.Game.Play;

namespace Concentric.Game.Tests.Play;

/// <summary>
/// A play screen whose board is staged move by move, with the sounds recorded: each move empties the
/// board, puts the given rings on it, gives the first tray piece the given rings and drops it on a cell.
/// </summary>
internal sealed class FeedbackFixture
{
    public PlayFixture Play { get; }
    public RecordingAudioDevice Audio { get; }
    public GamePlayScreen Screen => Play.Screen;
    public Scene Scene => Play.Host.Scene;
    public float Now => Scene.Clock.Time;

    public FeedbackFixture(GameMode mode, int best = 0, int seed = 17, float frameSeconds = 1f / 60f)
    {
        var audio = new RecordingAudioDevice(() => Scene.Current?.Clock.RealTime ?? 0);
        var store = new MemoryPreferenceStore();
        store.SetInt(mode switch { GameMode.Double => "DoubleMaxScore", GameMode.OneRing => "OneMaxScore", _ => "ClassicMaxScore" }, best);
        // The headless host brings a silent device of its own; the sound manager takes this one when it starts.
        Play = new PlayFixture(mode, seed, store, host =>
        {
            host.FrameSeconds = frameSeconds;
            AudioDevices.Current = audio;
        });
        Audio = audio;
    }

    public ChessesItem Cell(int column, int row) => Play.Cell(column, row);

    /// <summary>One ring of a palette colour in a slot, for the board's number of slots.</summary>
    public byte[] Ring(byte color, int slot = 0)
    {
        var rings = new byte[Screen.Settings.Shape.RingImageCount];
        rings[slot] = color;
        return rings;
    }

    /// <summary>
    /// Empties the board, puts <paramref name="cells"/> on it, and drops a piece of <paramref name="piece"/>
    /// on the cell at <paramref name="target"/>. Returns when the move's clear has been made (its frame).
    /// </summary>
    public void Move(IEnumerable<(int Column, int Row)> cells, byte[] cellRings, (int Column, int Row) target, byte[] piece) =>
        Move(cells.Select(c => (c, cellRings)), target, piece);

    /// <summary>As above, with rings of their own for each staged cell.</summary>
    public void Move(IEnumerable<((int Column, int Row) Cell, byte[] Rings)> staged, (int Column, int Row) target, byte[] piece)
    {
        Play.StageBoard(staged);
        // Two more pieces that fit anywhere keep the tray from being dealt and the game from ending.
        for (var i = 0; i < Screen.Blocks.Count; i++) Screen.Blocks[i].SetData(i == 0 ? piece : Ring(9, 1));
        Play.Host.Run(0.6f);
        var block = Screen.Blocks[0];
        var cell = Cell(target.Column, target.Row);
        var from = PlayFixture.ToScreen(block.Placement.Position);
        var to = PlayFixture.ToScreen(cell.Placement.Position - new Vector2(0, 120));
        Play.Host.Drag(from, to, steps: 6);
        // The piece lands 0.1 s after the release; then it is back in the tray, empty, and the clears are made.
        for (var i = 0; i < 60 && !(block.Used && block.Data.IsNull()); i++) Play.Host.Step();
        if (!block.Used) throw new InvalidOperationException("the piece was not placed");
    }

    /// <summary>A move that clears one line of three single rings through <paramref name="target"/>.</summary>
    public void LineMove((int, int) first, (int, int) second, (int, int) target, byte color = 1) =>
        Move(new[] { first, second }, Ring(color), target, Ring(color));

    /// <summary>The beams of line clears that are on the screen now.</summary>
    public List<EffectXiaoChuLine> Beams() =>
        Screen.UIRoot!.Children.Select(o => o.GetComponent<EffectXiaoChuLine>()).OfType<EffectXiaoChuLine>().Where(b => !b.IsDestroyed).ToList();

    /// <summary>Every object in the scene.</summary>
    public int ObjectCount()
    {
        var n = 0;
        void Walk(SceneObject o)
        {
            n++;
            foreach (var child in o.Children) Walk(child);
        }
        foreach (var root in Scene.Roots) Walk(root);
        return n;
    }

    /// <summary>The sounds started since the last clear of the recording, by name.</summary>
    public List<string> Sounds() => Audio.Plays.Select(p => p.Clip!).ToList();

    /// <summary>Steps frames until <paramref name="seconds"/> after <paramref name="since"/>, calling <paramref name="each"/> after every frame.</summary>
    public void RunUntil(float since, float seconds, Action<float>? each = null)
    {
        while (Now - since < seconds - 1e-4f)
        {
            Play.Host.Step();
            each?.Invoke(Now - since);
        }
    }
}
