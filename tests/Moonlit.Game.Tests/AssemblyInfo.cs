// The game's state is static, as a single process would hold it: game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
