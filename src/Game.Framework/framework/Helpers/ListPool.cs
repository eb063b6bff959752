using Garrow.Engine;
namespace Keelwork;

/// <summary>Temporary lists for the main thread: <see cref="Get"/> gives an empty one, <see cref="Release"/> takes it back emptied.</summary>
public static class ListPool<T>
{
    private const int MaxPooled = 64;
    private static readonly HostValue<Stack<List<T>>> poolValue = HostValue.Made<Stack<List<T>>>(static () => new Stack<List<T>>());
    private static Stack<List<T>> pool => poolValue.Value;

    public static List<T> Get()
    {
        lock (pool)
            return pool.Count > 0 ? pool.Pop() : new List<T>();
    }

    public static void Release(List<T>? list)
    {
        if (list is null)
            return;
        list.Clear();
        lock (pool)
        {
            // a list handed back twice would be given to two callers at once
            if (pool.Count < MaxPooled && !pool.Contains(list))
                pool.Push(list);
        }
    }
}
