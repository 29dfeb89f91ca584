// Static facades (Time, Input, Log) read Runtime.Current, so tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
