using BenchmarkDotNet.Attributes;
using Garrow.Engine.Hosting;
using Garrow.Samples.Shop;
using IdleGarrow.Shop;
using IdleGarrow.Tables;

namespace Garrow.Bench.Shop;

/// <summary>
/// A headless floor with 60 customers walking in, queuing at a 14-place counter, serving themselves at eight parts,
/// paying with coin tips and walking out, after two minutes of warm-up. One frame is the engine's whole step: the
/// character pass, the tips and the agents. Target: under 0.3 ms per frame, 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class ShopFloorBenchmarks
{
    private HeadlessHost host = null!;
    private ShopFloorDemo.Parts parts = null!;

    /// <summary>Customers walk the floor's walk grid (navigation agents) or straight lines.</summary>
    [Params(true, false)]
    public bool WalkGrid { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1.0 / 60.0);
        // the goodbye lines and word effects read the language table
        TableLoader.LoadLanguageTable();
        parts = ShopFloorDemo.Build(budget: 59, drawFloor: false, queuePlaces: 14, selfServiceParts: 8, walkGraph: WalkGrid);
        parts.Clerk.ItemSeconds = 0.4f;
        // the same random every run, so the floor's mix is the same
        ShopRolls.Of(parts.Characters.GetArchitecture()).Customers = new SeededRandom(11);
        parts.Characters.Random = new SeededRandom(12);
        host.RunFrames(60 * 120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>Customers on the floor after the warm-up (a sanity figure for the note).</summary>
    public int OnTheFloor => parts.Characters.GetCustomerList().Count;

    private sealed class SeededRandom(int seed) : IRandomSource
    {
        private readonly Random random = new(seed);

        public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

        public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
    }
}
