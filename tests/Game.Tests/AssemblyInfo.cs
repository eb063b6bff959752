// the engine runtime is one per process (EngineRuntime.Current), so tests that host it cannot overlap
[assembly: CollectionBehavior(DisableTestParallelization = true)]
