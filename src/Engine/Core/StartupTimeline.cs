using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Garrow.Engine;

/// <summary>
/// Where the start-up's time goes. The executable opens it at process start; until it is completed it keeps named
/// marks (milliseconds since process start, and the frame) and, for every frame, the time the engine's tick took
/// (the work of the frame, without the host's wait for the next frame), with the longest frames. The game completes
/// it on the frame it counts as the start's end; at the end of that frame one log line tells the figures
/// ("[Startup] ..."). While closed (tests, tools) every call returns at once. There is one timeline per host, so
/// the frames and marks of another host sharing the process never land in it.
/// </summary>
public static class StartupTimeline
{
    private const int LongestKept = 5;
    private const int MarksKept = 32;

    private static readonly HostValue<Timeline> current = HostValue.Made(() => new Timeline());

    /// <summary>True between <see cref="Open"/> and the end of the frame that completed it.</summary>
    public static bool IsOpen => current.Value.IsOpen;

    /// <summary>The last summary line (empty until the timeline completed).</summary>
    public static string Summary => current.Value.Summary;

    /// <summary>The time from process start to the completion, in milliseconds (negative until completed).</summary>
    public static double CompletedMs => current.Value.CompletedMs;

    /// <summary>Starts keeping figures (the executable calls it first thing); forgets earlier ones.</summary>
    public static void Open() => current.Value.Open();

    /// <summary>Stops keeping figures without a summary.</summary>
    public static void Close() => current.Value.Close();

    /// <summary>Milliseconds since the process started (measured from the open timeline, else asked of the system).</summary>
    public static double SinceProcessStartMs() => current.Value.SinceProcessStartMs();

    /// <summary>Notes a named point of the start-up (kept while open; the first 32 are kept).</summary>
    public static void Mark(string what) => current.Value.Mark(what);

    /// <summary>
    /// Adds a part of its own to the summary line (asked once, when the line is written): a start-up worker's count,
    /// for example. Forgotten when the timeline opens again.
    /// </summary>
    public static void AddDetail(IStartupDetail detail) => current.Value.AddDetail(detail);

    /// <summary>Completes the timeline at the end of the current frame (its drawing included) and logs the line.</summary>
    public static void CompleteAtEndOfFrame(string what) => current.Value.CompleteAtEndOfFrame(what);

    /// <summary>The engine's frame loop reports the start of each frame here.</summary>
    internal static void FrameStarted() => current.Value.FrameStarted();

    /// <summary>The engine's frame loop reports each frame's tick here (no allocation while nothing completes).</summary>
    internal static void FrameTicked(int frame, double ms) => current.Value.FrameTicked(frame, ms);

    private static double ProcessAgeMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>One host's timeline: its marks, its frames' ticks and its summary.</summary>
    private sealed class Timeline
    {
        private readonly object gate = new();
        private readonly (string What, double Ms, int Frame)[] marks = new (string, double, int)[MarksKept];
        private readonly (int Frame, double Ms)[] longest = new (int, double)[LongestKept];
        private readonly List<IStartupDetail> details = [];
        private int markCount;
        private int longestCount;
        private double busyMs;
        private int framesTicked;
        private double firstFrameMs = -1;
        private string? completeAfterFrame;
        private long openedStamp;
        private Task<double>? openedSinceProcessStart;

        public bool IsOpen { get; private set; }

        public string Summary { get; private set; } = "";

        public double CompletedMs { get; private set; } = -1;

        public void Open()
        {
            lock (gate)
            {
                markCount = longestCount = framesTicked = 0;
                busyMs = 0;
                firstFrameMs = -1;
                completeAfterFrame = null;
                details.Clear();
                Summary = "";
                CompletedMs = -1;
                openedStamp = Stopwatch.GetTimestamp();
                // PERF: asking the system for the process's start time costs the main thread ~15 ms on first use; a
                // worker works out how old the process was at this stamp while the start-up goes on
                var stamp = openedStamp;
                openedSinceProcessStart = Task.Run(() => ProcessAgeMs() - Stopwatch.GetElapsedTime(stamp).TotalMilliseconds);
                IsOpen = true;
            }
        }

        public void Close()
        {
            lock (gate)
                IsOpen = false;
        }

        public double SinceProcessStartMs()
        {
            if (openedSinceProcessStart is { } age)
                return age.GetAwaiter().GetResult() + Stopwatch.GetElapsedTime(openedStamp).TotalMilliseconds;
            return ProcessAgeMs();
        }

