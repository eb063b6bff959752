using System.Globalization;
using System.Text.RegularExpressions;

namespace Garrow.Bench.Shop;

/// <summary>
/// The pacing guard (not a BenchmarkDotNet benchmark): plays levels 1 to 3 of a fresh save with the autoplay,
/// headless at time scale 1, once per seed (one process each, side by side), reads the game minutes each level took
/// from the autoplay's "level N started at S s" lines, prints a table and fails (exit code 1) when a level's mean over
/// the seeds leaves the 13-15 minute band the levels are priced for. A seeded run replays exactly, so the figures
/// change only with the content or the game's rules.
/// Run: <c>dotnet run -c Release --project bench -- --shop-pacing [repo] [seed ...]</c> after a Release build.
/// </summary>
internal static partial class PacingGuard
{
    public const double BandLow = 13, BandHigh = 15;

    // level 4 started = level 3 done; 60 min of game time at 60 frames a second is a generous limit
    private const int Levels = 3;
    private const int FrameLimit = 60 * 60 * 60;

    [GeneratedRegex(@"level (\d+) started at (\d+) s of game time")]
    private static partial Regex LevelStarted();

    public static int Run(string repo, IReadOnlyList<int> seeds)
    {
        var game = Path.Combine(repo, "src", "Desktop", "bin", "Release", "net10.0", "IdleGarrow.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("no Release build of the game at " + game + "; build it first");
            return 2;
        }
        // one process per seed, side by side; this is a console tool, so it may wait for them here
        var runs = seeds.AsParallel().Select(seed => (Seed: seed, Minutes: Play(game, seed))).ToArray();
        var table = new System.Text.StringBuilder("| seed | " + string.Join(" | ", Enumerable.Range(1, Levels).Select(l => "level " + l)) + " |\n|---|" + string.Concat(Enumerable.Repeat("---|", Levels)) + "\n");
        var failed = false;
        foreach (var (seed, minutes) in runs.OrderBy(r => r.Seed))
        {
            table.Append("| ").Append(seed).Append(" | ").Append(string.Join(" | ", minutes.Select(Figure))).Append(" |\n");
            failed |= minutes.Any(double.IsNaN);
        }
        var means = Enumerable.Range(0, Levels).Select(l => runs.Select(r => r.Minutes[l]).Average()).ToArray();
        table.Append("| mean | ").Append(string.Join(" | ", means.Select(Figure))).Append(" |\n");
        Console.WriteLine(table);
        for (var l = 0; l < Levels; l++)
        {
            if (means[l] is >= BandLow and <= BandHigh)
                continue;
            failed = true;
            Console.WriteLine("level " + (l + 1) + ": a mean of " + Figure(means[l]) + " game minutes is outside " + BandLow + "-" + BandHigh);
        }
        Console.WriteLine(failed ? "pacing guard failed" : "pacing guard passed");
        return failed ? 1 : 0;
    }

    // the game minutes of levels 1..3 of one seeded play (NaN for a level that did not finish)
    private static double[] Play(string game, int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "garrow-pacing-" + seed + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var starts = new double[Levels + 2];
            Array.Fill(starts, double.NaN);
            GameProcess.Run(game, ["--headless", "--offline", "--data-dir", folder, "--game-autoplay", "--game-autoplay-seed", seed.ToString(CultureInfo.InvariantCulture), "--game-autoplay-level", (Levels + 1).ToString(CultureInfo.InvariantCulture), "--frames", FrameLimit.ToString(CultureInfo.InvariantCulture)], line =>
            {
                if (LevelStarted().Match(line) is { Success: true } m
                    && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) is var level and < Levels + 2)
                {
                    lock (starts)
                        starts[level] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                }
            });
            return [.. Enumerable.Range(1, Levels).Select(l => (starts[l + 1] - starts[l]) / 60)];
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string Figure(double minutes) => double.IsNaN(minutes) ? "-" : minutes.ToString("0.0", CultureInfo.InvariantCulture);
}
