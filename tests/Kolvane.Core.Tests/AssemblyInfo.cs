// Tests here set process-wide state (ports, settings, localisation), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
