using System.Diagnostics;
using System.Globalization;
using System.Text;
using Garrow.Engine;

namespace Garrow.Desktop;

/// <summary>
/// The figures of one run for --stats: each frame's interval (start to start) and tick (the host's whole frame:
/// window events, input, posted work, every logic step, the draw and the swap; not the wait for the next deadline),
/// the main thread's CPU and allocated bytes per frame, GC counts and pauses, resident memory at the start and the
/// end, the memory once a minute (resident, managed heap, what the GC has committed: a growth of the resident size
/// that the GC's figures do not show is native), and the time to the first shop frame. A benchmark and a player
/// read the same numbers.
/// </summary>
/// <remarks>PERF: the per-frame samples go into arrays made up front, so recording allocates nothing; the memory
/// sample is taken between frames, outside the frame's allocation count. The arrays' pages become resident as frames
/// are written (the GC hands out fresh pages untouched), so each frame's figures are kept in 12 bytes (two singles and
/// an int) rather than 24: the recorder's own share of a long run's resident growth, about 0.7 MB in 30 minutes at
/// 33 frames a second.</remarks>
internal sealed class FrameStats
{
    private const int MaxFrames = 1 << 20;
    private const int MaxMemorySamples = 24 * 60;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly float[] intervals = new float[MaxFrames];
    private readonly float[] ticks = new float[MaxFrames];
    private readonly int[] allocated = new int[MaxFrames];
    private readonly long startRss;
    private readonly int[] startGcs = new int[3];
    private readonly TimeSpan startPause;
    private readonly TimeSpan startCpu;
    private readonly long sampleEveryTicks;
    private readonly double[] sampleSeconds = new double[MaxMemorySamples];
    private readonly double[] sampleResident = new double[MaxMemorySamples];
    private readonly double[] sampleHeap = new double[MaxMemorySamples];
    private readonly double[] sampleCommitted = new double[MaxMemorySamples];
    private readonly Garrow.Engine.Rendering.RendererMemory[] sampleRenderer = new Garrow.Engine.Rendering.RendererMemory[MaxMemorySamples];
    private readonly int[] sampleDraws = new int[MaxMemorySamples];
    // the draws of the frames that drew (a software driver's memory for a frame follows them)
    private long drawSum;
    private int drawnFrames;
    private int drawMax;
    private int lastDraws;
    private int samples;
    private long nextSample;
    private int count;
    private long frameStart = -1;
    private long allocAtStart;

    public FrameStats()
        : this(TimeSpan.FromMinutes(1))
    {
    }

    /// <param name="sampleEvery">How often the memory is sampled (tests sample every frame with zero).</param>
    internal FrameStats(TimeSpan sampleEvery)
    {
        sampleEveryTicks = (long)(sampleEvery.TotalSeconds * Stopwatch.Frequency);
        nextSample = sampleEveryTicks;
        startRss = Environment.WorkingSet;
        for (var g = 0; g < 3; g++)
            startGcs[g] = GC.CollectionCount(g);
        startPause = GC.GetTotalPauseDuration();
        startCpu = MainThreadCpu();
    }

