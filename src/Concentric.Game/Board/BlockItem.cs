/*
 * Draws a stack of rings by giving each slot's ring and halo image a sprite and a colour, and
 * hides a slot by making its images transparent. SetComData draws at once: it clears everything
 * first, then fills the slots that hold a ring. AsynSetComData fades the images out and lets the
 * last finished fade call SetComData at opacity 0, before fading the new rings in. Both paths
 * share the stack last drawn and the tweens of the current scene, so a scene must be current.
 */
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Data;

namespace Concentric.Game.Board;

/// <summary>Draws one ring stack over a cell, tray piece or showcase cell: a ring image and a halo per slot.</summary>
public sealed class BlockItem
{
    /// <summary>
    /// Indexed by slot like the halos; an entry is null where the layout has no such image, so each
    /// use tests for it.
    /// </summary>
    private readonly Image?[] _coms;
    private readonly Image?[] _halos;
    private readonly int _maxCount;
    private readonly RingsData ringsData = new(RingsData.SlotCount);

    public Image? Img_Index1, Img_Index2, Img_Index3;
    public Image? Img_Halo_Index1, Img_Halo_Index2, Img_Halo_Index3;

    /// <summary>True while an animated redraw fades the old rings out.</summary>
    public bool Recoverying { get; private set; }

    public int MaxCount => _maxCount;

    /// <summary>The stack last drawn.</summary>
    public RingsData Drawn => ringsData;

    public BlockItem(SceneObject layout)
    {
        Img_Index1 = layout.Find("Index1")?.GetComponent<Image>();
        Img_Index2 = layout.Find("Index2")?.GetComponent<Image>();
        Img_Index3 = layout.Find("Index3")?.GetComponent<Image>();
        Img_Halo_Index1 = layout.Find("Halo_Index1")?.GetComponent<Image>();
        Img_Halo_Index2 = layout.Find("Halo_Index2")?.GetComponent<Image>();
        // The third halo counts only with a third ring image; without that ring the stack has two
        // slots.
        if (Img_Index3 is not null) Img_Halo_Index3 = layout.Find("Halo_Index3")?.GetComponent<Image>();
        _maxCount = Img_Index3 is null ? 2 : 3;
        _coms = new[] { Img_Index1, Img_Index2, Img_Index3 };
        _halos = new[] { Img_Halo_Index1, Img_Halo_Index2, Img_Halo_Index3 };
    }

    private static Tweener Tweens => Scene.Current!.Tweens;

    /// <summary>Scales every ring and halo image about the stack's centre (1: the size the layout gives them).</summary>
    public void SetScale(float scale)
    {
        var s = new System.Numerics.Vector2(scale, scale);
        for (var i = 0; i < _maxCount; i++)
        {
            if (_coms[i] is { } ring) ring.Placement.LocalScale = s;
            if (_halos[i] is { } halo) halo.Placement.LocalScale = s;
        }
    }

    public void Clear()
    {
        for (var i = 0; i < _maxCount; i++)
        {
            Transparent(_coms[i]);
            Transparent(_halos[i]);
        }
        ringsData.Clear();
        Recoverying = false;
    }

    private static void Transparent(Image? image)
    {
        if (image is null) return;
        // The kill comes before the colour, or a running fade would write its own alpha over the
        // cleared image on its next step.
        Tweens.Kill(image);
        image.Color = Color.Clear;
    }

    /// <summary>Draws a stack at once at an opacity.</summary>
    public void SetComData(RingsData data, float alpha)
    {
        // Also drops Recoverying, which is how an animated redraw ends that state.
        Clear();
        ringsData.SetRingsData(data.Data);
        var eyeProtection = PlayerData.Instance.ProtectionEye != 0;
        for (var i = 0; i < data.Data.Length && i < _maxCount; i++)
        {
            var v = data.Data[i];
            if (v == 0) continue;
            var ring = _coms[i];
            var halo = _halos[i];
            // Values from 100 up go into the sprite name unmapped, so 101 in slot 1 loads
            // "color_101_1", and they show no halo.
            if (v >= 100)
            {
                if (ring is not null)
                {
                    ring.Color = Color.White.WithAlpha(alpha);
                    ring.Sprite = ResourceManager.Instance.LoadSprite($"color_{v}_{i}");
                }
                if (halo is not null) halo.Color = Color.Clear;
                continue;
            }
            var name = $"color_{CommonFunction.GetColorByIndex(v)}_{i}";
            if (ring is not null)
            {
                ring.Color = Color.White.WithAlpha(alpha);
                ring.Sprite = ResourceManager.Instance.LoadSprite(name);
            }
            if (halo is null) continue;
            if (eyeProtection)
            {
                halo.Color = Color.Clear;
            }
            else
            {
                halo.Color = Color.White.WithAlpha(alpha);
                halo.Sprite = ResourceManager.Instance.LoadSprite(name + "_0");
            }
        }
    }

    /// <summary>Draws a stack with a fade: the old rings out in 0.4 s, the new ones in over 0.3 s.</summary>
    public void AsynSetComData(RingsData data)
    {
        Recoverying = true;
        // An equal stack is redrawn without a fade, and SetComData resets the flag just raised.
        if (data.IsEqual(ringsData))
        {
            SetComData(data, 1);
            return;
        }
        var target = new RingsData(data.Data);
        var pending = 0;
        void FadeOutDone()
        {
            // Only the last fade redraws: with three full slots pending starts at 6, and the first
            // five calls return here.
            if (--pending > 0) return;
            SetComData(target, 0);
            var eye = PlayerData.Instance.ProtectionEye != 0;
            for (var i = 0; i < _maxCount; i++)
            {
                var v = ringsData.Data[i];
                if (v == 0) continue;
                Fade(_coms[i], 1, 0.3f, null);
                // Skips the halos that SetComData left clear, since raising their alpha would make
                // them visible.
                if (!eye && v < 100) Fade(_halos[i], 1, 0.3f, null);
            }
        }
        for (var i = 0; i < _maxCount; i++)
        {
            foreach (var image in new[] { _coms[i], _halos[i] })
            {
                if (image is null) continue;
                pending++;
                Fade(image, 0, 0.4f, FadeOutDone);
            }
        }
        if (pending == 0)
        {
            // With no image to fade, one pretended fade brings the count to 0, so the stack is
            // still recorded and the flag reset.
            pending = 1;
            FadeOutDone();
        }
    }

    private static void Fade(Image? image, float to, float seconds, Action? done)
    {
        if (image is null) return;
        // Changes alpha alone and keeps the colour; the image as target is what lets Transparent
        // kill the tween.
        var tween = Tweens.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), to, seconds).SetEase(Ease.InCirc).SetTarget(image);
        if (done is not null) tween.OnComplete(done);
    }
}
