// Progress lives in one process-wide store and raylib opens one window per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
