/*
 * Plays small JSON trees on a TreeRunner inside a headless host and checks step order, waiting,
 * error handling and refusal of bad input. The constructor registers the actions that the trees
 * call by name, and those actions write to the log list that the cases compare. A case creates its
 * host first, then gets a runner, subscribes to Finished and only then calls Play, because Play
 * already runs steps up to the first one that has to wait.
 */
using Garrow.Engine.Hosting;
using Garrow.Engine.Trees;

namespace Garrow.Engine.Tests.Trees;

/// <summary>
/// How a tree runs its steps. The cases register actions and clear the shared blackboard, both kept per host, so
/// they run beside the game's own starts.
/// </summary>
public sealed class TreeRunnerTests : IDisposable
{
    private readonly List<string> log = [];

    public TreeRunnerTests()
    {
        TreeRunner.RegisterAction("Note", c => log.Add("note " + c.Arg("what")));
        // A lambda that only throws converts to both the Action and the Func overload, so the cast
        // makes it a plain action.
        TreeRunner.RegisterAction("Throw", (Action<TreeContext>)(_ => throw new InvalidOperationException("broken")));
    }

    public void Dispose()
    {
        // A bare null would fit both overloads, so the cast is needed here too.
        TreeRunner.RegisterAction("Note", (Func<TreeContext, Func<bool>?>?)null);
        TreeRunner.RegisterAction("Throw", (Func<TreeContext, Func<bool>?>?)null);
        TreeRunner.RegisterAction("Gate", (Func<TreeContext, Func<bool>?>?)null);
        EngineServices.Current.Dialogue = null;
        TreeRunner.SharedBlackboard.Clear();
    }

    /// <summary>
    /// Fills treeJson but leaves Play to the caller, so that handlers can be attached before the
    /// first step runs.
    /// </summary>
    private static TreeRunner Runner(string json)
    {
        var runner = new GameObject("tree").AddComponent<TreeRunner>();
        runner.treeJson = json;
        return runner;
    }

    [Fact]
    public void StepsRunInOrderWithWaitsDialogueAndTheEndEvent()
    {
        using var host = new HeadlessHost(frameSeconds: 0.5);
        var runner = Runner("""
            {"name": "EventStart1", "steps": [
              {"action": "Note", "args": {"what": "a"}},
              {"wait": 1.0},
              {"say": "1001", "speaker": "Boss"},
              {"set": "seen", "value": "yes"},
              {"action": "Note", "args": {"what": "b"}}
            ]}
            """);
        Action? close = null;
        // Keeps the done callback instead of calling it, which leaves the line open until the case
        // calls close.
        EngineServices.Current.Dialogue = (_, step, done) => { log.Add("say " + step.Speaker + " " + step.Text); close = done; };
        var ends = 0;
        runner.Finished += _ => ends++;
        Assert.True(runner.Play());
        Assert.Equal(["note a"], log); // the wait holds the rest
        // Two frames of 0.5 s use up the 1.0 s wait, and the dialogue step follows in the same
        // frame.
        host.RunFrames(2);
        Assert.Equal(["note a", "say Boss 1001"], log);
        host.RunFrames(5);
        Assert.True(runner.IsRunning); // the line waits for the player
        close!();
        host.Step();
        Assert.Equal(["note a", "say Boss 1001", "note b"], log);
        Assert.Equal("yes", TreeRunner.SharedBlackboard["seen"]);
        Assert.Equal(1, ends);
        Assert.False(runner.IsRunning);
    }

    [Fact]
    public void AnActionCanHoldTheTreeUntilItsConditionHolds()
    {
        using var host = new HeadlessHost();
        var open = false;
        // The outer function starts the step and returns the condition to wait on; that condition
        // reads the captured variable, so setting it later releases the tree.
        TreeRunner.RegisterAction("Gate", _ => () => open);
        var runner = Runner("""{"steps": [{"action": "Gate"}, {"action": "Note", "args": {"what": "after"}}]}""");
        runner.Play();
        host.RunFrames(3);
        Assert.Empty(log);
        open = true;
        host.Step();
        Assert.Equal(["note after"], log);
    }

    [Fact]
    public void BrokenStepsAreLoggedAndSkippedSoTheTreeStillEnds()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // Attached before Play, which runs all three steps at once; the unregistered action and
        // the throwing one give one error apiece.
        using var sink = Log.AddSink((level, text) => { if (level >= LogLevel.Error) errors.Add(text); });
        var runner = Runner("""{"steps": [{"action": "Missing"}, {"action": "Throw"}, {"action": "Note", "args": {"what": "end"}}]}""");
        var ended = false;
        runner.Finished += _ => ended = true;
        runner.Play();
        Assert.True(ended);
        Assert.Equal(["note end"], log);
        Assert.Equal(2, errors.Count);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"steps": [{"jump": 3}]}""")]
    [InlineData("")]
    public void ABadTreeDoesNotPlay(string json)
    {
        using var host = new HeadlessHost();
        using var sink = Log.AddSink((_, _) => { });
        Assert.False(Runner(json).Play());
    }
}
