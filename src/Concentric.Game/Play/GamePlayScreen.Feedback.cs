using System.Collections;
using System.Globalization;
using System.Numerics;
using Concentric.Engine.Physics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Concentric.Engine.Tweens;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;

namespace Concentric.Game.Play;

/// <summary>
/// What the player sees and hears after a clearing move: the beams along the cleared lines, the combo and
/// multi-line words with their sounds and a shake of the board, the points flying into the score, and once
/// a game the new-best show. The timed parts run on <see cref="Main"/>, so they finish when the screen closes.
/// </summary>
public abstract partial class GamePlayScreen
{
    /// <summary>The word pop-up, made on first use and kept for the life of the screen.</summary>
    protected ComboItem? _comboItem;

    /// <summary>The new-best banner, made on first use and kept for the life of the screen.</summary>
    protected HighScoreItem? _highScoreItem;

    private ShakeTween<Vector2>? _boardShake;
    private readonly HashSet<EliminateDir> _beamDirections = new();

    /// <summary>The screen root: parent of the score pop-ups, the banner and the beams.</summary>
    protected SceneObject? Tran_UIRoot => UIRoot;

    public ComboItem? ComboPopUp => _comboItem;
    public HighScoreItem? HighScoreBanner => _highScoreItem;

    /// <summary>The word of a running combo: none below 2, "genius" from 10 on.</summary>
    public static string? ComboWord(int count) => count switch
    {
        <= 1 => null,
        2 => GlobalConst.SOUND_GAME_GOOD,
        3 => GlobalConst.SOUND_GAME_NICE,
        4 => GlobalConst.SOUND_GAME_COOL,
        5 => GlobalConst.SOUND_GAME_GREAT,
        6 => GlobalConst.SOUND_GAME_WONDERFUL,
        7 => GlobalConst.SOUND_GAME_AMAZING,
        8 => GlobalConst.SOUND_GAME_EXCELLENT,
        9 => GlobalConst.SOUND_GAME_PERFECT,
        _ => GlobalConst.SOUND_GAME_GENIUS,
    };

    /// <summary>The word of a move that cleared several lines: none below 2, "supermeger" from 4 on.</summary>
    public static string? MultiLineWord(int lines) => lines switch
    {
        < 2 => null,
        2 => GlobalConst.SOUND_GAME_DOUBLEMERGE,
        3 => GlobalConst.SOUND_GAME_TRIPLEMERGE,
        _ => GlobalConst.SOUND_GAME_SUPERMERGE,
    };

    // ================= words =================

    /// <summary>The combo word, <paramref name="delayTime"/> seconds from now. The sound always plays (the flag is not read).</summary>
    public IEnumerator PlayComboSound(int count, float delayTime, bool isPlaySound)
    {
        if (count <= 1) yield break;
        yield return new WaitSeconds(delayTime);
        ShowWord(ComboWord(count)!, unchecked((byte)count));
    }

    /// <summary>The multi-line word, at once: it has no count and wobbles.</summary>
    public IEnumerator PlayMultiLineSound(int count)
    {
        if (count >= 2) ShowWord(MultiLineWord(count)!, 0);
        yield break;
    }

    private void ShowWord(string word, byte count)
    {
        if (UIRoot is not { IsDestroyed: false }) return;
        _comboItem ??= MakePopUp<ComboItem>("ComboItem", Gobj_ComboObj);
        SoundManager.Instance.PlayerSound(word, 1, 1);
        ShakeBoard();
        if (_comboItem is null) return;
        _comboItem.InitComboItem();
        _comboItem.SetScore(word, count);
    }

    /// <summary>
    /// A short shake of the board: 0.2 s, strength 8, vibrato 40, randomness 90, OutQuad. A shake still
    /// running is first put back to rest, so that shakes close together never leave the board off its place.
    /// </summary>
    private void ShakeBoard()
    {
        if (Gobj_Layout is not { IsDestroyed: false } board) return;
        _boardShake?.Kill(complete: true);
        var p = board.Placement;
        _boardShake = Scene.Current!.Tweens.Shake(() => p.AnchoredPosition, v => p.AnchoredPosition = v, 0.2f, 8, 40, 90)
            .SetEase(Ease.OutQuad).SetTarget(board);
    }

    // ================= points =================

    /// <summary>
    /// The points of a move rise over the board, counting up in <paramref name="count"/> steps, then fly into
    /// the score text, which shows them when they arrive: 0.2 × count + 0.6 s in all.
    /// </summary>
    public IEnumerator PlayAddScoreAni(int count, int score)
    {
        var item = MakePopUp<ScoreEffectItem>("ScoreEffectItem", Tran_UIRoot);
        if (item is null) yield break;
        item.InitCom();
        item.PlayScaleMove(count * 0.11f + 0.5f);
        for (var i = 1; i <= count; i++)
        {
            item.SetScore((int)((float)i / count * score));
            yield return new WaitSeconds(0.1f);
            if (item.IsDestroyed) yield break;
            if (i < count)
            {
                item.PlayScaleToOne();
                yield return new WaitSeconds(0.1f);
                if (item.IsDestroyed) yield break;
            }
        }
        yield return new WaitSeconds(0.5f);
        if (item.IsDestroyed || Txt_ScoreText is null) yield break;
        item.moveAni(Txt_ScoreText.Placement.Position, () =>
        {
            item.SceneObject.Destroy();
            Main.Instance.StartRoutine(PlayScoreOverAni());
        });
    }

    /// <summary>The score text takes the score with a pop, then the texts settle.</summary>
    public IEnumerator PlayScoreOverAni()
    {
        RefreshScore(_currentScore);
        yield return new WaitSeconds(0.1f);
        RefreshScore();
        RefreshMaxScore();
    }

