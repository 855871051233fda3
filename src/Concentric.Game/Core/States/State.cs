namespace Concentric.Game.Core.States;

/// <summary>A named state of the application's top-level machine; every hook does nothing here.</summary>
public abstract class State
{
    public virtual void Create() { }
    public virtual void Destory() { }
    public virtual void Enter() { }
    public virtual void Update() { }
    public virtual void Exit() { }
}
