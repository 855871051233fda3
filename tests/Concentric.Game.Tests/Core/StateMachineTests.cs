/*
 * Drives the state machine with states that write each lifecycle hook they receive to one shared
 * list, so a test can assert on the exact order of calls. The list is static because the machine
 * builds a state from a type argument alone, which leaves no way to hand it a recorder. States are
 * addressed by class name, so the strings given to ChangeState must match the nested types.
 */
using Concentric.Game.Core.States;

namespace Concentric.Game.Tests.Core;

public class StateMachineTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, and the constructor empties this list, so
    /// entries do not leak between tests.
    /// </summary>
    private static readonly List<string> Trace = new();

    private class Recording : State
    {
        /// <summary>
        /// The runtime type is used, so an entry reads "Alpha.Create" and not "Recording.Create".
        /// </summary>
        private string Name => GetType().Name;
        public override void Create() => Trace.Add(Name + ".Create");
        public override void Destory() => Trace.Add(Name + ".Destory");
        public override void Enter() => Trace.Add(Name + ".Enter");
        public override void Update() => Trace.Add(Name + ".Update");
        public override void Exit() => Trace.Add(Name + ".Exit");
    }

    private sealed class Alpha : Recording { }
    private sealed class Beta : Recording { }
    private sealed class Omega : Recording { }

    public StateMachineTests() => Trace.Clear();

    [Fact]
    public void AddState_CreatesOnce()
    {
        var m = new StateMachine();
        var first = m.AddState<Alpha>();
        var again = m.AddState<Alpha>();
        Assert.Same(first, again);
        Assert.Equal(new[] { "Alpha.Create" }, Trace);
    }

    [Fact]
    public void ChangeState_ExitsTheCurrent_EntersTheNew_AndKeepsThePrevious()
    {
        var m = new StateMachine();
        m.AddState<Alpha>();
        m.AddState<Beta>();
        m.AddState<Omega>();
        // Drops the three Create entries, so the expected list begins with the first Enter.
        Trace.Clear();
        Assert.True(m.ChangeState("Alpha"));
        Assert.True(m.ChangeState("Beta"));
        m.SetGlobalStateState("Omega");
        m.Update();
        Assert.True(m.ChangeState("Beta"));
        // The global state updates before the current one, and the last change to Beta still runs
        // its Exit and Enter.
        Assert.Equal(new[] { "Alpha.Enter", "Alpha.Exit", "Beta.Enter", "Omega.Enter", "Omega.Update", "Beta.Update", "Beta.Exit", "Beta.Enter" }, Trace);
        Assert.IsType<Beta>(m.CurrentState());
        Assert.IsType<Beta>(m.PreviousState()); // changing to the current state makes it its own previous
        Assert.IsType<Omega>(m.GlobalState());
    }

    [Fact]
    public void UnknownName_LogsAndChangesNothing_UnknownGlobalDoesNothing()
    {
        var m = new StateMachine();
        m.AddState<Alpha>();
        m.ChangeState("Alpha");
        using var log = new LogCapture();
        Assert.False(m.ChangeState("Nowhere"));
        m.SetGlobalStateState("Nowhere");
        Assert.IsType<Alpha>(m.CurrentState());
        Assert.Null(m.PreviousState());
        Assert.Null(m.GlobalState());
        // The one message comes from ChangeState; the unknown global name logs nothing.
        Assert.Equal(new[] { "状态不存在" }, log.Messages);
    }

    [Fact]
    public void RemoveState_RunsDestory_AndLeavesReferences()
    {
        var m = new StateMachine();
        m.AddState<Alpha>();
        m.ChangeState("Alpha");
        m.RemoveState<Alpha>();
        Assert.Null(m.FindState("Alpha"));
        Assert.IsType<Alpha>(m.CurrentState());
        Assert.Contains("Alpha.Destory", Trace);
    }
}