    /// <summary>The score text shows the score; then the chest looks whether it is due.</summary>
    public void RefreshScore()
    {
        if (Txt_ScoreText is not null) Txt_ScoreText.Content = _currentScore.ToString(CultureInfo.InvariantCulture);
        CheckWatchAd();
    }

    /// <summary>The score text shows <paramref name="score"/> at once and pops: to twice its size and back in 0.2 s.</summary>
    public void RefreshScore(int score)
    {
        if (Txt_ScoreText is null) return;
        Txt_ScoreText.Content = score.ToString(CultureInfo.InvariantCulture);
        var o = Txt_ScoreText.SceneObject;
        var p = o.Placement;
        var tweens = Scene.Current!.Tweens;
        tweens.Kill(o);
        p.LocalScale = Vector2.One;
        tweens.Sequence()
            .Append(tweens.To(() => p.LocalScale, s => p.LocalScale = s, new Vector2(2), 0.1f).SetEase(Ease.Linear))
            .Append(tweens.To(() => p.LocalScale, s => p.LocalScale = s, Vector2.One, 0.1f).SetEase(Ease.Linear))
            .SetTarget(o);
    }

    /// <summary>
    /// The best text shows the mode's stored best. A new best is stored only when the game ends, so during a
    /// game this is the best that stood when it began, even once the score is higher.
    /// </summary>
    public void RefreshMaxScore()
    {
        if (Txt_MaxScoreText is not null) Txt_MaxScoreText.Content = Settings.BestScore(Data).ToString(CultureInfo.InvariantCulture);
    }

    // ================= new best =================

    /// <summary>
    /// Once a game, when the score has passed the stored best: fireworks, a bang, a cheer, "new record", a
    /// shake and the banner, <paramref name="delayTime"/> seconds from now. Marked as shown at once.
    /// </summary>
    public IEnumerator HighScoreEffect(float delayTime)
    {
        if (!_isHighScore || _isPlayHighScore) yield break;
        _isPlayHighScore = true;
        yield return new WaitSeconds(delayTime);
        yield return null;
        if (UIRoot is not { IsDestroyed: false }) yield break;
        var fireworks = CommonFunction.InstantiateGameObject(ResourceManager.Instance.LoadEffectObj<ISceneTemplate>("eff_newhighscore"), Gobj_NewHighObj);
        if (fireworks is not null) EffectLifetime.DestroyWhenDone(fireworks);
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_EFFECT_BOOM, 1, 1);
        yield return null;
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_GAME_CHEER, 0.6f, 1);
        yield return null;
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_GAME_NEWRECORD, 1, 1);
        ShakeBoard();
        yield return null;
        if (UIRoot is not { IsDestroyed: false }) yield break;
        _highScoreItem ??= MakePopUp<HighScoreItem>("HighScoreItem", Tran_UIRoot);
        if (_highScoreItem is null) yield break;
        _highScoreItem.InitItem();
        _highScoreItem.DoAnimationIn();
    }

    // ================= beams =================

    /// <summary>Forgets the beams of the last move; called when a move's line clears begin.</summary>
    private void BeginBeams() => _beamDirections.Clear();

    /// <summary>
    /// The beam of one cleared line (its cells sorted by key), unless this move already drew one in the same
    /// direction: it starts where a ray from the line's first cell meets the board's border, is turned along
    /// the line, and sweeps across with the line's colour and <paramref name="beams"/> parallel lines.
    /// The beam removes itself when it has played.
    /// </summary>
    private void PlayLineBeam(EliminateData<ChessesItem> line, int beams)
    {
        if (!_beamDirections.Add(line.Dir) || UIRoot is null || line.ChessesItems.Count == 0) return;
        var beam = CommonFunction.InstantiateGameObject(
            ResourceManager.Instance.LoadEffectObj<ISceneTemplate>(GlobalConst.EFFECT_XIAOCHU_LINE), Tran_UIRoot);
        SoundManager.Instance.PlayerSound(GlobalConst.SOND_EFFECT_GAMEBIU, 1, 1);
        if (beam is null) return;
        var geometry = LineBeams.For(Settings.Mode, line.Dir, LineBeams.AspectFactor(Scene.DesignSize));
        if (geometry is not { } g)
        {
            beam.Destroy();
            return;
        }
        var hit = Physics2D.Raycast(beam.Scene, line.ChessesItems[0].Placement.Position, g.Ray, LineBeams.RayDistance, 1 << Layers.Boundary);
        beam.Placement.LocalRotation = g.Rotation;
        if (hit.Hit) beam.Placement.Position = hit.Point;
        var effect = beam.GetComponent<EffectXiaoChuLine>();
        if (effect is null)
        {
            beam.Destroy();
            return;
        }
        effect.DestroyWhenDone = true;
        effect.PlayAnimation(g.Width, CommonFunction.GetColorByModeAndIndex(line.EliminateColor), 0.5f, beams);
    }

    // ================= pop-ups =================

    /// <summary>A copy of a pop-up template under <paramref name="parent"/>, where the template places it, on the parent's layer.</summary>
    private static T? MakePopUp<T>(string template, SceneObject? parent) where T : Component, new()
    {
        if (parent is not { IsDestroyed: false }) return null;
        var asset = ResourceManager.Instance.LoadUI<ISceneTemplate>(template);
        if (asset is null) return null;
        var copy = asset.Instantiate(parent.Scene, parent);
        CommonFunction.SetLayerRecursive(copy, parent.Layer);
        return copy.GetComponent<T>() ?? copy.AddComponent<T>();
    }
}
