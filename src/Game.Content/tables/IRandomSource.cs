using Garrow.Engine;

namespace IdleGarrow.Tables;

/// <summary>The random numbers of the table draws, injectable so tests can pick the draw.</summary>
public interface IRandomSource
{
    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    float Range(float min, float max);

    /// <summary>A whole number from <paramref name="min"/> (inclusive) to <paramref name="maxExclusive"/>.</summary>
    int Range(int min, int maxExclusive);
}

/// <summary>
/// The shared random generator: the process's own, unless a seeded run gave its host a seed (<see cref="Reseed"/>);
/// then every draw through it (a chest's items, granted gear, a guide's wait) follows that seed, so the run's draws
/// are the same on every run.
/// </summary>
public sealed class SharedRandomSource : IRandomSource
{
    public static readonly SharedRandomSource Instance = new();

    // the host's generator of its seed; null draws from the process's shared generator
    private static readonly HostValue<Random?> seeded = new();

    /// <summary>
    /// Draws from a generator of <paramref name="seed"/> from now on, for everything of the calling host (null: the
    /// process's shared generator again).
    /// </summary>
    public static void Reseed(int? seed) => seeded.Value = seed is { } s ? new Random(s) : null;

    /// <summary>True while the calling host draws from a seeded generator.</summary>
    public static bool IsSeeded => seeded.Value is not null;

    public float Range(float min, float max)
    {
        var random = seeded.Value;
        if (random is null)
            return min + (float)(Random.Shared.NextDouble() * (max - min));
        // a seeded generator is not thread-safe as the shared one is; a worker's draw waits for the main thread's
        lock (random)
            return min + (float)(random.NextDouble() * (max - min));
    }

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        var random = seeded.Value;
        if (random is null)
            return Random.Shared.Next(min, maxExclusive);
        lock (random)
            return random.Next(min, maxExclusive);
    }
}
