using IdleGarrow.Analytics;
using Keelwork;

namespace Garrow.Game.Tests.Analytics;

/// <summary>
/// The batches a pause and the quit write go to the lanes' workers, never to the frame's thread; the quit returns
/// only once they are in their files.
/// </summary>
public sealed class AnalyticsWritesOffTheFrameTests : IDisposable
{
    private readonly AnalyticsFixture f = new();
    private readonly List<(string Path, int Thread)> writes = new();

    public AnalyticsWritesOffTheFrameTests()
    {
        // the game's own workers, not the fixture's inline runner; answers come back through the host's post
        f.Model.RunOffFrame = null;
        f.Model.PostBack = action => f.Host.Runtime.Post(action);
        f.Model.WriteProbe = path =>
        {
            lock (writes)
                writes.Add((path, Environment.CurrentManagedThreadId));
        };
    }

    public void Dispose() => f.Dispose();

    private sealed class TestEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent("test", values);

    private static int FilesIn(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder).Count(n => !n.EndsWith(".tmp", StringComparison.Ordinal)) : 0;

    [Theory]
    [InlineData("the game goes to the background")]
    [InlineData("the game quits")]
    public void A_pause_or_the_quit_writes_its_batches_on_a_worker(string when)
    {
        var runtime = f.Start();
        for (var i = 0; i < 120; i++)
            runtime.Track(new TestEvent(i));
        var frameThread = Environment.CurrentManagedThreadId;
        if (when == "the game quits")
        {
            f.Container.SendEvent(default(DestroyEvent));
            // the quit waited for its batches: they are in their files when it returns, though written elsewhere
            Assert.True(FilesIn(f.NormalFolder) >= 3, "normal files " + FilesIn(f.NormalFolder));
        }
        else
        {
            f.Container.SendEvent(new ApplicationPauseEvent(true));
            Assert.True(f.StepUntil(() => FilesIn(f.HighFolder) >= 1));
        }
        lock (writes)
        {
            Assert.NotEmpty(writes);
            Assert.DoesNotContain(writes, w => w.Thread == frameThread);
        }
    }
}
