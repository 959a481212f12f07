// The engine keeps process-wide state (the world, time, static game state): tests in this project run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
