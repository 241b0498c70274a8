// SDL and GL are single-threaded and the ports are process-wide: tests here run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

// The runner's order, or a shuffled one with KOLVANE_TEST_SHUFFLE=seed (see the orderer).
[assembly: TestCaseOrderer("Kolvane.Tests.Shared.ShuffleOrderer", "Kolvane.Game.Tests")]
[assembly: TestCollectionOrderer("Kolvane.Tests.Shared.ShuffleOrderer", "Kolvane.Game.Tests")]
