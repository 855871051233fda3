using System.Collections;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Timing;

namespace Concentric.Engine.Scenes;

/// <summary>
/// Base of every component. The scene calls the hooks in this order, each at most once except the
/// per-frame ones: <see cref="OnCreate"/> (the first time the object is active) →
/// <see cref="OnEnable"/> → <see cref="OnStart"/> (before the component's first frame) →
/// <see cref="OnUpdate"/> / <see cref="OnLateUpdate"/> every frame while enabled and active →
/// <see cref="OnDisable"/> → <see cref="OnDestroy"/>. <see cref="OnPause"/> and <see cref="OnQuit"/>
/// reach every created component of an active object. An exception in a hook is logged and the frame goes on.
/// Routines and delayed calls of a component stop when it is disabled or destroyed.
/// </summary>
public abstract class Component : Concentric.Engine.Tweens.ITweenLifetime
{
    private bool _enabled = true;
    private bool _created;
    private bool _started;
    private bool _live; // enabled hook has run and disabled hook has not
    private Dictionary<string, Action>? _invokables;
    private Dictionary<string, Action<string>>? _receivers;

    public SceneObject SceneObject { get; private set; } = null!;
    public Scene Scene => SceneObject.Scene;
    public Placement Placement => SceneObject.Placement;
    public string Name => SceneObject.Name;
    public GameClock Clock => SceneObject.Scene.Clock;

    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed && SceneObject is { IsDestroyed: false };

    /// <summary>Whether the per-frame hooks should run: enabled, object active, not destroyed.</summary>
    public bool IsActiveAndEnabled => _live;

    internal bool NeedsStart => _live && !_started;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!_created || IsDestroyed) return;
            if (value && SceneObject.ActiveInHierarchy) GoLive();
            else if (!value) GoDark();
        }
    }

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected virtual void OnPause(bool paused) { }

    /// <summary>The application is about to end.</summary>
    protected virtual void OnQuit() { }

    /// <summary>Whether this component has per-frame work; the scene skips the others.</summary>
    protected virtual bool HasUpdate => false;

    protected virtual bool HasLateUpdate => false;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokePause(bool paused) => OnPause(paused);
    internal void InvokeQuit() => OnQuit();
    internal bool WantsUpdate => HasUpdate;
    internal bool WantsLateUpdate => HasLateUpdate;

    internal void ObjectActivated()
    {
        if (IsDestroyed) return;
        if (!_created)
        {
            _created = true;
            Scene.Safe(OnCreate, this, nameof(OnCreate));
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (_enabled) GoLive();
    }

    internal void ObjectDeactivated() => GoDark();

    private void GoLive()
    {
        if (_live) return;
        _live = true;
        Scene.Safe(OnEnable, this, nameof(OnEnable));
        if (!_started) Scene.QueueStart(this);
    }

    private void GoDark()
    {
        if (!_live) return;
        _live = false;
        Scene.Routines.StopAll(this);
        Scene.Delayed.CancelAll(this);
        Scene.Safe(OnDisable, this, nameof(OnDisable));
    }

    internal void RunStart()
    {
        if (_started || !_live) return;
        _started = true;
        Scene.Safe(OnStart, this, nameof(OnStart));
    }

    internal bool Created => _created;

    internal void BeginDestroy(bool wasActive)
    {
        if (IsDestroyed) return;
        if (wasActive) GoDark();
        IsDestroyed = true;
    }

    internal void FinishDestroy()
    {
        Scene.Routines.StopAll(this);
        Scene.Delayed.CancelAll(this);
        Scene.NotifyDestroyed(this);
        if (_created) Scene.Safe(OnDestroy, this, nameof(OnDestroy));
    }

    /// <summary>Removes this component from its object at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        BeginDestroy(SceneObject.ActiveInHierarchy);
        Scene.QueueDestroy(this);
    }

    // ---- routines ----

    /// <summary>Starts a routine hosted by this component. Its first step runs now, inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => Scene.Routines.Start(this, steps);

    /// <summary>Stops a routine started on this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Host == this) routine.Stop();
    }

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>Declares a method that <see cref="Invoke"/> may call by name.</summary>
    protected void DeclareInvokable(string methodName, Action method) =>
        (_invokables ??= new())[methodName] = method;

    /// <summary>Calls a declared method by name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        if (_invokables is null || !_invokables.TryGetValue(methodName, out var method))
        {
            Log.Error($"{GetType().Name} on \"{Name}\" has no method \"{methodName}\" to invoke");
            return;
        }
        Scene.Delayed.Add(this, methodName, method, delay, repeat: -1);
    }

    /// <summary>Calls a declared method after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (_invokables is null || !_invokables.TryGetValue(methodName, out var method))
        {
            Log.Error($"{GetType().Name} on \"{Name}\" has no method \"{methodName}\" to invoke");
            return;
        }
        Scene.Delayed.Add(this, methodName, method, delay, repeatRate);
    }

    public void CancelInvoke(string methodName) => Scene.Delayed.Cancel(this, methodName);
    public void CancelInvoke() => Scene.Delayed.CancelAll(this);
    public bool IsInvoking(string methodName) => Scene.Delayed.IsPending(this, methodName);

    // ---- messages from outside (host answers) ----

    /// <summary>Declares a method that may receive messages sent to this object by name.</summary>
    protected void DeclareReceiver(string methodName, Action<string> handler) =>
        (_receivers ??= new())[methodName] = handler;

    internal bool TryReceive(string methodName, string argument)
    {
        if (_receivers is null || !_receivers.TryGetValue(methodName, out var handler)) return false;
        Scene.Safe(() => handler(argument), this, methodName);
        return true;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Path}";
}
