// test classes run in parallel. Each test's engine runtime, log sinks, save folder, archive settings, server clock and
// current container are host values of its own execution (the test project turns on Garrow.Engine.HostPerFlow, and
// every test opens its own host scope first), so a class that makes its own host and harness needs nothing more. A
// class that changes any other process-wide value (a static hook, a table cache, a settable static the game reads)
// sits in the collection below, which runs on its own once the parallel ones are done. The framework below runs at
// most xUnit's thread count of tests at once (a collection, or one case of a class whose cases run side by side).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]
[assembly: Garrow.Game.Tests.OwnHostScope]
// the long classes start first, and the cases of those marked so run side by side (Support/CasesSideBySide.cs)
[assembly: TestFramework("Garrow.Game.Tests.SideBySideFramework", "Garrow.Game.Tests")]
[assembly: TestCollectionOrderer("Garrow.Game.Tests.LongFirstOrderer", "Garrow.Game.Tests")]
// the tests that need a process of their own (the sound bank's, the steady floor's) run in tests/Game.OwnProcess.Tests
// with these tests' harnesses
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Garrow.Game.OwnProcess.Tests")]

/// <summary>The collection of the tests that change process-wide values; its classes run one after another, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessState
{
    public const string Name = "Process state";
}
