using BenchmarkDotNet.Running;

namespace Garrow.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        // not a benchmark: the street fight's exact win rates over every seed, for the README
        if (args.Length > 0 && args[0] == "--battle-win-rates")
        {
            Battle.WinRateTable.Print(args.Length > 1 ? args[1] : Directory.GetCurrentDirectory());
            return;
        }
        // not a benchmark: levels 1-3 played headless at time scale 1, their game minutes against the pacing band
        if (args.Length > 0 && args[0] == "--shop-pacing")
        {
            var repo = args.Length > 1 && !int.TryParse(args[1], out _) ? args[1] : Directory.GetCurrentDirectory();
            var seeds = args.Skip(1).Select(a => int.TryParse(a, out var s) ? (int?)s : null).OfType<int>().ToList();
            Environment.ExitCode = Shop.PacingGuard.Run(repo, seeds.Count > 0 ? seeds : [5, 7, 9]);
            return;
        }
        // not a benchmark: the bytes each frame of a drawn street fight allocates, counted by size
        if (args.Length > 0 && args[0] == "--fight-frame-allocations")
        {
            Battle.StageFrameBenchmarks.PrintFrameAllocations(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6000);
            return;
        }
        // not a benchmark: the shop floor lit against unlit in the window, levels 1 and 2 (run under a display)
        if (args.Length > 0 && args[0] == "--floor-window-pair")
        {
            Environment.ExitCode = Shop.FloorWindowPair.Run(args.Length > 1 ? args[1] : Directory.GetCurrentDirectory());
            return;
        }
        // not a benchmark: twelve concurrent 60 MB uploads against the services, the process's peak resident size
        if (args.Length > 0 && args[0] == "--services-large-bodies")
        {
            Environment.ExitCode = Services.LargeBodiesRun.Run(args.Length > 1 ? args[1] : Directory.GetCurrentDirectory());
            return;
        }
        // not a benchmark: upload, download and lobby under 1, 16 and 64 clients against the standalone services and a bare endpoint
        if (args.Length > 0 && args[0] == "--services-load")
        {
            Environment.ExitCode = Services.LoadRun.Run(args);
            return;
        }
        // not a benchmark: the services' own work per upload and download, step by step on one thread
        if (args.Length > 0 && args[0] == "--services-parts")
        {
            Environment.ExitCode = Services.PartsRun.Run(args);
            return;
        }
        // the load run's bare endpoint, in a process of its own
        if (args.Length > 2 && args[0] == "--services-bare")
        {
            Environment.ExitCode = Services.LoadRun.Bare(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
