// Each test makes its own game (ports, clock, log, account), kept per flow of control: test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
