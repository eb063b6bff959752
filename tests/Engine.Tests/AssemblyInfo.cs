// test classes run in parallel. Each test's engine runtime, log sinks, data folders and preference store follow its
// own execution (the test projects turn on Garrow.Engine.HostPerFlow), so a class that makes its own host needs
// nothing more. A class that changes or counts on something every host shares (environment variables, the tree
// runner's actions and shared blackboard, the count of UI material changes and the shared font's atlas) sits in the
// collection below, which runs on its own once the parallel ones are done.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]

/// <summary>The collection of the tests that change process-wide settings; its classes run one after another, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessState
{
    public const string Name = "Process state";
}
