using Concentric.Engine.Layouts;
using Concentric.Engine.Ui;
using Concentric.Game.Core.Sound;

namespace Concentric.Game.Core.UI;

/// <summary>
/// The button of every screen: plays its click sound before the screen's handlers run, and can hold
/// itself unpressable for a cool-down after each click. Sound and cool-down come from the layout.
/// </summary>
public class UIButton : Button
{
    /// <summary>Height of the darker bottom edge of our button art, by which a pressed face sinks (design units of the sprite).</summary>
    public const float EdgeHeight = 6f;

    /// <summary>The sound played when the sound name is empty.</summary>
    public const string DEFAULT_BTN_SOUND = "click";

    [InLayout] private string _btnSound = "Jump_UI";
    private bool _hasAddListener;
    [InLayout] private float _cdTimer;

    /// <summary>Called with true when the pointer enters the button, false when it leaves.</summary>
    public Action<bool>? onHover;

    /// <summary>Called with true when the pointer goes down on the button, false when it goes up.</summary>
    public Action<bool>? onPress;

    /// <summary>The click sound's name.</summary>
    public string BtnSound => _btnSound;

    /// <summary>Seconds of game time the button stays unpressable after a click; 0 for none.</summary>
    public float CDTimer
    {
        get => _cdTimer;
        set
        {
            var had = _cdTimer > 0;
            _cdTimer = value;
            if (!had && value > 0) OnClick.AddListener(CDControl);
            else if (had && value <= 0) OnClick.RemoveListener(CDControl);
        }
    }

    protected override void OnCreate()
    {
        AddSoundListener();
        if (_cdTimer > 0) OnClick.AddListener(CDControl);
    }

    /// <summary>Sets the sound name (when not empty) and attaches or detaches the sound.</summary>
    public void SetBtnSound(string soundName, bool needSound)
    {
        if (!string.IsNullOrEmpty(soundName)) _btnSound = soundName;
        SetBtnNeedSound(needSound);
    }

    public void SetBtnNeedSound(bool needSound)
    {
        if (needSound) AddSoundListener();
        else RemoveSoundListener();
    }

    public void AddSoundListener()
    {
        if (_hasAddListener) return;
        OnClick.AddListener(PlaySound);
        _hasAddListener = true;
    }

    public void RemoveSoundListener()
    {
        if (!_hasAddListener) return;
        OnClick.RemoveListener(PlaySound);
        _hasAddListener = false;
    }

    public void PlaySound()
    {
        if (string.IsNullOrEmpty(_btnSound)) _btnSound = DEFAULT_BTN_SOUND;
        SoundManager.Instance?.PlayerSound(_btnSound, 1.0f, 1.0f);
    }

    /// <summary>Each click with a cool-down: no hit-testing until the cool-down is over.</summary>
    public void CDControl()
    {
        if (HitGraphic is { } graphic) graphic.RaycastTarget = false;
        Scheduler.Instance.RemoveTimer(EnableBtnClick);
        Scheduler.Instance.AddTimer(_cdTimer, false, EnableBtnClick);
    }

    public void EnableBtnClick()
    {
        if (!IsAlive) return;
        if (HitGraphic is { } graphic) graphic.RaycastTarget = true;
    }

    /// <summary>True while a click's cool-down holds the button.</summary>
    public bool IsCoolingDown => HitGraphic is { RaycastTarget: false } && _cdTimer > 0;

    /// <summary>The image that takes the pointer for this button: its own, else the one its press shows on.</summary>
    private Engine.Rendering.Graphic? HitGraphic => SceneObject.GetComponent<Engine.Rendering.Graphic>() ?? TargetGraphic;

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        onHover?.Invoke(true);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        onHover?.Invoke(false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        onPress?.Invoke(true);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        onPress?.Invoke(false);
    }

    protected override void OnDestroy()
    {
        RemoveSoundListener();
        if (_cdTimer > 0) OnClick.RemoveListener(CDControl);
        Scheduler.Instance.RemoveTimer(EnableBtnClick);
    }
}
