using System.Numerics;
using Garrow.Engine;

namespace IdleGarrow.UI;

/// <summary>One template of the <see cref="ObjectPool"/>: its node, its queue of free instances and its limits.</summary>
public sealed class PrefabConfig
{
    internal PrefabConfig(ObjectPool owner, object prefab, Transform parentNode)
    {
        this.owner = owner;
        this.prefab = prefab;
        this.parentNode = parentNode;
    }

    public readonly object prefab;
    public int preloadNumber = 20;

    /// <summary>An empty queue makes a new instance instead of answering none.</summary>
    public bool willGrow = true;

    /// <summary>Most free instances kept; 0 = no limit.</summary>
    public int poolCapacity;

    public readonly Transform parentNode;
    public readonly Queue<GameObject> freeQueue = new();
    private static readonly HostValue<List<IRecyclableInstance>> recyclablesValue = HostValue.Made<List<IRecyclableInstance>>(static () => new List<IRecyclableInstance>());
    private static List<IRecyclableInstance> recyclables => recyclablesValue.Value;
    public readonly ObjectPool owner;

    public void Preload()
    {
        for (var i = 0; i < preloadNumber; i++)
            AddInstance();
    }

    internal void AddInstance()
    {
        var go = prefab switch
        {
            ObjectTemplate t => UiTemplates.Spawn(t, parentNode),
            GameObject g => EngineObject.Instantiate(g, parentNode),
            _ => throw new InvalidOperationException("the pool takes object templates and scene objects"),
        };
        owner.Record(go, this);
        SetPooledObject(go);
    }

    internal void SetPooledObject(GameObject go)
    {
        if (freeQueue.Contains(go))
            return;
        if (poolCapacity != 0 && freeQueue.Count >= poolCapacity)
        {
            // over the cap: destroyed, and forgotten so the pool holds no stale key
            owner.Forget(go);
            EngineObject.DestroyImmediate(go);
            return;
        }
        go.SetActive(false);
        go.Transform.SetParent(parentNode, worldPositionStays: false);
        go.Transform.LocalPosition = Vector3.Zero;
        // PERF: one reused list, so returning an instance allocates nothing
        recyclables.Clear();
        go.GetComponentsInChildren(recyclables, includeInactive: true);
        for (var i = 0; i < recyclables.Count; i++)
            recyclables[i].DeactivateInstance();
        recyclables.Clear();
        freeQueue.Enqueue(go);
    }

    // free instances destroyed in place (with a scene they were parked in) leave the queue
    internal void DropDestroyed()
    {
        var n = freeQueue.Count;
        for (var i = 0; i < n; i++)
        {
            var go = freeQueue.Dequeue();
            if (go.IsDestroyed)
                owner.Forget(go);
            else
                freeQueue.Enqueue(go);
        }
    }

    internal GameObject? Take()
    {
        // instances destroyed with a scene they were lent to never come back usable
        while (freeQueue.Count > 0 && freeQueue.Peek().IsDestroyed)
            owner.Forget(freeQueue.Dequeue());
        if (freeQueue.Count == 0)
        {
            if (!willGrow)
                return null;
            AddInstance();
            if (freeQueue.Count == 0)
                return null;
        }
        var go = freeQueue.Dequeue();
        go.Transform.SetParent(null, worldPositionStays: false);
        return go;
    }
}
