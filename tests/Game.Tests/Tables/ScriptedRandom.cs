using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Tables;

/// <summary>A random source that answers the given numbers in turn (floats and whole numbers share the list).</summary>
internal sealed class ScriptedRandom(params double[] values) : IRandomSource
{
    private int next;

    public float Range(float min, float max) => (float)values[next++ % values.Length];

    public int Range(int min, int maxExclusive) => Math.Clamp((int)values[next++ % values.Length], min, Math.Max(min, maxExclusive - 1));
}
