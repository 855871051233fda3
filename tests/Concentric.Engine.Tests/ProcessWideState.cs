namespace Concentric.Engine.Tests;

/// <summary>
/// Tests that change what the whole test process shares (the log's filter and outputs, the engine's
/// statics) belong to this collection. It runs alone, after the parallel collections, so a test
/// that reads that state (a log listener, say) never sees it changed under it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
