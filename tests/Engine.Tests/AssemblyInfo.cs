// test classes run in parallel; the ones that use something the process has only one of (the engine runtime, the
// save folder statics, the content tables, the log sinks, the shared container) sit in the one collection below,
// which runs on its own once the parallel ones are done
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]

/// <summary>The collection of the tests that share process-wide state; its classes run one after another, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessState
{
    public const string Name = "Process state";
}
