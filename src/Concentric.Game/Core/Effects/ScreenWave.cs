using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Game.Core.Sound;

namespace Concentric.Game.Core.Effects;

/// <summary>
/// A one-second glitch of the whole screen, with the "scanLine" sound: thin strips of the picture jump
/// sideways and the green drifts off the red and blue, growing for half a second and settling for half a
/// second. It lives on the UI camera; the screen manager enables it (the roll-back item) and it disables
/// itself when done. While it plays, the frame is drawn off-screen and put back in strips.
/// </summary>
public sealed class ScreenWave : Component, IScreenEffect
{
    /// <summary>The two strengths of the glitch: how far strips jump, and how far green drifts.</summary>
    public struct AnalogGlitch
    {
        public float scanLineJitter;
        public float colorDrift;
    }

    public const string ScanLineJitter = "_ScanLineJitter";
    public const string ColorDrift = "_ColorDrift";

    /// <summary>Height of one strip, in texels of the frame.</summary>
    public const int StripTexels = 2;

    /// <summary>The values the frame is put back with (see <see cref="Compose"/>).</summary>
    public Material m_Mat { get; set; } = new("ScreenWave");

    public AnalogGlitch m_Parameters;

    private static Tweener Tweens => Scene.Current!.Tweens;

    protected override bool HasUpdate => true;

    protected override void OnEnable()
    {
        m_Parameters = default;
        if (!Scene.ScreenEffects.Contains(this)) Scene.ScreenEffects.Add(this);
        UpdateMaterial();
        PlayScanLineEffect();
    }

    protected override void OnDisable()
    {
        Tweens.Kill(this);
        Scene.ScreenEffects.Remove(this);
    }

    /// <summary>The sound and the two strengths: up for 0.5 s, down for 0.5 s; then the component switches itself off.</summary>
    public void PlayScanLineEffect()
    {
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_GAME_SCANLINE, 1, 1);
        Tweens.To(() => m_Parameters.scanLineJitter, j => m_Parameters.scanLineJitter = j, 0.8f, 0.5f).SetTarget(this)
            .OnComplete(() => Tweens.To(() => m_Parameters.scanLineJitter, j => m_Parameters.scanLineJitter = j, 0f, 0.5f).SetTarget(this));
        Tweens.To(() => m_Parameters.colorDrift, d => m_Parameters.colorDrift = d, 0.1f, 0.5f).SetTarget(this)
            .OnComplete(() => Tweens.To(() => m_Parameters.colorDrift, d => m_Parameters.colorDrift = d, 0f, 0.5f).SetTarget(this)
                .OnComplete(() => Enabled = false));
    }

    protected override void OnUpdate() => UpdateMaterial();

    private void UpdateMaterial()
    {
        var j = m_Parameters.scanLineJitter;
        var d = m_Parameters.colorDrift;
        m_Mat.SetVector(ScanLineJitter, new Vector4(j * j * j * 0.05f + 0.002f, Math.Clamp(1f - 1.2f * j, 0f, 1f), 0, 0));
        m_Mat.SetVector(ColorDrift, new Vector4(d * 0.04f, Clock.Time * 606.11f, 0, 0));
    }

    /// <summary>
    /// Puts the frame back: in strips of <see cref="StripTexels"/>, each moved sideways by a noise value r in
    /// −1..1 times "_ScanLineJitter".x (as a share of the width) when |r| reaches "_ScanLineJitter".y, wrapping
    /// round; red and blue from there, green from sin("_ColorDrift".y) × "_ColorDrift".x further on.
    /// </summary>
    public void Compose(IRenderer renderer, ITexture frame)
    {
        var jitter = m_Mat.GetVector(ScanLineJitter);
        var drift = m_Mat.GetVector(ColorDrift);
        var width = frame.Width;
        var driftTexels = (int)MathF.Round(MathF.Sin(drift.Y) * drift.X * width);
        var seed = (int)drift.Y;
        var design = Scene.DesignSize;
        var texel = new Vector2(design.X / width, design.Y / frame.Height);
        if (jitter.Y >= 1f && driftTexels == 0)
        {
            // Nothing moves: the frame as it is.
            renderer.DrawQuad(frame, new TexelRect(0, 0, width, frame.Height), Vector2.Zero, design, Matrix3x2.Identity, Color.White);
            return;
        }
        var redBlue = new Color(1, 0, 1, 1);
        var green = new Color(0, 1, 0, 1);
        for (var pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? BlendMode.Normal : BlendMode.Additive;
            for (var top = 0; top < frame.Height; top += StripTexels)
            {
                var rows = Math.Min(StripTexels, frame.Height - top);
                var r = Noise(top / StripTexels, seed);
                var shift = MathF.Abs(r) >= jitter.Y ? (int)MathF.Round(r * jitter.X * width) : 0;
                if (pass == 1) shift += driftTexels;
                DrawStrip(renderer, frame, top, rows, shift, texel, pass == 0 ? redBlue : green, blend);
            }
        }
    }

    // One strip whose texels come from `shift` further right, wrapping round: at most two quads.
    private static void DrawStrip(IRenderer renderer, ITexture frame, int top, int rows, int shift, Vector2 texel, Color tint, BlendMode blend)
    {
        var width = frame.Width;
        shift = ((shift % width) + width) % width;
        var y = Scene.DesignSize.Y - (top + rows) * texel.Y;
        var size = new Vector2(0, rows * texel.Y);
        var right = width - shift;
        renderer.DrawQuad(frame, new TexelRect(shift, top, right, rows), new Vector2(0, y), size with { X = right * texel.X }, Matrix3x2.Identity, tint, blend);
        if (shift > 0)
            renderer.DrawQuad(frame, new TexelRect(0, top, shift, rows), new Vector2(right * texel.X, y), size with { X = shift * texel.X }, Matrix3x2.Identity, tint, blend);
    }

    /// <summary>A value in −1..1 that looks random from strip to strip and from frame to frame.</summary>
    public static float Noise(int strip, int seed)
    {
        var h = unchecked((uint)strip * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return h / (float)uint.MaxValue * 2f - 1f;
    }
}
