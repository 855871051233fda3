using System.Collections;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Concentric.Game.Core;

namespace Concentric.Game.Board;

/// <summary>One cell of the menu's clear showcase: draws its layout colours and breaks one of them.</summary>
public sealed class ShowChessItem : Component
{
    /// <summary>The cell's ring slots as palette indices, from the layout.</summary>
    public byte[] color { get; set; } = new byte[3];

    private readonly RingsData _currentRingsData = new(RingsData.SlotCount);
    private BlockItem? _com;
    private SceneObject? effect_obj;

    public RingsData Rings => _currentRingsData;

    /// <summary>The last break effect this cell made, while it lives.</summary>
    public SceneObject? EffectObject => effect_obj is { IsDestroyed: false } e ? e : null;

    public void InitCom() => _com ??= new BlockItem(SceneObject);

    public void SetColorData() => _currentRingsData.SetRingsData(color);

    /// <summary>Draws the layout colours at full opacity.</summary>
    public void RefreshColor()
    {
        InitCom();
        SetColorData();
        _com!.SetComData(_currentRingsData, 1);
    }

    /// <summary>One colour of the cell breaks: its rings go, a burst of that colour plays.</summary>
    public void PlayBrokenAnimation(byte color)
    {
        for (var i = 0; i < _currentRingsData.Data.Length; i++)
            if (_currentRingsData.Data[i] == color) _currentRingsData.InsertData(i, 0);
        var template = ResourceManager.Instance.LoadEffectObj<ISceneTemplate>("eff_Boom");
        var boom = CommonFunction.InstantiateGameObject(template, SceneObject);
        if (boom is not null)
        {
            ChangeParticleSystemColor(boom, CommonFunction.GetColorByModeAndIndex(color));
            EffectLifetime.DestroyWhenDone(boom);
        }
        InitCom();
        _com!.Clear();
        effect_obj = boom;
    }

    public void StopEffect()
    {
        if (effect_obj is { IsDestroyed: false } e) e.Destroy();
        effect_obj = null;
    }

    public static void ChangeParticleSystemColor(SceneObject root, Engine.Rendering.Color color) => ChessesItem.ChangeParticleSystemColor(root, color);
}

/// <summary>One line of the showcase: its cells appear, a beam sweeps them, and they break one after another.</summary>
public sealed class ShowEliminateItem : Component
{
    public List<ShowChessItem?> chessItem { get; set; } = new();
    public EffectXiaoChuLine? xiaochuLine { get; set; }
    public float GenerateChessTime { get; set; } = 0.4f;
    public int lineNum { get; set; } = 1;
    public int with { get; set; }
    public byte color { get; set; }

    /// <summary>Seconds of the beam's growth.</summary>
    public const float BeamTime = 0.25f;

    /// <summary>Seconds between two cells breaking.</summary>
    public const float BreakInterval = 0.1f;

    protected override void OnEnable() => StartRoutine(Play());

    private IEnumerator Play()
    {
        foreach (var cell in chessItem)
        {
            if (cell is null) continue;
            cell.SceneObject.SetActive(true);
            cell.RefreshColor();
        }
        yield return new WaitSeconds(GenerateChessTime);
        xiaochuLine?.PlayAnimation(with, CommonFunction.GetColorByModeAndIndex(color), BeamTime, lineNum);
        foreach (var cell in chessItem)
        {
            if (cell is null) continue;
            cell.PlayBrokenAnimation(color);
            yield return new WaitSeconds(BreakInterval);
        }
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        xiaochuLine?.PlayOverAni();
        foreach (var cell in chessItem)
        {
            if (cell is null) continue;
            cell.StopEffect();
            cell.SceneObject.SetActive(false);
        }
    }
}

/// <summary>The showcase of one mode page: its lines replay together, and the page's piece shows again afterwards.</summary>
public sealed class ShowEliminateEffect : Component
{
    public float EliminateItemTime { get; set; } = 0.75f;
    public List<ShowEliminateItem> _item { get; set; } = new();

    /// <summary>The page's own object, hidden while the lines play.</summary>
    public SceneObject? Chessman { get; set; }

    protected override void OnEnable() => StartAni();

    /// <summary>Starts the sequence again from its first step.</summary>
    public void StartAni()
    {
        StopAllRoutines();
        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        SetItemState(false);
        Chessman?.SetActive(false);
        SetItemState(true);
        yield return new WaitSeconds(EliminateItemTime);
        Chessman?.SetActive(true);
    }

    public void StopAni()
    {
        StopAllRoutines();
        SetItemState(false);
        Chessman?.SetActive(true);
    }

    public void SetItemState(bool state)
    {
        foreach (var item in _item)
            if (item is not null) item.SceneObject.SetActive(state);
    }

    protected override void OnDisable() => StopAllRoutines();
}
