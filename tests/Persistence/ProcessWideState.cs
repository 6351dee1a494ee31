namespace Talvorin.Tests.Persistence;

/// <summary>
/// Tests that swap the store behind <c>Saves</c> or listen to the log share process-wide state,
/// so they never run alongside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
