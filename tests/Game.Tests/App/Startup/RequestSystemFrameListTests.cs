/*
 * Checks that the addressable system runs its per-frame actions from a snapshot: an action may add
 * or remove others during a pass, the change shows in the next pass, and passes without changes
 * allocate nothing.
 */
using Garrow.Engine.Hosting;
using IdleGarrow.Content;
using Keelwork;

namespace Garrow.Game.Tests.App.Startup;

public sealed class RequestSystemFrameListTests
{
    [Fact]
    public void PerFrameWorkRunsFromASnapshotThatChangesOnlyOnAddAndRemoveAndAllocatesNothing()
    {
        // the content library's statics as the game starts with them (the download queue's own per-frame work reads them)
        using var content = new Garrow.Game.Tests.Content.ContentFixture();
        using var host = new HeadlessHost();
        var arch = new Architecture();
        var requests = arch.GetSystem<AddressableSystem>();
        try
        {
            var log = new List<string>();
            var counter = 0;
            Action count = () => counter++;
            Action late = () => log.Add("late");
            // Assigned in two steps because the lambda removes itself by this variable.
            Action once = null!;
            once = () =>
            {
                log.Add("once");
                requests.RemoveUpdate(once);
                requests.AddUpdate(late);
            };
            requests.AddUpdate(count);
            requests.AddUpdate(once);

            requests.OnUpdate();
            // changes made during a pass take effect from the next one
            Assert.Equal(["once"], log);
            requests.OnUpdate();
            Assert.Equal(["once", "late"], log);
            requests.RemoveUpdate(late);

            // Taken after the last removal, so rebuilding the snapshot is not measured. The
            // counter covers this thread only.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
                requests.OnUpdate();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Two passes before the loop plus 1000 in it; the list changes did not make the
            // counting action skip or repeat a pass.
            Assert.Equal(1002, counter);
            Assert.Equal(["once", "late"], log);
        }
        finally
        {
            requests.Reset();
        }
    }
}
