// Each test owns the running world; worlds are process-wide, so tests must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
