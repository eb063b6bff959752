// test classes run in parallel. Each test's engine runtime, log sinks, save folder, archive settings, server clock and
// current container are host values of its own execution (the test project turns on Garrow.Engine.HostPerFlow, and
// every test opens its own host scope first), so a class that makes its own host and harness needs nothing more. A
// class that changes any other process-wide value (a static hook, a table cache, a settable static the game reads)
// sits in the collection below, which runs on its own once the parallel ones are done.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]
[assembly: Garrow.Game.Tests.OwnHostScope]

/// <summary>The collection of the tests that change process-wide values; its classes run one after another, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessState
{
    public const string Name = "Process state";
}

/// <summary>
/// The tests that count what the main thread allocates over many frames: they run one after another once the parallel
/// classes are done, so another test's work beside them never lands in their counts.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietMachine
{
    public const string Name = "Quiet machine";
}
