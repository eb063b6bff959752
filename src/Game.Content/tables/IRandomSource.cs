namespace IdleGarrow.Tables;

/// <summary>The random numbers of the table draws, injectable so tests can pick the draw.</summary>
public interface IRandomSource
{
    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    float Range(float min, float max);

    /// <summary>A whole number from <paramref name="min"/> (inclusive) to <paramref name="maxExclusive"/>.</summary>
    int Range(int min, int maxExclusive);
}

/// <summary>The process's shared random generator.</summary>
public sealed class SharedRandomSource : IRandomSource
{
    public static readonly SharedRandomSource Instance = new();

    public float Range(float min, float max) => min + (float)(Random.Shared.NextDouble() * (max - min));

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Random.Shared.Next(min, maxExclusive);
}
