using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Play;
using Concentric.Game.Tests.Data;
using Concentric.Game.Tests.Economy;

namespace Concentric.Game.Tests.Play;

/// <summary>
/// A play screen of the real game with its item bar, played through the pointer; the toasts and (unless
/// the real one is asked for) the quick store record what reaches them.
/// </summary>
internal sealed class ItemFixture
{
    public PlayFixture Play { get; }
    public MemoryPreferenceStore Store { get; }
    public RecordingScreen Toasts { get; } = new("HintUI", MessageID.UI_GAME_SHOW_HINT);
    public RecordingScreen QuickStore { get; } = new(StoreTypeUI.NAME);

    public ItemFixture(GameMode mode, int seed = 5, MemoryPreferenceStore? store = null, bool realQuickStore = false, bool tutorial = false)
    {
        Store = store ?? new MemoryPreferenceStore();
        Play = new PlayFixture(mode, seed, Store, tutorial: tutorial);
        if (realQuickStore) DataFixture.StandIn(Play.Host, Toasts);
        else DataFixture.StandIn(Play.Host, Toasts, QuickStore);
    }

    public GamePlayScreen Screen => Play.Screen;
    public static PlayerData Data => PlayerData.Instance;
    public float Now => Play.Host.Scene.Clock.Time;

    public void Step(int frames = 1) => Play.Host.Step(frames);
    public void Run(float seconds) => Play.Host.Run(seconds);

    /// <summary>The toasts' texts, in order.</summary>
    public List<string> ToastTexts => Toasts.Messages.Select(m => (string)m.Content[0]).ToList();

    /// <summary>The item types the quick store was opened on, in order.</summary>
    public List<StoreItemType> StorePages => QuickStore.ShowArgs.Select(a => (StoreItemType)a[0]).ToList();

    /// <summary>The analytics events the host received.</summary>
    public static List<string> Events =>
        GameTestScene.Host.Calls.Where(c => c.Method == "CustomEvent").Select(c => (string)c.Args[0]!).ToList();

    public SceneObject Find(string path) => Screen.UIRoot!.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>A press and release at an object's centre; the frames of the click only.</summary>
    public void Tap(string path) => Play.Host.Click(StoreFixture.CentreOf(Find(path)));

    /// <summary>Opens the bar with its button and waits for both slides.</summary>
    public void OpenBar()
    {
        Tap("PropBtnBG/OpenPropBtn");
        Run(0.7f);
    }

    public const string Refresh = "PropBar/RefreshBtn", Bomb = "PropBar/BombBtn", RollBack = "PropBar/RollBackBtn";

    /// <summary>Opens the bar, taps an item and lets the buttons cool down again.</summary>
    public void Use(string item)
    {
        OpenBar();
        Tap(item);
        Run(0.7f);
    }

    public ChessesItem Cell(int column, int row) => Play.Cell(column, row);

    /// <summary>One ring of a palette colour in a slot, for the board's number of slots.</summary>
    public byte[] Ring(byte color, int slot = 0)
    {
        var rings = new byte[Screen.Settings.Shape.RingImageCount];
        rings[slot] = color;
        return rings;
    }

    /// <summary>The mode's cells by (column, row), in key order.</summary>
    public List<(int Column, int Row)> Cells() =>
        Screen.Maps.OrderBy(kv => kv.Key).Select(kv => (kv.Value.Column, kv.Value.Row)).ToList();

    /// <summary>Empties the board and puts the given rings on it; the tray keeps its pieces.</summary>
    public void StageBoard(params ((int Column, int Row) Cell, byte[] Rings)[] cells)
    {
        Play.StageBoard(cells);
        Step();
    }

    /// <summary>Gives the tray these pieces (null: the slot is used and empty).</summary>
    public void StageTray(params byte[]?[] pieces)
    {
        for (var i = 0; i < Screen.Blocks.Count; i++)
        {
            var block = Screen.Blocks[i];
            var piece = i < pieces.Length ? pieces[i] : null;
            if (piece is null)
            {
                block.UpEventCallback(true);
                continue;
            }
            block.SetData(piece);
        }
        Run(0.6f);
    }

    /// <summary>Drags a tray piece onto a cell and lets it go; returns on the frame of the release.</summary>
    public void Drop(DragBlock piece, ChessesItem cell)
    {
        var from = PlayFixture.ToScreen(piece.Placement.Position);
        var to = PlayFixture.ToScreen(cell.Placement.Position - new Vector2(0, 120));
        Play.Host.Drag(from, to, steps: 6);
    }

    /// <summary>The rings of every cell, by key.</summary>
    public Dictionary<int, byte[]> Board() => Screen.Maps.ToDictionary(kv => kv.Key, kv => kv.Value.CurrentData.Data.ToArray());

    /// <summary>Each tray piece as "used:rings".</summary>
    public List<string> Tray() => Screen.Blocks.Select(b => $"{b.Used}:{string.Join(",", b.Data.Data)}").ToList();

    /// <summary>The pieces the last deal gave each tray slot, as the tray would show them waiting.</summary>
    public List<string> LastDeal() => Enumerable.Range(0, Screen.Blocks.Count)
        .Select(i => "False:" + string.Join(",", Screen.DealtList.Last(d => d.mIndex == i).mData.Data)).ToList();

    /// <summary>The stock of the three items and the items used in this game.</summary>
    public static (int Refresh, int Bomb, int RollBack, int Used) Stock() =>
        (Data.RefreshNum, Data.BombNum, Data.RollBackNum, Data.CurrentUsedItemCount);
}
