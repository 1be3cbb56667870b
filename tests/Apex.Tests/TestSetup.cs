// The engine's clock, scenes and managers are process-wide, as the game's statics are: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