        public void Mark(string what)
        {
            if (!IsOpen)
                return;
            lock (gate)
            {
                if (markCount < MarksKept)
                    // kept from the open stamp; the process's age at that stamp is added when the line is written
                    marks[markCount++] = (what, Stopwatch.GetElapsedTime(openedStamp).TotalMilliseconds, EngineRuntime.CurrentOrNull?.Clock.FrameCount ?? 0);
            }
        }

        public void AddDetail(IStartupDetail detail)
        {
            lock (gate)
                details.Add(detail);
        }

        public void CompleteAtEndOfFrame(string what)
        {
            if (!IsOpen)
                return;
            lock (gate)
                completeAfterFrame ??= what;
        }

        internal void FrameStarted()
        {
            if (IsOpen && firstFrameMs < 0)
                firstFrameMs = Stopwatch.GetElapsedTime(openedStamp).TotalMilliseconds;
        }

        internal void FrameTicked(int frame, double ms)
        {
            if (!IsOpen)
                return;
            string? line = null;
            lock (gate)
            {
                busyMs += ms;
                framesTicked++;
                KeepLongest(frame, ms);
                if (completeAfterFrame is { } what)
                {
                    CompletedMs = SinceProcessStartMs();
                    line = Summary = BuildSummary(what, frame, CompletedMs);
                    IsOpen = false;
                }
            }
            if (line is not null)
                Log.Info(line);
        }

        private void KeepLongest(int frame, double ms)
        {
            var at = longestCount;
            if (at == LongestKept)
            {
                if (ms <= longest[LongestKept - 1].Ms)
                    return;
                at = LongestKept - 1;
            }
            else
            {
                longestCount++;
            }
            while (at > 0 && longest[at - 1].Ms < ms)
            {
                longest[at] = longest[at - 1];
                at--;
            }
            longest[at] = (frame, ms);
        }

        private string BuildSummary(string what, int frame, double total)
        {
            var c = CultureInfo.InvariantCulture;
            var age = openedSinceProcessStart?.GetAwaiter().GetResult() ?? 0;
            var firstFrame = firstFrameMs + age;
            var sb = new StringBuilder();
            // "work": the time before the first frame plus every frame's tick, so the host's frame pacing and the
            // game's own timed waits are left out
            sb.Append(c, $"[Startup] {what} at frame {frame}, {total:F0} ms after process start; work {firstFrame + busyMs:F0} ms");
            sb.Append(c, $" (first frame at {firstFrame:F0} ms, then {framesTicked} frames {busyMs:F0} ms, longest:");
            for (var i = 0; i < longestCount; i++)
                sb.Append(c, $" #{longest[i].Frame} {longest[i].Ms:F0} ms");
            sb.Append(')');
            if (markCount > 0)
            {
                sb.Append("; marks:");
                for (var i = 0; i < markCount; i++)
                    sb.Append(c, $" {marks[i].What} {marks[i].Ms + age:F0} ms (frame {marks[i].Frame}){(i + 1 < markCount ? "," : "")}");
            }
            // what the JIT still compiled up to here (the precompiled images leave generics over other assemblies' types,
            // lambdas' closures and the methods they reject), and the main thread's share of it
            sb.Append(c, $"; jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms");
            sb.Append(c, $" (main thread {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} methods {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F0} ms)");
            // the main thread's own time on a core and its time waiting for one (Linux: the scheduler's figures), so a
            // start on a loaded machine tells its work from its wait
            if (MainThreadSchedule() is { } run)
                sb.Append(c, $"; main thread on a core {run.OnCpuMs:F0} ms, waiting for one {run.WaitMs:F0} ms");
            foreach (var detail in details)
                sb.Append("; ").Append(detail.Describe());
            return sb.ToString();
        }
    }

    private static (double OnCpuMs, double WaitMs)? MainThreadSchedule()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            // "/proc/thread-self/schedstat": nanoseconds on a core, nanoseconds runnable but waiting, time slices
            var parts = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            return parts.Length >= 2 && long.TryParse(parts[0], CultureInfo.InvariantCulture, out var on) && long.TryParse(parts[1], CultureInfo.InvariantCulture, out var wait)
                ? (on / 1e6, wait / 1e6)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>A part of the start-up line that its owner fills in (see <see cref="StartupTimeline.AddDetail"/>).</summary>
public interface IStartupDetail
{
    /// <summary>The text of the part, asked when the line is written (on the thread that completes the timeline).</summary>
    string Describe();
}
