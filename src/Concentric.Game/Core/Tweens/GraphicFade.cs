using Concentric.Engine.Rendering;
using Concentric.Engine.Tweens;

namespace Concentric.Game.Core.Tweens;

/// <summary>Fades of a graphic's colour alpha, the one way screens fade single images and texts.</summary>
public static class GraphicFade
{
    /// <summary>Tweens the alpha of <paramref name="graphic"/> to <paramref name="alpha"/> (red, green and blue kept), aimed at the graphic.</summary>
    public static ValueTween<float> FadeAlpha(this Tweener tweens, Graphic graphic, float alpha, float seconds) =>
        tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha, seconds).SetTarget(graphic);
}
