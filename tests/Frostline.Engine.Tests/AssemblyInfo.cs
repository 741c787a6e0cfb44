// Engine state (current world, log sinks, data folder) is process-wide; run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
