using System.Collections;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Core.Sound;

namespace Concentric.Game.Core.Tweens;

/// <summary>Shows or hides a target object, at once or after a delay.</summary>
public sealed class TweenActive : Component
{
    public EPlayWhen TweenWhen { get; set; } = EPlayWhen.Manual;
    public SceneObject? target { get; set; }
    public float delay { get; set; }
    public bool IsAppear { get; set; } = true;

    protected override void OnCreate() => DeclareInvokable(nameof(PlayAnimDelay), PlayAnimDelay);

    protected override void OnStart()
    {
        if (TweenWhen == EPlayWhen.Start) Play();
    }

    protected override void OnEnable()
    {
        if (TweenWhen == EPlayWhen.OnEnable) Play();
    }

    protected override void OnDisable()
    {
        if (TweenWhen == EPlayWhen.OnEnable) ResetAni();
    }

    public void Play()
    {
        if (delay > 0) Invoke(nameof(PlayAnimDelay), delay);
        else target?.SetActive(IsAppear);
    }

    public void PlayAnimDelay() => target?.SetActive(IsAppear);

    public void ResetAni() => target?.SetActive(!IsAppear);
}

/// <summary>Shortens the delays of a group of tweens, 0.05 s after it starts.</summary>
public sealed class MenuUIAnimControl : Component
{
    public List<TweenBase> TweensList { get; set; } = new();
    public float reduceDelay { get; set; }

    protected override void OnCreate() => DeclareInvokable(nameof(ReduceDelay), ReduceDelay);

    protected override void OnStart() => Invoke(nameof(ReduceDelay), 0.05f);

    public void ReduceDelay()
    {
        foreach (var tween in TweensList)
            if (tween is not null) tween.Delay = MathF.Max(tween.Delay - reduceDelay, 0);
    }
}

/// <summary>Counts a whole number up or down in the text on its object.</summary>
public sealed class TweenNumber : Component
{
    private Text? _numText;
    private int _toNumber;
    private ValueTween<int>? _tweener;

    /// <summary>The last target number.</summary>
    public int ToNumber => _toNumber;

    /// <summary>True while a count runs.</summary>
    public bool IsCounting => _tweener is { IsActive: true };

    protected override void OnCreate() => _numText = SceneObject.GetComponent<Text>();

    /// <summary>Shows the start number at once, then counts to the target over the duration after the delay.</summary>
    public void TweenTo(int fromNumber, int tonumber, float duration, float delay)
    {
        var text = _numText ??= SceneObject.GetComponent<Text>();
        if (text is null) return;
        // Two counts on one text would fight over it: the new one replaces the old.
        _tweener?.Kill();
        text.Content = fromNumber.ToString();
        _toNumber = tonumber;
        var value = fromNumber;
        _tweener = Scene.Current!.Tweens.To(() => value, v => { value = v; text.Content = v.ToString(); }, tonumber, duration)
            .SetTarget(SceneObject);
        if (delay > 0) _tweener.SetDelay(delay);
    }

    /// <summary>Counts from the number the text shows (0 when it shows none) to the target.</summary>
    public void TweenTo(int tonumber, float duration, float delay)
    {
        if (tonumber == _toNumber) return;
        var text = _numText ??= SceneObject.GetComponent<Text>();
        if (text is null) return;
        var from = int.TryParse(text.Content, out var n) ? n : 0;
        TweenTo(from, tonumber, duration, delay);
    }

    /// <summary>Shows a number at once, stopping any count.</summary>
    public void SetNumber(int number)
    {
        _tweener?.Kill();
        _tweener = null;
        _toNumber = number;
        if ((_numText ??= SceneObject.GetComponent<Text>()) is { } text) text.Content = number.ToString();
    }
}

/// <summary>Scrolls the texture of the raw image on its object sideways, once a second at speed 1.</summary>
public sealed class TweenBG : Component
{
    public float speed { get; set; } = 1;
    private RawImage? image;

    protected override bool HasUpdate => true;

    protected override void OnCreate() => image = SceneObject.GetComponent<RawImage>();

    protected override void OnEnable() => Reset();

    protected override void OnDisable() => Reset();

    private void Reset()
    {
        if (image is not null) image.UvRect = UvRect.Full;
    }

    protected override void OnUpdate()
    {
        if (image is null) return;
        image.UvRect = new UvRect(Clock.Time * speed % 1f, 0, 1, 1);
    }
}

/// <summary>A logo flickers in with the "loading" sound.</summary>
public sealed class LogoAnimation : Component
{
    public float Delay { get; set; }
    private Graphic? _graphic;

    protected override void OnCreate() => _graphic = SceneObject.GetComponent<Graphic>();

    protected override void OnStart() => StartRoutine(Flicker());

    private IEnumerator Flicker()
    {
        Show(false);
        SoundManager.Instance?.PlayerSound("loading", 1.0f, 1.0f);
        yield return new WaitSeconds(Delay);
        Show(true);
        yield return new WaitSeconds(0.1f);
        Show(false);
        yield return new WaitSeconds(0.1f);
        Show(true);
        yield return new WaitSeconds(0.1f);
        Show(false);
        yield return new WaitSeconds(0.3f);
        Show(true);
    }

    private void Show(bool shown)
    {
        if (_graphic is not null) _graphic.Enabled = shown;
    }
}
