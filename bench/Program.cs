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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