    /// <summary>Called as a frame begins.</summary>
    public void BeginFrame()
    {
        var now = clock.ElapsedTicks;
        // the interval of the frame before this one: from its start to this start
        if (frameStart >= 0 && count > 0 && count <= MaxFrames)
            intervals[count - 1] = (float)Ms(now - frameStart);
        frameStart = now;
        if (now >= nextSample && samples < MaxMemorySamples)
        {
            SampleMemory(now);
            nextSample = now + sampleEveryTicks;
        }
        allocAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    private void SampleMemory(long now)
    {
        sampleSeconds[samples] = now / (double)Stopwatch.Frequency;
        sampleResident[samples] = Environment.WorkingSet / 1048576.0;
        sampleHeap[samples] = GC.GetTotalMemory(false) / 1048576.0;
        sampleCommitted[samples] = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
        sampleRenderer[samples] = EngineRuntime.CurrentOrNull?.Rendering.Renderer?.Memory ?? default;
        sampleDraws[samples] = lastDraws;
        samples++;
    }

    /// <summary>Called once the frame's tick (update, late update, draw) is done.</summary>
    public void EndFrame()
    {
        if (frameStart < 0 || count >= MaxFrames)
            return;
        ticks[count] = (float)Ms(clock.ElapsedTicks - frameStart);
        allocated[count] = (int)Math.Min(int.MaxValue, GC.GetAllocatedBytesForCurrentThread() - allocAtStart);
        count++;
        var draws = EngineRuntime.CurrentOrNull?.Rendering.Renderer?.LastDrawCalls ?? 0;
        if (draws > 0)
        {
            drawSum += draws;
            drawnFrames++;
            drawMax = Math.Max(drawMax, draws);
            lastDraws = draws;
        }
    }

    /// <summary>Writes the figures; a file that cannot be written is logged.</summary>
    public void Write(string path)
    {
        var text = Format();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllText(path, text);
            Log.Info("frame statistics written to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("frame statistics could not be written to " + path + ": " + e.Message);
        }
    }

    private string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        var n = count;
        // the interval of frame k runs from its start to the next frame's start, so the last frame has none
        var withInterval = Math.Max(0, n - 1);
        b.AppendLine(c, $"frames\t{n}");
        b.AppendLine(Line("frame interval ms", Widened(intervals.AsSpan(0, withInterval))));
        b.AppendLine(Line("frame tick ms", Widened(ticks.AsSpan(0, n))));
        var cpu = (MainThreadCpu() - startCpu).TotalMilliseconds;
        b.AppendLine(c, $"main thread cpu ms per frame\t{(n > 0 ? cpu / n : 0):0.###}");
        var bytes = new double[n];
        for (var i = 0; i < n; i++)
            bytes[i] = allocated[i];
        b.AppendLine(Line("bytes allocated per frame", bytes));
        // the first seconds build the game; the steady figure leaves the first 600 frames out
        if (n > 1200)
            b.AppendLine(Line("bytes allocated per frame after 600", bytes.AsSpan(600)));
        b.AppendLine(c, $"draw calls per drawn frame\tmean {(drawnFrames > 0 ? drawSum / (double)drawnFrames : 0):0.#}\tmax {drawMax}");
        for (var g = 0; g < 3; g++)
            b.AppendLine(c, $"gc gen{g} collections\t{GC.CollectionCount(g) - startGcs[g]}");
        b.AppendLine(c, $"gc pause ms\t{(GC.GetTotalPauseDuration() - startPause).TotalMilliseconds:0.###}");
        b.AppendLine(c, $"gc collector\t{Collector()}");
        b.AppendLine(c, $"resident MB at start\t{startRss / 1048576.0:0.0}");
        b.AppendLine(c, $"resident MB at end\t{Environment.WorkingSet / 1048576.0:0.0}");
        b.AppendLine(c, $"managed heap MB at end\t{GC.GetTotalMemory(false) / 1048576.0:0.0}");
        for (var i = 0; i < samples; i++)
            b.AppendLine(c, $"memory at s\t{sampleSeconds[i]:0}\tresident MB {sampleResident[i]:0.0}\tmanaged heap MB {sampleHeap[i]:0.0}\tgc committed MB {sampleCommitted[i]:0.0}\t{Gpu(sampleRenderer[i])}\tdraws {sampleDraws[i]}");
        b.AppendLine(c, $"first shop frame ms since process start\t{(StartupTimeline.CompletedMs >= 0 ? StartupTimeline.CompletedMs.ToString("0", c) : "none")}");
        return b.ToString();
    }

    // which collector the runtime config chose and whether full collections run in the background (a run's memory
    // and pauses depend on both)
    private static string Collector()
    {
        var library = AppContext.GetData("System.GC.Name") as string;
        var background = System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.Batch;
        return $"{(string.IsNullOrEmpty(library) ? "the runtime's default" : library)}, full collections {(background ? "in the background" : "blocking")}";
    }

    // what the renderer holds for the game's textures: on a software renderer these are native memory too
    private static string Gpu(Garrow.Engine.Rendering.RendererMemory m) => string.Create(CultureInfo.InvariantCulture,
        $"gpu textures {m.Textures} ({m.TextureBytes / 1048576.0:0.0} MB)\ttargets {m.Targets} ({m.TargetBytes / 1048576.0:0.0} MB)");

    private static string Line(string name, ReadOnlySpan<double> values)
    {
        var c = CultureInfo.InvariantCulture;
        if (values.Length == 0)
            return name + "\tmean 0\tp50 0\tp99 0\tmax 0";
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var v in sorted)
            sum += v;
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * (sorted.Length - 1) + 0.5))];
        return string.Create(c, $"{name}\tmean {sum / sorted.Length:0.###}\tp50 {At(0.5):0.###}\tp99 {At(0.99):0.###}\tmax {sorted[^1]:0.###}");
    }

    private static double[] Widened(ReadOnlySpan<float> values)
    {
        var wide = new double[values.Length];
        for (var i = 0; i < values.Length; i++)
            wide[i] = values[i];
        return wide;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // the CPU of the calling (main) thread; the process's when the thread cannot be told apart
    private static TimeSpan MainThreadCpu()
    {
        try
        {
            var id = CurrentThreadId();
            if (id > 0)
            {
                foreach (ProcessThread t in Process.GetCurrentProcess().Threads)
                {
                    if (t.Id == id)
                        return t.TotalProcessorTime;
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // fall through to the process's time
        }
        return Process.GetCurrentProcess().TotalProcessorTime;
    }

    private static int CurrentThreadId()
    {
        if (!OperatingSystem.IsLinux())
            return -1;
        try
        {
            // /proc/thread-self names the calling thread's id
            var link = new FileInfo("/proc/thread-self").LinkTarget;
            return link is not null && int.TryParse(Path.GetFileName(link), out var tid) ? tid : -1;
        }
        catch (IOException)
        {
            return -1;
        }
    }
}
