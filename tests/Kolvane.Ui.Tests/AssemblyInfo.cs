// Each test makes its own game (ports, clock, log, account), kept per flow of control: test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

// The runner's order, or a shuffled one with KOLVANE_TEST_SHUFFLE=seed (see the orderer).
[assembly: TestCaseOrderer("Kolvane.Tests.Shared.ShuffleOrderer", "Kolvane.Ui.Tests")]
[assembly: TestCollectionOrderer("Kolvane.Tests.Shared.ShuffleOrderer", "Kolvane.Ui.Tests")]
