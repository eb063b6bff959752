using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The one root of the shop floor's random rolls, kept in the container. Each user of the floor draws from its own
/// stream (customers, staff, wishes, arrivals, enemies and their moves, the areas' wanderers, the scene's points), so
/// one user drawing more never shifts another's draws. Unseeded, every stream draws from the process's shared
/// generator; <see cref="Reseed"/> with a number gives every stream a generator of its own derived from that number
/// and the stream's name, and the host's shared generator one of its own too (the rolls off the floor: a chest's
/// items, granted gear, a guide's wait), so a run over a fresh folder draws the same rolls every time, across its
/// level changes too. A test puts a source of its own in a stream's place (a scripted or seeded draw);
/// <see cref="Reseed"/> leaves such a source as it is.
/// </summary>
public sealed class ShopRolls
{
    private readonly RollStream[] all;

    public ShopRolls(int? seed = null)
    {
        Customers = new RollStream("customers");
        Staff = new RollStream("staff");
        Wishes = new RollStream("wishes");
        Arrivals = new RollStream("arrivals");
        Enemies = new RollStream("enemies");
        EnemyMoves = new RollStream("enemy-moves");
        AreaWalkers = new RollStream("area-walkers");
        ScenePoints = new RollStream("scene-points");
        all = [(RollStream)Customers, (RollStream)Staff, (RollStream)Wishes, (RollStream)Arrivals, (RollStream)Enemies, (RollStream)EnemyMoves, (RollStream)AreaWalkers, (RollStream)ScenePoints];
        // the streams only: the host's shared generator changes with an explicit Reseed, never with a root being made
        Seed = seed;
        foreach (var stream in all)
            stream.Reset(seed);
    }

    /// <summary>The seed the streams were last given; null while they draw from the shared generator.</summary>
    public int? Seed { get; private set; }

    /// <summary>The customers' rolls: percent rolls, emotes, goodbyes, fight damage, instant finishes.</summary>
    public IRandomSource Customers { get; set; }

    /// <summary>The employees' rolls: instant finishes, inquiry lines, stands.</summary>
    public IRandomSource Staff { get; set; }

    /// <summary>The customers' wishes (which piece and how many goods).</summary>
    public IRandomSource Wishes { get; set; }

    /// <summary>Who arrives and at which door: customer rows and born points.</summary>
    public IRandomSource Arrivals { get; set; }

    /// <summary>The capture areas' enemy ids and spawn places.</summary>
    public IRandomSource Enemies { get; set; }

    /// <summary>The enemies' strolls, chases and damage.</summary>
    public IRandomSource EnemyMoves { get; set; }

    /// <summary>The captured areas' wanderers.</summary>
    public IRandomSource AreaWalkers { get; set; }

    /// <summary>The scene's own draws: employee born points.</summary>
    public IRandomSource ScenePoints { get; set; }

    /// <summary>
    /// Gives every stream, and the host's shared generator, a fresh generator from <paramref name="seed"/> (or the
    /// process's shared one when null), from its first draw on.
    /// </summary>
    public void Reseed(int? seed)
    {
        Seed = seed;
        foreach (var stream in all)
            stream.Reset(seed);
        SharedRandomSource.Reseed(seed is { } s ? RollStream.Mix(s, SharedStreamName) : null);
    }

    // the name the shared generator's seed is derived with, as each stream's is with its own
    private const string SharedStreamName = "shared";

    /// <summary>The root of <paramref name="architecture"/>, made unseeded on first ask.</summary>
    public static ShopRolls Of(IArchitecture architecture)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        return architecture.GetOrRegisterUtility(static () => new ShopRolls());
    }

    /// <summary>The root of the game's container (the floor's static users have no container of their own).</summary>
    internal static ShopRolls OfGame() => Of(GameArchitecture.Interface);

    private sealed class RollStream(string name) : IRandomSource
    {
        private Random? random;

        public void Reset(int? seed) => random = seed is { } s ? new Random(Mix(s, name)) : null;

        public float Range(float min, float max) =>
            random is null ? SharedRandomSource.Instance.Range(min, max) : min + (float)(random.NextDouble() * (max - min));

        public int Range(int min, int maxExclusive) =>
            random is null ? SharedRandomSource.Instance.Range(min, maxExclusive)
            : maxExclusive <= min ? min : random.Next(min, maxExclusive);

        public override string ToString() => name;

        // FNV-1a over the name, folded with the seed: a stable value per (seed, stream) in every process
        internal static int Mix(int seed, string name)
        {
            var h = 2166136261u;
            foreach (var c in name)
                h = (h ^ c) * 16777619u;
            h = (h ^ (uint)seed) * 16777619u;
            h ^= h >> 15;
            return (int)(h & 0x7fffffff);
        }
    }
}
