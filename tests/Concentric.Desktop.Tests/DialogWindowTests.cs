using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;

namespace Concentric.Desktop.Tests;

/// <summary>
/// Toasts, the message box, the age notice and the result screen in the real window. Set
/// CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection("window")]
public class DialogWindowTests
{
    private readonly WindowFixture _window;

    public DialogWindowTests(WindowFixture window)
    {
        _window = window;
        Scene.Current = window.Scene;
        _window.Scene.Find("/UIRoot/TopCanvas/Marker")?.SetActive(false);
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME)) Main.Instance.ChangeState(MenuState.StateName);
        _window.RunFor(0.5f);
    }

    private (int W, int H, byte[] Rgba) Shot(string name) => _window.Shot(name);

    /// <summary>Red, green and blue at a canvas point (design units, y up) of a capture.</summary>
    private static (int R, int G, int B) Pixel((int W, int H, byte[] Rgba) shot, Vector2 canvas)
    {
        var scale = shot.W / 720f;
        var x = Math.Clamp((int)(canvas.X * scale), 0, shot.W - 1);
        var y = Math.Clamp(shot.H - 1 - (int)(canvas.Y * scale), 0, shot.H - 1);
        var i = (y * shot.W + x) * 4;
        return (shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
    }

    private static int Brightness((int R, int G, int B) p) => (p.R + p.G + p.B) / 3;

    [Fact]
    public void AToast_ShowsItsTextOnADarkPill_BelowTheMiddle_AndGoesAway()
    {
        HintManager.Instance.ShowHint(CommonFunction.GetConstString(71));
        _window.RunFor(0.3f);
        var layer = (HintUI)UIManager.Instance.GetOpenedUI(HintUI.NAME)!;
        var item = layer.ShownItems.Single();
        var shot = Shot("toast");
        var bg = item.Img_BG!.Placement;
        // The pill's end, beside the text: dark; the text's middle row holds bright strokes.
        var edge = Pixel(shot, bg.Position - new Vector2(bg.SizeDelta.X / 2 - 14, 0));
        Assert.True(Brightness(edge) < 60, $"pill edge {edge}");
        var text = item.Txt_info!.Placement;
        var bright = Enumerable.Range(0, 60).Select(i => Pixel(shot, text.Position + new Vector2(-text.SizeDelta.X / 2 + i * text.SizeDelta.X / 60, 0)))
            .Count(p => Brightness(p) > 200);
        Assert.True(bright >= 4, $"{bright} bright samples along the text");
        Assert.InRange(bg.Position.Y, 300, 640);

        _window.RunFor(2.6f);
        Assert.Empty(layer.ShownItems);
    }
}
