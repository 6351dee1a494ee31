// Every game session holds its own store and services, so test classes run side by side. What the process
// really shares (one window per process, environment variables, the game's own entry point with its log file)
// runs one class at a time in the "Process-wide state" collection, after the others.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
