// Game managers are static; tests that touch them must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
