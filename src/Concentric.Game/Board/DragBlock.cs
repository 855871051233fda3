using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;
using Concentric.Game.Data;

namespace Concentric.Game.Board;

/// <summary>
/// A tray piece: pressed, lifted 120 units above the finger, dragged and released; the play screen
/// decides where it goes and answers through <see cref="UpEventCallback"/>. Its rings can rest in
/// the tray at another size than on the board (<see cref="TrayScale"/>) and take the board's size
/// while lifted.
/// </summary>
public class DragBlock : Component, IDragHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler
{
    public Action<DragBlock>? EventOnPointerUp;
    public Action<DragBlock>? EventOnPointerDown;
    public Action<DragBlock>? EventOnDrag;

    /// <summary>Answers true while an animation step must block the piece (a tutorial item step).</summary>
    public Func<bool>? EventPlayAnimation;

    /// <summary>The object that follows the finger (shares the piece's parent, or is the piece).</summary>
    public SceneObject? DragObj { get; set; }

    /// <summary>The piece's number in the tray; its stored keys carry it.</summary>
    public int index { get; set; }

    public Vector2 OriginPos { get; private set; }

    private bool _used;
    private readonly RingsData _currentData = new(RingsData.SlotCount);
    private BlockItem? _com;
    private readonly RingsData _beforeRingData = new(RingsData.SlotCount);
    private bool _beforeUsed;
    private readonly Vector2 offsetPos = new(0, 120);

    /// <summary>How big the rings are while the piece rests in the tray, against their size on the board (1 while lifted).</summary>
    public float TrayScale { get; set; } = 1f;

    /// <summary>The scale the rings are drawn at now.</summary>
    public float RingScale => _ringScale;

    private float _ringScale = 1f;

    /// <summary>Seconds the rings take to change between the tray's size and the board's: the lift's time.</summary>
    public const float RingScaleTime = 0.1f;

    public RingsData Data => _currentData;
    public BlockItem? Com => _com;

    public bool Used
    {
        get => _used;
        set => _used = value;
    }

    private Tweener Tweens => Scene.Tweens;

    public void InitCom()
    {
        OriginPos = Placement.LocalPosition;
        _com ??= new BlockItem(SceneObject);
        SetRingScale(TrayScale);
    }

    private void SetRingScale(float scale)
    {
        if (_com is not null) Tweens.Kill(_com);
        _ringScale = scale;
        _com?.SetScale(scale);
    }

    // The rings' own tween, apart from the piece's: a drag stops the lift but lets the rings finish growing.
    private void TweenRingScale(float scale)
    {
        if (_com is null) return;
        var com = _com;
        Tweens.Kill(com);
        if (_ringScale == scale) return;
        Tweens.To(() => _ringScale, v =>
        {
            _ringScale = v;
            com.SetScale(v);
        }, scale, RingScaleTime).SetTarget(com);
    }

    public void SetData(byte[] data)
    {
        _currentData.Clear();
        _currentData.SetRingsData(data);
        _com?.Clear();
        _used = false;
        RefreshColor();
        SetRingScale(TrayScale);
        Placement.LocalScale = new Vector2(0.1f, 0.1f);
        var p = Placement;
        Tweens.To(() => p.LocalScale, s => p.LocalScale = s, Vector2.One, 0.5f).SetEase(Ease.OutBack).SetTarget(this);
    }

    public void SetUsed(bool used) => _used = used;

    private bool Blocked(bool checkFade)
    {
        if (_used || PlayerData.Instance.GameState == GamePlayState.GameOver) return true;
        if (checkFade && _com is { Recoverying: true }) return true;
        return EventPlayAnimation?.Invoke() == true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Blocked(checkFade: true)) return;
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_CHESSES_MOUSEDOWN, 1, 1);
        EventOnPointerDown?.Invoke(this);
        Placement.LocalScale = Vector2.One;
        TweenRingScale(1f);
        var drag = DragObj ?? SceneObject;
        drag.Placement.Position = eventData.Position;
        var target = drag.Placement.LocalPosition + offsetPos;
        var p = Placement;
        Tweens.To(() => p.LocalPosition, v => p.LocalPosition = v, target, 0.1f).SetTarget(this);
    }

    // The drag is taken as soon as the pointer moves; the event system sends it after its threshold.
    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (Blocked(checkFade: false)) return;
        EventOnDrag?.Invoke(this);
        Tweens.Kill(this);
        var drag = DragObj ?? SceneObject;
        drag.Placement.Position = eventData.Position;
        drag.Placement.LocalPosition += offsetPos;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Blocked(checkFade: true)) return;
        EventOnPointerUp?.Invoke(this);
    }

    public void UpEventCallback(bool used)
    {
        _used = used;
        if (used)
        {
            Tweens.Kill(this);
            Placement.LocalPosition = OriginPos;
            SetRingScale(TrayScale);
            _com?.Clear();
            _currentData.Clear();
            SoundManager.Instance.PlayerSound(GlobalConst.SOUND_CHESSES_PUTON, 1, 1);
        }
        else
        {
            Tweens.Kill(this);
            var p = Placement;
            Tweens.To(() => p.LocalPosition, v => p.LocalPosition = v, OriginPos, 0.1f).SetTarget(this);
            TweenRingScale(TrayScale);
            SoundManager.Instance.PlayerSound(GlobalConst.SOUND_CHESSES_GOBACK, 0.2f, 1);
        }
    }

    public void ClearCom() => _com?.Clear();
    public void DisplayCom() { }
    public void ResetPos()
    {
        Placement.LocalPosition = OriginPos;
        SetRingScale(TrayScale);
    }
    public void RefreshColor() => _com?.SetComData(_currentData, 1);
    public void AsynRefresh() => _com?.AsynSetComData(_currentData);

    public void SaveBeforeRingData()
    {
        _beforeUsed = _used;
        _beforeRingData.SetRingsData(_currentData.Data);
    }

    public void LoadBeforeRingData()
    {
        _used = _beforeUsed;
        if (_beforeRingData.IsEqual(_currentData))
        {
            RefreshColor();
            return;
        }
        _currentData.SetRingsData(_beforeRingData.Data);
        AsynRefresh();
    }

    public string KeyPrefix => $"{PlayerData.Instance.GameMode}_DragBlock_{index}_";

    public void Save()
    {
        var prefix = KeyPrefix;
        Preferences.SetInt(prefix + "used", _used ? 1 : 0);
        for (var i = 0; i < RingsData.SlotCount; i++) Preferences.SetInt(prefix + "Rings" + i, _currentData.Data[i]);
    }

    public void Load()
    {
        var prefix = KeyPrefix;
        _used = Preferences.GetInt(prefix + "used", 0) != 0;
        for (var i = 0; i < RingsData.SlotCount; i++)
        {
            // A stored value outside the palette (and not the bomb) reads as empty.
            _currentData.InsertData(i, SavedGameKeys.ReadRing(prefix + "Rings" + i));
        }
        _com?.Clear();
        RefreshColor();
        SetRingScale(TrayScale);
    }

    protected override void OnPause(bool paused)
    {
        if (!paused && Placement.LocalScale.X != 1f) Placement.LocalScale = Vector2.One;
    }
}
