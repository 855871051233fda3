using Concentric.Engine.Particles;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;

namespace Concentric.Game.Economy;

/// <summary>
/// A particle effect of the store layouts: it fades in by its start colour each time it is enabled,
/// and registers with the store that shows it, which stops and clears it when the store closes.
/// </summary>
public sealed class StoreUI_ParticleColorCtl : Component
{
    /// <summary>The frames after creation at which it registers, so the store is registered for messages by then.</summary>
    public const uint RegisterFrames = 3;

    /// <summary>Seconds after being enabled at which the show colour replaces the hide colour.</summary>
    public const float ShowDelay = 0.3f;

    public ParticleEmitter? mParticleSystem { get; set; }
    public Color HideColor { get; set; } = Color.Clear;
    public Color ShowColor { get; set; } = Color.White;

    protected override void OnCreate()
    {
        mParticleSystem ??= SceneObject.GetComponent<ParticleEmitter>();
        Scheduler.Instance.AddFrame(RegisterFrames, false, Register);
    }

    protected override void OnEnable() => DelayShow();

    protected override void OnDestroy()
    {
        Scheduler.Instance.RemoveFrame(Register);
        Scheduler.Instance.RemoveTimer(SetShowColor);
    }

    /// <summary>Starts in the hide colour and turns to the show colour 0.3 s later.</summary>
    public void DelayShow()
    {
        if (mParticleSystem is not null) mParticleSystem.StartColor = HideColor;
        Scheduler.Instance.AddTimer(ShowDelay, false, SetShowColor);
    }

    /// <summary>Stops the effect, clears its particles and sets the hide colour.</summary>
    public void Hide()
    {
        if (mParticleSystem is null) return;
        mParticleSystem.Stop();
        mParticleSystem.Clear();
        mParticleSystem.StartColor = HideColor;
    }

    private void SetShowColor()
    {
        if (mParticleSystem is not null && !IsDestroyed) mParticleSystem.StartColor = ShowColor;
    }

    private void Register() =>
        MessageCenter.Instance.SendNotification(MessageID.UI_STORE_PARTICLE_REGISTER, new object[] { this });
}
