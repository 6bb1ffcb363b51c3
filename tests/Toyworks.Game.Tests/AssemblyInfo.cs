// The game's long-lived services are reached through statics that follow the running world, so game tests run
// one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
