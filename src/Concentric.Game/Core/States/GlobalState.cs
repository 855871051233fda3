namespace Concentric.Game.Core.States;

/// <summary>Runs beside whichever state is current; it has nothing to do.</summary>
public sealed class GlobalState : State
{
    public static string StateName => nameof(GlobalState);
}
