/*
 * Checks the one-line startup report that StartupTimeline writes to the log. A test opens the
 * timeline, adds marks or details, asks for completion and lets a frame end; LogCapture collects
 * the log so that the "[Startup]" lines can be counted and read. The timeline is static, so tests
 * that open it close it again in a finally block.
 */
using Garrow.Engine.Hosting;

namespace Garrow.Engine.Tests.Core;

public class StartupTimelineTests
{
    [Fact]
    public void AClosedTimelineKeepsNothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Closed explicitly, because the static timeline may have been left in another state
        // before this test.
        StartupTimeline.Close();
        StartupTimeline.Mark("ignored");
        StartupTimeline.CompleteAtEndOfFrame("ignored");
        host.RunFrames(3);
        Assert.False(StartupTimeline.IsOpen);
        Assert.DoesNotContain(log.Lines, l => l.Contains("[Startup]", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLineComesOnceAtTheEndOfTheCompletingFrameWithTheMarksInOrder()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        StartupTimeline.Open();
        try
        {
            host.Step();
            StartupTimeline.Mark("launch");
            host.RunFrames(2);
            StartupTimeline.Mark("tables loaded");
            // Frame count so far: one Step and RunFrames(2) make three. The completer is added
            // between frames, so its first update falls in frame 4, the number the line must give.
            var completer = new GameObject("completer").AddComponent<CompleteOnUpdate>();
            host.Step();
            // completed during frame 4's update: the line is written when that frame ends, its work counted
            Assert.False(StartupTimeline.IsOpen);
            var lines = log.Lines.Where(l => l.Contains("[Startup]", StringComparison.Ordinal)).ToList();
            var line = Assert.Single(lines);
            Assert.StartsWith("[Startup] first shop frame at frame 4,", line, StringComparison.Ordinal);
            Assert.Contains("4 frames", line, StringComparison.Ordinal);
            Assert.True(line.IndexOf("launch ", StringComparison.Ordinal) < line.IndexOf("tables loaded ", StringComparison.Ordinal), line);
            Assert.Contains("(frame 1)", line, StringComparison.Ordinal);
            Assert.Equal(line, StartupTimeline.Summary);
            Assert.True(StartupTimeline.CompletedMs > 0);

            // later frames and a second completion change nothing
            completer.Enabled = true;
            // The completer is still enabled and asks for completion again in each of these
            // frames, yet the log keeps its single line.
            host.RunFrames(3);
            Assert.Single(log.Lines, l => l.Contains("[Startup]", StringComparison.Ordinal));
        }
        finally
        {
            StartupTimeline.Close();
        }
    }

    [Fact]
    public void ADetailIsAskedWhenTheLineIsWrittenAndForgottenByTheNextOpen()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var stale = new CountingDetail("stale");
        StartupTimeline.Open();
        try
        {
            StartupTimeline.AddDetail(stale);
            // Opening again drops the details added so far, so stale is never asked and its name
            // stays out of the line.
            StartupTimeline.Open();
            var worker = new CountingDetail("warm-up");
            StartupTimeline.AddDetail(worker);
            host.Step();
            // the owner's figure goes on changing after it was added; the line tells the figure at its end
            worker.Count = 7;
            // Asked for between frames; the line is written when the next Step ends its frame.
            StartupTimeline.CompleteAtEndOfFrame("first shop frame");
            host.Step();
            var line = Assert.Single(log.Lines, l => l.Contains("[Startup]", StringComparison.Ordinal));
            Assert.EndsWith("; warm-up 7", line, StringComparison.Ordinal);
            Assert.DoesNotContain("stale", line, StringComparison.Ordinal);
            Assert.Equal(0, stale.Asked);
            Assert.Equal(1, worker.Asked);
        }
        finally
        {
            StartupTimeline.Close();
        }
    }

    private sealed class CountingDetail(string name) : IStartupDetail
    {
        public int Count { get; set; }

        public int Asked { get; private set; }

        public string Describe()
        {
            // Counts the calls, which lets the test tell a detail read once, at writing time, from
            // one read early or repeatedly.
            Asked++;
            return $"{name} {Count}";
        }
    }

    private sealed class CompleteOnUpdate : Component
    {
        protected internal override void Update() => StartupTimeline.CompleteAtEndOfFrame("first shop frame");
    }

    private sealed class LogCapture : IDisposable
    {
        private readonly IDisposable sink;

        /// <summary>
        /// Lines has its initializer run before this constructor body, so the list exists by the
        /// time the sink can receive a message.
        /// </summary>
        public LogCapture() => sink = Log.AddSink((_, m) =>
        {
            // List is not safe for concurrent adds, and a message may be logged from another
            // thread.
            lock (Lines)
                Lines.Add(m);
        });

        public List<string> Lines { get; } = new();

        public void Dispose() => sink.Dispose();
    }
}
