/*
 * Tests the figures FrameStats gathers between BeginFrame and EndFrame and writes as tab-separated
 * lines. Each test runs a few frames by hand, calls Write, and reads the file back, taking the
 * text before the first tab as a figure's name. The order of lines is part of what is checked: the
 * frame count comes first and the first shop frame last, with any memory samples before it.
 */
using Garrow.Desktop;

namespace Garrow.Engine.Tests.Desktop;

public sealed class FrameStatsTests
{
    [Fact]
    public void TheStatsFileHoldsEveryFigureOnce()
    {
        var stats = new FrameStats();
        // The capacity is set up front so that the list never grows inside a frame, which would
        // add to the bytes measured there.
        var kept = new List<byte[]>(20);
        for (var i = 0; i < 20; i++)
        {
            stats.BeginFrame();
            kept.Add(new byte[100 + i]);
            stats.EndFrame();
        }
        // The folder does not exist yet, so Write has to create it.
        var path = Path.Combine(Path.GetTempPath(), "garrow-stats-" + Guid.NewGuid().ToString("N"), "run.tsv");
        try
        {
            stats.Write(path);
            var lines = File.ReadAllLines(path).Select(l => l.Split('\t')[0]).ToList();
            string[] expected =
            [
                "frames", "frame interval ms", "frame tick ms", "main thread cpu ms per frame", "bytes allocated per frame",
                "draw calls per drawn frame", "gc gen0 collections", "gc gen1 collections", "gc gen2 collections", "gc pause ms", "gc collector",
                "resident MB at start", "resident MB at end", "managed heap MB at end", "first shop frame ms since process start",
            ];
            // Compares names, order and number of lines at once; a repeated or additional figure
            // fails.
            Assert.Equal(expected, lines);
            // The arrays hold 100 to 119 bytes plus a small header, so the median must have three
            // digits and start with 1.
            var bytes = File.ReadAllLines(path).Single(l => l.StartsWith("bytes allocated per frame", StringComparison.Ordinal));
            // each frame allocated its array (100 bytes or more, with the array's header)
            Assert.Matches(@"p50 1\d\d\b", bytes);
            Assert.Equal("frames\t20", File.ReadAllLines(path)[0]);
            Assert.Equal(20, kept.Count);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void TheMemoryIsSampledBetweenFramesWithTheGcsOwnFigures()
    {
        // A zero interval makes a sample due at each frame, hence five samples for five frames.
        var stats = new FrameStats(TimeSpan.Zero);
        for (var i = 0; i < 5; i++)
        {
            stats.BeginFrame();
            stats.EndFrame();
        }
        var path = Path.Combine(Path.GetTempPath(), "garrow-stats-" + Guid.NewGuid().ToString("N"), "run.tsv");
        try
        {
            stats.Write(path);
            var lines = File.ReadAllLines(path);
            var samples = lines.Where(l => l.StartsWith("memory at s\t", StringComparison.Ordinal)).ToList();
            Assert.Equal(5, samples.Count);
            // Resident and committed memory must start with a non-zero digit, while the managed
            // heap, textures, targets and draws may be zero.
            foreach (var line in samples)
                Assert.Matches(@"^memory at s\t\d+\tresident MB [1-9][\d.]*\tmanaged heap MB [\d.]+\tgc committed MB [1-9][\d.]*\tgpu textures \d+ \([\d.]+ MB\)\ttargets \d+ \([\d.]+ MB\)\tdraws \d+$", line);
            // the samples sit between frames: the frames themselves allocated nothing
            Assert.Matches(@"^bytes allocated per frame\tmean 0\tp50 0\tp99 0\tmax 0$", lines.Single(l => l.StartsWith("bytes allocated per frame", StringComparison.Ordinal)));
            // the samples come before the last line, which stays the first shop frame
            Assert.StartsWith("first shop frame", lines[^1], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
