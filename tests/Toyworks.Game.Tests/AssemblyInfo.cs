// Every game test builds its own world, and everything the game reaches by type (services, the running world, the
// static helpers' records) belongs to a world on its own thread, so the test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
