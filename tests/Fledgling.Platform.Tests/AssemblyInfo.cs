// Engine statics (the log, class-wide game state) are shared, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
