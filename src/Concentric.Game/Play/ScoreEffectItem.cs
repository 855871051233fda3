using System.Globalization;
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;

namespace Concentric.Game.Play;

/// <summary>
/// The points of one move, counting up as they rise over the board and then flying into the score text.
/// The play screen makes one per clearing move and destroys it when it arrives.
/// </summary>
public sealed class ScoreEffectItem : Component
{
    public Text? ScoreText { get; set; }

    private ValueTween<Vector2>? _scale;

    private static Tweener Tweens => Scene.Current!.Tweens;

    public void InitCom() => ScoreText ??= SceneObject.Find("ScoreEffectItem")?.GetComponent<Text>();

    /// <summary>Shows "+" and the points, with a pop.</summary>
    public void SetScore(int score)
    {
        if (ScoreText is not null) ScoreText.Content = string.Format(CultureInfo.InvariantCulture, "+{0}", score);
        PlayScale();
    }

    public void PlayScale() => ScaleTo(2, 0.1f, Ease.OutBack);

    public void PlayScaleToOne() => ScaleTo(1, 0.1f, Ease.OutBack);

    /// <summary>Rises to a height of 100 over <paramref name="time"/> seconds.</summary>
    public void PlayScaleMove(float time)
    {
        var p = Placement;
        Tweens.To(() => p.AnchoredPosition.Y, y => p.AnchoredPosition = p.AnchoredPosition with { Y = y }, 100f, time).SetTarget(SceneObject);
    }

    /// <summary>Flies to a world point in 0.1 s, shrinks away in 0.1 s, then calls back.</summary>
    public void moveAni(Vector2 endPos, Action? callBack)
    {
        PlayScaleToOne();
        var p = Placement;
        Tweens.To(() => p.Position, v => p.Position = v, endPos, 0.1f).SetEase(Ease.Linear).SetTarget(SceneObject)
            .OnComplete(() =>
            {
                ScaleTo(0, 0.1f, Ease.OutBack);
                _scale!.OnComplete(() => callBack?.Invoke());
            });
    }

    // One scale at a time: a new one takes over from wherever the last one stands.
    private void ScaleTo(float scale, float seconds, Ease ease)
    {
        _scale?.Kill();
        var p = Placement;
        _scale = Tweens.To(() => p.LocalScale, s => p.LocalScale = s, new Vector2(scale), seconds).SetEase(ease).SetTarget(SceneObject);
    }
}
