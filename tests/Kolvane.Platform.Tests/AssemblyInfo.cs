// Tests here set the process-wide ports and clock, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
