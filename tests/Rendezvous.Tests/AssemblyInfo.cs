// The game keeps a few process-wide values by design, so tests share one app at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
