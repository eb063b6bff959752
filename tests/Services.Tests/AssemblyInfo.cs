// test classes run in parallel: each test makes its own services instance (its own database file or schema, its own
// port), passes the instance's address to the game's clients, and the archive settings those clients read are a host
// value of the test's own execution (the test project turns on Garrow.Engine.HostPerFlow)
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]
