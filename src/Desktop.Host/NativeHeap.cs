using System.Diagnostics;
using System.Runtime.InteropServices;
using Garrow.Engine;

namespace Garrow.Desktop;

/// <summary>
/// The C heap over a long run (Linux with glibc; elsewhere nothing is done). What native code frees (the software
/// renderer, the database's page caches, the runtime's own buffers) stays in the malloc arena of the thread that
/// allocated it, resident, until glibc is asked to give the free pages back; with the web host's and the thread
/// pool's threads coming and going that memory is spread over many arenas and the resident size creeps up for
/// hours. So once a minute a background thread asks (<c>malloc_trim</c>). It is never the main thread: a trim walks
/// every arena and takes its lock, a millisecond or two of the trimming thread's time. And the arenas are few
/// (<see cref="ArenaLimit"/>): glibc gives each new thread an arena of its own up to eight per core, 120 on this
/// machine, and each keeps its own free memory and its own half-used pages; a few arenas shared by the threads pack
/// that memory tighter. And large blocks get mappings of their own (<see cref="MapThreshold"/>), given back the moment
/// they are freed: glibc's own threshold starts at 128 KB but rises to the size of every mapped block freed (up to
/// 32 MB), so after the first decoded picture or render target is let go, blocks of a few hundred KB to a few MB
/// (compression states, upload buffers, pictures) are cut from the heaps, where they leave holes that the small
/// blocks around them pin.
/// </summary>
internal static class NativeHeap
{
    /// <summary>How often the free pages go back to the system.</summary>
    public static readonly TimeSpan TrimInterval = TimeSpan.FromSeconds(60);

    /// <summary>The most malloc arenas: the main thread's and three the other threads share.</summary>
    public const int ArenaLimit = 4;

    /// <summary>
    /// Blocks of this size and more get a mapping of their own. Above the software renderer's 64 KB bin blocks (a few
    /// thousand a second, which must stay in the heap: a mapping each would cost page faults every frame), below the
    /// few large blocks a second that come and go (the 342 KB state of each compression stream among them).
    /// </summary>
    public const int MapThreshold = 256 * 1024;

    // mallopt's parameter numbers (malloc.h)
    private const int MArenaMax = -8;
    private const int MMmapThreshold = -3;

    private static Thread? trimmer;

    /// <summary>
    /// The settings, first thing in the process, before the game's threads make their arenas: the arena limit
    /// (unless MALLOC_ARENA_MAX is set, which wins: it is read before anything runs, so it also covers the arenas
    /// the runtime makes before this), the fixed mapping threshold (unless MALLOC_MMAP_THRESHOLD_ is set) and the
    /// background trim.
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX")))
            LimitArenas(ArenaLimit);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_")))
            FixMapThreshold(MapThreshold);
        StartTrimming();
    }

    /// <summary>Sets glibc's arena limit; false where there is no glibc to ask, or it refused.</summary>
    internal static bool LimitArenas(int arenas) => SetOption(MArenaMax, arenas);

    /// <summary>
    /// Fixes the size from which a block gets a mapping of its own (glibc then stops moving it); false where there
    /// is no glibc to ask, or it refused.
    /// </summary>
    internal static bool FixMapThreshold(int bytes) => SetOption(MMmapThreshold, bytes);

    private static bool SetOption(int parameter, int value)
    {
        try
        {
            return MallOpt(parameter, value) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Starts the background trim, once per process (on Linux); a C library without the trim ends it at its first try.</summary>
    public static bool StartTrimming()
    {
        if (!OperatingSystem.IsLinux() || trimmer is not null)
            return false;
        trimmer = new Thread(TrimForever)
        {
            IsBackground = true,
            Name = "Heap trim",
            Priority = ThreadPriority.BelowNormal,
        };
        trimmer.Start();
        return true;
    }

    private static void TrimForever()
    {
        var logged = 0L;
        long trims = 0, gaveBack = 0;
        var spent = TimeSpan.Zero;
        while (true)
        {
            Thread.Sleep(TrimInterval);
            var before = ResidentBytes();
            var watch = Stopwatch.StartNew();
            if (!TryTrim())
                return;
            spent += watch.Elapsed;
            trims++;
            gaveBack += Math.Max(0, before - ResidentBytes());
            // one line every ten trims: how much the trims gave back and what they cost
            if (trims - logged >= 10)
            {
                logged = trims;
                Log.Info($"[Memory] {trims} C-heap trims gave back {gaveBack / 1048576.0:0.0} MB in {spent.TotalMilliseconds:0} ms; resident {ResidentBytes() / 1048576.0:0.0} MB");
            }
        }
    }

    /// <summary>The resident size from /proc/self/statm (pages), 0 when it cannot be read.</summary>
    internal static long ResidentBytes()
    {
        try
        {
            var fields = File.ReadAllText("/proc/self/statm").Split(' ');
            return fields.Length > 1 && long.TryParse(fields[1], out var pages) ? pages * Environment.SystemPageSize : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Gives the free pages of every arena back now; false where there is no glibc trim.</summary>
    internal static bool TryTrim() => CHeap.Trim();

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);
}
