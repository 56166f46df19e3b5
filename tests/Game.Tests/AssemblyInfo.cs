// The store, the player data and the remote variables are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
