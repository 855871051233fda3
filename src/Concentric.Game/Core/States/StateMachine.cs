/*
 * Keeps State instances in a dictionary by name and moves control between them. States must be
 * added before ChangeState can find them by name; it exits the current state and enters the next.
 * Update then drives the global state and the current one, and ChangeState leaves the global state
 * alone, so it runs on across switches.
 */
using Concentric.Engine.Diagnostics;

namespace Concentric.Game.Core.States;

/// <summary>The states keyed by their class name, with a current, a previous and a global state.</summary>
public sealed class StateMachine
{
    private State? _currentState;
    private State? _previousState;
    private State? _globalState;
    private Dictionary<string, State> _states = new();

    public State? CurrentState() => _currentState;
    public State? PreviousState() => _previousState;
    public State? GlobalState() => _globalState;

    public void Initialize()
    {
        _currentState = null;
        _previousState = null;
        _globalState = null;
        _states = new Dictionary<string, State>();
    }

    public void Uninitialize() { }

    /// <summary>
    /// The key is the bare class name; a repeated call returns the stored instance without running
    /// Create again.
    /// </summary>
    public T AddState<T>() where T : State, new()
    {
        var key = typeof(T).Name;
        if (_states.TryGetValue(key, out var existing)) return (T)existing;
        var state = new T();
        state.Create();
        _states[key] = state;
        return state;
    }

    public void AddState(string name, State state)
    {
        if (_states.ContainsKey(name)) return;
        _states[name] = state;
        state.Create();
    }

    public void RemoveState<T>() where T : State
    {
        var key = typeof(T).Name;
        if (!_states.TryGetValue(key, out var state)) return;
        state.Destory();
        _states.Remove(key);
    }

    public State? FindState(string name) => _states.TryGetValue(name, out var s) ? s : null;

    public bool ChangeState(string name) => ChangeState(FindState(name));

    public bool ChangeState(State? newState)
    {
        if (newState is null)
        {
            Log.Error("状态不存在");
            return false;
        }
        if (_currentState is not null)
        {
            _currentState.Exit();
            _previousState = _currentState;
        }
        // Assigned before Enter, so an Enter that itself calls ChangeState exits this state and
        // records it as previous.
        _currentState = newState;
        _currentState.Enter();
        return true;
    }

    public void SetCurrentState(string name) => ChangeState(name);

    /// <summary>
    /// The state being left becomes the previous one, so after A then B, repeated calls enter A, B,
    /// A. With no previous state it returns false.
    /// </summary>
    public bool RevertToPreviousState() => ChangeState(_previousState);

    public void SetGlobalStateState(string name)
    {
        var state = FindState(name);
        if (state is null) return;
        _globalState = state;
        state.Enter();
    }

    public void GlobalStateEnter() => _globalState?.Enter();

    public void Update()
    {
        // Runs first, so a switch made here already updates the new current state below.
        _globalState?.Update();
        _currentState?.Update();
    }
}
