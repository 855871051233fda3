using Concentric.Engine.Particles;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Game.Core.Effects;

/// <summary>
/// A particle effect of the store screens that fades in by colour: each time it is shown it starts with its
/// hidden colour and takes its shown colour 0.3 s later. Three frames after it is made it registers with the
/// open store screen, which hides it when it closes.
/// </summary>
public sealed class StoreUI_ParticleColorCtl : Component
{
    public ParticleEmitter? mParticleSystem { get; set; }
    public Color HideColor { get; set; } = Color.Clear;
    public Color ShowColor { get; set; } = Color.White;

    protected override void OnCreate() => Scheduler.Instance.AddFrame(3, false, Register);

    protected override void OnEnable() => DelayShow();

    protected override void OnDisable() => Scheduler.Instance.RemoveTimer(Show);

    protected override void OnDestroy() => Scheduler.Instance.RemoveFrame(Register);

    private void Register() => MessageCenter.Instance.SendNotification(MessageID.UI_STORE_PARTICLE_REGISTER, new object[] { this });

    /// <summary>The hidden colour now, the shown one in 0.3 s of game time.</summary>
    public void DelayShow()
    {
        if (mParticleSystem is not null) mParticleSystem.StartColor = HideColor;
        Scheduler.Instance.AddTimer(0.3f, false, Show);
    }

    private void Show()
    {
        if (mParticleSystem is not null && !IsDestroyed) mParticleSystem.StartColor = ShowColor;
    }

    /// <summary>Stops the effect, clears its own particles (not those of effects under it) and takes the hidden colour.</summary>
    public void Hide()
    {
        if (mParticleSystem is null) return;
        mParticleSystem.Stop(clear: true);
        mParticleSystem.StartColor = HideColor;
    }
}
