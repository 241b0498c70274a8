// Each test makes its own game (ports, clock, log, account): classes run side by side, except those that open the
// one SDL window, which take turns in their own collection (see WindowCollection).
[assembly: CollectionBehavior(DisableTestParallelization = false)]

// The runner's order, or a shuffled one with KOLVANE_TEST_SHUFFLE=seed (see the orderer).
[assembly: TestCaseOrderer("Kolvane.Tests.Shared.ShuffleOrderer", "Kolvane.Desktop.Tests")]
[assembly: TestCollectionOrderer("Kolvane.Tests.Shared.ShuffleOrderer", "Kolvane.Desktop.Tests")]
