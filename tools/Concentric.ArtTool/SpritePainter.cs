/*
 * Paints one sprite recipe into a bitmap of its own. Paint sizes and clears the surface, sets the
 * scale and passes the canvas to Dispatch, which chooses the painter by the recipe's Kind.
 * Painters therefore draw in design units from the top-left corner and take no scale themselves.
 * The caller receives the bitmap and has to dispose of it.
 */
using Concentric.ArtTool.Painters;
using SkiaSharp;

namespace Concentric.ArtTool;

/// <summary>Turns one sprite recipe into a bitmap at the recipe's scale.</summary>
public static class SpritePainter
{
    /// <summary>Paints a sprite; the canvas is set up in design units.</summary>
    public static SKBitmap Paint(SpriteRecipe sprite, int scale)
    {
        // Rounding up keeps the last partial pixel: a width of 64.25 units at scale 2 gives 128.5,
        // so the bitmap is 129 pixels wide.
        var w = (int)MathF.Ceiling(sprite.W * scale);
        var h = (int)MathF.Ceiling(sprite.H * scale);
        // W and H are 0 when the recipe leaves them out, so a forgotten size stops here with the
        // sprite's name.
        if (w <= 0 || h <= 0)
        {
            throw new InvalidDataException($"sprite '{sprite.Name}' has no size");
        }
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Must come before Dispatch: at scale 2, a stroke 3 units wide then covers 6 pixels.
        canvas.Scale(scale);
        Dispatch(canvas, sprite);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>
    /// Kind is matched exactly, case included; the recipe's case-insensitive reading covers
    /// property names, not values. A new kind needs a case here. The "ring" and "halo" sprites can
    /// also come from ArtRecipe.SpritesOf, which generates them.
    /// </summary>
    private static void Dispatch(SKCanvas canvas, SpriteRecipe s)
    {
        switch (s.Kind)
        {
            case "ring": RingPainter.Ring(canvas, s); break;
            case "halo": RingPainter.Halo(canvas, s); break;
            case "bomb": BoardPainter.Bomb(canvas, s); break;
            case "cell": BoardPainter.Cell(canvas, s); break;
            case "highlight": BoardPainter.Highlight(canvas, s); break;
            case "finger": BoardPainter.Finger(canvas, s); break;
            case "shadow": BoardPainter.Shadow(canvas, s); break;
            case "socket": BoardPainter.Socket(canvas, s); break;
            case "background": BackgroundPainter.Background(canvas, s); break;
            case "mode_frame": BackgroundPainter.ModeFrame(canvas, s); break;
            // Clear replaces every pixel, alpha included, and ignores the scale, so a partly
            // covered edge pixel gets the full colour too.
            case "solid": canvas.Clear(s.MainColor); break;
            case "panel": UiPainter.Panel(canvas, s); break;
            case "inset": UiPainter.Inset(canvas, s); break;
            case "panel_dark": UiPainter.DarkPanel(canvas, s); break;
            case "ribbon": UiPainter.Ribbon(canvas, s); break;
            case "topbar": UiPainter.TopBar(canvas, s); break;
            case "bar": UiPainter.Bar(canvas, s); break;
            case "dot": UiPainter.Dot(canvas, s); break;
            case "badge": UiPainter.Badge(canvas, s); break;
            case "tag": UiPainter.Tag(canvas, s); break;
            case "pill": UiPainter.Pill(canvas, s); break;
            case "round": UiPainter.Round(canvas, s); break;
            case "fill": UiPainter.Fill(canvas, s); break;
            case "pack": PackPainter.Pack(canvas, s); break;
            case "band": UiPainter.Band(canvas, s); break;
            case "switch": UiPainter.SwitchTrack(canvas, s); break;
            case "knob": UiPainter.Knob(canvas, s); break;
            // The icon painter takes a name and a rectangle instead of the recipe, so the icon is
            // given the whole sprite here.
            case "icon": IconPainter.Icon(canvas, s.Icon ?? "", new SKRect(0, 0, s.W, s.H), outline: true); break;
            case "fx_dot": EffectPainter.Dot(canvas, s); break;
            case "fx_spark": EffectPainter.Spark(canvas, s); break;
            case "fx_star": EffectPainter.Star(canvas, s); break;
            case "fx_ring": EffectPainter.Ring(canvas, s); break;
            case "fx_blast": EffectPainter.Blast(canvas, s); break;
            case "fx_shard": EffectPainter.Shard(canvas, s); break;
            case "fx_glow": EffectPainter.Glow(canvas, s); break;
            case "fx_beam": EffectPainter.Beam(canvas, s); break;
            case "fx_hole": EffectPainter.Hole(canvas, s); break;
            case "fx_rays": EffectPainter.Rays(canvas, s); break;
            case "chest": ChestPainter.Chest(canvas, s); break;
            case "word": WordPainter.Word(canvas, s); break;
            case "medal": AchievementPainter.Medal(canvas, s); break;
            case "level": AchievementPainter.Level(canvas, s); break;
            case "achieve_row": AchievementPainter.Row(canvas, s); break;
            case "disc": AchievementPainter.Disc(canvas, s); break;
            case "check": AchievementPainter.Check(canvas, s); break;
            case "medal_ring": AchievementPainter.Halo(canvas, s); break;
            case "groove": AchievementPainter.Groove(canvas, s); break;
            case "shade": AchievementPainter.Shade(canvas, s); break;
            case "banner": WordPainter.Banner(canvas, s); break;
            // An unknown or empty kind fails by name instead of leaving a transparent sprite in
            // the output.
            default: throw new InvalidDataException($"sprite '{s.Name}': unknown kind '{s.Kind}'");
        }
    }
}
