using Concentric.Engine.Diagnostics;
using Concentric.Engine.Input;
using Concentric.Engine.Timing;
using Concentric.Engine.Tweens;

namespace Concentric.Engine.Scenes;

/// <summary>The moments of a frame at which a <see cref="ISceneSystem"/> runs.</summary>
public enum FramePhase
{
    /// <summary>After host messages, before the per-frame hooks: pointer events.</summary>
    Pointer,
    /// <summary>After routines and delayed calls: tweens.</summary>
    Tweens,
    /// <summary>After destroyed objects are removed: placements and layout groups.</summary>
    Layout,
    /// <summary>Last: the preference store writes this frame's changes.</summary>
    EndOfFrame,
}

/// <summary>A part of the engine that runs once per frame at a fixed phase (event system, tweens, layout, store).</summary>
public interface ISceneSystem
{
    FramePhase Phase { get; }
    void Run(Scene scene);
}

/// <summary>
/// One running game: the root objects and the frame driver. A frame runs in this order:
/// (1) input from the backend, (2) messages for named objects, (3) pointer events,
/// (4) start hooks, then per-frame hooks in scene order, (5) routines and delayed calls,
/// (6) tweens, (7) late per-frame hooks, (8) destroyed objects removed, (9) layout,
/// (10) end of frame (the store writes). Drawing follows through <see cref="Render"/>; once the
/// frame is drawn the backend calls <see cref="EndOfFrame"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startWalk = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<object> _destroyWalk = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _allWalk = new();
    private readonly List<(string Target, string Method, string Argument)> _messages = new();
    private readonly List<(string Target, string Method, string Argument)> _messageWalk = new();
    private readonly List<ISceneSystem> _systems = new();
    private bool _orderChanged = true;

    public Scene(GameClock? clock = null)
    {
        Clock = clock ?? new GameClock();
        Routines = new RoutineRunner(Clock);
        Delayed = new DelayedCalls(Clock);
        Tweens = new Tweener();
        Destroyed += o => Tweens.Kill(o, false);
        Current ??= this;
    }

    /// <summary>The scene the game runs in; set by the backend at start. Each thread has its own, so tests may run side by side.</summary>
    public static Scene? Current
    {
        get => _current;
        set => _current = value;
    }

    [ThreadStatic]
    private static Scene? _current;

    public GameClock Clock { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls Delayed { get; }

    /// <summary>The tweens of this scene; they advance after routines and delayed calls.</summary>
    public Tweener Tweens { get; }
    public InputState Input { get; } = new();

    /// <summary>Lines asked for during this frame, drawn over the scene (development aids).</summary>
    public DebugLines DebugLines { get; } = new();

    /// <summary>The window's picture as the backend drew it, for screenshots; null where nothing draws.</summary>
    public Rendering.IDisplay? Display { get; set; }

    /// <summary>Design size of the canvas (portrait).</summary>
    public static readonly System.Numerics.Vector2 DesignSize = new(720, 1280);

    /// <summary>Raised when a component or object is destroyed (the tweener kills tweens on it).</summary>
    public event Action<object>? Destroyed;

    /// <summary>Raised for the application's pause(true)/resume(false) after components were told.</summary>
    public event Action<bool>? Paused;

    /// <summary>Raised when the application quits, after the components' quit hooks.</summary>
    public event Action? Quitting;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The whole-screen effects playing now; the last one added draws the frame (see <see cref="Rendering.IScreenEffect"/>).</summary>
    public List<Rendering.IScreenEffect> ScreenEffects { get; } = new();
    internal List<SceneObject> RootList => _roots;
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    /// <summary>Whether the application is in the background.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether quit has been requested and the hooks have run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Whether the game is running in this scene: its first frame has begun and it has not quit.</summary>
    public bool IsPlaying => Clock.FrameCount > 0 && !HasQuit;

    internal void AddRoot(SceneObject o) { _roots.Add(o); MarkOrderChanged(); }
    internal void RemoveRoot(SceneObject o) { _roots.Remove(o); MarkOrderChanged(); }
    internal void MarkOrderChanged() => _orderChanged = true;

    public void AddSystem(ISceneSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    /// <summary>
    /// As <see cref="AddSystem"/>, but runs before the systems of its phase added earlier: a driver that
    /// sets the input which the event system reads in the same frame.
    /// </summary>
    public void AddSystemFirst(ISceneSystem system)
    {
        if (!_systems.Contains(system)) _systems.Insert(0, system);
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// An object by path. "/A/B" starts at a root named A; "A/B" finds any active object named A that has a child B;
    /// a single name finds any active object of that name.
    /// </summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        if (path[0] == '/')
        {
            foreach (var root in _roots)
            {
                if (root.Name != parts[0] || root.IsDestroyed) continue;
                var found = parts.Length == 1 ? root : root.Find(string.Join('/', parts, 1, parts.Length - 1));
                if (found is not null) return found;
            }
            return null;
        }
        var rest = parts.Length == 1 ? null : string.Join('/', parts, 1, parts.Length - 1);
        foreach (var root in _roots)
        {
            var found = FindNamed(root, parts[0], rest);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindNamed(SceneObject o, string name, string? rest)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name)
        {
            var hit = rest is null ? o : o.Find(rest);
            if (hit is not null) return hit;
        }
        foreach (var child in o.Children)
        {
            var found = FindNamed(child, name, rest);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active component of type T in scene order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Queues a message for the scene object of that name; delivered at the start of the next frame.</summary>
    public void SendMessage(string objectName, string methodName, string argument) =>
        _messages.Add((objectName, methodName, argument));

    internal void QueueStart(Component c) => _startQueue.Add(c);
    internal void QueueDestroy(object o)
    {
        if (o is SceneObject so) so.MarkDestroyed();
        _destroyQueue.Add(o);
    }

    internal void NotifyDestroyed(object o) => Destroyed?.Invoke(o);

    internal void Safe(Action action, Component c, string hook)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"{hook} of {c}"); }
    }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds (input must be set before).</summary>
    public void Step(float realDelta)
    {
        var previous = Current;
        Current = this;
        try
        {
            Clock.Advance(realDelta);
            DebugLines.Clear();
            DeliverMessages();
            RunSystems(FramePhase.Pointer);
            RunStarts();
            RefreshOrder();
            foreach (var c in _updaters)
            {
                if (!c.IsActiveAndEnabled || c.NeedsStart) continue;
                try { c.InvokeUpdate(); }
                catch (Exception e) { Log.Exception(e, $"OnUpdate of {c}"); }
            }
            Routines.Update();
            Delayed.Update();
            Tweens.Update(Clock.DeltaTime, Clock.RealDeltaTime);
            RunSystems(FramePhase.Tweens);
            RefreshOrder();
            foreach (var c in _lateUpdaters)
            {
                if (!c.IsActiveAndEnabled || c.NeedsStart) continue;
                try { c.InvokeLateUpdate(); }
                catch (Exception e) { Log.Exception(e, $"OnLateUpdate of {c}"); }
            }
            FlushDestroys();
            RunSystems(FramePhase.Layout);
            RunSystems(FramePhase.EndOfFrame);
        }
        finally
        {
            Input.EndFrame();
            Current = previous ?? this;
        }
    }

    /// <summary>
    /// The frame has been drawn: routines waiting for the end of the frame resume (they may read the
    /// drawn picture through <see cref="Display"/>). Backends call it after drawing each frame.
    /// </summary>
    public void EndOfFrame()
    {
        var previous = Current;
        Current = this;
        try { Routines.RunEndOfFrame(); }
        finally { Current = previous ?? this; }
    }

    /// <summary>Visits the active objects in draw order (parents before children, siblings in order).</summary>
    public void Render(Action<SceneObject> visit)
    {
        foreach (var root in _roots) Visit(root, visit);
    }

    private static void Visit(SceneObject o, Action<SceneObject> visit)
    {
        if (!o.ActiveInHierarchy) return;
        visit(o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], visit);
    }

    /// <summary>
    /// The application's focus changed: pause(true) on loss, pause(false) on gain. While the pause is
    /// held (<see cref="PauseHeld"/>) the notice is kept for later and the game stays paused.
    /// </summary>
    public void SetPaused(bool paused)
    {
        _focusLost = paused;
        if (_pauseHeld) return;
        NotifyPause(paused);
    }

    /// <summary>
    /// Held while a host screen covers the game, as leaving the app does on a phone: holding sends
    /// pause(true) and releasing pause(false), unless the window has lost its focus meanwhile (then
    /// the game stays paused until the focus comes back). Focus changes while it is held change nothing.
    /// </summary>
    public bool PauseHeld
    {
        get => _pauseHeld;
        set
        {
            if (_pauseHeld == value) return;
            _pauseHeld = value;
            if (_focusLost) return;
            NotifyPause(value);
        }
    }

    private bool _pauseHeld;
    private bool _focusLost;

    private void NotifyPause(bool paused)
    {
        IsPaused = paused;
        Clock.Paused = paused;
        ForEachCreated(c => Safe(() => c.InvokePause(paused), c, "OnPause"));
        Paused?.Invoke(paused);
    }

    /// <summary>The application quits: every component's quit hook runs, then the listeners.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        ForEachCreated(c => Safe(c.InvokeQuit, c, "OnQuit"));
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "quit listener"); }
    }

    private void ForEachCreated(Action<Component> action)
    {
        _allWalk.Clear();
        foreach (var root in _roots) Collect(root, _allWalk);
        foreach (var c in _allWalk) action(c);
    }

    private static void Collect(SceneObject o, List<Component> into)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
            if (c.Created && !c.IsDestroyed) into.Add(c);
        foreach (var child in o.Children) Collect(child, into);
    }

    private void RunSystems(FramePhase phase)
    {
        // A system may join while one runs (the first layout group enabled by a click): it runs from its phase on.
        for (var i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Phase != phase) continue;
            try { s.Run(this); }
            catch (Exception e) { Log.Exception(e, $"{s.GetType().Name}"); }
        }
    }

    private void DeliverMessages()
    {
        if (_messages.Count == 0) return;
        _messageWalk.Clear();
        _messageWalk.AddRange(_messages);
        _messages.Clear();
        foreach (var (target, method, argument) in _messageWalk)
        {
            var obj = Find(target);
            var delivered = false;
            if (obj is not null)
            {
                foreach (var c in obj.Components.ToArray())
                    if (c.IsActiveAndEnabled && c.TryReceive(method, argument)) delivered = true;
            }
            if (!delivered) Log.Warning($"message {method} for \"{target}\" has no receiver");
        }
    }

    private void RunStarts()
    {
        // Components enabled by a start hook start in the same pass.
        while (_startQueue.Count > 0)
        {
            _startWalk.Clear();
            _startWalk.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startWalk)
                if (!c.IsDestroyed) c.RunStart();
        }
    }

    private void RefreshOrder()
    {
        if (!_orderChanged) return;
        _orderChanged = false;
        _updaters.Clear();
        _lateUpdaters.Clear();
        foreach (var root in _roots) CollectUpdaters(root);
    }

    private void CollectUpdaters(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        // Indexed loops: this walk runs in every frame that changed the scene, and a foreach over
        // the read-only lists would box an enumerator per object.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c.WantsUpdate) _updaters.Add(c);
            if (c.WantsLateUpdate) _lateUpdaters.Add(c);
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) CollectUpdaters(children[i]);
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyWalk.Clear();
            _destroyWalk.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyWalk)
            {
                switch (o)
                {
                    case SceneObject so:
                        so.FinishDestroy();
                        NotifyDestroyedTree(so);
                        break;
                    case Component c:
                        c.FinishDestroy();
                        c.SceneObject.RemoveComponent(c);
                        break;
                }
            }
        }
    }

    private void NotifyDestroyedTree(SceneObject so) => Destroyed?.Invoke(so);

    /// <summary>Destroys every object now, without hooks beyond destroy (tests tear down with it).</summary>
    public void Clear()
    {
        foreach (var root in _roots.ToArray()) root.Destroy();
        FlushDestroys();
    }

    /// <summary>Number of live objects in the scene, for leak checks.</summary>
    public int CountObjects()
    {
        var n = 0;
        foreach (var r in _roots) n += Count(r);
        return n;
    }

    private static int Count(SceneObject o)
    {
        var n = o.IsDestroyed ? 0 : 1;
        foreach (var c in o.Children) n += Count(c);
        return n;
    }
}
