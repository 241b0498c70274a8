// The account services and the ports are process-wide: tests here run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
