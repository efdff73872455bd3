// Worlds are per thread, but game statics are process-wide: run test classes one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
