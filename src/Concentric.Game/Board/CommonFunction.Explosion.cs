using System.Collections;
using Concentric.Game.Board;

namespace Concentric.Game.Core;

/// <summary>The explosion sequence of several cells, run on the entry component.</summary>
public static partial class CommonFunction
{
    /// <summary>Explodes the cells one after another, then calls back.</summary>
    public static void PlayExplosionAnimation(List<ChessesItem> cells, Action? callback) =>
        Main.Instance.StartRoutine(ExplodeAll(cells, callback));

    /// <summary>Explodes one cell, then calls back.</summary>
    public static void PlayExplosionAnimation(ChessesItem cell, Action? callback) =>
        Main.Instance.StartRoutine(ExplodeAll(new List<ChessesItem> { cell }, callback));

    private static IEnumerator ExplodeAll(List<ChessesItem> cells, Action? callback)
    {
        foreach (var cell in cells) yield return cell.PlaySelfExplosionAnimation();
        callback?.Invoke();
    }
}
