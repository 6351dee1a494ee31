namespace Talvorin.Tests.Persistence;

/// <summary>
/// Tests that use what the whole process shares: a real window (one per process), environment variables, or
/// the game's entry point run in-process (it points the process's log at its data folder). They run one at a
/// time, after every other test has finished.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
