using System.Runtime.CompilerServices;

namespace Garrow.Engine.Physics;

/// <summary>
/// The enabled colliders of one runtime, and their trigger contacts: once per frame, after the update pass, pairs
/// where at least one side is a trigger are found by sweeping boxes sorted on x, and each side's handlers hear enter
/// (new pair), stay (kept pair) or exit (lost pair, also when a side is disabled).
/// </summary>
/// <remarks>PERF: the sorted array and the two pair sets are kept and swapped, so a steady frame allocates nothing.</remarks>
public sealed class PhysicsWorld
{
    private static readonly ConditionalWeakTable<EngineRuntime, PhysicsWorld> worlds = new();

    private readonly List<Collider2D> colliders = new();
    private Collider2D[] sorted = new Collider2D[64];
    private HashSet<(Collider2D, Collider2D)> contacts = new();
    private HashSet<(Collider2D, Collider2D)> previous = new();
    private readonly List<ITriggerHandler> handlers = new();
    private readonly List<(Collider2D, Collider2D)> exits = new();
    // PERF: a cached comparison delegate; sorting with an IComparer makes the framework wrap it in a new delegate per sort
    private static readonly Comparison<Collider2D> byLeft = static (a, b) => a.Bounds.XMin.CompareTo(b.Bounds.XMin);

    private PhysicsWorld(EngineRuntime runtime) => runtime.AfterUpdate += StepTriggers;

    public static PhysicsWorld For(EngineRuntime runtime) => worlds.GetValue(runtime, static r => new PhysicsWorld(r));

    public static PhysicsWorld Current => For(EngineRuntime.Current);

    public IReadOnlyList<Collider2D> Colliders => colliders;

    // the list itself, so queries walk it by index without an enumerator box
    internal List<Collider2D> ColliderList => colliders;

    internal void Add(Collider2D c)
    {
        if (!colliders.Contains(c))
            colliders.Add(c);
    }

    internal void Remove(Collider2D c) => colliders.Remove(c);

    /// <summary>Finds this frame's trigger pairs and calls the handlers. The runtime calls it after the update pass.</summary>
    public void StepTriggers()
    {
        var n = 0;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            if (n == sorted.Length)
                Array.Resize(ref sorted, n * 2);
            sorted[n++] = c;
        }
        sorted.AsSpan(0, n).Sort(byLeft);
        (previous, contacts) = (contacts, previous);
        contacts.Clear();
        for (var i = 0; i < n; i++)
        {
            var a = sorted[i];
            var ab = a.Bounds;
            for (var j = i + 1; j < n; j++)
            {
                var b = sorted[j];
                var bb = b.Bounds;
                if (bb.XMin > ab.XMax)
                    break;
                if (!a.IsTrigger && !b.IsTrigger)
                    continue;
                if (!a.Overlaps(b) || !b.Overlaps(a))
                    continue;
                var key = a.Serial < b.Serial ? (a, b) : (b, a);
                contacts.Add(key);
            }
        }
        for (var i = 0; i < n; i++)
            sorted[i] = null!;
        foreach (var pair in contacts)
        {
            var entered = !previous.Contains(pair);
            Notify(pair.Item1, pair.Item2, entered ? 0 : 1);
            Notify(pair.Item2, pair.Item1, entered ? 0 : 1);
        }
        exits.Clear();
        foreach (var pair in previous)
        {
            if (!contacts.Contains(pair))
                exits.Add(pair);
        }
        foreach (var pair in exits)
        {
            Notify(pair.Item1, pair.Item2, 2);
            Notify(pair.Item2, pair.Item1, 2);
        }
    }

    private void Notify(Collider2D self, Collider2D other, int kind)
    {
        if (self.IsDestroyed)
            return;
        handlers.Clear();
        self.GameObject.GetComponents(handlers);
        foreach (var h in handlers)
        {
            try
            {
                switch (kind)
                {
                    case 0: h.OnTriggerEnter2D(other); break;
                    case 1: h.OnTriggerStay2D(other); break;
                    default: h.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"trigger handler on '{self.GameObject.Name}' threw: {e}");
            }
        }
    }
}
