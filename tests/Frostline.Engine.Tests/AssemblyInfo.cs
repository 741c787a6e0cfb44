// Each test runs in an engine context of its own (its world, bus, managers, data folder and log).
[assembly: CollectionBehavior(DisableTestParallelization = false)]
