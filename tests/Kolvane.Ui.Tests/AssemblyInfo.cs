// Tests here set process-wide state (ports, settings, localisation), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The runner's order, or a shuffled one with KOLVANE_TEST_SHUFFLE=seed (see the orderer).
[assembly: TestCaseOrderer("Kolvane.Tests.Shared.ShuffleOrderer", "Kolvane.Ui.Tests")]
[assembly: TestCollectionOrderer("Kolvane.Tests.Shared.ShuffleOrderer", "Kolvane.Ui.Tests")]
